namespace Tuvix.Engine.Storage;

/// <summary>
/// Durable settings by key: strings, 32-bit integers and floats. Changes are visible at once and
/// reach the disk on <see cref="Save"/>.
/// </summary>
public interface IKeyValueStore
{
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    void SetString(string key, string value);
    /// <summary>The stored string, or <paramref name="defaultValue"/> when the key is absent or holds another type.</summary>
    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);
    int GetInt(string key, int defaultValue = 0);

    void SetFloat(string key, float value);
    float GetFloat(string key, float defaultValue = 0f);

    /// <summary>Writes every change since the last save to durable storage, all or nothing.</summary>
    void Save();
}
