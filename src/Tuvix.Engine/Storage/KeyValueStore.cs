using Tuvix.Engine.Scene;

namespace Tuvix.Engine.Storage;

/// <summary>The process-wide store. The host installs the durable one at start; until then (and in tests) it is in memory.</summary>
public static class KeyValueStore
{
    // Held by the host: a world reset keeps them.
    private sealed class HostState
    {
        public string? NotSavedReason;
        public string? UnreadableReason;
        public IKeyValueStore current = new MemoryKeyValueStore();
    }

    private static HostState H => WorldState.Host.Get<HostState>();

    private static IKeyValueStore current { get => H.current; set => H.current = value; }

    public static IKeyValueStore Current
    {
        get => current;
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Set when the durable store could not be opened and the game runs on one in memory: why, in a
    /// line for the player's tip ("progress will not be saved this time"). Null while saves reach the disk.
    /// </summary>
    public static string? NotSavedReason { get => H.NotSavedReason; set => H.NotSavedReason = value; }

    /// <summary>
    /// Set when the durable store opened but could not read all the file held (the file or some of
    /// its rows were kept aside): why, in a line for the player's tip. Null otherwise.
    /// </summary>
    public static string? UnreadableReason { get => H.UnreadableReason; set => H.UnreadableReason = value; }
}
