/*
 * Stands in for a real store on the desktop. OnPurchaseRequested opens the page with a
 * StoreRequest as its data, InitView shows the product and price, and the Buy or Cancel button
 * sends the answer back through that request. Both answers clear _request first, so one request is
 * answered at most once.
 */
using GameConfig;
using Tuvix.Config;
using Tuvix.Engine.UI.Templates;
using Tuvix.Sdk;
using Tuvix.UI;

namespace Tuvix.Screens;

/// <summary>The desktop's simulated store: the product and its price, buy or cancel; the answer goes back as the store's message.</summary>
public sealed class UIStorePage : LevelDialog
{
    public static readonly ViewChildren Children = new();
    private static readonly ViewChild<AButton> BtnBuyChild = Children.Add<AButton>("BtnBuy");
    private static readonly ViewChild<AButton> BtnCancelChild = Children.Add<AButton>("BtnCancel");
    private static readonly ViewChild<AText> ProductChild = Children.Add<AText>("Product");
    private static readonly ViewChild<AText> PriceChild = Children.Add<AText>("Price");

    private AButton? _buy;
    private AButton? _cancel;
    private StoreRequest? _request;

    public override AButton? MainButton => _buy;

    public override AButton? CloseButton => _cancel;

    /// <summary>The request on show, for tests.</summary>
    public StoreRequest? Request => _request;

    internal static void OnPurchaseRequested(StoreRequest r) => UIManager.Instance.ShowViewAsync(UIConfig.UIStorePage, r, null);

    public override void InitEvent()
    {
        InitUIComponents(Children);
        _buy = GetUIComponent(BtnBuyChild);
        _buy?.SetClickCallback(Buy);
        _cancel = GetUIComponent(BtnCancelChild);
        _cancel?.SetClickCallback(Close);
    }

    public override void InitView()
    {
        base.InitView();
        // Data of another type leaves the request null; the price is then empty and both buttons
        // merely close the page.
        _request = Data as StoreRequest;
        var row = ConfigData.game_shop.GetAllNoSort().FirstOrDefault(r => r.IAPId == _request?.ProductId);
        // A product that isn't in the shop table is shown by its raw product id.
        string title = row == null ? _request?.ProductId ?? string.Empty : UIShopPage.RowTitle(row);
        // Titles of rows with ids below 2000 get the same word the shop uses for coins, since
        // RowTitle may give just a number.
        if (row != null && row.id < 2000) title += " " + LanguageManager.GetLanguageTxt(201);
        SetText(GetUIComponent(ProductChild), title);
        SetText(GetUIComponent(PriceChild), _request?.Price ?? string.Empty);
    }

    public void Buy()
    {
        // Taken into a local and cleared before the view closes, so a second press, or a Close
        // during closing, finds nothing left to answer.
        var r = _request;
        _request = null;
        UIManager.Instance.CloseView(UiData.ID);
        r?.Buy();
    }

    /// <summary>Cancels the purchase.</summary>
    public override void Close()
    {
        var r = _request;
        _request = null;
        UIManager.Instance.CloseView(UiData.ID);
        r?.Cancel();
    }
}
