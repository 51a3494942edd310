/*
 * Runs the built game as a real process and judges it by exit code, console text, log file and the
 * pixels of its screenshots. Runs that end by themselves go through AppProcess.Run; tests that
 * must signal the game, press a key or bound the wait themselves start it directly and have to
 * drain its output and end it. The cases cover normal drawing, refused arguments, a missing
 * display, a second instance, termination signals and data folders that cannot be used as usual.
 * Each test works in a temporary directory of its own, which Dispose removes.
 */
using System.Diagnostics;
using Xunit;
using Xunit.Abstractions;

namespace Tuvix.ProcessTests.Window;

/// <summary>The real app in a window under the current display.</summary>
public sealed class AppWindowTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    /// <summary>
    /// Only the name is made here, not the folder: one test checks that a refused run does not
    /// create it. xUnit builds a new instance for each test case, so no two cases share it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tuvix-window-test-" + Guid.NewGuid().ToString("N"));

    public AppWindowTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// A null display keeps the current one, and the run is killed and failed after three minutes.
    /// </summary>
    private (int Code, string Output) RunApp(params string[] args) => AppProcess.Run(_output, 3, null, args);

    /// <summary>
    /// Differs from RunApp in replacing DISPLAY; an empty string counts as a replacement too, since
    /// only null leaves it alone.
    /// </summary>
    private (int Code, string Output) RunAppOn(string? display, params string[] args) => AppProcess.Run(_output, 3, display, args);

    [DisplayFact]
    public void The_app_runs_120_frames_and_writes_a_real_screenshot()
    {
        var shot = Path.Combine(_dir, "shot.png");
        var (code, output) = RunApp("--frames", "120", "--screenshot", shot, "--data-dir", _dir);
        Assert.True(code == 0, $"exit code {code}: {output}");
        var png = PngImage.Decode(File.ReadAllBytes(shot));
        Assert.Equal(720, png.Width);
        Assert.Equal(1280, png.Height);
        // A window that was never drawn would give a picture of one or a few colours; more than 50
        // shows that a scene was rendered.
        Assert.True(png.DistinctColours() > 50, $"the screenshot has only {png.DistinctColours()} colours");
        Assert.True(File.Exists(Path.Combine(_dir, "tuvix.log")), "no log file in the data directory");
        // The picture must go only to the given path, with no second one left in the working
        // directory.
        Assert.Empty(Directory.GetFiles(Environment.CurrentDirectory, "screenshot*.png"));
    }

    [Fact]
    public void Unknown_options_print_the_usage_and_exit_with_2()
    {
        var (code, output) = RunApp("--no-such-option", "--data-dir", _dir);
        Assert.Equal(2, code);
        Assert.Contains("Unknown option '--no-such-option'", output);
        Assert.Contains("--screenshot PATH", output);
        Assert.False(Directory.Exists(_dir), "a refused run must not create the data directory");
    }

    /// <summary>
    /// Two ways to have no display: the variable is empty, or it names a display number on which no
    /// server is expected to run.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(":4242")]
    public void Without_a_display_the_app_says_so_and_exits_with_1(string display)
    {
        if (!OperatingSystem.IsLinux()) return;
        var (code, output) = RunAppOn(display, "--frames", "5", "--data-dir", _dir);
        Assert.Equal(1, code);
        Assert.Contains("No display to open the window on", output);
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_with_0()
    {
        var (code, output) = RunApp("--help");
        Assert.Equal(0, code);
        Assert.Contains("--frames N", output);
        Assert.Contains("--data-dir DIR", output);
    }

    /// <summary>
    /// Returns while the game is still running. The caller must read both streams, or a full pipe
    /// can block the game, and must end the process itself, since disposing a Process does not stop
    /// it.
    /// </summary>
    private static Process StartApp(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(AppProcess.AppDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    [DisplayFact]
    public void A_second_game_on_the_same_data_folder_says_so_and_exits_and_the_first_quits_on_a_termination_request()
    {
        // The frame count is only a number high enough that the first game is still running when
        // the second one starts and the signal is sent.
        using var first = StartApp("--frames", "100000", "--data-dir", _dir);
        var firstOutput = first.StandardOutput.ReadToEndAsync();
        var firstError = first.StandardError.ReadToEndAsync();
        try
        {
            var log = Path.Combine(_dir, "tuvix.log");
            var deadline = Stopwatch.StartNew();
            // The first game holds the lock once its log is open.
            while (!File.Exists(log) && deadline.Elapsed < TimeSpan.FromMinutes(1) && !first.HasExited) Thread.Sleep(100);
            // The wait above also ends when the game exits, so an early death is reported here
            // instead of as a confusing result of the second run.
            Assert.False(first.HasExited, "the first game ended early");

            var (code, output) = RunApp("--frames", "5", "--data-dir", _dir);
            Assert.Equal(3, code);
            Assert.Equal($"Another Tuvix is already running on the data folder '{_dir}'; close it first or use another --data-dir.", output.Trim());

            // Process.Kill sends SIGKILL on Unix, which a program cannot handle, so the kill
            // command is used to deliver SIGTERM.
            using (var term = Process.Start("kill", ["-TERM", first.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) term.WaitForExit();
            Assert.True(first.WaitForExit(TimeSpan.FromMinutes(1)), "the first game did not quit on SIGTERM");
            // Either the game handled the request and returned 0, or the signal ended it: 128 + 15
            // for SIGTERM gives 143.
            Assert.True(first.ExitCode is 0 or 143, $"exit code {first.ExitCode}");
        }
        finally
        {
            // A failed assertion would otherwise leave the first game running on the folder that
            // Dispose deletes. The output tasks below also finish only once the game has gone.
            if (!first.HasExited) first.Kill(true);
            first.WaitForExit();
            _output.WriteLine(firstOutput.GetAwaiter().GetResult() + firstError.GetAwaiter().GetResult());
        }
    }

    [DisplayFact]
    public void A_termination_request_at_any_moment_of_the_start_ends_the_game_by_the_signal_never_by_a_crash()
    {
        // From the log's first line to the first frames: the window's native start lies in between.
        foreach (int delay in new[] { 0, 100, 200, 400, 700 })
        {
            // Each delay gets its own folder, because the log of an earlier round would end the
            // wait below at once and the delay would no longer count from this game's start.
            var dir = Path.Combine(_dir, delay.ToString(System.Globalization.CultureInfo.InvariantCulture));
            using var game = StartApp("--frames", "100000", "--data-dir", dir);
            var output = game.StandardOutput.ReadToEndAsync();
            var error = game.StandardError.ReadToEndAsync();
            var clock = Stopwatch.StartNew();
            while (!File.Exists(Path.Combine(dir, "tuvix.log")) && clock.Elapsed < TimeSpan.FromMinutes(1) && !game.HasExited) Thread.Sleep(10);
            // The delay runs from the moment the log is seen, so 0 means as early as the polling
            // of 10 ms allows.
            Thread.Sleep(delay);
            using (var term = Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) term.WaitForExit();
            Assert.True(game.WaitForExit(TimeSpan.FromMinutes(1)), $"after {delay} ms: the game did not quit on SIGTERM");
            game.WaitForExit();
            // A crash ends with another signal and so another code, for example 134 for an abort
            // or 139 for a segmentation fault, and fails here.
            Assert.True(game.ExitCode is 0 or 143, $"after {delay} ms: exit code {game.ExitCode}: {output.GetAwaiter().GetResult()}{error.GetAwaiter().GetResult()}");
        }
    }

    [DisplayFact]
    public void A_store_that_cannot_be_used_does_not_stop_the_start_and_the_console_stays_quiet()
    {
        // A folder under the name of the store file makes it impossible to open a database at that
        // path.
        Directory.CreateDirectory(Path.Combine(_dir, "prefs.db"));
        var shot = Path.Combine(_dir, "tip.png");
        var (code, output) = RunApp("--frames", "30", "--screenshot", shot, "--data-dir", _dir);
        Assert.True(code == 0, $"exit code {code}: {output}");
        Assert.Contains("running on a store in memory", output);
        // The notice must be the only line on the console; a stack trace or a second warning would
        // add lines and fail.
        Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The tip's dark red strip near the bottom edge.
        var (r, g, b) = PngImage.Decode(File.ReadAllBytes(shot)).RgbAt(120, 1105);
        // The limits describe a dark red loosely, so small changes in shade or blending pass while
        // a strip that is not drawn does not.
        Assert.True(r > 90 && g < 60 && b < 60, $"no tip at the bottom: ({r}, {g}, {b})");
        Assert.Contains("running on a store in memory", File.ReadAllText(Path.Combine(_dir, "tuvix.log")));
        // The obstacle must still be there: the game may work around the folder but not remove it.
        Assert.True(Directory.Exists(Path.Combine(_dir, "prefs.db")));
    }

    [DisplayFact]
    public void On_a_full_disk_the_game_starts_and_plays_says_once_that_the_log_is_dropped_and_shows_the_tip()
    {
        using var disk = Tuvix.Tests.Engine.SmallDisk.TryMount(256);
        // Without a small disk to mount there is nothing to test, and the early return counts as a
        // pass.
        if (disk == null) return;
        var data = disk.File("data");
        // The folder is made before the disk is filled, since creating it afterwards could itself
        // fail for lack of space.
        Directory.CreateDirectory(data);
        disk.Fill();
        // The screenshot goes to the ordinary temporary folder, because the full disk would have
        // no room for it.
        var shot = Path.Combine(_dir, "full.png");
        var (code, output) = RunApp("--frames", "60", "--screenshot", shot, "--data-dir", data);
        Assert.True(code == 0, $"exit code {code}: {output}");
        // Requires exactly one matching line: silence about the lost log fails, and so does a
        // message repeated for each dropped line.
        Assert.Single(output.Split('\n'), l => l.Contains("log lines are dropped"));
        var (r, g, b) = PngImage.Decode(File.ReadAllBytes(shot)).RgbAt(120, 1105);
        Assert.True(r > 90 && g < 60 && b < 60, $"no tip at the bottom: ({r}, {g}, {b})");
    }

    [DisplayFact]
    public void F2_with_a_file_in_place_of_the_screenshots_folder_says_so_on_screen()
    {
        if (ClickWindowTests.Which("xdotool") == null || ClickWindowTests.Which("Xvfb") == null || ClickWindowTests.Which("import") == null)
        {
            _output.WriteLine("xdotool, Xvfb or import is not installed: no key to press.");
            return;
        }
        // A display of its own: windows of other tests would stand over this one.
        using var display = ClickWindowTests.StartDisplay();
        Directory.CreateDirectory(_dir);
        // An ordinary file takes the name of the folder, so no picture can be saved into it.
        File.WriteAllText(Path.Combine(_dir, "Screenshots"), "x");
        // StartApp offers no way to set the environment, so the process is put together here to
        // send it to the separate display.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = display.Name;
        foreach (var a in new[] { AppProcess.AppDll(), "--level", "1", "--log", "--data-dir", _dir }) psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        try
        {
            var log = Path.Combine(_dir, "tuvix.log");
            var clock = Stopwatch.StartNew();
            // The window answers keys once its first frame is drawn.
            while (clock.Elapsed < TimeSpan.FromMinutes(1) && !game.HasExited && !(File.Exists(log) && File.ReadAllText(log).Contains("First frame"))) Thread.Sleep(100);
            // The search can print several window numbers, one to a line; the first is used. An
            // empty answer leaves an empty string, which the next check reports.
            string window = ClickWindowTests.XdoTool(display.Name, "search", "--sync", "--onlyvisible", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
            Assert.False(window.Length == 0, "no window");
            // A key sent to a window that is not focused does not reach it.
            ClickWindowTests.XdoTool(display.Name, "windowactivate", "--sync", window);
            // The wait after the key press goes on with the clock started before the first frame,
            // so both waits share one minute.
            ClickWindowTests.XdoTool(display.Name, "key", "--window", window, "F2");
            while (clock.Elapsed < TimeSpan.FromMinutes(1) && !File.ReadAllText(log).Contains("Screenshot failed")) Thread.Sleep(100);
            Assert.Contains("is not a folder", File.ReadAllText(log));
            // The log line alone does not show that the notice is on screen; the pause gives the
            // game time to draw it.
            Thread.Sleep(500);
            var shot = Path.Combine(_dir, "window.png");
            // The window is captured from outside, because the game's own screenshot is the very
            // thing that fails in this test.
            var capture = new ProcessStartInfo("import") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            capture.Environment["DISPLAY"] = display.Name;
            foreach (var a in new[] { "-window", window, "-depth", "8", "-interlace", "none", "PNG24:" + shot }) capture.ArgumentList.Add(a);
            using (var import = Process.Start(capture)!) import.WaitForExit();
            var png = PngImage.Decode(File.ReadAllBytes(shot));
            // The notice's dark red band near the top edge, left of its text.
            var (r, g, b) = png.RgbAt(png.Width / 20, png.Height * 200 / 1280);
            Assert.True(r > 90 && g < 60 && b < 60, $"no notice near the top: ({r}, {g}, {b})");
        }
        finally
        {
            // The game was started without a frame limit, so it is ended here whether the checks
            // passed or not.
            if (!game.HasExited) game.Kill(true);
            game.WaitForExit();
            _output.WriteLine(output.GetAwaiter().GetResult() + error.GetAwaiter().GetResult());
        }
    }

    [DisplayFact]
    public void Pipes_and_devices_in_place_of_the_data_folder_files_do_not_stop_the_start()
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(_dir);
        // Opening a pipe for writing normally blocks until a reader appears, and here none ever
        // does, so a game that opened these files in the plain way would hang.
        foreach (var fifo in new[] { "tuvix.log", "analytics.jsonl", "tuvix.lock" })
            using (var mkfifo = Process.Start("mkfifo", Path.Combine(_dir, fifo))) mkfifo.WaitForExit();
        // /dev/zero never reaches an end, so reading this settings file to its end would not
        // finish.
        File.CreateSymbolicLink(Path.Combine(_dir, "window.json"), "/dev/zero");
        using var p = StartApp("--frames", "30", "--data-dir", _dir);
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        bool exited = p.WaitForExit(TimeSpan.FromMinutes(2));
        // Killing comes before the assertion and before the output is collected: the streams of a
        // blocked game would never end, and the test would hang along with it.
        if (!exited) p.Kill(true);
        Assert.True(exited, "the start blocked");
        var output = stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult();
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {output}");
        Assert.Contains("the log is not written there", output);
        // The lock's pipe is not passed over in silence: exactly one entry with this name must be
        // in the folder after the run.
        Assert.Single(Directory.GetFileSystemEntries(_dir, "tuvix.lock.unusable"));
    }

    [Fact]
    public async Task A_pipe_given_as_the_level_is_refused_at_once_instead_of_blocking_the_start()
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(_dir);
        var fifo = Path.Combine(_dir, "level.bytes");
        // The pipe has no writer, so opening it for reading would block. The game must look at the
        // kind of file before it opens it.
        using (var mkfifo = Process.Start("mkfifo", fifo)) mkfifo.WaitForExit();
        using var p = StartApp("--frames", "5", "--level", fifo, "--data-dir", _dir);
        var stderr = p.StandardError.ReadToEndAsync();
        bool exited = p.WaitForExit(TimeSpan.FromSeconds(60));
        if (!exited) p.Kill(true);
        Assert.True(exited, "the game blocked on the pipe");
        // The same exit code as for a bad argument, so the level path is refused like any other
        // wrong value.
        Assert.Equal(2, p.ExitCode);
        Assert.Contains("not a regular file", await stderr);
    }

    [DisplayFact]
    public void A_screenshot_into_a_missing_folder_creates_it_and_says_so()
    {
        // Two levels are missing below the data folder, so creating only the last one would not be
        // enough.
        var shot = Path.Combine(_dir, "new", "deeper", "shot.png");
        var (code, output) = RunApp("--frames", "5", "--screenshot", shot, "--data-dir", _dir);
        Assert.True(code == 0, $"exit code {code}: {output}");
        Assert.Contains($"Created the folder '{Path.GetDirectoryName(shot)}' for the screenshot.", output);
        Assert.True(File.Exists(shot));
    }

    [DisplayFact]
    public void The_ui_demo_draws_its_controls_text_and_clipped_scroll_view()
    {
        var shot = Path.Combine(_dir, "ui.png");
        var (code, output) = RunApp("--ui-demo", "--log", "--frames", "30", "--screenshot", shot, "--data-dir", _dir);
        Assert.True(code == 0, $"exit code {code}: {output}");
        var png = PngImage.Decode(File.ReadAllBytes(shot));
        // Adds up the differences of the three channels and allows less than 40 in total. Against
        // #6CCB4F a pixel of #70C050 differs by 4 + 11 + 1 = 16 and matches, while white differs
        // by far more.
        static bool Near((byte R, byte G, byte B) c, int r, int g, int b) => Math.Abs(c.R - r) + Math.Abs(c.G - g) + Math.Abs(c.B - b) < 40;
        // Green button body (#6CCB4F) beside its label, white panel, blue first cell of the scroll grid.
        Assert.True(Near(png.RgbAt(215, 300), 0x6C, 0xCB, 0x4F), $"button {png.RgbAt(215, 300)}");
        Assert.True(Near(png.RgbAt(100, 200), 255, 255, 255), $"panel {png.RgbAt(100, 200)}");
        Assert.True(Near(png.RgbAt(60, 665), 0x5A, 0xB0, 0xF5), $"cell {png.RgbAt(60, 665)}");
        // Below the scroll view's clip the grid does not show: the backdrop (#7CBD69) does.
        Assert.True(Near(png.RgbAt(60, 1260), 0x7C, 0xBD, 0x69), $"below the clip {png.RgbAt(60, 1260)}");
        // The title's glyphs: white faces with a dark blue outline somewhere along its row.
        int white = 0, blue = 0;
        // Scans a field of 600 by 50, which is 30,000 pixels, and counts instead of testing single
        // points, because the exact place of a glyph's edge may shift with text rendering.
        for (int x = 60; x < 660; x++)
        {
            for (int y = 60; y < 110; y++)
            {
                var c = png.RgbAt(x, y);
                if (Near(c, 255, 255, 255)) white++;
                if (Near(c, 0x1E, 0x5F, 0xA8)) blue++;
            }
        }
        Assert.True(white > 2000 && blue > 1000, $"title pixels: {white} white, {blue} outline");
        // Stencil: the stripes show inside the circle mask only; the dimmed band has a round hole.
        Assert.True(Near(png.RgbAt(590, 490), 0xE5, 0x48, 0x4D), $"inside the circle mask {png.RgbAt(590, 490)}");
        // This point lies 44 pixels left of and above the one inside, where the stripes would show
        // if the mask did not clip them.
        Assert.True(Near(png.RgbAt(546, 446), 255, 255, 255), $"outside the circle mask {png.RgbAt(546, 446)}");
        Assert.True(Near(png.RgbAt(150, 470), 0xFF, 0xD2, 0x3F), $"in the hole {png.RgbAt(150, 470)}");
        // Taken 50 pixels left of and above the point in the hole, so the pair proves both that
        // the band dims and that the hole leaves its colours alone.
        Assert.True(Near(png.RgbAt(100, 420), 128, 128, 128), $"dimmed outside the hole {png.RgbAt(100, 420)}");
        // The blurred capture of the 3D frame (lower right): the red box near its top, the backdrop below.
        var blob = png.RgbAt(675, 1143);
        // Blurring mixes neighbouring colours, so no exact value can be expected; it is enough
        // that red clearly leads here and green leads further down.
        Assert.True(blob.R > blob.G + 40, $"blurred box {blob}");
        var below = png.RgbAt(675, 1250);
        Assert.True(below.G > below.R + 40, $"blurred backdrop {below}");
        Assert.Contains("UI: ", output);
    }

    public void Dispose()
    {
        // Some tests never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }
}
