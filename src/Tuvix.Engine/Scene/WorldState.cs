namespace Tuvix.Engine.Scene;

/// <summary>
/// The objects that live exactly as long as one world, one per type: each is made on first use and
/// dropped by the world reset (<see cref="Timing.EngineLoop.Reset"/>), which starts an empty set and
/// disposes the objects of the old one that are <see cref="IDisposable"/>. The layers above the engine
/// keep their runtime state here rather than in static fields, so a reset is a new world and no list
/// of things to clear can fall behind.
/// </summary>
public sealed class WorldState
{
    private object?[] _slots = new object?[64];

    private WorldState()
    {
    }

    /// <summary>The state of the world that runs now.</summary>
    public static WorldState Current { get; private set; } = new();

    /// <summary>The object of type T of this world, made by T's parameterless constructor on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        int slot = Slot<T>.Index;
        if (slot < _slots.Length && _slots[slot] is T found) return found;
        // The constructor may itself make other objects of this world; the slot is read again after it.
        var made = new T();
        if (slot < _slots.Length && _slots[slot] is T racing) return racing;
        Store(slot, made);
        return made;
    }

    /// <summary>The object of type T of this world, or null when none was made or set.</summary>
    public T? Find<T>() where T : class
    {
        int slot = Slot<T>.Index;
        return slot < _slots.Length ? _slots[slot] as T : null;
    }

    /// <summary>Makes <paramref name="value"/> this world's object of type T (null forgets it).</summary>
    public void Set<T>(T? value) where T : class => Store(Slot<T>.Index, value);

    private void Store(int slot, object? value)
    {
        if (slot >= _slots.Length) Array.Resize(ref _slots, Math.Max(slot + 1, _slots.Length * 2));
        _slots[slot] = value;
    }

    /// <summary>Drops this world's objects and starts an empty set; the dropped ones that are disposable are disposed.</summary>
    internal static void Replace()
    {
        // Disposed while their world is still the current one, so what they touch is their own.
        var old = Current;
        List<Exception>? errors = null;
        for (int i = 0; i < old._slots.Length; i++)
        {
            if (old._slots[i] is not IDisposable d) continue;
            try
            {
                d.Dispose();
            }
            catch (Exception ex)
            {
                (errors ??= new()).Add(ex);
            }
        }
        Current = new WorldState();
        if (errors != null) Core.Debug.LogEngineError("Disposing the state of the world before failed: " + string.Join("; ", errors));
    }

    // One slot number per type for the life of the process: a lookup is an array read.
    private static int _slotCount;

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _slotCount) - 1;
    }
}
