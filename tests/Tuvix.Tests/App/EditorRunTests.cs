/*
 * Drives the level editor on a headless host, without a window. One test edits a small level, then
 * goes into the game and back twice while counting the objects that should exist once; the other
 * gives EditorRun.ReadLevel an oversized file. The constructor silences the console log, and
 * Dispose restores the static Debug flags and removes the temporary folder.
 */
using Tuvix.App;
using Tuvix.Authoring;
using Tuvix.Board;
using Tuvix.Composition;
using Tuvix.Config;
using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Scene;
using Tuvix.Tests.Screens;
using Tuvix.UI;
using Xunit;

namespace Tuvix.Tests.App;

/// <summary>The editor run of the app: "play" opens the edited level in the game and Esc brings the editor back, as often as the designer likes.</summary>
public sealed class EditorRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tuvix-editor-run-").FullName;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the flags as they were
    /// before the console was silenced.
    /// </summary>
    private readonly (bool Enabled, bool Verbose, bool Console) _log = (Debug.Enabled, Debug.Verbose, Debug.WriteToConsole);

    public EditorRunTests() => Debug.WriteToConsole = false;

    public void Dispose()
    {
        (Debug.Enabled, Debug.Verbose, Debug.WriteToConsole) = _log;
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Steps the host until the condition holds or the time is up, with a short sleep so that
    /// background work can proceed. The condition is evaluated once more at the end, so the result
    /// is its current state.
    /// </summary>
    private static bool Wait(HeadlessHost host, Func<bool> condition, int milliseconds = 15_000)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && clock.ElapsedMilliseconds < milliseconds)
        {
            host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    [Fact]
    public void Every_trip_to_the_game_and_back_builds_one_game_and_leaves_none_of_it_over_the_editor()
    {
        using var host = new HeadlessHost();
        var options = new AppOptions { DataDirectory = _dir, Editor = true };
        SceneManager.LoadScene(EditorRun.Register(options));
        host.Step(2);
        var editor = LevelEditor.Current!;
        Assert.True(editor.SetSizeText("6", "6"));
        // Gives a number from 7100 to 7899, so that test processes running side by side seldom
        // share one. Process 1234, for example, gets 1234 % 800 = 434 and thus level 7534.
        editor.LevelID = 7100 + Environment.ProcessId % 800;
        editor.PaintAt(new SerializableVector3Int(0, 0, 0));
        editor.GenAllCar(GenCarType.方差);

        for (int trip = 1; trip <= 2; trip++)
        {
            // Current is read anew on each trip, because the editor from before the last trip is
            // gone.
            LevelEditor.Current!.Play();
            Assert.True(Wait(host, () => GameManager.Instance is { StartupDone: true } && Tuvix.Scene.LevelManager.Instance != null && UIManager.Instance.IsShowView(UIConfig.UIGamePage)), $"trip {trip}: the level did not open");
            // The trip number stands on both sides only to show up in a failure message. Inactive
            // loading managers are counted too, since a hidden leftover would otherwise go
            // unnoticed.
            Assert.Equal((trip, 1, 1, 1), (trip, GameObject.FindObjectsOfType<GameManager>().Length, GameObject.FindObjectsOfType<UIRoot>().Length, GameObject.FindObjectsOfType<LoadingManager>(includeInactive: true).Length));

            host.Pointer.Key(Key.Escape);
            Assert.True(Wait(host, () => LevelEditor.Current != null), $"trip {trip}: Esc did not bring the editor back");
            host.Step(10);
            Assert.Empty(LauncherFixture.Views());
            // 6 x 6 cells are 36. Together with the count of 红 cells this shows that the edited
            // level came back and not an empty one.
            Assert.Equal(36, LevelEditor.Current!.LevelData.gridsData.Count);
            Assert.Equal(4, LevelEditor.Current.LevelData.gridsData.Values.Count(c => c.ColorType == ColorType.红));
        }
    }

    [Fact]
    public void A_level_file_past_the_size_limit_is_refused_without_reading_it_whole()
    {
        var file = Path.Combine(_dir, "huge.bytes");
        // SetLength makes the file 64 times the limit without writing any content.
        using (var f = new FileStream(file, FileMode.Create)) f.SetLength(LevelFileLimits.MaxFileBytes * 64L);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(EditorRun.ReadLevel(file));
        // Reading it whole would allocate about 64 times the limit, while twice the limit is
        // allowed. The counter covers only the current thread, so ReadLevel has to do its work on
        // the caller's thread to be measured.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < LevelFileLimits.MaxFileBytes * 2L, "the file was read whole");
    }
}
