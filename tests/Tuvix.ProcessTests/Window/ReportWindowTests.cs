/*
 * Starts the app in three modes, a single view, the level editor and a level, and parses the JSON
 * that --report leaves after 90 frames. The scene name, a fixed set of keys and, where the case
 * names one, the open view are compared.
 */
using System.Text.Json.Nodes;
using Xunit;
using Xunit.Abstractions;

namespace Tuvix.ProcessTests.Window;

/// <summary>--report writes its summary at exit whatever the app opened first.</summary>
public sealed class ReportWindowTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tuvix-report-window-" + Guid.NewGuid().ToString("N"));

    public ReportWindowTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// A null view means that the open views are not compared for that mode.
    /// </summary>
    [DisplayTheory]
    [InlineData("--view UISettingPage", "ViewScene", "UISettingPage")]
    [InlineData("--editor", "LevelEditor", null)]
    [InlineData("--level 2", "Launcher", "UIGamePage")]
    public void The_report_is_written_in_every_mode(string mode, string scene, string? view)
    {
        // The test does not create the "out" directory, so the app has to make the missing folders
        // itself.
        var report = Path.Combine(_dir, "out", "report.json");
        var (code, output) = AppProcess.Run(_output, 3, null, [.. mode.Split(' '), "--frames", "90", "--report", report, "--data-dir", _dir]);
        Assert.True(code == 0, $"exit code {code}: {output}");
        Assert.True(File.Exists(report), "no report was written");
        var json = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        // A missing "scene" gives null here and fails as a plain mismatch.
        Assert.Equal(scene, (string?)json["scene"]);
        // Presence is enough: a key whose value is null passes.
        foreach (var key in new[] { "gameState", "levelId", "coins", "openViews", "language", "loadingSeconds", "focus" })
            Assert.True(json.ContainsKey(key), $"the report lacks {key}");
        // Other views may be open as well; the expected one has to be among them.
        if (view != null) Assert.Contains(view, json["openViews"]!.AsArray().Select(v => (string?)v));
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }
}
