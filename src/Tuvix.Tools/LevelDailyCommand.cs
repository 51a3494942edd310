/*
 * Generates daily levels through DailyPuzzle.Make and times each one. Without --days, Run makes
 * the level of the given date, writes it to a file in the form its ending names and prints one
 * JSON line about it. With --days it makes a run of consecutive days, prints a line for each as it
 * is finished and closes with the median and the longest time, leaving the disk alone.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tuvix.Cli;
using Tuvix.Engine.Storage;
using Tuvix.Levels;

namespace Tuvix.Tools;

/// <summary>Writes a date's daily level, generated and proven as the game does, so the coming days can be looked at.</summary>
internal sealed class LevelDailyCommand : IToolCommand
{
    private readonly Argument<string?> _date = Define.Argument("DATE", "the day, as YYYY-MM-DD");
    private readonly Option<string?> _out = Define.Path("--out", "FILE", "the level file to write, .bytes or .json (default daily-DATE.bytes)", "--out needs a file path.");
    private readonly Option<int?> _days = Define.Count("--days", "N", "make N days from DATE on and print the median time (nothing is written)", 1, 366);
    private readonly Option<int?> _parallel = Define.Count("--parallel", "N", $"attempts run at once (default {DailyPuzzle.Parallel}: the processors but one, at most 8)", 1, 64);

    public string Verb => "level daily";
    public string Summary => "write the daily level of a date (generated, proven by the solver)";

    public void Declare(Command command)
    {
        command.Arguments.Add(_date);
        command.Options.Add(_out);
        command.Options.Add(_days);
        command.Options.Add(_parallel);
    }

    public int Run(ParseResult args, TextWriter output, TextWriter error)
    {
        string text = args.GetValue(_date)!;
        // Only the exact form with four, two and two digits passes, whatever the machine's
        // culture; a month or day without its leading zero is refused.
        if (!DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
        {
            error.WriteLine($"level daily: '{text}' is not a date (write YYYY-MM-DD).");
            return ToolDispatcher.FailureExitCode;
        }
        // Zero stands for "not given", since the option itself accepts nothing below 1.
        int parallel = args.GetValue(_parallel) ?? 0;
        try
        {
            // This branch returns before --out is looked at, so a target given together with
            // --days has no effect. The first day made is DATE itself: N = 3 covers DATE and the
            // two days after it.
            if (args.GetValue(_days) is { } days)
            {
                var times = new List<double>(days);
                for (int d = 0; d < days; d++)
                {
                    var clock = Stopwatch.StartNew();
                    var made = DailyPuzzle.Make(date.AddDays(d), parallel);
                    times.Add(clock.Elapsed.TotalMilliseconds);
                    output.WriteLine(Describe(made, clock.Elapsed.TotalMilliseconds));
                }
                times.Sort();
                // Needs the sorted list. An even count averages the two middle times, so 10, 20,
                // 30 and 40 ms give 25; an odd count takes the middle one. The option's lower
                // bound of 1 ensures there is a time to read, here and for the maximum, which is
                // the last entry.
                double median = times.Count % 2 == 1 ? times[times.Count / 2] : (times[times.Count / 2 - 1] + times[times.Count / 2]) / 2;
                output.WriteLine(JsonSerializer.Serialize(new Dictionary<string, object>
                {
                    ["days"] = days,
                    ["medianMs"] = Math.Round(median, 1),
                    ["maxMs"] = Math.Round(times[^1], 1),
                }));
                return 0;
            }
            string target = args.GetValue(_out) ?? $"daily-{date:yyyy-MM-dd}.bytes";
            // Asked before the level is made, so a target ending that FormOf rejects fails without
            // waiting for the generation.
            var form = LevelFiles.FormOf(target);
            var watch = Stopwatch.StartNew();
            var level = DailyPuzzle.Make(date, parallel);
            // Read before the file is written, so the printed time covers the generation alone.
            double ms = watch.Elapsed.TotalMilliseconds;
            SafeFile.WriteAllBytes(target, form == LevelFiles.Form.Binary ? level.Binary : level.Json);
            output.WriteLine(Describe(level, ms));
            return 0;
        }
        catch (ToolException ex)
        {
            error.WriteLine(ex.Message);
            return ToolDispatcher.FailureExitCode;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine(ex.Message);
            return ToolDispatcher.FailureExitCode;
        }
    }

    private static string Describe(DailyLevel level, double ms) => JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["date"] = level.Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
        ["weekday"] = level.Date.DayOfWeek.ToString(),
        ["difficulty"] = level.Label,
        ["attempt"] = level.Attempt,
        ["planTaps"] = level.Plan.Count,
        ["ms"] = Math.Round(ms, 1),
    });
}
