/*
 * Drives a real level on a headless host, to time it without a window. Play loads the launcher
 * scene, starts the level, and then alternates between tapping a man picked by Choose and stepping
 * the host until the settlement page opens or the frame limit is reached. IdleFrame loads the same
 * way but sends no taps and times plain steps. Both work through static state such as
 * LevelController.Instance and Debug, so runs must not overlap, and each shuts the session down in
 * its finally block.
 */
using Tuvix.Board;
using Tuvix.Composition;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Assets;
using Tuvix.Engine.Core;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;
using Tuvix.Scene;
using Tuvix.Session;
using Tuvix.Traffic;

using Stopwatch = System.Diagnostics.Stopwatch;

namespace Tuvix.Benchmarks.Session;

/// <summary>
/// Plays a level headless through the level session and the tap path, with a greedy choice of taps:
/// a group a bus at a stop wants, else one a waiting slot can take.
/// </summary>
public static class SessionPlay
{
    /// <summary>
    /// WallMs covers the scene and level loading as well as the play, because its clock starts
    /// before the host is created.
    /// </summary>
    public readonly record struct Result(bool Won, int Taps, float SimulatedSeconds, double WallMs, int Frames);

    /// <summary>
    /// The default limit is 36000 loop rounds, ten simulated minutes if each round steps 1/60 s. A
    /// level that gets stuck ends there with Won false.
    /// </summary>
    public static Result Play(byte[] levelBytes, float dt, int maxFrames = 60 * 60 * 10)
    {
        Debug.Enabled = false;
        Debug.WriteToConsole = false;
        var clock = Stopwatch.StartNew();
        using var host = new HeadlessHost(dt);
        try
        {
            bool won = false;
            // Opening the settlement page is the only sign of a win. The |= keeps it true when
            // other pages open later, and the hook is set before the level starts so that no
            // opening is missed.
            LevelViews.Opener = (name, _) => won |= name == LevelViews.UISettlementPage;
            SceneManager.Register(GameStateHelper.LauncherSceneName, () => LevelScene.Build());
            SceneManager.LoadScene(GameStateHelper.LauncherSceneName);
            host.Step();
            var session = LevelController.Instance;
            session.Init();
            MonoCinfig.Instance!.AnimateMen = false;
            session.StartLevel(new TextAsset("LevCfg_Bench", levelBytes));
            var manager = LevelManager.Instance!;
            // Five open slots: the greedy choice here is no solver, and the figure is about frame cost.
            foreach (var slot in manager.SlotsContro!.oneSlotContros) slot.IsLock = false;
            int taps = 0;
            for (int frame = 0; frame < maxFrames && !won; frame++)
            {
                // A tap needs a session ready to release, a chosen man and a tap point for him; if
                // one is lacking, the host just steps. A tap round skips that step but still
                // counts towards maxFrames.
                if (session.CanReleaseNow && Choose(session, manager) is { } man && LevelController.TapPoint(man) is { } p)
                {
                    host.Pointer.Tap(p);
                    taps++;
                    continue;
                }
                host.Step();
            }
            if (!won && Environment.GetEnvironmentVariable("TUVIX_BENCH_TRACE") == "1")
                Console.WriteLine($"stuck: state {GameManager.Instance?.gameState}, holding {manager.TempOneSlotContro!.ManCount}, slots [{string.Join(",", manager.SlotsContro!.oneSlotContros.Select(s => s.ColorType + ":" + s.ManCount))}], buses [{string.Join(",", manager.BusContro!.GetAllRoadCanGoBus().Select(b => b.carData.ColorType + ":" + b.RemainingSeats))}], leavable [{string.Join(",", session.GetLeavableUnits().Select(u => u.Color))}], run {GlobalConfig.RunManCount}");
            return new Result(won, taps, Time.TimeSinceStart, clock.Elapsed.TotalMilliseconds, host.Frames);
        }
        finally
        {
            // Runs after a win, a timeout or an exception, and before the host is disposed. The
            // hook is cleared because it is static and would outlive this run.
            LevelViews.Opener = null;
            LevelController.Instance.Shutdown();
            Debug.Enabled = true;
        }
    }

    /// <summary>
    /// Returns null when waiting is better than tapping, and the caller then steps a frame so that
    /// buses can move and slots can empty.
    /// </summary>
    private static ManEntity? Choose(LevelController session, LevelManager manager)
    {
        var units = session.GetLeavableUnits();
        if (units.Count == 0) return null;
        var buses = manager.BusContro!.GetAllRoadCanGoBus();
        var slots = manager.SlotsContro!.oneSlotContros;
        bool freeSlot = slots.Any(s => !s.IsLock && s.ManCount == 0);
        bool Wanted(ColorType c) => buses.Any(b => b.carData.ColorType == c && b.RemainingSeats > 0);
        bool Fits(ColorType c) => freeSlot || slots.Any(s => !s.IsLock && s.ColorType == c && s.RemainingSeats >= 4);
        foreach (var unit in units)
        {
            // A bus of the right colour is not enough by itself: with 2 seats left on it, no empty
            // slot and no matching slot with 4 places, the group is passed over.
            if (Wanted(unit.Color) && (Fits(unit.Color) || buses.Any(b => b.carData.ColorType == unit.Color && b.RemainingSeats >= 4)))
                return unit.GridPieces[0].ManEntity;
        }
        // With no bus to serve, a group may still top up an open slot of its own colour, which
        // uses up no empty slot.
        foreach (var unit in units)
        {
            if (slots.Any(s => !s.IsLock && s.ColorType == unit.Color && s.RemainingSeats >= 4)) return unit.GridPieces[0].ManEntity;
        }
        // The last resort needs two empty slots, so that taking one still leaves another for a
        // colour a bus asks for.
        var free = slots.Count(s => !s.IsLock && s.ManCount == 0);
        if (free < 2) return null;
        return units[0].GridPieces[0].ManEntity;
    }

    /// <summary>Microseconds per frame of the loaded level with nobody moving, optionally with some behaviour types switched off.</summary>
    public static double IdleFrame(byte[] levelBytes, Func<Behaviour, bool>? off = null, int frames = 1000)
    {
        Debug.Enabled = false;
        Debug.WriteToConsole = false;
        using var host = new HeadlessHost();
        try
        {
            SceneManager.Register(GameStateHelper.LauncherSceneName, () => LevelScene.Build());
            SceneManager.LoadScene(GameStateHelper.LauncherSceneName);
            host.Step();
            var session = LevelController.Instance;
            session.Init();
            session.StartLevel(new TextAsset("LevCfg_Bench", levelBytes));
            host.Step(300);
            // Behaviours are switched off only after 300 steps, so loading and settling run with
            // everything on; the next 100 steps stay outside the timing too.
            if (off != null)
                foreach (var b in GameObject.FindObjectsOfType<Behaviour>(true)) if (off(b)) b.Enabled = false;
            host.Step(100);
            var clock = Stopwatch.StartNew();
            host.Step(frames);
            // Milliseconds to microseconds per frame: 500 ms over 1000 frames gives 500. Passing 0
            // for frames yields no usable figure.
            return clock.Elapsed.TotalMilliseconds * 1000 / frames;
        }
        finally
        {
            LevelController.Instance.Shutdown();
            Debug.Enabled = true;
        }
    }
}
