/*
 * Turns Unix millisecond stamps into local date text, and counts of seconds into day, hour, minute
 * and second text. The stamp formatters share Format, which gets its local date from DateTime, so
 * a change of zone handling there reaches them together. SecoundToDHMS works on a duration and
 * involves no time zone.
 */
using System.Globalization;
using System.Text;
using Tuvix.Engine.Core;

namespace Tuvix.Core;

/// <summary>Date conversions and formats of millisecond stamps.</summary>
public static class DateExtension
{
    public const int oneMinuteS = 60;
    public const int oneHourS = 3600;
    public const int oneDayS = 86400;

    private static readonly System.DateTime Epoch = new(1970, 1, 1, 0, 0, 0, System.DateTimeKind.Utc);

    /// <summary>Unix milliseconds of now, truncated.</summary>
    public static long TimeStamp(this object _) => (long)(Clock.UtcNow - Epoch).TotalMilliseconds;

    /// <summary>1970-01-01 00:00 in local time plus the milliseconds.</summary>
    public static System.DateTime DateTime(long milliseconds) =>
        System.DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(Epoch, TimerUtil.Zone), System.DateTimeKind.Unspecified)
            .AddMilliseconds(milliseconds);

    /// <summary>
    /// The invariant culture keeps "/" and ":" as written; in a custom format they otherwise stand
    /// for the current culture's separators.
    /// </summary>
    private static string Format(long milliseconds, string format) =>
        DateTime(milliseconds).ToString(format, CultureInfo.InvariantCulture);

    public static string StampToYMDcn(this long milliseconds) => Format(milliseconds, "yyyy年MM月dd日");

    public static string StampToYMD(this long milliseconds) => Format(milliseconds, "yyyy/MM/dd");

    public static string StampToYMDHMScn(this long milliseconds) => Format(milliseconds, "yyyy年MM月dd日 HH时mm分ss秒");

    public static string StampToYMDHMS(this long milliseconds) => Format(milliseconds, "yyyy/MM/dd HH:mm:ss");

    public static string GetTimeStrType(long milliseconds, int index) => index switch
    {
        1 => Format(milliseconds, "yyyy/MM/dd HH:mm:ss"),
        0 => Format(milliseconds, "MM/dd HH:mm"),
        _ => "",
    };

    /// <summary>
    /// Leaves out days, hours and minutes that are zero, even between other parts, but keeps the
    /// seconds: 90061 gives 1天01时01分01秒, 3605 gives 01时05秒 and 0 gives 00秒.
    /// </summary>
    public static string SecoundToDHMS(long seconds)
    {
        long days = seconds / oneDayS;
        long hours = seconds % oneDayS / oneHourS;
        long minutes = seconds % oneHourS / oneMinuteS;
        long rest = seconds % oneMinuteS;
        var text = new StringBuilder();
        if (days != 0) text.Append(days.ToString(CultureInfo.InvariantCulture)).Append('天');
        if (hours != 0) text.Append(Pad(hours, 2)).Append('时');
        if (minutes != 0) text.Append(Pad(minutes, 2)).Append('分');
        text.Append(Pad(rest, 2)).Append('秒');
        return text.ToString();
    }

    /// <summary>
    /// Only lengthens: 7 at width 2 becomes 07, while 123 stays 123.
    /// </summary>
    public static string Pad(long number, int width) =>
        number.ToString(CultureInfo.InvariantCulture).PadLeft(width, '0');
}
