/*
 * Sells a single use of the booster whose button was tapped with none in stock. InitEvent wires
 * the two buttons, and InitView reads the booster from the data passed by PropItem and fills in
 * panel, texts and price. Paying coins or earning the advert's reward both end in OnAdFinish,
 * which applies the booster to the level, followed by a delayed close.
 */
using System.Globalization;
using Tuvix.Config;
using Tuvix.Engine.Scene;
using Tuvix.Engine.UI;
using Tuvix.Player;
using Tuvix.Sdk;
using Tuvix.UI;

namespace Tuvix.Screens;

/// <summary>The booster purchase dialog: one use for coins or for a rewarded advert, applied at once and not stocked.</summary>
public sealed class UIAddPropItemPage : LevelDialog
{
    public static readonly IReadOnlyDictionary<string, Type> Children = new Dictionary<string, Type>
    {
        ["BtnCost"] = typeof(AButton),
        ["BtnAd"] = typeof(AButton),
        ["Item1"] = typeof(RectTransform),
        ["Item2"] = typeof(RectTransform),
        ["Item3"] = typeof(RectTransform),
        ["TitleText"] = typeof(AText),
        ["ItemInfo"] = typeof(AText),
        ["FreeText"] = typeof(AText),
        ["BtnCostNumber"] = typeof(AText),
    };

    public PropItemType PropItemType;
    public AButton? BtnCost;
    public AButton? BtnAd;

    public override AButton? MainButton => BtnCost;
    protected override bool ClosesOnLevelEvents => true;

    /// <summary>
    /// Follows PropItemType, so Price is right only after InitView has set that field.
    /// </summary>
    private ItemId Item => PropItem.ItemOf(PropItemType);

    public override void InitEvent()
    {
        InitUIComponents(Children);
        BtnCost = Btn("BtnCost");
        BtnAd = Btn("BtnAd");
        BtnAd?.SetClickCallback(BtnAdClicked);
        BtnCost?.SetClickCallback(BtnCostClicked);
        // This label doesn't depend on the booster, so it is registered here and not in InitView.
        if (Txt("FreeText") is { } free) LanguageManager.Instance?.RegisterLabelText(free, 16);
    }

    public override void InitView()
    {
        base.InitView();
        // Without booster data the dialog falls back to 刷新小人.
        PropItemType = (Data as AddPropItemPageVo)?.PropItemType ?? PropItemType.刷新小人;
        // All three panels are hidden first, so one left visible for another booster can't stay
        // beside the new one. For UFO吸走, Item2 is then shown with texts 21 and 22.
        for (int i = 1; i <= 3; i++)
            GetUIComponent<RectTransform>("Item" + i.ToString(CultureInfo.InvariantCulture))?.GameObject.SetActive(false);
        (string panel, int title, int info) = PropItemType switch
        {
            PropItemType.刷新小人 => ("Item1", 19, 20),
            PropItemType.UFO吸走 => ("Item2", 21, 22),
            PropItemType.清除小人 => ("Item3", 23, 24),
            _ => throw new ArgumentOutOfRangeException(nameof(PropItemType), PropItemType, "no such booster"),
        };
        GetUIComponent<RectTransform>(panel)?.GameObject.SetActive(true);
        if (Txt("TitleText") is { } t) LanguageManager.Instance?.RegisterLabelText(t, title);
        if (Txt("ItemInfo") is { } d) LanguageManager.Instance?.RegisterLabelText(d, info);
        SetText(Txt("BtnCostNumber"), Price.ToString(CultureInfo.InvariantCulture));
    }

    public int Price => ItemController.Instance.GetCoioCostCount(Item);

    public void BtnCostClicked()
    {
        // Read once, so the amount checked, tracked and spent is the same. Having exactly the
        // price is enough: at a price of 100, 100 coins buy and 99 only show the tip.
        int price = Price;
        if (ItemController.Instance.GetItemCount(ItemId.金币) < price)
        {
            TipNotEnoughCoins();
            return;
        }
        // The number after "Prop" is the booster type plus one, the same number ItemOf gives the
        // item.
        Track(GameTrackEventConfig.Coin_cost, ("num", price), ("change_reason", "Prop" + ((int)PropItemType + 1).ToString(CultureInfo.InvariantCulture)));
        ItemController.Instance.UseItem(ItemId.金币, price, string.Empty);
        OnAdFinish();
        CloseDelayed();
    }

    public void BtnAdClicked()
    {
        // The booster is applied only inside the reward callback; until that runs, the dialog
        // stays open and nothing changes.
        PellumSDK.Instance.ShowReward(GlobalConfig.PropRewardsId.GetValueOrDefault(Item, string.Empty), () =>
        {
            OnAdFinish();
            CloseDelayed();
        });
    }

    public void OnAdFinish()
    {
        Track(GameTrackEventConfig.AD_RV_completed, ("button_id", GlobalConfig.PropRewardsId.GetValueOrDefault(Item)));
        // Goes straight to the level and bypasses the item stock, so the owned count on the button
        // doesn't change.
        PropItem.Apply(PropItemType);
    }
}
