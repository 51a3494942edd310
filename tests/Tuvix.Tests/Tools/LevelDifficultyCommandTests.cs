/*
 * Runs the "level difficulty" command in process and checks its JSON lines, its plot and its exit
 * codes. Run puts the two verbs before the arguments of a test and captures both output streams;
 * DifficultyMeasure.Parse then turns a printed line back into a measure. Shipped levels are read
 * from the assets beside the test binaries, while files made by a test go to a temp folder that
 * lives for one test case.
 */
using System.Text.Json;
using Tuvix.Levels;
using Tuvix.Tools;
using Tuvix.Tools.Levels;
using Xunit;

namespace Tuvix.Tests.Tools;

public sealed class LevelDifficultyCommandTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tuvix-difficulty-" + Guid.NewGuid().ToString("N"));

    public LevelDifficultyCommandTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string Shipped(int n) => Path.Combine(AppContext.BaseDirectory, "Assets", "Adr", "LevelsCfgs", "Bin", $"LevCfg_{n}.bytes");

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = ToolDispatcher.Run(["level", "difficulty", .. args], output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Writes_one_line_per_level_the_measure_file_and_a_plot()
    {
        string outFile = Path.Combine(_dir, "d.jsonl"), plot = Path.Combine(_dir, "d.png");
        string table = Path.Combine(AppContext.BaseDirectory, "Assets", "Adr", "Config", "Game_LevelCfg.json");

        var (code, output, _) = Run("--jobs", "1", "--plays", "4", "--out", outFile, "--plot", plot, "--table", table, Shipped(1), Shipped(2));

        Assert.Equal(0, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The measure file must hold the same lines as standard output, in the same order.
        Assert.Equal(lines.Select(l => l + "\n"), File.ReadAllLines(outFile).Select(l => l + "\n"));
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal(["file", "level", "plays", "wins", "winRate", "meanTaps", "tightest", "extraSlotEstimate", "faults", "outcomes"],
            first.RootElement.EnumerateObject().Select(p => p.Name));
        // Levels come out in the order of the file arguments, and a missing level number would
        // throw here.
        Assert.Equal([1, 2], lines.Select(l => DifficultyMeasure.Parse(l).Level!.Value));
        // Outcomes has one letter for each play, so four wins from --plays 4 give "WWWW".
        Assert.All(lines.Select(DifficultyMeasure.Parse), m => Assert.Equal("WWWW", m.Outcomes));
        byte[] png = File.ReadAllBytes(plot);
        // A PNG file opens with this eight-byte signature. A four-byte chunk length follows, so
        // the type of the first chunk stands at bytes 12 to 15.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
    }

    [Fact]
    public void Plays_spread_over_threads_measure_what_one_thread_measures()
    {
        // Three levels with three plays make nine plays to share out. The whole text is compared,
        // so neither the order in which threads finish nor any timing may reach the output.
        var one = Run("--jobs", "1", "--plays", "3", Shipped(1), Shipped(3), Shipped(12));

        var many = Run("--jobs", "4", "--plays", "3", Shipped(1), Shipped(3), Shipped(12));

        Assert.Equal(0, many.Code);
        Assert.Equal(one.Out, many.Out);
    }

    [Fact]
    public void A_file_that_cannot_be_played_is_a_fault_and_fails_the_run()
    {
        string broken = Path.Combine(_dir, "broken.bytes");
        File.WriteAllBytes(broken, [1, 2, 3]);

        var (code, output, error) = Run("--jobs", "1", "--plays", "2", broken);

        Assert.Equal(ToolDispatcher.FailureExitCode, code);
        // An unreadable file still gets its measure line: with --plays 2 both plays count as
        // faults, giving "FF" and no tightest value.
        var measure = DifficultyMeasure.Parse(output.Trim());
        Assert.Equal((0, 2, "FF"), (measure.Wins, measure.Faults, measure.Outcomes));
        Assert.Null(measure.Tightest);
        Assert.Contains("broken.bytes", error);
    }

    /// <summary>
    /// x.bytes is never created, so the usage exit code shows that arguments are judged before
    /// files are read. --table is refused here without --plot, while the test above passes both.
    /// </summary>
    [Theory]
    [InlineData]
    [InlineData("--plays", "0", "x.bytes")]
    [InlineData("--jobs", "many", "x.bytes")]
    [InlineData("--table", "t.json", "x.bytes")]
    [InlineData("--fast", "x.bytes")]
    public void Bad_arguments_print_the_usage(params string[] args)
    {
        var (code, output, error) = Run(args);

        Assert.Equal(ToolDispatcher.UsageExitCode, code);
        Assert.Equal("", output);
        Assert.Contains("usage", error);
    }
}
