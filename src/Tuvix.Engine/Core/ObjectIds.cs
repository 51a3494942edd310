using System.Runtime.CompilerServices;

namespace Tuvix.Engine.Core;

/// <summary>
/// A number for each object that asks, never shared by two live objects (hash codes can be): the id
/// an object registers its bus subscriptions and timers under. Handed out on first request from a
/// counter, kept beside the object without keeping it alive. Thread-safe.
/// </summary>
public static class ObjectIds
{
    private static readonly ConditionalWeakTable<object, Box> Ids = new();
    private static long _issued;

    private sealed class Box(int value)
    {
        public readonly int Value = value;
    }

    /// <summary>The object's id (from 1 up), given to it now if it has none yet.</summary>
    public static int Of(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return Ids.GetValue(owner, static _ => new Box(Next())).Value;
    }

    /// <summary>The object's id, or false when it was never given one (and so registered nothing under it).</summary>
    public static bool TryGet(object owner, out int id)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (Ids.TryGetValue(owner, out var box))
        {
            id = box.Value;
            return true;
        }
        id = 0;
        return false;
    }

    // Positive ids only; after 2^31 - 1 of them the count starts at 1 again.
    private static int Next() => (int)((Interlocked.Increment(ref _issued) - 1) % int.MaxValue) + 1;
}
