using System.CommandLine;
using Tuvix.Cli;
using Tuvix.Engine.Core;

namespace Tuvix.Tools;

/// <summary>
/// Plays a recorded level attempt (a file of the game's replays/) again headless through the whole
/// game and prints one JSON line: whether it ends as recorded, both ends and the recorded notes of
/// taps, boosters and buttons. Fails when the end differs or the file cannot be played.
/// </summary>
internal sealed class LevelReplayCommand : IToolCommand
{
    private readonly Argument<string?> _file = Define.Argument("FILE", "a replay file (replays/replay-*.json in the game's data folder)");

    public string Verb => "level replay";
    public string Summary => "play a recorded level attempt again and compare its end";

    public void Declare(Command command) => command.Arguments.Add(_file);

    public int Run(ParseResult args, TextWriter output, TextWriter error)
    {
        var file = args.GetValue(_file)!;
        bool console = Debug.WriteToConsole;
        // The game's diagnostics would mix with the result line.
        Debug.WriteToConsole = false;
        try
        {
            var playback = ReplayRun.Play(ReplayPlayback.Open(file));
            output.WriteLine(playback.Summary(file));
            if (playback.Difference is { } difference) error.WriteLine($"{file}: the replay ends otherwise ({difference})");
            return playback.Difference == null ? 0 : ToolDispatcher.FailureExitCode;
        }
        catch (ReplayException ex)
        {
            error.WriteLine(ex.Message);
            return ToolDispatcher.FailureExitCode;
        }
        finally
        {
            Debug.WriteToConsole = console;
        }
    }
}
