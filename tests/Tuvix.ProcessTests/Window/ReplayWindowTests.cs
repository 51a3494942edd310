/*
 * Records an attempt with --autoplay, replays the recorded file without and with a window, then
 * alters the file and expects a refusal. The recording run and the replays use different data
 * directories, so files written by a replay can be told from those of the recording. A second test
 * covers options that are turned down before any replay runs. Exit codes carry the outcome: 0 for
 * a replay that was played, 1 for one that does not fit its level, 2 for unusable options.
 */
using Xunit;
using Xunit.Abstractions;

namespace Tuvix.ProcessTests.Window;

/// <summary>The real app records a level attempt in a window and plays it again with --replay, headless and in a window.</summary>
public sealed class ReplayWindowTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tuvix-replay-test-" + Guid.NewGuid().ToString("N"));

    public ReplayWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        try
        {
            // Takes the replays' own data directory with it, which lies inside this one.
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    private (int Code, string Output) RunApp(params string[] args) => AppProcess.Run(_output, 3, null, args);

    [DisplayFact]
    public void An_attempt_played_in_the_window_is_recorded_and_replays_to_the_same_end_headless_and_in_a_window()
    {
        // The run stops after 240 frames with the attempt still open, which is why the recording
        // gives the quit as its reason.
        var (code, output) = RunApp("--frames", "240", "--level", "3", "--autoplay", "--data-dir", _dir);
        Assert.True(code == 0, output);
        var replay = Assert.Single(Directory.GetFiles(Path.Combine(_dir, "replays"), "replay-*-3.json"));
        Assert.Contains("\"why\": \"the game quit\"", File.ReadAllText(replay));

        // A fresh directory: prefs.db or replays found in it later could only come from the replay
        // runs.
        var elsewhere = Path.Combine(_dir, "other");
        // No --frames is given, so the replay has to end the app by itself.
        var (headless, headlessOutput) = RunApp("--replay", replay, "--headless", "--data-dir", elsewhere);
        Assert.True(headless == 0, headlessOutput);
        Assert.Contains("\"sameEnd\":true", headlessOutput);
        var (window, windowOutput) = RunApp("--replay", replay, "--data-dir", elsewhere);
        Assert.True(window == 0, windowOutput);
        Assert.Contains("\"sameEnd\":true", windowOutput);
        // A replay neither reads nor writes the player's saves, and records nothing.
        Assert.False(File.Exists(Path.Combine(elsewhere, "prefs.db")));
        Assert.False(Directory.Exists(Path.Combine(elsewhere, "replays")));

        // A replay whose level changed since is refused with the reason.
        File.WriteAllText(replay, File.ReadAllText(replay).Replace("\"number\": 3", "\"number\": 4"));
        var (changed, changedOutput) = RunApp("--replay", replay, "--headless", "--data-dir", elsewhere);
        Assert.Equal(1, changed);
        Assert.Contains("is not the one recorded", changedOutput);
    }

    /// <summary>
    /// A plain Theory, unlike the test above: these cases run even where DISPLAY is not set, as the
    /// options are refused without a window.
    /// </summary>
    [Theory]
    [InlineData("--headless", "--headless goes with --replay.")]
    [InlineData("--replay /nowhere/replay.json", "--replay: '/nowhere/replay.json' does not exist.")]
    [InlineData("--replay /tmp", "--replay: '/tmp' is not a regular file.")]
    public void Replay_options_that_cannot_be_followed_are_refused_with_code_2(string args, string reason)
    {
        // "--replay /tmp" becomes two arguments. The split is at each space, so a path in these
        // cases must not contain one.
        var (code, output) = RunApp([.. args.Split(' '), "--data-dir", _dir]);
        Assert.Equal(2, code);
        Assert.Contains(reason, output);
    }
}
