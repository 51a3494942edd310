/*
 * Builds the sample board from a fixed random seed and saves it in the form that the target's
 * ending names.
 */
using System.CommandLine;
using Tuvix.Authoring;
using Tuvix.Cli;
using Tuvix.Engine.Core;

namespace Tuvix.Tools;

/// <summary>Writes the full sample board (every placement kind, three lanes of generated buses) as a fixture.</summary>
internal sealed class LevelSampleCommand : IToolCommand
{
    private readonly Argument<string?> _out = Define.Argument("OUT", "the level file to write, its form told by its ending");

    public string Verb => "level sample";
    public string Summary => "write the full 18 x 24 sample level (.bytes or .json)";

    public void Declare(Command command) => command.Arguments.Add(_out);

    public int Run(ParseResult args, TextWriter output, TextWriter error)
    {
        string target = args.GetValue(_out)!;
        try
        {
            // Called only for its check: a ToolException about the ending comes before any work is
            // done.
            LevelFiles.FormOf(target);
            // Has to come before Create, whose random draws then repeat on every run.
            Rng.Seed(1);
            LevelFiles.Save(SampleLevel.Create(), target);
            return 0;
        }
        catch (ToolException ex)
        {
            error.WriteLine(ex.Message);
            return ToolDispatcher.FailureExitCode;
        }
    }
}
