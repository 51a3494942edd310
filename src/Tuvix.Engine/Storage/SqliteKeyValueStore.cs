using System.Globalization;
using Microsoft.Data.Sqlite;
using Tuvix.Engine.Core;

namespace Tuvix.Engine.Storage;

/// <summary>
/// The durable store: one SQLite file, WAL journal with synchronous FULL. Reads are served from
/// memory; <see cref="Save"/> writes the changes since the last save in one transaction, so a
/// crash at any point leaves either the old or the new state on disk. No connection is held
/// between saves (pooling is off), so the file is never kept locked.
/// </summary>
public sealed class SqliteKeyValueStore : MemoryKeyValueStore, IDisposable
{
    public const string DefaultFileName = "prefs.db";

    // Only these mean the file itself is damaged (or, for a plain error while loading, holds a table
    // of another shape); other errors (locked, no access) leave it alone.
    private const int SqliteError = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly HashSet<string> dirty = new(StringComparer.Ordinal);
    private bool cleared;
    private bool disposed;

    public string FilePath { get; }

    /// <summary>How long a save waits for another writer of the same file before it fails (and keeps its changes).</summary>
    public int BusyTimeoutSeconds { get; set; } = 30;

    /// <summary>True when there are changes that <see cref="Save"/> has not yet written.</summary>
    public bool HasPendingChanges => cleared || dirty.Count > 0;

    public SqliteKeyValueStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        var dir = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);

        try
        {
            LoadAll();
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is SqliteError or SqliteCorrupt or SqliteNotADatabase)
        {
            // An unreadable file is kept aside for inspection and the game starts from an empty store.
            var aside = MoveAside();
            Debug.LogError($"Settings store {FilePath} could not be read ({ex.Message}); kept as {aside}, starting empty.");
            Values.Clear();
            LoadAll();
        }
    }

    /// <summary>Opens (or creates) the store file <see cref="DefaultFileName"/> in a data directory.</summary>
    public static SqliteKeyValueStore Open(string dataDirectory) =>
        new(Path.Combine(dataDirectory, DefaultFileName));

    /// <summary>
    /// The store of a data directory for a game that must start whatever the folder holds: when the
    /// file cannot be used (a folder, pipe or dangling link in its place or its journal's, no file can
    /// be made, ...) the reason is logged and returned, nothing there is touched, and the game runs on
    /// a store in memory.
    /// </summary>
    public static IKeyValueStore OpenOrInMemory(string dataDirectory, out string? problem)
    {
        var path = Path.GetFullPath(Path.Combine(dataDirectory, DefaultFileName));
        problem = null;
        foreach (var file in new[] { path, path + "-wal", path + "-shm" })
        {
            var kind = SafeFile.KindOf(file);
            if (kind is not (FileKind.Missing or FileKind.Regular))
            {
                problem = $"{file} is {Describe(kind)}";
                break;
            }
        }
        if (problem == null)
        {
            try
            {
                return new SqliteKeyValueStore(path);
            }
            catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                problem = ex.Message;
            }
        }
        Debug.LogError($"Settings store {path} cannot be used ({problem}); running on a store in memory, nothing will be saved.");
        return new MemoryKeyValueStore();
    }

    private static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.DanglingLink => "a link to nothing",
        _ => "not a regular file",
    };

    public override void DeleteKey(string key)
    {
        if (Values.Remove(key))
            dirty.Add(key);
    }

    public override void DeleteAll()
    {
        Values.Clear();
        dirty.Clear();
        cleared = true;
    }

    protected override void Put(string key, StoredValue value)
    {
        base.Put(key, value);
        dirty.Add(key);
    }

    public override void Save()
    {
        base.Save();
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!HasPendingChanges)
            return;
        try
        {
            using var connection = OpenConnection();
            using var tx = connection.BeginTransaction();
            if (cleared)
                Execute(connection, tx, "DELETE FROM kv;");

            using var upsert = connection.CreateCommand();
            upsert.Transaction = tx;
            upsert.CommandText = "INSERT INTO kv(key, kind, value) VALUES ($k, $t, $v) " +
                                 "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
            var pk = upsert.Parameters.Add("$k", SqliteType.Text);
            var pt = upsert.Parameters.Add("$t", SqliteType.Integer);
            var pv = upsert.Parameters.Add("$v", SqliteType.Text);

            using var delete = connection.CreateCommand();
            delete.Transaction = tx;
            delete.CommandText = "DELETE FROM kv WHERE key = $k;";
            var dk = delete.Parameters.Add("$k", SqliteType.Text);

            foreach (var key in dirty)
            {
                if (Values.TryGetValue(key, out var value))
                {
                    pk.Value = key;
                    pt.Value = (int)value.Kind;
                    pv.Value = value.Text;
                    upsert.ExecuteNonQuery();
                }
                else
                {
                    dk.Value = key;
                    delete.ExecuteNonQuery();
                }
            }
            tx.Commit();
            dirty.Clear();
            cleared = false;
        }
        catch (SqliteException ex)
        {
            // Changes stay pending and are written by the next successful save.
            Debug.LogError($"Settings store {FilePath}: save failed ({ex.Message}); changes kept for the next save.");
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        Save();
        disposed = true;
    }

    private SqliteConnection OpenConnection()
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = Math.Max(1, BusyTimeoutSeconds),
        }.ToString());
        try
        {
            connection.Open();
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "PRAGMA synchronous = FULL;";
            cmd.ExecuteNonQuery();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private void LoadAll()
    {
        using var connection = OpenConnection();
        using (var mode = connection.CreateCommand())
        {
            mode.CommandText = "PRAGMA journal_mode = WAL;";
            var result = Convert.ToString(mode.ExecuteScalar(), CultureInfo.InvariantCulture);
            if (!string.Equals(result, "wal", StringComparison.OrdinalIgnoreCase))
                throw new InvalidOperationException($"Settings store {FilePath}: WAL journal not available (got '{result}').");
        }
        Execute(connection, null,
            "CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value TEXT NOT NULL);");

        var unknown = new List<string>();
        using (var select = connection.CreateCommand())
        {
            select.CommandText = "SELECT key, kind, value FROM kv;";
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                var kind = reader.GetInt32(1);
                if (!Enum.IsDefined(typeof(KeyValueKind), kind))
                {
                    unknown.Add(reader.GetString(0));
                    continue;
                }
                Values[reader.GetString(0)] = new StoredValue((KeyValueKind)kind, reader.GetString(2));
            }
        }
        if (unknown.Count > 0)
            SetAside(connection, unknown);
    }

    /// <summary>
    /// Rows of a kind this build does not know move, whole, to the table kv_aside so that a later
    /// write of the same key cannot overwrite them.
    /// </summary>
    private void SetAside(SqliteConnection connection, List<string> keys)
    {
        using var tx = connection.BeginTransaction();
        Execute(connection, tx, "CREATE TABLE IF NOT EXISTS kv_aside (key TEXT NOT NULL, kind INTEGER NOT NULL, value TEXT NOT NULL, kept_at TEXT NOT NULL);");
        using var move = connection.CreateCommand();
        move.Transaction = tx;
        move.CommandText = "INSERT INTO kv_aside(key, kind, value, kept_at) SELECT key, kind, value, $at FROM kv WHERE key = $k; DELETE FROM kv WHERE key = $k;";
        var pk = move.Parameters.Add("$k", SqliteType.Text);
        move.Parameters.AddWithValue("$at", Clock.UtcNow.ToString("O", CultureInfo.InvariantCulture));
        foreach (var key in keys)
        {
            pk.Value = key;
            move.ExecuteNonQuery();
        }
        tx.Commit();
        Debug.LogError($"Settings store {FilePath}: {keys.Count} value(s) of an unknown kind kept aside in kv_aside: {string.Join(", ", keys)}");
    }

    private string MoveAside()
    {
        var stamp = Clock.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var aside = FilePath + ".unreadable-" + stamp;
        for (var n = 1; File.Exists(aside); n++)
            aside = FilePath + ".unreadable-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        File.Move(FilePath, aside);
        foreach (var side in new[] { "-wal", "-shm" })
        {
            if (File.Exists(FilePath + side))
                File.Move(FilePath + side, aside + side);
        }
        return aside;
    }

    private static void Execute(SqliteConnection connection, SqliteTransaction? tx, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
