/*
 * Turns a command line into the run of one tool and returns its exit code. Build lays the entries
 * of Commands out once as a tree of subcommands, together with a map from each leaf back to its
 * tool. Run parses against that tree and looks the parsed command up in the map, unless the parser
 * already has an answer to print.
 */
using System.CommandLine;
using Tuvix.Cli;

namespace Tuvix.Tools;

/// <summary>Reads the command line, then runs the command its leading words name.</summary>
internal static class ToolDispatcher
{
    public const string ProgramName = "Tuvix.Tools";
    public const int UsageExitCode = ParsedCommandLine.UsageExitCode;
    public const int FailureExitCode = 1;

    /// <summary>
    /// Build reads this list, so a tool can be reached from the command line only if it is listed
    /// here.
    /// </summary>
    public static IReadOnlyList<IToolCommand> Commands { get; } =
    [
        new LevelBenchCommand(),
        new LevelConvertCommand(),
        new LevelDailyCommand(),
        new LevelDifficultyCommand(),
        new LevelGenerateCommand(),
        new LevelInfoCommand(),
        new LevelReplayCommand(),
        new LevelSampleCommand(),
        new LevelVerifyCommand(),
        new UIAtlasCommand(),
        new UIIconCommand(),
    ];

    /// <summary>
    /// Built at first use and then shared: the map is keyed by the tree's own Command objects, so
    /// parsing and lookup must use the same tree.
    /// </summary>
    private static readonly Lazy<(Command Program, Dictionary<Command, IToolCommand> Runs)> Tree = new(Build);

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var parsed = ParsedCommandLine.Parse(Tree.Value.Program, args);
        // An answer ends the run before any tool starts; code 0 goes to the output, any other code
        // to the error writer.
        if (parsed.Answer() is var (code, text))
        {
            (code == 0 ? output : error).Write(text);
            return code;
        }
        // Diagnostics of the game code would mix with the command's output.
        bool logging = Tuvix.Engine.Core.Debug.Enabled;
        Tuvix.Engine.Core.Debug.Enabled = false;
        try
        {
            return Tree.Value.Runs[parsed.Command].Run(parsed.Result, output, error);
        }
        finally
        {
            // Puts back the earlier setting, also when the command throws.
            Tuvix.Engine.Core.Debug.Enabled = logging;
        }
    }

    /// <summary>The help of the program: every command with its arguments.</summary>
    public static string Usage => HelpText.For(Tree.Value.Program);

    private static (Command, Dictionary<Command, IToolCommand>) Build()
    {
        var program = Define.Program(ProgramName, "Level and UI tools of Tuvix.");
        var runs = new Dictionary<Command, IToolCommand>();
        foreach (var tool in Commands)
        {
            var at = program;
            var words = tool.Verb.Split(' ');
            // All words but the last name groups, and an existing group is reused: "a b" and "a c"
            // share one "a". A one-word verb hangs directly on the program.
            foreach (var word in words[..^1])
                at = at.Subcommands.FirstOrDefault(c => c.Name == word) ?? Define.Command(at, word);
            var command = Define.Command(at, words[^1], tool.Summary);
            tool.Declare(command);
            runs[command] = tool;
        }
        return (program, runs);
    }
}
