/*
 * Implements the `ui atlas` verb. Run builds the whole atlas in memory from the sprite folder
 * under the root, then either compares it with the files on disk or writes the image and table
 * there. Expected failures become one line on the error writer and the failure exit code; other
 * exceptions pass through to the caller.
 */
using System.CommandLine;
using Tuvix.Cli;
using Tuvix.Tools.UI;

namespace Tuvix.Tools;

/// <summary>Renders the UI sprites into the atlas image and its sprite table, or checks that the committed ones are current.</summary>
internal sealed class UIAtlasCommand : IToolCommand
{
    private readonly Option<bool> _check = Define.Flag("--check", "write nothing; exit 1 naming the files that are stale");
    private readonly Option<string?> _root = Define.Path("--root", "DIR", "the repository root (default: the current folder)", "--root needs a folder.");
    private readonly Option<string?> _preview = Define.Path("--preview", "PNG", "also write a contact sheet of every sprite", "--preview needs a file path.");

    public string Verb => "ui atlas";
    public string Summary => "render Assets/Adr/UI/Sprites/*.svg into the UI atlas and its table";

    public void Declare(Command command)
    {
        command.Options.Add(_check);
        command.Options.Add(_root);
        command.Options.Add(_preview);
    }

    public int Run(ParseResult args, TextWriter output, TextWriter error)
    {
        bool check = args.GetValue(_check);
        string root = args.GetValue(_root) ?? ".";
        string? preview = args.GetValue(_preview);

        try
        {
            // Building comes first in both modes, so a sprite that fails to render ends the run
            // before the atlas files are touched.
            var atlas = UIAtlas.Build(Path.Combine(root, UIAtlas.SpriteFolder));
            if (preview != null)
                File.WriteAllBytes(preview, PngCodec.Encode(AtlasPreview.Render(atlas)));
            if (check)
            {
                var stale = atlas.StaleFiles(root);
                // Stale names go to the error writer, all of them before the exit code is
                // returned, so one run shows everything out of date.
                foreach (var file in stale)
                    error.WriteLine($"{file} is stale: run `ui atlas` and commit it");
                if (stale.Count > 0)
                    return ToolDispatcher.FailureExitCode;
                output.WriteLine($"UI atlas up to date: {atlas.Sprites.Count} sprites, {atlas.Image.Width}x{atlas.Image.Height}");
                return 0;
            }
            string image = Path.Combine(root, UIAtlas.ImagePath);
            // One call is enough for both files, since ImagePath and TablePath share a folder;
            // moving one of them would need a second call.
            Directory.CreateDirectory(Path.GetDirectoryName(image)!);
            File.WriteAllBytes(image, atlas.Png);
            File.WriteAllBytes(Path.Combine(root, UIAtlas.TablePath), atlas.Table);
            output.WriteLine($"{UIAtlas.ImagePath}: {atlas.Sprites.Count} sprites, {atlas.Image.Width}x{atlas.Image.Height}, {atlas.Png.Length} bytes");
            return 0;
        }
        catch (ToolException ex)
        {
            error.WriteLine(ex.Message);
            return ToolDispatcher.FailureExitCode;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Covers file trouble such as a missing folder or a denied write.
            error.WriteLine(ex.Message);
            return ToolDispatcher.FailureExitCode;
        }
    }
}
