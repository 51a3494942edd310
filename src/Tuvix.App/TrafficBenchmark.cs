using System.Globalization;
using System.Numerics;
using Tuvix.Authoring;
using Tuvix.Board;
using Tuvix.Composition;
using Tuvix.Core;
using Tuvix.Engine.Assets;
using Tuvix.Engine.Core;
using Tuvix.Engine.Raylib;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;
using Tuvix.Scene;
using Tuvix.Session;
using Tuvix.Traffic;

namespace Tuvix.App;

/// <summary>
/// The window benchmark: the full 18 x 24 sample level on three lanes, built and driven through the
/// game's own code until the front bus of each lane waits at its stop, every waiting slot is
/// unlocked and holds a group, the holding slot holds one more and 16 people walk across the board
/// (turning round when they arrive). Then it measures <see cref="Frames"/> uncapped frames, runs
/// <see cref="CappedSeconds"/> at the frame-rate cap measuring the processor time, and quits.
/// </summary>
public sealed class TrafficBenchmark : Behaviour
{
    public const string SceneName = "TrafficBenchmark";
    private const int SetupFrameLimit = 20000;
    private static readonly Vector3 WalkA = new(-10.5f, 0f, -13.5f);
    private static readonly Vector3 WalkB = new(10.5f, 0f, 13.2f);

    public RaylibHost? Host;

    public int Frames = 600;

    /// <summary>Seconds the board then runs at the frame-rate cap, its processor time measured.</summary>
    public double CappedSeconds = 10;

    private readonly List<ManEntity> _walkers = new();
    private Transform? _a, _b;
    private bool _measuring;
    private int _measured;
    private bool _capped;
    private CpuClock _cpu;

    /// <summary>Processor seconds per second of the whole process while the board ran at the cap (0 before).</summary>
    public static double CappedCores { get; private set; }

    /// <summary>Wall seconds the capped run lasted.</summary>
    public static double CappedRunSeconds { get; private set; }

    /// <summary>What went wrong while setting up (the run then quits without a figure).</summary>
    public static string? Error { get; private set; }

    /// <summary>The measured state: walkers on their way, slots filled and buses at their stops.</summary>
    public static string? SceneSummary { get; private set; }

    public static string Register(AppOptions options, RaylibHost host)
    {
        Error = null;
        SceneSummary = null;
        CappedCores = 0;
        CappedRunSeconds = 0;
        SceneManager.Register(SceneName, () =>
        {
            LevelScene.Build();
            var bench = new GameObject("TrafficBenchmark").AddComponent<TrafficBenchmark>();
            bench.Host = host;
            bench.Frames = options.Frames ?? 600;
        });
        return SceneName;
    }

    protected override void Start() => StartCoroutine(SetUp());

    private System.Collections.IEnumerator SetUp()
    {
        var level = Open();
        if (level == null) yield break;
        var manager = LevelManager.Instance!;
        var buses = manager.BusContro!;
        int waited = 0;
        while (!Enumerable.Range(1, 3).All(n => buses.RunningList(n).Count > 0 && buses.RunningList(n)[0].IsAtBusPoint && buses.RunningList(n)[0].IsCanGoBus))
        {
            if (++waited > SetupFrameLimit) { Fail("the front buses did not reach their stops"); yield break; }
            yield return null;
        }

        // Out of play from here, as in the headless frame benchmark: the session would otherwise board
        // the holding slot's people or, with them waiting, open the revive page.
        if (GameManager.Instance is { } game) game.gameState = GameState.PlayPause;
        var slots = manager.SlotsContro!;
        foreach (var slot in slots.oneSlotContros) slot.IsLock = false;
        var used = new HashSet<ColorType>();
        foreach (var bus in buses.GetAllRoadCanGoBus()) used.Add(bus.carData.ColorType);
        // Each slot takes a group of a colour no waiting bus wants, so nobody boards and the slots stay full.
        foreach (var slot in slots.oneSlotContros)
        {
            var people = ReleaseUnit(level, c => !used.Contains(c));
            if (people == null) { Fail("no group of a colour no bus wants is left for a slot"); yield break; }
            used.Add(people[0].ManData.ColorType);
            foreach (var man in people) slot.AddMan(man);
        }
        // The holding slot's group must not match any bus on the lanes, or it boards the next one.
        foreach (var bus in Enumerable.Range(1, 3).SelectMany(buses.RunningList)) used.Add(bus.carData.ColorType);
        var held = ReleaseUnit(level, c => !used.Contains(c)) ?? ReleaseUnit(level, _ => true);
        if (held == null) { Fail("no group is left for the holding slot"); yield break; }
        foreach (var man in held) manager.TempOneSlotContro!.AddMan(man);
        waited = 0;
        while (!slots.oneSlotContros.All(s => s.GetOnPointsManCount() == 4 && !s.IsWalkingIn()))
        {
            if (++waited > SetupFrameLimit) { Fail("the slot people did not arrive"); yield break; }
            yield return null;
        }

        _a = new GameObject("WalkA").Transform;
        _a.Position = WalkA;
        _b = new GameObject("WalkB").Transform;
        _b.Position = WalkB;
        for (int i = 0; i < 4; i++)
        {
            var people = ReleaseUnit(level, _ => true);
            if (people == null) { Fail("the board has too few groups for 16 walkers"); yield break; }
            foreach (var man in people)
            {
                man.SetTarget(i % 2 == 0 ? _a : _b);
                _walkers.Add(man);
            }
        }
        for (int i = 0; i < 30; i++) yield return null;
        SceneSummary = string.Create(CultureInfo.InvariantCulture,
            $"{level.WidthSize} x {level.HeightSize}, {(int)level.roadCount} lanes, {slots.oneSlotContros.Count} slots with {slots.oneSlotContros.Sum(s => s.GetOnPointsManCount())} people, {manager.TempOneSlotContro!.ManCount} in the holding slot, {_walkers.Count(w => !w.IsreachedEndOfPath)} walking, {manager._manEntities.Count} people in the scene");
        Debug.Log($"Benchmark scene ready: {SceneSummary}.");
        _measuring = true;
        Host?.RestartMeasurement();
    }

    protected override void Update()
    {
        if (!_measuring) return;
        // Walkers that arrived turn round, so 16 people are always on their way.
        foreach (var man in _walkers)
        {
            if (!man.IsreachedEndOfPath) continue;
            man.SetTarget(Vector3.DistanceSquared(man.Transform.Position, WalkA) < 4f ? _b : _a);
        }
        if (_capped)
        {
            if (_cpu.Seconds < CappedSeconds) return;
            CappedRunSeconds = _cpu.Seconds;
            CappedCores = _cpu.Cores;
            Host?.RequestQuit();
            return;
        }
        if (++_measured < Frames) return;
        // The uncapped figures are taken; then the same board at the cap, as a player's machine runs it.
        Host?.FreezeMeasurement();
        Time.TargetFrameRate = RaylibHost.CapFrameRate;
        _capped = true;
        _cpu = CpuClock.Start();
        if (CappedSeconds <= 0) Host?.RequestQuit();
    }

    private LevelData? Open()
    {
        var asset = new TextAsset("LevCfg_Sample", LevelBinaryFormat.Write(SampleLevel.Create()));
        try
        {
            LevelController.Instance.LoadLevel(asset);
        }
        catch (LevelBuildException ex)
        {
            Fail(ex.Message);
            return null;
        }
        var level = LevelController.Instance.GetLevelData();
        if (level == null)
        {
            Fail("the sample level is empty");
            return null;
        }
        LevelManager.Instance!.Init();
        if (GameManager.Instance is { } root) root.gameState = GameState.Play;
        return level;
    }

    /// <summary>Takes the people of the first whole 2x2 group whose colour passes <paramref name="colour"/> off the board.</summary>
    private static List<ManEntity>? ReleaseUnit(LevelData level, Func<ColorType, bool> colour)
    {
        foreach (var unit in level.ColorRegions2X2)
        {
            if (unit.GridPieces.Count != 4 || !colour(unit.Color) || unit.GridPieces.Any(p => p.ManEntity == null || p.GridData.PlaceMentData != null)) continue;
            var people = unit.GridPieces.Select(p => p.Piece.ReleaseMan()!).ToList();
            level.ReleaseRigions(new List<ColorRegionUnit2X2> { unit });
            return people;
        }
        return null;
    }

    private void Fail(string message)
    {
        Error = message;
        Debug.LogError($"Benchmark: {message}");
        Host?.RequestQuit();
    }
}
