/*
 * Passes SDK calls by method name to a native host activity and turns its replies into game
 * callbacks and events. Init looks the activity up and hooks the receiver's notices; while jo is
 * null, Skipped drops each native call. Most calls go one way through Static: a reward or share
 * result comes back later as a PellumSDKCallBack event and reaches the callbacks stored when the
 * request was made. Only the product list and the version are read back directly as return values.
 * The activity, its locator and the skip log belong to the world and are shared between instances,
 * while pending callbacks belong to one instance.
 */
using System.Text.Json;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;

namespace Tuvix.Sdk;

/// <summary>
/// Forwards every operation to a static method of the host activity. Without a host activity
/// (a desktop run) each call is skipped and logged once per method, so rewarded adverts never answer.
/// </summary>
public sealed class PellumSDK_GooglePlay : IPellumSDK, IDisposable
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public Func<string, INativeActivity?>? ActivityLocator;
        public INativeActivity? jo;
        public HashSet<string> SkipLogged = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// Looked up on each access and not cached, so the static properties follow the current world
    /// after it is replaced.
    /// </summary>
    private static State S => WorldState.Current.Get<State>();

    /// <summary>The engine's player class through which a phone build finds its activity.</summary>
    public static readonly string PlayerClassName = "com.tuvix.player.GamePlayerActivity";

    /// <summary>Finds the host activity by <see cref="PlayerClassName"/>; set by a phone platform layer. None on the desktop.</summary>
    public static Func<string, INativeActivity?>? ActivityLocator { get => S.ActivityLocator; set => S.ActivityLocator = value; }

    /// <summary>The host activity, or null when there is none.</summary>
    public static INativeActivity? jo { get => S.jo; set => S.jo = value; }

    private static HashSet<string> SkipLogged => S.SkipLogged;

    /// <summary>
    /// PurchaseInfo holds its data in public fields, which the serializer ignores by default;
    /// without this option each product would keep its initial empty values.
    /// </summary>
    private static readonly JsonSerializerOptions ListJson = new() { IncludeFields = true };

    private readonly RewardCallbacks reward = new();

    /// <summary>
    /// Reads and writes the pending callback itself. RewardCallbacks clears both callbacks before
    /// it invokes one, so a value set here serves a single answer.
    /// </summary>
    public Action? onRewardFinish
    {
        get => reward.Finish;
        set => reward.Finish = value;
    }

    public Action<string>? onRewarFail
    {
        get => reward.Fail;
        set => reward.Fail = value;
    }

    /// <summary>
    /// Replaced by each Share and kept after an answer, unlike the reward pair, which is cleared.
    /// </summary>
    public Action<bool>? onShareCallBack;
    private bool subscribed;

    public string TAG => "PellumSDK_GooglePlay";

    public bool IsInit { get; set; }

    public void Init()
    {
        // Lets each skipped method be logged once more after a repeated Init.
        SkipLogged.Clear();
        PellumSDKCallBack.Ensure();
        // Overwrites an activity assigned earlier; with no locator jo becomes null, and native
        // calls are skipped until it is set.
        jo = ActivityLocator?.Invoke(PlayerClassName);
        if (jo == null)
            LogManager.Log($"{TAG}: no host activity ({PlayerClassName}); native calls are skipped", LogManager.LogLevel.Debug);
        reward.Listen(true);
        // Listen ignores repeats by itself, but a plain event subscription does not: a second Init
        // without this flag would deliver each share answer twice.
        if (!subscribed)
        {
            PellumSDKCallBack.OnShareCallBack += ShareAnswer;
            subscribed = true;
        }
        IsInit = true;
    }

    /// <summary>Unhooks the receiver's callbacks (when another channel replaces this one).</summary>
    public void Dispose()
    {
        // The receiver's events are static, so a replaced channel that stayed hooked would be kept
        // alive and go on answering.
        reward.Listen(false);
        if (!subscribed)
            return;
        PellumSDKCallBack.OnShareCallBack -= ShareAnswer;
        subscribed = false;
    }

    private void ShareAnswer(bool success) => onShareCallBack?.Invoke(success);

    public void ShowReward(string scene, Action? success, Action<string>? fail)
    {
        // Stored before the native call, so an answer raised while that call is still running
        // finds the callbacks of its own request.
        reward.Set(success, fail);
        Static("showReward", scene);
    }

    /// <summary>The form without a scene.</summary>
    public void ShowReward(Action? success, Action<string>? fail)
    {
        reward.Set(success, fail);
        Static("showReward");
    }

    public void showAudioIconAd() => Static("showAudioIconAd");
    public void showAudioBannerAd() => Static("showAudioBannerAd");
    public void showRewardedAudioIconAd() => Static("showRewardedAudioIconAd");
    public void showRewardedAudioBannerAd() => Static("showRewardedAudioBannerAd");
    public void ShowInterstitial() => Static("showInterstitial");
    public void ShowInterstitial(string scene) => Static("showInterstitial", scene);
    public void ShowBanner() => Static("showBanner");
    public void HideBanner() => Static("hideBanner");
    public void Purchase(string str) => Static("purchase", str);

    /// <summary>
    /// Reaches the same native method as Purchase, after turning the argument into product id text.
    /// </summary>
    public void toPay(object data)
    {
        LogManager.Log(string.Format("[toPay]{0}", data), LogManager.LogLevel.Debug);
        Static("purchase", ProductId(data));
    }

    public void toSubscribe(object data)
    {
        LogManager.Log(string.Format("[toSubscribe]{0}", data), LogManager.LogLevel.Debug);
        Static("subscribe", ProductId(data));
    }

    public void GetProductList() => Static("getProductList");

    public void RequestShopPayList()
    {
        LogManager.Log("[RequestShopPayList]查询 ", LogManager.LogLevel.Debug);
        // Checked first because jo is dereferenced below. When the activity is absent or throws,
        // nothing is published at all, which differs from an empty list.
        if (Skipped("getProductList"))
            return;
        string? text;
        try
        {
            text = jo!.CallStaticString("getProductList");
        }
        catch (Exception ex)
        {
            LogManager.LogError($"{TAG}: getProductList failed: {ex.Message}");
            return;
        }
        PublishShopPayList(text);
    }

    /// <summary>Parses a JSON array of <see cref="PurchaseInfo"/> and publishes "Pay_ShopPayList"; unreadable text publishes an empty list.</summary>
    internal static void PublishShopPayList(string? text)
    {
        PurchaseInfo[] infos;
        try
        {
            // Null text is read as an empty array, a JSON null gives no products, and OfType drops
            // null entries: [{"product":"a"},null] yields one item.
            infos = JsonSerializer.Deserialize<PurchaseInfo?[]>(text ?? "[]", ListJson)?.OfType<PurchaseInfo>().ToArray() ?? [];
        }
        catch (JsonException ex)
        {
            LogManager.LogError($"[RequestShopPayList] unreadable product list ({ex.Message}): {text}");
            infos = [];
        }
        LogManager.Log(string.Format("[RequestShopPayList]：{0} ", text), LogManager.LogLevel.Debug);
        // Listeners of the raw text run before the parsed list is published, and they receive the
        // text even when it could not be parsed.
        PellumSDKCallBack.RaiseGetProductList(text ?? "[]");
        var items = new ShopPayItem[infos.Length];
        for (var i = 0; i < infos.Length; i++)
        {
            var info = infos[i];
            // The field initializers do not rule out null, since an explicit null in the JSON
            // overwrites them; shop labels therefore get empty text.
            items[i] = new ShopPayItem
            {
                product = info.product ?? string.Empty,
                formPrice = info.formattedPrice ?? string.Empty,
                priceAmountMicros = info.priceAmountMicros,
            };
            LogManager.Log("[ShopItem]：" + items[i].product + "  " + items[i].formPrice + " ", LogManager.LogLevel.Debug);
        }
        PubSubManager.Instance.Publish(GameGlobalEventConfig.Pay_ShopPayList, items);
    }

    public void Share(Action? success, Action? fail)
    {
        // Assigned before the native call, like the reward callbacks, so ShareAnswer already finds
        // the new pair.
        onShareCallBack = ok =>
        {
            if (ok)
                success?.Invoke();
            else
                fail?.Invoke();
        };
        Static("shareMessage");
    }

    /// <summary>
    /// Needs its own guard and catch because it calls an instance method of the activity, while
    /// Static reaches only static ones.
    /// </summary>
    public void RequestReview()
    {
        if (Skipped("requestReview"))
            return;
        try
        {
            jo!.Call("requestReview");
        }
        catch (Exception ex)
        {
            LogManager.LogError($"{TAG}: requestReview failed: {ex.Message}");
        }
    }

    public void Vibrate(int time) => Static("vibrate", time);
    public void Vibrate(int time1, int time2, int loop) => Static("vibrate", time1, time2, loop);
    public void VibrateCancel() => Static("vibrateCancel");

    // The host activity offers no low vibration, test advert, agreement or privacy page.
    public void LowVibrate(int repeat)
    {
    }

    public void TrackEvent1(string str) => Static("trackEvent1", str);
    public void TrackEvent2(string str1, string str2) => Static("trackEvent2", str1, str2);
    public void SetSuperProperties(string str) => Static("setSuperProperties", str);
    public void UserEventAdd(string str) => Static("userEventAdd", str);
    public void UserEventUnSet(string str) => Static("userEventUnset", str);
    public void UserEventSetOnce(string str) => Static("userEventSetOnce", str);
    public void UserEventSet(string str) => Static("userEventSet", str);
    public void SendAdjustEvent(string token) => Static("trackAdjustEvent", token);

    public void ShowTestAD()
    {
    }

    public void GetVersion()
    {
        if (Skipped("getVersion"))
            return;
        string? version;
        try
        {
            version = jo!.CallStaticString("getVersion");
        }
        catch (Exception ex)
        {
            LogManager.LogError($"{TAG}: getVersion failed: {ex.Message}");
            return;
        }
        // A null or empty reply leaves the present AppVersion in place.
        if (!string.IsNullOrEmpty(version))
            GlobalConfig.AppVersion = version;
    }

    public void ShowUserAgreement()
    {
    }

    public void ShowPrivacy()
    {
    }

    public void NewTrackEvent(string str1, string str2, string level) => Static("NewTrackEvent", str1, str2, level);

    /// <summary>
    /// A string passes unchanged, a number such as 1001 becomes "1001" in any culture, and null
    /// becomes empty text.
    /// </summary>
    private static string ProductId(object data) => data as string ?? Convert.ToString(data, System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty;

    /// <summary>
    /// Exceptions from the activity are logged and end here, so a caller cannot tell a sent call
    /// from a skipped or failed one.
    /// </summary>
    private void Static(string method, params object[] args)
    {
        if (Skipped(method))
            return;
        try
        {
            jo!.CallStatic(method, args);
        }
        catch (Exception ex)
        {
            LogManager.LogError($"{TAG}: {method} failed: {ex.Message}");
        }
    }

    private bool Skipped(string method)
    {
        if (jo != null)
            return false;
        // Add returns false for a name already in the set. Names are native ones, so Purchase
        // followed by toPay logs "purchase" once.
        if (SkipLogged.Add(method))
            LogManager.Log($"{TAG}: no host activity, {method} skipped (logged once per method)", LogManager.LogLevel.Debug);
        return true;
    }
}
