using Tuvix.Config;
using Tuvix.Sdk;
using Tuvix.Tests.Engine;
using Tuvix.Tests.Player;

namespace Tuvix.Tests.Sdk;

/// <summary>
/// A <see cref="PlayerScope"/> plus a clean SDK state: no channel, no trackers, no host activity,
/// advert switches off, the game log on, and a temporary data directory. All restored on dispose.
/// </summary>
internal sealed class SdkScope : IDisposable
{
    private readonly bool _skipAd = GlobalConfig.IsSkipAd;
    private readonly bool _closeReward = GlobalConfig.CloseRewardAd;
    private readonly bool _isLog = GlobalConfig.isLog;
    private readonly string _version = GlobalConfig.AppVersion;
    private readonly float _advert = PellumSDK_Desktop.AdvertSeconds;
    private readonly string? _dataDir = GameDataPaths.DataDirectory;
    private readonly PellumSDKChannel _setting = PellumSDK.ChannelSetting;

    public SdkScope(float dt, params string[] events)
    {
        Player = new PlayerScope(dt, events);
        Clean();
        GlobalConfig.isLog = true;
        GameDataPaths.DataDirectory = Dir.Path;
    }

    public SdkScope(params string[] events) : this(0.1f, events)
    {
    }

    public PlayerScope Player { get; }
    public TempDir Dir { get; } = new();
    public Core.LogCapture Log => Player.Log;

    public string AnalyticsPath => Dir.File(AnalyticsFile.FileName);

    public string[] AnalyticsLines => File.Exists(AnalyticsPath) ? File.ReadAllLines(AnalyticsPath) : [];

    /// <summary>Starts a recording channel behind the facade.</summary>
    public RecordingSdk Record()
    {
        var channel = new RecordingSdk();
        PellumSDK.Instance.Init(channel);
        channel.Calls.Clear();
        return channel;
    }

    // The host's world reset dropped the SDK facade, its channel and the trackers.
    private static void Clean()
    {
        PellumSDK_GooglePlay.jo = null;
        PellumSDK_GooglePlay.ActivityLocator = null;
        GlobalConfig.IsSkipAd = false;
        GlobalConfig.CloseRewardAd = false;
        GlobalConfig.OnShowReward = false;
    }

    public void Dispose()
    {
        Clean();
        GlobalConfig.IsSkipAd = _skipAd;
        GlobalConfig.CloseRewardAd = _closeReward;
        GlobalConfig.isLog = _isLog;
        GlobalConfig.AppVersion = _version;
        PellumSDK_Desktop.AdvertSeconds = _advert;
        GameDataPaths.DataDirectory = _dataDir;
        PellumSDK.ChannelSetting = _setting;
        Player.Dispose();
        Dir.Dispose();
    }
}
