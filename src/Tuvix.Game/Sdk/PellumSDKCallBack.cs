/*
 * Turns messages from the native SDK into hook calls and bus events on the main thread.
 * `SendMessage` posts to the engine loop, `Deliver` then looks up the live receiver, and
 * `OnMessage` picks the handler by name. A handler typically raises its hook first and then, for
 * adverts and purchases, publishes on `PubSubManager`. The hooks live in the current world's
 * state, so subscriptions belong to that world and not to the receiver object. `Ensure` has to
 * have made a receiver before a message is delivered, or the message is dropped with a warning.
 */
using System.Globalization;
using System.Text.Json;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;

namespace Tuvix.Sdk;

/// <summary>
/// Receives the native SDK's messages on the persistent object "PellumSDKCallBack" and turns them
/// into the hooks below and bus events. A failing handler or a malformed payload is logged, never thrown.
/// </summary>
public sealed class PellumSDKCallBack : Behaviour
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        /// <summary>
        /// Each hook is null until its first subscription and again after the last removal, so it
        /// is checked for null before it is raised.
        /// </summary>
        public Action? OnRewardVideFinish;
        public Action? OnRewardVideoClose;
        public Action? OnRewardVideoShow;
        public Action<string>? OnRewardVideoShowFail;
        public Action? OnInterstitialShow;
        public Action<string>? OnInterstitialShowFail;
        public Action? OnInterstitialClose;
        public Action? OnBannerShow;
        public Action<string>? OnBannerShowFail;
        public Action? OnBannerRemoved;
        public Action<string>? OnPurchaseSuccess;
        public Action<string>? OnPurchaseFail;
        public Action<string>? OnProductsFetched;
        public Action? OnAdjustCallBack;
        public Action<string>? GetProductList;
        public Action<bool>? OnShareCallBack;
    }

    /// <summary>
    /// Looked up anew on each access, so adding, removing and raising act on the world that is
    /// current at that moment. A handler added in one world is not called, and cannot be removed,
    /// through another.
    /// </summary>
    private static State S => WorldState.Current.Get<State>();

    /// <summary>
    /// Only names the new object; the lookups in this class go by component type.
    /// </summary>
    public const string ObjectName = "PellumSDKCallBack";

    /// <summary>
    /// The accessors forward to the world's delegate, so the event itself has no storage and is
    /// raised by reading the field of `S`. The handler name `nameof` writes to the log keeps this
    /// spelling.
    /// </summary>
    public static event Action? OnRewardVideFinish { add => S.OnRewardVideFinish += value; remove => S.OnRewardVideFinish -= value; }
    public static event Action? OnRewardVideoClose { add => S.OnRewardVideoClose += value; remove => S.OnRewardVideoClose -= value; }
    public static event Action? OnRewardVideoShow { add => S.OnRewardVideoShow += value; remove => S.OnRewardVideoShow -= value; }
    public static event Action<string>? OnRewardVideoShowFail { add => S.OnRewardVideoShowFail += value; remove => S.OnRewardVideoShowFail -= value; }
    public static event Action? OnInterstitialShow { add => S.OnInterstitialShow += value; remove => S.OnInterstitialShow -= value; }
    public static event Action<string>? OnInterstitialShowFail { add => S.OnInterstitialShowFail += value; remove => S.OnInterstitialShowFail -= value; }
    public static event Action? OnInterstitialClose { add => S.OnInterstitialClose += value; remove => S.OnInterstitialClose -= value; }
    public static event Action? OnBannerShow { add => S.OnBannerShow += value; remove => S.OnBannerShow -= value; }
    public static event Action<string>? OnBannerShowFail { add => S.OnBannerShowFail += value; remove => S.OnBannerShowFail -= value; }
    public static event Action? OnBannerRemoved { add => S.OnBannerRemoved += value; remove => S.OnBannerRemoved -= value; }
    public static event Action<string>? OnPurchaseSuccess { add => S.OnPurchaseSuccess += value; remove => S.OnPurchaseSuccess -= value; }
    public static event Action<string>? OnPurchaseFail { add => S.OnPurchaseFail += value; remove => S.OnPurchaseFail -= value; }
    public static event Action<string>? OnProductsFetched { add => S.OnProductsFetched += value; remove => S.OnProductsFetched -= value; }
    public static event Action? OnAdjustCallBack { add => S.OnAdjustCallBack += value; remove => S.OnAdjustCallBack -= value; }
    /// <summary>The product list text answered to a shop price request.</summary>
    public static event Action<string>? GetProductList { add => S.GetProductList += value; remove => S.GetProductList -= value; }
    public static event Action<bool>? OnShareCallBack { add => S.OnShareCallBack += value; remove => S.OnShareCallBack -= value; }

    /// <summary>
    /// `PayInfo` has public fields and no properties, which the serializer ignores by default.
    /// Without `IncludeFields`, `productId` would stay empty and a good purchase would be published
    /// as failed. Names match case-sensitively, so the payload must say "productId".
    /// </summary>
    private static readonly JsonSerializerOptions PayJson = new() { IncludeFields = true };

    protected override void Awake()
    {
        LogManager.Log("PellumSDKCallBack created", LogManager.LogLevel.Debug);
        // Only a parentless object is marked to survive a scene change; one placed under a parent
        // is left to share that parent's lifetime.
        if (Transform.Parent == null)
            GameObject.DontDestroyOnLoad(GameObject);
    }

    /// <summary>The live receiver, created on a new object when there is none.</summary>
    public static PellumSDKCallBack Ensure()
    {
        // Calling this again returns the same receiver while it lives. A destroyed one is not
        // reused, since `Deliver` would refuse it.
        var live = GameObject.FindObjectOfType<PellumSDKCallBack>();
        if (live != null && !live.IsDestroyed)
            return live;
        return new GameObject(ObjectName).AddComponent<PellumSDKCallBack>();
    }

    /// <summary>Hands a native message to the receiver at the start of the next frame, on the main thread. Thread-safe.</summary>
    public static void SendMessage(string method, string? payload = null) => EngineLoop.Post(() => Deliver(method, payload));

    /// <summary>
    /// Looks the receiver up when the posted call runs, not when the message was sent, so one
    /// created in between still gets it and one destroyed in between does not.
    /// </summary>
    private static void Deliver(string method, string? payload)
    {
        var receiver = GameObject.FindObjectOfType<PellumSDKCallBack>();
        if (receiver == null || receiver.IsDestroyed)
        {
            LogManager.LogWarning($"PellumSDKCallBack: no receiver for {method}; message dropped.");
            return;
        }
        receiver.OnMessage(method, payload);
    }

    /// <summary>Runs the handler named by <paramref name="method"/>.</summary>
    public void OnMessage(string method, string? payload)
    {
        // Handlers parse and trim the text without null checks, so a missing payload becomes empty
        // text here.
        var text = payload ?? string.Empty;
        try
        {
            // Names must match exactly, including case; a new native message needs its own case or
            // it ends in the warning below.
            switch (method)
            {
                case "onRewardVideoShow": onRewardVideoShow(text); break;
                case "onRewardVideoFinish": onRewardVideoFinish(text); break;
                case "onRewardVideoClose": onRewardVideoClose(text); break;
                case "onRewardVideoShowFail": onRewardVideoShowFail(text); break;
                case "onInterstitialShow": onInterstitialShow(text); break;
                case "onInterstitialShowFail": onInterstitialShowFail(text); break;
                case "onInterstitialClose": onInterstitialClose(text); break;
                case "onBannerShow": onBannerShow(text); break;
                case "onBannerShowFail": onBannerShowFail(text); break;
                case "onBannerRemoved": onBannerRemoved(text); break;
                case "onProductsFetched": onProductsFetched(text); break;
                case "onPurchaseSuccess": onPurchaseSuccess(text); break;
                case "onPurchaseFail": onPurchaseFail(text); break;
                case "onAdjustCallBack": onAdjustCallBack(text); break;
                case "onShareCallBack": onShareCallBack(text); break;
                // Known messages that need no reaction, listed so that they are not reported as
                // unknown.
                case "onCardAdShow":
                case "onCardAdShowFail":
                case "onCardAdRemoved":
                case "onFbCancel":
                case "onFbError":
                case "onFbSuccess":
                case "onReviewTriggerFail":
                    break;
                default:
                    LogManager.LogWarning($"PellumSDKCallBack: unknown message {method}");
                    break;
            }
        }
        catch (Exception ex)
        {
            // Subscriber exceptions are already caught in `Guard`, so this catches failures in the
            // handler's own steps. The steps after the failing one are skipped.
            LogManager.LogError($"PellumSDKCallBack {method} failed: {ex.Message}");
        }
    }

    /// <summary>
    /// Subscribers run before the music is switched off. Finish, close and show-fail each switch it
    /// on again, so a video that reports both finish and close publishes "on" twice.
    /// </summary>
    public void onRewardVideoShow(string msg)
    {
        Raise(S.OnRewardVideoShow, nameof(OnRewardVideoShow));
        ChangeBgm(false);
    }

    public void onRewardVideoFinish(string msg)
    {
        Raise(S.OnRewardVideFinish, nameof(OnRewardVideFinish));
        ChangeBgm(true);
    }

    public void onRewardVideoClose(string msg)
    {
        Raise(S.OnRewardVideoClose, nameof(OnRewardVideoClose));
        ChangeBgm(true);
    }

    public void onRewardVideoShowFail(string msg)
    {
        Raise(S.OnRewardVideoShowFail, msg, nameof(OnRewardVideoShowFail));
        ChangeBgm(true);
    }

    /// <summary>
    /// Besides the hook and the music switch, show and close each publish a bus event of their own,
    /// after the music event; a failed show publishes only the music event.
    /// </summary>
    public void onInterstitialShow(string msg)
    {
        Raise(S.OnInterstitialShow, nameof(OnInterstitialShow));
        ChangeBgm(false);
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventID_ADS_InterstitialShow);
    }

    public void onInterstitialShowFail(string msg)
    {
        Raise(S.OnInterstitialShowFail, msg, nameof(OnInterstitialShowFail));
        ChangeBgm(true);
    }

    public void onInterstitialClose(string msg)
    {
        Raise(S.OnInterstitialClose, nameof(OnInterstitialClose));
        ChangeBgm(true);
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventID_ADS_InterstitialClose);
    }

    /// <summary>
    /// Banner messages leave the music alone and go to the hooks only.
    /// </summary>
    public void onBannerShow(string msg) => Raise(S.OnBannerShow, nameof(OnBannerShow));

    public void onBannerShowFail(string msg) => Raise(S.OnBannerShowFail, msg, nameof(OnBannerShowFail));

    public void onBannerRemoved(string msg) => Raise(S.OnBannerRemoved, nameof(OnBannerRemoved));

    public void onProductsFetched(string msg) => Raise(S.OnProductsFetched, msg, nameof(OnProductsFetched));

    /// <summary>
    /// A <see cref="PayInfo"/> text publishes "Pay_PayFinish" with code 200. A text that is not one
    /// cannot be credited: it is logged and reported as a failure (code 0) so the purchase flow ends.
    /// </summary>
    public void onPurchaseSuccess(string msg)
    {
        LogManager.Log(msg, LogManager.LogLevel.Debug);
        // Subscribers get the raw text before it is parsed, so they are called for an unreadable
        // record too.
        Raise(S.OnPurchaseSuccess, msg, nameof(OnPurchaseSuccess));
        PayInfo? info = null;
        try
        {
            // The JSON text "null" yields null without an exception, while empty text throws; both
            // end in the failure branch below.
            info = JsonSerializer.Deserialize<PayInfo>(msg, PayJson);
        }
        catch (JsonException ex)
        {
            LogManager.LogError($"onPurchaseSuccess: unreadable purchase record ({ex.Message}): {msg}");
        }
        // A record without the field keeps the empty initial value, and an explicit null
        // overwrites it, so both are tested.
        if (info == null || string.IsNullOrEmpty(info.productId))
        {
            if (info != null)
                LogManager.LogError("onPurchaseSuccess: the purchase record has no productId: " + msg);
            else if (msg.Trim() is "" or "null")
                LogManager.LogError("onPurchaseSuccess: empty purchase record");
            PubSubManager.Instance.Publish(GameGlobalEventConfig.Pay_PayFinish, new EventCall(0, msg, null));
            return;
        }
        PubSubManager.Instance.Publish(GameGlobalEventConfig.Pay_PayFinish, new EventCall(200, msg, info));
    }

    /// <summary>
    /// Uses the same bus event as a success; listeners tell them apart by the code, 0 here against
    /// 200, and by the missing `PayInfo`.
    /// </summary>
    public void onPurchaseFail(string msg)
    {
        LogManager.Log(msg, LogManager.LogLevel.Debug);
        Raise(S.OnPurchaseFail, msg, nameof(OnPurchaseFail));
        PubSubManager.Instance.Publish(GameGlobalEventConfig.Pay_PayFinish, new EventCall(0, msg, null));
    }

    /// <summary>
    /// Lets other classes of the assembly raise this hook directly, since no message name in
    /// `OnMessage` leads to it.
    /// </summary>
    internal static void RaiseGetProductList(string text) => Raise(S.GetProductList, text, nameof(GetProductList));

    public void onAdjustCallBack(string msg) => Raise(S.OnAdjustCallBack, nameof(OnAdjustCallBack));

    /// <summary>The payload is the success flag ("true"/"false" or "1"/"0"), optionally followed by "," and an error text.</summary>
    public void onShareCallBack(string msg)
    {
        // An unreadable flag does not stop the call: `success` is then false, so subscribers still
        // get an answer.
        if (!TryParseFlag(msg, out var success))
            LogManager.LogWarning("onShareCallBack: unreadable success flag: " + msg);
        var hook = S.OnShareCallBack;
        if (hook == null)
            return;
        foreach (var d in hook.GetInvocationList())
            Guard(() => ((Action<bool>)d)(success), nameof(OnShareCallBack));
    }

    /// <summary>
    /// Reads the part before the first comma. "true,late" gives true; "0" is no bool text but
    /// parses as the integer 0, giving false with a return of true. "2" or empty text returns
    /// false, with `value` false.
    /// </summary>
    internal static bool TryParseFlag(string payload, out bool value)
    {
        var comma = payload.IndexOf(',');
        var flag = (comma >= 0 ? payload[..comma] : payload).Trim();
        if (bool.TryParse(flag, out value))
            return true;
        if (int.TryParse(flag, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n is 0 or 1)
        {
            value = n == 1;
            return true;
        }
        value = false;
        return false;
    }

    private static void ChangeBgm(bool on) => PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_ChangeBGMState, on);

    // Every subscriber is called even when an earlier one throws.
    private static void Raise(Action? hook, string name)
    {
        if (hook == null)
            return;
        // The invocation list is a fixed snapshot, so a subscriber that adds or removes handlers
        // while it runs affects only the next raise.
        foreach (var d in hook.GetInvocationList())
            Guard((Action)d, name);
    }

    private static void Raise(Action<string>? hook, string arg, string name)
    {
        if (hook == null)
            return;
        foreach (var d in hook.GetInvocationList())
            Guard(() => ((Action<string>)d)(arg), name);
    }

    /// <summary>
    /// Isolates one subscriber: its exception is logged in full, with the stack trace, under the
    /// hook's name, and the caller's loop and later steps go on.
    /// </summary>
    private static void Guard(Action call, string name)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            LogManager.LogError($"PellumSDKCallBack.{name} subscriber failed: {ex}");
        }
    }
}
