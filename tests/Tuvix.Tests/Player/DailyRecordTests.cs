/*
 * Checks how daily wins become a streak and a bounded list of days, and that both come back from
 * the SQLite store. RecordWin changes the PlayerSaveData in memory, and SaveData writes it to
 * whichever store is current. That store is a static property, so the class remembers it at
 * construction and puts it back on dispose.
 */
using Tuvix.Engine.Storage;
using Tuvix.Player;
using Tuvix.Tests.Engine;
using Xunit;

namespace Tuvix.Tests.Player;

/// <summary>The days won and the streak of the daily puzzle, and their way through the store.</summary>
public sealed class DailyRecordTests : IDisposable
{
    private static readonly DateOnly Monday = new(2027, 1, 4);
    private readonly IKeyValueStore _previous = KeyValueStore.Current;
    private readonly TempDir _dir = new();

    public void Dispose()
    {
        // The static store must stop pointing into the temporary directory before that directory
        // is disposed.
        KeyValueStore.Current = _previous;
        _dir.Dispose();
    }

    // Wins as day offsets from Monday, the day the streak is read on, and the streak then.
    [Theory]
    [InlineData(new[] { 0 }, 0, 1)]
    [InlineData(new[] { 0, 1, 2 }, 2, 3)]
    [InlineData(new[] { 0, 1, 2 }, 3, 3)]
    [InlineData(new[] { 0, 1, 2 }, 4, 0)]
    [InlineData(new[] { 0, 1, 3, 4 }, 4, 2)]
    [InlineData(new[] { 0, 0, 1 }, 1, 2)]
    [InlineData(new int[0], 0, 0)]
    public void The_streak_counts_days_won_in_a_row_up_to_today_or_yesterday(int[] won, int readOn, int streak)
    {
        var record = new PlayerSaveData();
        foreach (int d in won)
            DailyRecord.RecordWin(record, Monday.AddDays(d));

        // Wins on days 0, 1 and 2 still give 3 when read on day 3, since that day can yet be won,
        // and 0 on day 4, because day 3 was missed.
        Assert.Equal(streak, DailyRecord.Streak(record, Monday.AddDays(readOn)));
        Assert.Equal(won.Distinct().Count(), record.dailyWonDays.Count);
    }

    [Fact]
    public void Only_the_last_sixty_days_won_are_kept_and_a_second_win_a_day_is_not_counted()
    {
        var record = new PlayerSaveData();
        for (int d = 0; d < 70; d++)
            Assert.True(DailyRecord.RecordWin(record, Monday.AddDays(d)));
        Assert.False(DailyRecord.RecordWin(record, Monday.AddDays(69)));

        Assert.Equal(DailyRecord.KeptDays, record.dailyWonDays.Count);
        // Wins on days 0 to 69 with 60 kept leave days 10 to 69, so day 9 is the newest one
        // dropped.
        Assert.False(DailyRecord.WonOn(record, Monday.AddDays(9)));
        Assert.True(DailyRecord.WonOn(record, Monday.AddDays(10)));
        // The streak passes the length of the kept list, so it cannot be worked out from that list
        // alone.
        Assert.Equal(70, DailyRecord.Streak(record, Monday.AddDays(69)));
    }

    [Fact]
    public void Days_won_and_the_streak_survive_a_restart_of_the_store()
    {
        using (var store = SqliteKeyValueStore.Open(_dir.Path))
        {
            KeyValueStore.Current = store;
            var record = new PlayerSaveData();
            DailyRecord.RecordWin(record, Monday);
            DailyRecord.RecordWin(record, Monday.AddDays(1));
            record.SaveData();
        }
        using (var store = SqliteKeyValueStore.Open(_dir.Path))
        {
            KeyValueStore.Current = store;
            var again = PrefsDataService.GetData<PlayerSaveData>("PlayerSaveData0")!;
            Assert.Equal([Monday.DayNumber, Monday.DayNumber + 1], again.dailyWonDays);
            Assert.Equal(2, DailyRecord.Streak(again, Monday.AddDays(1)));
            DailyRecord.RecordWin(again, Monday.AddDays(2));
            Assert.Equal(3, DailyRecord.Streak(again, Monday.AddDays(2)));
        }
    }
}
