/*
 * Starts the app on a board built for the test, clicks its centre with xdotool and judges the
 * result from the app's log. The test first gets an Xvfb display, then passes its name to both the
 * app and xdotool so that they meet on the same screen. Progress is followed by polling tuvix.log
 * through WaitFor and Read while the app is still writing it. Teardown runs inwards out: the app
 * is killed and its output collected, then the display server is stopped, then the data directory
 * is deleted.
 */
using System.Diagnostics;
using Tuvix.Board;
using Xunit;
using Xunit.Abstractions;

namespace Tuvix.ProcessTests.Window;

/// <summary>Clicks from the X server (xdotool) on the real window: a press and its release that arrive together still send a group off.</summary>
public sealed class ClickWindowTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tuvix-click-window-" + Guid.NewGuid().ToString("N"));

    public ClickWindowTests(ITestOutputHelper output) => _output = output;

    [DisplayFact]
    public void A_press_and_release_sent_back_to_back_send_the_group_under_them_off()
    {
        // Without both tools the test returns before anything is started or created, and the
        // reason goes to the test output.
        if (Which("xdotool") == null || Which("Xvfb") == null)
        {
            _output.WriteLine("xdotool or Xvfb is not installed: nothing to click with.");
            return;
        }
        // A display of its own: windows of other tests would stand over this one and take the click.
        using var display = StartDisplay();
        Directory.CreateDirectory(_dir);
        // Two columns of red blocks down a tall board: every group has a way out, wherever the click lands on it.
        var builder = new LevelBuilder(4, 20);
        // Ten rows, z = MinZ, MinZ + 2 up to MinZ + 18, with a block at MinX and another at MinX +
        // 2 in each: twenty blocks.
        for (int z = builder.MinZ; z < builder.MinZ + 20; z += 2)
        {
            builder.Block(ColorType.红, builder.MinX, z);
            builder.Block(ColorType.红, builder.MinX + 2, z);
        }
        var level = builder.Road(RoadCount.一条路).Lane(1, new CarData(ColorType.红, 4), new CarData(ColorType.红, 4)).Build();
        var file = Path.Combine(_dir, "LevCfg_Click.bytes");
        File.WriteAllBytes(file, LevelBinaryFormat.Write(level));
        var log = Path.Combine(_dir, "tuvix.log");

        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // DISPLAY is set for the child process alone; the test process keeps its own.
        psi.Environment["DISPLAY"] = display.Name;
        foreach (var a in new[] { AppProcess.AppDll(), "--level", file, "--frames", "1200", "--log", "--data-dir", _dir, "--screenshot", Path.Combine(_dir, "end.png") })
            psi.ArgumentList.Add(a);
        using var app = Process.Start(psi)!;
        // Both pipes are drained from the start, since a full pipe would block the app in the
        // middle of the test.
        var stdout = app.StandardOutput.ReadToEndAsync();
        var stderr = app.StandardError.ReadToEndAsync();
        try
        {
            Assert.True(WaitFor(() => File.Exists(log) && Read(log).Contains("Level 'LevCfg_Click' open", StringComparison.Ordinal), 60), "the level did not open");
            // With --sync xdotool waits until a visible window of this process exists. It prints
            // one id per line, and the first is taken.
            string window = XdoTool(display.Name, "search", "--sync", "--onlyvisible", "--pid", app.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
            Assert.False(string.IsNullOrEmpty(window), "the window was not found");
            Thread.Sleep(1500);
            // One xdotool command: the release follows the press at once, well within one frame.
            XdoTool(display.Name, "mousemove", "--window", window, "360", "640", "mousedown", "1", "mouseup", "1");
            // The message is built after the wait has ended, so it quotes the click and mouse
            // lines the log holds by then.
            Assert.True(WaitFor(() => Read(log).Contains("Exit是出口", StringComparison.Ordinal), 10),
                "the click sent nobody off:\n" + string.Join('\n', Read(log).Split('\n').Where(l => l.Contains("点击", StringComparison.Ordinal) || l.Contains("Mouse", StringComparison.Ordinal))));
            Assert.Contains("Mouse buttons: every event queued.", Read(log));
        }
        finally
        {
            // The app runs for up to 1200 frames, so it is usually still alive here. It has to end
            // before the two outputs are awaited below, because those reads complete when the
            // pipes close.
            if (!app.HasExited) app.Kill(true);
            app.WaitForExit();
            _output.WriteLine(stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult());
        }
    }

    private static string Read(string path)
    {
        // The app may hold the log open for writing. File.ReadAllText shares for reading only and
        // could be refused, so the sharing is widened here.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }

    private static bool WaitFor(Func<bool> condition, int seconds)
    {
        var clock = Stopwatch.StartNew();
        // Checks about ten times a second. The extra check after the deadline catches a condition
        // that came true during the last sleep, and means it is tested at least once even for 0
        // seconds.
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Thread.Sleep(100);
        }
        return condition();
    }

    /// <summary>
    /// Owns the server process from construction on: disposing it ends the display, so programs
    /// drawing on it must be finished first.
    /// </summary>
    internal sealed class PrivateDisplay(Process server, string name) : IDisposable
    {
        public string Name { get; } = name;

        public void Dispose()
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
            server.Dispose();
        }
    }

    /// <summary>A virtual display on a free number (the server names it on its standard output).</summary>
    internal static PrivateDisplay StartDisplay()
    {
        var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // -displayfd 1 lets the server pick a free display number and write it to its standard
        // output, so parallel runs do not collide.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1400x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        // The text is thrown away; reading it keeps the server from blocking on a full pipe during
        // the test.
        _ = server.StandardError.ReadToEndAsync();
        var read = server.StandardOutput.ReadLineAsync();
        // A timeout gives null here, and so does a server that closes its output without a line;
        // both end in the failure below.
        string? number = read.Wait(TimeSpan.FromSeconds(20)) ? read.GetAwaiter().GetResult() : null;
        if (string.IsNullOrWhiteSpace(number))
        {
            server.Kill();
            Assert.Fail("the virtual display did not start");
        }
        // A line of "7" becomes the display name ":7".
        return new PrivateDisplay(server, ":" + number.Trim());
    }

    internal static string XdoTool(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        // Standard output is already being read at this point, so long output cannot hold up the
        // exit. The text is returned untrimmed, which is why the window search splits and trims
        // it.
        if (!p.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            p.Kill(true);
            Assert.Fail("xdotool did not finish: " + string.Join(' ', args));
        }
        return output.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Looks through the PATH directories in order and gives the first file of that name, or null
    /// when there is none.
    /// </summary>
    internal static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        // The directory is missing when the test returned early for want of a tool.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }
}
