/*
 * Offers a revive for coins or for an advert after a lost level, and leads to the loss screen when
 * it is declined. InitEvent wires the buttons, InitView resets the state for each showing, and
 * Update fades the content while the hold button is down. Both ways to revive end in CloseRevived,
 * which marks the revive and closes the view through UIManager. Close is the way out without a
 * revive, and it reads the same mark to decide whether the loss screen follows.
 */
using System.Globalization;
using Tuvix.Config;
using Tuvix.Engine.Timing;
using Tuvix.Engine.UI;
using Tuvix.Engine.UI.Templates;
using Tuvix.Player;
using Tuvix.Sdk;
using Tuvix.Session;
using Tuvix.UI;

namespace Tuvix.Screens;

/// <summary>The second chance: revive for coins or an advert, hold to look at the board through the dialog, or give up.</summary>
public sealed class UIRevivePage : LevelDialog
{
    public const string AdScene = "Ad_revive";

    public static readonly ViewChildren Children = new();
    private static readonly ViewChild<AButton> BtnCostChild = Children.Add<AButton>("BtnCost");
    private static readonly ViewChild<AButton> BtnAdChild = Children.Add<AButton>("BtnAd");
    private static readonly ViewChild<AButton> HoldBtnChild = Children.Add<AButton>("HoldBtn");
    private static readonly ViewChild<CanvasGroup> ContentChild = Children.Add<CanvasGroup>("Content");
    private static readonly ViewChild<AText> BtnCostNumberChild = Children.Add<AText>("BtnCostNumber");

    public AButton? BtnCost;
    public AButton? BtnAd;
    public AButton? HoldBtn;
    public CanvasGroup? Content;
    public bool IsOnHoldBtn;
    /// <summary>
    /// True once this showing has granted a revive. It stops a late advert reward from reviving
    /// again and keeps Close from opening the loss screen.
    /// </summary>
    private bool _revived;

    public override AButton? MainButton => BtnCost;

    /// <summary>The revive price: the first number of global row 2.</summary>
    public static int Price => GlobalConfig.GetGameGlobalIntData(2) is { Length: > 0 } d ? d[0] : ItemController.UnknownItemPrice;

    public override void InitEvent()
    {
        InitUIComponents(Children);
        BtnCost = GetUIComponent(BtnCostChild);
        BtnAd = GetUIComponent(BtnAdChild);
        HoldBtn = GetUIComponent(HoldBtnChild);
        Content = GetUIComponent(ContentChild);
        BtnAd?.SetClickCallback(BtnAdClicked);
        BtnCost?.SetClickCallback(BtnCostClicked);
        if (HoldBtn != null)
        {
            // No click action here: the button works through hold and release, which just flip the
            // flag that Update reads.
            HoldBtn.SetClickCallback(null);
            HoldBtn.SetHoldCallback(() => IsOnHoldBtn = true);
            HoldBtn.SetReleaseCallback(() => IsOnHoldBtn = false);
        }
    }

    public override void InitView()
    {
        base.InitView();
        _revived = false;
        IsOnHoldBtn = false;
        if (Content != null) Content.Alpha = 1f;
        PlaySound("GameLose");
        Track(GameTrackEventConfig.Revive_popup);
        SetText(GetUIComponent(BtnCostNumberChild), NumberText.Format(Price));
    }

    /// <summary>
    /// Alpha moves by one per second and stays within 0 to 1, so a full fade takes one second.
    /// Holding for 0.25 seconds from 1 leaves 0.75, and letting go brings it back at the same rate.
    /// </summary>
    protected override void Update()
    {
        if (Content == null) return;
        float dt = Time.DeltaTime;
        if (IsOnHoldBtn) Content.Alpha = MathF.Max(0f, Content.Alpha - dt);
        else if (Content.Alpha <= 1f) Content.Alpha = MathF.Min(1f, Content.Alpha + dt);
    }

    public void BtnCostClicked()
    {
        // Read once, so the check, the charge and the tracked number use the same price.
        int price = Price;
        if (ItemController.Instance.GetItemCount(ItemId.金币) < price)
        {
            TipNotEnoughCoins();
            return;
        }
        ItemController.Instance.UseItem(ItemId.金币, price, string.Empty);
        Track(GameTrackEventConfig.Coin_cost, ("num", price), ("change_reason", "Reborn"));
        Track(GameTrackEventConfig.Revive_close, ("close_type", 2), ("revive_type", 1));
        LevelController.Instance.Revive();
        CloseRevived();
    }

    public void BtnAdClicked()
    {
        PellumSDK.Instance.ShowReward(AdScene, () =>
        {
            // The reward arrives after the advert, when a coin revive may already have gone
            // through.
            if (_revived) return;
            Track(GameTrackEventConfig.AD_RV_completed, ("button_id", AdScene));
            Track(GameTrackEventConfig.Revive_close, ("close_type", 1), ("revive_type", 0));
            LevelController.Instance.Revive();
            CloseRevived();
        });
    }

    private void CloseRevived()
    {
        // Set before the view closes, so a Close call from here on returns before the loss screen.
        _revived = true;
        UIManager.Instance.CloseView(UiData.ID);
    }

    /// <summary>Gives up: the loss screen follows.</summary>
    public override void Close()
    {
        UIManager.Instance.CloseView(UiData.ID);
        if (_revived) return;
        UIManager.Instance.ShowViewAsync(UIConfig.UIFailPage, null, null);
        Track(GameTrackEventConfig.Revive_close, ("close_type", 0), ("revive_type", 2));
    }
}
