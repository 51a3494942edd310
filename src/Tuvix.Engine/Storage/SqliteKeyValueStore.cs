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

    // Only these mean the file itself is damaged; other errors (locked, no access, a table that
    // cannot be put right) leave it alone.
    private const int SqliteError = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private const string CreateTable = "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value TEXT NOT NULL);";

    private readonly HashSet<string> dirty = new(StringComparer.Ordinal);
    private bool cleared;
    private bool disposed;

    public string FilePath { get; }

    /// <summary>How long a save waits for another writer of the same file before it fails (and keeps its changes).</summary>
    public int BusyTimeoutSeconds { get; set; } = 30;

    /// <summary>True when there are changes that <see cref="Save"/> has not yet written.</summary>
    public bool HasPendingChanges => cleared || dirty.Count > 0;

    /// <summary>
    /// Set when part of what the file held could not be read into the store (the file was kept aside,
    /// or rows without a key or value stayed behind in a migrated table): why, for the player's tip.
    /// </summary>
    public string? ReadProblem { get; private set; }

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
        catch (SqliteException ex) when (ex.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            // An unreadable file is kept aside for inspection and the game starts from an empty store.
            var aside = MoveAside();
            Debug.LogError($"Settings store {FilePath} could not be read ({ex.Message}); kept as {aside}, starting empty.");
            ReadProblem = $"the settings file could not be read and was kept as {Path.GetFileName(aside)}";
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
            // A file that cannot be written (a read-only folder or file) or put right still shows what it holds.
            if (SafeFile.KindOf(path) == FileKind.Regular && ReadOnlyKeyValueStore.TryRead(path, out var snapshot))
            {
                Debug.LogError($"Settings store {path} cannot be written ({problem}); showing the {snapshot.Count} saved value(s) read-only, changes will not be kept.");
                return snapshot;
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

    /// <summary>Why the last save did not reach the file (a full disk, ...); null once one does.</summary>
    public string? SaveProblem { get; private set; }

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
            if (SaveProblem != null)
            {
                SaveProblem = null;
                Debug.LogWarning($"Settings store {FilePath}: saved again.");
            }
        }
        catch (SqliteException ex)
        {
            // Changes stay pending and are written by the next successful save; a run of failures is said once.
            if (SaveProblem == null)
                Debug.LogError($"Settings store {FilePath}: save failed ({ex.Message}); changes kept for the next save.");
            SaveProblem = ex.Message;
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
        EnsureTables(connection);

        var unknown = new List<string>();
        using (var select = connection.CreateCommand())
        {
            select.CommandText = "SELECT key, kind, value FROM kv;";
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                if (!ReadRow(reader, out var key, out var value))
                {
                    unknown.Add(key);
                    continue;
                }
                Values[key] = value;
            }
        }
        if (unknown.Count > 0)
            SetAside(connection, unknown);
    }

    /// <summary>One row of key, kind and value; false (with the key) for a kind this build does not know.</summary>
    internal static bool ReadRow(SqliteDataReader reader, out string key, out StoredValue value)
    {
        key = reader.GetString(0);
        value = default;
        var kind = reader.GetInt64(1);
        if (kind is < int.MinValue or > int.MaxValue || !Enum.IsDefined(typeof(KeyValueKind), (int)kind))
            return false;
        value = new StoredValue((KeyValueKind)(int)kind, reader.GetString(2));
        return true;
    }

    /// <summary>
    /// Makes the tables what the store needs. A kv table of another shape (no primary key, other
    /// types, columns missing or added) is migrated: it is kept whole under a new name, and its rows
    /// with a key and a value fill a new kv table. A kv_aside of another shape is renamed out of the
    /// way. Anything that cannot be put right leaves the file as it is and fails the open.
    /// </summary>
    private void EnsureTables(SqliteConnection connection)
    {
        try
        {
            // What cannot be put right is found before anything is written.
            var kv = KvTableShape.Of(connection, "kv");
            if (kv.Exists && !kv.IsStoreTable && (kv.Type != "table" || !kv.IsReadable))
                throw new UnusableStoreException($"Settings store {FilePath}: kv is {kv.Describe()}, which cannot be migrated.");
            var aside = KvTableShape.Of(connection, "kv_aside");
            if (aside.Exists && aside.Type != "table")
                throw new UnusableStoreException($"Settings store {FilePath}: kv_aside is {aside.Describe()}, not a table.");

            using (var mode = connection.CreateCommand())
            {
                mode.CommandText = "PRAGMA journal_mode = WAL;";
                var result = Convert.ToString(mode.ExecuteScalar(), CultureInfo.InvariantCulture);
                if (!string.Equals(result, "wal", StringComparison.OrdinalIgnoreCase))
                    throw new InvalidOperationException($"Settings store {FilePath}: WAL journal not available (got '{result}').");
            }
            if (!kv.Exists)
                Execute(connection, null, CreateTable);
            else if (!kv.IsStoreTable)
                Migrate(connection, kv);

            if (aside.Exists && !aside.HasColumns("key", "kind", "value", "kept_at"))
            {
                var kept = FreeTableName(connection, "kv_aside_before_");
                Execute(connection, null, $"ALTER TABLE kv_aside RENAME TO {KvTableShape.Quote(kept)};");
                Debug.LogError($"Settings store {FilePath}: kv_aside was {aside.Describe()}; kept as {kept}.");
            }
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode == SqliteError)
        {
            throw new UnusableStoreException($"Settings store {FilePath}: its tables cannot be put right ({ex.Message}).", ex);
        }
    }

    private void Migrate(SqliteConnection connection, KvTableShape kv)
    {
        var kept = FreeTableName(connection, "kv_before_");
        using var tx = connection.BeginTransaction();
        Execute(connection, tx, $"ALTER TABLE {KvTableShape.Quote(kv.Name)} RENAME TO {KvTableShape.Quote(kept)};");
        Execute(connection, tx, CreateTable);
        var source = KvTableShape.Of(connection, kept);
        // Of rows with the same key the last one written wins, as it did when the table was read.
        Execute(connection, tx, "INSERT OR REPLACE INTO kv(key, kind, value) " + source.SelectRows() + ";");
        var total = RowCount(connection, tx, kept);
        var moved = RowCount(connection, tx, "kv");
        tx.Commit();
        Debug.LogError(string.Create(CultureInfo.InvariantCulture,
            $"Settings store {FilePath}: the table kv was {kv.Describe()}; migrated {moved} of its {total} row(s) to a new kv table, the old table is kept whole as {kept}."));
        if (moved < total)
            ReadProblem = string.Create(CultureInfo.InvariantCulture,
                $"{total - moved} saved value(s) had no key or no value, or repeated a key; they are kept in the table {kept}");
    }

    private static long RowCount(SqliteConnection connection, SqliteTransaction tx, string table)
    {
        using var cmd = connection.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = $"SELECT count(*) FROM {KvTableShape.Quote(table)};";
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private static string FreeTableName(SqliteConnection connection, string prefix)
    {
        var stamp = Clock.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var name = prefix + stamp;
        for (var n = 1; KvTableShape.Of(connection, name).Exists; n++)
            name = prefix + stamp + "_" + n.ToString(CultureInfo.InvariantCulture);
        return name;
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
