/*
 * Builds the shop list in code. InitView subscribes Build to the shop's update event and runs it
 * once; a finished purchase runs it again through OnBought. Build throws the old rows away and
 * makes new ones from the config table, asking ShopController which entries are on sale, which can
 * still be bought and at what price. RowTitle and Goods supply the texts, and RowTitle is also
 * used by the simulated store page, so a change to it shows in both places.
 */
using System.Globalization;
using System.Numerics;
using GameConfig;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.UI;
using Tuvix.Engine.UI.Templates;
using Tuvix.Player;
using Tuvix.UI;

namespace Tuvix.Screens;

/// <summary>The shop: coin packs, the advert removal and the new-player offer with their prices; bought-out entries show as owned.</summary>
public sealed class UIShopPage : LevelDialog
{
    public const int OwnedTextId = 2108;
    public const int NoAdsTextId = 2110;
    public const int StarterTextId = 2111;
    public const int NoAdsBundleTextId = 2112;
    /// <summary>
    /// Distance from the top of one row to the top of the next. The drawn panel is 12 units
    /// shorter, so rows are 106 high with a gap of 12.
    /// </summary>
    public const float RowHeight = 118f;
    public const string Scene = "Shop";

    public static readonly ViewChildren Children = new();
    private static readonly ViewChild<RectTransform> RowsChild = Children.Add<RectTransform>("Rows");

    /// <summary>
    /// Belongs to Build, which clears and refills it together with the scene nodes, so a button
    /// taken from here is stale after the next rebuild.
    /// </summary>
    private readonly List<(Game_ShopCfg Row, AButton Button)> _rows = new();

    public override AButton? MainButton => null;

    /// <summary>The rows on show with their buy buttons.</summary>
    public IReadOnlyList<(Game_ShopCfg Row, AButton Button)> Rows => _rows;

    public override void InitEvent() => InitUIComponents(Children);

    public override void InitView()
    {
        base.InitView();
        // Registered under this object's id, the same key that RemoveView uses to drop the
        // subscription; the two must stay in step or updates would go on reaching a removed page.
        PubSubManager.Instance.Register(GameGlobalEventConfig.Shop_InfoUpDate, ObjectIds.Of(this), Build);
        Build();
    }

    public override void RemoveView() => PubSubManager.Instance.unRegister(ObjectIds.Of(this));

    /// <summary>The title of a shop row in the player's language.</summary>
    public static string RowTitle(Game_ShopCfg row) => row.id switch
    {
        ShopController.NoAdsId => LanguageManager.GetLanguageTxt(NoAdsTextId),
        ShopController.NoAdsBundleId => LanguageManager.GetLanguageTxt(NoAdsBundleTextId),
        ShopController.NewPlayerOfferId => LanguageManager.GetLanguageTxt(StarterTextId),
        _ => row.RewardAmount.Length > 0 ? NumberText.Format(row.RewardAmount[0]) : row.Name,
    };

    /// <summary>
    /// Rebuilds the whole list instead of patching rows, so one path covers first display, price
    /// updates and purchases. It can run any number of times. Without the Rows child it returns
    /// early and leaves _rows as it was.
    /// </summary>
    private void Build()
    {
        if (GetUIComponent(RowsChild) is not { } list) return;
        // Counting down keeps the remaining indexes valid even if destroying a child removes it
        // from the parent at once.
        for (int i = list.Transform.ChildCount - 1; i >= 0; i--)
            GameObject.Destroy(list.Transform.GetChild(i).GameObject);
        _rows.Clear();
        var shop = ShopController.Instance;
        float y = 0;
        // Rows appear in the order the table yields them. An entry needs one of the two pay types
        // and must also be on sale.
        foreach (var row in ConfigData.game_shop.GetAllNoSort().Where(r => r.PayType is 9000 or 9001 && shop.IsOnSale(r)))
        {
            // Whatever the shop says can't be bought is treated as owned; this one flag picks the
            // button's sprite, text and outline and whether it can be pressed.
            bool owned = !shop.CheckCanBuy(row);
            var rt = Ui.CreateNode("Row" + row.id.ToString(CultureInfo.InvariantCulture), list, new Vector2(0, RowHeight - 12), new Vector2(0, y));
            rt.AnchorMin = new Vector2(0, 1);
            rt.AnchorMax = new Vector2(1, 1);
            rt.Pivot = new Vector2(0.5f, 1);
            // The anchors span the full width of the list, so a width of 0 here means "as wide as
            // the parent"; only the height is an absolute size.
            rt.SizeDelta = new Vector2(0, RowHeight - 12);
            var bg = rt.Add<Image>();
            bg.Sprite = SpriteAtlas.Default?.Get("panel_inner");
            bg.Type = ImageType.Sliced;
            bg.RaycastTarget = false;

            var icon = Ui.CreateNode("Icon", rt, new Vector2(84, 84), new Vector2(62, 0));
            icon.AnchorMin = icon.AnchorMax = new Vector2(0, 0.5f);
            var iconImg = icon.Add<Image>();
            iconImg.Sprite = SpriteAtlas.Default?.Get(row.id switch { ShopController.NoAdsId or ShopController.NoAdsBundleId => "video_badge", ShopController.NewPlayerOfferId => "star", _ => "coin_stack" });
            iconImg.PreserveAspect = true;
            iconImg.RaycastTarget = false;

            // A bundle lists its coins and its boosters on two short lines under a raised title.
            var goods = Goods(row);
            bool twoLines = goods.Contains('\n', StringComparison.Ordinal);
            // Heights and offsets are measured from the row's middle, which has 53 units above and
            // below it. With two lines the title covers 4 to 48 and the goods -50 to 6; with one
            // line they cover -18 to 42 and -46 to -10. Change them together or the texts collide.
            var title = Ui.CreateNode("Title", rt, new Vector2(215, twoLines ? 44 : 60), new Vector2(122, twoLines ? 26 : 12));
            title.AnchorMin = title.AnchorMax = new Vector2(0, 0.5f);
            title.Pivot = new Vector2(0, 0.5f);
            var t = title.Add<AText>();
            t.FontSize = 34;
            t.MaxWigth = 215;
            t.Value = RowTitle(row);
            t.Color = Color.FromBytes(0x34, 0x40, 0x4F);
            t.Alignment = TextAnchor.MiddleLeft;
            t.HorizontalOverflow = HorizontalWrap.Overflow;

            var sub = Ui.CreateNode("Goods", rt, new Vector2(215, twoLines ? 56 : 36), new Vector2(122, twoLines ? -22 : -28));
            sub.AnchorMin = sub.AnchorMax = new Vector2(0, 0.5f);
            sub.Pivot = new Vector2(0, 0.5f);
            var s = sub.Add<AText>();
            s.FontSize = twoLines ? 23 : 26;
            s.MaxWigth = twoLines ? 0 : 215;
            s.Value = goods;
            s.Color = Color.FromBytes(0x7A, 0x85, 0x96);
            s.Alignment = TextAnchor.MiddleLeft;
            s.HorizontalOverflow = HorizontalWrap.Overflow;

            var btnRt = Ui.CreateNode("BtnBuy", rt, new Vector2(176, 88), new Vector2(-100, 0));
            btnRt.AnchorMin = btnRt.AnchorMax = new Vector2(1, 0.5f);
            var bimg = btnRt.Add<Image>();
            bimg.Sprite = SpriteAtlas.Default?.Get(owned ? "btn_grey" : "btn_green");
            bimg.Type = ImageType.Sliced;
            var btn = btnRt.Add<AButton>();
            btn.Interactable = !owned;
            var label = Ui.CreateStretched("Label", btnRt).Add<AText>();
            // The price is asked for only when the entry can still be bought.
            label.Value = owned ? LanguageManager.GetLanguageTxt(OwnedTextId) : shop.GetFromPrice(row.id);
            label.FontSize = 34;
            label.Color = Color.White;
            label.Alignment = TextAnchor.MiddleCenter;
            label.SetOutlinePixels(owned ? Color.FromBytes(0x6B, 0x74, 0x80) : Color.FromBytes(0x2E, 0x7D, 0x32), 3);
            var captured = row;
            btn.SetClickCallback(() => shop.Buy(captured, OnBought, Scene));
            _rows.Add((row, btn));
            // Rows grow downwards from the top anchor: 0, -118, -236 and so on.
            y -= RowHeight;
        }
    }

    public const int BoostersTextId = 2114;

    /// <summary>What an entry gives, short: coins, then the boosters together on a line of their own.</summary>
    private static string Goods(Game_ShopCfg row)
    {
        // Types and amounts are parallel arrays; if their lengths differ, the surplus entries of
        // the longer one are ignored.
        int n = Math.Min(row.RewardType.Length, row.RewardAmount.Length);
        int coins = 0, boosters = 0;
        for (int i = 0; i < n; i++)
        {
            // Anything that isn't the coin item counts as a booster, so a new kind of reward would
            // be added to the booster total.
            if (row.RewardType[i] == (int)ItemId.金币) coins += row.RewardAmount[i];
            else boosters += row.RewardAmount[i];
        }
        string coinText = LanguageManager.GetLanguageTxt(201);
        // Without boosters no amount is given here, because RowTitle already shows a coin pack's
        // first amount as the title. The plain advert removal gets an empty line.
        if (boosters == 0) return row.id is ShopController.NoAdsId ? string.Empty : coinText;
        // The line break appears only when there are both coins and boosters, and Build looks for
        // it to choose the two-line layout. Coins 500 with boosters 2 and 3 give "coins ×500",
        // then "+ boosters ×5" on the second line, with the words taken from the language table.
        string text = coins > 0 ? coinText + " ×" + NumberText.Format(coins) + "\n+ " : string.Empty;
        return text + LanguageManager.GetLanguageTxt(BoostersTextId) + " ×" + NumberText.Format(boosters);
    }

    // The goods were credited by the shop; the list shows what is now owned.
    private void OnBought(Game_ShopCfg row)
    {
        LogManager.Log("shop: bought " + row.id.ToString(CultureInfo.InvariantCulture));
        // The purchase can finish after the page is gone, so the rebuild is skipped then; the log
        // entry is written either way.
        if (!IsDestroyed) Build();
    }
}
