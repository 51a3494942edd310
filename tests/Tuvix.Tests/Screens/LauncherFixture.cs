using System.Numerics;
using Tuvix.Composition;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Storage;
using Tuvix.Engine.UI;
using Tuvix.Player;
using Tuvix.Sdk;
using Tuvix.Session;
using Tuvix.Tests.Session;
using Tuvix.UI;
using Xunit;

namespace Tuvix.Tests.Screens;

/// <summary>
/// The real game from the launcher scene on an in-memory store that outlives one run, so a test can
/// quit and start the app again. Logging is on for the run.
/// </summary>
internal sealed class LauncherFixture : IDisposable
{
    private readonly IKeyValueStore _saved = KeyValueStore.Current;
    private readonly bool _gm;
    private readonly bool _logging = Tuvix.Engine.Core.Debug.Enabled;
    private readonly bool _console = Tuvix.Engine.Core.Debug.WriteToConsole;

    public MemoryKeyValueStore Store { get; } = new();
    public HeadlessHost? Host { get; private set; }
    public RecordingTracker Tracker { get; private set; } = new();

    public LauncherFixture(bool gm = false)
    {
        KeyValueStore.Current = Store;
        _gm = gm;
        Tuvix.Engine.Core.Debug.WriteToConsole = false;
    }

    /// <summary>Writes the player record before the first start: its level and the tutorial steps already done.</summary>
    public void StorePlayer(int level, params string[] guidesDone)
    {
        Quit();
        // In a world of its own, as an earlier run of the app would have.
        using var _ = new HeadlessHost();
        DataSaveManager.Instance.LoadData();
        var record = DataSaveManager.Instance.GetData<PlayerSaveData>();
        record.level = level;
        foreach (var g in guidesDone) record.guideDic[g] = 1;
        DataSaveManager.Instance.SaveData(DataSaveManager.PlayerSaveData);
    }

    /// <summary>Starts the app (again) and runs its startup to the end.</summary>
    public HeadlessHost Start(Action? directStart = null)
    {
        Quit();
        var host = Host = new HeadlessHost(1f / 30f);
        // What the app's command line asks for, in the new world.
        GameManager.GMRequested = _gm;
        GameManager.LogRequested = true;
        GameManager.DirectStart = directStart;
        Tracker = new RecordingTracker();
        SceneManager.LoadScene(LauncherScene.Register());
        Assert.True(WaitUntil(() => GameManager.Instance is { StartupDone: true }, 15_000), "the startup did not finish");
        GameTrackEvent.trackers.Add(Tracker);
        Assert.True(WaitUntil(() => LoadingManager.Instance?.appEnterPage is not { IsDestroyed: false }), "the loading page did not close");
        host.Step(2);
        return host;
    }

    /// <summary>Ends the running app: the world is reset, the store is kept.</summary>
    public void Quit()
    {
        Host?.Dispose();
        Host = null;
    }

    /// <summary>Steps frames (with short sleeps, for files read off the main thread) until the condition holds.</summary>
    public bool WaitUntil(Func<bool> condition, int milliseconds = 10_000)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && clock.ElapsedMilliseconds < milliseconds)
        {
            Host!.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    public static List<string> Views() =>
        UIManager.Instance.openMap.Values.Where(v => v.GameObject.ActiveSelf).Select(v => v.UiData.ClassName).Order().ToList();

    public static PlayerSaveData Player => DataSaveManager.Instance.GetData<PlayerSaveData>();

    /// <summary>Taps a control where it is drawn on the screen.</summary>
    public void Click(Component control)
    {
        var rt = control.GameObject.GetComponent<RectTransform>()!;
        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetWorldCorners(corners);
        var at = (corners[0] + corners[2]) * 0.5f;
        Host!.Pointer.Tap(at);
        Host.Step();
    }

    public void Dispose()
    {
        Quit();
        Tuvix.Engine.Core.Debug.Enabled = _logging;
        Tuvix.Engine.Core.Debug.WriteToConsole = _console;
        KeyValueStore.Current = _saved;
    }
}
