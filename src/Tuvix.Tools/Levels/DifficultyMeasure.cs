using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tuvix.Board;
using Tuvix.Levels;

namespace Tuvix.Tools.Levels;

/// <summary>
/// How hard one level is for the plain player model: seeded plays through the real level session
/// (seeds 1 to <see cref="Plays"/>, the same on every run), the share won, the mean taps of the won
/// plays (and the outcome of each seed), and the tightest moment of the solver's winning line (fewest free waiting-slot places). With
/// them goes the model's estimated win rate when a fourth slot is open (on the board and lane counts),
/// which tells whether the add-slot booster matters.
/// </summary>
internal sealed record DifficultyMeasure(string File, int? Level, int Plays, int Wins, int Faults, double MeanTaps, int? Tightest, double ExtraSlot, string Outcomes, string? Fault)
{
    public const int DefaultPlays = 50;

    public double WinRate => Plays == 0 ? 0 : Math.Round(Wins / (double)Plays, 4);

    private static readonly Regex LevelName = new(@"^LevCfg_(\d+)$", RegexOptions.CultureInvariant);

    /// <summary>The level number told by a shipped file name (LevCfg_N), or null.</summary>
    public static int? LevelOf(string file)
    {
        var match = LevelName.Match(Path.GetFileNameWithoutExtension(file));
        return match.Success && int.TryParse(match.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;
    }

    public static DifficultyMeasure Measure(string file, int plays, float dt = LevelReplay.DefaultDt)
    {
        var results = new VerifyResult[plays];
        for (int seed = 1; seed <= plays; seed++)
            results[seed - 1] = LevelReplay.PlayModel(file, seed, dt);
        return FromPlays(file, results, TightestOf(file), ExtraSlotOf(file, plays));
    }

    /// <summary>
    /// Measures every level with its plays spread over <paramref name="jobs"/> threads, each play
    /// in a world of its own (the measure is the same as one thread's): the lines in the order given.
    /// </summary>
    public static List<DifficultyMeasure> MeasureAll(IReadOnlyList<string> files, int plays, float dt, int jobs)
    {
        var results = new VerifyResult[files.Count][];
        for (int f = 0; f < files.Count; f++) results[f] = new VerifyResult[plays];
        var tightest = new int?[files.Count];
        var extra = new double[files.Count];
        // The solver's line of each level first (the longest items), then every seed of every level.
        int items = files.Count * (plays + 1), next = -1;
        Exception? failure = null;
        void Work()
        {
            for (int i = Interlocked.Increment(ref next); i < items && Volatile.Read(ref failure) == null; i = Interlocked.Increment(ref next))
            {
                try
                {
                    if (i < files.Count)
                    {
                        tightest[i] = TightestOf(files[i]);
                        extra[i] = ExtraSlotOf(files[i], plays);
                        continue;
                    }
                    int k = i - files.Count, file = k / plays, seed = k % plays + 1;
                    results[file][seed - 1] = LevelReplay.PlayModel(files[file], seed, dt);
                }
                catch (Exception ex)
                {
                    Interlocked.CompareExchange(ref failure, ex, null);
                }
            }
        }
        var threads = new List<Thread>();
        // Started without the caller's context, each thread plays in a world of its own.
        using (ExecutionContext.SuppressFlow())
        {
            for (int t = 0; t < Math.Max(1, Math.Min(jobs, items)); t++)
            {
                var thread = new Thread(Work, 16 * 1024 * 1024) { IsBackground = true, Name = "difficulty " + t };
                thread.Start();
                threads.Add(thread);
            }
        }
        foreach (var thread in threads) thread.Join();
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        return files.Select((file, f) => FromPlays(file, results[f], tightest[f], extra[f])).ToList();
    }

    /// <summary>The measure of a level from the results of its seeds 1 to N in order.</summary>
    private static DifficultyMeasure FromPlays(string file, IReadOnlyList<VerifyResult> results, int? tightest, double extra)
    {
        int wins = 0, faults = 0;
        long taps = 0;
        string? fault = null;
        var outcomes = new System.Text.StringBuilder(results.Count);
        for (int i = 0; i < results.Count; i++)
        {
            var play = results[i];
            outcomes.Append(OutcomeOf(play));
            if (play.Won)
            {
                wins++;
                taps += play.Taps.Count;
            }
            else if (!play.Lost)
            {
                faults++;
                fault ??= $"seed {i + 1}: {play.Reason}";
            }
        }
        double meanTaps = wins == 0 ? 0 : Math.Round(taps / (double)wins, 2);
        return new DifficultyMeasure(file, LevelOf(file), results.Count, wins, faults, meanTaps, tightest, extra, outcomes.ToString(), fault);
    }

    /// <summary>The estimated win rate with a fourth slot open, or 0 when the file cannot be read.</summary>
    private static double ExtraSlotOf(string file, int plays)
    {
        try
        {
            return EstimateWinRate(LevelFiles.Load(file, out _), plays, PlayTraffic.UnlockedSlots + 1);
        }
        catch (ToolException)
        {
            return 0;
        }
    }

    /// <summary>One play's outcome as written in the outcomes string: W won, L lost, F a fault of the play.</summary>
    public static char OutcomeOf(VerifyResult play) => play.Won ? 'W' : play.Lost ? 'L' : 'F';

    /// <summary>The share of seeded model plays won on the board and lane counts alone (an estimate of the measure, without the game).</summary>
    public static double EstimateWinRate(LevelData level, int plays, int unlockedSlots = PlayTraffic.UnlockedSlots)
        => PlayerModel.EstimateWinRate(level, plays, unlockedSlots);

    /// <summary>The fewest free waiting-slot places at any moment of the solver's winning line from the start, or null when it finds none.</summary>
    public static int? TightestOf(string file)
    {
        LevelData level;
        try
        {
            level = LevelFiles.Load(file, out _);
        }
        catch (ToolException)
        {
            return null;
        }
        var start = PlayTraffic.ForLevel(level);
        using var board = PlayBoard.Open(level);
        var plan = new PlaySolver(board).Solve(start);
        if (plan == null)
            return null;
        var traffic = start.Clone();
        int tightest = traffic.FreePlaces;
        foreach (var move in plan)
        {
            traffic.Release(move.Color, move.People);
            tightest = Math.Min(tightest, traffic.FreePlaces);
            traffic.Settle();
        }
        return tightest;
    }

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteString("file", File.Replace('\\', '/'));
            if (Level is { } n)
                json.WriteNumber("level", n);
            json.WriteNumber("plays", Plays);
            json.WriteNumber("wins", Wins);
            json.WriteNumber("winRate", WinRate);
            json.WriteNumber("meanTaps", MeanTaps);
            if (Tightest is { } t)
                json.WriteNumber("tightest", t);
            else
                json.WriteNull("tightest");
            json.WriteNumber("extraSlotEstimate", ExtraSlot);
            json.WriteNumber("faults", Faults);
            json.WriteString("outcomes", Outcomes);
            if (Fault != null)
                json.WriteString("fault", Fault);
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Reads a line written by <see cref="ToJson"/>.</summary>
    public static DifficultyMeasure Parse(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        int? Int(string name) => root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : null;
        return new DifficultyMeasure(
            root.GetProperty("file").GetString() ?? "",
            Int("level"),
            root.GetProperty("plays").GetInt32(),
            root.GetProperty("wins").GetInt32(),
            Int("faults") ?? 0,
            root.GetProperty("meanTaps").GetDouble(),
            Int("tightest"),
            root.TryGetProperty("extraSlotEstimate", out var x) ? x.GetDouble() : 0,
            root.TryGetProperty("outcomes", out var o) ? o.GetString() ?? "" : "",
            root.TryGetProperty("fault", out var f) ? f.GetString() : null);
    }
}
