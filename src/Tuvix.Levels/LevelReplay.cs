using System.Diagnostics;
using System.Numerics;
using Tuvix.Board;
using Tuvix.Composition;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Assets;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Picking;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Storage;
using Tuvix.Engine.Timing;
using Tuvix.Player;
using Tuvix.Scene;
using Tuvix.Session;
using Tuvix.Traffic;

namespace Tuvix.Levels;

/// <summary>
/// Proves a level winnable with the real game: the level scene runs headless with a large fixed frame
/// time, the level is started through <see cref="LevelController"/>, and a plan found by
/// <see cref="PlaySolver"/> is played as taps of the scripted pointer projected through the camera,
/// until the win view opens. Before each tap the slots and lanes are read back from the game; when
/// they differ from what the plan expected, the rest is searched again from there. After each tap the
/// game's board must match the search's board cell for cell.
/// </summary>
internal sealed class LevelReplay
{
    public const float DefaultDt = 0.1f;

    /// <summary>Longest game time a level may take.</summary>
    public const float MaxSeconds = 1200f;

    /// <summary>Longest game time to wait for the lanes to be ready or a person to be tappable.</summary>
    public const float MaxWaitSeconds = 60f;

    private readonly HeadlessHost _host;
    private readonly LevelController _session;
    private readonly PlayBoard _board;
    private readonly PlaySolver _solver;
    private readonly List<string> _views;
    private readonly List<(int X, int Z)> _taps = new();
    private readonly int _lanes;
    private readonly RaycastHit[] _hits = new RaycastHit[10];

    private LevelReplay(HeadlessHost host, LevelController session, PlayBoard board, List<string> views)
    {
        _host = host;
        _session = session;
        _board = board;
        _views = views;
        _solver = new PlaySolver(board);
        _lanes = board.Level.roadCount switch
        {
            RoadCount.一条路 => 1,
            RoadCount.三条路 => 3,
            _ => 0,
        };
    }

    /// <summary>Plays one level file (binary or JSON form) to its win, or says why it could not.</summary>
    public static VerifyResult Play(string file, float dt = DefaultDt) => PlaySession(file, dt, replay => (replay.Run(), false));

    /// <summary>
    /// Plays one level file with the plain player model of the given seed until the game declares the
    /// level won or offers the revive (lost); <see cref="VerifyResult.Lost"/> tells a loss from a fault.
    /// </summary>
    public static VerifyResult PlayModel(string file, int seed, float dt = DefaultDt)
    {
        var model = new PlayerModel(seed);
        return PlaySession(file, dt, replay => replay.RunModel(model));
    }

    /// <summary>
    /// Plays a date's daily level (its binary form) to its win through the pointer as the game opens it
    /// from home, on the given player record (which the win goes into).
    /// </summary>
    public static VerifyResult PlayDaily(DateOnly date, byte[] bytes, PlayerSaveData record, float dt = DefaultDt) =>
        PlaySession("daily-" + DailyChallenge.DateText(date), dt, replay => (replay.Run(), false), () => bytes,
            (session, level) => { session.playerSaveData = record; session.StartDaily(date, level, LevelDesign.DailyLabel(date)); });

    private static VerifyResult PlaySession(string file, float dt, Func<LevelReplay, (string? Reason, bool Lost)> run) =>
        PlaySession(file, dt, run, () => ReadAsBinary(file), (session, bytes) =>
        {
            // A win advances the level number and counts the day's pass: on a record of its own.
            session.playerSaveData = new PlayerSaveData();
            session.StartLevel(new TextAsset(Path.GetFileNameWithoutExtension(file), bytes));
        });

    private static VerifyResult PlaySession(string file, float dt, Func<LevelReplay, (string? Reason, bool Lost)> run, Func<byte[]> read, Action<LevelController, byte[]> start)
    {
        var clock = Stopwatch.StartNew();
        byte[] bytes;
        LevelData model;
        try
        {
            bytes = read();
            model = LevelFileReader.LoadBinary(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or LevelDataException or ToolException)
        {
            return new VerifyResult(file, false, [], 0, clock.ElapsedMilliseconds, ex.Message);
        }

        var opener = LevelViews.Opener;
        var store = KeyValueStore.Current;
        var remote = BMSConfig.data;
        var views = new List<string>();
        using var host = new HeadlessHost(dt);
        try
        {
            // Only the saucer (never used here) runs in fixed steps: one per frame is enough.
            Time.FixedDeltaTime = Math.Max(dt, Time.DefaultFixedDeltaTime);
            KeyValueStore.Current = new MemoryKeyValueStore();
            BMSConfig.data = new BMSConfigData();
            LevelViews.Opener = (name, _) => views.Add(name);
            SceneManager.Register(GameStateHelper.LauncherSceneName, () => LevelScene.Build());
            SceneManager.LoadScene(GameStateHelper.LauncherSceneName);
            host.Step();
            // The rules need no animation clips.
            MonoCinfig.Instance!.AnimateMen = false;
            var session = LevelController.Instance;
            session.Init();
            start(session, bytes);
            if (session.LastLoadError != null || session.GetLevelData() == null)
                return new VerifyResult(file, false, [], host.Frames * dt, clock.ElapsedMilliseconds, session.LastLoadError ?? "the level was not built");

            using var board = PlayBoard.Open(model);
            var replay = new LevelReplay(host, session, board, views);
            var (reason, lost) = run(replay);
            double seconds = Math.Round(host.Frames * (double)dt, 2);
            long wall = clock.ElapsedMilliseconds;
            // Deliver what the end of the level queued on the message bus inside this run's world.
            host.Step(2);
            return new VerifyResult(file, reason == null, replay._taps, seconds, wall, reason, lost);
        }
        catch (Exception ex) when (ex is LevelDataException or ToolException)
        {
            return new VerifyResult(file, false, [], Math.Round(host.Frames * (double)dt, 2), clock.ElapsedMilliseconds, ex.Message);
        }
        finally
        {
            // The host's reset drops the session and the game's other services with the world.
            BMSConfig.data = remote;
            LevelViews.Opener = opener;
            KeyValueStore.Current = store;
        }
    }

    private static byte[] ReadAsBinary(string file)
    {
        string extension = Path.GetExtension(file).ToLowerInvariant();
        byte[] bytes = LevelFiles.ReadBounded(file);
        if (extension is not (".bytes" or ".json"))
            throw new ToolException("not a level file (expected .bytes or .json)");
        if (extension == ".bytes")
            return bytes;
        var level = LevelFileReader.LoadJson(bytes);
        level.TransformData(true);
        return LevelBinaryFormat.Write(level);
    }

    private LevelManager Manager => LevelManager.Instance!;

    private LevelData Game => _session.GetLevelData()!;

    private bool Won => _views.Contains(LevelViews.UISettlementPage);

    private bool OfferedRevive => _views.Contains(LevelViews.UIRevivePage);

    private float Seconds => _host.Frames * _host.Dt;

    private string? Run()
    {
        var plan = new List<PlayMove>();
        var planStates = new List<PlayTraffic>();
        // The slots and lanes the plan expects before its next tap.
        PlayTraffic? before = null;
        while (!Won)
        {
            if (OfferedRevive)
                return $"the revive was offered after {_taps.Count} taps";
            if (Seconds > MaxSeconds)
                return $"not won after {MaxSeconds} s of play";
            if (!HasTappableGroups())
            {
                _host.Step();
                continue;
            }
            if (!WaitUntilSteady(() => _session.CanReleaseNow))
                return $"taps were never taken again after tap {_taps.Count} ({DescribeLanes()})";
            var settled = Settled(ReadTraffic());
            if (plan.Count == 0 || before == null || !before.Matches(settled))
            {
                plan = _solver.Solve(settled) ?? [];
                if (plan.Count == 0)
                    return _solver.Exhausted
                        ? $"the search ran out of its budget after {_taps.Count} taps"
                        : $"no winning taps from the state after {_taps.Count} taps";
                planStates = _solver.PlanStates.ToList();
                before = settled;
            }
            var move = plan[0];
            if (PushesTunnel(move) && !WaitFor(NobodyWalksOnTheBoard))
                return $"people still walk on the board long after tap {_taps.Count} ({DescribeLanes()})";
            // Tap at once when the lanes as they stand send the group where the settled lanes would;
            // otherwise wait for full buses to leave and the next ones to come up.
            var now = ReadTraffic();
            if (!SameOutcome(now, move))
            {
                if (!WaitUntilSteady(Ready))
                    return $"the lanes never became ready after {_taps.Count} taps ({DescribeLanes()})";
                now = ReadTraffic();
            }
            if (!Settled(now).Matches(before))
                continue;
            List<ColorRegionUnit2X2>? selection = null;
            if (!WaitFor(() => (selection = TryTap(move)) != null))
                return $"the group at ({move.X}, {move.Z}) could not be tapped";
            _board.Apply(selection!);
            _board.Commit();
            before = planStates[0];
            plan.RemoveAt(0);
            planStates.RemoveAt(0);
            string? mismatch = CompareBoards();
            if (mismatch != null)
                return $"after tap {_taps.Count} the game and the search disagree: {mismatch}";
        }
        return null;
    }

    // The player model taps once taps are taken and the lanes have come to rest, until the game
    // decides. A model with no group to tap waits for the game's decision.
    private (string? Reason, bool Lost) RunModel(PlayerModel model)
    {
        while (!Won)
        {
            if (OfferedRevive)
                return ($"the revive was offered after {_taps.Count} taps", true);
            if (Seconds > MaxSeconds)
                return ($"not won after {MaxSeconds} s of play", false);
            if (!WaitUntilSteady(() => _session.CanReleaseNow))
            {
                if (Won || OfferedRevive)
                    continue;
                return ($"taps were never taken again after tap {_taps.Count} ({DescribeLanes()})", false);
            }
            WaitUntilSteady(Ready);
            if (Won || OfferedRevive)
                continue;
            var chosen = model.Choose(_board, ReadTraffic());
            if (chosen is not { } move)
            {
                if (!WaitFor(() => false) && (Won || OfferedRevive))
                    continue;
                return ($"nothing could be tapped after {_taps.Count} taps and the game did not end", true);
            }
            if (PushesTunnel(move) && !WaitFor(NobodyWalksOnTheBoard))
            {
                if (Won || OfferedRevive)
                    continue;
                return ($"people still walk on the board long after tap {_taps.Count} ({DescribeLanes()})", false);
            }
            List<ColorRegionUnit2X2>? selection = null;
            if (!WaitFor(() => (selection = TryTap(move)) != null))
            {
                if (Won || OfferedRevive)
                    continue;
                return ($"the group at ({move.X}, {move.Z}) could not be tapped", false);
            }
            _board.Apply(selection!);
            _board.Commit();
            string? mismatch = CompareBoards();
            if (mismatch != null)
                return ($"after tap {_taps.Count} the game and the model disagree: {mismatch}", false);
        }
        return (null, false);
    }

    private static PlayTraffic Settled(PlayTraffic traffic)
    {
        var settled = traffic.Clone();
        settled.Settle();
        return settled;
    }

    private bool HasTappableGroups()
    {
        foreach (var unit in _board.Level.ColorRegions2X2)
        {
            foreach (var piece in unit.GridPieces)
            {
                if (piece.GridData.IsOccupied && piece.GridData.ColorType != ColorType.None)
                    return true;
            }
        }
        return false;
    }

    // Steps until the condition has held on two frames in a row (boarding runs in between).
    private bool WaitUntilSteady(Func<bool> condition)
    {
        int held = 0;
        return WaitFor(() => condition() ? ++held >= 2 : (held = 0) > 0);
    }

    // Steps until the condition holds (checked once per frame, before the frame runs).
    private bool WaitFor(Func<bool> condition)
    {
        int frames = (int)MathF.Ceiling(MaxWaitSeconds / _host.Dt);
        for (int i = 0; i < frames; i++)
        {
            if (Won || OfferedRevive)
                return false;
            if (condition())
                return true;
            _host.Step();
        }
        return false;
    }

    private static bool SameOutcome(PlayTraffic now, PlayMove move)
    {
        var asIs = now.Clone();
        var settled = now.Clone();
        settled.Settle();
        if (!asIs.Release(move.Color, move.People) || !settled.Release(move.Color, move.People))
            return false;
        asIs.Settle();
        settled.Settle();
        return asIs.Matches(settled);
    }

    // A tunnel pushing a group out could close the way of people still walking over the board.
    private bool PushesTunnel(PlayMove move)
    {
        var cell = _board.Level.gridsData[new SerializableVector3Int(move.X, 0, move.Z)];
        var selection = _board.Select(cell, out bool canLeave);
        if (selection.Count == 0 || !canLeave)
            return false;
        _board.Apply(selection);
        bool pushed = _board.LastApplyPushed;
        _board.Undo();
        return pushed;
    }

    private bool NobodyWalksOnTheBoard()
    {
        var grid = MonoCinfig.Instance!.Grid;
        bool OnBoard(ManEntity man) => Game.gridsData.ContainsKey(grid.WorldToCell(man.Transform.Position));
        var buses = Manager.BusContro!;
        for (int lane = 1; lane <= 3; lane++)
        {
            foreach (var bus in buses.RunningList(lane))
            {
                if (bus.OnComingMan.Any(OnBoard))
                    return false;
            }
        }
        foreach (var slot in Manager.SlotsContro!.oneSlotContros)
        {
            if (slot.comingPeople.Any(OnBoard))
                return false;
        }
        return true;
    }

    // Taps are taken, and every lane that still has buses has its front bus heading for or at its stop
    // with seats free (a full bus first leaves and the next one comes up, as the search assumes).
    private bool Ready()
    {
        if (!_session.CanReleaseNow)
            return false;
        var buses = Manager.BusContro!;
        for (int lane = 1; lane <= _lanes; lane++)
        {
            var running = buses.RunningList(lane);
            if (running.Count == 0 ? buses.WaitingList(lane).Count > 0 : !running[0].IsCanGoBus || running[0].IsFull)
                return false;
        }
        return true;
    }

    // What the lanes and the holding slot show, for the reason of a failed replay.
    private string DescribeLanes()
    {
        var buses = Manager.BusContro!;
        var parts = new List<string> { $"holding {Manager.TempOneSlotContro!.ManCount}", $"taps accepted {_session.CanReleaseNow}" };
        for (int lane = 1; lane <= _lanes; lane++)
        {
            var running = buses.RunningList(lane);
            parts.Add(running.Count == 0
                ? $"lane {lane}: {buses.WaitingList(lane).Count} waiting"
                : $"lane {lane}: {running[0].carData} with {running[0].ManEntities.Count} sent and {running[0].OnComingMan.Count} still coming"
                  + string.Concat(running[0].OnComingMan.Select(m => $", one at {m.Transform.Position} ({m.aiPath?.Status})")));
        }
        return string.Join("; ", parts);
    }

    private PlayTraffic ReadTraffic()
    {
        var buses = Manager.BusContro!;
        var lanes = new CarData[_lanes][];
        for (int lane = 1; lane <= _lanes; lane++)
            lanes[lane - 1] = buses.RunningList(lane).Concat(buses.WaitingList(lane)).Select(b => b.carData).ToArray();
        var traffic = PlayTraffic.Empty(lanes);
        for (int lane = 1; lane <= _lanes; lane++)
        {
            var running = buses.RunningList(lane);
            traffic.Filled[lane - 1] = running.Count > 0 ? running[0].ManEntities.Count : 0;
            traffic.Available[lane - 1] = running.Count > 0 && running[0].IsCanGoBus;
        }
        var slots = Manager.SlotsContro!.oneSlotContros;
        for (int i = 0; i < PlayTraffic.SlotCount; i++)
        {
            if (i >= slots.Count)
            {
                traffic.SlotLocked[i] = true;
                continue;
            }
            traffic.SlotLocked[i] = slots[i].IsLock;
            traffic.SlotPeople[i] = slots[i].ManCount;
            traffic.SlotColor[i] = slots[i].ColorType;
        }
        return traffic;
    }

    // Finds a cell of the planned unit whose person the camera shows unhidden and whose tap selects the
    // planned group, and taps it; null when none can be tapped this frame.
    private List<ColorRegionUnit2X2>? TryTap(PlayMove move)
    {
        var level = _board.Level;
        var planned = level.gridsData[new SerializableVector3Int(move.X, 0, move.Z)];
        var plannedSelection = _board.Select(planned, out _);
        var unit = level.FindSingle2X2Region(planned);
        if (unit == null || plannedSelection.Count == 0)
            throw new ToolException($"the plan taps ({move.X}, {move.Z}), where no group stands");
        var cells = new List<EGridData> { planned };
        foreach (var piece in unit.GridPieces)
        {
            if (!ReferenceEquals(piece.GridData, planned))
                cells.Add(piece.GridData);
        }
        var cam = Camera.Main;
        if (cam == null)
            throw new ToolException("the level scene has no camera");
        foreach (var cell in cells)
        {
            var selection = ReferenceEquals(cell, planned) ? plannedSelection : _board.Select(cell, out _);
            if (!SameUnits(selection, plannedSelection))
                continue;
            var man = Game.GetGridPieceByGridPosition(cell.GridPosition).ManEntity;
            if (man == null || LevelController.TapPoint(man) is not { } point)
                continue;
            int n = Physics.RaycastNonAlloc(cam.ScreenPointToRay(new Vector3(point, 0f)), _hits, float.PositiveInfinity, LevelController.TappableLayerMask);
            if (n == 0 || !ReferenceEquals(_hits[0].GameObject, man.GameObject))
                continue;
            _host.Pointer.Tap(point);
            _taps.Add((cell.GridPosition.x, cell.GridPosition.z));
            return selection;
        }
        return null;
    }

    private static bool SameUnits(List<ColorRegionUnit2X2> a, List<ColorRegionUnit2X2> b)
    {
        if (a.Count != b.Count)
            return false;
        foreach (var unit in a)
        {
            if (!b.Contains(unit))
                return false;
        }
        return true;
    }

    private string? CompareBoards()
    {
        foreach (var (position, cell) in _board.Level.gridsData)
        {
            if (!Game.gridsData.TryGetValue(position, out var real))
                return $"the game has no cell {position}";
            bool modelPerson = cell.IsOccupied && cell.ColorType != ColorType.None;
            bool realPerson = real.IsOccupied && real.ColorType != ColorType.None;
            if (modelPerson != realPerson || (modelPerson && cell.ColorType != real.ColorType))
                return $"cell {position} holds {(realPerson ? real.ColorType : ColorType.None)} in the game, {(modelPerson ? cell.ColorType : ColorType.None)} in the search";
        }
        return null;
    }
}
