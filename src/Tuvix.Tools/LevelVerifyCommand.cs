/*
 * Parses the options, then plays the files along one of two routes. With several jobs and several
 * files, each level goes to a child process running this same command, and the parent reads back
 * the JSON line it printed. Otherwise LevelReplay plays them one after another in this process.
 * ToJson is the format both routes share, so its property names must match what the parent branch
 * of Run reads.
 */
using System.Globalization;
using System.Text.Json;
using Tuvix.Engine.Tweening;
using Tuvix.Tools.Levels;

namespace Tuvix.Tools;

/// <summary>
/// Plays each level file headless through the real session and input path until it is won; prints
/// one JSON object per level and fails when any level is not won.
/// </summary>
internal sealed class LevelVerifyCommand : IToolCommand
{
    public string Verb => "level verify";
    public string Arguments => "[--dt SECONDS] [--jobs N] FILE...";
    public string Summary => "prove levels winnable by tapping them to their win";

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        float dt = LevelReplay.DefaultDt;
        int jobs = 1;
        var files = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            // A missing, unreadable or out-of-range value fails this test and falls through to the
            // "--" branch, which prints the usage: --dt 0.25 is accepted, --dt 0.3 is not.
            if (args[i] == "--dt" && i + 1 < args.Count
                && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float value)
                && value is > 0f and <= 0.25f)
            {
                dt = value;
                i++;
            }
            else if (args[i] == "--jobs" && i + 1 < args.Count
                && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out jobs) && jobs is >= 1 and <= 256)
            {
                i++;
            }
            else if (args[i].StartsWith("--", StringComparison.Ordinal))
            {
                error.WriteLine("usage: level verify " + Arguments + " (dt above 0 and at most 0.25)");
                return ToolDispatcher.UsageExitCode;
            }
            else
            {
                files.Add(args[i]);
            }
        }
        if (files.Count == 0)
        {
            error.WriteLine("usage: level verify " + Arguments);
            return ToolDispatcher.UsageExitCode;
        }

        bool allWon = true;
        // A child gets one file and no --jobs, so it takes the in-process route below and starts
        // no children of its own.
        if (jobs > 1 && files.Count > 1 && ToolChildren.Available)
        {
            // One level per child process: the game's world is process-wide.
            string dtText = dt.ToString("R", CultureInfo.InvariantCulture);
            List<string> lines;
            try
            {
                // A missing file is given length 0 instead of throwing here, so it still reaches a
                // child.
                lines = ToolChildren.Run(files.Select(f => (string[])["level", "verify", "--dt", dtText, f]).ToList(),
                    files.Select(f => File.Exists(f) ? new FileInfo(f).Length : 0).ToList(), jobs);
            }
            catch (ToolException ex)
            {
                error.WriteLine(ex.Message);
                return ToolDispatcher.FailureExitCode;
            }
            for (int i = 0; i < lines.Count; i++)
            {
                // Line i is paired with files[i], so the lines must come back in argument order.
                output.WriteLine(lines[i]);
                using var doc = JsonDocument.Parse(lines[i]);
                var root = doc.RootElement;
                bool won = root.GetProperty("won").GetBoolean();
                // No early exit: a level that is not won still lets the rest be reported.
                allWon &= won;
                if (root.TryGetProperty("reason", out var reason))
                    error.WriteLine($"{files[i]}: {reason.GetString()}");
            }
            return allWon ? 0 : ToolDispatcher.FailureExitCode;
        }
        foreach (var file in files)
        {
            var result = LevelReplay.Play(file, dt);
            allWon &= result.Won;
            output.WriteLine(ToJson(result));
            if (result.Reason != null)
                error.WriteLine($"{file}: {result.Reason}");
        }
        return allWon ? 0 : ToolDispatcher.FailureExitCode;
    }

    public static string ToJson(VerifyResult result)
    {
        using var stream = new MemoryStream();
        // The writer buffers, so it must be disposed before the stream is read; otherwise the JSON
        // would be cut short.
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteString("file", result.File);
            json.WriteBoolean("won", result.Won);
            json.WriteStartArray("taps");
            foreach (var (x, z) in result.Taps)
            {
                json.WriteStartArray();
                json.WriteNumberValue(x);
                json.WriteNumberValue(z);
                json.WriteEndArray();
            }
            json.WriteEndArray();
            json.WriteNumber("simulatedSeconds", result.SimulatedSeconds);
            json.WriteNumber("wallMs", result.WallMs);
            // Left out when null; the parent takes the presence of "reason" as the sign that there
            // is something to print to error.
            if (result.Reason != null)
                json.WriteString("reason", result.Reason);
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
