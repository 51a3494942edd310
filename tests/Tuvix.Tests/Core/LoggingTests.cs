/*
 * Checks the text and severity that NimbraLogger and LogManager hand to the engine's Debug log,
 * and how Debug writes to the console and to a file. The simpler tests call a logger and compare
 * what LogCapture collected. The file tests point Debug at a temporary path, write lines, detach
 * the file and only then read it. Debug's settings and the console writers are static, so the
 * console, rotation and full-disk tests put back what they changed in a finally block.
 */
using Nimbra.Utils;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Xunit;
using EngineLevel = Tuvix.Engine.Core.LogLevel;

namespace Tuvix.Tests.Core;

/// <summary>
/// Classes in one xunit collection do not run in parallel with each other, which matters because
/// the tests change static log settings and Console.Out.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class LoggingTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of the class for each test case, so each starts with its own
    /// capture and Dispose ends it.
    /// </summary>
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// The last case casts 42, which is not a named colour, and expects the same empty code as
    /// Default rather than an exception.
    /// </summary>
    [Theory]
    [InlineData(NimbraLogger.LogColor.Default, "")]
    [InlineData(NimbraLogger.LogColor.Red, "#FF0000")]
    [InlineData(NimbraLogger.LogColor.Green, "#00FF00")]
    [InlineData(NimbraLogger.LogColor.Blue, "#0000FF")]
    [InlineData(NimbraLogger.LogColor.Yellow, "#FFFF00")]
    [InlineData(NimbraLogger.LogColor.Cyan, "#00FFFF")]
    [InlineData(NimbraLogger.LogColor.Magenta, "#FF00FF")]
    [InlineData(NimbraLogger.LogColor.Orange, "#FFA500")]
    [InlineData(NimbraLogger.LogColor.Purple, "#800080")]
    [InlineData((NimbraLogger.LogColor)42, "")]
    public void Colour_codes(NimbraLogger.LogColor color, string code) =>
        Assert.Equal(code, NimbraLogger.GetColorCode(color));

    /// <summary>
    /// With two strings the first is the tag; with one string and a colour there is no tag. An
    /// empty tag gives the same line as none, without a doubled separator, and a colour with an
    /// empty code adds no mark-up.
    /// </summary>
    [Fact]
    public void Nimbra_lines_carry_the_tag_and_optional_mark_up_at_each_severity()
    {
        NimbraLogger.Log("Guide", "x", NimbraLogger.LogColor.Default);
        NimbraLogger.Log("x", NimbraLogger.LogColor.Red);
        NimbraLogger.LogWarning("Shop", "w");
        NimbraLogger.LogWarning("w", NimbraLogger.LogColor.Purple);
        NimbraLogger.LogError("", "e");
        NimbraLogger.LogError("e");
        Assert.Equal(
        [
            (EngineLevel.Info, "NimbraLogger - Guide - x"),
            (EngineLevel.Info, "<color=#FF0000>NimbraLogger - x</color>"),
            (EngineLevel.Warning, "NimbraLogger - Shop - w"),
            (EngineLevel.Warning, "<color=#800080>NimbraLogger - w</color>"),
            (EngineLevel.Error, "NimbraLogger - e"),
            (EngineLevel.Error, "NimbraLogger - e"),
        ], _log.All);
    }

    [Fact]
    public void LogManager_severity_comes_from_the_method_not_the_level()
    {
        // Each level passed here disagrees with its method on purpose, so a severity taken from
        // the argument would show up in the list.
        LogManager.Log("i", LogManager.LogLevel.Error);
        LogManager.LogWarning("w", LogManager.LogLevel.Debug);
        LogManager.LogError("e", LogManager.LogLevel.Info);
        Assert.Equal([(EngineLevel.Info, "i"), (EngineLevel.Warning, "w"), (EngineLevel.Error, "e")], _log.All);
        // The level arguments above must not have changed the manager's current level.
        Assert.Equal(LogManager.LogLevel.Debug, LogManager.CurrentLogLevel);
    }

    [Fact]
    public void Nothing_is_written_while_the_engine_log_is_off()
    {
        Debug.Enabled = false;
        NimbraLogger.Log("Guide", "x");
        NimbraLogger.LogError("x");
        // PrintObjectProperties normally writes several lines, so it shows that the switch holds
        // for the multi-line path too.
        NimbraLogger.PrintObjectProperties("m", new Sample());
        LogManager.Log("a");
        LogManager.LogError("b");
        Assert.Empty(_log.All);
    }

    [Fact]
    public void PrintObjectProperties_writes_type_and_each_public_property()
    {
        NimbraLogger.PrintObjectProperties("dump", new Sample(), NimbraLogger.LogColor.Green);
        // A null object still gets its heading, followed by one line saying it is null, instead of
        // an exception.
        NimbraLogger.PrintObjectProperties("none", null);
        Assert.Equal(
        [
            "<color=#00FF00>NimbraLogger - dump</color>",
            "<color=#00FF00>NimbraLogger - 对象类型: Sample</color>",
            "<color=#00FF00>NimbraLogger - Count: 3</color>",
            "<color=#00FF00>NimbraLogger - Name: null</color>",
            "<color=#00FF00>NimbraLogger - Broken: (无法获取值)</color>",
            "NimbraLogger - none",
            "NimbraLogger - 对象为null",
        ], _log.Infos);
    }

    /// <summary>
    /// Covers one case per member: a plain value, a null value, a getter that throws, and then a
    /// private property, a field and a method, which must not be printed. The expected lines follow
    /// the declaration order of the public properties.
    /// </summary>
    private sealed class Sample
    {
        public int Count => 3;
        public string? Name => null;
        public int Broken => throw new InvalidOperationException();
        private int Hidden => 1;
        public int Field = 5;
        public int Peek() => Hidden;
    }

    [Fact]
    public void With_the_switch_off_the_console_gets_only_errors_and_the_file_warnings_and_errors()
    {
        var path = Path.Combine(Path.GetTempPath(), "tuvix-log-" + Guid.NewGuid().ToString("N") + ".log");
        var console = new StringWriter();
        // Kept so that the finally block can restore the real writers even if a log call throws.
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        try
        {
            // With Verbose off, information lines are dropped, warnings go to the file but not the
            // console, and errors go to both.
            Debug.Verbose = false;
            Debug.WriteToConsole = true;
            Debug.SetLogFile(path);
            Console.SetOut(console);
            Console.SetError(console);

            LogManager.Log("触发到了点击,3");
            // Nobody subscribes to this id, and the notice leads to a log line that names it. That
            // line must reach the file but stay off the console.
            PubSubManager.Instance.Notice(["EventId_Nobody_987654", null]);
            LogManager.LogError("broken table");
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
            // Detach the file before it is read and deleted below.
            Debug.SetLogFile(null);
            Debug.Verbose = true;
            Debug.WriteToConsole = false;
        }
        var file = File.ReadAllText(path);
        File.Delete(path);
        // Compares the whole console text, so one extra line of any severity fails the test.
        Assert.Equal("[Error] broken table", console.ToString().Trim());
        Assert.DoesNotContain("触发到了点击", file);
        Assert.Contains("987654", file);
        Assert.Contains("broken table", file);
    }

    [Fact]
    public void The_log_file_is_rotated_once_it_passes_its_size()
    {
        var path = Path.Combine(Path.GetTempPath(), "tuvix-log-" + Guid.NewGuid().ToString("N") + ".log");
        long oldLimit = Debug.MaxLogFileBytes;
        try
        {
            // The 100 messages hold at least 46 characters each, over 4600 in all, so a limit of
            // 2000 bytes is passed more than once.
            Debug.MaxLogFileBytes = 2000;
            Debug.SetLogFile(path);
            for (int i = 0; i < 100; i++)
                Debug.LogWarning("line " + i + new string('.', 40));
        }
        finally
        {
            Debug.SetLogFile(null);
            Debug.MaxLogFileBytes = oldLimit;
        }
        var old = Debug.OldLogPath(path);
        // The 100 bytes above the limit leave room for the line that crosses it.
        Assert.True(new FileInfo(path).Length <= 2100);
        Assert.True(File.Exists(old));
        // The newest line may sit on either side of the last rotation, so both files are searched
        // together.
        Assert.Contains("line 99", File.ReadAllText(old) + File.ReadAllText(path));
        File.Delete(path);
        File.Delete(old);
    }

    [Fact]
    public void A_log_file_on_a_full_disk_drops_its_lines_says_so_once_and_writes_again_once_there_is_room()
    {
        using var disk = Tuvix.Tests.Engine.SmallDisk.TryMount();
        // Without a small disk to fill, the test ends here and checks nothing.
        if (disk == null) return;
        var path = disk.File("tuvix.log");
        var retry = Debug.RetryInterval;
        try
        {
            // A zero interval lets the first line after the space is freed try the file again at
            // once, with no wait.
            Debug.RetryInterval = TimeSpan.Zero;
            Debug.SetLogFile(path);
            Debug.LogWarning("before");
            disk.Fill();
            // More than the room left in the file's last block.
            for (int i = 0; i < 200; i++)
                Debug.LogWarning("full " + i + new string('.', 100));
            Assert.True(Debug.DroppedLines > 0);
            // 200 lines were logged against the full disk, yet exactly one warning may announce
            // the loss.
            Assert.Single(_log.Warnings, w => w.Contains("cannot be written") && w.Contains("log lines are dropped"));

            disk.Free();
            Debug.LogWarning("after");
        }
        finally
        {
            Debug.SetLogFile(null);
            Debug.RetryInterval = retry;
        }
        var text = File.ReadAllText(path);
        Assert.Contains("before", text);
        Assert.Contains("after", text);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("device")]
    public void A_log_path_that_is_not_a_regular_file_is_refused_without_opening_it(string what)
    {
        using var dir = new Tuvix.Tests.Engine.TempDir();
        var path = dir.File("tuvix.log");
        switch (what)
        {
            case "fifo":
                // Waiting for mkfifo to exit ensures that the pipe exists before SetLogFile looks
                // at the path.
                using (var p = System.Diagnostics.Process.Start("mkfifo", path)) p.WaitForExit();
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "device":
                File.CreateSymbolicLink(path, "/dev/full");
                break;
        }
        // A pipe would block the open for good; the device would throw on every line.
        Assert.Contains("the log is not written there", Assert.Throws<Tuvix.Engine.Storage.FileWriteException>(() => Debug.SetLogFile(path)).Message);
        // The refusal must leave logging itself working: the next warning still reaches the
        // capture.
        Debug.LogWarning("still logging");
        Assert.Contains("still logging", _log.Warnings);
        Debug.SetLogFile(null);
    }
}
