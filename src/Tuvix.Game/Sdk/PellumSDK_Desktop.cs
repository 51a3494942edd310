using System.Collections;
using System.Globalization;
using System.Text.Json;
using GameConfig;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Routines;
using Tuvix.Engine.Scene;

namespace Tuvix.Sdk;

/// <summary>
/// The channel of a desktop build, standing in for the phone's native SDK: a rewarded advert is a
/// simulated video of <see cref="AdvertSeconds"/> real seconds answered through the receiver's
/// messages (so music pauses and resumes as on the phone); vibration shakes the main camera;
/// analytics calls become JSON lines in the data directory; attribution tokens are logged.
/// The store is simulated: it lists the shop table's store products at their table prices and asks
/// the player to confirm each purchase (<see cref="PurchaseRequested"/>); the answer arrives as the
/// native message would. There is no sharing on the desktop.
/// </summary>
public sealed class PellumSDK_Desktop : IPellumSDK, IDisposable
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public Action<StoreRequest>? PurchaseRequested;
        public Action<string, float>? InterstitialStarted;
        public Action<string, float>? AdvertStarted;
        public Action<string, bool>? AdvertEnded;
        public float AdvertSeconds = MathF.Max(0f, BuildSettings.Current.advertSeconds);
        public float InterstitialGapSeconds = 90f;
    }

    private static State S => WorldState.Current.Get<State>();

    public const string NoStore = "The store is not available in the desktop build.";
    public const string PurchasePending = "A purchase is already waiting for its answer.";
    public const string PurchaseCancelled = "The purchase was cancelled.";

    /// <summary>A purchase waits for the player's answer; without a listener purchases are refused.</summary>
    public static event Action<StoreRequest>? PurchaseRequested { add => S.PurchaseRequested += value; remove => S.PurchaseRequested -= value; }

    /// <summary>Length of a simulated rewarded video, real seconds.</summary>
    public static float AdvertSeconds { get => S.AdvertSeconds; set => S.AdvertSeconds = value; }

    /// <summary>An interstitial starts: (placement, seconds). A view shows it and ends it with <see cref="EndInterstitial"/>.</summary>
    public static event Action<string, float>? InterstitialStarted { add => S.InterstitialStarted += value; remove => S.InterstitialStarted -= value; }

    /// <summary>A simulated video starts: (placement, seconds). An overlay shows it; it may end it early with <see cref="CloseAdvert"/>.</summary>
    public static event Action<string, float>? AdvertStarted { add => S.AdvertStarted += value; remove => S.AdvertStarted -= value; }

    /// <summary>A simulated video is over: (placement, watched to the end).</summary>
    public static event Action<string, bool>? AdvertEnded { add => S.AdvertEnded += value; remove => S.AdvertEnded -= value; }

    private readonly AnalyticsFile analytics;
    private readonly RewardCallbacks reward = new();
    private PellumSDKCallBack? receiver;
    private Coroutine? advert;
    private string advertScene = string.Empty;
    private string? lastSuperProperties;
    private StoreRequest? pendingPurchase;
    private bool heldByViewer;
    private bool viewerDone;
    private bool interstitialShowing;
    private float? lastInterstitial;

    /// <summary>Least real seconds between two simulated interstitials (and from the start to the first).</summary>
    public static float InterstitialGapSeconds { get => S.InterstitialGapSeconds; set => S.InterstitialGapSeconds = value; }

    /// <summary>The countdown of the playing video is over (a held video then waits for <see cref="FinishAdvert"/>).</summary>
    public bool AdvertCountdownOver { get; private set; }

    /// <summary>An interstitial covers the game.</summary>
    public bool IsShowingInterstitial => interstitialShowing;

    public PellumSDK_Desktop(AnalyticsFile? analytics = null) => this.analytics = analytics ?? new AnalyticsFile();

    public string TAG => "PellumSDK_Desktop";

    public bool IsInit { get; set; }

    /// <summary>A simulated video is playing.</summary>
    public bool IsShowingAdvert => advert is { IsDone: false };

    public void Init()
    {
        receiver = PellumSDKCallBack.Ensure();
        reward.Listen(true);
        IsInit = true;
        lastInterstitial = Tuvix.Engine.Timing.Time.RealtimeSinceStartup;
    }

    public void Dispose()
    {
        StopAdvert();
        reward.Listen(false);
    }

    /// <summary>Plays a simulated video; a request while one is playing is refused and leaves the playing one alone.</summary>
    public void ShowReward(string scene, Action? success, Action<string>? fail)
    {
        if (IsShowingAdvert)
        {
            LogManager.LogWarning($"{TAG}: rewarded video {scene} refused, {advertScene} is still playing");
            return;
        }
        reward.Set(success, fail);
        StopAdvert();
        receiver = Receiver();
        advertScene = scene ?? string.Empty;
        heldByViewer = false;
        viewerDone = false;
        AdvertCountdownOver = false;
        LogManager.Log($"{TAG}: rewarded video {advertScene} ({AdvertSeconds:0.#} s)", LogManager.LogLevel.Debug);
        advert = receiver.StartCoroutine(PlayAdvert(advertScene, AdvertSeconds));
    }

    /// <summary>Ends the simulated video before its end: no reward ("onRewardVideoClose").</summary>
    public void CloseAdvert()
    {
        if (!IsShowingAdvert)
            return;
        StopAdvert();
        PellumSDKCallBack.SendMessage("onRewardVideoClose");
        S.AdvertEnded?.Invoke(advertScene, false);
    }

    private IEnumerator PlayAdvert(string scene, float seconds)
    {
        PellumSDKCallBack.SendMessage("onRewardVideoShow");
        S.AdvertStarted?.Invoke(scene, seconds);
        if (seconds > 0f)
            yield return new WaitForSecondsRealtime(seconds);
        AdvertCountdownOver = true;
        while (heldByViewer && !viewerDone)
            yield return null;
        advert = null;
        PellumSDKCallBack.SendMessage("onRewardVideoFinish");
        S.AdvertEnded?.Invoke(scene, true);
    }

    /// <summary>A view shows the playing video: it ends only through <see cref="FinishAdvert"/> or <see cref="CloseAdvert"/>.</summary>
    public void HoldAdvert() => heldByViewer = true;

    /// <summary>The viewer closes the video after its countdown: the reward is answered; before the countdown nothing happens.</summary>
    public bool FinishAdvert()
    {
        if (!IsShowingAdvert || !AdvertCountdownOver)
            return false;
        viewerDone = true;
        return true;
    }

    private void StopAdvert()
    {
        if (advert != null && receiver != null && !receiver.IsDestroyed)
            receiver.StopCoroutine(advert);
        advert = null;
    }

    private PellumSDKCallBack Receiver() => receiver != null && !receiver.IsDestroyed ? receiver : PellumSDKCallBack.Ensure();

    public void ShowInterstitial() => ShowInterstitial(string.Empty);

    /// <summary>A simulated interstitial while a view shows it (music paused meanwhile); refused while any advert is showing.</summary>
    public void ShowInterstitial(string scene)
    {
        var viewers = S.InterstitialStarted;
        if (viewers == null)
        {
            LogManager.Log($"{TAG}: interstitial {scene} (nothing shows it)", LogManager.LogLevel.Debug);
            return;
        }
        if (interstitialShowing || IsShowingAdvert)
        {
            LogManager.LogWarning($"{TAG}: interstitial {scene} refused, an advert is showing");
            return;
        }
        // The network decides how often: here at most one per InterstitialGapSeconds.
        float now = Tuvix.Engine.Timing.Time.RealtimeSinceStartup;
        if (lastInterstitial is { } last && now - last < InterstitialGapSeconds)
        {
            LogManager.Log($"{TAG}: interstitial {scene} not filled (one was shown {now - last:0} s ago)", LogManager.LogLevel.Debug);
            return;
        }
        lastInterstitial = now;
        interstitialShowing = true;
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_ChangeBGMState, false);
        viewers(scene ?? string.Empty, AdvertSeconds);
    }

    /// <summary>The interstitial was closed: music goes on.</summary>
    public void EndInterstitial()
    {
        if (!interstitialShowing)
            return;
        interstitialShowing = false;
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_ChangeBGMState, true);
    }

    public void Purchase(string str) => AskStore("[Purchase]", str, subscribe: false);

    public void toPay(object data) => AskStore("[toPay]", data, subscribe: false);

    public void toSubscribe(object data) => AskStore("[toSubscribe]", data, subscribe: true);

    /// <summary>The store's products: the shop table's store entries at their table prices.</summary>
    public static PurchaseInfo[] StoreProducts() =>
        ConfigData.game_shop.GetAllNoSort()
            .Where(r => r.PayType is 9000 or 9001 && !string.IsNullOrEmpty(r.IAPId))
            .Select(r => new PurchaseInfo
            {
                product = r.IAPId,
                formattedPrice = "$" + r.Price.ToString("0.00", CultureInfo.InvariantCulture),
                priceAmountMicros = (long)Math.Round(r.Price * 1_000_000d),
            })
            .ToArray();

    private void AskStore(string operation, object? data, bool subscribe)
    {
        string productId = data?.ToString() ?? string.Empty;
        LogManager.Log(operation + productId, LogManager.LogLevel.Debug);
        if (pendingPurchase != null)
        {
            PellumSDKCallBack.SendMessage("onPurchaseFail", PurchasePending);
            return;
        }
        var product = StoreProducts().FirstOrDefault(p => p.product == productId);
        var listeners = S.PurchaseRequested;
        if (listeners == null || product == null)
        {
            PellumSDKCallBack.SendMessage("onPurchaseFail", product == null ? NoStore + " " + productId : NoStore);
            return;
        }
        var request = new StoreRequest(productId, subscribe, product.formattedPrice, Answered);
        pendingPurchase = request;
        listeners(request);
    }

    private void Answered(StoreRequest request, bool bought)
    {
        if (ReferenceEquals(pendingPurchase, request))
            pendingPurchase = null;
        if (!bought)
        {
            PellumSDKCallBack.SendMessage("onPurchaseFail", PurchaseCancelled);
            return;
        }
        var info = new PayInfo { productId = request.ProductId, purchaseTime = TimerUtil.GetServerTimeStamp(false), quantity = 1 };
        PellumSDKCallBack.SendMessage("onPurchaseSuccess", JsonSerializer.Serialize(info, Json));
    }

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public void RequestShopPayList()
    {
        LogManager.Log("[RequestShopPayList]查询 ", LogManager.LogLevel.Debug);
        PellumSDK_GooglePlay.PublishShopPayList(JsonSerializer.Serialize(StoreProducts(), Json));
    }

    public void Share(Action? success, Action? fail)
    {
        LogManager.Log($"{TAG}: nothing to share with on the desktop", LogManager.LogLevel.Debug);
        fail?.Invoke();
    }

    public void Vibrate(int time) => CameraShake.Ensure().Shake(time);

    /// <summary>A pattern: wait <paramref name="time1"/>, vibrate <paramref name="time2"/>; the shake plays the vibrating part once.</summary>
    public void Vibrate(int time1, int time2, int loop) => CameraShake.Ensure().Shake(time2);

    public void VibrateCancel() => CameraShake.Ensure().Stop();

    public void LowVibrate(int repeat) => CameraShake.Ensure().Shake(40 * Math.Max(1, repeat), 0.5f);

    public void TrackEvent1(string str) => analytics.Write("trackEvent1", str, null, null);

    public void TrackEvent2(string str1, string str2) => analytics.Write("trackEvent2", str1, null, str2);

    public void NewTrackEvent(string str1, string str2, string level) => analytics.Write("NewTrackEvent", str1, level, str2);

    /// <summary>Written only when they changed: they are refreshed after every event.</summary>
    public void SetSuperProperties(string str)
    {
        if (str == lastSuperProperties)
            return;
        lastSuperProperties = str;
        analytics.Write("setSuperProperties", null, null, str);
    }

    public void UserEventAdd(string str) => analytics.Write("userEventAdd", null, null, str);
    public void UserEventUnSet(string str) => analytics.Write("userEventUnset", null, null, str);
    public void UserEventSetOnce(string str) => analytics.Write("userEventSetOnce", null, null, str);
    public void UserEventSet(string str) => analytics.Write("userEventSet", null, null, str);

    public void SendAdjustEvent(string token) => LogManager.Log("SendAdjustEvent上报" + token, LogManager.LogLevel.Debug);

    /// <summary>The desktop build's version is the application's own, already in <see cref="GlobalConfig.AppVersion"/>.</summary>
    public void GetVersion() => LogManager.Log($"{TAG}: version {GlobalConfig.AppVersion}", LogManager.LogLevel.Debug);

    public void showAudioIconAd() => NotOffered(nameof(showAudioIconAd));
    public void showAudioBannerAd() => NotOffered(nameof(showAudioBannerAd));
    public void showRewardedAudioIconAd() => NotOffered(nameof(showRewardedAudioIconAd));
    public void showRewardedAudioBannerAd() => NotOffered(nameof(showRewardedAudioBannerAd));
    public void ShowBanner() => NotOffered(nameof(ShowBanner));
    public void HideBanner() => NotOffered(nameof(HideBanner));
    public void GetProductList() => NotOffered(nameof(GetProductList));
    public void RequestReview() => NotOffered(nameof(RequestReview));
    public void ShowTestAD() => NotOffered(nameof(ShowTestAD));
    public void ShowUserAgreement() => NotOffered(nameof(ShowUserAgreement));
    public void ShowPrivacy() => NotOffered(nameof(ShowPrivacy));

    private void NotOffered(string operation) => LogManager.Log($"{TAG}: {operation} is not offered on the desktop", LogManager.LogLevel.Debug);
}
