/*
 * Checks DateExtension's duration texts, timestamp formats and number padding. TimeScope fixes the
 * clock and the local time zone, so the results do not depend on the machine.
 */
using Tuvix.Core;
using Xunit;

namespace Tuvix.Tests.Core;

public sealed class DateExtensionTests
{
    /// <summary>
    /// Larger units that are zero are left out, but seconds stay: 90061 is 86400 + 3600 + 60 + 1,
    /// while 86400 gives one day and 00 seconds.
    /// </summary>
    [Theory]
    [InlineData(3661, "01时01分01秒")]
    [InlineData(59, "59秒")]
    [InlineData(90061, "1天01时01分01秒")]
    [InlineData(86400, "1天00秒")]
    [InlineData(600, "10分00秒")]
    public void Seconds_to_days_hours_minutes_seconds(long seconds, string expected) =>
        Assert.Equal(expected, DateExtension.SecoundToDHMS(seconds));

    [Fact]
    public void Millisecond_stamps_format_in_local_time()
    {
        using var time = new TimeScope(new DateTime(2026, 3, 4, 12, 0, 0));
        // Local time here is eight hours ahead of UTC, so 16:05:09 becomes 00:05:09 on the next
        // day. Unix returns seconds, hence the factor of 1000.
        long ms = TimeScope.Unix(new DateTime(2026, 3, 4, 16, 5, 9, DateTimeKind.Utc)) * 1000;

        Assert.Equal(new DateTime(1970, 1, 1, 8, 0, 0), DateExtension.DateTime(0));
        Assert.Equal("2026/03/05", ms.StampToYMD());
        Assert.Equal("2026年03月05日", ms.StampToYMDcn());
        Assert.Equal("2026/03/05 00:05:09", ms.StampToYMDHMS());
        Assert.Equal("2026年03月05日 00时05分09秒", ms.StampToYMDHMScn());
        Assert.Equal("03/05 00:05", DateExtension.GetTimeStrType(ms, 0));
        Assert.Equal("2026/03/05 00:05:09", DateExtension.GetTimeStrType(ms, 1));
        Assert.Equal("", DateExtension.GetTimeStrType(ms, 2));
    }

    [Fact]
    public void Now_in_milliseconds_and_padding()
    {
        using var time = new TimeScope(new DateTime(2026, 3, 4, 12, 0, 0));
        time.SetUtc(new DateTime(2026, 3, 4, 4, 0, 0, 999, DateTimeKind.Utc));

        // The 999 milliseconds are added separately, since the whole-second stamp does not carry
        // them.
        Assert.Equal(TimeScope.Unix(new DateTime(2026, 3, 4, 4, 0, 0, DateTimeKind.Utc)) * 1000 + 999, "any".TimeStamp());
        Assert.Equal("007", DateExtension.Pad(7, 3));
        // The width is a minimum: a longer number is not cut.
        Assert.Equal("1234", DateExtension.Pad(1234, 2));
    }
}
