namespace Tuvix.Levels;

/// <summary>A date's daily level: its binary form, the attempt kept and the solver's winning plan.</summary>
internal sealed record DailyLevel(DateOnly Date, int Label, int Attempt, byte[] Binary, byte[] Json, List<PlayMove> Plan);

/// <summary>
/// Makes the daily level of a date with the shipped generator's rules (<see cref="LevelDesign.Daily"/>):
/// an attempt is kept only when the solver wins its saved form, a failed one is made again from the
/// next seed. Attempts run side by side in batches, each in a world of its own; the first attempt in
/// seed order that passes is kept, so the level does not depend on how many run at once.
/// </summary>
internal static class DailyPuzzle
{
    /// <summary>Attempts run at once: the processors but one, at least one, at most eight.</summary>
    public static int Parallel => Math.Clamp(Environment.ProcessorCount - 1, 1, 8);

    /// <summary>Generates and proves the date's level; throws <see cref="ToolException"/> when no attempt is won.</summary>
    public static DailyLevel Make(DateOnly date, int parallel = 0)
    {
        if (parallel <= 0)
            parallel = Parallel;
        var design = LevelDesign.Daily(date);
        string work = Path.Combine(Path.GetTempPath(), "tuvix-daily-" + Guid.NewGuid().ToString("N"));
        try
        {
            string? last = null;
            for (int first = 0; first < LevelGenerator.MaxAttempts; first += parallel)
            {
                int count = Math.Min(parallel, LevelGenerator.MaxAttempts - first);
                var runs = new (string? Reason, GeneratedLevel? Level)[count];
                void Run(int i)
                {
                    runs[i] = Engine.Scene.WorldState.RunIsolated(() =>
                    {
                        // The generator's editor chatter has no reader here.
                        Engine.Core.Debug.Enabled = false;
                        string reason = LevelGenerator.Attempt(design, Path.Combine(work, (first + i).ToString(System.Globalization.CultureInfo.InvariantCulture)), first + i, out var made) ?? "";
                        return (made == null ? reason : null, made);
                    });
                }
                if (count == 1)
                    Run(0);
                else
                    System.Threading.Tasks.Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = count }, Run);
                foreach (var (reason, made) in runs)
                {
                    if (made != null)
                        return new DailyLevel(date, design.Difficulty, made.Attempt, File.ReadAllBytes(made.BinaryPath), File.ReadAllBytes(made.JsonPath), made.Plan);
                    last = reason;
                }
            }
            throw new ToolException($"daily {date:yyyy-MM-dd}: no winnable level in {LevelGenerator.MaxAttempts} attempts (last: {last})");
        }
        finally
        {
            if (Directory.Exists(work))
                Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>Makes the date's level on a worker, so the running game is not touched.</summary>
    public static Task<DailyLevel> MakeOnWorker(DateOnly date) =>
        Task.Factory.StartNew(() => Make(date), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
}

/// <summary>The game's maker of daily levels: <see cref="DailyPuzzle.MakeOnWorker"/>, its binary form.</summary>
internal sealed class DailyLevelMaker : Session.IDailyLevelMaker
{
    private static readonly DailyLevelMaker Shared = new();

    /// <summary>Links the game's daily puzzle to this maker (the executable, at start).</summary>
    public static void Link() => Core.Link<Session.IDailyLevelMaker>.To(static () => Shared);

    public int LabelOf(DateOnly date) => LevelDesign.DailyLabel(date);

    public async Task<byte[]> Make(DateOnly date) => (await DailyPuzzle.MakeOnWorker(date).ConfigureAwait(false)).Binary;
}
