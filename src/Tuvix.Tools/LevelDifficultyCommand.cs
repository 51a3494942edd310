/*
 * Run reads the options, then either hands over to Estimate or gathers one JSON line per file,
 * from child processes or from DifficultyMeasure in this process. The lines are printed first and
 * then parsed back into measures, which feed the plot, the fault messages and the exit code, so
 * both ways of measuring share the rest of the path. Timing and fault messages go to the error
 * stream, which leaves only JSON lines on the output.
 */
using System.Diagnostics;
using System.Globalization;
using Tuvix.Tools.Levels;

namespace Tuvix.Tools;

/// <summary>
/// Measures how hard levels are for the plain player model: one JSON line per level, in the order
/// given. The game's world is process-wide, so with more than one job each level is measured by a
/// child process of this tool, as many at once as there are jobs.
/// </summary>
internal sealed class LevelDifficultyCommand : IToolCommand
{
    public string Verb => "level difficulty";
    public string Arguments => "[--plays N] [--jobs N] [--dt SECONDS] [--estimate] [--out FILE] [--plot PNG [--table CFG]] FILE...";
    public string Summary => "win rate, taps and tightest moment of seeded model plays per level";

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        int plays = DifficultyMeasure.DefaultPlays;
        int jobs = Environment.ProcessorCount;
        string? outFile = null, plot = null, table = null;
        bool estimate = false;
        float dt = LevelReplay.DefaultDt;
        var files = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            bool hasValue = i + 1 < args.Count;
            // The index moves even when the value is refused, but arg still holds the option name,
            // so a bad value such as --plays 0 drops through the chain to the usage error.
            if (arg == "--plays" && hasValue && TryCount(args[++i], 1000, out plays))
                continue;
            if (arg == "--jobs" && hasValue && TryCount(args[++i], 256, out jobs))
                continue;
            // The range pattern also turns away NaN, which float.TryParse accepts.
            if (arg == "--dt" && hasValue && float.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out dt) && dt is > 0f and <= 0.25f)
                continue;
            if (arg == "--estimate")
                estimate = true;
            else if (arg == "--out" && hasValue)
                outFile = args[++i];
            else if (arg == "--plot" && hasValue)
                plot = args[++i];
            else if (arg == "--table" && hasValue)
                table = args[++i];
            else if (arg.StartsWith("--", StringComparison.Ordinal))
                return Usage(error);
            else
                files.Add(arg);
        }
        // The table only supplies labels for the plot, so it is refused without one.
        if (files.Count == 0 || (table != null && plot == null))
            return Usage(error);

        var clock = Stopwatch.StartNew();
        // Returns before the measuring, so --jobs, --dt, --out and --plot play no part in an
        // estimate.
        if (estimate)
            return Estimate(files, plays, output, error, clock);
        List<string> lines;
        try
        {
            string playsText = plays.ToString(CultureInfo.InvariantCulture);
            // Each child gets --jobs 1 and one file, so it measures in its own process and starts
            // no children. The R format carries dt over as exactly the same float, and the file
            // sizes go along as one number per run.
            lines = jobs > 1 && files.Count > 1 && ToolChildren.Available
                ? ToolChildren.Run(files.Select(f => (string[])["level", "difficulty", "--jobs", "1", "--plays", playsText, "--dt", dt.ToString("R", CultureInfo.InvariantCulture), f]).ToList(), files.Select(SizeOf).ToList(), jobs)
                : files.Select(f => DifficultyMeasure.Measure(f, plays, dt).ToJson()).ToList();
        }
        catch (ToolException ex)
        {
            error.WriteLine(ex.Message);
            return ToolDispatcher.FailureExitCode;
        }
        // Printed before the files are written, so a failed write does not cost the results.
        foreach (string line in lines)
            output.WriteLine(line);
        var measures = lines.Select(DifficultyMeasure.Parse).ToList();
        try
        {
            if (outFile != null)
                WriteAtomically(outFile, System.Text.Encoding.UTF8.GetBytes(string.Concat(lines.Select(l => l + "\n"))));
            if (plot != null)
                WriteAtomically(plot, WinRatePlot.Draw(measures, table == null ? null : WinRatePlot.ReadLabels(table)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ToolException)
        {
            error.WriteLine(ex.Message);
            return ToolDispatcher.FailureExitCode;
        }
        error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{files.Count} levels, {plays} plays each, in {clock.Elapsed.TotalSeconds:F1} s"));
        foreach (var faulty in measures.Where(m => m.Faults > 0))
            error.WriteLine($"{faulty.File}: {faulty.Faults} plays did not come to an end: {faulty.Fault}");
        // A play that did not end, or a level without a tightest moment, fails the command
        // although its line has been printed.
        return measures.Any(m => m.Faults > 0 || m.Tightest == null) ? ToolDispatcher.FailureExitCode : 0;
    }

    // The model on the board and lane counts alone: quick, close to the measure, used to screen generated levels.
    private static int Estimate(List<string> files, int plays, TextWriter output, TextWriter error, Stopwatch clock)
    {
        try
        {
            foreach (string file in files)
            {
                // Levels are handled one by one, so lines printed before a file that fails to load
                // stay on the output.
                var level = LevelFiles.Load(file, out _);
                var line = new Dictionary<string, object>
                {
                    ["file"] = file.Replace('\\', '/'),
                    ["plays"] = plays,
                    ["estimate"] = DifficultyMeasure.EstimateWinRate(level, plays),
                    ["extraSlotEstimate"] = DifficultyMeasure.EstimateWinRate(level, plays, PlayTraffic.UnlockedSlots + 1),
                };
                output.WriteLine(System.Text.Json.JsonSerializer.Serialize(line));
            }
        }
        catch (ToolException ex)
        {
            error.WriteLine(ex.Message);
            return ToolDispatcher.FailureExitCode;
        }
        error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{files.Count} levels estimated in {clock.Elapsed.TotalSeconds:F1} s"));
        return 0;
    }

    private int Usage(TextWriter error)
    {
        error.WriteLine("usage: level difficulty " + Arguments + " (plays 1-1000, jobs 1-256, dt above 0 and at most 0.25)");
        return ToolDispatcher.UsageExitCode;
    }

    /// <summary>
    /// Digits only: signs, spaces and separators are refused, as are 0 and values above max.
    /// </summary>
    private static bool TryCount(string text, int max, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1 && value <= max;

    private static long SizeOf(string file)
    {
        var info = new FileInfo(file);
        // A missing file counts as 0, because Length would throw for it.
        return info.Exists ? info.Length : 0;
    }

    private static void WriteAtomically(string path, byte[] content)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (dir != null)
            Directory.CreateDirectory(dir);
        // Written beside the target, so the move stays within one directory and a failed write
        // leaves the old file whole.
        string temporary = full + ".tmp";
        File.WriteAllBytes(temporary, content);
        File.Move(temporary, full, overwrite: true);
    }
}
