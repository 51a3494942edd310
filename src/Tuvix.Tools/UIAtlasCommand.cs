/*
 * Run parses the arguments, builds the atlas in memory from the sprites under the root, and writes
 * the preview if one is asked for. It then either compares the atlas with the files on disk or
 * overwrites them. Messages about failures go to the error writer, and the exit code tells
 * success, wrong usage and failure apart.
 */
using Tuvix.Tools.UI;

namespace Tuvix.Tools;

/// <summary>Renders the UI sprites into the atlas image and its sprite table, or checks that the committed ones are current.</summary>
internal sealed class UIAtlasCommand : IToolCommand
{
    public string Verb => "ui atlas";
    public string Arguments => "[--check] [--root DIR] [--preview PNG]";
    public string Summary => "render Assets/Adr/UI/Sprites/*.svg into the UI atlas and its table";

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        bool check = false;
        string root = ".";
        string? preview = null;
        // An option that takes a value consumes the next argument through ++i. If it comes last it
        // falls through to the usage message, and a repeated option keeps its last value.
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--check")
                check = true;
            else if (args[i] == "--root" && i + 1 < args.Count)
                root = args[++i];
            else if (args[i] == "--preview" && i + 1 < args.Count)
                preview = args[++i];
            else
            {
                error.WriteLine("usage: ui atlas " + Arguments);
                return ToolDispatcher.UsageExitCode;
            }
        }

        try
        {
            var atlas = UIAtlas.Build(Path.Combine(root, UIAtlas.SpriteFolder));
            // Written before the check, so a preview is available even when the run then reports
            // stale files.
            if (preview != null)
                File.WriteAllBytes(preview, PngCodec.Encode(AtlasPreview.Render(atlas)));
            if (check)
            {
                // Check mode leaves the atlas files untouched and names each stale one before
                // returning the failure code.
                var stale = atlas.StaleFiles(root);
                foreach (var file in stale)
                    error.WriteLine($"{file} is stale: run `ui atlas` and commit it");
                if (stale.Count > 0)
                    return ToolDispatcher.FailureExitCode;
                output.WriteLine($"UI atlas up to date: {atlas.Sprites.Count} sprites, {atlas.Image.Width}x{atlas.Image.Height}");
                return 0;
            }
            string image = Path.Combine(root, UIAtlas.ImagePath);
            // The image and the table share a folder, so creating it once serves both writes; an
            // existing folder is left as it is.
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
            // File system errors end as a message and a failure code, like a ToolException; other
            // exception types pass on to the caller.
            error.WriteLine(ex.Message);
            return ToolDispatcher.FailureExitCode;
        }
    }
}
