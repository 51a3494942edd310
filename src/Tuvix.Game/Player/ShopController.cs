/*
 * Takes a shop row from request to delivered goods. Buy checks the level, remembers the scene and
 * callback, then either spends items and calls buyCharge directly, or publishes the payment
 * request and returns. buyCharge is the common completion step: it updates the shop record,
 * reports the sale, publishes the events and ends in onReward, which runs the callback and credits
 * the goods. BuyScene and onPayFinish carry state from Buy to that later step. The remaining
 * queries answer from the shop record, the received product list and the configuration.
 */
using System.Globalization;
using System.Text.Json;
using GameConfig;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Sdk;

namespace Tuvix.Player;

/// <summary>
/// Runs purchases of shop entries: item-paid entries complete at once, store products go through
/// <see cref="PayController"/> and the SDK. Keeps the shop record, the store's price list and the
/// buyers' callbacks; completed purchases are reported, saved and their goods handed out.
/// </summary>
public sealed class ShopController : Singleton<ShopController>
{
    public const int NewPlayerOfferId = 4001;
    public const int NoAdsId = 3001;
    public const int NoAdsBundleId = 3002;

    /// <summary>Seconds after <see cref="init"/> before the store's product list is requested.</summary>
    public const float ProductListDelay = 2f;

    private static readonly JsonSerializerOptions InfoJson = new() { IncludeFields = true, WriteIndented = true };

    /// <summary>
    /// Keyed by row id, one callback each: a later purchase of the row replaces it, and it stays
    /// registered after onReward has run it.
    /// </summary>
    public Dictionary<int, Action<Game_ShopCfg>> onPayFinish = new();
    public ShopSaveData? shopSaveData;
    public ShopPayItem[] shopPayList = [];
    public string BuyScene = string.Empty;

    /// <summary>
    /// Loads the record on first use, so purchases and queries also work before init has run.
    /// </summary>
    private ShopSaveData Data => shopSaveData ??= DataSaveManager.Instance.GetData<ShopSaveData>();

    public void init()
    {
        LogManager.Log("[ShopController][init]");
        shopSaveData = DataSaveManager.Instance.GetData<ShopSaveData>();
        // Both registrations hang on this object's id and are dropped before being made again, so
        // a repeated init leaves one handler and one timer.
        int id = ObjectIds.Of(this);
        PubSubManager.Instance.unRegister(id);
        PubSubManager.Instance.Register(GameGlobalEventConfig.Pay_ShopPayList, id, onShopPayList);
        TimerManager.Instance.UnRegister(id);
        TimerManager.Instance.Register(ProductListDelay, id, () => PellumSDK.Instance.RequestShopPayList());
    }

    /// <summary>
    /// A null or foreign payload empties the list, after which prices come from the configuration
    /// rows.
    /// </summary>
    private void onShopPayList(object? payload)
    {
        shopPayList = payload as ShopPayItem[] ?? [];
        PubSubManager.Instance.Publish(GameGlobalEventConfig.Shop_InfoUpDate);
    }

    /// <summary>
    /// The cast drops any fraction of the price. That matters only for item payments, since the
    /// store branches ignore the count.
    /// </summary>
    public void Buy(Game_ShopCfg row, Action<Game_ShopCfg>? callback, string scene) =>
        Buy(row, row.PayType, (int)row.Price, callback, scene);

    public void Buy(Game_ShopCfg row, int payType, int count, Action<Game_ShopCfg>? callback, string scene)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (!IsOnSale(row))
        {
            LogManager.LogWarning(string.Format(CultureInfo.InvariantCulture, "shop entry {0} is sold from level {1}", row.id, row.UnlockLevel));
            return;
        }
        BuyScene = scene ?? string.Empty;
        if (callback != null)
            onPayFinish[row.id] = callback;
        // Types 1 and 2 double as the id of the item being spent; 9000 and 9001 are store
        // payments. Any other type does nothing.
        switch (payType)
        {
            case 1:
            case 2:
                if (ItemController.Instance.GetItemCount(payType) < count)
                {
                    LogManager.Log(ItemName(payType) + " 数量不足");
                    return;
                }
                ItemController.Instance.UseItem(payType, count, BuyScene);
                buyCharge(row, null);
                return;
            case 9000:
            case 9001:
                // Nothing is recorded or credited at this point, because the payment is still
                // open.
                PubSubManager.Instance.Publish(GameGlobalEventConfig.Pay_ToPay, row);
                GameTrackEvent.TrackEvent(GameTrackEventConfig.Purchase_request, new Dictionary<string, object?>
                {
                    ["pack_id"] = row.id,
                    ["scene"] = BuyScene,
                });
                return;
        }
    }

    private static string ItemName(int id) => ConfigData.game_itemprop.GetById(id, showTip: false)?.name ?? id.ToString(CultureInfo.InvariantCulture);

    private static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);

    private static int Quantity(PayInfo? info) => info?.quantity ?? 1;

    /// <summary>
    /// Completes a paid purchase; info is null for item payments, which count as quantity 1. The
    /// record is changed before the events go out, so their listeners read the new counts.
    /// </summary>
    public void buyCharge(Game_ShopCfg row, PayInfo? info)
    {
        ArgumentNullException.ThrowIfNull(row);
        int quantity = Quantity(info);
        string key = Key(row.id);
        LogManager.Log("标记购买[buyCharge]" + row.id);
        LogManager.Log("购买信息[buyCharge]" + JsonSerializer.Serialize(info, InfoJson));

        var data = Data;
        data.orderList[key] = data.orderList.GetValueOrDefault(key) + quantity;

        if (row.id == NewPlayerOfferId)
            PellumSDK.Instance.SendAdjustEvent(AdjustEventData.purchase_newplayeroffer);
        if (row.id is NoAdsId or NoAdsBundleId)
            PellumSDK.Instance.SendAdjustEvent(AdjustEventData.purchase_no_ads);
        PellumSDK.Instance.SendAdjustEvent(AdjustEventData.IAP_INCOME);

        // Milliseconds: the payment's own time when it carries a positive one, otherwise the
        // server clock.
        long now = info is { purchaseTime: > 0 } ? info.purchaseTime : TimerUtil.GetServerTimeStamp(false);
        if (row.PayType == 9001)
        {
            var item = new SubscribeItem { id = row.id, buyDay = now, getRewardNum = 0 };
            // LifeTime holds seconds: "604800" ends the subscription 604,800,000 ms after the
            // purchase. Text that does not parse leaves endTime at 0.
            if (long.TryParse(row.LifeTime, NumberStyles.Integer, CultureInfo.InvariantCulture, out long seconds))
                item.endTime = now + seconds * 1000;
            data.subscribeList[key] = item;
        }

        if (row.PayType is 9000 or 9001)
        {
            float price = GetPrice(row);
            data.total_pay_num += 1;
            data.total_pay_amount += price;
            // Counts payments, while orderList counts units: a first payment with quantity 3 gives
            // repeat 1 but an order count of 3.
            int repeat = data.repeat_pay_num.GetValueOrDefault(key) + 1;
            data.repeat_pay_num[key] = repeat;
            GameTrackEvent.OnUserEventAdd(new Dictionary<string, object?>
            {
                ["total_pay_num"] = 1,
                ["total_pay_amount"] = price,
            });
            GameTrackEvent.TrackEvent(GameTrackEventConfig.Purchase, new Dictionary<string, object?>
            {
                ["pack_id"] = row.id,
                ["scene"] = BuyScene,
                ["number"] = data.total_pay_num,
                ["repeat"] = repeat,
                ["BuyNum"] = quantity,
            });
        }

        // Paid for no adverts: a banner on show goes at once.
        if (row.id is NoAdsId or NoAdsBundleId)
            GlobalConfig.IsShowingBanner = false;

        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_SaveAllData);
        PubSubManager.Instance.Publish(GameGlobalEventConfig.Shop_InfoUpDate);
        PubSubManager.Instance.Publish(GameGlobalEventConfig.Shop_BuyCharge, row);
        onReward(row, info);
    }

    /// <summary>
    /// Exceptions are logged here and do not reach the caller of buyCharge, whose record changes
    /// are already made.
    /// </summary>
    public void onReward(Game_ShopCfg row, PayInfo? info)
    {
        try
        {
            int quantity = Quantity(info);
            if (onPayFinish.TryGetValue(row.id, out var callback))
                callback(row);
            // Types and amounts pair up by index, and surplus entries of the longer array are
            // ignored. An amount of 50 bought with quantity 2 credits 100.
            int n = Math.Min(row.RewardType.Length, row.RewardAmount.Length);
            var list = new RewardInfo[n];
            for (int i = 0; i < n; i++)
                list[i] = new RewardInfo { id = row.RewardType[i], count = quantity * row.RewardAmount[i] };
            RewardHelper.OnRewardSaveData(list);
            LogManager.Log("发放奖励[onReward]" + row.id);
            if (row.IsShowPage == 1)
                RewardHelper.AddOnRewardQueue(list, row.id, row.BoxId, string.Empty);
        }
        catch (Exception ex)
        {
            LogManager.LogError("[onReward]" + row.id + " " + ex);
        }
    }

    /// <summary>
    /// ShopType 1 allows one purchase per row, ShopType 2 one per group of ids sharing their
    /// thousands. Rows without either are always buyable.
    /// </summary>
    public bool CheckCanBuy(Game_ShopCfg row)
    {
        ArgumentNullException.ThrowIfNull(row);
        var data = Data;
        if (row.ShopType.Contains(1) && data.orderList.ContainsKey(Key(row.id)))
            return false;
        if (row.ShopType.Contains(2))
        {
            // Integer division forms the group: 3001 and 3002 both give 3, so owning one blocks
            // the other. Rows with a LifeTime are compared with subscriptions, others with orders.
            int group = row.id / 1000;
            IEnumerable<string> ids = string.IsNullOrEmpty(row.LifeTime) ? data.orderList.Keys : data.subscribeList.Keys;
            foreach (var id in ids)
            {
                if (int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out int other) && other / 1000 == group)
                    return false;
            }
        }
        return true;
    }

    /// <summary>Whether the entry is sold at the player's level (its row's <c>UnlockLevel</c>; 0 from the start).</summary>
    public bool IsOnSale(Game_ShopCfg row)
    {
        ArgumentNullException.ThrowIfNull(row);
        return row.UnlockLevel <= DataSaveManager.Instance.GetData<PlayerSaveData>().level;
    }

    /// <summary>
    /// Units bought under this row id, given as text; 0 when there is no order.
    /// </summary>
    public int CheckOrderNum(string id) => Data.orderList.GetValueOrDefault(id);

    /// <summary>
    /// Null until a product list with a matching IAPId has arrived, so callers need a fallback
    /// price.
    /// </summary>
    private ShopPayItem? Product(Game_ShopCfg row)
    {
        foreach (var item in shopPayList)
        {
            if (item != null && item.product == row.IAPId)
                return item;
        }
        return null;
    }

    /// <summary>
    /// Display text: the store's own price string if present, else a dollar sign and the configured
    /// price. An unknown id gives an empty string.
    /// </summary>
    public string GetFromPrice(int id)
    {
        var row = ConfigData.game_shop.GetById(id);
        if (row == null)
            return string.Empty;
        return Product(row)?.formPrice ?? "$" + row.Price.ToString(CultureInfo.InvariantCulture);
    }

    public float GetPrice(Game_ShopCfg row)
    {
        var product = Product(row);
        // The store quotes millionths of a currency unit: 4,990,000 becomes 4.99.
        return product != null ? (float)(product.priceAmountMicros / 1_000_000d) : row.Price;
    }

    /// <summary>
    /// Ownership is inferred from a row no longer being buyable, so it relies on these rows
    /// carrying ShopType 1 or 2. A missing row is skipped.
    /// </summary>
    public bool IsNotAD()
    {
        foreach (int id in new[] { NoAdsId, NoAdsBundleId })
        {
            var row = ConfigData.game_shop.GetById(id, showTip: false);
            if (row != null && !CheckCanBuy(row))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Only payment types 9000 and 9001 raise this total, so item-paid purchases do not count.
    /// </summary>
    public bool HasPurchasedAnyItem() => Data.total_pay_amount > 0;
}
