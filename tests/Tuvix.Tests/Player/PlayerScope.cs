using Tuvix.Core;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Storage;
using Tuvix.Player;
using Tuvix.Tests.Core;

namespace Tuvix.Tests.Player;

/// <summary>
/// A headless world with an in-memory store, a fresh player record, a captured log and a
/// recorder of the named bus events; everything is put back on dispose.
/// </summary>
internal sealed class PlayerScope : IDisposable
{
    private const int Target = 0x7E57;
    private readonly IKeyValueStore _store = KeyValueStore.Current;

    public PlayerScope(float dt, params string[] events)
    {
        Host = new HeadlessHost(dt);
        KeyValueStore.Current = Store;
        // One frame runs before anything is recorded.
        Host.Step();
        foreach (var id in events)
            PubSubManager.Instance.Register(id, Target, p => Events.Add((id, p)));
        Log.Clear();
    }

    public PlayerScope(params string[] events) : this(0.1f, events)
    {
    }

    public HeadlessHost Host { get; }
    public MemoryKeyValueStore Store { get; } = new();
    public LogCapture Log { get; } = new();
    public List<(string Id, object? Payload)> Events { get; } = new();

    public PlayerSaveData Player => DataSaveManager.Instance.GetData<PlayerSaveData>();

    /// <summary>The player record as it was last written to the store.</summary>
    public PlayerSaveData? Saved => Store.HasKey("PlayerSaveData0") ? PrefsDataService.GetData<PlayerSaveData>("PlayerSaveData0") : null;

    /// <summary>Runs one frame: queued bus events are delivered.</summary>
    public void Deliver() => Host.Step();

    public List<object?> PayloadsOf(string id) => Events.Where(e => e.Id == id).Select(e => e.Payload).ToList();

    public void Dispose()
    {
        KeyValueStore.Current = _store;
        Log.Dispose();
        Host.Dispose();
    }
}
