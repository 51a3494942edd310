/*
 * Starts the built app as a separate process and judges it from outside, by exit code, printed
 * output, log file and screenshot pixels. The tests go through RunApp or RunAppOn, which locate
 * the app with AppDll, wait for it to end and return its code with its output. Exit code 0 means
 * success, 1 that no display could be opened and 2 that an option was refused. Tests that draw
 * carry DisplayFact; the others get by without a usable display.
 */
using System.Diagnostics;
using Xunit;
using Xunit.Abstractions;

namespace Tuvix.Tests.Window;

/// <summary>The real app in a window under the current display.</summary>
public sealed class AppWindowTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    /// <summary>
    /// Only a path: no test creates the directory, so whatever appears there comes from the app.
    /// The new GUID for each test instance keeps runs apart and lets the refused-option test check
    /// that it is still absent.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tuvix-window-test-" + Guid.NewGuid().ToString("N"));

    public AppWindowTests(ITestOutputHelper output) => _output = output;

    /// <summary>src/Tuvix.App's own build output, in the configuration of this test assembly.</summary>
    private static string AppDll()
    {
        var here = AppContext.BaseDirectory;
        // The test's output path ends in configuration and framework, as in
        // bin/Debug/<framework>/, so the last folder gives the framework and its parent the
        // configuration. Both are reused in the app's path, which keeps a Release test run from
        // starting a Debug app.
        var tfm = new DirectoryInfo(here).Name;
        var config = new DirectoryInfo(here).Parent!.Name;
        var dir = new DirectoryInfo(here);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tuvix.slnx"))) dir = dir.Parent;
        // The walk upwards ends either at the folder holding Tuvix.slnx or, past the drive root,
        // at null.
        Assert.True(dir != null, $"Repository root not found above {here}");
        var dll = Path.Combine(dir!.FullName, "src", "Tuvix.App", "bin", config, tfm, "Tuvix.App.dll");
        Assert.True(File.Exists(dll), $"{dll} is missing: build the solution first");
        return dll;
    }

    private (int Code, string Output) RunApp(params string[] args) => RunAppOn(null, args);

    /// <summary>
    /// A null display leaves the inherited DISPLAY alone, while an empty string is passed on as a
    /// value of its own.
    /// </summary>
    private (int Code, string Output) RunAppOn(string? display, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (display != null) psi.Environment["DISPLAY"] = display;
        psi.ArgumentList.Add(AppDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both reads start before the wait. If a pipe were left unread, the app would block once
        // it filled up and the wait would run into its time limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            // Kills child processes too, so nothing the app started outlives the failed test.
            p.Kill(true);
            Assert.Fail("The app did not exit within 3 minutes.");
        }
        p.WaitForExit();
        // Error output is appended after all standard output, so the order in the text is not the
        // order in which lines were printed.
        var output = stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult();
        _output.WriteLine(output);
        return (p.ExitCode, output);
    }

    [DisplayFact]
    public void The_app_runs_120_frames_and_writes_a_real_screenshot()
    {
        var shot = Path.Combine(_dir, "shot.png");
        var (code, output) = RunApp("--frames", "120", "--screenshot", shot, "--data-dir", _dir);
        Assert.True(code == 0, $"exit code {code}: {output}");
        var png = PngImage.Decode(File.ReadAllBytes(shot));
        Assert.Equal(720, png.Width);
        Assert.Equal(1280, png.Height);
        // A blank or single-colour frame would have the right size and still pass the checks
        // above; more than 50 colours shows that something was drawn.
        Assert.True(png.DistinctColours() > 50, $"the screenshot has only {png.DistinctColours()} colours");
        Assert.True(File.Exists(Path.Combine(_dir, "tuvix.log")), "no log file in the data directory");
        // The app inherits the test's working directory, so a screenshot written there instead of
        // to the given path would show up here.
        Assert.Empty(Directory.GetFiles(Environment.CurrentDirectory, "screenshot*.png"));
    }

    [DisplayFact]
    public void The_ui_demo_draws_its_controls_text_and_clipped_scroll_view()
    {
        var shot = Path.Combine(_dir, "ui.png");
        var (code, output) = RunApp("--ui-demo", "--frames", "30", "--screenshot", shot, "--data-dir", _dir);
        Assert.True(code == 0, $"exit code {code}: {output}");
        var png = PngImage.Decode(File.ReadAllBytes(shot));
        // Adds up the differences of the three channels and allows a total below 40, which
        // tolerates blending and rounding. Being 10 off in each channel gives 30 and passes; 20
        // off in two gives 40 and fails.
        static bool Near((byte R, byte G, byte B) c, int r, int g, int b) => Math.Abs(c.R - r) + Math.Abs(c.G - g) + Math.Abs(c.B - b) < 40;
        // Green button body (#6CCB4F) beside its label, white panel, blue first cell of the scroll grid.
        Assert.True(Near(png.RgbAt(215, 300), 0x6C, 0xCB, 0x4F), $"button {png.RgbAt(215, 300)}");
        Assert.True(Near(png.RgbAt(100, 200), 255, 255, 255), $"panel {png.RgbAt(100, 200)}");
        Assert.True(Near(png.RgbAt(60, 665), 0x5A, 0xB0, 0xF5), $"cell {png.RgbAt(60, 665)}");
        // Below the scroll view's clip the grid does not show: the backdrop (#7CBD69) does.
        Assert.True(Near(png.RgbAt(60, 1260), 0x7C, 0xBD, 0x69), $"below the clip {png.RgbAt(60, 1260)}");
        // The title's glyphs: white faces with a dark blue outline somewhere along its row.
        int white = 0, blue = 0;
        // Scans 600 by 50 pixels, 30,000 in all, and counts colours instead of probing single
        // points, so the check does not depend on where exactly each glyph falls.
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
        // This point is 44 pixels left of and 44 above the one inside, about 62 away diagonally,
        // where the round mask has already cut the stripes off.
        Assert.True(Near(png.RgbAt(546, 446), 255, 255, 255), $"outside the circle mask {png.RgbAt(546, 446)}");
        Assert.True(Near(png.RgbAt(150, 470), 0xFF, 0xD2, 0x3F), $"in the hole {png.RgbAt(150, 470)}");
        // 128 is about half of 255: white seen through the dimming band. The hole sample before it
        // must keep its full colour.
        Assert.True(Near(png.RgbAt(100, 420), 128, 128, 128), $"dimmed outside the hole {png.RgbAt(100, 420)}");
        Assert.Contains("UI: ", output);
    }

    [Fact]
    public void Unknown_options_print_the_usage_and_exit_with_2()
    {
        var (code, output) = RunApp("--no-such-option", "--data-dir", _dir);
        Assert.Equal(2, code);
        Assert.Contains("Unknown option '--no-such-option'", output);
        Assert.Contains("--screenshot PATH", output);
        // Options have to be checked before anything is written to disk, so the directory named on
        // the same command line must not exist.
        Assert.False(Directory.Exists(_dir), "a refused run must not create the data directory");
    }

    [Theory]
    [InlineData("")]
    [InlineData(":4242")]
    public void Without_a_display_the_app_says_so_and_exits_with_1(string display)
    {
        // DISPLAY decides where the window opens only on Linux, so elsewhere both cases return
        // early and count as passed.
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

    public void Dispose()
    {
        // Runs that only print the usage leave no directory behind, and deleting a missing one
        // would throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }
}
