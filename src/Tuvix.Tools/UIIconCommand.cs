/*
 * Implements the `ui icon` verb. Run builds the icon set from the root through AppIcon, then
 * either reports which files on disk are stale or writes them and lists what was written. It
 * follows the same pattern of exit codes and error lines as the atlas command.
 */
using System.CommandLine;
using Tuvix.Cli;
using Tuvix.Tools.UI;

namespace Tuvix.Tools;

/// <summary>Renders the app icon at every size and its Windows icon file, or checks that the committed ones are current.</summary>
internal sealed class UIIconCommand : IToolCommand
{
    private readonly Option<bool> _check = Define.Flag("--check", "write nothing; exit 1 naming the files that are stale");
    private readonly Option<string?> _root = Define.Path("--root", "DIR", "the repository root (default: the current folder)", "--root needs a folder.");

    public string Verb => "ui icon";
    public string Summary => "render Assets/Adr/UI/Icon/tuvix.svg at 16-512 px and into tuvix.ico";

    public void Declare(Command command)
    {
        command.Options.Add(_check);
        command.Options.Add(_root);
    }

    public int Run(ParseResult args, TextWriter output, TextWriter error)
    {
        // Without --root, paths resolve against the current folder, so the command is then meant
        // to start at the repository root.
        string root = args.GetValue(_root) ?? ".";
        try
        {
            var icon = AppIcon.Build(root);
            if (args.GetValue(_check))
            {
                // An empty list is the only way to exit 0 under --check; one stale entry is enough
                // to fail.
                var stale = icon.StaleFiles(root);
                foreach (var file in stale)
                    error.WriteLine($"{file} is stale: run `ui icon` and commit it");
                if (stale.Count > 0)
                    return ToolDispatcher.FailureExitCode;
                output.WriteLine($"app icon up to date: {AppIcon.Sizes.Length} sizes and {AppIcon.IcoPath}");
                return 0;
            }
            foreach (var file in icon.Write(root))
                output.WriteLine(file);
            return 0;
        }
        catch (ToolException ex)
        {
            // The message is printed alone, without type or stack trace, so it has to name the
            // file concerned by itself.
            error.WriteLine(ex.Message);
            return ToolDispatcher.FailureExitCode;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine(ex.Message);
            return ToolDispatcher.FailureExitCode;
        }
    }
}
