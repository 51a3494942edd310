/*
 * Runs the level bench verb through ToolDispatcher.Run with string writers in place of the
 * console, so exit code, result line and error text are checked in process. One test times a real
 * level file and the other feeds in bad arguments and bad files.
 */
using System.Text.Json;
using Tuvix.Tools;
using Xunit;

namespace Tuvix.Tests.Tools;

public sealed class LevelBenchCommandTests
{
    private static string Level(int n) => Path.Combine(AppContext.BaseDirectory, "Assets", "Adr", "LevelsCfgs", "Bin", $"LevCfg_{n}.bytes");

    [Fact]
    public void Prints_one_json_line_with_both_medians()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        int code = ToolDispatcher.Run(["level", "bench", Level(1), "--iterations", "3"], output, error);

        Assert.Equal(0, code);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        using var doc = JsonDocument.Parse(lines[0]);
        var root = doc.RootElement;
        Assert.True(root.GetProperty("onePass").GetBoolean());
        Assert.Equal(3, root.GetProperty("iterations").GetInt32());
        // Timings differ by machine and run, so the medians are checked for being positive and not
        // against a limit.
        Assert.True(root.GetProperty("decodeMedianMicroseconds").GetDouble() > 0);
        Assert.True(root.GetProperty("fullLoadMedianMicroseconds").GetDouble() > 0);
    }

    /// <summary>
    /// The usage rows name files that need not exist: x.bytes with 0 iterations must give the usage
    /// code, so arguments are judged before the file. The last two rows are well-formed and fail on
    /// the file itself.
    /// </summary>
    public static TheoryData<string[], int> BadArguments => new()
    {
        { [], ToolDispatcher.UsageExitCode },
        { ["x.bytes", "--iterations", "0"], ToolDispatcher.UsageExitCode },
        { ["x.bytes", "--iterations"], ToolDispatcher.UsageExitCode },
        { ["a.bytes", "b.bytes"], ToolDispatcher.UsageExitCode },
        { ["missing-level.bytes"], ToolDispatcher.FailureExitCode },
        { ["level.txt"], ToolDispatcher.FailureExitCode },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Bad_arguments_or_files_are_refused_with_a_message(string[] args, int expected)
    {
        var error = new StringWriter();
        int code = ToolDispatcher.Run(["level", "bench", .. args], new StringWriter(), error);
        Assert.Equal(expected, code);
        Assert.NotEmpty(error.ToString());
    }
}
