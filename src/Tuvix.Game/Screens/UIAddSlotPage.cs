/*
 * Opens one more waiting slot, paid for with coins or with a rewarded advert. InitEvent binds the
 * buttons and writes the price; each click handler then ends in LevelController.AddSlot and Close.
 * The coin path does this at once, the advert path only when the reward callback runs.
 */
using System.Globalization;
using Tuvix.Config;
using Tuvix.Engine.UI.Templates;
using Tuvix.Player;
using Tuvix.Sdk;
using Tuvix.Session;
using Tuvix.UI;

namespace Tuvix.Screens;

/// <summary>The extra-slot dialog: the first locked waiting slot opens for coins or for a rewarded advert.</summary>
public sealed class UIAddSlotPage : LevelDialog
{
    /// <summary>
    /// Used both as the scene of the advert request and as the tracked button id, so the two stay
    /// the same.
    /// </summary>
    public const string AdScene = "AD_slot";

    public static readonly ViewChildren Children = new();
    private static readonly ViewChild<AButton> BtnCostChild = Children.Add<AButton>("BtnCost");
    private static readonly ViewChild<AButton> BtnAdChild = Children.Add<AButton>("BtnAd");
    private static readonly ViewChild<AText> BtnCostNumberChild = Children.Add<AText>("BtnCostNumber");

    public AButton? BtnCost;
    public AButton? BtnAd;

    public override AButton? MainButton => BtnCost;
    protected override bool ClosesOnLevelEvents => true;

    /// <summary>The slot price: the first number of global row 3.</summary>
    public static int Price => GlobalConfig.GetGameGlobalIntData(3) is { Length: > 0 } d ? d[0] : ItemController.UnknownItemPrice;

    public override void InitEvent()
    {
        InitUIComponents(Children);
        BtnCost = GetUIComponent(BtnCostChild);
        BtnAd = GetUIComponent(BtnAdChild);
        BtnAd?.SetClickCallback(BtnAdClicked);
        BtnCost?.SetClickCallback(BtnCostClicked);
        // Written once, when the dialog is bound; the click reads Price again and charges that
        // value.
        SetText(GetUIComponent(BtnCostNumberChild), NumberText.Format(Price));
    }

    public void BtnCostClicked()
    {
        int price = Price;
        // Too few coins leave the dialog open with a tip, so the advert can still be chosen. With
        // a price of 100, 99 coins are refused and 100 are accepted.
        if (ItemController.Instance.GetItemCount(ItemId.金币) < price)
        {
            TipNotEnoughCoins();
            return;
        }
        ItemController.Instance.UseItem(ItemId.金币, price, string.Empty);
        Track(GameTrackEventConfig.Coin_cost, ("num", price), ("change_reason", "Slot"));
        LevelController.Instance.AddSlot();
        Close();
    }

    public void BtnAdClicked()
    {
        PellumSDK.Instance.ShowReward(AdScene, () =>
        {
            Track(GameTrackEventConfig.AD_RV_completed, ("button_id", AdScene));
            LevelController.Instance.AddSlot();
            Close();
        });
    }
}
