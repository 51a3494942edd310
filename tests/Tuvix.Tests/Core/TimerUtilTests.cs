/*
 * Checks the countdown texts, stamps and calendar-day arithmetic of TimerUtil. The text theories
 * are pure: seconds or a TimeSpan go in and a string comes out. Tests that depend on the present
 * open a TimeScope with a local time at UTC+8 and compare with stamps built from UTC dates, so a
 * local midnight appears as 16:00 UTC of the day before. TimerUtil and the config classes hold
 * static state, so the order of setting and reading inside a test matters.
 */
using Tuvix.Config;
using Tuvix.Core;
using Xunit;

namespace Tuvix.Tests.Core;

public sealed class TimerUtilTests
{
    private const long OneDayOneHourOneMinuteOneSecond = 86400 + 3600 + 60 + 1;

    /// <summary>
    /// Letter_Two prints at most two units from the first non-zero one: 3660 is 1H1M, 45 is 45S.
    /// Letter_Three leaves out a trailing zero for 90000 (1D1H) and 3720 (1H2M) but keeps it for
    /// 120 (2M0S). Guest_1 changes to colons below an hour (125 is 02:05), Guest_2 below a day
    /// (3725 is 01:02:05). The negative rows, for Colon_Three and Str, expect zero.
    /// </summary>
    [Theory]
    [InlineData("Letter_Two", OneDayOneHourOneMinuteOneSecond, "1D1H")]
    [InlineData("Letter_Two", 3600, "1H")]
    [InlineData("Letter_Two", 45, "45S")]
    [InlineData("Letter_Two", 3660, "1H1M")]
    [InlineData("Letter_Two", 61, "1M1S")]
    [InlineData("Letter_Two", 0, "0S")]
    [InlineData("Colon_Two", OneDayOneHourOneMinuteOneSecond, "01:01")]
    [InlineData("Colon_Two", 3725, "01:02")]
    [InlineData("Colon_Two", 125, "02:05")]
    [InlineData("Colon_Three", 3725, "01:02:05")]
    [InlineData("Colon_Three", OneDayOneHourOneMinuteOneSecond, "01:01:01")]
    [InlineData("Colon_Three", -30, "00:00:00")]
    [InlineData("Letter_Three", OneDayOneHourOneMinuteOneSecond, "1D1H1M")]
    [InlineData("Letter_Three", 90000, "1D1H")]
    [InlineData("Letter_Three", 3725, "1H2M5S")]
    [InlineData("Letter_Three", 3720, "1H2M")]
    [InlineData("Letter_Three", 120, "2M0S")]
    [InlineData("Letter_Three", 5, "5S")]
    [InlineData("Guest_1", OneDayOneHourOneMinuteOneSecond, "1D1H")]
    [InlineData("Guest_1", 86400, "1D")]
    [InlineData("Guest_1", 3725, "1H2M")]
    [InlineData("Guest_1", 3600, "1H")]
    [InlineData("Guest_1", 125, "02:05")]
    [InlineData("Guest_2", 3725, "01:02:05")]
    [InlineData("Guest_2", OneDayOneHourOneMinuteOneSecond, "1D1H1M")]
    [InlineData("Guest_2", 90000, "1D1H")]
    [InlineData("Minute_Second", 3725, "2m5s")]
    [InlineData("Str_Tip", 3725, "1h2m")]
    [InlineData("Str_Tip", 3600, "1h")]
    [InlineData("Str_Tip", 90000, "1d1h")]
    [InlineData("Str_Tip", 86400, "1d")]
    [InlineData("Str_Tip", 125, "2m5s")]
    [InlineData("Str_Tip", 120, "2m")]
    [InlineData("Str", 59, "0:59")]
    [InlineData("Str", 3725, "1:2")]
    [InlineData("Str", 90000, "1:1")]
    [InlineData("Str", 7200, "2")]
    [InlineData("Str", -5, "0")]
    public void Count_down_texts(string format, long seconds, string expected)
    {
        // An unknown name throws, so a mistyped row fails instead of passing without a call.
        string text = format switch
        {
            "Letter_Two" => TimerUtil.GetCountDownTime_Letter_Two(seconds),
            "Colon_Two" => TimerUtil.GetCountDownTime_Colon_Two(seconds),
            "Colon_Three" => TimerUtil.GetCountDownTime_Colon_Three(seconds),
            "Letter_Three" => TimerUtil.GetCountDownTime_Letter_Three(seconds),
            "Guest_1" => TimerUtil.GetCountDownTime_GuestFormat_1(seconds),
            "Guest_2" => TimerUtil.GetCountDownTime_GuestFormat_2(seconds),
            "Minute_Second" => TimerUtil.GetCountDownTime_Minute_Second(seconds),
            "Str_Tip" => TimerUtil.GetCountDownTimeStr(seconds, true),
            "Str" => TimerUtil.GetCountDownTimeStr(seconds, false),
            _ => throw new ArgumentOutOfRangeException(nameof(format)),
        };
        Assert.Equal(expected, text);
    }

    /// <summary>
    /// The level counts units from the first non-zero one, not from days: at level 2, two hours
    /// give 2H 3M, and with no hours the text becomes 3M 04S. Only seconds are padded.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, 4, 4, "1D 2H 3M 04S")]
    [InlineData(1, 2, 3, 4, 1, "1D")]
    [InlineData(0, 2, 3, 4, 3, "2H 3M 04S")]
    [InlineData(0, 2, 3, 4, 2, "2H 3M")]
    [InlineData(0, 0, 3, 4, 2, "3M 04S")]
    [InlineData(0, 0, 0, 4, 1, "04S")]
    public void Remaining_pass_time_by_detail_level(int d, int h, int m, int s, int level, string expected) =>
        Assert.Equal(expected, TimerUtil.FormatRemainingPassTime(new TimeSpan(d, h, m, s), level));

    [Fact]
    public void Out_count_down_splits_into_units()
    {
        // Besides filling the four out values, the call leaves the whole span in the static
        // TimerUtil.timeSpan, read below.
        TimerUtil.OutCountDownTime(OneDayOneHourOneMinuteOneSecond, out int d, out int h, out int m, out int s);
        Assert.Equal((1, 1, 1, 1), (d, h, m, s));
        Assert.Equal(TimeSpan.FromSeconds(OneDayOneHourOneMinuteOneSecond), TimerUtil.timeSpan);
    }

    [Fact]
    public void Timestamps_follow_the_clock_and_the_debug_day_offset()
    {
        // 06:30 UTC is 14:30 local. The 250 ms appear in the millisecond stamp and are dropped
        // from the one in seconds.
        var utc = new DateTime(2026, 3, 4, 6, 30, 0, 250, DateTimeKind.Utc);
        using var time = new TimeScope(utc.AddHours(8));

        Assert.Equal(TimeScope.Unix(utc), TimerUtil.GetTimeStamp(true));
        Assert.Equal(TimeScope.Unix(utc) * 1000 + 250, TimerUtil.GetTimeStamp(false));

        // A debug offset of one day moves the stamp back by 86400 seconds, not forward.
        GlobalConfig.GMAppendDay = 1;
        Assert.Equal(TimeScope.Unix(utc) - 86400, TimerUtil.GetTimeStamp(true));
    }

    [Fact]
    public void Server_time_is_used_once_stored_unless_debug_mode_is_on()
    {
        var utc = new DateTime(2026, 3, 4, 6, 30, 0, DateTimeKind.Utc);
        using var time = new TimeScope(utc.AddHours(8));
        long device = TimeScope.Unix(utc);

        // With no server time stored the device clock answers, so this assert must come before
        // SetServerTimeStamp.
        Assert.Equal(device, TimerUtil.GetServerTimeStamp(true));

        // Storing records a pair: the server stamp in serverInitTime and the device stamp of that
        // moment in serverUpdateTime.
        TimerUtil.SetServerTimeStamp(1_800_000_000);
        Assert.Equal(1_800_000_000, TimerUtil.GetServerTimeStamp(true));
        Assert.Equal(1_800_000_000_000, TimerUtil.GetServerTimeStamp(false));
        Assert.Equal(1_800_000_000, TimerUtil.serverInitTime);
        Assert.Equal(device, TimerUtil.serverUpdateTime);
        Assert.Equal(TimerUtil.GetFromTimeStamp(1_800_000_000), TimerUtil.GetServerDateTime());

        BMSConfig.data!.GM = 1;
        Assert.Equal(device, TimerUtil.GetServerTimeStamp(true));
    }

    [Fact]
    public void Local_day_boundaries()
    {
        // Wednesday 2026-03-04, one second before local midnight (UTC+8).
        using var time = new TimeScope(new DateTime(2026, 3, 4, 23, 59, 59));
        // Local midnight of the 4th is 16:00 UTC on the 3rd; the week stamps below are counted
        // from it in days of 86400 seconds.
        long wednesday = TimeScope.Unix(new DateTime(2026, 3, 3, 16, 0, 0, DateTimeKind.Utc));

        // At 23:59:59 the expected value is 2, one more than the single second left before
        // midnight.
        Assert.Equal(2, TimerUtil.GetCurrentDayRemainSeconds());
        Assert.Equal(wednesday, TimerUtil.GetCurrentDateStamp());
        Assert.Equal(3, TimerUtil.GetCurrentDayOfWeek());
        Assert.Equal(wednesday - 2 * 86400, TimerUtil.GetCurrentWeekMondayTimeStamp());
        // Sunday is 7 here, four days after Wednesday, whereas GetCurrentDayOfWeek returns 0 for
        // it.
        Assert.Equal(wednesday + 4 * 86400, TimerUtil.GetZeroTimeStampDayOfWeek(7));
        Assert.Equal(wednesday, TimerUtil.GetZeroStampByTimestamp(new DateTime(2026, 3, 4, 13, 0, 0)));
        Assert.Equal(new DateTime(2026, 3, 5), TimerUtil.GetNextDayZeroTime(new DateTime(2026, 3, 4, 13, 0, 0)));
        // UTC is still on the 4th: tomorrow's UTC midnight is the 5th.
        Assert.Equal(TimeScope.Unix(new DateTime(2026, 3, 5, 0, 0, 0, DateTimeKind.Utc)), TimerUtil.GetMidnightTimeStamp(true, 1));

        // On a Sunday the week still starts on the Monday before.
        time.SetLocal(new DateTime(2026, 3, 8, 10, 0, 0));
        Assert.Equal(0, TimerUtil.GetCurrentDayOfWeek());
        Assert.Equal(wednesday - 2 * 86400, TimerUtil.GetCurrentWeekMondayTimeStamp());
    }

    [Fact]
    public void Stamps_and_local_date_times_convert_both_ways()
    {
        using var time = new TimeScope(new DateTime(2026, 3, 4, 12, 0, 0));
        long stamp = TimeScope.Unix(new DateTime(2026, 3, 4, 16, 0, 0, DateTimeKind.Utc));

        Assert.Equal(new DateTime(2026, 3, 5, 0, 0, 0), TimerUtil.GetFromTimeStamp(stamp));
        Assert.Equal(new DateTime(2026, 3, 5, 0, 0, 0), TimerUtil.GetFromTimeStamp(stamp * 1000, false));
        // This is not the inverse of GetFromTimeStamp: the date is counted as if it were UTC, so
        // local midnight of the 5th gives a stamp eight hours later than the one it came from.
        Assert.Equal(stamp + 8 * 3600, TimerUtil.GetTimeStampFromDateTime(new DateTime(2026, 3, 5)));
        Assert.Equal("2026-03-05 00:00:00", TimerUtil.GetDateTimeFormatJson(new DateTime(2026, 3, 5)));
    }

    [Fact]
    public void Today_marks_end_at_local_midnight()
    {
        using var time = new TimeScope(new DateTime(2026, 3, 4, 23, 0, 0));
        Assert.False(TimerUtil.IsToday("sign"));

        TimerUtil.SetToday("sign");
        Assert.True(TimerUtil.IsToday("sign"));
        Assert.False(TimerUtil.IsToday("other"));

        // Only an hour and a second have passed, so the mark depends on the calendar day, not on
        // 24 hours.
        time.SetLocal(new DateTime(2026, 3, 5, 0, 0, 1));
        Assert.False(TimerUtil.IsToday("sign"));
    }

    [Fact]
    public void Month_helpers_read_the_server_month()
    {
        using var time = new TimeScope(new DateTime(2026, 3, 4, 12, 0, 0));
        // The device clock says March 2026 and the server February 2028, a leap year, so 29 days
        // can only come from the server's date.
        TimerUtil.SetServerTimeStamp(TimeScope.Unix(new DateTime(2028, 2, 10, 0, 0, 0, DateTimeKind.Utc)));

        Assert.Equal(29, TimerUtil.GetCurMonthLastDay());
        Assert.Equal(TimeScope.Unix(new DateTime(2028, 2, 2, 16, 0, 0, DateTimeKind.Utc)), TimerUtil.GetCurMonthDate(3));
        // A day past the end of the month is clamped: 31 gives the stamp of the 29th.
        Assert.Equal(TimerUtil.GetCurMonthDate(29), TimerUtil.GetCurMonthDate(31));
        Assert.Equal(TimeSpan.FromSeconds(60), TimerUtil.GetTimeSpanBetween(TimerUtil.serverTime + 60));
    }
}
