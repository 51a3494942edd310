/*
 * Runs the app twice on one data directory: first with a fault ordered through TUVIX_FAULT, then
 * normally. The first run must exit with 1 and leave a single report whose contents name the place
 * of the fault. The second run finds what the first left behind, logs the path of the report and
 * removes the last-crash.txt marker. Both runs therefore have to share the directory, and the
 * order cannot be changed.
 */
using Xunit;
using Xunit.Abstractions;

namespace Tuvix.ProcessTests.Window;

/// <summary>A fault on purpose (TUVIX_FAULT) in the real app: a report in crashes/, a clean exit code 1, and a word of it at the next start.</summary>
public sealed class CrashWindowTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tuvix-crash-test-" + Guid.NewGuid().ToString("N"));

    public CrashWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        // A directory that was never created raises DirectoryNotFoundException, which is an
        // IOException, so it is passed over too.
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    [DisplayTheory]
    [InlineData("routine", "in a routine of 'ScriptedFault'")]
    [InlineData("worker", "in the worker 'scripted'")]
    [InlineData("thread", "in a thread")]
    [InlineData("start", "in the start")]
    public void A_fault_writes_a_report_ends_with_code_1_and_the_next_start_points_to_it(string kind, string where)
    {
        // The variable holds the kind and a number joined by @, such as "routine@40".
        var (code, output) = AppProcess.RunWith(_output, 3, null, new Dictionary<string, string> { ["TUVIX_FAULT"] = kind + "@40" },
            "--frames", "600", "--level", "1", "--data-dir", _dir);
        Assert.True(code == 1, $"exit code {code}: {output}");
        // The pattern leaves out last-crash.txt, which lies in the same directory but does not
        // begin with "crash-". Without that, Assert.Single could count two files.
        var reports = Directory.GetFiles(Path.Combine(_dir, "crashes"), "crash-*.txt");
        var report = Assert.Single(reports);
        Assert.Contains($"A report was written to {report}", output);
        var text = File.ReadAllText(report);
        Assert.Contains($"Fault: {where}", text);
        Assert.Contains("A fault on purpose", text);
        foreach (var part in new[] { "Version: ", "Level: ", "Window: ", "OpenGL: ", "Exception:", "Input of the level in progress:", "log lines (oldest first):" })
            Assert.Contains(part, text);
        // A fault in the start is checked for the general headings alone; the level, window and
        // replay checks apply to the three other kinds.
        if (kind != "start")
        {
            Assert.Contains("Level: 1", text);
            Assert.Contains("Window: 720x1280", text);
            // The attempt in progress is kept as a replay the report names.
            Assert.Contains("level 1, ", text);
            // The file name ends in the level number, here 1. The full path found on disk must
            // appear in the report word for word.
            var replay = Assert.Single(Directory.GetFiles(Path.Combine(_dir, "replays"), "replay-*-1.json"));
            Assert.Contains("replay: " + replay, text);
            Assert.Contains("\"why\": \"a fault\"", File.ReadAllText(replay));
        }

        // No fault is ordered this time, so the run must end with 0.
        var (again, againOutput) = AppProcess.Run(_output, 3, null, "--frames", "5", "--data-dir", _dir);
        Assert.True(again == 0, $"exit code {again}: {againOutput}");
        Assert.Contains($"The last run ended unexpectedly; its report is {report}", File.ReadAllText(Path.Combine(_dir, "tuvix.log")));
        // The marker must be gone after one normal start, or later starts would announce the same
        // crash again.
        Assert.False(File.Exists(Path.Combine(_dir, "crashes", "last-crash.txt")), "the next start said it once");
    }
}
