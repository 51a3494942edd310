/*
 * Sells one use of a booster, whose type arrives in Data when the dialog is shown. InitEvent binds
 * the children and clicks; InitView then reads the type and fills in the panel, texts and price.
 * Coins are checked and taken at once, while an advert answers later through a callback, and both
 * ways end in PropItem.Apply and CloseDelayed. PropItemType is the state they share: the price,
 * the refusal check and the effect all follow from it.
 */
using System.Collections.Immutable;
using System.Globalization;
using Tuvix.Config;
using Tuvix.Engine.Scene;
using Tuvix.Engine.UI;
using Tuvix.Engine.UI.Templates;
using Tuvix.Player;
using Tuvix.Sdk;
using Tuvix.UI;

namespace Tuvix.Screens;

/// <summary>The booster purchase dialog: one use for coins or for a rewarded advert, applied at once and not stocked.</summary>
public sealed class UIAddPropItemPage : LevelDialog
{
    public static readonly ViewChildren Children = new();
    private static readonly ViewChild<AButton> BtnCostChild = Children.Add<AButton>("BtnCost");
    private static readonly ViewChild<AButton> BtnAdChild = Children.Add<AButton>("BtnAd");
    // The panel of each booster, in the order of PropItemType.
    private static readonly ImmutableArray<ViewChild<RectTransform>> ItemChildren =
        [Children.Add<RectTransform>("Item1"), Children.Add<RectTransform>("Item2"), Children.Add<RectTransform>("Item3")];
    private static readonly ViewChild<AText> TitleTextChild = Children.Add<AText>("TitleText");
    private static readonly ViewChild<AText> ItemInfoChild = Children.Add<AText>("ItemInfo");
    private static readonly ViewChild<AText> FreeTextChild = Children.Add<AText>("FreeText");
    private static readonly ViewChild<AText> BtnCostNumberChild = Children.Add<AText>("BtnCostNumber");

    public PropItemType PropItemType;
    public AButton? BtnCost;
    public AButton? BtnAd;

    public override AButton? MainButton => BtnCost;
    protected override bool ClosesOnLevelEvents => true;

    private ItemId Item => PropItem.ItemOf(PropItemType);

    public override void InitEvent()
    {
        InitUIComponents(Children);
        BtnCost = GetUIComponent(BtnCostChild);
        BtnAd = GetUIComponent(BtnAdChild);
        BtnAd?.SetClickCallback(BtnAdClicked);
        BtnCost?.SetClickCallback(BtnCostClicked);
        if (GetUIComponent(FreeTextChild) is { } free) LanguageManager.Instance?.RegisterLabelText(free, 16);
    }

    public override void InitView()
    {
        base.InitView();
        // Data of another kind, or none, falls back to the first booster instead of failing.
        PropItemType = (Data as AddPropItemPageVo)?.PropItemType ?? PropItemType.刷新小人;
        // Every panel is hidden first, so one left visible by an earlier showing or by the
        // template cannot stand beside the chosen one.
        foreach (var item in ItemChildren)
            GetUIComponent(item)?.GameObject.SetActive(false);
        (int panel, int title, int info) = PropItemType switch
        {
            PropItemType.刷新小人 => (0, 19, 20),
            PropItemType.UFO吸走 => (1, 21, 22),
            PropItemType.清除小人 => (2, 23, 24),
            _ => throw new ArgumentOutOfRangeException(nameof(PropItemType), PropItemType, "no such booster"),
        };
        // For example, UFO吸走 gives panel 1, which is the child "Item2", with title text 21 and
        // info text 22.
        GetUIComponent(ItemChildren[panel])?.GameObject.SetActive(true);
        if (GetUIComponent(TitleTextChild) is { } t) LanguageManager.Instance?.RegisterLabelText(t, title);
        if (GetUIComponent(ItemInfoChild) is { } d) LanguageManager.Instance?.RegisterLabelText(d, info);
        SetText(GetUIComponent(BtnCostNumberChild), NumberText.Format(Price));
    }

    public int Price => ItemController.Instance.GetCoioCostCount(Item);

    public void BtnCostClicked()
    {
        // Asked before any payment, so no coins are taken for a use that is refused.
        if (PropItem.Refused(PropItemType)) return;
        // Read once, so the balance check, the tracked number and the deduction agree. A balance
        // equal to the price is enough.
        int price = Price;
        if (ItemController.Instance.GetItemCount(ItemId.金币) < price)
        {
            TipNotEnoughCoins();
            return;
        }
        // The reason carries the enum's number plus one: a booster with value 0 is tracked as
        // "Prop1".
        Track(GameTrackEventConfig.Coin_cost, ("num", price), ("change_reason", "Prop" + ((int)PropItemType + 1).ToString(CultureInfo.InvariantCulture)));
        ItemController.Instance.UseItem(ItemId.金币, price, string.Empty);
        OnAdFinish();
        CloseDelayed();
    }

    public void BtnAdClicked()
    {
        if (PropItem.Refused(PropItemType)) return;
        // The booster is applied only inside the callback, so nothing is given and the dialog
        // stays open until the reward is answered. A booster without an entry in PropRewardsId is
        // requested with an empty id.
        PellumSDK.Instance.ShowReward(GlobalConfig.PropRewardsId.GetValueOrDefault(Item, string.Empty), () =>
        {
            OnAdFinish();
            CloseDelayed();
        });
    }

    public void OnAdFinish()
    {
        Track(GameTrackEventConfig.AD_RV_completed, ("button_id", GlobalConfig.PropRewardsId.GetValueOrDefault(Item)));
        PropItem.Apply(PropItemType);
    }
}
