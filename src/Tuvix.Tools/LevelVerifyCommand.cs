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
    public string Arguments => "[--dt SECONDS] FILE...";
    public string Summary => "prove levels winnable by tapping them to their win";

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        float dt = LevelReplay.DefaultDt;
        var files = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--dt" && i + 1 < args.Count
                && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float value)
                && value is > 0f and <= 0.25f)
            {
                dt = value;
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
            if (result.Reason != null)
                json.WriteString("reason", result.Reason);
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
