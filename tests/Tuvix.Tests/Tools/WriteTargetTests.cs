/*
 * Puts a named pipe where an output file is expected and checks that the writers of the tool
 * commands, the level table and the window settings refuse it. One theory drives them all: the
 * writer's name picks a branch, and the branch leaves its refusal text in a shared variable. The
 * closing checks then read that text, the kind of the target and the directory. Failures surface
 * in three ways: an exit code with error text, an exception, or a logged warning.
 */
using System.Diagnostics;
using Tuvix.Engine.Raylib;
using Tuvix.Engine.Storage;
using Tuvix.Levels;
using Tuvix.Tests.Core;
using Tuvix.Tests.Engine;
using Tuvix.Tools;
using Tuvix.Tools.Levels;
using Xunit;

namespace Tuvix.Tests.Tools;

/// <summary>Every writer of ours, given a pipe where its file should be: refused with a reason, the pipe left as it was.</summary>
public sealed class WriteTargetTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    private static string Shipped(int n) => Path.Combine(AppContext.BaseDirectory, "Assets", "Adr", "LevelsCfgs", "Bin", $"LevCfg_{n}.bytes");

    /// <summary>
    /// Runs a command in process; standard output goes to a writer that is dropped, so only the
    /// exit code and error text can be checked.
    /// </summary>
    private static (int Code, string Err) Run(params string[] args)
    {
        var error = new StringWriter();
        int code = ToolDispatcher.Run(args, new StringWriter(), error);
        return (code, error.ToString());
    }

    [Theory]
    [InlineData("level difficulty --plot")]
    [InlineData("level difficulty --out")]
    [InlineData("level convert")]
    [InlineData("level table")]
    [InlineData("level generate --table")]
    [InlineData("window size")]
    public void A_pipe_in_place_of_the_file_is_refused_and_left_alone(string writer)
    {
        // On other systems the case ends here and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        // The window settings are saved by directory, not by path, so the pipe must already carry
        // the file name they will use.
        var fifo = _dir.File(writer == "window size" ? WindowSettings.FileName : "target.json");
        using (var p = Process.Start("mkfifo", fifo)) p.WaitForExit();
        string said;
        switch (writer)
        {
            case "level difficulty --plot":
            case "level difficulty --out":
                {
                    // The last word of the case name is the option itself, "--plot" or "--out", so
                    // both cases share this call.
                    var (code, error) = Run("level", "difficulty", "--jobs", "1", "--plays", "2", writer.Split(" ")[^1], fifo, Shipped(1));
                    Assert.Equal(ToolDispatcher.UsageExitCode, code);
                    said = error;
                    break;
                }
            case "level convert":
                {
                    var (code, error) = Run("level", "convert", Shipped(1), fifo);
                    Assert.Equal(ToolDispatcher.FailureExitCode, code);
                    said = error;
                    break;
                }
            case "level generate --table":
                {
                    var (code, error) = Run("level", "generate", "--out", _dir.File("gen"), "--levels", "1", "--table", fifo);
                    Assert.Equal(ToolDispatcher.UsageExitCode, code);
                    said = error;
                    break;
                }
            case "level table":
                said = Assert.Throws<FileWriteException>(() => LevelTable.Write(fifo, LevelDesign.Shipped.Take(2))).Message;
                break;
            default:
                new WindowSettings(800, 1200).Save(_dir.Path);
                // Save throws nothing to the caller here; the refusal is found as the single
                // captured warning.
                said = Assert.Single(_log.Warnings);
                break;
        }
        Assert.Contains($"'{fifo}' is not a regular file", said);
        Assert.Equal(FileKind.Special, SafeFile.KindOf(fifo));
        // A leftover .tmp file would mean that a refused write had got as far as making its
        // temporary file.
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp"));
    }
}
