/*
 * Exercises SqliteKeyValueStore against real files in a fresh TempDir for each test, with
 * LogCapture collecting the errors it logs. Values set on a store stay pending in memory until
 * Save, so the tests open a second store or a raw SQLite connection on the same path to see what
 * the disk holds. The later tests cover damage and failure: unreadable files and unknown rows are
 * kept aside, a failed save keeps its changes, and OpenOrInMemory falls back to a
 * MemoryKeyValueStore when the path cannot be used.
 */
using Microsoft.Data.Sqlite;
using Tuvix.Engine.Storage;
using Tuvix.Tests.Core;
using Xunit;

namespace Tuvix.Tests.Engine;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// Same path that Open derives from the folder, for tests that prepare, lock or inspect the
    /// file directly.
    /// </summary>
    private string DbPath => _dir.File(SqliteKeyValueStore.DefaultFileName);

    [Fact]
    public void Saved_values_of_every_type_read_back_after_reopening_from_disk()
    {
        // The block disposes the store before the file is opened again, so the values read below
        // can come only from disk.
        using (var store = SqliteKeyValueStore.Open(_dir.Path))
        {
            // Quotes, a semicolon and SQL text must come back as plain data, and the non-ASCII
            // characters unchanged.
            store.SetString("name", "小人 ✓ 'quote' ; DROP TABLE kv; --");
            store.SetInt("Music", 1);
            store.SetInt("min", int.MinValue);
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
        // A stored empty string counts as a value, so the fallback is not used.
        Assert.Equal("", reopened.GetString("empty", "fallback"));
        Assert.Equal(5, reopened.Count);
    }

    [Fact]
    public void A_value_read_as_another_type_gives_the_default()
    {
        using var store = SqliteKeyValueStore.Open(_dir.Path);
        store.SetString("s", "12");
        store.SetInt("i", 7);
        // No conversion takes place: the text "12" is not parsed as a number, and the integer 7
        // below is neither formatted as text nor widened to a float.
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
        // From here a delete, an overwrite and a new key are pending together, while the file
        // still holds a = 1 and b = 2.
        store.DeleteKey("a");
        store.SetInt("b", 3);
        store.SetInt("c", 4);
        Assert.True(store.HasPendingChanges);

        // A separate store reads the file itself, so it must see the state of the first Save and
        // none of the pending changes.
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
            // The clear and the new key go into one Save. The clear has to take effect first, or
            // it would remove "fresh" as well.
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

        // Pooling is off because a pooled connection can keep the file open after Dispose, which
        // would upset the listing and the move below.
        using (var probe = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            probe.Open();
            using var cmd = probe.CreateCommand();
            cmd.CommandText = "PRAGMA journal_mode;";
            // WAL mode is recorded in the database file, so a new connection reports what the
            // store set.
            Assert.Equal("wal", (string?)cmd.ExecuteScalar());
        }

        // With no connection kept, the only file left at rest is the database itself, and it can be moved.
        Assert.Equal([SqliteKeyValueStore.DefaultFileName], Directory.GetFiles(_dir.Path).Select(Path.GetFileName));
        // The store object is still alive during both moves, and it must be able to save again
        // once the file is back.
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
        File.WriteAllText(DbPath, "this is not a database, but somebody's data");
        using var store = SqliteKeyValueStore.Open(_dir.Path);
        Assert.Equal(0, store.Count);
        var aside = Directory.GetFiles(_dir.Path, SqliteKeyValueStore.DefaultFileName + ".unreadable-*");
        Assert.Single(aside);
        // The old content must survive in full under the new name, since it may be the user's only
        // copy.
        Assert.Equal("this is not a database, but somebody's data", File.ReadAllText(aside[0]));
        Assert.Contains(_log.Errors, e => e.Contains("could not be read"));

        // With the bad file renamed the normal path is free, so the store must be able to create a
        // working database there.
        store.SetInt("x", 5);
        store.Save();
        using var reopened = SqliteKeyValueStore.Open(_dir.Path);
        Assert.Equal(5, reopened.GetInt("x"));
    }

    [Fact]
    public void A_database_whose_table_has_another_shape_is_kept_aside_and_the_store_starts_empty()
    {
        using (var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // This is a valid database, but its kv table has no kind column. The failure therefore
            // comes from the table's shape and not from the file format.
            command.CommandText = "CREATE TABLE kv (key TEXT PRIMARY KEY, value TEXT); INSERT INTO kv VALUES ('a', 'b');";
            command.ExecuteNonQuery();
        }

        using var store = SqliteKeyValueStore.Open(_dir.Path);
        Assert.Equal(0, store.Count);
        Assert.Single(Directory.GetFiles(_dir.Path, SqliteKeyValueStore.DefaultFileName + ".unreadable-*"));
        Assert.Contains(_log.Errors, e => e.Contains("could not be read"));
        store.SetInt("x", 5);
        store.Save();
        using var reopened = SqliteKeyValueStore.Open(_dir.Path);
        Assert.Equal(5, reopened.GetInt("x"));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_not_touched()
    {
        Directory.CreateDirectory(DbPath); // a directory where the file should be
        // Failing to open differs from unreadable content: Open throws, and nothing is renamed or
        // replaced.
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
            // BEGIN IMMEDIATE takes the write lock at once, without needing a write, and holds it
            // until the ROLLBACK below.
            begin.CommandText = "PRAGMA busy_timeout = 0; BEGIN IMMEDIATE;";
            begin.ExecuteNonQuery();
        }
        // A short wait lets the blocked save give up after about a second instead of slowing the
        // test.
        store.BusyTimeoutSeconds = 1;
        store.SetInt("x", 2);
        // Save does not throw when the lock stays taken. It logs the error and leaves the change
        // pending.
        store.Save();
        Assert.True(store.HasPendingChanges);
        Assert.Contains(_log.Errors, e => e.Contains("save failed"));

        using (var rollback = blocker.CreateCommand())
        {
            rollback.CommandText = "ROLLBACK;";
            rollback.ExecuteNonQuery();
        }
        // No value is set again here, so the 2 read back below can only come from the change kept
        // after the failed save.
        store.Save();
        Assert.False(store.HasPendingChanges);
        using var reopened = new SqliteKeyValueStore(DbPath);
        Assert.Equal(2, reopened.GetInt("x"));
    }

    /// <summary>
    /// Each name selects a case of the switch in the next test. A name added without a case would
    /// leave a usable folder, and the test would fail because it gets the durable store.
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
                // mkfifo is a Unix command, so this case needs a system that has it. Waiting for
                // its exit makes sure the pipe exists before the store is opened.
                using (var p = System.Diagnostics.Process.Start("mkfifo", DbPath)) p.WaitForExit();
                break;
            // The link's target lies in a folder that does not exist, so SQLite cannot create the
            // file through it.
            case "dangling link": File.CreateSymbolicLink(DbPath, _dir.File("gone/prefs.db")); break;
            case "wal directory":
                // A real database is made first, so that the test can also show that existing data
                // survives the failed opening.
                using (var seeded = SqliteKeyValueStore.Open(dataDir))
                {
                    seeded.SetInt("coins", 120);
                    seeded.Save();
                }
                // SQLite keeps its write-ahead log under this name, so a directory there stops it
                // from using the otherwise good database.
                Directory.CreateDirectory(DbPath + "-wal");
                break;
            case "no file can be made":
                // The data folder is a path through a regular file: nothing can be created under it.
                File.WriteAllText(_dir.File("plain"), "x");
                dataDir = Path.Combine(_dir.File("plain"), "data");
                break;
        }
        // Taken after the setup and before the call under test. Sorting makes the two listings
        // comparable, as the file system promises no order.
        var before = Directory.GetFileSystemEntries(_dir.Path).Order().ToArray();
        byte[]? seededBytes = what == "wal directory" ? File.ReadAllBytes(DbPath) : null;

        var store = SqliteKeyValueStore.OpenOrInMemory(dataDir, out var problem);

        Assert.IsType<MemoryKeyValueStore>(store);
        Assert.NotNull(problem);
        Assert.Contains(_log.Errors, e => e.Contains("running on a store in memory"));
        // The fallback must still work as a store within the session, while its Save adds nothing
        // to the folder, as the listing below confirms.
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
        // The cast fails the test if the in-memory fallback was returned.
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
            // Saving one ordinary value makes the store create its kv table, which the raw INSERT
            // below relies on.
            seeded.SetInt("other", 1);
            seeded.Save();
        }
        using (var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // Kind 9 is one the store does not know, so it stands for data that this version
            // cannot interpret.
            command.CommandText = "INSERT INTO kv(key, kind, value) VALUES ('future', 9, 'from a newer build');";
            command.ExecuteNonQuery();
        }

        using (var store = SqliteKeyValueStore.Open(_dir.Path))
        {
            // One unknown row hides only its own key: "other" still loads, and the log names the
            // key that was skipped.
            Assert.False(store.HasKey("future"));
            Assert.Equal(1, store.GetInt("other"));
            Assert.Contains(_log.Errors, e => e.Contains("unknown kind") && e.Contains("future"));
            // Writing the same key is the risky step, because the new value would replace the
            // unknown row if that row had not been kept elsewhere.
            store.SetString("future", "new");
            store.Save();
        }

        using var check = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        check.Open();
        using var select = check.CreateCommand();
        // The store does not expose rows kept aside, so the test reads kv_aside directly and
        // expects both the kind and the value unchanged.
        select.CommandText = "SELECT kind, value FROM kv_aside WHERE key = 'future';";
        using var reader = select.ExecuteReader();
        Assert.True(reader.Read());
        Assert.Equal(9, reader.GetInt32(0));
        Assert.Equal("from a newer build", reader.GetString(1));
    }
}
