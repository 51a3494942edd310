/*
 * Checks the daily level generator against pinned results and against separate code paths. A date
 * goes into DailyPuzzle, and the bytes that come out are hashed, read back as a level, solved by
 * search and rated by the simulated player. Other tests compare one-at-a-time generation with the
 * worker, replay a day through taps into a save record, and hold the early-stopping win-rate check
 * to the full estimate. Random numbers and game objects are shared state, which generation must
 * leave as it found it.
 */
using System.Security.Cryptography;
using Tuvix.Board;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;
using Tuvix.Levels;
using Tuvix.Player;
using Xunit;

namespace Tuvix.Tests.Levels;

/// <summary>The level of the day: the same bytes for a date everywhere, proven winnable, its difficulty by weekday.</summary>
public sealed class DailyPuzzleTests
{
    [Theory]
    [InlineData("2027-01-04", 1, "ef49fd9f7fed2edd66a5e9213ea87c5ca70a3fc21536ffe5d07921c7bc97383e")]
    [InlineData("2027-01-07", 2, "4ba0e2c9935771b605a7dbc400077e7912f100ef87c36f7d02cb6e81e6508ec5")]
    [InlineData("2027-01-10", 3, "2721e6b1e3ee2e0cc967c14dd48362dd12f80635d2d2982183a254dec690930b")]
    public void A_date_gives_pinned_bytes_a_winnable_level_and_its_weekday_difficulty(string day, int label, string sha256)
    {
        var date = DateOnly.Parse(day, System.Globalization.CultureInfo.InvariantCulture);
        var made = DailyPuzzle.Make(date);

        // The hash covers the whole binary, so a change to the generator, its random draws or the
        // file format alters it even when the level still plays well.
        Assert.Equal(sha256, Convert.ToHexStringLower(SHA256.HashData(made.Binary)));
        Assert.Equal(label, made.Label);
        var level = LevelFileReader.LoadBinary(made.Binary);
        Assert.Equal((18, 24), (level.WidthSize, level.HeightSize));
        using var board = PlayBoard.Open(level);
        Assert.NotNull(new PlaySolver(board).Solve(PlayTraffic.ForLevel(level)));
        var band = LevelDesign.DailyBand(label);
        double rate = PlayerModel.EstimateWinRate(level, LevelGenerator.EstimatePlays);
        // The rate is estimated again from the loaded level, and must fall in the band of the
        // expected label, ends included.
        Assert.InRange(rate, band.Min, band.Max);
    }

    [Fact]
    public async Task The_level_does_not_depend_on_how_many_attempts_run_at_once_nor_touch_the_callers_world()
    {
        var date = new DateOnly(2027, 1, 10);
        Rng.Seed(5);
        int expected = Rng.Next(1000);
        // Seeding again puts the sequence back before its first draw, so expected is what the next
        // call must return if generation draws nothing from the caller's numbers.
        Rng.Seed(5);
        var marker = new GameObject("CallerMarker");

        var one = DailyPuzzle.Make(date, parallel: 1);
        var worker = await DailyPuzzle.MakeOnWorker(date);

        Assert.Equal(one.Binary, worker.Binary);
        Assert.Equal(one.Attempt, worker.Attempt);
        Assert.Equal(expected, Rng.Next(1000));
        Assert.Same(marker, GameObject.Find("CallerMarker"));
        Assert.Null(GameObject.Find("GeneratorBoard"));
    }

    [Fact]
    public void A_daily_level_is_won_through_the_pointer_and_goes_into_the_record_not_the_level_number()
    {
        var date = new DateOnly(2027, 1, 7);
        var made = DailyPuzzle.Make(date);
        var record = new PlayerSaveData { level = 6 };

        var play = LevelReplay.PlayDaily(date, made.Binary, record);

        Assert.True(play.Won, play.Reason);
        Assert.NotEmpty(play.Taps);
        Assert.Equal(6, record.level);
        Assert.True(DailyRecord.WonOn(record, date));
        Assert.Equal(1, DailyRecord.Streak(record, date));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0.55f, 1f)]
    [InlineData(0f, 0.2f)]
    [InlineData(0.9f, 1f)]
    public void The_early_stopping_band_check_agrees_with_the_full_estimate(float min, float max)
    {
        var level = new LevelBuilder(8, 4)
            .Block(ColorType.红, -4, -2).Block(ColorType.绿, -2, -2).Block(ColorType.黄, 0, -2)
            .Block(ColorType.蓝, -4, 0).Block(ColorType.红, -2, 0).Block(ColorType.绿, 0, 0)
            .Road(RoadCount.一条路)
            .Lane(1, new CarData(ColorType.黄, 4), new CarData(ColorType.蓝, 4), new CarData(ColorType.红, 4), new CarData(ColorType.绿, 4),
                new CarData(ColorType.红, 4), new CarData(ColorType.绿, 4))
            .Build();
        double rate = PlayerModel.EstimateWinRate(level, 20);

        var (within, _, played) = PlayerModel.WinRateWithin(level, 20, min, max);

        // The early answer must equal the plain comparison with both ends included, however few
        // plays it took.
        Assert.Equal(rate >= min && rate <= max, within);
        Assert.InRange(played, 1, 20);
    }
}
