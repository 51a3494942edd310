/*
 * Checks which lines StorageTip.Lines shows the player for each state of the saved progress. The
 * answer depends on static state, namely the current KeyValueStore, its two reason texts and the
 * outcome of loading and saving, so a test first brings about the condition on disk, installs the
 * store and only then asks. Dispose undoes these settings for the tests that follow.
 */
using Tuvix.App;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Storage;
using Tuvix.Player;
using Tuvix.Tests.Core;
using Tuvix.Tests.Engine;
using Xunit;

namespace Tuvix.Tests.App;

public sealed class StorageTipTests : IDisposable
{
    private readonly IKeyValueStore _previous = KeyValueStore.Current;
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = new();
    private readonly TempDir _dir = new();

    public void Dispose()
    {
        // The save manager outlives the test, so it is unregistered first. The store is closed
        // before the folder goes, as an open database file can prevent its deletion.
        PubSubManager.Instance.unRegister(ObjectIds.Of(DataSaveManager.Instance));
        (KeyValueStore.Current as IDisposable)?.Dispose();
        KeyValueStore.Current = _previous;
        KeyValueStore.NotSavedReason = null;
        KeyValueStore.UnreadableReason = null;
        _dir.Dispose();
        _log.Dispose();
        _host.Dispose();
    }

    [Theory]
    [InlineData("a good store", "{\"level\": 3}", new string[0])]
    [InlineData("an unreadable player record", "{\"level\": 3, \"itemDic\": {\"4\": \"lots\"", new[] { StorageTip.UnreadableText })]
    [InlineData("a store in memory", null, new[] { StorageTip.Text })]
    [InlineData("a store read-only", "{\"level\": 3}", new[] { StorageTip.ReadOnlyText })]
    [InlineData("a file kept aside", null, new[] { StorageTip.UnreadableText })]
    public void The_tip_tells_the_player_what_became_of_the_saved_progress(string what, string? player, string[] lines)
    {
        // The seeding store is closed at the end of this block, so the file is free to be altered
        // and opened again below.
        if (player != null)
        {
            using var seeded = SqliteKeyValueStore.Open(_dir.Path);
            seeded.SetString("PlayerSaveData0", player);
            seeded.Save();
        }
        if (what == "a file kept aside")
            File.WriteAllText(_dir.File(SqliteKeyValueStore.DefaultFileName), "not a database");
        // The path runs through a regular file as if it were a folder, so no database can be
        // created there and the store falls back to memory.
        string dataDir = what == "a store in memory" ? _dir.File(SqliteKeyValueStore.DefaultFileName) + "/inside-a-folder-that-is-a-file" : _dir.Path;
        if (what == "a store in memory")
            File.WriteAllText(_dir.File(SqliteKeyValueStore.DefaultFileName), "");

        IKeyValueStore store;
        string? problem;
        if (what == "a store read-only")
        {
            // A view cannot be migrated: the file is read read-only.
            using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={_dir.File(SqliteKeyValueStore.DefaultFileName)};Pooling=False"))
            {
                connection.Open();
                using var command = connection.CreateCommand();
                // The view answers the same SELECT as the table did, but SQLite refuses writes to
                // a plain view. That leaves a store that can be read and not saved.
                command.CommandText = "ALTER TABLE kv RENAME TO t; CREATE VIEW kv AS SELECT key, value FROM t;";
                command.ExecuteNonQuery();
            }
        }
        store = SqliteKeyValueStore.OpenOrInMemory(dataDir, out problem);
        KeyValueStore.Current = store;
        KeyValueStore.NotSavedReason = problem;
        // Only the SQLite store has a ReadProblem; for another kind of store the cast gives null
        // and no reason is set.
        KeyValueStore.UnreadableReason = (store as SqliteKeyValueStore)?.ReadProblem;
        // Loading comes after the store is installed, so that it reads the record prepared above.
        // The cut-off JSON lies in a sound database, so only decoding the record can reveal it.
        DataSaveManager.Instance.LoadData();

        Assert.Equal(lines, StorageTip.Lines());
        if (what == "a store read-only")
            Assert.Equal(3, DataSaveManager.Instance.GetData<PlayerSaveData>().level);
    }

    [Fact]
    public void A_save_that_fails_while_playing_shows_the_tip_until_a_save_succeeds()
    {
        using var disk = SmallDisk.TryMount(256);
        // Where the small disk can't be mounted, the test ends without checking anything.
        if (disk == null) return;
        var store = SqliteKeyValueStore.Open(disk.Path);
        KeyValueStore.Current = store;
        Assert.DoesNotContain(StorageTip.SaveFailedText, StorageTip.Lines());
        disk.Fill();
        // 64 x 1024 is 65536 characters, meant to need more room than the filled disk has.
        store.SetString("big", new string('x', 64 * 1024));
        // The failure doesn't come out as an exception; it shows only in the tip.
        store.Save();
        Assert.Contains(StorageTip.SaveFailedText, StorageTip.Lines());
        disk.Free();
        // Nothing is set again, so this save has to retry the value left over from the failed one.
        store.Save();
        Assert.DoesNotContain(StorageTip.SaveFailedText, StorageTip.Lines());
    }
}
