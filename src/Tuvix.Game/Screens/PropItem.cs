using GameConfig;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.UI;
using Tuvix.Engine.UI.Templates;
using Tuvix.Player;
using Tuvix.Session;
using Tuvix.UI;

namespace Tuvix.Screens;

/// <summary>One booster button of the level screen: its owned count or a "+", a use on a tap, the purchase dialog when none is owned.</summary>
public sealed class PropItem : AComponent
{
    /// <summary>What the booster looks up below its button.</summary>
    public static readonly ViewChildren Children = new();
    private static readonly ViewPath<RectTransform> ItemNumberPath = Children.AddPath<RectTransform>("ItemNumber");
    private static readonly ViewPath<Text> NumberPath = Children.AddPath<Text>("ItemNumber/Number");
    private static readonly ViewPath<RectTransform> Item1AddPath = Children.AddPath<RectTransform>("Item1Add");

    public PropItemType PropType;
    public GameObject? ItemNumber;
    public Text? number;
    public GameObject? Item1Add;
    public AButton? aBtn;
    /// <summary>
    /// Made once in Bind and handed over again each time the purchase dialog opens.
    /// </summary>
    private AddPropItemPageVo? _vo;

    /// <summary>The item of a booster type; None for a value outside the three.</summary>
    public static ItemId ItemOf(PropItemType type) =>
        type is >= PropItemType.刷新小人 and <= PropItemType.清除小人 ? (ItemId)((int)type + 1) : ItemId.None;

    /// <summary>
    /// Derived from PropType on every read, so it follows Bind without being stored; item numbers
    /// lie one above the booster type's numbers.
    /// </summary>
    public ItemId Item => ItemOf(PropType);

    /// <summary>Binds the button and the badges under this node.</summary>
    public void Bind(PropItemType type)
    {
        PropType = type;
        aBtn = GetComponent<AButton>();
        ItemNumber = ItemNumberPath.ObjectIn(Transform);
        number = NumberPath.In(Transform);
        Item1Add = Item1AddPath.ObjectIn(Transform);
        _vo = new AddPropItemPageVo { PropItemType = type };
        aBtn?.SetClickCallback(OnAButtonClick);
        UpdateUI();
    }

    protected override void OnEnable()
    {
        PubSubManager.Instance.Register(GameGlobalEventConfig.EventID_Item_UpdateNum, ObjectIds.Of(this), OnItemUpdate);
        UpdateUI();
    }

    protected override void OnDisable() => PubSubManager.Instance.unRegister(GameGlobalEventConfig.EventID_Item_UpdateNum, ObjectIds.Of(this));

    private void OnItemUpdate(object? id)
    {
        // The event carries the changed item's number, so a change to another item, or a payload
        // that isn't an int, leaves this button alone.
        if (id is int n && n == (int)Item) UpdateUI();
    }

    public void UpdateUI()
    {
        int count = Item == ItemId.None ? 0 : ItemController.Instance.GetItemCount(Item);
        ItemNumber?.SetActive(count > 0);
        Item1Add?.SetActive(count == 0);
        if (number != null) number.Value = NumberText.Format(count);
    }

    public void OnAButtonClick()
    {
        if (GlobalConfig.IsOnPropItemAnim) return;
        if (Refused(PropType)) return;
        if (ItemController.Instance.GetItemCount(Item) <= 0)
        {
            UIManager.Instance.ShowViewAsync(UIConfig.UIAddPropItemPage, _vo, null);
            return;
        }
        Tuvix.Sdk.GameTrackEvent.TrackEvent(Tuvix.Sdk.GameTrackEventConfig.AD_RV_completed,
            new Dictionary<string, object?> { ["button_id"] = GlobalConfig.PropRewardsId.GetValueOrDefault(Item) });
        ItemController.Instance.UseItem(Item, 1, string.Empty);
        Apply(PropType);
    }

    /// <summary>Text id of the tip that refuses the clear booster while no waiting slot holds anybody.</summary>
    public const int NothingToClearTextId = LanguageTextId.ClearNothing;

    /// <summary>
    /// A booster that would do nothing now is refused with a tip before anything is paid: the clear
    /// booster while every waiting slot is empty.
    /// </summary>
    public static bool Refused(PropItemType type)
    {
        if (type != PropItemType.清除小人 || LevelController.Instance.HasPeopleToClear) return false;
        UIManager.Instance.ShowViewAsync(UIConfig.UITipsPage, LanguageManager.GetLanguageTxt(NothingToClearTextId), null);
        return true;
    }

    /// <summary>Applies a booster to the running level.</summary>
    public static void Apply(PropItemType type)
    {
        var session = LevelController.Instance;
        switch (type)
        {
            case PropItemType.刷新小人: session.RefreshMan(); break;
            case PropItemType.UFO吸走: session.UFOMan(); break;
            case PropItemType.清除小人: session.ClearMan(); break;
            default: throw new ArgumentOutOfRangeException(nameof(type), type, "no such booster");
        }
    }
}

/// <summary>The data handed to the booster purchase dialog.</summary>
public sealed class AddPropItemPageVo
{
    public PropItemType PropItemType;
}
