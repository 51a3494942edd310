/*
 * Plays a level in the complete game with recording switched on, then opens the written file and
 * plays it again, expecting no difference at the end. StartGame sets the static services and loads
 * the launcher scene, Ready tells when the next tap will be taken, and Tap goes through the host's
 * pointer. In each test the recording is ended while its host still runs, and the host is disposed
 * before the replay starts. One test wins with a plan worked out beforehand, the other taps badly
 * until the revive page shows.
 */
using System.Numerics;
using Tuvix.Board;
using Tuvix.Composition;
using Tuvix.Core;
using Tuvix.Engine.Assets;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Storage;
using Tuvix.Levels;
using Tuvix.Scene;
using Tuvix.Screens;
using Tuvix.Sdk;
using Tuvix.Session;
using Tuvix.Tests.Engine;
using Tuvix.Traffic;
using Tuvix.UI;
using Xunit;

namespace Tuvix.Tests.Session;

/// <summary>
/// Level attempts played through the whole game headless with the pointer are recorded into replays/;
/// the replay plays them again, from the same records, and ends in the same state.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// Each test has a folder of its own, which is why OnlyReplay can insist on a single file.
    /// </summary>
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private static string ShippedLevel(int n) => AssetCatalog.ResolvePath($"Assets/Adr/LevelsCfgs/Bin/LevCfg_{n}.bytes");

    /// <summary>The whole game with recording on, started on level <paramref name="level"/> once the startup is through.</summary>
    private HeadlessHost StartGame(int level)
    {
        var host = new HeadlessHost();
        // A new store in memory starts each game without progress left by another test.
        KeyValueStore.Current = new MemoryKeyValueStore();
        GameDataPaths.DataDirectory = _dir.Path;
        LevelRecorder.Enabled = true;
        // These hooks must be in place before the scene is loaded, because the startup uses them
        // to go straight to the chosen level.
        GameManager.DirectStart = () => LevelController.Instance.PlayChosenLevel(level);
        LauncherScene.Extend = LevelScreenKeys.EnsureViews;
        SceneManager.LoadScene(LauncherScene.Register());
        var session = LevelController.Instance;
        // Limited by real time and not by frames: 20 seconds at most, with a short sleep after
        // each step so that loading outside the frame loop can get on.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while ((session.GetLevelData() == null || session.isLoading) && clock.ElapsedMilliseconds < 20_000)
        {
            host.Step();
            Thread.Sleep(1);
        }
        // The loop also ends at the time limit, so a level that never loaded is caught here. The
        // caller has to dispose the returned host.
        Assert.NotNull(session.GetLevelData());
        Assert.NotNull(LevelRecorder.Current);
        return host;
    }

    private static LevelManager Manager => LevelManager.Instance!;

    // Taps are taken and no bus is on its way to a stop or leaving with seats the lanes expect filled.
    private static bool Ready()
    {
        var session = LevelController.Instance;
        if (!session.CanReleaseNow || !session.IsBoardSettled) return false;
        var buses = Manager.BusContro!;
        for (int lane = 1; lane <= 3; lane++)
        {
            var running = buses.RunningList(lane);
            // Checks one lane. With no running bus, the lane is ready only if none is waiting
            // either, as a waiting one is about to drive in. Otherwise the first running bus must
            // be able to take people and still have a seat: a full one is about to leave, and a
            // tap now could send people to a slot instead of to the next bus.
            if (running.Count == 0 ? buses.WaitingList(lane).Count > 0 : !running[0].IsCanGoBus || running[0].IsFull) return false;
        }
        return true;
    }

    private static void Tap(HeadlessHost host, ManEntity man)
    {
        // TapPoint gives null for a person off screen. Throwing names the cause at once, where a
        // lost tap would only show later as a timeout.
        var point = LevelController.TapPoint(man) ?? throw new InvalidOperationException("the person is off screen");
        host.Pointer.Tap(point);
    }

    private static bool Shown(string view) => UIManager.Instance.IsShowView(view);

    private string OnlyReplay()
    {
        var files = Directory.GetFiles(Path.Combine(_dir.Path, LevelRecorder.FolderName), "replay-*.json");
        return Assert.Single(files);
    }

    private static ReplayPlayback Replay(string file) => ReplayRun.Play(ReplayPlayback.Open(file));

    [Fact]
    public void A_recorded_win_of_level_3_replays_to_the_same_end()
    {
        // The plan comes from playing the level file without the whole game, so a level that can't
        // be won fails here with its reason.
        var plan = LevelReplay.Play(ShippedLevel(3));
        Assert.True(plan.Won, plan.Reason);
        using (var host = StartGame(3))
        {
            var session = LevelController.Instance;
            foreach (var (x, z) in plan.Taps)
            {
                Assert.True(host.RunUntil(Ready, 3000), $"taps were not taken again before ({x}, {z})");
                // The person is looked up just before the tap, from the cell that the plan names.
                var cell = session.GetLevelData()!.GetGridPieceByGridPosition(new SerializableVector3Int(x, 0, z));
                Tap(host, cell.ManEntity ?? throw new InvalidOperationException($"nobody at ({x}, {z})"));
            }
            Assert.True(host.RunUntil(() => Shown(UIConfig.UISettlementPage), 6000), "the win screen never showed");
            // Records 30 frames beyond the win page, so the compared end also covers what happens
            // just after it.
            host.Step(30);
            Assert.NotNull(LevelRecorder.End("the test ended"));
        }
        var file = OnlyReplay();
        var recording = LevelRecording.Parse(File.ReadAllText(file));
        Assert.Equal(3, recording.LevelNumber);
        Assert.Contains(recording.Notes, n => n.Text == "won");
        // Each planned tap must have released a group: a tap that was ignored would leave fewer
        // notes than taps.
        Assert.Equal(plan.Taps.Count, recording.Notes.Count(n => n.Text.EndsWith(": sent off", StringComparison.Ordinal)));
        var end = recording.End!.State.ToDictionary(kv => kv.Key, kv => kv.Value);
        // The win of level 3 has moved the number on, so the end state says 4.
        Assert.Equal("4", end["level"]);
        Assert.Contains(UIConfig.UISettlementPage, end["views"]);

        var replay = Replay(file);
        Assert.True(replay.Difference == null, replay.Summary(file));
        // An equal end is not enough: the replay must also have run through as many frames as were
        // recorded.
        Assert.Equal(recording.Frames, replay.FramesPlayed);

        // The tools read it the same way.
        var output = new StringWriter();
        var error = new StringWriter();
        // The command must return 0, and the error text becomes the failure message if it doesn't.
        Assert.True(Tuvix.Tools.ToolDispatcher.Run(["level", "replay", file], output, error) == 0, error.ToString());
        Assert.Contains("\"sameEnd\":true", output.ToString());
        Assert.Contains(": won", output.ToString());
    }

    [Fact]
    public void A_recorded_loss_of_level_2_replays_to_the_same_end()
    {
        using (var host = StartGame(2))
        {
            var session = LevelController.Instance;
            // A careless player: never the blue group, and the largest group of a colour no bus at a stop takes.
            for (int taps = 0; !Shown(UIConfig.UIRevivePage); taps++)
            {
                // Stops a run that neither wins nor loses after 40 taps.
                Assert.True(taps < 40, "the level was not lost");
                // Either page ends the wait too, since the last tap may have decided the level and
                // Ready would then never come true.
                Assert.True(host.RunUntil(() => Ready() || Shown(UIConfig.UIRevivePage) || Shown(UIConfig.UISettlementPage), 3000), "taps were never taken again");
                Assert.False(Shown(UIConfig.UISettlementPage), $"the level was won after {taps} taps");
                if (Shown(UIConfig.UIRevivePage)) break;
                // Worked out anew for each tap, because the buses at the stops change in between.
                var stops = Manager.BusContro!.GetAllRoadCanGoBus().Select(b => b.carData.ColorType).ToHashSet();
                var level = session.GetLevelData()!;
                var units = session.GetLeavableUnits().Where(u => u.GridPieces[0].GridData.ColorType != ColorType.蓝).ToList();
                // Prefers colours that no bus at a stop takes, the largest group first, so that
                // the slots fill quickly. If each group left matches a bus, the first one that
                // isn't blue is tapped.
                var unit = units.Where(u => !stops.Contains(u.GridPieces[0].GridData.ColorType))
                    .OrderByDescending(u => level.SeleceMax16Pieces(u.GridPieces[0].GridData).Count).FirstOrDefault() ?? units.FirstOrDefault();
                Tap(host, unit?.GridPieces[0].ManEntity ?? throw new InvalidOperationException("no group to tap"));
            }
            host.Step(30);
            Assert.NotNull(LevelRecorder.End("the test ended"));
        }
        var file = OnlyReplay();
        var recording = LevelRecording.Parse(File.ReadAllText(file));
        Assert.Contains(recording.Notes, n => n.Text == "revive offered");
        var end = recording.End!.State.ToDictionary(kv => kv.Key, kv => kv.Value);
        Assert.Equal("2", end["level"]);
        // People must still be in the holding slot, as that is what brought on the revive offer.
        Assert.NotEqual("0", end["holding"]);
        Assert.Contains(UIConfig.UIRevivePage, end["views"]);

        var replay = Replay(file);
        Assert.True(replay.Difference == null, replay.Summary(file));
    }
}
