/*
 * Checks that PellumSDK_Default calls the success callbacks before the request returns, so no
 * frames are stepped here, and that its analytics calls leave no lines in the scope's analytics
 * output.
 */
using Tuvix.Config;
using Tuvix.Sdk;
using Xunit;

namespace Tuvix.Tests.Sdk;

/// <summary>The channel of tests and tools: it answers at once and does nothing else.</summary>
public sealed class PellumSDKDefaultTests : IDisposable
{
    private readonly SdkScope _scope = new();
    private readonly PellumSDK_Default _channel = new();
    private readonly List<string> _answers = new();

    public PellumSDKDefaultTests() => PellumSDK.Instance.Init(_channel);

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Rewarded_videos_and_sharing_succeed_at_once()
    {
        Assert.True(_channel.IsInit);
        PellumSDK.Instance.ShowReward("Ad_prop_3", () => _answers.Add("reward"), e => _answers.Add("fail"));
        // The form without a scene is called on the channel itself, and a null failure callback is
        // accepted.
        _channel.ShowReward(() => _answers.Add("plain"), null);
        PellumSDK.Instance.Share(() => _answers.Add("shared"), () => _answers.Add("not shared"));
        Assert.Equal(["reward", "plain", "shared"], _answers);
        // The flag must be down again once the reward has been answered.
        Assert.False(GlobalConfig.OnShowReward);
    }

    [Fact]
    public void Attribution_events_are_logged_and_nothing_is_written()
    {
        PellumSDK.Instance.SendAdjustEvent("28j8uj");
        PellumSDK.Instance.TrackEvent2("Level_win", "{}");
        Assert.Contains("SendAdjustEvent上报28j8uj", _scope.Log.Infos);
        Assert.Empty(_scope.AnalyticsLines);
    }
}
