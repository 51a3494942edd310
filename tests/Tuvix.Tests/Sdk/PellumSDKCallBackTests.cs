/*
 * Feeds named messages with text payloads to the PellumSDKCallBack receiver and checks what comes
 * out: static C# events, recorded in _hooks, bus events, read back through the scope's player, and
 * log lines. OnMessage handles a message at once, whereas SendMessage holds it until the host's
 * next frame, and bus events can be read only after Deliver. The C# events are static and outlive
 * a test, so the constructor subscribes and Dispose must unsubscribe the same methods.
 */
using Tuvix.Core;
using Tuvix.Engine.Scene;
using Tuvix.Sdk;
using Xunit;

namespace Tuvix.Tests.Sdk;

/// <summary>Native messages turned into hooks and bus events; bad payloads are logged, never thrown.</summary>
public sealed class PellumSDKCallBackTests : IDisposable
{
    private const string Bgm = GameGlobalEventConfig.EventId_ChangeBGMState;
    /// <summary>
    /// Lists the bus ids the tests read back. The constants' values differ slightly from their
    /// names: EventID_ADS_InterstitialShow reads "EventID_AD_InterstitialShow" in the table below.
    /// </summary>
    private readonly SdkScope _scope = new(Bgm, GameGlobalEventConfig.Pay_PayFinish,
        GameGlobalEventConfig.EventID_ADS_InterstitialShow, GameGlobalEventConfig.EventID_ADS_InterstitialClose);
    /// <summary>
    /// Field initialisers run in textual order, so the scope exists before the receiver is created;
    /// keep _scope above this line.
    /// </summary>
    private readonly PellumSDKCallBack _receiver = PellumSDKCallBack.Ensure();
    private readonly List<string> _hooks = new();

    public PellumSDKCallBackTests()
    {
        PellumSDKCallBack.OnRewardVideoShow += RewardShow;
        PellumSDKCallBack.OnRewardVideFinish += RewardFinish;
        PellumSDKCallBack.OnRewardVideoShowFail += RewardFail;
        PellumSDKCallBack.OnShareCallBack += Share;
    }

    /// <summary>
    /// A handler left on a static event would keep this instance alive and go on recording messages
    /// of later tests.
    /// </summary>
    public void Dispose()
    {
        PellumSDKCallBack.OnRewardVideoShow -= RewardShow;
        PellumSDKCallBack.OnRewardVideFinish -= RewardFinish;
        PellumSDKCallBack.OnRewardVideoShowFail -= RewardFail;
        PellumSDKCallBack.OnShareCallBack -= Share;
        _scope.Dispose();
    }

    private void RewardShow() => _hooks.Add("show");
    private void RewardFinish() => _hooks.Add("finish");
    private void RewardFail(string e) => _hooks.Add("fail " + e);
    private void Share(bool ok) => _hooks.Add("share " + ok);

    /// <summary>
    /// Delivers what is queued first, then renders each event as its id, followed by the payload if
    /// there is one.
    /// </summary>
    private List<string> Published()
    {
        _scope.Player.Deliver();
        return _scope.Player.Events.Select(e => e.Payload is null ? e.Id : $"{e.Id} {e.Payload}").ToList();
    }

    /// <summary>
    /// The music goes off (False) when a video or interstitial shows and back on (True) when it
    /// finishes, closes or fails. Interstitials and a closed reward video raise no hook, and the
    /// banner and login messages are accepted with no effect and no warning.
    /// </summary>
    [Theory]
    [InlineData("onRewardVideoShow", "", "show", new[] { "EventId_ChangeBGMState False" })]
    [InlineData("onRewardVideoFinish", "", "finish", new[] { "EventId_ChangeBGMState True" })]
    [InlineData("onRewardVideoClose", "", null, new[] { "EventId_ChangeBGMState True" })]
    [InlineData("onRewardVideoShowFail", "no fill", "fail no fill", new[] { "EventId_ChangeBGMState True" })]
    [InlineData("onInterstitialShow", "", null, new[] { "EventId_ChangeBGMState False", "EventID_AD_InterstitialShow" })]
    [InlineData("onInterstitialShowFail", "x", null, new[] { "EventId_ChangeBGMState True" })]
    [InlineData("onInterstitialClose", "", null, new[] { "EventId_ChangeBGMState True", "EventID_AD_InterstitialClose" })]
    [InlineData("onBannerShow", "", null, new string[0])]
    [InlineData("onFbSuccess", "{}", null, new string[0])]
    public void Messages_raise_their_hook_and_bus_events(string message, string payload, string? hook, string[] events)
    {
        _receiver.OnMessage(message, payload);
        Assert.Equal(hook is null ? [] : [hook], _hooks);
        Assert.Equal(events, Published());
        Assert.Empty(_scope.Log.Errors);
        Assert.Empty(_scope.Log.Warnings);
    }

    [Fact]
    public void A_purchase_record_is_parsed_and_published_with_code_200()
    {
        // The purchase time is too large for an int, so this record also proves that the field is
        // read as a long.
        const string text = "{\"productId\":\"tuvix_coins_1\",\"purchaseTime\":1766480000000,\"quantity\":2}";
        _receiver.OnMessage("onPurchaseSuccess", text);
        _scope.Player.Deliver();
        var call = Assert.IsType<EventCall>(Assert.Single(_scope.Player.PayloadsOf(GameGlobalEventConfig.Pay_PayFinish)));
        Assert.Equal(200, call.code);
        // The raw text travels in msg beside the parsed record in data.
        Assert.Equal(text, call.msg);
        var info = Assert.IsType<PayInfo>(call.data);
        Assert.Equal(("tuvix_coins_1", 1766480000000L, 2), (info.productId, info.purchaseTime, info.quantity));
        Assert.Contains(text, _scope.Log.Infos);
    }

    /// <summary>
    /// Covers empty text, text that is not JSON, the JSON null, a missing product id, an array and
    /// a product id of the wrong type. Each must still publish exactly one finish event, so whoever
    /// waits for the purchase gets an answer.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("{}")]
    [InlineData("[1,2]")]
    [InlineData("{\"productId\":5}")]
    public void A_malformed_purchase_record_is_logged_and_ends_the_purchase_as_failed(string text)
    {
        _receiver.OnMessage("onPurchaseSuccess", text);
        _scope.Player.Deliver();
        var call = Assert.IsType<EventCall>(Assert.Single(_scope.Player.PayloadsOf(GameGlobalEventConfig.Pay_PayFinish)));
        // Code 0 marks failure, and msg keeps the payload exactly as received.
        Assert.Equal((0, text), (call.code, call.msg));
        Assert.Null(call.data);
        Assert.Contains(_scope.Log.Errors, e => e.StartsWith("onPurchaseSuccess", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_purchase_is_published_with_code_0()
    {
        _receiver.OnMessage("onPurchaseFail", "user cancelled");
        _scope.Player.Deliver();
        var call = Assert.IsType<EventCall>(Assert.Single(_scope.Player.PayloadsOf(GameGlobalEventConfig.Pay_PayFinish)));
        Assert.Equal((0, "user cancelled"), (call.code, call.msg));
    }

    /// <summary>
    /// The flag is the text before the first comma, trimmed and compared without regard to case, so
    /// " True , " counts as true. "yes" and the empty text are not recognised: they report false
    /// and log one warning.
    /// </summary>
    [Theory]
    [InlineData("true", true, false)]
    [InlineData("false,network down", false, false)]
    [InlineData("1", true, false)]
    [InlineData(" True , ", true, false)]
    [InlineData("yes", false, true)]
    [InlineData("", false, true)]
    public void The_share_answer_reads_its_flag(string payload, bool expected, bool warned)
    {
        _receiver.OnMessage("onShareCallBack", payload);
        Assert.Equal(["share " + expected], _hooks);
        Assert.Equal(warned, _scope.Log.Warnings.Count == 1);
    }

    [Fact]
    public void A_throwing_subscriber_is_logged_and_the_others_still_run()
    {
        // Plain multicast invocation would stop at this exception. The handlers must be invoked
        // one by one for the subscriber added after it to run.
        Action bad = () => throw new InvalidOperationException("boom");
        PellumSDKCallBack.OnRewardVideoShow += bad;
        PellumSDKCallBack.OnRewardVideoShow += RewardShow;
        try
        {
            _receiver.OnMessage("onRewardVideoShow", null);
        }
        finally
        {
            PellumSDKCallBack.OnRewardVideoShow -= bad;
            // Removes one of the two RewardShow subscriptions; Dispose takes off the other.
            PellumSDKCallBack.OnRewardVideoShow -= RewardShow;
        }
        // One "show" comes from the constructor's subscription ahead of the throwing handler, the
        // other from the one added behind it.
        Assert.Equal(["show", "show"], _hooks);
        Assert.Contains(_scope.Log.Errors, e => e.Contains("OnRewardVideoShow subscriber failed", StringComparison.Ordinal) && e.Contains("boom", StringComparison.Ordinal));
        // The music event is published even though a hook failed.
        Assert.Equal(["EventId_ChangeBGMState False"], Published());
    }

    [Fact]
    public void Sent_messages_arrive_on_the_next_frame_and_unknown_ones_are_reported()
    {
        PellumSDKCallBack.SendMessage("onRewardVideoFinish");
        PellumSDKCallBack.SendMessage("onSomethingNew", "x");
        // Nothing may run inside SendMessage itself; the handler waits for the Step below.
        Assert.Empty(_hooks);
        _scope.Player.Host.Step();
        Assert.Equal(["finish"], _hooks);
        Assert.Contains("PellumSDKCallBack: unknown message onSomethingNew", _scope.Log.Warnings);
    }

    [Fact]
    public void The_receiver_is_one_persistent_object_named_after_it()
    {
        // A second Ensure returns the existing receiver instead of creating another.
        Assert.Same(_receiver, PellumSDKCallBack.Ensure());
        Assert.Equal(PellumSDKCallBack.ObjectName, _receiver.GameObject.Name);
        Assert.True(_receiver.GameObject.IsPersistent);
    }

    [Fact]
    public void Without_a_receiver_a_message_is_dropped_with_a_warning()
    {
        // Destroyed at once, so no receiver is left when the message comes due. Sending does not
        // create a new one.
        GameObject.DestroyImmediate(_receiver.GameObject);
        PellumSDKCallBack.SendMessage("onRewardVideoFinish");
        _scope.Player.Host.Step();
        Assert.Empty(_hooks);
        Assert.Contains(_scope.Log.Warnings, w => w.Contains("no receiver for onRewardVideoFinish", StringComparison.Ordinal));
    }
}
