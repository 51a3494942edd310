using Tuvix.Config;
using Tuvix.Sdk;
using Tuvix.Tests.Engine;
using Tuvix.Tests.Player;

namespace Tuvix.Tests.Sdk;

/// <summary>
/// A <see cref="PlayerScope"/> (a new world: no channel, no trackers, no host activity, advert
/// switches off) with the game log on and a temporary data directory.
/// </summary>
internal sealed class SdkScope : IDisposable
{
    public SdkScope(float dt, params string[] events)
    {
        Player = new PlayerScope(dt, events);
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

    public void Dispose()
    {
        Player.Dispose();
        Dir.Dispose();
    }
}
