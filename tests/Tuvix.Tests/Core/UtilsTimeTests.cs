/*
 * Checks the Utils helpers that turn counts into clock texts and that parse, compare and shift
 * times given as text. Most work on fixed input; those that read the present run under a
 * TimeScope.
 */
using Tuvix.Core;
using Xunit;

namespace Tuvix.Tests.Core;

public sealed class UtilsTimeTests
{
    [Theory]
    [InlineData(125, "2h 5m")]
    [InlineData(59, "59m")]
    [InlineData(120, "2h")]
    [InlineData(0, "0m")]
    public void Minutes_to_hours_and_minutes(int minutes, string expected) =>
        Assert.Equal(expected, Utils.ConvertCountToTime(minutes));

    [Fact]
    public void Second_counts_as_clock_texts()
    {
        Assert.Equal("01:02:05", Utils.SecondToHour(3725));
        // Hours do not roll over into days, and minutes below do not roll over into hours.
        Assert.Equal("25:00:00", Utils.SecondToHour(90000));
        Assert.Equal("02:05", Utils.SecondToMin(125.9f));
        Assert.Equal("61:00", Utils.SecondToMin(3660f));
    }

    [Fact]
    public void Text_times_parse_and_compare()
    {
        // Calendar days are counted, not full days: only 26 hours lie between these times.
        Assert.Equal(2, Utils.DateDiff("2026-03-01 23:00:00", "2026-03-03 01:00:00"));
        Assert.Equal(90.5, Utils.DateDiffToSeconds("2026-03-01 00:00:00", "2026-03-01 00:01:30.5"));
        // The fraction is cut off, not rounded: 90.9 gives 90.
        Assert.Equal(90, Utils.GetTimeSpan("2026-03-01 00:00:00", "2026-03-01 00:01:30.9"));
        Assert.Equal(86400, Utils.GetTimeStamp("1970-01-02 00:00:00"));
        Assert.Equal("2026-03-05 00:00:30", Utils.TimeAddSeconds(90, "2026-03-04 23:59:00"));
        Assert.Equal("2026-03-04", Utils.SystimeToDay("2026-03-04 23:59:00"));
    }

    [Fact]
    public void Current_time_texts_use_local_time()
    {
        using var time = new TimeScope(new DateTime(2026, 3, 4, 9, 41, 7));

        Assert.Equal("2026-03-04 09:41:07", Utils.GetSystemTime());
        Assert.Equal("2026-03-04", Utils.GetSystemDay());
        Assert.Equal("2026-03-04 09:00:00", Utils.GetFloorHour());
        // The sign is that of the given time minus now, so a later time is positive.
        Assert.True(Utils.TimeCompare("2026-03-04 10:00:00") > 0);
        Assert.Equal(0, Utils.TimeCompare("2026-03-04 09:41:07"));
        Assert.True(Utils.TimeCompare("2026-03-03 23:00:00") < 0);
        // From 09:41:07 to 09:44:00 is 2 minutes 53 seconds, or 173; null counts as 0.
        Assert.Equal(173, Utils.GetTimeSpan("2026-03-04 09:44:00"));
        Assert.Equal(0, Utils.GetTimeSpan(null));
    }
}
