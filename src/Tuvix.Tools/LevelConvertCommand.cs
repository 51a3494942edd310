/*
 * Loads IN through LevelFiles, which also checks that the level is playable, and saves it in the
 * form that the ending of OUT names; a ToolException from either step becomes a message and the
 * failure exit code.
 */
namespace Tuvix.Tools;

/// <summary>Converts a level file between the binary and the JSON form, told by the file endings.</summary>
internal sealed class LevelConvertCommand : IToolCommand
{
    public string Verb => "level convert";
    public string Arguments => "IN OUT";
    public string Summary => "convert a level between .bytes and .json";

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Count != 2)
        {
            error.WriteLine("usage: level convert IN OUT");
            return ToolDispatcher.UsageExitCode;
        }
        try
        {
            // Called only for its exception: an unknown ending on OUT fails before the input is
            // read.
            LevelFiles.FormOf(args[1]);
            var level = LevelFiles.Load(args[0], out _);
            LevelFiles.Save(level, args[1]);
            return 0;
        }
        catch (ToolException ex)
        {
            error.WriteLine(ex.Message);
            return ToolDispatcher.FailureExitCode;
        }
    }
}
