/*
 * Links the event bus to the store SDK: a published shop row starts a subscription or a payment,
 * and the store's answer arrives as a later event, matched back to a row by product id. No pending
 * purchase is remembered in between, so the answer alone decides which row reaches ShopController.
 * init has to run before either event is handled here.
 */
using System.Globalization;
using GameConfig;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Sdk;

namespace Tuvix.Player;

/// <summary>Starts store purchases and turns the store's answers into completed purchases.</summary>
public sealed class PayController : Singleton<PayController>
{
    public void init()
    {
        LogManager.Log("[PayController][init]");
        int id = ObjectIds.Of(this);
        // Dropping this id's registrations first keeps a repeated init from handling one answer
        // twice.
        PubSubManager.Instance.unRegister(id);
        PubSubManager.Instance.Register(GameGlobalEventConfig.Pay_ToPay, id, p =>
        {
            if (p is Game_ShopCfg row)
                toPay(row);
        });
        PubSubManager.Instance.Register(GameGlobalEventConfig.Pay_PayFinish, id, p =>
        {
            if (p is EventCall call)
                onPayFinish(call);
        });
    }

    public void toPay(Game_ShopCfg row)
    {
        ArgumentNullException.ThrowIfNull(row);
        LogManager.Log(string.Format(CultureInfo.InvariantCulture, "[PayType]{0}", row.PayType));
        // Any other PayType is only logged; no purchase starts and the caller gets no signal.
        if (row.PayType == 9001)
            PellumSDK.Instance.toSubscribe(row.IAPId);
        else if (row.PayType == 9000)
            PellumSDK.Instance.toPay(row.IAPId);
    }

    public void onPayFinish(EventCall data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.code != 200)
        {
            LogManager.LogWarning("购买失败：" + data.msg);
            return;
        }
        if (data.data is not PayInfo info)
        {
            LogManager.LogError("查询商品失败" + data.msg);
            return;
        }
        LogManager.LogWarning("购买成功：" + info.productId + "  数量: " + info.quantity);
        // The first row with this IAPId wins, so ids shared between rows resolve to the earliest
        // one.
        var row = ConfigData.game_shop.GetAllNoSort().FirstOrDefault(r => r.IAPId == info.productId);
        if (row == null)
        {
            LogManager.LogError("查询商品失败" + info.productId);
            return;
        }
        ShopController.Instance.buyCharge(row, info);
    }
}
