/*
 * Follows a crash report from text to file to the next start. CrashReport.Format builds the text
 * from a fault, the run's details and the log; Write stores a report under the data folder and
 * leaves a note; TakePending reads that note once and returns the report's path.
 * ScriptedFault.Read, which parses a requested fault from a string, is checked at the end. Each
 * test works in its own temporary folder, which Dispose removes.
 */
using System.Diagnostics;
using Tuvix.App;
using Tuvix.Engine.Core;
using Tuvix.Tests.Engine;
using Xunit;

namespace Tuvix.Tests.App;

/// <summary>The crash report's text, its file in crashes/ and the note that tells the next start about it.</summary>
public sealed class CrashReportTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// A fixed time gives two faults of one test the same second, which is what makes their report
    /// names collide.
    /// </summary>
    private static readonly DateTime When = new(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);

    private static Fault MakeFault() => new("the worker 'w'", MakeException(), "worker 7", When);

    /// <summary>
    /// Throws and catches instead of only constructing, because an exception gets its stack trace
    /// when it is thrown. The report test looks for this method's name in that trace.
    /// </summary>
    private static Exception MakeException()
    {
        try
        {
            throw new InvalidOperationException("it broke");
        }
        catch (InvalidOperationException ex)
        {
            return ex;
        }
    }

    private string Crashes => Path.Combine(_dir.Path, CrashReport.FolderName);

    [Fact]
    public void The_report_tells_the_fault_the_run_and_only_the_last_200_log_lines()
    {
        var log = Enumerable.Range(1, 250).Select(i => new LogLine(i, i % 2 == 0 ? LogLevel.Warning : LogLevel.Info, "line " + i)).ToList();
        var details = new CrashDetails("1.2.3", "3; the player's level 3", "720x1280", "llvmpipe, 4.5 Mesa", "tap 12 (2, 4)");
        var text = CrashReport.Format(MakeFault(), details, log);

        foreach (var part in new[]
                 {
                     "Version: 1.2.3", "Fault: in the worker 'w' (thread: worker 7)", "Level: 3; the player's level 3",
                     "Window: 720x1280", "OpenGL: llvmpipe, 4.5 Mesa", "System.InvalidOperationException: it broke",
                     "tap 12 (2, 4)", "Last 200 log lines", "[Warning] line 250", "line 51",
                 })
            Assert.Contains(part, text);
        Assert.DoesNotContain("line 50\n", text.ReplaceLineEndings("\n"));
        Assert.Contains(nameof(MakeException), text);

        // Null details and an empty log must still give a complete report, with a placeholder for
        // each missing value.
        var bare = CrashReport.Format(MakeFault(), new CrashDetails(null, null, null, null, null), []);
        Assert.Contains("Version: unknown", bare);
        Assert.Contains("Level: none open", bare);
        Assert.Contains("Input of the level in progress:\n(none)", bare.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Reports_never_overwrite_each_other_and_the_next_start_hears_of_the_newest_once()
    {
        var first = CrashReport.Write(_dir.Path, MakeFault(), new CrashDetails("1", null, null, null, null));
        var second = CrashReport.Write(_dir.Path, MakeFault(), new CrashDetails("2", null, null, null, null));
        Assert.NotEqual(first, second);
        Assert.Contains("Version: 1", File.ReadAllText(first));
        Assert.Contains("Version: 2", File.ReadAllText(second));
        // Both faults carry the same time, so the second report takes the suffix -2 instead of
        // replacing the first.
        Assert.Matches(@"crash-\d{8}-\d{6}-2\.txt$", second);

        Assert.Equal(second, CrashReport.TakePending(_dir.Path));
        // Taking the report uses up the note, so a second call finds nothing, while the report
        // files themselves remain.
        Assert.Null(CrashReport.TakePending(_dir.Path));
        Assert.True(File.Exists(first) && File.Exists(second), "the reports stay");
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("outside")]
    [InlineData("missing")]
    [InlineData("empty")]
    [InlineData("fifo")]
    public void A_note_that_does_not_name_a_report_of_the_folder_is_ignored(string kind)
    {
        Directory.CreateDirectory(Crashes);
        var note = Path.Combine(Crashes, CrashReport.PendingName);
        // This file really exists, so the "outside" case can only be ignored because its path
        // leaves the crashes folder, not because the target is missing.
        File.WriteAllText(_dir.File("elsewhere.txt"), "not a report");
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(note);
                break;
            case "outside":
                File.WriteAllText(note, "../elsewhere.txt\n");
                break;
            case "missing":
                File.WriteAllText(note, "crash-20260101-000000.txt\n");
                break;
            case "empty":
                File.WriteAllText(note, "");
                break;
            case "fifo":
                // mkfifo is run on Linux only; elsewhere this case ends without checking anything.
                // Opening a pipe for reading blocks until someone writes, so TakePending has to
                // reject it before it opens it.
                if (!OperatingSystem.IsLinux()) return;
                using (var p = Process.Start("mkfifo", note)) p.WaitForExit();
                break;
        }
        Assert.Null(CrashReport.TakePending(_dir.Path));
    }

    [Fact]
    public void A_crashes_path_that_is_not_a_folder_is_refused_and_left_alone()
    {
        File.WriteAllText(Crashes, "mine");
        // A file sits where the folder belongs. Write must fail with some kind of IOException and
        // not delete or replace what is there.
        Assert.ThrowsAny<IOException>(() => CrashReport.Write(_dir.Path, MakeFault(), new CrashDetails(null, null, null, null, null)));
        Assert.Equal("mine", File.ReadAllText(Crashes));
    }

    /// <summary>
    /// The form is kind@frame. A kind alone gets frame 60, but a written @ demands a number of at
    /// least 1, so "routine@" and "routine@0" give null. "frame" gives null because it isn't a
    /// known kind.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("routine", "routine@60")]
    [InlineData("worker@5", "worker@5")]
    [InlineData("thread@200", "thread@200")]
    [InlineData("start", "start@60")]
    [InlineData("frame", null)]
    [InlineData("routine@", null)]
    [InlineData("routine@0", null)]
    [InlineData("routine@x", null)]
    public void The_scripted_fault_is_read_from_its_variable(string? value, string? expected)
    {
        var read = ScriptedFault.Read(value);
        Assert.Equal(expected, read is { } f ? $"{f.Kind}@{f.Frame}" : null);
    }
}
