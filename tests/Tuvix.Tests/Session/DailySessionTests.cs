/*
 * Starts a daily puzzle from level bytes built in the test and checks what becomes of its state
 * after a restart and after a win. Both tests go through a SessionFixture: StartDaily takes the
 * date and the bytes, and a host step must follow before the results are read.
 */
using Tuvix.Board;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Player;
using Tuvix.Session;
using Tuvix.Tests.Board;
using Xunit;

namespace Tuvix.Tests.Session;

/// <summary>The daily puzzle in the session: a retry plays the same puzzle, another start leaves it, a win keeps the level number.</summary>
public sealed class DailySessionTests
{
    private static readonly DateOnly Day = new(2027, 1, 7);

    private static byte[] Bytes()
    {
        var level = TestLevels.RedRedBlue();
        // The level is transformed before it is written, so the bytes hold the transformed data.
        level.TransformData(true);
        return LevelBinaryFormat.Write(level);
    }

    [Fact]
    public void A_retry_plays_the_daily_puzzle_again_and_a_level_start_leaves_it()
    {
        using var f = new SessionFixture();
        f.AddLevel(1, TestLevels.RedRedBlue());
        f.Session.StartDaily(Day, Bytes(), 2);
        f.Host.Step();
        Assert.Equal(Day, f.Session.Daily);
        Assert.Equal("daily-2027-01-07", f.Session.LoadedLevel);
        // Sends people off first, so that the count of 0 after the restart shows a reset and not
        // an untouched board.
        f.Tap(-2, -2);

        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_Game_LevelRestart, 2);
        f.Host.Step();
        f.WaitLoaded();
        Assert.Equal(Day, f.Session.Daily);
        Assert.Equal(2, f.Session.DailyLabel);
        Assert.Equal("daily-2027-01-07", f.Session.LoadedLevel);
        Assert.Equal(0, GlobalConfig.RunManCount);

        f.Start(1);
        Assert.Null(f.Session.Daily);
        Assert.Equal("1", f.Session.LoadedLevel);
    }

    [Fact]
    public void A_daily_win_is_recorded_once_keeps_the_level_and_tells_analytics()
    {
        using var f = new SessionFixture();
        // Level 6 makes a wrong advance visible: an ordinary win would leave 7 here.
        var record = new PlayerSaveData { level = 6 };
        f.Session.playerSaveData = record;
        f.Session.StartDaily(Day, Bytes());
        f.Host.Step();

        f.Session.LevelWin();
        f.Host.Step();

        Assert.Equal(6, record.level);
        Assert.Equal([Day.DayNumber], record.dailyWonDays);
        Assert.Equal(1, record.dailyStreak);
        Assert.Equal(new object?[] { "2027-01-07" }, f.Tracker.Values(DailyChallenge.WinEvent, "date"));
        Assert.Contains(f.Views, v => v.Name == LevelViews.UISettlementPage);
    }
}
