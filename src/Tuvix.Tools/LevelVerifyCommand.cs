/*
 * Plays the given levels and folds their results into one exit code. Run either plays them one
 * after another through LevelReplay, or starts this same command once per file in child processes
 * and reads the verdicts back from their JSON lines. Both ways print the same kind of line per
 * level and send the reasons to the error writer.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using Tuvix.Cli;

namespace Tuvix.Tools;

/// <summary>
/// Plays each level file headless through the real session and input path until it is won; prints
/// one JSON object per level and fails when any level is not won.
/// </summary>
internal sealed class LevelVerifyCommand : IToolCommand
{
    private readonly Option<float?> _dt = ToolOptions.Dt();
    private readonly Option<int?> _jobs = ToolOptions.Jobs("1");
    private readonly Argument<string[]> _files = ToolOptions.LevelFiles();

    public string Verb => "level verify";
    public string Summary => "prove levels winnable by tapping them to their win";

    public void Declare(Command command)
    {
        command.Options.Add(_dt);
        command.Options.Add(_jobs);
        command.Arguments.Add(_files);
    }

    public int Run(ParseResult args, TextWriter output, TextWriter error)
    {
        float dt = args.GetValue(_dt) ?? LevelReplay.DefaultDt;
        int jobs = args.GetValue(_jobs) ?? 1;
        var files = args.GetValue(_files)!;

        bool allWon = true;
        // A child gets one file and no --jobs, so it plays the level itself in the loop below.
        if (jobs > 1 && files.Length > 1 && ToolChildren.Available)
        {
            // One level per child process: the game's world is process-wide.
            string dtText = dt.ToString("R", CultureInfo.InvariantCulture);
            List<string> lines;
            try
            {
                // The "R" format carries dt to the child without loss, and "--" keeps a file name
                // that starts with a dash from being read as an option. File length serves as the
                // weight; a missing file counts as 0 here, as reading its length would throw.
                lines = ToolChildren.Run(files.Select(f => (string[])["level", "verify", "--dt", dtText, "--", f]).ToList(),
                    files.Select(f => File.Exists(f) ? new FileInfo(f).Length : 0).ToList(), jobs);
            }
            catch (ToolException ex)
            {
                error.WriteLine(ex.Message);
                return ToolDispatcher.FailureExitCode;
            }
            // Relies on the lines coming back in the order of the files, since lines[i] is
            // reported under files[i].
            for (int i = 0; i < lines.Count; i++)
            {
                output.WriteLine(lines[i]);
                using var doc = JsonDocument.Parse(lines[i]);
                var root = doc.RootElement;
                bool won = root.GetProperty("won").GetBoolean();
                allWon &= won;
                if (root.TryGetProperty("reason", out var reason))
                    error.WriteLine($"{files[i]}: {reason.GetString()}");
            }
            return allWon ? 0 : ToolDispatcher.FailureExitCode;
        }
        foreach (var file in files)
        {
            var result = LevelReplay.Play(file, dt);
            // No early exit: with three files and the second not won, all three are still played
            // and printed, and the command then fails.
            allWon &= result.Won;
            output.WriteLine(result.ToJson());
            if (result.Reason != null)
                error.WriteLine($"{file}: {result.Reason}");
        }
        return allWon ? 0 : ToolDispatcher.FailureExitCode;
    }
}
