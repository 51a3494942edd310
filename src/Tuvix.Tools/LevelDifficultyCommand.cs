/*
 * Turns the command line into one of two runs. Run normally measures plays through
 * DifficultyMeasure, prints their lines, then writes the optional file and plot from those same
 * lines; with --estimate it hands over to Estimate, which prints win rates from the board model
 * and ends there. Declare has to put the options on the command before parsing, because Run reads
 * the values through the same option objects. JSON goes to the output writer; messages, timings
 * and faults go to the error writer.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Tuvix.Cli;
using Tuvix.Engine.Storage;
using Tuvix.Levels;
using Tuvix.Tools.Levels;

namespace Tuvix.Tools;

/// <summary>
/// Measures how hard levels are for the plain player model: one JSON line per level, in the order
/// given. With more than one job the plays of all the levels are spread over that many threads,
/// each play in a world of its own.
/// </summary>
internal sealed class LevelDifficultyCommand : IToolCommand
{
    /// <summary>
    /// Also bounds memory: the measure keeps one VerifyResult per play until the level is summed
    /// up.
    /// </summary>
    public const int MaxPlays = 1000;

    private readonly Option<int?> _plays = Define.Count("--plays", "N", $"seeded plays of each level (1-{MaxPlays}; default {DifficultyMeasure.DefaultPlays})", 1, MaxPlays);
    private readonly Option<int?> _jobs = ToolOptions.Jobs("one per core");
    private readonly Option<float?> _dt = ToolOptions.Dt();
    private readonly Option<bool> _estimate = Define.Flag("--estimate", "play the model on the board model alone (quick; no measure file or plot)");
    private readonly Option<string?> _out = Define.Path("--out", "FILE", "also write the JSON lines to FILE", "--out needs a file path.");
    private readonly Option<string?> _plot = Define.Path("--plot", "PNG", "draw the win rates into PNG", "--plot needs a file path.");
    private readonly Option<string?> _table = Define.Path("--table", "CFG", "with --plot: label the levels from this level table", "--table needs a file path.");
    private readonly Argument<string[]> _files = ToolOptions.LevelFiles();

    public string Verb => "level difficulty";
    public string Summary => "win rate, taps and tightest moment of seeded model plays per level";

    public void Declare(Command command)
    {
        foreach (var option in new Option[] { _plays, _jobs, _dt, _estimate, _out, _plot, _table })
            command.Options.Add(option);
        command.Arguments.Add(_files);
        command.Validators.Add(c =>
        {
            // GetResult tells whether an option was given at all, so the pairing is checked
            // without looking at the paths.
            if (c.GetResult(_table) != null && c.GetResult(_plot) == null)
                c.AddError("--table labels the plot: it needs --plot.");
            // Refused before the plays are measured, not after.
            foreach (var target in new[] { _out, _plot })
                if (c.GetValue(target) is { } path && SafeFile.WriteProblem(path) is { } problem)
                    c.AddError($"{target.Name}: {problem}.");
        });
    }

    public int Run(ParseResult args, TextWriter output, TextWriter error)
    {
        // An option that was not given reads as null, and its default is filled in here.
        int plays = args.GetValue(_plays) ?? DifficultyMeasure.DefaultPlays;
        int jobs = args.GetValue(_jobs) ?? Environment.ProcessorCount;
        string? outFile = args.GetValue(_out), plot = args.GetValue(_plot), table = args.GetValue(_table);
        bool estimate = args.GetValue(_estimate);
        float dt = args.GetValue(_dt) ?? LevelReplay.DefaultDt;
        var files = args.GetValue(_files)!.ToList();

        var clock = Stopwatch.StartNew();
        // This path returns before any file is written and makes no use of dt or jobs.
        if (estimate)
            return Estimate(files, plays, output, error, clock);
        List<string> lines;
        try
        {
            // Both branches end in ToList inside the try, because Select is lazy and a
            // ToolException would otherwise surface past the catch. It also means nothing is
            // printed until every level is measured.
            lines = jobs > 1
                ? DifficultyMeasure.MeasureAll(files, plays, dt, jobs).Select(m => m.ToJson()).ToList()
                : files.Select(f => DifficultyMeasure.Measure(f, plays, dt).ToJson()).ToList();
        }
        catch (ToolException ex)
        {
            error.WriteLine(ex.Message);
            return ToolDispatcher.FailureExitCode;
        }
        // Printed before the files are written, so a failed write does not lose the measured
        // results.
        foreach (string line in lines)
            output.WriteLine(line);
        // Reading the lines back gives the plot and the exit code the same rounded values that
        // were printed; File now has forward slashes.
        var measures = lines.Select(DifficultyMeasure.Parse).ToList();
        try
        {
            // Every line, the last included, ends in a bare \n on any platform, unlike WriteLine
            // on the output.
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
        // A lost play is a valid result: a level with 0 wins in 50 plays can still exit with 0.
        // Failure means that some play ended neither won nor lost, or that Tightest is null
        // because the level did not load or the solver found no winning line.
        return measures.Any(m => m.Faults > 0 || m.Tightest == null) ? ToolDispatcher.FailureExitCode : 0;
    }

    // The model on the board and lane counts alone: quick, close to the measure, used to screen generated levels.
    private static int Estimate(List<string> files, int plays, TextWriter output, TextWriter error, Stopwatch clock)
    {
        try
        {
            // Each line is printed as soon as its level is done, so when a later file fails the
            // earlier lines are already out.
            foreach (string file in files)
            {
                var level = LevelFiles.Load(file, out _);
                // Both rates use the same number of plays; the second opens one waiting slot more,
                // so the gap between them shows what an extra slot is worth.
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

    private static void WriteAtomically(string path, byte[] content)
    {
        // Made absolute first so that a bare name such as out.json has a parent folder to create;
        // the folder is null only for a root path.
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (dir != null)
            Directory.CreateDirectory(dir);
        SafeFile.WriteAllBytes(full, content);
    }
}
