/*
 * Formats, parses and measures clock times held as text. Parsing goes through ParseTime and
 * formatting uses the invariant culture, so the device's language does not change the texts. Spans
 * are end minus start and turn negative when the end comes first.
 */
using System.Globalization;
using Tuvix.Engine.Timing;

namespace Tuvix.Core;

// Time helpers over the device's local time; texts are read by the invariant date parser.
public static partial class Utils
{
    private const string FullFormat = "yyyy-MM-dd HH:mm:ss";

    private static DateTime ParseTime(string text) => DateTime.Parse(text, CultureInfo.InvariantCulture);

    public static string GetSystemTime() => TimerUtil.LocalNow.ToString(FullFormat, CultureInfo.InvariantCulture);

    public static string GetSystemDay() => TimerUtil.LocalNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// Cuts minutes and seconds off rather than rounding: 14:59:30 gives 14:00:00.
    /// </summary>
    public static string GetFloorHour() => TimerUtil.LocalNow.ToString("yyyy-MM-dd HH", CultureInfo.InvariantCulture) + ":00:00";

    public static string SystimeToDay(string text) => ParseTime(text).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The end text compared with the current time text: negative, 0 or positive.</summary>
    public static int TimeCompare(string endTime) => string.CompareOrdinal(endTime, GetSystemTime());

    /// <summary>
    /// Counts midnights crossed, not full days: 23:59 to 00:01 the next day is 1.
    /// </summary>
    public static int DateDiff(DateTime start, DateTime end) => (end.Date - start.Date).Days;

    public static int DateDiff(string start, string end) => DateDiff(ParseTime(start), ParseTime(end));

    public static double DateDiffToSeconds(string start, string end) => (ParseTime(end) - ParseTime(start)).TotalSeconds;

    /// <summary>
    /// Whole seconds left, the fraction cut toward zero; an empty end gives 0, a past one a
    /// negative number.
    /// </summary>
    public static int GetTimeSpan(string? endTime) =>
        string.IsNullOrEmpty(endTime) ? 0 : (int)(ParseTime(endTime) - TimerUtil.LocalNow).TotalSeconds;

    public static int GetTimeSpan(string start, string end) => (int)(ParseTime(end) - ParseTime(start)).TotalSeconds;

    /// <summary>
    /// Subtraction ignores DateTimeKind, so the parsed clock reading is counted from 1970 without a
    /// time-zone shift.
    /// </summary>
    public static long GetTimeStamp(string text) => (long)(ParseTime(text) - new DateTime(1970, 1, 1)).TotalSeconds;

    public static string TimeAddSeconds(double seconds, string text) =>
        ParseTime(text).AddSeconds(seconds).ToString(FullFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// 3725 gives 01:02:05; hours do not wrap into days, so 360000 gives 100:00:00.
    /// </summary>
    public static string SecondToHour(long seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", seconds / 3600, seconds % 3600 / 60, seconds % 60);

    public static string SecondToMin(float seconds)
    {
        // The D2 format takes only integers, so the fraction is dropped first: 125.9 prints as
        // 02:05.
        long whole = (long)seconds;
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", whole / 60, whole % 60);
    }

    /// <summary>
    /// 45 gives 45m, 120 gives 2h and 135 gives 2h 15m.
    /// </summary>
    public static string ConvertCountToTime(int minutes)
    {
        if (minutes < 60)
            return string.Format(CultureInfo.InvariantCulture, "{0}m", minutes);
        if (minutes % 60 == 0)
            return string.Format(CultureInfo.InvariantCulture, "{0}h", minutes / 60);
        return string.Format(CultureInfo.InvariantCulture, "{0}h {1}m", minutes / 60, minutes % 60);
    }
}
