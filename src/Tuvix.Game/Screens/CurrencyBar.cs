/*
 * Shows the owned amount of one item and follows changes through events. While enabled, the bar is
 * subscribed under its own object id; enabling sets the number at once, and a later update event
 * for its item starts a tween that feeds SetNum. Disabling drops the subscriptions and kills the
 * tween.
 */
using System.Globalization;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Tweening;
using Tuvix.Engine.UI;
using Tuvix.Engine.UI.Templates;
using Tuvix.Player;
using Tuvix.UI;

namespace Tuvix.Screens;

/// <summary>A counter of one item (coins by default) that counts up or down to a new value over a second.</summary>
public sealed class CurrencyBar : AComponent
{
    public const float CountSeconds = 1f;

    /// <summary>What the bar looks up below its node.</summary>
    public static readonly ViewChildren Children = new();
    private static readonly ViewPath<Text> NumPath = Children.AddPath<Text>("Num");

    public int ItemId = (int)Config.ItemId.金币;
    public Text? _currencyText;
    public int _curNum;
    public Tween? _tweener;

    protected override void Awake()
    {
        _currencyText ??= NumPath.In(Transform);
    }

    protected override void OnEnable()
    {
        int id = ObjectIds.Of(this);
        // Clears earlier subscriptions under this id, so that enabling again cannot leave the
        // handlers registered twice.
        PubSubManager.Instance.unRegister(id);
        PubSubManager.Instance.Register(GameGlobalEventConfig.EventID_Item_UpdateNum, id, p =>
        {
            if (p is int item && item == ItemId) UpdateNum(true);
        });
        PubSubManager.Instance.Register(GameGlobalEventConfig.EventID_Item_UpdateAddition, id, OnAddition);
        UpdateNum(false);
    }

    protected override void OnDisable()
    {
        PubSubManager.Instance.unRegister(ObjectIds.Of(this));
        _tweener?.Kill();
        _tweener = null;
    }

    /// <summary>
    /// Expects text of the form item-flag: for a bar with ItemId 5, "5-1" shows the third child and
    /// "5-0" hides it. The child is found by position, so reordering the node's children changes
    /// what is toggled.
    /// </summary>
    private void OnAddition(object? payload)
    {
        var parts = payload?.ToString()?.Split('-');
        if (parts is not { Length: >= 2 } || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int item) || item != ItemId)
            return;
        if (Transform.Children.Count > 2)
            Transform.Children[2].GameObject.SetActive(parts[1] == "1");
    }

    /// <summary>
    /// Reads 0 while no save records are present, without asking ItemController.
    /// </summary>
    private int Count => DataSaveManager.Instance.allDatas.Count > 0 ? ItemController.Instance.GetItemCount(ItemId) : 0;

    public void UpdateNum(bool anim)
    {
        int target = Count;
        if (!anim)
        {
            SetNum(target);
            return;
        }
        // The new tween starts from the number now shown, so a change in mid-count carries on from
        // there.
        _tweener?.Kill();
        _tweener = Tween.To(() => _curNum, SetNum, target, CountSeconds).SetEase(Ease.OutQuad);
    }

    public void SetNum(int num)
    {
        _curNum = num;
        if (_currencyText != null)
            _currencyText.Value = NumberText.Format(num);
    }

    public void OnUpdateCollectItem(object? obj) => UpdateNum(true);
}
