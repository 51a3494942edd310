/*
 * Answers what time it is, where local days begin and how a remaining time reads as text. Stamps
 * come from the device clock, unless SetServerTimeStamp has stored a server time, which
 * GetServerTimeStamp then prefers. Day boundaries go through ToLocal and LocalToStamp, which
 * convert between UTC instants and wall times in Zone. Most count-down formatters split their
 * seconds with OutCountDownTime, which also overwrites the shared timeSpan. The mutable values
 * live in a State fetched from the current world, so they are not shared between worlds.
 */
using System.Globalization;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Storage;

namespace Tuvix.Core;

/// <summary>
/// The game's clock service: Unix timestamps of the device clock, the last server time, local day
/// boundaries and count-down texts.
/// </summary>
public static class TimerUtil
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public long serverTime;
        /// <summary>
        /// Doubles as the "server time is known" flag: at zero or below, GetServerTimeStamp falls
        /// back to the device clock.
        /// </summary>
        public long serverInitTime;
        /// <summary>
        /// Device stamp in seconds, taken when SetServerTimeStamp last ran.
        /// </summary>
        public long serverUpdateTime;
        public TimeSpan timeSpan;
        public TimeZoneInfo Zone = TimeZoneInfo.Local;
    }

    /// <summary>
    /// Looked up on each access; caching the result in a static field would carry one world's
    /// values into the next.
    /// </summary>
    private static State S => WorldState.Current.Get<State>();

    /// <summary>
    /// Suffixes of the Letter and GuestFormat texts. GetCountDownTimeStr,
    /// GetCountDownTime_Minute_Second and FormatRemainingPassTime spell their letters out in their
    /// own formats, so a change here does not reach them.
    /// </summary>
    public const string DT = "D";
    public const string HT = "H";
    public const string MT = "M";
    public const string ST = "S";
    public const long DailyTimeSceond = 86400;
    public const long WeeklyTimeSceond = 604800;

    public static long serverTime { get => S.serverTime; set => S.serverTime = value; }
    public static long serverInitTime { get => S.serverInitTime; set => S.serverInitTime = value; }
    public static long serverUpdateTime { get => S.serverUpdateTime; set => S.serverUpdateTime = value; }
    public static TimeSpan timeSpan { get => S.timeSpan; set => S.timeSpan = value; }

    /// <summary>The device's time zone; tests pin it.</summary>
    internal static TimeZoneInfo Zone { get => S.Zone; set => S.Zone = value; }

    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    internal static DateTime LocalNow => ToLocal(Clock.UtcNow);

    /// <summary>
    /// The conversion can return a Local or Utc kind depending on the zone; forcing Unspecified
    /// gives callers one kind, a plain wall time.
    /// </summary>
    private static DateTime ToLocal(DateTime utc) =>
        DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(utc, Zone), DateTimeKind.Unspecified);

    /// <summary>Unix seconds of a wall time in the device's zone.</summary>
    private static long LocalToStamp(DateTime local)
    {
        // ConvertTimeToUtc throws when the kind contradicts the zone passed in, for example a
        // Local value with a pinned Zone, so the kind is dropped first.
        DateTime unspecified = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        // A wall time skipped by a daylight-saving jump maps to the first valid instant after it.
        while (Zone.IsInvalidTime(unspecified))
            unspecified = unspecified.AddMinutes(30);
        // A wall time that occurs twice when clocks go back is read as standard time. The cast
        // drops any fraction of a second, unlike Round.
        return (long)(TimeZoneInfo.ConvertTimeToUtc(unspecified, Zone) - Epoch).TotalSeconds;
    }

    /// <summary>
    /// Rounds to the nearest integer, with ties going to the even one: 10.6 gives 11, 10.5 gives
    /// 10. A stamp in seconds can therefore run up to half a second ahead of the clock.
    /// </summary>
    private static long Round(double value) => (long)Math.Round(value, MidpointRounding.ToEven);

    // ---- clock and days

    public static long GetTimeStamp(bool onlySeconds = true)
    {
        // Moving the epoch forward by N days lowers the stamp by N * 86400 seconds. Without clock
        // settings the shift is 0. LocalNow reads the clock directly and does not include this
        // shift.
        TimeSpan span = Clock.UtcNow - Epoch.AddDays(Link<IClockSettings>.Current?.GMAppendDay ?? 0);
        return onlySeconds ? Round(span.TotalSeconds) : Round(span.TotalMilliseconds);
    }

    public static void SetServerTimeStamp(long t)
    {
        serverTime = serverInitTime = t;
        serverUpdateTime = GetTimeStamp(true);
    }

    public static long GetServerTimeStamp(bool onlySeconds = true)
    {
        // The device clock answers until a positive server time is set, and also whenever the
        // settings report IsRemoteGM. Otherwise the stored value is returned as it stands, with no
        // elapsed time added.
        if (serverInitTime <= 0 || Link<IClockSettings>.Current is { IsRemoteGM: true })
            return GetTimeStamp(onlySeconds);
        // The server time is kept in seconds; a caller asking for milliseconds gets milliseconds.
        return onlySeconds ? serverTime : serverTime * 1000;
    }

    public static DateTime GetServerDateTime(bool onlySeconds = true) =>
        GetFromTimeStamp(GetServerTimeStamp(onlySeconds), onlySeconds);

    public static DateTime GetLocalServerDateTime(bool onlySeconds = true) =>
        GetFromTimeStamp(GetServerTimeStamp(true), true);

    public static DateTime GetFromTimeStamp(long stamp, bool onlySeconds = true) =>
        ToLocal(onlySeconds ? Epoch.AddSeconds(stamp) : Epoch.AddMilliseconds(stamp));

    /// <summary>
    /// Reads the date's fields as if they were UTC, without using Zone: 1970-01-02 00:00 gives
    /// 86400 in any zone. LocalToStamp is the variant that converts from the device's zone.
    /// </summary>
    public static long GetTimeStampFromDateTime(DateTime dateTime, bool onlySeconds = true)
    {
        TimeSpan span = DateTime.SpecifyKind(dateTime, DateTimeKind.Unspecified) - new DateTime(1970, 1, 1);
        return onlySeconds ? Round(span.TotalSeconds) : Round(span.TotalMilliseconds);
    }

    public static string GetDateTimeFormatJson(DateTime dateTime) =>
        dateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    public static long GetCurrentDateStamp() => LocalToStamp(LocalNow.Date);

    /// <summary>
    /// Counts to local midnight plus 86400 seconds, plus one: at 23:59:59 on a normal day the
    /// result is 86400 - 86399 + 1 = 2. Max keeps it from going negative.
    /// </summary>
    public static long GetCurrentDayRemainSeconds() =>
        Math.Max(0, GetCurrentDateStamp() + DailyTimeSceond - GetTimeStamp(true) + 1);

    public static int GetCurrentDayOfWeek() => (int)LocalNow.Date.DayOfWeek;

    public static long GetCurrentWeekMondayTimeStamp()
    {
        int dayOfWeek = GetCurrentDayOfWeek();
        // DayOfWeek starts at Sunday = 0, but the week here starts on Monday, so Sunday lies 6
        // days after it; Wednesday (3) gives 2.
        int k = dayOfWeek == 0 ? 6 : dayOfWeek - 1;
        return GetCurrentDateStamp() - k * DailyTimeSceond;
    }

    /// <summary>Midnight of the given day of this week (1 = Monday), as Unix seconds.</summary>
    public static long GetZeroTimeStampDayOfWeek(int day) =>
        GetCurrentWeekMondayTimeStamp() + (day - 1) * DailyTimeSceond;

    /// <summary>
    /// Midnight here is that of the UTC date, not the local one; days shifts it, with 0 for today
    /// and 1 for tomorrow.
    /// </summary>
    public static long GetMidnightTimeStamp(bool onlySeconds, int days)
    {
        TimeSpan span = Clock.UtcNow.Date.AddDays(days) - Epoch;
        return onlySeconds ? Round(span.TotalSeconds) : Round(span.TotalMilliseconds);
    }

    public static long GetZeroStampByTimestamp(DateTime dateTime) => LocalToStamp(dateTime.Date);

    /// <summary>
    /// The server instant is first turned into device-zone wall time, so the day boundary is the
    /// device's, not the server's.
    /// </summary>
    public static long GetServerDateZeroStamp() => GetZeroStampByTimestamp(GetServerDateTime(true));

    public static DateTime GetNextDayZeroTime(DateTime dateTime) => dateTime.Date.AddDays(1);

    public static bool IsToday(string key) =>
        KeyValueStore.Current.GetString("today_" + key, "") == GetCurrentDateStamp().ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Stores today's local midnight stamp rather than a flag, so the mark lapses by itself once
    /// the local date changes and IsToday compares against a new stamp.
    /// </summary>
    public static void SetToday(string key)
    {
        KeyValueStore.Current.SetString("today_" + key, GetCurrentDateStamp().ToString(CultureInfo.InvariantCulture));
        KeyValueStore.Current.Save();
    }

    /// <summary>Local midnight of a day of the server time's month (clamped into the month), as Unix seconds.</summary>
    public static long GetCurMonthDate(int day)
    {
        DateTime now = GetServerDateTime(true);
        day = Math.Clamp(day, 1, DateTime.DaysInMonth(now.Year, now.Month));
        return LocalToStamp(new DateTime(now.Year, now.Month, day));
    }

    public static int GetCurMonthLastDay()
    {
        DateTime now = GetServerDateTime(true);
        return DateTime.DaysInMonth(now.Year, now.Month);
    }

    /// <summary>
    /// Negative once endStamp has passed; nothing is clamped here.
    /// </summary>
    public static TimeSpan GetTimeSpanBetween(long endStamp) =>
        TimeSpan.FromSeconds(endStamp - GetServerTimeStamp(true));

    // ---- count-down texts (t in seconds)

    private static string F(string format, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, format, args);

    public static void OutCountDownTime(long t, out int d, out int h, out int m, out int s)
    {
        timeSpan = TimeSpan.FromSeconds(Math.Max(t, 0));
        d = timeSpan.Days;
        h = timeSpan.Hours;
        m = timeSpan.Minutes;
        s = timeSpan.Seconds;
    }

    public static string GetCountDownTimeStr(long t, bool showTip)
    {
        t = Math.Max(t, 0); // a passed deadline reads as zero, never as a negative count
        long D = t / 86400;
        long H = t / 3600 - 24 * D;
        // Days are not subtracted here, nor hours in S, so M holds only below one day and S only
        // below one hour. For t = 3700, M is 1 but S is 3640. Each branch below uses only the
        // parts valid in its range.
        long M = t / 60 - 60 * H;
        long S = t - 60 * M;
        // Shows the largest unit and the next, leaving out the second when zero: 90000 gives
        // "1d1h" or "1:1", 86400 gives "1d" or "1". Below a minute the minutes stay: 45 gives
        // "0m45s".
        if (t >= 86400)
            return showTip ? (H == 0 ? F("{0:d1}d", D) : F("{0:d1}d{1:d1}h", D, H)) : (H == 0 ? F("{0:d1}", D) : F("{0:d1}:{1:d1}", D, H));
        if (t >= 3600)
            return showTip ? (M == 0 ? F("{0:d1}h", H) : F("{0:d1}h{1:d1}m", H, M)) : (M == 0 ? F("{0:d1}", H) : F("{0:d1}:{1:d1}", H, M));
        return showTip ? (S == 0 ? F("{0:d1}m", M) : F("{0:d1}m{1:d1}s", M, S)) : (S == 0 ? F("{0:d1}", M) : F("{0:d1}:{1:d1}", M, S));
    }

    public static string GetCountDownTime_Colon_Two(long t)
    {
        // The two largest units are shown without naming them, so 90000 (a day and an hour) and
        // 3660 (an hour and a minute) both read "01:01".
        OutCountDownTime(t, out int d, out int h, out int m, out int s);
        if (d > 0) return F("{0:d2}:{1:d2}", d, h);
        if (h > 0) return F("{0:d2}:{1:d2}", h, m);
        return F("{0:d2}:{1:d2}", m, s);
    }

    public static string GetCountDownTime_Colon_Three(long t)
    {
        OutCountDownTime(t, out int d, out int h, out int m, out int s);
        return d > 0 ? F("{0:d2}:{1:d2}:{2:d2}", d, h, m) : F("{0:d2}:{1:d2}:{2:d2}", h, m, s);
    }

    public static string GetCountDownTime_Letter_Two(long t)
    {
        OutCountDownTime(t, out int d, out int h, out int m, out int s);
        (int u, string ul, int v, string vl) = d > 0 ? (d, DT, h, HT)
            : h > 0 ? (h, HT, m, MT)
            : m > 0 ? (m, MT, s, ST)
            : (s, ST, 0, "");
        // A zero second unit is dropped even if smaller units remain: 3605 gives "1H", while 3660
        // gives "1H1M".
        return v == 0 || ul == ST ? F("{0:d1}{1}", u, ul) : F("{0:d1}{1}{2:d1}{3}", u, ul, v, vl);
    }

    public static string GetCountDownTime_Letter_Three(long t)
    {
        OutCountDownTime(t, out int d, out int h, out int m, out int s);
        // Only the third unit is dropped when zero; the middle one stays to keep the order
        // readable: 86700 gives "1D0H5M", 86400 gives "1D0H".
        if (d > 0)
            return m == 0 ? F("{0:d1}{1}{2:d1}{3}", d, DT, h, HT) : F("{0:d1}{1}{2:d1}{3}{4:d1}{5}", d, DT, h, HT, m, MT);
        if (h > 0)
            return s == 0 ? F("{0:d1}{1}{2:d1}{3}", h, HT, m, MT) : F("{0:d1}{1}{2:d1}{3}{4:d1}{5}", h, HT, m, MT, s, ST);
        if (m > 0)
            return F("{0:d1}{1}{2:d1}{3}", m, MT, s, ST);
        return F("{0:d1}{1}", s, ST);
    }

    public static string GetCountDownTime_GuestFormat_1(long t)
    {
        OutCountDownTime(t, out int d, out int h, out int m, out int s);
        if (d > 0)
            return h == 0 ? F("{0:d1}{1}", d, DT) : F("{0:d1}{1}{2:d1}{3}", d, DT, h, HT);
        if (h > 0)
            return m == 0 ? F("{0:d1}{1}", h, HT) : F("{0:d1}{1}{2:d1}{3}", h, HT, m, MT);
        // Under an hour the text turns from letters to a padded clock: 3900 gives "1H5M", 65 gives
        // "01:05".
        return F("{0:d2}:{1:d2}", m, s);
    }

    public static string GetCountDownTime_GuestFormat_2(long t)
    {
        OutCountDownTime(t, out int d, out int h, out int m, out int s);
        // Under a day it is a full clock; from one day on, letters without seconds, with hours
        // kept even at zero.
        if (d == 0)
            return F("{0:d2}:{1:d2}:{2:d2}", h, m, s);
        return m == 0 ? F("{0:d1}{1}{2:d1}{3}", d, DT, h, HT) : F("{0:d1}{1}{2:d1}{3}{4:d1}{5}", d, DT, h, HT, m, MT);
    }

    public static string GetCountDownTime_Minute_Second(long t)
    {
        // Hours and days are discarded, so the text tells the whole remainder only for t below
        // 3600: 125 gives "2m5s".
        OutCountDownTime(t, out _, out _, out int m, out int s);
        return F("{0:d1}m{1:d1}s", m, s);
    }

    /// <summary>
    /// detailLevel counts units from the largest non-zero one; below 2 only that unit appears. For
    /// 1 day, 2:03:04, level 3 gives "1D 2H 3M" and level 4 adds " 04S". Expects a non-negative
    /// span, since the branches test for parts above zero.
    /// </summary>
    public static string FormatRemainingPassTime(TimeSpan span, int detailLevel)
    {
        var text = new System.Text.StringBuilder();
        if (span.Days > 0)
        {
            text.Append(F("{0}D", span.Days));
            if (detailLevel >= 2) text.Append(F(" {0}H", span.Hours));
            if (detailLevel >= 3) text.Append(F(" {0}M", span.Minutes));
            if (detailLevel >= 4) text.Append(F(" {0:D2}S", span.Seconds));
        }
        else if (span.Hours > 0)
        {
            text.Append(F("{0}H", span.Hours));
            if (detailLevel >= 2) text.Append(F(" {0}M", span.Minutes));
            if (detailLevel >= 3) text.Append(F(" {0:D2}S", span.Seconds));
        }
        else if (span.Minutes > 0)
        {
            text.Append(F("{0}M", span.Minutes));
            if (detailLevel >= 2) text.Append(F(" {0:D2}S", span.Seconds));
        }
        else
        {
            text.Append(F("{0:D2}S", span.Seconds));
        }
        return text.ToString();
    }
}
