/*
 * Runs the SQLite-backed key-value store against real database files in a temporary folder and
 * covers saving, migration of differently shaped tables, and what happens when the file cannot be
 * read, written or opened. Typical tests save through one store, then open a second one or a raw
 * connection on the same path, so the assertions see what reached the disk and not what the first
 * store holds in memory. Damaged or foreign databases are prepared with plain SQL before the store
 * opens them. Error messages captured in the log are matched by fragments, so their wording is
 * part of what is tested.
 */
using Microsoft.Data.Sqlite;
using Tuvix.Engine.Storage;
using Tuvix.Tests.Core;
using Xunit;

namespace Tuvix.Tests.Engine;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    private readonly TempDir _dir = new();
    /// <summary>
    /// Lives as long as the test case, so a count of log entries covers all the stores the case
    /// opens, not just the last one.
    /// </summary>
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// The same file the store opens when given the folder, which lets tests prepare or inspect it
    /// without going through the store.
    /// </summary>
    private string DbPath => _dir.File(SqliteKeyValueStore.DefaultFileName);

    [Fact]
    public void Saved_values_of_every_type_read_back_after_reopening_from_disk()
    {
        using (var store = SqliteKeyValueStore.Open(_dir.Path))
        {
            // Non-ASCII text, a quote and an SQL statement in one value: it comes back intact only
            // if the value is never spliced into the command text and the encoding survives.
            store.SetString("name", "小人 ✓ 'quote' ; DROP TABLE kv; --");
            store.SetInt("Music", 1);
            store.SetInt("min", int.MinValue);
            // 0.1 has no exact binary form, so the exact comparison after reopening fails if the
            // float is stored with too few digits.
            store.SetFloat("volume", 0.1f);
            store.SetString("empty", "");
            store.Save();
        }

        using var reopened = SqliteKeyValueStore.Open(_dir.Path);
        Assert.Equal("小人 ✓ 'quote' ; DROP TABLE kv; --", reopened.GetString("name"));
        Assert.Equal(1, reopened.GetInt("Music"));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(0.1f, reopened.GetFloat("volume"));
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("", reopened.GetString("empty", "fallback"));
        Assert.Equal(5, reopened.Count);
    }

    [Fact]
    public void A_value_read_as_another_type_gives_the_default()
    {
        using var store = SqliteKeyValueStore.Open(_dir.Path);
        store.SetString("s", "12");
        store.SetInt("i", 7);
        // The text "12" is not parsed into a number: a stored kind that differs from the requested
        // one is treated like a missing key, and the caller's default comes back.
        Assert.Equal(-1, store.GetInt("s", -1));
        Assert.Equal("none", store.GetString("i", "none"));
        Assert.Equal(2.5f, store.GetFloat("i", 2.5f));
        Assert.Equal(3, store.GetInt("missing", 3));
    }

    [Fact]
    public void Changes_reach_the_disk_only_on_save_and_deletes_are_saved_too()
    {
        using var store = SqliteKeyValueStore.Open(_dir.Path);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Save();
        store.DeleteKey("a");
        store.SetInt("b", 3);
        store.SetInt("c", 4);
        Assert.True(store.HasPendingChanges);

        // A second store on the same file sees the last saved state (a = 1, b = 2, no c) while the
        // first one still holds a deletion, a change and an addition in memory.
        using (var other = new SqliteKeyValueStore(DbPath))
        {
            Assert.Equal(1, other.GetInt("a"));
            Assert.Equal(2, other.GetInt("b"));
            Assert.False(other.HasKey("c"));
        }

        store.Save();
        Assert.False(store.HasPendingChanges);
        using var after = new SqliteKeyValueStore(DbPath);
        Assert.False(after.HasKey("a"));
        Assert.Equal(3, after.GetInt("b"));
        Assert.Equal(4, after.GetInt("c"));
    }

    [Fact]
    public void DeleteAll_then_set_in_the_same_save_keeps_only_the_new_keys()
    {
        using (var store = SqliteKeyValueStore.Open(_dir.Path))
        {
            store.SetString("language_id", "1");
            store.SetInt("Sound", 1);
            store.Save();
            // The deletion and the new key are both pending when Save runs, so the deletion has to
            // be applied first; in the other order "fresh" would be wiped as well.
            store.DeleteAll();
            store.SetInt("fresh", 9);
            store.Save();
        }
        using var reopened = SqliteKeyValueStore.Open(_dir.Path);
        Assert.Equal(["fresh"], reopened.Keys);
    }

    [Fact]
    public void The_file_uses_a_wal_journal_and_is_not_held_open_between_saves()
    {
        using var store = SqliteKeyValueStore.Open(_dir.Path);
        store.SetInt("x", 1);
        store.Save();

        // Pooling is off so that disposing the probe really closes the file. A pooled connection
        // would stay open and could keep the journal's side files in the folder, upsetting the
        // listing below.
        using (var probe = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            probe.Open();
            using var cmd = probe.CreateCommand();
            cmd.CommandText = "PRAGMA journal_mode;";
            Assert.Equal("wal", (string?)cmd.ExecuteScalar());
        }

        // With no connection kept, the only file left at rest is the database itself, and it can be moved.
        Assert.Equal([SqliteKeyValueStore.DefaultFileName], Directory.GetFiles(_dir.Path).Select(Path.GetFileName));
        // The store object is still alive during the move, and the save after it must find the
        // file again by its path.
        File.Move(DbPath, DbPath + ".moved");
        File.Move(DbPath + ".moved", DbPath);
        store.SetInt("x", 2);
        store.Save();
        using var reopened = SqliteKeyValueStore.Open(_dir.Path);
        Assert.Equal(2, reopened.GetInt("x"));
    }

    [Fact]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty()
    {
        // Plain text has no SQLite header, so the file opens but cannot be read as a database.
        // That differs from a path that cannot be opened at all, where nothing is moved aside.
        File.WriteAllText(DbPath, "this is not a database, but somebody's data");
        using var store = SqliteKeyValueStore.Open(_dir.Path);
        Assert.Equal(0, store.Count);
        var aside = Directory.GetFiles(_dir.Path, SqliteKeyValueStore.DefaultFileName + ".unreadable-*");
        Assert.Single(aside);
        Assert.Equal("this is not a database, but somebody's data", File.ReadAllText(aside[0]));
        Assert.Contains(_log.Errors, e => e.Contains("could not be read"));
        // The problem text names the renamed file, so whoever reads it can find the old data.
        Assert.Contains(Path.GetFileName(aside[0]), store.ReadProblem);

        // After the bad file is moved aside, the original name is free and the store must be able
        // to save there as usual.
        store.SetInt("x", 5);
        store.Save();
        using var reopened = SqliteKeyValueStore.Open(_dir.Path);
        Assert.Equal(5, reopened.GetInt("x"));
    }

    /// <summary>
    /// Runs setup statements on a connection of its own, creating the database if it is absent.
    /// Without pooling, the file is closed on return and the store under test opens it with no
    /// other connection around.
    /// </summary>
    private void Sql(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// SQLite integers arrive as long, so the cast suits counts; a query giving text or no row
    /// would throw.
    /// </summary>
    private long Scalar(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>
    /// Lists schema names that match a LIKE pattern. The schema table also holds views and indexes,
    /// so the pattern has to be narrow enough to pick out the tables; an underscore in it matches
    /// any one character.
    /// </summary>
    private List<string> Tables(string like)
    {
        using var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM sqlite_master WHERE name LIKE $l;";
        command.Parameters.AddWithValue("$l", like);
        using var reader = command.ExecuteReader();
        var names = new List<string>();
        while (reader.Read()) names.Add(reader.GetString(0));
        return names;
    }

    private const string Player7 = "{\"level\": 7}";

    /// <summary>
    /// Each entry is a label, the SQL that builds the database, and whether some rows cannot be
    /// carried over. All of them must yield the same three values, where kind 0 is read with
    /// GetString, 1 with GetInt and 2 with GetFloat. In the last entry the NULL key and the NULL
    /// value cannot be carried over, Music has no kind and takes it from its value, and the later
    /// of the two PlayerSaveData0 rows wins, giving level 7 and not 2.
    /// </summary>
    public static TheoryData<string, string, bool> OtherShapes => new()
    {
        {
            "no primary key",
            "CREATE TABLE kv (key TEXT NOT NULL, kind INTEGER NOT NULL, value TEXT NOT NULL);" +
            $"INSERT INTO kv VALUES ('PlayerSaveData0', 0, '{Player7}'), ('Music', 1, '1'), ('volume', 2, '0.5');",
            false
        },
        {
            "no kind column: the kind follows the value",
            "CREATE TABLE kv (key TEXT PRIMARY KEY, value);" +
            $"INSERT INTO kv VALUES ('PlayerSaveData0', '{Player7}'), ('Music', 1), ('volume', 0.5);",
            false
        },
        {
            "an extra column",
            "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value TEXT NOT NULL, changed TEXT);" +
            $"INSERT INTO kv VALUES ('PlayerSaveData0', 0, '{Player7}', 'x'), ('Music', 1, '1', NULL), ('volume', 2, '0.5', NULL);",
            false
        },
        {
            "nullable columns with NULL rows and a repeated key",
            "CREATE TABLE kv (key TEXT, kind INTEGER, value);" +
            "INSERT INTO kv VALUES ('PlayerSaveData0', 0, '{\"level\": 2}'), ('broken', 0, NULL), (NULL, 0, 'orphan'), ('Music', NULL, 1)," +
            $" ('volume', 2, '0.5'), ('PlayerSaveData0', 0, '{Player7}');",
            true
        },
    };

    [Theory]
    [MemberData(nameof(OtherShapes))]
    public void A_kv_table_of_another_shape_is_migrated_keeping_every_row_and_saves_work_again(string what, string sql, bool rowsLeftBehind)
    {
        Sql(sql);
        // Counted before the store opens, while the old table is still called kv. The count
        // includes unusable rows: six in the case with NULLs, all of which must still be in the
        // renamed table.
        var rows = Scalar("SELECT count(*) FROM kv;");

        using (var store = SqliteKeyValueStore.Open(_dir.Path))
        {
            Assert.Equal(Player7, store.GetString("PlayerSaveData0"));
            Assert.Equal(1, store.GetInt("Music"));
            Assert.Equal(0.5f, store.GetFloat("volume"));
            // A migration that carried all rows over is only logged; ReadProblem is set just when
            // something was left behind.
            Assert.Equal(rowsLeftBehind, store.ReadProblem != null);
            Assert.Contains(_log.Errors, e => e.Contains("migrated") && e.Contains("kv_before_"));
            // Overwriting migrated keys checks that the new table accepts updates. Saves that
            // relied on a unique key would fail on the shape without a primary key if it were
            // kept.
            store.SetInt("Music", 0);
            store.SetString("PlayerSaveData0", "{\"level\": 8}");
            store.Save();
            Assert.False(store.HasPendingChanges, what);
        }
        Assert.DoesNotContain(_log.Errors, e => e.Contains("save failed"));

        using var reopened = SqliteKeyValueStore.Open(_dir.Path);
        Assert.Equal(0, reopened.GetInt("Music"));
        Assert.Equal("{\"level\": 8}", reopened.GetString("PlayerSaveData0"));
        // The old table stays whole beside the new one, and the second open migrates nothing.
        var kept = Assert.Single(Tables("kv_before_%"));
        Assert.Equal(rows, Scalar($"SELECT count(*) FROM \"{kept}\";"));
        Assert.Single(_log.Errors, e => e.Contains("migrated"));
    }

    [Fact]
    public void A_kv_aside_table_of_another_shape_is_renamed_and_an_unknown_kind_still_moves_aside()
    {
        // The old kv_aside has only a key column, so it cannot hold a row with its kind and value.
        // It has to be renamed and a new one made before the row of kind 9 can move there.
        Sql("CREATE TABLE kv_aside (key TEXT); INSERT INTO kv_aside VALUES ('old');" +
            "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value TEXT NOT NULL); INSERT INTO kv VALUES ('future', 9, 'x'), ('a', 0, 'b');");
        using (var store = SqliteKeyValueStore.Open(_dir.Path))
            Assert.Equal("b", store.GetString("a"));
        Assert.Equal(1, Scalar("SELECT count(*) FROM kv_aside WHERE key = 'future' AND kind = 9;"));
        Assert.Single(Tables("kv_aside_before_%"));
    }

    /// <summary>
    /// The last value says whether the rows can still be shown. A table without a value column
    /// offers nothing to read, while the view has key and value columns and can be queried, though
    /// not replaced like a table.
    /// </summary>
    public static TheoryData<string, string, bool> UnmigratableShapes => new()
    {
        { "kv without a value column", "CREATE TABLE kv (key TEXT PRIMARY KEY, data TEXT); INSERT INTO kv VALUES ('PlayerSaveData0', 'x');", false },
        {
            "kv is a view",
            $"CREATE TABLE t (k TEXT, v TEXT); INSERT INTO t VALUES ('PlayerSaveData0', '{Player7}'); CREATE VIEW kv AS SELECT k AS key, v AS value FROM t;",
            true
        },
    };

    [Theory]
    [MemberData(nameof(UnmigratableShapes))]
    public void A_store_that_cannot_be_migrated_is_left_as_it_is_and_shows_what_it_can(string what, string sql, bool readable)
    {
        Sql(sql);
        // The whole file is compared byte for byte later, so even a schema change that was made
        // and undone could show up.
        var before = File.ReadAllBytes(DbPath);

        var store = SqliteKeyValueStore.OpenOrInMemory(_dir.Path, out var problem);

        Assert.NotNull(problem);
        // Readable data gives a read-only store that shows it; otherwise the fallback is an empty
        // store in memory. Either way the caller gets a working store and a problem text.
        Assert.Equal(readable ? typeof(ReadOnlyKeyValueStore) : typeof(MemoryKeyValueStore), store.GetType());
        Assert.Equal(readable ? Player7 : "", store.GetString("PlayerSaveData0"));
        // Changes are accepted and read back within the session, and Save does not throw, yet the
        // file must stay as it was.
        store.SetInt("x", 1);
        store.Save();
        Assert.Equal(1, store.GetInt("x"));
        Assert.Equal(before, File.ReadAllBytes(DbPath));
        Assert.Equal([SqliteKeyValueStore.DefaultFileName], Directory.GetFiles(_dir.Path).Select(Path.GetFileName));
        Assert.Contains(_log.Errors, e => e.Contains(what == "kv is a view" ? "read-only" : "running on a store in memory"));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_data_folder_shows_the_saved_values_and_keeps_no_change()
    {
        // Seeding must finish before the folder is locked, since the lock covers only the files
        // present at that moment.
        using (var seeded = SqliteKeyValueStore.Open(_dir.Path))
        {
            seeded.SetString("PlayerSaveData0", Player7);
            seeded.SetInt("Music", 1);
            seeded.Save();
        }
        var before = File.ReadAllBytes(DbPath);
        IKeyValueStore store;
        string? problem;
        // The store is opened and saved while writes are refused. Leaving the block restores write
        // access before the class disposes its temporary folder.
        using (new ReadOnlyFolder(_dir.Path))
        {
            store = SqliteKeyValueStore.OpenOrInMemory(_dir.Path, out problem);
            store.SetInt("Music", 0);
            store.Save();
            // Checked while the folder is still locked: opening for reading must not need or leave
            // journal files.
            Assert.Equal([SqliteKeyValueStore.DefaultFileName], Directory.GetFiles(_dir.Path).Select(Path.GetFileName));
        }

        Assert.IsType<ReadOnlyKeyValueStore>(store);
        Assert.NotNull(problem);
        Assert.Equal(Player7, store.GetString("PlayerSaveData0"));
        Assert.Equal(0, store.GetInt("Music"));
        Assert.Equal(before, File.ReadAllBytes(DbPath));
        Assert.Contains(_log.Errors, e => e.Contains("read-only"));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_not_touched()
    {
        Directory.CreateDirectory(DbPath); // a directory where the file should be
        // Open passes the failure to its caller, whereas OpenOrInMemory turns the same situation
        // into a store in memory.
        Assert.Throws<SqliteException>(() => SqliteKeyValueStore.Open(_dir.Path));
        Assert.True(Directory.Exists(DbPath));
        Assert.Empty(Directory.GetFileSystemEntries(_dir.Path, "*.unreadable-*"));
    }

    [Fact]
    public void A_failed_save_keeps_the_changes_for_the_next_one()
    {
        using var store = SqliteKeyValueStore.Open(_dir.Path);
        store.SetInt("x", 1);
        store.Save();

        // Another connection holds the write lock longer than the store waits.
        using var blocker = new SqliteConnection($"Data Source={DbPath};Pooling=False;Default Timeout=1");
        blocker.Open();
        using (var begin = blocker.CreateCommand())
        {
            // BEGIN IMMEDIATE takes the write lock at once without changing any data, and the lock
            // lasts until the ROLLBACK below.
            begin.CommandText = "PRAGMA busy_timeout = 0; BEGIN IMMEDIATE;";
            begin.ExecuteNonQuery();
        }
        // Shortens the wait for the lock, so the refused save returns after about a second.
        store.BusyTimeoutSeconds = 1;
        store.SetInt("x", 2);
        store.Save();
        Assert.True(store.HasPendingChanges);
        Assert.Contains(_log.Errors, e => e.Contains("save failed"));

        using (var rollback = blocker.CreateCommand())
        {
            rollback.CommandText = "ROLLBACK;";
            rollback.ExecuteNonQuery();
        }
        // No value is set again before this save, so the 2 read back at the end can only come from
        // the change kept after the failure.
        store.Save();
        Assert.False(store.HasPendingChanges);
        using var reopened = new SqliteKeyValueStore(DbPath);
        Assert.Equal(2, reopened.GetInt("x"));
    }

    /// <summary>
    /// Names of the setups built by the switch in the test that uses them; a name without a
    /// matching case would run against an empty, usable folder and fail.
    /// </summary>
    public static TheoryData<string> UnusableStores => new() { "directory", "fifo", "dangling link", "wal directory", "no file can be made" };

    [Theory]
    [MemberData(nameof(UnusableStores))]
    public void A_store_that_cannot_be_used_gives_a_store_in_memory_and_leaves_everything_in_place(string what)
    {
        string dataDir = _dir.Path;
        switch (what)
        {
            case "directory": Directory.CreateDirectory(DbPath); break;
            case "fifo":
                using (var p = System.Diagnostics.Process.Start("mkfifo", DbPath)) p.WaitForExit();
                break;
            // The link's folder "gone" is missing too. The listing at the end would reveal it if
            // the store created it while following the link.
            case "dangling link": File.CreateSymbolicLink(DbPath, _dir.File("gone/prefs.db")); break;
            case "wal directory":
                // A sound database whose write-ahead log cannot be made, because a folder takes
                // the name SQLite uses for it. The saved data is fine here, so its bytes must
                // survive untouched.
                using (var seeded = SqliteKeyValueStore.Open(dataDir))
                {
                    seeded.SetInt("coins", 120);
                    seeded.Save();
                }
                Directory.CreateDirectory(DbPath + "-wal");
                break;
            case "no file can be made":
                // The data folder is a path through a regular file: nothing can be created under it.
                File.WriteAllText(_dir.File("plain"), "x");
                dataDir = Path.Combine(_dir.File("plain"), "data");
                break;
        }
        // Sorted because the order of directory entries is not guaranteed; the same sorting is
        // applied to the listing taken afterwards.
        var before = Directory.GetFileSystemEntries(_dir.Path).Order().ToArray();
        // Only this setup has a regular file at DbPath. Reading the path in the others would
        // throw, or block on the FIFO.
        byte[]? seededBytes = what == "wal directory" ? File.ReadAllBytes(DbPath) : null;

        var store = SqliteKeyValueStore.OpenOrInMemory(dataDir, out var problem);

        Assert.IsType<MemoryKeyValueStore>(store);
        Assert.NotNull(problem);
        Assert.Contains(_log.Errors, e => e.Contains("running on a store in memory"));
        store.SetInt("x", 1);
        store.Save();
        Assert.Equal(1, store.GetInt("x"));
        Assert.Equal(before, Directory.GetFileSystemEntries(_dir.Path).Order().ToArray());
        if (seededBytes != null)
            Assert.Equal(seededBytes, File.ReadAllBytes(DbPath));
    }

    [Fact]
    public void A_usable_folder_still_gets_the_durable_store()
    {
        // The cast is part of the check: a fallback store of another type would make it throw.
        using var store = (SqliteKeyValueStore)SqliteKeyValueStore.OpenOrInMemory(_dir.Path, out var problem);
        Assert.Null(problem);
        store.SetInt("x", 3);
        store.Save();
        using var reopened = SqliteKeyValueStore.Open(_dir.Path);
        Assert.Equal(3, reopened.GetInt("x"));
    }

    [Fact]
    public void A_row_of_an_unknown_kind_is_kept_aside_and_a_new_value_of_its_key_does_not_overwrite_it()
    {
        using (var seeded = SqliteKeyValueStore.Open(_dir.Path))
        {
            seeded.SetInt("other", 1);
            seeded.Save();
        }
        using (var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // Kind 9 is one the store does not know. The row is added by raw SQL because the
            // setters write only kinds the store can read back.
            command.CommandText = "INSERT INTO kv(key, kind, value) VALUES ('future', 9, 'from a newer build');";
            command.ExecuteNonQuery();
        }

        using (var store = SqliteKeyValueStore.Open(_dir.Path))
        {
            // The unknown row is hidden instead of failing the load, and the known key beside it
            // still reads.
            Assert.False(store.HasKey("future"));
            Assert.Equal(1, store.GetInt("other"));
            Assert.Contains(_log.Errors, e => e.Contains("unknown kind") && e.Contains("future"));
            // Reusing the key is the risky step: the new value goes under the same name, and the
            // old row must survive it in kv_aside.
            store.SetString("future", "new");
            store.Save();
        }

        using var check = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        check.Open();
        using var select = check.CreateCommand();
        select.CommandText = "SELECT kind, value FROM kv_aside WHERE key = 'future';";
        using var reader = select.ExecuteReader();
        Assert.True(reader.Read());
        Assert.Equal(9, reader.GetInt32(0));
        Assert.Equal("from a newer build", reader.GetString(1));
    }

    [Fact]
    public void A_save_refused_by_a_full_disk_keeps_the_changes_and_writes_them_once_there_is_room()
    {
        // Declared before the stores, so it is disposed last: using declarations unwind in reverse
        // order, and the database is closed before the disk is unmounted.
        using var disk = SmallDisk.TryMount(256);
        // Without root on Linux there is no disk to fill, and the test passes without checking
        // anything.
        if (disk == null) return;
        using (var store = SqliteKeyValueStore.Open(disk.Path))
        {
            store.SetString("kept", "old");
            store.Save();
            disk.Fill();
            // 65,536 characters fit on a 256 KB disk once the filler is gone, but not while it
            // takes all the free blocks.
            store.SetString("big", new string('x', 64 * 1024));
            store.Save();
            Assert.NotNull(store.SaveProblem);
            Assert.Single(_log.Errors, e => e.Contains("save failed"));
            store.Save();
            // A second failure in a row adds no log entry, so repeated saves on a full disk do not
            // flood the log.
            Assert.Single(_log.Errors, e => e.Contains("save failed"));

            disk.Free();
            store.Save();
            // A successful save clears the problem, so SaveProblem tells the outcome of the latest
            // attempt rather than a history.
            Assert.Null(store.SaveProblem);
        }
        using var reopened = SqliteKeyValueStore.Open(disk.Path);
        Assert.Equal("old", reopened.GetString("kept"));
        Assert.Equal(64 * 1024, reopened.GetString("big").Length);
    }
}
