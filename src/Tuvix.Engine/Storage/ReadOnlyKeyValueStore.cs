using Microsoft.Data.Sqlite;
using Tuvix.Engine.Core;

namespace Tuvix.Engine.Storage;

/// <summary>
/// What a settings file that cannot be written holds (a read-only folder or file, tables that cannot
/// be put right), read once without touching the file. Changes live in memory for this run only.
/// </summary>
public sealed class ReadOnlyKeyValueStore : MemoryKeyValueStore
{
    public string FilePath { get; }

    private ReadOnlyKeyValueStore(string filePath) => FilePath = filePath;

    /// <summary>Reads the file read-only; false when nothing can be read from it.</summary>
    public static bool TryRead(string filePath, out ReadOnlyKeyValueStore store)
    {
        store = new ReadOnlyKeyValueStore(filePath);
        // With its journal files in place (or makeable) the file is read as it stands; else as an
        // unchanging file, which needs neither.
        foreach (var immutable in new[] { false, true })
        {
            try
            {
                store.Values.Clear();
                if (store.Load(immutable))
                    return true;
            }
            catch (SqliteException ex)
            {
                Debug.LogWarning($"Settings store {filePath}: read-only{(immutable ? " unchanging" : "")} read failed ({ex.Message}).");
            }
        }
        return false;
    }

    private bool Load(bool immutable)
    {
        var source = immutable ? new Uri(FilePath).AbsoluteUri + "?immutable=1" : FilePath;
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = source,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        connection.Open();
        var kv = KvTableShape.Of(connection, "kv");
        if (!kv.IsReadable)
        {
            Debug.LogWarning($"Settings store {FilePath}: kv is {kv.Describe()}; nothing to read.");
            return false;
        }
        using var select = connection.CreateCommand();
        select.CommandText = kv.SelectRows() + ";";
        using var reader = select.ExecuteReader();
        var unknown = 0;
        while (reader.Read())
        {
            if (SqliteKeyValueStore.ReadRow(reader, out var key, out var value))
                Values[key] = value;
            else
                unknown++;
        }
        if (unknown > 0)
            Debug.LogWarning($"Settings store {FilePath}: {unknown} value(s) of an unknown kind left unread.");
        return true;
    }
}
