/*
 * Displays a list of rewards and reports when the display opens and ends; it does not add the
 * items to the player. Show packs the request into a UIRewardPageVo, which InitView receives as
 * Data, turns into rows and keeps in vo. From then on vo stands for the display whose closeCB is
 * still owed. That callback runs either in RemoveView or in InitView, when another request takes
 * the view over.
 */
using System.Globalization;
using System.Numerics;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Tweening;
using Tuvix.Engine.UI;
using Tuvix.Engine.UI.Templates;
using Tuvix.Player;
using Tuvix.UI;

namespace Tuvix.Screens;

/// <summary>The reward view: each reward's icon and count, and a collect button that closes it.</summary>
public sealed class UIRewardPage : UIBase
{
    public static readonly ViewChildren Children = new();
    private static readonly ViewChild<RectTransform> PanelChild = Children.Add<RectTransform>("Panel");
    private static readonly ViewChild<RectTransform> GridChild = Children.Add<RectTransform>("Grid");
    private static readonly ViewChild<AButton> BtnCollectChild = Children.Add<AButton>("BtnCollect");

    public const string ItemTemplate = "Items/UIRewardItem";

    /// <summary>Children of the reward item template that the view fills.</summary>
    public static readonly ViewChildren ItemChildren = new();
    private static readonly ViewChild<Image> ItemIconChild = ItemChildren.Add<Image>("Icon");
    private static readonly ViewChild<AText> ItemCountChild = ItemChildren.Add<AText>("Count");

    public RectTransform? panel;
    public RectTransform? grid;
    public AButton? btnCollect;
    public UIRewardPageVo? vo;

    /// <summary>
    /// Rows made by the last Fill, which the next Fill destroys.
    /// </summary>
    private readonly List<GameObject> _items = new();
    private Tween? _pop;

    /// <summary>Opens the view for <see cref="RewardHelper.RewardView"/>.</summary>
    public static void Show(RewardInfo[] infos, Action? openCB, Action? closeCB, int boxId, bool isVip) =>
        UIManager.Instance.ShowViewAsync(UIConfig.UIRewardPage,
            new UIRewardPageVo { infos = infos ?? [], openCB = openCB, closeCB = closeCB, boxId = boxId, isVip = isVip }, null);

    public override void InitEvent()
    {
        InitUIComponents(Children);
        panel = GetUIComponent(PanelChild);
        grid = GetUIComponent(GridChild);
        btnCollect = GetUIComponent(BtnCollectChild);
        btnCollect?.SetClickCallback(Close);
    }

    public override void InitView()
    {
        // Without a request there is nothing to show, so the view closes and vo stays as it was.
        if (Data is not UIRewardPageVo next)
        {
            CloseDelayed();
            return;
        }
        // A display still open is over once another takes its place.
        if (vo != null && !ReferenceEquals(vo, next))
            vo.closeCB?.Invoke();
        // The replaced request has had its closeCB by now; the same object shown again has not, as
        // its display goes on.
        vo = next;
        Fill(next.infos);
        if (panel != null)
        {
            // A pop still running from an earlier showing would pull at the same scale.
            _pop?.Kill();
            panel.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
            _pop = panel.Transform.DoScale(1f, 0.25f).SetEase(Ease.OutBack);
        }
        // Runs last, when the rows exist and vo is set.
        next.openCB?.Invoke();
    }

    /// <summary>The atlas picture of an item.</summary>
    public static string IconOf(int itemId) => (ItemId)itemId switch
    {
        ItemId.刷新小人 => "booster_refresh",
        ItemId.UFO吸走 => "booster_ufo",
        ItemId.清除小人 => "booster_clear",
        ItemId.金币 => "coin",
        _ => "star",
    };

    private void Fill(RewardInfo[] infos)
    {
        foreach (var go in _items)
            GameObject.Destroy(go);
        _items.Clear();
        if (grid == null) return;
        string key = UIConfig.GetTemplatePath(ItemTemplate);
        UIComponentKinds.LoadItem(key);
        foreach (var info in infos)
        {
            // Null entries and counts of zero or less get no row: counts 3, 0 and 5 make two rows.
            if (info == null || info.count <= 0) continue;
            GameObject go = Templates.Instantiate(key, grid.Transform);
            go.SetActive(true);
            if (ItemIconChild.In(go.Transform) is { } icon && SpriteAtlas.Default is { } atlas)
                icon.Sprite = atlas.Get(IconOf(info.id));
            if (ItemCountChild.In(go.Transform) is { } count)
                count.text = "×" + NumberText.Format(info.count);
            _items.Add(go);
        }
    }

    /// <summary>The reward rows shown now.</summary>
    public IReadOnlyList<GameObject> Items => _items;

    public override void RemoveView()
    {
        // The field is cleared before the callback runs. If closeCB opens new rewards, InitView
        // then finds no earlier request and does not call the same closeCB a second time.
        var done = vo;
        vo = null;
        done?.closeCB?.Invoke();
    }

    protected override void OnDestroy()
    {
        // Stops the pop so it does not go on scaling a panel that is being destroyed.
        _pop?.Kill();
        base.OnDestroy();
    }
}
