/*
 * Exercises the shop against a recording SDK and tracker, with no real store behind it. Buy only
 * starts a store purchase; the goods, the counters and the purchase limits follow when a
 * Pay_PayFinish message arrives, which StoreAnswers publishes. Messages reach their listeners only
 * when the player's queue is delivered, so most tests act, deliver and then read the item counts,
 * the save record, the SDK calls or the log. xUnit builds a new instance for each test, so the
 * constructor is the set-up and Dispose the tear-down around controllers that are static
 * singletons.
 */
using GameConfig;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Player;
using Tuvix.Sdk;
using Tuvix.Tests.Sdk;
using Xunit;

namespace Tuvix.Tests.Player;

public sealed class ShopControllerTests : IDisposable
{
    /// <summary>
    /// These ids are the ones the tests read back from _scope.Player.Events; Pay_PayFinish is
    /// published as well but does not show up in that list.
    /// </summary>
    private readonly SdkScope _scope = new(GameGlobalEventConfig.Shop_BuyCharge, GameGlobalEventConfig.Shop_InfoUpDate,
        GameGlobalEventConfig.EventId_SaveAllData);
    private readonly RecordingTracker _tracker = new();
    private readonly RecordingSdk _sdk;

    public ShopControllerTests()
    {
        _sdk = _scope.Record();
        GameTrackEvent.trackers.Add(_tracker);
        // Each row stands for one path through the shop. PayType 9000 goes to the store as a
        // payment and 9001 as a subscription, while 1 takes the price from the player's stock of
        // item 1. ShopType 1 can be bought once, 2 blocks its whole group after a purchase and 3
        // has no limit. Reward item 4 is the coin item that Coins counts.
        ConfigData.game_shop = ShopTable.Of(
            Row(100, 9000, [3], 1.99f, iap: "coins_100", reward: [(4, 100)]),
            Row(3001, 9000, [2], 2.99f, iap: "noads"),
            Row(3002, 9000, [2], 5.99f, iap: "noads_bundle", reward: [(4, 1000)]),
            Row(4001, 9000, [1], 1.99f, iap: "starter", reward: [(4, 500)]),
            Row(5001, 9001, [2], 4.99f, iap: "vip_week", lifeTime: "604800"),
            Row(6001, 1, [3], 2f, reward: [(4, 50)]));
        ItemController.Instance.Init();
        PayController.Instance.init();
    }

    public void Dispose()
    {
        _scope.Dispose();
    }

    /// <summary>
    /// RewardType and RewardAmount are parallel arrays, split from one list of pairs so that their
    /// lengths agree. A row without a reward gets two empty arrays, not null.
    /// </summary>
    private static Game_ShopCfg Row(int id, int payType, int[] shopType, float price, string iap = "", string lifeTime = "",
        (int Item, int Amount)[]? reward = null) => new()
        {
            id = id,
            PayType = payType,
            ShopType = shopType,
            Price = price,
            IAPId = iap,
            LifeTime = lifeTime,
            RewardType = (reward ?? []).Select(r => r.Item).ToArray(),
            RewardAmount = (reward ?? []).Select(r => r.Amount).ToArray(),
        };

    private static Game_ShopCfg Shop(int id) => ConfigData.game_shop.GetById(id)!;

    /// <summary>
    /// Falls back to the stored data while the controller holds no record yet, so a test can read
    /// it at any point.
    /// </summary>
    private static ShopSaveData Record => ShopController.Instance.shopSaveData ?? DataSaveManager.Instance.GetData<ShopSaveData>();

    private static int Coins => ItemController.Instance.GetItemCount(ItemId.金币);

    /// <summary>
    /// Plays the store's success answer, and works without a Buy before it because the row is found
    /// by product id. The second delivery lets the events raised while the answer is handled arrive
    /// before a test asserts. The time is in milliseconds.
    /// </summary>
    private void StoreAnswers(string product, int quantity, long time = 1_000_000)
    {
        PubSubManager.Instance.Publish(GameGlobalEventConfig.Pay_PayFinish,
            new EventCall(200, "ok", new PayInfo { productId = product, quantity = quantity, purchaseTime = time }));
        _scope.Player.Deliver();
        _scope.Player.Deliver();
    }

    private List<string?> Purchases => _tracker.Received.Where(r => r.Name == GameTrackEventConfig.Purchase).Select(r => r.Name).ToList();

    [Fact]
    public void A_store_purchase_is_asked_for_reported_counted_and_its_goods_credited_by_quantity()
    {
        var shown = new List<int>();
        ShopController.Instance.Buy(Shop(100), row => shown.Add(row.id), "shop");
        _scope.Player.Deliver();
        Assert.Contains("toPay(coins_100)", _sdk.Calls);
        Assert.Contains(_tracker.Received, r => r.Name == GameTrackEventConfig.Purchase_request && (int)r.Properties!["pack_id"]! == 100);

        StoreAnswers("coins_100", 3);

        Assert.Equal(300, Coins);
        Assert.Equal([100], shown);
        // Quantity scales the goods (3 x 100 coins) and the order count, but the answer is still
        // one payment: total_pay_num rises by 1, the amount by a single 1.99, and the callback
        // runs once.
        Assert.Equal(3, ShopController.Instance.CheckOrderNum("100"));
        Assert.Equal((1f, 1.99f), (Record.total_pay_num, Record.total_pay_amount));
        var purchase = _tracker.Received.Single(r => r.Name == GameTrackEventConfig.Purchase).Properties!;
        Assert.Equal((100, "shop", 1, 3), ((int)purchase["pack_id"]!, (string)purchase["scene"]!, (int)purchase["repeat"]!, (int)purchase["BuyNum"]!));
        Assert.Contains("SendAdjustEvent(" + AdjustEventData.IAP_INCOME + ")", _sdk.Calls);
        var shopEvents = _scope.Player.Events.Select(e => e.Id).ToList();
        // The whole list is compared, so order matters: the save is requested before the shop
        // refreshes and before the purchase is announced.
        Assert.Equal([GameGlobalEventConfig.EventId_SaveAllData, GameGlobalEventConfig.Shop_InfoUpDate, GameGlobalEventConfig.Shop_BuyCharge], shopEvents);
    }

    [Fact]
    public void The_store_price_counts_towards_the_total_once_the_store_has_listed_it()
    {
        Assert.Equal("$1.99", ShopController.Instance.GetFromPrice(100));
        // Until the store lists the product, the label is the table price with a dollar sign.
        // Afterwards the store's own text is shown unchanged, comma and currency included. The
        // micros field holds the price in millionths, so 1_990_000 is 1.99.
        ShopController.Instance.shopPayList = [new ShopPayItem { product = "coins_100", formPrice = "1,99 €", priceAmountMicros = 1_990_000 }];
        Assert.Equal("1,99 €", ShopController.Instance.GetFromPrice(100));
        StoreAnswers("coins_100", 1);
        Assert.Equal(1.99f, Record.total_pay_amount, 4);
        Assert.True(ShopController.Instance.HasPurchasedAnyItem());
    }

    [Theory]
    [InlineData("noads")]
    [InlineData("noads_bundle")]
    public void Buying_an_advert_removal_blocks_its_group_stops_interstitials_and_the_banner_and_keeps_rewarded_videos(string product)
    {
        Assert.False(ShopController.Instance.IsNotAD());
        // The flag is static and may survive from another test. Clearing it first makes the next
        // assignment a real change from hidden to shown, which reaches the SDK as ShowBanner().
        GlobalConfig.isShowingBanner = false;
        GlobalConfig.IsShowingBanner = true;
        GlobalConfig.CheckInterAd_InSettlement();
        Assert.Equal(["ShowBanner()", "ShowInterstitial(SCENE_INTER_LEVEL_WIN)"], _sdk.Calls);

        _sdk.Calls.Clear();
        StoreAnswers(product, 1);
        // Rows 3001 and 3002 share group 2, so buying either one must block both.
        Assert.False(ShopController.Instance.CheckCanBuy(Shop(3001)));
        Assert.False(ShopController.Instance.CheckCanBuy(Shop(3002)));
        Assert.True(ShopController.Instance.IsNotAD());
        Assert.Contains("SendAdjustEvent(" + AdjustEventData.purchase_no_ads + ")", _sdk.Calls);
        // The banner on show goes with the purchase.
        Assert.Contains("HideBanner()", _sdk.Calls);
        Assert.False(GlobalConfig.IsShowingBanner);

        // With the log emptied, the exact list below proves that the banner and both interstitial
        // checks reach the SDK no more, while the rewarded video still does.
        _sdk.Calls.Clear();
        GlobalConfig.IsShowingBanner = true;
        GlobalConfig.CheckInterAd_InSettlement();
        GlobalConfig.CheckInterAd_LevelFail();
        PellumSDK.Instance.ShowReward("Ad_revive", null);
        Assert.Equal(["ShowReward(Ad_revive)"], _sdk.Calls);
    }

    [Fact]
    public void Limits_once_per_entry_per_group_and_none()
    {
        Assert.True(ShopController.Instance.CheckCanBuy(Shop(4001)));
        StoreAnswers("starter", 1);
        Assert.False(ShopController.Instance.CheckCanBuy(Shop(4001)));
        Assert.Contains("SendAdjustEvent(" + AdjustEventData.purchase_newplayeroffer + ")", _sdk.Calls);

        StoreAnswers("coins_100", 1);
        StoreAnswers("coins_100", 1);
        Assert.True(ShopController.Instance.CheckCanBuy(Shop(100)));
        Assert.Equal(2, Record.repeat_pay_num["100"]);
    }

    [Fact]
    public void A_subscription_records_its_end_and_blocks_its_group_through_the_subscriptions()
    {
        ShopController.Instance.Buy(Shop(5001), null, "vip");
        _scope.Player.Deliver();
        Assert.Contains("toSubscribe(vip_week)", _sdk.Calls);
        StoreAnswers("vip_week", 1, time: 5_000);
        var item = Record.subscribeList["5001"];
        // LifeTime is given in seconds and stored as milliseconds: 604800 x 1000 = 604,800,000,
        // added to the purchase time of 5,000.
        Assert.Equal((5001, 5_000L, 5_000L + 604_800_000L), (item.id, item.buyDay, item.endTime));
        Assert.False(ShopController.Instance.CheckCanBuy(Shop(5001)));
    }

    [Fact]
    public void An_item_paid_entry_completes_without_the_store_and_without_a_purchase_event()
    {
        ItemController.Instance.AddItem(1, 5);
        ShopController.Instance.Buy(Shop(6001), null, "shop");
        _scope.Player.Deliver();
        // The price of 2 is taken from the 5 held, leaving 3. This path still sends the income
        // event to the SDK, but adds neither a tracker purchase nor anything to the paid total.
        Assert.Equal(3, ItemController.Instance.GetItemCount(1));
        Assert.Equal(50, Coins);
        Assert.DoesNotContain(_sdk.Calls, c => c.StartsWith("toPay", StringComparison.Ordinal));
        Assert.Contains("SendAdjustEvent(" + AdjustEventData.IAP_INCOME + ")", _sdk.Calls);
        Assert.Empty(Purchases);
        Assert.Equal(0f, Record.total_pay_num);
    }

    [Fact]
    public void Too_few_items_spend_nothing()
    {
        ItemController.Instance.AddItem(1, 1);
        ShopController.Instance.Buy(Shop(6001), null, "shop");
        // One held against a price of 2 is refused inside Buy itself, so nothing needs delivering
        // before the checks.
        Assert.Equal(1, ItemController.Instance.GetItemCount(1));
        Assert.Equal(0, Coins);
        Assert.Contains(_scope.Log.Infos, l => l.EndsWith(" 数量不足", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, "cancelled", "购买失败：cancelled", false)]
    [InlineData(200, "no record", "查询商品失败no record", true)]
    [InlineData(200, "unknown", "查询商品失败unknown_product", true)]
    public void A_failed_or_unknown_answer_grants_nothing(int code, string msg, string expected, bool error)
    {
        // The message doubles as the switch for the payload. Code 0 logs a warning with the
        // message, 200 without a record logs an error with the message, and 200 with an unlisted
        // product logs an error that names the product id instead.
        object? data = msg == "unknown" ? new PayInfo { productId = "unknown_product", quantity = 1 } : null;
        PubSubManager.Instance.Publish(GameGlobalEventConfig.Pay_PayFinish, new EventCall(code, msg, data));
        _scope.Player.Deliver();
        Assert.Contains(expected, error ? _scope.Log.Errors : _scope.Log.Warnings);
        Assert.Equal(0, Coins);
        Assert.Empty(Record.orderList);
    }

    [Fact]
    public void The_product_list_is_asked_for_two_seconds_after_init_and_refreshes_the_shop()
    {
        ShopController.Instance.init();
        // Simulated time: at 1.9 s nothing has been asked, and 0.2 s more passes the two-second
        // mark.
        _scope.Player.Host.Seconds(1.9f);
        Assert.DoesNotContain("RequestShopPayList()", _sdk.Calls);
        _scope.Player.Host.Seconds(0.2f);
        Assert.Contains("RequestShopPayList()", _sdk.Calls);
        PubSubManager.Instance.Publish(GameGlobalEventConfig.Pay_ShopPayList, new[] { new ShopPayItem { product = "noads", formPrice = "$3" } });
        _scope.Player.Deliver();
        _scope.Player.Deliver();
        Assert.Equal("$3", ShopController.Instance.GetFromPrice(3001));
        Assert.Contains(_scope.Player.Events, e => e.Id == GameGlobalEventConfig.Shop_InfoUpDate);
    }
}
