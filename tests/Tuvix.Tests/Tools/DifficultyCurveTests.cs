/*
 * Holds the level table, the committed measurements and the level files to each other. Most checks
 * only read the two data files: every level is covered, labels match win rates within windows of
 * ten levels, and rewards keep step with level and label. The last two tests play levels again,
 * one small level in full and a few seeds of two large ones, so that a change in the rules or the
 * player shows as a difference from the committed lines. Measurements come from the repository,
 * while the table and levels come from the test output folder.
 */
using System.Text.Json;
using Tuvix.Levels;
using Tuvix.Tools.Levels;
using Xunit;

namespace Tuvix.Tests.Tools;

/// <summary>
/// The committed difficulty measure (docs/difficulty.jsonl, written by "level difficulty") against the
/// shipped level table: the labels agree with the measured win rates, the curve falls gently, rewards
/// rise with level and label; and a sample of levels measured again gives the committed lines.
/// </summary>
public sealed class DifficultyCurveTests
{
    private static string RepositoryRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tuvix.slnx")))
                dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
        }
    }

    private const string MeasureFile = "docs/difficulty.jsonl";

    /// <summary>
    /// Blank lines are skipped and a repeated level throws. A line without a level gets key 0,
    /// which the coverage test then rejects because levels start at 1.
    /// </summary>
    private static Dictionary<int, DifficultyMeasure> Measures() =>
        File.ReadAllLines(Path.Combine(RepositoryRoot, MeasureFile)).Where(l => l.Length > 0)
            .Select(DifficultyMeasure.Parse).ToDictionary(m => m.Level ?? 0);

    /// <summary>
    /// Maps each level id to its reward and label. The values are copied out as numbers before the
    /// document is disposed.
    /// </summary>
    private static Dictionary<int, (int Reward, int Label)> Table()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Adr", "Config", "Game_LevelCfg.json")));
        return doc.RootElement.GetProperty("game_level").EnumerateArray()
            .ToDictionary(r => r.GetProperty("id").GetInt32(), r => (r.GetProperty("Level_Rewards").GetInt32(), r.GetProperty("Level_Difficulty").GetInt32()));
    }

    private static string Shipped(int n) => Path.Combine(AppContext.BaseDirectory, "Assets", "Adr", "LevelsCfgs", "Bin", $"LevCfg_{n}.bytes");

    [Fact]
    public void Every_shipped_level_is_measured_with_the_set_plays_and_no_faults()
    {
        var measures = Measures();
        var table = Table();

        // Comparing with the full range finds gaps and extra levels alike, and the table must then
        // have the same ids.
        Assert.Equal(Enumerable.Range(1, LevelDesign.Count), measures.Keys.Order());
        Assert.Equal(measures.Keys.Order(), table.Keys.Order());
        Assert.All(measures.Values, m =>
        {
            Assert.Equal($"Assets/Adr/LevelsCfgs/Bin/LevCfg_{m.Level}.bytes", m.File);
            Assert.Equal(DifficultyMeasure.DefaultPlays, m.Plays);
            // Outcomes holds one character per play, with W for a win, so its length and its count
            // of W must agree with the stored totals.
            Assert.Equal(DifficultyMeasure.DefaultPlays, m.Outcomes.Length);
            Assert.Equal(m.Wins, m.Outcomes.Count(c => c == 'W'));
            Assert.True(m.Faults == 0, $"level {m.Level}: {m.Fault}");
            // A missing value fails the pattern as well, which is why the message speaks of no
            // winning line. The upper bound is all the places in the unlocked slots.
            Assert.True(m.Tightest is >= 0 and <= PlayTraffic.UnlockedSlots * PlayTraffic.SlotPlaces, $"level {m.Level}: no winning line");
        });
    }

    [Fact]
    public void Labels_agree_with_the_measure_and_the_curve_falls_gently()
    {
        var measures = Measures();
        var table = Table();
        var issues = new List<string>();
        var normalMeans = new List<double>();
        foreach (var window in table.Keys.Order().Chunk(10))
        {
            var normal = window.Where(n => table[n].Label == 1).ToList();
            // Five levels keep the mean from hanging on one or two, and Min and Average below
            // would throw on an empty list.
            Assert.True(normal.Count >= 5, $"levels {window[0]}-{window[^1]}: fewer than five normal levels");
            // This is the lowest win rate among the window's normal levels. If it is 0.80, a level
            // with a higher label must be won less often than that; exactly 0.80 is reported.
            double easiest = normal.Min(n => measures[n].WinRate);
            foreach (int n in window.Where(n => table[n].Label > 1))
            {
                if (measures[n].WinRate >= easiest)
                    issues.Add($"Game_LevelCfg.json: game_level[id {n}].Level_Difficulty: labelled {table[n].Label} but won {measures[n].WinRate:F2}, not below every normal level of {window[0]}-{window[^1]} (lowest {easiest:F2})");
            }
            // Only normal levels enter the mean, so a window with more hard levels doesn't look
            // like a drop in the curve.
            normalMeans.Add(normal.Average(n => measures[n].WinRate));
        }
        Assert.True(issues.Count == 0, string.Join("\n", issues));

        // Gently: never up by more than a little, never down by much, and clearly down from first to last.
        for (int w = 1; w < normalMeans.Count; w++)
        {
            // From 0.90 to 0.80 the step is -0.10 and passes; from 0.70 to 0.74 it is +0.04 and
            // fails.
            double step = normalMeans[w] - normalMeans[w - 1];
            Assert.True(step is <= 0.03 and >= -0.15, $"normal mean of window {w + 1} moves {step:F3} from the one before ({string.Join(", ", normalMeans.Select(m => m.ToString("F2")))})");
        }
        // Small steps alone would let a flat curve through, so the last window must also lie at
        // least 0.2 below the first.
        Assert.True(normalMeans[0] - normalMeans[^1] >= 0.2, string.Join(", ", normalMeans.Select(m => m.ToString("F2"))));
        Assert.All(Enumerable.Range(1, 4), n => Assert.True(measures[n].WinRate >= 0.95, $"level {n} teaches the tap but is won {measures[n].WinRate:F2}"));
    }

    [Fact]
    public void Rewards_rise_with_the_level_and_the_label()
    {
        var table = Table();
        var ids = table.Keys.Order().ToList();
        foreach (int n in ids)
        {
            var (reward, label) = table[n];
            // TakeWhile relies on ids being sorted. A level is compared with earlier ones of its
            // own or a lower label, so it may pay less than an earlier, harder one.
            foreach (int earlier in ids.TakeWhile(e => e < n).Where(e => table[e].Label <= label))
                Assert.True(reward >= table[earlier].Reward, $"Game_LevelCfg.json: game_level[id {n}].Level_Rewards {reward} is below level {earlier}'s {table[earlier].Reward} of the same or an easier label");
            // A step up in label must pay strictly more than the level just before; equal pay is
            // enough only in the comparison above. Looking up n - 1 needs ids without gaps.
            if (n > 1 && label > table[n - 1].Label)
                Assert.True(reward > table[n - 1].Reward, $"Game_LevelCfg.json: game_level[id {n}].Level_Rewards does not pay more than the easier level before it");
        }
    }

    [Fact]
    public void The_locked_slots_matter_on_hard_levels_from_level_eleven_on()
    {
        var measures = Measures();
        var table = Table();
        // The margin is absolute: a level won 0.50 of the time must reach at least 0.65 with the
        // fourth slot.
        foreach (int n in table.Keys.Where(n => n >= 11 && table[n].Label > 1))
            Assert.True(measures[n].ExtraSlot >= measures[n].WinRate + 0.15, $"level {n}: a fourth slot raises the win rate only from {measures[n].WinRate:F2} to {measures[n].ExtraSlot:F2}");
    }

    [Fact]
    public void A_small_level_measured_again_gives_its_committed_line()
    {
        var committed = Measures()[3];

        var measured = DifficultyMeasure.Measure(Shipped(3), DifficultyMeasure.DefaultPlays);

        // The file path differs because this run reads from the output folder, so it is taken from
        // the committed line and everything else has to match.
        Assert.Equal(committed, measured with { File = committed.File });
    }

    [Theory]
    [InlineData(47)]
    [InlineData(90)]
    public void The_first_seeds_of_a_large_level_play_out_as_committed(int n)
    {
        var committed = Measures()[n];
        const int Seeds = 3;

        // Seeds run from 1 and each gives one character, so the string must equal the start of the
        // committed outcomes. That holds only while outcomes are stored in seed order.
        string outcomes = string.Concat(Enumerable.Range(1, Seeds).Select(seed => DifficultyMeasure.OutcomeOf(LevelReplay.PlayModel(Shipped(n), seed))));

        Assert.Equal(committed.Outcomes[..Seeds], outcomes);
        // The tightest line depends on the level file and not on the seeds, so it can be compared
        // whole even though only three plays are repeated.
        Assert.Equal(committed.Tightest, DifficultyMeasure.TightestOf(Shipped(n)));
    }
}
