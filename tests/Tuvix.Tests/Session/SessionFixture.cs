using System.Numerics;
using Tuvix.Board;
using Tuvix.Composition;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Scene;
using Tuvix.Scene;
using Tuvix.Sdk;
using Tuvix.Session;
using Tuvix.Tests.Engine;
using Tuvix.Traffic;
using Xunit;

namespace Tuvix.Tests.Session;

/// <summary>
/// A headless level scene driven the way the game drives it: level files on disk, the start event on
/// the bus, taps projected through the camera into the pointer input.
/// </summary>
internal sealed class SessionFixture : IDisposable
{
    private readonly TempAssets _assets = new();
    private readonly int _loadedBefore;
    private int _loaded;

    public SessionFixture()
    {
        Host = new HeadlessHost();
        BMSConfig.data = new BMSConfigData();
        Views.Clear();
        LevelViews.Opener = (name, data) => Views.Add((name, data));
        SceneManager.Register(GameStateHelper.LauncherSceneName, () => LevelScene.Build());
        SceneManager.LoadScene(GameStateHelper.LauncherSceneName);
        Host.Step();
        Session = LevelController.Instance;
        Session.Init();
        PubSubManager.Instance.Register(GameGlobalEventConfig.EventId_Game_LevelLoaded, ObjectIds.Of(this), () => _loaded++);
        GameTrackEvent.trackers.Add(Tracker);
        _loadedBefore = 0;
    }

    public HeadlessHost Host { get; }

    /// <summary>Analytics events sent during the test.</summary>
    public RecordingTracker Tracker { get; } = new();

    public LevelController Session { get; }

    public LevelManager Manager => LevelManager.Instance!;

    public LevelData Level => Session.GetLevelData()!;

    public int LoadedEvents => _loaded - _loadedBefore;

    /// <summary>Views the session asked for, in order.</summary>
    public List<(string Name, object? Data)> Views { get; } = new();

    public GameState State => GameManager.Instance!.gameState;

    public BusContro Buses => Manager.BusContro!;

    public SlotsContro Slots => Manager.SlotsContro!;

    public TempOneSlotContro Holding => Manager.TempOneSlotContro!;

    /// <summary>Writes level <paramref name="n"/> as the game ships it.</summary>
    public void AddLevel(int n, LevelData level)
    {
        level.TransformData(true);
        AddLevelBytes(n, LevelBinaryFormat.Write(level));
    }

    public void AddLevelBytes(int n, byte[] bytes) =>
        _assets.Add("Assets/Adr/LevelsCfgs/Bin/LevCfg_" + n + ".bytes", bytes);

    /// <summary>Publishes the start of level <paramref name="n"/> and runs until it is built.</summary>
    public void Start(int n)
    {
        Session.LevelId = n;
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_Game_LevelStart, 0);
        Host.Step();
        WaitLoaded();
        Host.Step();
    }

    /// <summary>Steps frames until the level file has arrived (it is read off the main thread).</summary>
    public void WaitLoaded()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (Session.isLoading && clock.ElapsedMilliseconds < 10_000)
        {
            Host.Step();
            if (Session.isLoading) Thread.Sleep(1);
        }
        Assert.False(Session.isLoading, "the level never finished loading");
    }

    /// <summary>Starts a level and plays past the first seconds in which nothing is decided, with the first bus at its stop.</summary>
    public void StartAndSettle(int n)
    {
        Start(n);
        Assert.True(Host.RunUntil(() => Buses.GetAllRoadCanGoBus().Count > 0 && Buses.GetAllRoadCanGoBus()[0].IsAtBusPoint, 1200), "no bus reached its stop");
    }

    public ManEntity PersonAt(int x, int z) =>
        Level.GetGridPieceByGridPosition(new SerializableVector3Int(x, 0, z)).ManEntity ?? throw new InvalidOperationException($"nobody at {x},{z}");

    /// <summary>Taps a person through the camera (press and release frames).</summary>
    public void Tap(ManEntity man)
    {
        var p = LevelController.TapPoint(man) ?? throw new InvalidOperationException("the person is off screen");
        Host.Pointer.Tap(p);
    }

    public void Tap(int x, int z) => Tap(PersonAt(x, z));

    /// <summary>Taps a screen point that shows no person or slot (the sky above the board).</summary>
    public void TapNothing() => Host.Pointer.Tap(new Vector2(5f, Screen.Height - 5f));

    /// <summary>True when nobody walks and no bus drives to its stop.</summary>
    public bool Settled => Session.IsBoardSettled;

    public int PeopleOnBoard => Level.gridPiecesDic.Values.Count(p => p.ManEntity != null);

    public void Dispose()
    {
        GameTrackEvent.trackers.Remove(Tracker);
        LevelViews.Opener = null;
        Host.Dispose();
        _assets.Dispose();
    }
}
