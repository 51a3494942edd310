using Tuvix.Composition;
using Tuvix.Config;
using Tuvix.Engine.Core;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Storage;
using Tuvix.Sdk;

namespace Tuvix.Levels;

/// <summary>Plays a replay headless: the whole game (startup, screens, level) in a world of its own, on the recorded frames.</summary>
public static class ReplayRun
{
    /// <summary>Frames the startup may take before the level is built.</summary>
    public const int MaxStartFrames = 20_000;

    /// <summary>
    /// Plays <paramref name="playback"/> to its end; <paramref name="extend"/> adds to the launcher
    /// scene what the app adds to it. The host settings it changes are restored afterwards.
    /// </summary>
    public static ReplayPlayback Play(ReplayPlayback playback, Action? extend = null)
    {
        var store = KeyValueStore.Current;
        var clock = Clock.Source;
        var remote = BMSConfig.data;
        var r = playback.Recording;
        using var host = new HeadlessHost(1f / 60f, r.ScreenWidth, r.ScreenHeight);
        try
        {
            GameDataPaths.DataDirectory = null;
            playback.Prepare();
            LauncherScene.Extend = extend;
            SceneManager.LoadScene(LauncherScene.Register());
            int idle = 0;
            while (!playback.Done)
            {
                host.Dt = playback.Frame(1f / 60f);
                host.Step();
                if (playback.FramesPlayed == 0 && ++idle > MaxStartFrames)
                    throw new ReplayException($"the game did not get through its startup in {MaxStartFrames} frames");
                // The startup reads its tables off the main thread: give them a moment on a busy machine.
                if (playback.FramesPlayed == 0) Thread.Sleep(0);
            }
            return playback;
        }
        finally
        {
            KeyValueStore.Current = store;
            Clock.Source = clock;
            BMSConfig.data = remote;
        }
    }
}
