namespace Tuvix.Engine.Storage;

/// <summary>The process-wide store. The host installs the durable one at start; until then (and in tests) it is in memory.</summary>
public static class KeyValueStore
{
    private static IKeyValueStore current = new MemoryKeyValueStore();

    public static IKeyValueStore Current
    {
        get => current;
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }
}
