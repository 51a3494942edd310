/*
 * Checks the game's --verify option from outside: its exit code, the JSON result on standard
 * output and the reason on standard error. One test verifies a shipped level, one feeds files that
 * are not levels, and both start the game through CommandLineTests.Run. The last test starts
 * nothing and reads the dependency list of the game's build instead.
 */
using System.Text.Json;
using Tuvix.ProcessTests.Window;
using Tuvix.Tests.Engine;
using Xunit;

namespace Tuvix.ProcessTests.Cli;

/// <summary>
/// The editor's verify runs the game again with --verify: the level solver and the replay come with the
/// game, the level tools and their art libraries do not.
/// </summary>
public sealed class GameVerifyTests
{
    [Fact]
    public void Verify_plays_a_shipped_level_to_its_win_and_prints_the_taps()
    {
        // The level is taken from the assets in the game's own build output, so the test also
        // depends on those being copied there.
        string level = Path.Combine(Path.GetDirectoryName(AppProcess.AppDll())!, "Assets", "Adr", "LevelsCfgs", "Bin", "LevCfg_1.bytes");
        var (code, stdout, stderr) = CommandLineTests.Run(AppProcess.AppDll(), ["--verify", level]);

        Assert.True(code == 0, $"exit {code}\n{stdout}{stderr}");
        // Parse accepts a single JSON document, so extra text around the result on standard output
        // makes the test fail.
        using var result = JsonDocument.Parse(stdout.Trim());
        Assert.True(result.RootElement.GetProperty("won").GetBoolean());
        Assert.True(result.RootElement.GetProperty("taps").GetArrayLength() > 0);
        Assert.Equal("", stderr);
    }

    /// <summary>
    /// The first case has a level file's extension but four arbitrary bytes; the second holds {},
    /// valid JSON, under the extension .txt.
    /// </summary>
    [Theory]
    [InlineData("broken.bytes", new byte[] { 1, 2, 3, 4 })]
    [InlineData("level.txt", new byte[] { (byte)'{', (byte)'}' })]
    public void Verify_of_a_file_that_is_no_level_says_why_and_exits_with_1(string name, byte[] content)
    {
        using var dir = new TempDir();
        File.WriteAllBytes(dir.File(name), content);
        var (code, stdout, stderr) = CommandLineTests.Run(AppProcess.AppDll(), ["--verify", dir.File(name)]);

        Assert.True(code == 1, $"exit {code}\n{stdout}{stderr}");
        using var result = JsonDocument.Parse(stdout.Trim());
        Assert.False(result.RootElement.GetProperty("won").GetBoolean());
        Assert.StartsWith(dir.File(name) + ": ", stderr);
        // Skips the path and the two characters of ": ", so what remains on standard error must
        // equal the reason in the JSON.
        Assert.Equal(result.RootElement.GetProperty("reason").GetString(), stderr[(dir.File(name).Length + 2)..].Trim());
    }

    [Fact]
    public void The_game_build_carries_neither_the_tools_nor_their_art_libraries()
    {
        string deps = File.ReadAllText(Path.ChangeExtension(AppProcess.AppDll(), ".deps.json"));
        // Proves that the list names the game's libraries at all; without it the absence checks
        // below would also pass on an unrelated file.
        Assert.Contains("Tuvix.Levels", deps);
        // The opening quote ties each name to the start of a JSON string, so packages that merely
        // begin with it, such as "SkiaSharp.Something", are caught as well.
        foreach (string library in new[] { "Tuvix.Tools", "SkiaSharp", "HarfBuzzSharp", "Svg.Skia" })
            Assert.DoesNotContain("\"" + library, deps);
    }
}
