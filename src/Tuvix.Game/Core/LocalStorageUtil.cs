/*
 * Wraps the current key-value store so that reading an absent key gives 0 or empty text instead of
 * asking each caller for a default.
 */
using Tuvix.Engine.Storage;

namespace Tuvix.Core;

/// <summary>The key-value store with defaults for absent keys. Callers save the store themselves.</summary>
public static class LocalStorageUtil
{
    /// <summary>
    /// Looked up on each use, so replacing KeyValueStore.Current takes effect at once.
    /// </summary>
    private static IKeyValueStore Store => KeyValueStore.Current;

    public static int GetCacheInt(string key) => Store.GetInt(key, 0);

    public static float GetCacheFloat(string key) => Store.GetFloat(key, 0f);

    public static string GetCacheStr(string key) => Store.GetString(key, "");

    public static void SetCacheInt(string key, int value) => Store.SetInt(key, value);

    public static void SetCacheFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetCacheStr(string key, string value) => Store.SetString(key, value);

    public static void DeleteCache(string key)
    {
        // An absent key is skipped without reaching DeleteKey.
        if (Store.HasKey(key))
            Store.DeleteKey(key);
    }
}
