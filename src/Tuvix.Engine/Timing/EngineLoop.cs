using System.Collections.Concurrent;
using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Pathfinding;
using Tuvix.Engine.Paths;
using Tuvix.Engine.Picking;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Routines;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Tweening;

namespace Tuvix.Engine.Timing;

/// <summary>
/// The frame loop. One <see cref="Tick"/> runs, in this order: main-thread posts, Input systems, fixed
/// steps (FixedUpdate, Fixed systems, routines waiting for the fixed step), Start of new behaviours,
/// Update in creation order, the animation players, AfterUpdate systems, resumed routines, Tweens systems, LateUpdate,
/// AfterLateUpdate systems, end-of-frame routines, deferred destroys, a pending scene load, and the
/// end of the input frame. The systems of one phase run in their declared order (<see cref="SystemOrder"/>).
/// </summary>
public static class EngineLoop
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public bool InTick;
        public ConcurrentQueue<Action> Posted = new();
        public float _fixedAccumulator;
        public FrameClock BeforeFrame;
        public Action? Quitting;
    }

    private static State S => WorldState.Current.Get<State>();

    private const int MaxFixedStepsPerFrame = 8;
    private static ConcurrentQueue<Action> Posted => S.Posted;
    // The systems are code, registered once for the process and run in every world. A change
    // replaces a phase's list, so a frame running on another thread walks a list nobody changes.
    private static readonly object SystemsGate = new();
    private static readonly List<(string Key, int Order, Action Tick)>[] Systems = NewSystemLists();

    private static List<(string Key, int Order, Action Tick)>[] NewSystemLists()
    {
        var lists = new List<(string Key, int Order, Action Tick)>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < lists.Length; i++) lists[i] = new();
        return lists;
    }

    /// <summary>
    /// Raised by <see cref="Reset"/> once the world's objects are destroyed, while its state is still
    /// the current one; <see cref="WorldState.Started"/> follows for the new world.
    /// </summary>
    public static event Action? WorldReset;

    public static bool InTick { get => S.InTick; private set => S.InTick = value; }

    /// <summary>Queues work for the main thread, run at the start of the next tick. Thread-safe.</summary>
    public static void Post(Action action) => Posted.Enqueue(action);

    /// <summary>
    /// Adds (or replaces) a system under a key, run in its phase at its <paramref name="order"/> (lower
    /// first); systems survive resets. Two systems of one phase may not share an order.
    /// </summary>
    public static void RegisterSystem(FramePhase phase, string key, int order, Action tick)
    {
        ArgumentNullException.ThrowIfNull(tick);
        lock (SystemsGate)
        {
            var list = new List<(string Key, int Order, Action Tick)>(Systems[(int)phase]);
            var i = list.FindIndex(s => s.Key == key);
            if (i >= 0) list.RemoveAt(i);
            var taken = list.FindIndex(s => s.Order == order);
            if (taken >= 0)
                throw new ArgumentException($"system '{list[taken].Key}' already runs at order {order} of {phase}", nameof(order));
            int at = list.FindIndex(s => s.Order > order);
            list.Insert(at < 0 ? list.Count : at, (key, order, tick));
            Volatile.Write(ref Systems[(int)phase], list);
        }
    }

    /// <summary>The keys of a phase's systems in the order they run.</summary>
    public static IReadOnlyList<string> SystemsIn(FramePhase phase) => Volatile.Read(ref Systems[(int)phase]).ConvertAll(s => s.Key);

    internal static bool UnregisterSystem(string key)
    {
        lock (SystemsGate)
        {
            for (int p = 0; p < Systems.Length; p++)
            {
                var list = new List<(string Key, int Order, Action Tick)>(Systems[p]);
                if (list.RemoveAll(s => s.Key == key) == 0) continue;
                Volatile.Write(ref Systems[p], list);
                return true;
            }
        }
        return false;
    }

    public static void Tick(float dt)
    {
        // A tick runs in one world: its state is looked up once.
        var s = S;
        if (s.InTick) throw new InvalidOperationException("EngineLoop.Tick is not re-entrant.");
        s.InTick = true;
        try
        {
            if (dt < 0f || float.IsNaN(dt)) dt = 0f;
            s.BeforeFrame = ReadClock(s);
            float scaled = Time.Advance(dt);
            Input.BeginFrame();

            while (s.Posted.TryDequeue(out var a)) Safe("a posted action", a);
            RunSystems(FramePhase.Input);

            s._fixedAccumulator += scaled;
            int steps = 0;
            while (s._fixedAccumulator >= Time.FixedDeltaTime && steps < MaxFixedStepsPerFrame)
            {
                s._fixedAccumulator -= Time.FixedDeltaTime;
                steps++;
                Time.InFixedStep = true;
                World.ForEachRunning("FixedUpdate", static b => b.FixedUpdate());
                RunSystems(FramePhase.Fixed);
                Time.InFixedStep = false;
                CoroutineScheduler.ResumeFixed();
            }
            if (steps == MaxFixedStepsPerFrame) s._fixedAccumulator = 0f;

            World.RunStarts();
            World.ForEachRunning("Update", static b => b.Update());
            Animations.Tick();
            RunSystems(FramePhase.AfterUpdate);
            CoroutineScheduler.ResumeReady();
            RunSystems(FramePhase.Tweens);
            World.ForEachRunning("LateUpdate", static b => b.LateUpdate());
            RunSystems(FramePhase.AfterLateUpdate);
            CoroutineScheduler.ResumeEndOfFrame();
            World.FlushDestroys();
            // A scene builder that throws costs that scene, not the frame loop.
            if (SceneManager.Pending is { } scene) Safe($"the builder of scene '{scene}'", SceneManager.ProcessPending);
            Input.EndFrame();
        }
        finally
        {
            s.InTick = false;
        }
    }

    private static void RunSystems(FramePhase phase)
    {
        var list = Volatile.Read(ref Systems[(int)phase]);
        for (int i = 0; i < list.Count; i++) Safe(list[i].Key, list[i].Tick);
    }

    private static void Safe(string what, Action a)
    {
        try
        {
            a();
        }
        catch (Exception ex)
        {
            Debug.LogEngineError($"Exception in {what}: {ex}");
        }
    }

    /// <summary>The clock as it stood before the frame that runs now (or ran last) moved it on.</summary>
    public static FrameClock ClockBeforeFrame => S.BeforeFrame;

    /// <summary>The clock now, between frames.</summary>
    public static FrameClock Clock => ReadClock(S);

    private static FrameClock ReadClock(State s) =>
        new(Time.FrameCount, Time.TimeSinceStart, Time.RealtimeSinceStartup, s._fixedAccumulator, Time.TimeScale);

    /// <summary>
    /// Sets the clock between frames (a replay starts its level at the clock it was recorded with):
    /// the next frame runs as the one after <paramref name="clock"/>.
    /// </summary>
    public static void SetClock(FrameClock clock)
    {
        var s = S;
        if (s.InTick) throw new InvalidOperationException("The clock cannot be set during a tick.");
        Time.FrameCount = clock.Frame;
        Time.TimeSinceStart = clock.Time;
        Time.RealtimeSinceStartup = clock.Realtime;
        Time.TimeScale = clock.TimeScale;
        s._fixedAccumulator = clock.FixedAccumulator;
    }

    /// <summary>Sends the focus notice to every behaviour.</summary>
    public static void NotifyFocus(bool focused) => World.Broadcast("OnApplicationFocus", b => b.OnApplicationFocus(focused));

    public static void NotifyPause(bool paused) => World.Broadcast("OnApplicationPause", b => b.OnApplicationPause(paused));

    /// <summary>Raised as the game is told it quits, before any behaviour hears it (while every object is still there).</summary>
    public static event Action? Quitting
    {
        add => S.Quitting += value;
        remove => S.Quitting -= value;
    }

    public static void NotifyQuit()
    {
        Safe("a quit notice", () => S.Quitting?.Invoke());
        World.Broadcast("OnApplicationQuit", static b => b.OnApplicationQuit());
    }

    /// <summary>
    /// The one world reset: destroys every object of the world (their OnDisable and OnDestroy run),
    /// lets go of the routines, tweens, particles, animation players, colliders and waypoint paths it
    /// ran, tells the layers above (<see cref="WorldReset"/>), then drops the world's state
    /// (<see cref="WorldState.Current"/>: the clock, input, screen, scenes, registries, a kept fault and
    /// the state of the layers above) and starts an empty one. The host's settings (<see cref="WorldState.Host"/>) stay.
    /// </summary>
    public static void Reset()
    {
        if (InTick) throw new InvalidOperationException("Cannot reset the world during a tick.");
        World.Reset();
        // Handles to these may outlive the world (a test holds a tween): they learn that it is over.
        CoroutineScheduler.Reset();
        TweenRunner.Reset();
        ParticleEffect.Reset();
        Animations.Reset();
        Physics.Reset();
        PathRegistry.Clear();
        WorldReset?.Invoke();
        WorldState.Replace();
    }

    /// <summary>Number of live behaviours (diagnostics).</summary>
    public static int BehaviourCount => World.Behaviours.Count;

    public static IReadOnlyList<GameObject> RootObjects => World.RootObjects;
}
