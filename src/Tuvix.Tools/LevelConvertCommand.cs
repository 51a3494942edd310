/*
 * Rewrites a level in the form that the target's ending names, by loading the source into a level
 * object and saving that object again. A ToolException from any step becomes a message and the
 * failure exit code.
 */
using System.CommandLine;
using Tuvix.Cli;

namespace Tuvix.Tools;

/// <summary>Converts a level file between the binary and the JSON form, told by the file endings.</summary>
internal sealed class LevelConvertCommand : IToolCommand
{
    private readonly Argument<string?> _in = Define.Argument("IN", "the level file to read (.bytes or .json)");
    private readonly Argument<string?> _out = Define.Argument("OUT", "the level file to write, its form told by its ending");

    public string Verb => "level convert";
    public string Summary => "convert a level between .bytes and .json";

    public void Declare(Command command)
    {
        command.Arguments.Add(_in);
        command.Arguments.Add(_out);
    }

    public int Run(ParseResult args, TextWriter output, TextWriter error)
    {
        string source = args.GetValue(_in)!, target = args.GetValue(_out)!;
        try
        {
            // The result is dropped because only the check matters here: a target ending that
            // FormOf rejects stops the command before the source is read.
            LevelFiles.FormOf(target);
            var level = LevelFiles.Load(source, out _);
            LevelFiles.Save(level, target);
            return 0;
        }
        catch (ToolException ex)
        {
            error.WriteLine(ex.Message);
            return ToolDispatcher.FailureExitCode;
        }
    }
}
