/*
 * Checks what the facade adds before and after a channel: the vibration setting, the advert
 * switches, the reward flag and the completion report. A RecordingSdk behind the facade shows what
 * gets through, and a RecordingTracker shows what is reported. The recorder never answers a reward
 * request by itself, so a test plays the advert's end by invoking Success or Fail. The last tests
 * choose a channel from text or from the static setting, which SdkScope puts back.
 */
using Tuvix.Config;
using Tuvix.Sdk;
using Xunit;

namespace Tuvix.Tests.Sdk;

/// <summary>The facade's own rules in front of a recording channel.</summary>
public sealed class PellumSDKTests : IDisposable
{
    private readonly SdkScope _scope = new();
    private readonly RecordingSdk _channel;
    private readonly RecordingTracker _tracker = new();
    private int _benefits;
    private readonly List<string> _fails = new();

    public PellumSDKTests()
    {
        // Record empties the call list after Init, so the tests can compare complete lists without
        // an "Init()" entry.
        _channel = _scope.Record();
        // The tracker list is static; the scope, built earlier as a field, starts from an empty
        // one, so this has to come after it.
        GameTrackEvent.trackers.Add(_tracker);
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Each row holds the recorded text, the call and the bare operation name for RecordingSdk.Of.
    /// Both Vibrate overloads share one name.
    /// </summary>
    public static TheoryData<string, Action<PellumSDK>, string> VibrationCalls => new()
    {
        { "Vibrate(80)", s => s.Vibrate(80), "Vibrate" },
        { "Vibrate(10, 20, -1)", s => s.Vibrate(10, 20, -1), "Vibrate" },
        { "VibrateCancel()", s => s.VibrateCancel(), "VibrateCancel" },
        { "LowVibrate(2)", s => s.LowVibrate(2), "LowVibrate" },
    };

    [Theory]
    [MemberData(nameof(VibrationCalls))]
    public void Vibration_reaches_the_channel_only_while_the_setting_is_on(string expected, Action<PellumSDK> call, string op)
    {
        _scope.Player.Player.openVibrate = false;
        call(PellumSDK.Instance);
        Assert.Empty(_channel.Of(op));

        // Switching the setting on and calling again must leave exactly one entry, which also
        // shows that the blocked call was not kept for later.
        _scope.Player.Player.openVibrate = true;
        call(PellumSDK.Instance);
        Assert.Equal([expected], _channel.Of(op));
    }

    [Fact]
    public void A_watched_video_grants_the_benefit_then_clears_the_flag_then_reports_the_completion()
    {
        var flagSeenByBenefit = false;
        // Copies the flag while the benefit runs, because its value after the callback can't show
        // which step came first.
        PellumSDK.Instance.ShowReward("Ad_prop_2", () => { _benefits++; flagSeenByBenefit = GlobalConfig.OnShowReward; });
        Assert.Equal(["ShowReward(Ad_prop_2)"], _channel.Calls);
        Assert.True(GlobalConfig.OnShowReward);
        // The request alone grants nothing; the benefit waits for the channel's answer.
        Assert.Equal(0, _benefits);

        // Plays the part of the channel reporting a finished video, which sets off the benefit,
        // the flag and the report.
        _channel.Success!();
        Assert.Equal(1, _benefits);
        Assert.True(flagSeenByBenefit);
        Assert.False(GlobalConfig.OnShowReward);
        var completed = Assert.Single(_tracker.Received, r => r.Name == "AD_RV_completed");
        // The scene passed to ShowReward comes back as the button id of the completion event.
        Assert.Equal("Ad_prop_2", completed.Properties!["button_id"]);
        var added = Assert.Single(_tracker.Received, r => r.Op == "UserEventAdd");
        // One video adds 1 to the user's total, sent as an increment through UserEventAdd.
        Assert.Equal(1, added.Properties!["total_ad_num"]);
    }

    [Fact]
    public void A_failed_video_grants_nothing_and_clears_the_flag()
    {
        PellumSDK.Instance.ShowReward("Ad_revive", () => _benefits++, _fails.Add);
        // The channel's message must reach the caller's fail callback unchanged, and the flag must
        // drop here just as it does on success.
        _channel.Fail!("no fill");
        Assert.Equal(0, _benefits);
        Assert.Equal(["no fill"], _fails);
        Assert.False(GlobalConfig.OnShowReward);
        Assert.DoesNotContain(_tracker.Received, r => r.Name == "AD_RV_completed");
    }

    [Theory]
    [InlineData(true, false)]  // debug skip: the flag is never raised
    [InlineData(false, true)]  // rewarded videos switched off
    public void Skipped_or_switched_off_videos_succeed_at_once_without_a_report(bool skip, bool closed)
    {
        GlobalConfig.IsSkipAd = skip;
        GlobalConfig.CloseRewardAd = closed;
        PellumSDK.Instance.ShowReward("AD_slot", () => _benefits++);
        // The benefit has already run when ShowReward returns. The channel isn't asked, and no
        // completion is reported since no video was watched.
        Assert.Equal(1, _benefits);
        Assert.False(GlobalConfig.OnShowReward);
        Assert.Empty(_channel.Of("ShowReward"));
        Assert.DoesNotContain(_tracker.Received, r => r.Name == "AD_RV_completed");
    }

    [Fact]
    public void Interstitials_are_not_requested_while_adverts_are_skipped()
    {
        GlobalConfig.IsSkipAd = true;
        PellumSDK.Instance.ShowInterstitial("SCENE_INTER_LEVEL_WIN");
        Assert.Empty(_channel.Calls);
        // The switch is read on each request, so clearing it takes effect at once, and the skipped
        // request is not sent afterwards.
        GlobalConfig.IsSkipAd = false;
        PellumSDK.Instance.ShowInterstitial("SCENE_INTER_LEVEL_WIN");
        Assert.Equal(["ShowInterstitial(SCENE_INTER_LEVEL_WIN)"], _channel.Calls);
    }

    [Fact]
    public void An_attribution_event_is_logged_then_forwarded()
    {
        PellumSDK.Instance.SendAdjustEvent("ktn9h1");
        // The token follows the log text directly, without a space.
        Assert.Contains("上报Adjustktn9h1", _scope.Log.Infos);
        Assert.Equal(["SendAdjustEvent(ktn9h1)"], _channel.Calls);
    }

    [Fact]
    public void Calls_before_Init_are_skipped_with_a_warning()
    {
        // The constructor has already started a channel, so this brings back the state before
        // Init.
        PellumSDK.Instance.sdk = null;
        PellumSDK.Instance.TrackEvent1("X");
        PellumSDK.Instance.ShowReward("Ad_revive", () => _benefits++);
        // A skipped reward request must neither grant the benefit nor raise the flag, which no
        // answer would lower again.
        Assert.Equal(0, _benefits);
        Assert.False(GlobalConfig.OnShowReward);
        Assert.Contains(_scope.Log.Warnings, w => w.Contains("TrackEvent1 before Init", StringComparison.Ordinal));
    }

    /// <summary>
    /// Letter case doesn't matter, as "googleplay" shows. Unknown names and null fall back to
    /// Desktop with a logged error. So does "1", although .NET's enum parsing accepts numbers.
    /// </summary>
    [Theory]
    [InlineData("Desktop", PellumSDKChannel.Desktop, false)]
    [InlineData("googleplay", PellumSDKChannel.GooglePlay, false)]
    [InlineData("Default", PellumSDKChannel.Default, false)]
    [InlineData("Steam", PellumSDKChannel.Desktop, true)]
    [InlineData("1", PellumSDKChannel.Desktop, true)]
    [InlineData(null, PellumSDKChannel.Desktop, true)]
    public void The_channel_setting_is_read_by_name(string? text, PellumSDKChannel expected, bool error)
    {
        Assert.Equal(expected, PellumSDK.ParseChannel(text));
        Assert.Equal(error, _scope.Log.Errors.Any(e => e.Contains("Unknown SDK channel", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(PellumSDKChannel.Default, typeof(PellumSDK_Default))]
    [InlineData(PellumSDKChannel.GooglePlay, typeof(PellumSDK_GooglePlay))]
    [InlineData(PellumSDKChannel.Desktop, typeof(PellumSDK_Desktop))]
    public void Init_makes_and_starts_the_channel_of_the_setting_and_holds_the_player_record(PellumSDKChannel setting, Type type)
    {
        PellumSDK.ChannelSetting = setting;
        // Init without an argument builds the channel from ChannelSetting and takes the place of
        // the recorder started in the constructor.
        PellumSDK.Instance.Init();
        Assert.IsType(type, PellumSDK.Instance.sdk);
        Assert.True(PellumSDK.Instance.sdk!.IsInit);
        // Must be the same object, not an equal copy, so that the facade sees later changes to
        // settings such as openVibrate.
        Assert.Same(_scope.Player.Player, PellumSDK.Instance.playerSaveData);
    }

    [Fact]
    public void The_shipped_build_settings_choose_the_desktop_channel_and_tests_the_immediate_one()
    {
        Assert.Equal(PellumSDKChannel.Desktop, PellumSDK.ParseChannel(BuildSettings.Load().sdkChannel));
        // TestChannel sets this value when the test assembly loads, and SdkScope restores it after
        // tests that change it.
        Assert.Equal(PellumSDKChannel.Default, PellumSDK.ChannelSetting);
    }
}
