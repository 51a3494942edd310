/*
 * Checks the fixed-capacity log buffer on its own and then as the store behind the static Debug
 * log. Contents are read by copying them into a list with CopyTo, and Version serves as the sign
 * that something changed. The last test alters global Debug switches and must put them back.
 */
using Tuvix.Engine.Core;
using Xunit;

namespace Tuvix.Tests.Engine;

public sealed class LogBufferTests
{
    private static List<string> Texts(LogBuffer b)
    {
        var lines = new List<LogLine>();
        b.CopyTo(lines);
        return lines.Select(l => l.Text).ToList();
    }

    [Theory]
    [InlineData(3, 2, "a,b")]
    [InlineData(3, 3, "a,b,c")]
    [InlineData(3, 5, "c,d,e")]
    [InlineData(1, 4, "d")]
    public void Keeps_the_latest_lines_oldest_first(int capacity, int written, string expected)
    {
        var b = new LogBuffer(capacity);
        // Writes a, b, c and so on. With capacity 3 and five lines, a and b are pushed out and c,
        // d, e remain.
        for (int i = 0; i < written; i++) b.Add(LogLevel.Info, ((char)('a' + i)).ToString());
        Assert.Equal(expected.Split(','), Texts(b));
        Assert.Equal(Math.Min(capacity, written), b.Count);
    }

    [Fact]
    public void Every_line_and_every_clear_changes_the_version_and_levels_are_kept()
    {
        var b = new LogBuffer(4);
        long v0 = b.Version;
        b.Add(LogLevel.Warning, "w");
        b.Add(LogLevel.Error, "e");
        var lines = new List<LogLine>();
        b.CopyTo(lines);
        Assert.Equal([LogLevel.Warning, LogLevel.Error], lines.Select(l => l.Level));
        Assert.Equal(v0 + 2, b.Version);
        b.Clear();
        Assert.Empty(Texts(b));
        // Two lines and one clear make three changes. Clearing moves the version on instead of
        // resetting it, so a reader comparing versions notices it.
        Assert.Equal(v0 + 3, b.Version);
        Assert.Throws<ArgumentOutOfRangeException>(() => new LogBuffer(0));
    }

    [Fact]
    public void The_engine_log_fills_its_buffer_only_while_on()
    {
        bool was = Debug.Enabled, console = Debug.WriteToConsole;
        try
        {
            Debug.WriteToConsole = false;
            Debug.Enabled = true;
            Debug.LogWarning("kept line");
            var lines = new List<LogLine>();
            Debug.Lines.CopyTo(lines);
            // Only the last line is compared, because the shared buffer may already hold lines
            // from elsewhere.
            Assert.Equal((LogLevel.Warning, "kept line"), (lines[^1].Level, lines[^1].Text));
            Debug.Enabled = false;
            long v = Debug.Lines.Version;
            Debug.Log("dropped");
            Assert.Equal(v, Debug.Lines.Version);
        }
        finally
        {
            Debug.Enabled = was;
            Debug.WriteToConsole = console;
        }
    }
}
