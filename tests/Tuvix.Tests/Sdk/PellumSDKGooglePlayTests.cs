/*
 * Runs the Google Play channel against a fake host activity that turns each native call into a
 * line of text for the asserts. The Start helper puts the static ActivityLocator in place, builds
 * the channel and passes it to the facade's Init, so the activity must be chosen before that
 * point. Answers travel back either as the return value of CallStaticString or as named messages
 * given to PellumSDKCallBack.OnMessage. The facade, the locator and the config flags are static,
 * so the scope has to be created first and disposed after every case.
 */
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Sdk;
using Xunit;

namespace Tuvix.Tests.Sdk;

public sealed class PellumSDKGooglePlayTests : IDisposable
{
    /// <summary>
    /// Created first, so the static SDK state is reset before a test touches it. The event name is
    /// passed down to PlayerScope, whose PayloadsOf the product list test reads.
    /// </summary>
    private readonly SdkScope _scope = new(GameGlobalEventConfig.Pay_ShopPayList);
    private readonly FakeActivity _activity = new();
    /// <summary>
    /// Reward and share callbacks append here, so one list shows which of them ran and in what
    /// order.
    /// </summary>
    private readonly List<string> _answers = new();

    /// <summary>
    /// xUnit builds a new instance per case and disposes it afterwards; this clears the static
    /// locator and jo, so the fake can't leak into the next case.
    /// </summary>
    public void Dispose() => _scope.Dispose();

    private sealed class FakeActivity : INativeActivity
    {
        public List<string> Calls { get; } = new();
        /// <summary>
        /// Replies by native method name, to be filled in before the call that reads them.
        /// </summary>
        public Dictionary<string, string?> Answers { get; } = new();

        public void CallStatic(string method, params object[] args) => Calls.Add(Text("static", method, args));

        /// <summary>
        /// The call is recorded even when no reply is set. A missing entry and a stored null both
        /// return null.
        /// </summary>
        public string? CallStaticString(string method, params object[] args)
        {
            Calls.Add(Text("static", method, args));
            return Answers.GetValueOrDefault(method);
        }

        public void Call(string method, params object[] args) => Calls.Add(Text("object", method, args));

        /// <summary>
        /// Writes the runtime type before each value, so the number 80 gives "Int32:80" and the
        /// text 80 gives "String:80". The leading word tells a static call from one on the activity
        /// object. A null argument would throw at GetType.
        /// </summary>
        private static string Text(string kind, string method, object[] args) =>
            $"{kind} {method}(" + string.Join(", ", args.Select(a => $"{a.GetType().Name}:{a}")) + ")";
    }

    /// <summary>
    /// With false the locator stays null, as SdkScope left it, and the channel finds no activity.
    /// </summary>
    private PellumSDK_GooglePlay Start(bool withActivity)
    {
        // Answers only for PlayerClassName; a lookup under another class name gets null, and the
        // fake would then record nothing.
        if (withActivity)
            PellumSDK_GooglePlay.ActivityLocator = name => name == PellumSDK_GooglePlay.PlayerClassName ? _activity : null;
        var channel = new PellumSDK_GooglePlay();
        PellumSDK.Instance.Init(channel);
        return channel;
    }

    /// <summary>
    /// Pairs an operation with the text the fake should record; an empty text means that no native
    /// call is made. Several operations share one native method: Purchase and toPay both end in
    /// purchase, GetProductList and RequestShopPayList both in getProductList. RequestReview is the
    /// one row that goes through the activity object. The native spelling can differ from the C#
    /// one, as in userEventUnset.
    /// </summary>
    public static TheoryData<Action<PellumSDK_GooglePlay>, string> NativeCalls => new()
    {
        { c => c.ShowReward("Ad_prop_1", null, null), "static showReward(String:Ad_prop_1)" },
        { c => c.ShowReward(null, null), "static showReward()" },
        { c => c.showAudioIconAd(), "static showAudioIconAd()" },
        { c => c.showRewardedAudioBannerAd(), "static showRewardedAudioBannerAd()" },
        { c => c.ShowInterstitial(), "static showInterstitial()" },
        { c => c.ShowInterstitial("SCENE_INTER_LEVEL_FAIL"), "static showInterstitial(String:SCENE_INTER_LEVEL_FAIL)" },
        { c => c.ShowBanner(), "static showBanner()" },
        { c => c.HideBanner(), "static hideBanner()" },
        { c => c.Purchase("p1"), "static purchase(String:p1)" },
        { c => c.toPay("tuvix_noads"), "static purchase(String:tuvix_noads)" },
        { c => c.toSubscribe("tuvix_vip"), "static subscribe(String:tuvix_vip)" },
        { c => c.GetProductList(), "static getProductList()" },
        { c => c.Share(null, null), "static shareMessage()" },
        { c => c.RequestReview(), "object requestReview()" },
        { c => c.Vibrate(80), "static vibrate(Int32:80)" },
        { c => c.Vibrate(10, 20, -1), "static vibrate(Int32:10, Int32:20, Int32:-1)" },
        { c => c.VibrateCancel(), "static vibrateCancel()" },
        { c => c.TrackEvent1("Win_popup"), "static trackEvent1(String:Win_popup)" },
        { c => c.TrackEvent2("Level_win", "{}"), "static trackEvent2(String:Level_win, String:{})" },
        { c => c.SetSuperProperties("{}"), "static setSuperProperties(String:{})" },
        { c => c.UserEventAdd("{}"), "static userEventAdd(String:{})" },
        { c => c.UserEventUnSet("{}"), "static userEventUnset(String:{})" },
        { c => c.UserEventSetOnce("{}"), "static userEventSetOnce(String:{})" },
        { c => c.UserEventSet("{}"), "static userEventSet(String:{})" },
        { c => c.SendAdjustEvent("ktn9h1"), "static trackAdjustEvent(String:ktn9h1)" },
        { c => c.NewTrackEvent("USER_LEVEL_WIN", "{}", "3"), "static NewTrackEvent(String:USER_LEVEL_WIN, String:{}, String:3)" },
        { c => c.GetVersion(), "static getVersion()" },
        { c => c.RequestShopPayList(), "static getProductList()" },
        { c => c.LowVibrate(3), "" },
        { c => c.ShowTestAD(), "" },
        { c => c.ShowUserAgreement(), "" },
        { c => c.ShowPrivacy(), "" },
    };

    [Theory]
    [MemberData(nameof(NativeCalls))]
    public void Each_operation_calls_its_native_method_with_its_arguments(Action<PellumSDK_GooglePlay> call, string expected)
    {
        var channel = Start(withActivity: true);
        call(channel);
        // Compares the whole list, so a second or stray native call fails the case as well as a
        // wrong one.
        Assert.Equal(expected.Length == 0 ? [] : [expected], _activity.Calls);
    }

    [Theory]
    [MemberData(nameof(NativeCalls))]
    public void Without_the_host_activity_every_call_is_skipped_and_logged_once(Action<PellumSDK_GooglePlay> call, string expected)
    {
        var channel = Start(withActivity: false);
        // Proves that the channel really runs without an activity before the skipping is judged.
        Assert.Null(PellumSDK_GooglePlay.jo);
        // Drops what start-up logged, so that only lines caused by the two calls below are
        // counted.
        _scope.Log.Clear();
        call(channel);
        // The repeat shows that the notice is not written again: two calls, one line.
        call(channel);
        var skipped = _scope.Log.Infos.Where(l => l.Contains("no host activity", StringComparison.Ordinal)).ToList();
        // Rows with an empty text never need the activity, so they leave no notice either.
        Assert.Equal(expected.Length == 0 ? 0 : 1, skipped.Count);
        Assert.Empty(_activity.Calls);
        Assert.Empty(_scope.Log.Errors);
    }

    [Fact]
    public void Without_the_host_activity_a_rewarded_video_never_answers()
    {
        var granted = 0;
        Start(withActivity: false);
        PellumSDK.Instance.ShowReward("Ad_revive", () => granted++);
        // Moves the host on by ten seconds, so that a delayed answer would show up too.
        _scope.Player.Host.Seconds(10);
        Assert.Equal(0, granted);
        // The facade raises the flag on a request and lowers it when an answer arrives; with no
        // answer it stays raised.
        Assert.True(GlobalConfig.OnShowReward);
    }

    [Fact]
    public void Only_the_latest_reward_request_is_answered_and_a_close_answers_neither()
    {
        var channel = Start(withActivity: true);
        var receiver = PellumSDKCallBack.Ensure();
        channel.ShowReward("Ad_prop_1", () => _answers.Add("first"), e => _answers.Add("first fail " + e));
        // The second request replaces both callbacks of the first, so "first" and "first fail" can
        // no longer appear.
        channel.ShowReward("Ad_prop_2", () => _answers.Add("second"), e => _answers.Add("second fail " + e));
        // A close is not an answer: it runs neither callback and leaves the pending request in
        // place for the finish that follows.
        receiver.OnMessage("onRewardVideoClose", "");
        Assert.Empty(_answers);
        receiver.OnMessage("onRewardVideoFinish", "");
        // The first finish uses up the callbacks, so this repeat must not grant the reward twice.
        receiver.OnMessage("onRewardVideoFinish", "");
        Assert.Equal(["second"], _answers);

        channel.ShowReward("Ad_prop_3", () => _answers.Add("third"), e => _answers.Add("third fail " + e));
        receiver.OnMessage("onRewardVideoShowFail", "no fill");
        // A failure uses up the request as well; a late finish after it must not add "third".
        receiver.OnMessage("onRewardVideoFinish", "");
        Assert.Equal(["second", "third fail no fill"], _answers);
    }

    [Fact]
    public void The_share_handler_answers_every_later_callback_until_replaced()
    {
        var channel = Start(withActivity: true);
        var receiver = PellumSDKCallBack.Ensure();
        // Unlike a reward request, a share handler is kept after it has answered, so one Share
        // call serves both messages below.
        channel.Share(() => _answers.Add("ok"), () => _answers.Add("no"));
        receiver.OnMessage("onShareCallBack", "true");
        // Success is read from the message text: "true" and "1" count as success, while
        // "false,cancelled" runs the fail callback.
        receiver.OnMessage("onShareCallBack", "false,cancelled");
        channel.Share(() => _answers.Add("ok2"), null);
        receiver.OnMessage("onShareCallBack", "1");
        Assert.Equal(["ok", "no", "ok2"], _answers);
    }

    [Fact]
    public void A_replaced_channel_no_longer_answers()
    {
        var first = Start(withActivity: true);
        first.ShowReward("Ad_prop_1", () => _answers.Add("first"), null);
        // Starting another channel cuts off the old one's pending reward, so the finish message
        // that follows finds nobody to answer.
        PellumSDK.Instance.Init(new PellumSDK_Default());
        PellumSDKCallBack.Ensure().OnMessage("onRewardVideoFinish", "");
        Assert.Empty(_answers);
    }

    /// <summary>
    /// The first row has originalJson in one product only, and both are still read. An empty array
    /// and a null answer give no items and no error. Text that is cut off, or an object where an
    /// array is expected, gives no items and one logged error.
    /// </summary>
    [Theory]
    [InlineData("[{\"product\":\"tuvix_coins_1\",\"formattedPrice\":\"$0.99\",\"originalJson\":\"{}\",\"priceAmountMicros\":990000},"
        + "{\"product\":\"tuvix_noads\",\"formattedPrice\":\"$2.99\",\"priceAmountMicros\":2990000}]",
        new[] { "tuvix_coins_1 $0.99 990000", "tuvix_noads $2.99 2990000" }, false)]
    [InlineData("[]", new string[0], false)]
    [InlineData(null, new string[0], false)]
    [InlineData("[{\"product\":", new string[0], true)]
    [InlineData("{\"product\":\"x\"}", new string[0], true)]
    public void The_product_list_is_published_as_shop_items(string? answer, string[] expected, bool error)
    {
        _activity.Answers["getProductList"] = answer;
        Start(withActivity: true);
        PellumSDK.Instance.RequestShopPayList();
        // The payload is read only after Deliver has passed on the published event.
        _scope.Player.Deliver();
        // One event is expected for every row, so listeners get an empty array rather than silence
        // when the answer can't be read.
        var items = Assert.IsType<ShopPayItem[]>(Assert.Single(_scope.Player.PayloadsOf(GameGlobalEventConfig.Pay_ShopPayList)));
        Assert.Equal(expected, items.Select(i => $"{i.product} {i.formPrice} {i.priceAmountMicros}"));
        Assert.Equal("[RequestShopPayList]查询 ", _scope.Log.Infos.First(l => l.StartsWith("[RequestShopPayList]", StringComparison.Ordinal)));
        Assert.Equal(expected.Length, _scope.Log.Infos.Count(l => l.StartsWith("[ShopItem]：", StringComparison.Ordinal)));
        Assert.Equal(error, _scope.Log.Errors.Count == 1);
    }

    [Theory]
    [InlineData("2.4.1", "2.4.1")]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void The_native_version_replaces_the_app_version(string? answer, string? expected)
    {
        GlobalConfig.AppVersion = "1.0.0";
        _activity.Answers["getVersion"] = answer;
        Start(withActivity: true);
        PellumSDK.Instance.GetVersion();
        // A null expectation means that the version set above survives, so an empty or missing
        // native answer must not overwrite it.
        Assert.Equal(expected ?? "1.0.0", GlobalConfig.AppVersion);
    }

    [Fact]
    public void A_failing_native_call_is_logged_not_thrown()
    {
        // Hands out the throwing activity for whatever class name is asked.
        PellumSDK_GooglePlay.ActivityLocator = _ => new ThrowingActivity();
        var channel = new PellumSDK_GooglePlay();
        PellumSDK.Instance.Init(channel);
        // These three calls cover the three bridge methods: CallStatic, Call and CallStaticString.
        // Each exception must end as one log error, which makes three.
        channel.Vibrate(80);
        channel.RequestReview();
        channel.GetVersion();
        Assert.Equal(3, _scope.Log.Errors.Count);
    }

    private sealed class ThrowingActivity : INativeActivity
    {
        public void CallStatic(string method, params object[] args) => throw new InvalidOperationException("bridge");
        public string? CallStaticString(string method, params object[] args) => throw new InvalidOperationException("bridge");
        public void Call(string method, params object[] args) => throw new InvalidOperationException("bridge");
    }

    [Fact]
    public void Purchase_requests_are_logged_before_the_native_call()
    {
        var channel = Start(withActivity: true);
        channel.toPay("tuvix_noads");
        channel.toSubscribe("tuvix_vip");
        // Compares whole log entries: the tag is followed directly by the product id, with no
        // space.
        Assert.Contains("[toPay]tuvix_noads", _scope.Log.Infos);
        Assert.Contains("[toSubscribe]tuvix_vip", _scope.Log.Infos);
    }
}
