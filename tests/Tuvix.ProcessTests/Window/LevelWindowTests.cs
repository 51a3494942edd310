/*
 * Checks level play and figure drawing from what finished runs leave behind: exit code, screenshot
 * and tuvix.log. One test writes a small level file of its own and looks for the log lines of
 * departures and arrivals. The other opens two numbered levels and reads the drawing counters from
 * the frame-rate line. AppProcess.Run returns the exit code and output, so the files are read once
 * the run is over.
 */
using Tuvix.Board;
using Xunit;
using Xunit.Abstractions;

namespace Tuvix.ProcessTests.Window;

/// <summary>The real app opening a level with --level in a window: buses drive in, groups are released, a screenshot is written.</summary>
public sealed class LevelWindowTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tuvix-level-window-" + Guid.NewGuid().ToString("N"));

    public LevelWindowTests(ITestOutputHelper output) => _output = output;

    [DisplayFact]
    public void A_level_file_runs_in_the_window_with_buses_and_scripted_releases()
    {
        Directory.CreateDirectory(_dir);
        // Two red blocks and one blue share a single road, and the lane brings a red car and then
        // a blue one, so both colours on the board have a car.
        var level = new LevelBuilder()
            .Block(ColorType.红, -2, 10).Block(ColorType.红, 0, 10).Block(ColorType.蓝, 4, 10)
            .Road(RoadCount.一条路)
            .Lane(1, new CarData(ColorType.红, 4), new CarData(ColorType.蓝, 4))
            .Build();
        var file = Path.Combine(_dir, "LevCfg_Window.bytes");
        File.WriteAllBytes(file, LevelBinaryFormat.Write(level));
        var shot = Path.Combine(_dir, "level.png");

        // --autoplay stands in for clicks, and --frames makes the app end by itself.
        var (code, output) = AppProcess.Run(_output, 4, null, "--level", file, "--frames", "240", "--autoplay", "--log", "--screenshot", shot, "--data-dir", _dir);
        Assert.True(code == 0, $"exit code {code}: {output}");

        var png = PngImage.Decode(File.ReadAllBytes(shot));
        // An empty window would show one colour or very few, so more than 50 means that a scene
        // was drawn.
        Assert.True(png.DistinctColours() > 50, $"the screenshot has only {png.DistinctColours()} colours");
        var log = File.ReadAllText(Path.Combine(_dir, "tuvix.log"));
        Assert.Contains("Level 'LevCfg_Window' open", log);
        Assert.Contains("开始发车了", log);
        Assert.Contains("到达目的地了", log);
        Assert.Contains("Exit是出口", log);
    }

    [DisplayTheory]
    [InlineData("1", false)]   // a small board: people large on screen, drawn piece by piece
    [InlineData("30", true)]   // a large board: people small, drawn as their pictures
    public void People_small_on_screen_are_drawn_as_pictures_and_large_ones_piece_by_piece(string level, bool pictures)
    {
        var (code, output) = AppProcess.Run(_output, 4, null, "--level", level, "--frames", "60", "--log", "--data-dir", _dir);
        Assert.True(code == 0, $"exit code {code}: {output}");
        var log = File.ReadAllText(Path.Combine(_dir, "tuvix.log"));
        // A line holding "(5000 vertices) merged", later ", 240 figures as pictures (12 looks
        // rendered)", gives 5000, 240 and 12. The wording is tied to the app's log line: a change
        // there must be made here too.
        var m = System.Text.RegularExpressions.Regex.Match(log, @"\((\d+) vertices\) merged.*?, (\d+) figures as pictures \((\d+) looks rendered\)");
        Assert.True(m.Success, "no frame-rate line in the log");
        int vertices = int.Parse(m.Groups[1].Value), shown = int.Parse(m.Groups[2].Value), looks = int.Parse(m.Groups[3].Value);
        if (pictures)
        {
            // This check also keeps the range below valid: with at least 101 figures, shown / 2 is
            // at least 50. For 240 figures, 1 to 120 looks are accepted.
            Assert.True(shown > 100, $"{shown} figures as pictures");
            // Figures share their looks: far fewer renders than figures.
            Assert.InRange(looks, 1, shown / 2);
        }
        else
        {
            // One figure drawn as a picture is already a failure on the small board.
            Assert.Equal(0, shown);
            Assert.Equal(0, looks);
        }
        // Zero pictures must not come from a frame in which nothing was drawn.
        Assert.True(vertices > 0);
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }
}
