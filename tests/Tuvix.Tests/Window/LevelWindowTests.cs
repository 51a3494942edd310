/*
 * Builds a small level in memory, saves it to a temporary folder and runs the already built app on
 * it as a child process. The run is judged only from outside, by its exit code, the screenshot and
 * the log file. That folder carries everything between the two processes, and Dispose removes it
 * after the test.
 */
using System.Diagnostics;
using Tuvix.Board;
using Tuvix.Tests.Scene;
using Xunit;
using Xunit.Abstractions;

namespace Tuvix.Tests.Window;

using LevelBuilder = Tuvix.Tests.Scene.SceneLevelBuilder;

/// <summary>The real app opening a level with --level in a window: buses drive in, groups are released, a screenshot is written.</summary>
public sealed class LevelWindowTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    /// <summary>
    /// The GUID gives each instance its own folder, so parallel runs can't read each other's log or
    /// screenshot.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tuvix-level-window-" + Guid.NewGuid().ToString("N"));

    public LevelWindowTests(ITestOutputHelper output) => _output = output;

    private static string AppDll()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        var dir = here;
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tuvix.slnx"))) dir = dir.Parent;
        Assert.True(dir != null, $"Repository root not found above {here}");
        // Reuses the last two folders of the test's own output path, so tests running from
        // bin/Debug/<framework> start the app's build from bin/Debug/<framework>.
        var dll = Path.Combine(dir!.FullName, "src", "Tuvix.App", "bin", here.Parent!.Name, here.Name, "Tuvix.App.dll");
        Assert.True(File.Exists(dll), $"{dll} is missing: build the solution first");
        return dll;
    }

    [DisplayFact]
    public void A_level_file_runs_in_the_window_with_buses_and_scripted_releases()
    {
        Directory.CreateDirectory(_dir);
        var level = new LevelBuilder().Group(-2, 10, ColorType.红).Group(0, 10, ColorType.红).Group(4, 10, ColorType.蓝).Lanes(RoadCount.一条路).Level;
        level.roadCarListone.Add(new CarData(ColorType.红, 4));
        level.roadCarListone.Add(new CarData(ColorType.蓝, 4));
        level.TransformData(true);
        var file = Path.Combine(_dir, "LevCfg_Window.bytes");
        File.WriteAllBytes(file, LevelBinaryFormat.Write(level));
        var shot = Path.Combine(_dir, "level.png");

        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { AppDll(), "--level", file, "--frames", "240", "--autoplay", "--log", "--screenshot", shot, "--data-dir", _dir }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the app runs; a full pipe would block its writes and turn
        // into a false timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(4)))
        {
            // Passing true also kills processes the app started.
            p.Kill(true);
            Assert.Fail("The app did not exit within 4 minutes.");
        }
        p.WaitForExit();
        var output = stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult();
        _output.WriteLine(output);
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {output}");

        var png = PngImage.Decode(File.ReadAllBytes(shot));
        // A blank or single-colour frame has far fewer than 51 colours and fails here.
        Assert.True(png.DistinctColours() > 50, $"the screenshot has only {png.DistinctColours()} colours");
        var log = File.ReadAllText(Path.Combine(_dir, "tuvix.log"));
        // The expected name is the level file's name without its .bytes extension, so rename both
        // together.
        Assert.Contains("Level 'LevCfg_Window' open", log);
        Assert.Contains("开始发车了", log);
        Assert.Contains("到达目的地了", log);
        Assert.Contains("Exit是出口", log);
    }

    public void Dispose()
    {
        // Delete throws on a missing folder, which is the case if the test never reached
        // CreateDirectory.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }
}
