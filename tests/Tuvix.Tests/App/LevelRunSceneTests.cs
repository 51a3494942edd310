/*
 * Starts the --level scene on a headless host and plays it by key presses. Each test calls Open,
 * which registers the scene, waits until the LevelDriver has its configuration tables and hands
 * back both; the test then disposes the host, and Dispose resets the static hooks left behind. A
 * good file, two unreadable ones and a level chosen by number are covered, the last with a real
 * store to show that saved progress stays put. The session, the managers and the store are
 * process-wide, so the class is in the ProcessWide collection.
 */
using Tuvix.App;
using Tuvix.Authoring;
using Tuvix.Board;
using Tuvix.Composition;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Storage;
using Tuvix.Player;
using Tuvix.Scene;
using Tuvix.Sdk;
using Tuvix.Session;
using Tuvix.Traffic;
using Tuvix.UI;
using Xunit;

namespace Tuvix.Tests.App;

/// <summary>The app's --level scene: a level file started through the level session, with its keys.</summary>
[Collection(ProcessWide.Name)]
public sealed class LevelRunSceneTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tuvix-level-").FullName;

    /// <summary>
    /// The parser is bypassed here, so the text and the file path it would fill are both set by
    /// hand.
    /// </summary>
    private (HeadlessHost Host, LevelDriver Driver) Open(string file) =>
        Open(new AppOptions { DataDirectory = _dir, Level = file, LevelFile = file });

    /// <summary>
    /// The caller owns the returned host and must dispose it. The driver exists only after the
    /// first steps have loaded the scene, so it can't be looked up earlier.
    /// </summary>
    private (HeadlessHost Host, LevelDriver Driver) Open(AppOptions options)
    {
        var host = new HeadlessHost();
        SceneManager.LoadScene(LevelRunScene.Register(options));
        host.Step(2);
        var driver = GameObject.FindObjectOfType<LevelDriver>()!;
        // The tables load off the main thread; let them land within this test.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Each step gives the main thread a chance to take in finished tables, and the sleep gives
        // the loader time. After 10 seconds the assertion below reports the cause, instead of some
        // later check failing for no clear reason.
        while (!driver.TablesReady && clock.ElapsedMilliseconds < 10_000)
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.True(driver.TablesReady, "the configuration tables never arrived");
        return (host, driver);
    }

    [Fact]
    public void A_level_file_plays_through_the_session_buses_reach_their_stops_and_space_taps_a_group()
    {
        var file = Path.Combine(_dir, "sample.bytes");
        // The sample passes through the binary format, so the test covers writing and reading it
        // as well as playing it.
        File.WriteAllBytes(file, LevelBinaryFormat.Write(SampleLevel.Create()));
        var (host, driver) = Open(file);
        using (host)
        {
            Assert.Null(driver.Error);
            Assert.NotNull(LevelController.Instance.GetLevelData());
            Assert.Equal(GameState.Play, GameManager.Instance!.gameState);
            var manager = LevelManager.Instance!;
            var buses = manager.BusContro!;
            Assert.Equal(64, GlobalConfig.TotalCar);
            // The count is checked first because All is true for an empty list, which would end
            // the wait before any bus had appeared.
            Assert.True(host.RunUntil(() => buses.GetAllRoadCanGoBus().Count == 3 && buses.GetAllRoadCanGoBus().All(b => b.IsAtBusPoint), 1200));

            host.Pointer.Key(Key.Space);
            Assert.InRange(GlobalConfig.RunManCount, 4, 16);
            Assert.Equal(1, GlobalConfig.ClickTime);
            // Nobody may get lost on the way: those in the buses, in the slots and in the
            // temporary slot must add up to the number sent by the tap.
            int sent = buses.GetAllRoadCanGoBus().Sum(b => b.ManEntities.Count)
                + manager.SlotsContro!.oneSlotContros.Sum(s => s.ManCount) + manager.TempOneSlotContro!.ManCount;
            Assert.Equal(GlobalConfig.RunManCount, sent);

            // 4 opens the slot dialog as a tap on the locked slot does; Enter presses its coin button.
            int coins = ItemController.Instance.GetItemCount(ItemId.金币);
            // Adds exactly the price, so a purchase brings the balance back to the earlier count.
            // The check below then proves that the full price was taken, once.
            ItemController.Instance.AddItem(ItemId.金币, Tuvix.Screens.UIAddSlotPage.Price);
            host.Pointer.Key(Key.Alpha4);
            Assert.True(host.RunUntil(() => UIManager.Instance.IsShowView(UIConfig.UIAddSlotPage), 600), "no slot dialog");
            host.Pointer.Key(Key.Enter);
            // Index 3 is the fourth slot, the one that key 4 asks for.
            Assert.False(manager.SlotsContro!.oneSlotContros[3].IsLock);
            Assert.Equal(coins, ItemController.Instance.GetItemCount(ItemId.金币));
            Assert.False(UIManager.Instance.IsShowView(UIConfig.UIAddSlotPage));

            // 2 is a click on the saucer button: with one owned it arms the saucer.
            ItemController.Instance.AddItem(ItemId.UFO吸走, 1 - ItemController.Instance.GetItemCount(ItemId.UFO吸走));
            host.Pointer.Key(Key.Alpha2);
            Assert.True(GlobalConfig.IsOnUseUFOItem);
            // Arming the saucer already takes it from the stock, before it is used on anything.
            Assert.Equal(0, ItemController.Instance.GetItemCount(ItemId.UFO吸走));
        }
    }

    [Fact]
    public void A_broken_level_file_is_reported_and_leaves_an_empty_usable_scene()
    {
        var file = Path.Combine(_dir, "broken.bytes");
        File.WriteAllBytes(file, new byte[] { 0, 1, 2, 3, 4, 5 });
        var (host, driver) = Open(file);
        using (host)
        {
            Assert.Contains("broken", driver.Error);
            // A failed load must clear this flag too, or the session would look busy for good.
            Assert.False(LevelController.Instance.isLoading);
            Assert.Empty(LevelManager.Instance!.pieces);
            Assert.Null(LevelController.Instance.GetLevelData());
            // With no level open the keys must do nothing; an exception or a count above 0 would
            // show that one of them assumes level data.
            host.Pointer.Key(Key.Space);
            host.Pointer.Key(Key.Alpha1);
            host.Pointer.Key(Key.Alpha3);
            host.Step(10);
            Assert.Equal(0, GlobalConfig.RunManCount);
        }
    }

    [Fact]
    public void An_unreadable_level_file_is_told_once_on_the_console_through_the_log()
    {
        var file = Path.Combine(_dir, "broken.json");
        File.WriteAllText(file, "{broken");
        var console = new StringWriter();
        // Both are process-wide, so they are kept here and restored in the finally block even when
        // Open throws.
        var (oldErr, wasConsole) = (Console.Error, Tuvix.Engine.Core.Debug.WriteToConsole);
        HeadlessHost host;
        LevelDriver driver;
        try
        {
            Console.SetError(console);
            Tuvix.Engine.Core.Debug.WriteToConsole = true;
            (host, driver) = Open(file);
        }
        finally
        {
            Console.SetError(oldErr);
            Tuvix.Engine.Core.Debug.WriteToConsole = wasConsole;
        }
        using (host)
        {
            Assert.Contains("cannot be read", driver.Error);
            var lines = console.ToString().Split('\n').Where(l => l.Contains(file, StringComparison.Ordinal)).ToList();
            // Comparing the whole list catches a second report of the same file as well as a
            // different wording: exactly one line may name the path, and it must be the driver's
            // own error.
            Assert.Equal(["[Error] " + driver.Error], lines);
        }
    }

    [Fact]
    public void A_level_number_plays_that_level_and_neither_the_start_nor_a_win_moves_the_saved_level()
    {
        var previous = KeyValueStore.Current;
        var store = SqliteKeyValueStore.Open(_dir);
        try
        {
            KeyValueStore.Current = store;
            // The saved level is 7 and the run plays level 2, so the two can't be confused in the
            // checks below.
            store.SetString("PlayerSaveData0", "{\"level\": 7, \"HasClaimedStartingGold\": true}");
            store.Save();
            var (host, _) = Open(new AppOptions { DataDirectory = _dir, Level = "2", LevelNumber = 2 });
            using (host)
            {
                var session = LevelController.Instance;
                // Finding the driver doesn't mean that the level is loaded; the session has to
                // name level 2 and have finished loading before its data is read.
                Assert.True(host.RunUntil(() => session.LoadedLevel == "2" && !session.isLoading, 600));
                Assert.NotNull(session.GetLevelData());
                Assert.Equal(2, session.LevelId);
                Assert.Equal(2, session.ChosenLevel);
                Assert.Equal(7, session.playerSaveData!.level);

                session.LevelWin();
                host.Step(2);
                // The win moves the session on from 2 to 3, while the player's record keeps 7.
                Assert.Equal(3, session.LevelId);
                Assert.Equal(7, session.playerSaveData.level);
            }
            // Closed before reopening, so that the text below comes from the file and not from the
            // memory of this store. On this path the finally block disposes it a second time, so
            // Dispose has to bear being called twice.
            store.Dispose();
            using var reopened = SqliteKeyValueStore.Open(_dir);
            // The comma belongs to the check: without it a level such as 70 would match too.
            Assert.Contains("\"level\": 7,", reopened.GetString("PlayerSaveData0"));
        }
        finally
        {
            // The previous store is put back before this one is closed, so Current doesn't point
            // to a closed store.
            KeyValueStore.Current = previous;
            store.Dispose();
        }
    }

    public void Dispose()
    {
        // The driver stood in for the startup; the host's reset dropped the services it started,
        // the hooks it set are put back here.
        GameTrackEvent.trackers.Clear();
        // Cleared before the folder is deleted, so later tests don't inherit a path that no longer
        // exists.
        GameDataPaths.DataDirectory = null;
        LevelViews.Opener = null;
        GlobalConfig.isLog = false;
        // The startup switched the log off as the remote settings say; other tests read it.
        Tuvix.Engine.Core.Debug.Verbose = true;
        Directory.Delete(_dir, true);
    }
}
