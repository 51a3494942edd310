namespace Tuvix.Engine.Storage;

/// <summary>
/// A store that lives in memory only; used by tests and as the default before the host
/// installs the durable one. <see cref="SaveCount"/> counts the calls to <see cref="Save"/>.
/// </summary>
public class MemoryKeyValueStore : IKeyValueStore
{
    protected readonly Dictionary<string, StoredValue> Values = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }
    public int Count => Values.Count;
    public IEnumerable<string> Keys => Values.Keys;

    public bool HasKey(string key) => Values.ContainsKey(key);

    public virtual void DeleteKey(string key) => Values.Remove(key);

    public virtual void DeleteAll() => Values.Clear();

    public void SetString(string key, string value) => Put(key, StoredValue.Of(value ?? string.Empty));

    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.Kind == KeyValueKind.String ? v.Text : defaultValue;

    public void SetInt(string key, int value) => Put(key, StoredValue.Of(value));

    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v.TryGetInt(out var i) ? i : defaultValue;

    public void SetFloat(string key, float value) => Put(key, StoredValue.Of(value));

    public float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v.TryGetFloat(out var f) ? f : defaultValue;

    public virtual void Save() => SaveCount++;

    protected virtual void Put(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Values[key] = value;
    }
}
