using System.Runtime.CompilerServices;

namespace Tuvix.Engine.Scene;

/// <summary>
/// A set of objects, one per type, each made on first use. <see cref="Current"/> holds the runtime
/// state of the world that runs now: the world reset (<see cref="Timing.EngineLoop.Reset"/>) drops it,
/// disposing the objects that are <see cref="IDisposable"/>, and starts an empty one, so a reset is a
/// new world and no list of things to clear can fall behind. <see cref="Host"/> holds what the host
/// sets up around its worlds (the asset folder, the save store, the log's capture, the clock): it
/// outlives a reset.
/// </summary>
/// <remarks>
/// A process has one context of a host and its world. With <see cref="ContextPerFlow"/> on (the test
/// runner), each logical flow of control (a test, and the tasks it starts) gets a context of its own
/// the first time it touches either set, so flows running side by side share nothing.
/// </remarks>
public sealed class WorldState
{
    private object?[] _slots = new object?[64];
    private readonly object _gate = new();

    private WorldState()
    {
    }

    private sealed class Context
    {
        public WorldState World = new();
        public readonly WorldState Host = new();
    }

    private static readonly Context ProcessContext = new();
    private static readonly AsyncLocal<Context?> FlowContext = new();

    /// <summary>
    /// Gives every logical flow its own context on first use instead of the process's one. Switched
    /// on once, before any state is touched, by a runner of independent tests.
    /// </summary>
    public static bool ContextPerFlow
    {
        get => _perFlow;
        set => _perFlow = value;
    }

    // Read on every access to the state: without contexts per flow it costs no look-up of the flow.
    private static bool _perFlow;

    private static Context Ambient
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _perFlow ? OfFlow() : _isolated ? t_isolated ?? ProcessContext : ProcessContext;
    }

    // Set once a flow runs in a world of its own beside the process's (see RunIsolated).
    private static volatile bool _isolated;

    // The context of the isolated work on this thread (a cheaper read than a flow's, for the game's thread).
    [ThreadStatic]
    private static Context? t_isolated;

    /// <summary>
    /// Runs <paramref name="work"/> in a fresh host and world of its own (a worker's job that builds
    /// scene objects beside the running game), then leaves them to the collector; the caller's world is
    /// not touched. The work must stay on the calling thread (it does not await).
    /// </summary>
    public static T RunIsolated<T>(Func<T> work)
    {
        var context = new Context();
        if (_perFlow)
        {
            var previous = FlowContext.Value;
            FlowContext.Value = context;
            try
            {
                return work();
            }
            finally
            {
                FlowContext.Value = previous;
            }
        }
        _isolated = true;
        var before = t_isolated;
        t_isolated = context;
        try
        {
            return work();
        }
        finally
        {
            t_isolated = before;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Context OfFlow()
    {
        if (FlowContext.Value is { } flow) return flow;
        // Set from this synchronous frame, the context stays with the caller's flow and the tasks it starts.
        flow = new Context();
        FlowContext.Value = flow;
        Started?.Invoke();
        return flow;
    }

    /// <summary>
    /// The state of the world that runs now when the calling flow already has a context (or there
    /// is only the process's), without making one: for code that runs at load.
    /// </summary>
    public static WorldState? Existing => _perFlow ? FlowContext.Value?.World : (_isolated ? t_isolated ?? ProcessContext : ProcessContext).World;

    /// <summary>The context of the calling flow (made now if it has none), for a host to run its frames in.</summary>
    internal static object CaptureContext() => Ambient;

    /// <summary>Makes a captured context the calling flow's until <see cref="Leave"/>; returns what to restore.</summary>
    internal static object? Enter(object context)
    {
        if (!_perFlow) return null;
        var previous = FlowContext.Value;
        if (previous != null && !ReferenceEquals(previous, context))
            throw new InvalidOperationException("The calling flow works in another world than this host's: make the host where the flow starts (a test's constructor or body, not an asynchronous set-up whose context does not flow back).");
        if (previous == null) FlowContext.Value = (Context)context;
        return previous;
    }

    internal static void Leave(object context, object? previous)
    {
        if (_perFlow && !ReferenceEquals(previous, context)) FlowContext.Value = (Context?)previous;
    }

    /// <summary>The state of the world that runs now.</summary>
    public static WorldState Current
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Ambient.World;
    }

    /// <summary>The host's state around its worlds; a world reset keeps it.</summary>
    public static WorldState Host
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Ambient.Host;
    }

    /// <summary>Raised when a new world's state begins (after a reset, or for a new flow), with it current.</summary>
    public static event Action? Started;

    /// <summary>The object of type T of this set, made by T's parameterless constructor on first use.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Get<T>() where T : class, new()
    {
        int slot = Slot<T>.Index;
        var slots = _slots;
        if ((uint)slot < (uint)slots.Length && slots[slot] is T found) return found;
        return Make<T>(slot);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private T Make<T>(int slot) where T : class, new()
    {
        lock (_gate)
        {
            if (Find<T>() is { } racing) return racing;
            // The constructor may itself make other objects of this set.
            var made = new T();
            if (Find<T>() is { } inner) return inner;
            Store(slot, made);
            return made;
        }
    }

    /// <summary>The object of type T of this set, or null when none was made or set.</summary>
    public T? Find<T>() where T : class
    {
        int slot = Slot<T>.Index;
        var slots = _slots;
        return slot < slots.Length ? slots[slot] as T : null;
    }

    /// <summary>Makes <paramref name="value"/> this set's object of type T (null forgets it).</summary>
    public void Set<T>(T? value) where T : class
    {
        lock (_gate) Store(Slot<T>.Index, value);
    }

    private void Store(int slot, object? value)
    {
        if (slot >= _slots.Length)
        {
            var grown = new object?[Math.Max(slot + 1, _slots.Length * 2)];
            Array.Copy(_slots, grown, _slots.Length);
            grown[slot] = value;
            _slots = grown;
            return;
        }
        _slots[slot] = value;
    }

    /// <summary>Drops the current world's objects and starts an empty set; the dropped ones that are disposable are disposed.</summary>
    internal static void Replace()
    {
        var context = Ambient;
        // Disposed while their world is still the current one, so what they touch is their own.
        var old = context.World;
        List<Exception>? errors = null;
        foreach (var o in old._slots)
        {
            if (o is not IDisposable d) continue;
            try
            {
                d.Dispose();
            }
            catch (Exception ex)
            {
                (errors ??= new()).Add(ex);
            }
        }
        context.World = new WorldState();
        if (errors != null) Core.Debug.LogEngineError("Disposing the state of the world before failed: " + string.Join("; ", errors));
        Started?.Invoke();
    }

    // One slot number per type for the life of the process: a lookup is an array read.
    private static int _slotCount;

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _slotCount) - 1;
    }
}
