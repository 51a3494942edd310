/*
 * Builds the sample level from a fixed random seed and saves it to the one path given, turning a
 * ToolException into a message and the failure exit code.
 */
using Tuvix.Authoring;
using Tuvix.Engine.Core;

namespace Tuvix.Tools;

/// <summary>Writes the full sample board (every placement kind, three lanes of generated buses) as a fixture.</summary>
internal sealed class LevelSampleCommand : IToolCommand
{
    public string Verb => "level sample";
    public string Arguments => "OUT";
    public string Summary => "write the full 18 x 24 sample level (.bytes or .json)";

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Count != 1)
        {
            error.WriteLine("usage: level sample OUT");
            return ToolDispatcher.UsageExitCode;
        }
        try
        {
            // The result is dropped: the call only lets a bad path throw before any level is
            // built.
            LevelFiles.FormOf(args[0]);
            Rng.Seed(1);
            LevelFiles.Save(SampleLevel.Create(), args[0]);
            return 0;
        }
        catch (ToolException ex)
        {
            error.WriteLine(ex.Message);
            return ToolDispatcher.FailureExitCode;
        }
    }
}
