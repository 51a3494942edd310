using Xunit;
using Xunit.Abstractions;

namespace Tuvix.ProcessTests.Window;

/// <summary>The real app in a window under the current display.</summary>
public sealed class AppWindowTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tuvix-window-test-" + Guid.NewGuid().ToString("N"));

    public AppWindowTests(ITestOutputHelper output) => _output = output;

    private (int Code, string Output) RunApp(params string[] args) => AppProcess.Run(_output, 3, null, args);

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
        Assert.True(png.DistinctColours() > 50, $"the screenshot has only {png.DistinctColours()} colours");
        Assert.True(File.Exists(Path.Combine(_dir, "tuvix.log")), "no log file in the data directory");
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

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }
}
