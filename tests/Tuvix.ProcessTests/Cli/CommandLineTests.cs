/*
 * Starts the built game and the built tools as child processes and checks that both answer help
 * and bad arguments by the same rules. Each row of Cases goes through the one theory, which picks
 * the program, runs it and compares exit code, wording and output stream. Run is the shared
 * launcher: it collects both streams to their end under a one-minute limit, and other test classes
 * of this project call it too.
 */
using System.Diagnostics;
using Tuvix.ProcessTests.Window;
using Xunit;

namespace Tuvix.ProcessTests.Cli;

/// <summary>The game and the tools read their command lines alike: the real executables, their exit codes and streams.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// A row holds the program, its arguments, the exit code and the expected text. For help the
    /// text may stand anywhere in the output; for a refusal the output must begin with it, so the
    /// wording here has to match the start of the message.
    /// </summary>
    public static TheoryData<string, string[], int, string> Cases => new()
    {
        // Help: exit 0 on standard output, also after options in both forms (nothing refused).
        { "app", ["--help"], 0, "--frames N" },
        { "app", ["-h"], 0, "--open WHAT" },
        { "app", ["--frames=5", "--data-dir", "/tmp/unused", "--language=en", "--help"], 0, "--data-dir DIR" },
        { "tools", ["--help"], 0, "level info FILE" },
        { "tools", ["level", "verify", "--help"], 0, "--dt SECONDS" },
        { "tools", ["level", "verify", "--dt=0.05", "--jobs", "2", "--help"], 0, "--jobs N" },
        { "tools", ["ui", "atlas", "--check", "--root=.", "--help"], 0, "--preview PNG" },
        // A bad value: exit 2 with the same reason in either form.
        { "app", ["--frames", "0"], 2, "--frames needs a whole number of at least 1, not '0'." },
        { "app", ["--frames=0"], 2, "--frames needs a whole number of at least 1, not '0'." },
        { "app", ["--language", "fr"], 2, "--language needs zh-Hans, zh-Hant or en, not 'fr'." },
        { "app", ["--language=fr"], 2, "--language needs zh-Hans, zh-Hant or en, not 'fr'." },
        { "app", ["--frames"], 2, "--frames needs a number." },
        { "app", ["--gm=1"], 2, "--gm takes no value." },
        { "app", ["--frames", "1", "--frames=2"], 2, "--frames is given more than once." },
        { "app", ["--view", "Nope"], 2, "--view: there is no view 'Nope'; the views are UIHomePage, " },
        { "app", ["--screenshot", "x.jpg"], 2, "--screenshot writes a PNG: 'x.jpg' needs a name ending in .png." },
        { "tools", ["level", "verify", "--dt", "1", "x.bytes"], 2, "--dt needs a number of seconds from 0.001 to 0.25, not '1'." },
        { "tools", ["level", "verify", "--dt=1", "x.bytes"], 2, "--dt needs a number of seconds from 0.001 to 0.25, not '1'." },
        { "tools", ["level", "bench", "x.bytes", "--iterations="], 2, "--iterations needs a number." },
        { "tools", ["level", "difficulty", "--estimate=yes", "x.bytes"], 2, "--estimate takes no value." },
        { "tools", ["level", "generate", "--levels=5-2"], 2, "--levels 5-2: the range is reversed (write 2-5)." },
        { "tools", ["level", "info"], 2, "level info needs FILE." },
        // Unknown options and words: exit 2.
        { "app", ["--no-such-option"], 2, "Unknown option '--no-such-option'." },
        { "app", ["shot.png"], 2, "Unknown option 'shot.png'." },
        { "tools", ["level", "verify", "--fast", "x.bytes"], 2, "Unknown option '--fast'." },
        { "tools", ["level", "info", "a.json", "b.json"], 2, "Unexpected argument 'b.json'." },
        { "tools", ["frobnicate"], 2, "Unknown command 'frobnicate'." },
        { "tools", [], 2, "Tuvix.Tools needs a command" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Both_programs_answer_help_and_refusals_alike(string program, string[] args, int code, string expected)
    {
        var dll = program == "app" ? AppProcess.AppDll() : AppProcess.ToolsDll();
        var (exit, stdout, stderr) = Run(dll, args);

        // The message carries both streams, so a wrong exit code shows what the program printed
        // instead of just two numbers.
        Assert.True(exit == code, $"exit {exit}, expected {code}\n{stdout}{stderr}");
        // Help on standard output alone; a refusal, with the usage after it, on standard error alone.
        var (shown, quiet) = code == 0 ? (stdout, stderr) : (stderr, stdout);
        Assert.Contains(expected, shown);
        // Only the start is compared without the final full stop; the check above has already
        // required the whole text, full stop included.
        Assert.StartsWith(code == 0 ? "usage: " : expected.TrimEnd('.'), shown);
        Assert.Contains("usage: Tuvix.", shown);
        // The other stream must be completely empty, so one stray warning line there fails the
        // case.
        Assert.Equal("", quiet);
    }

    /// <summary>
    /// Returns the two streams apart, which the tests need to tell help from a refusal. A child
    /// that hangs fails the calling test instead of stalling the whole run.
    /// </summary>
    internal static (int Code, string Out, string Err) Run(string dll, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        // ArgumentList passes each argument as one unit without hand-written quoting, so values
        // with spaces reach the program unchanged.
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both reads start before the wait. A child that fills a pipe nobody empties would block
        // on its next write and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            // Killing the whole tree also ends processes the child has started, which could
            // otherwise keep the pipes open.
            p.Kill(true);
            Assert.Fail($"{Path.GetFileName(dll)} did not exit within a minute.");
        }
        p.WaitForExit();
        // The read tasks complete at the end of each stream, so nothing written just before the
        // exit is cut off.
        return (p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }
}
