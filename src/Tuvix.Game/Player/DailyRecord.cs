namespace Tuvix.Player;

/// <summary>The player's daily puzzles: the days won (the last <see cref="KeptDays"/>) and the streak.</summary>
public static class DailyRecord
{
    public const int KeptDays = 60;

    public static bool WonOn(PlayerSaveData record, DateOnly day) => record.dailyWonDays.Contains(day.DayNumber);

    /// <summary>Notes a win on <paramref name="day"/>; a second win the same day changes nothing. True when it was the day's first.</summary>
    public static bool RecordWin(PlayerSaveData record, DateOnly day)
    {
        var days = record.dailyWonDays;
        if (days.Contains(day.DayNumber))
            return false;
        int? last = days.Count > 0 ? days.Max() : null;
        if (last == day.DayNumber - 1)
            record.dailyStreak = Math.Max(record.dailyStreak, 1) + 1;
        else if (last == null || last < day.DayNumber)
            record.dailyStreak = 1;
        days.Add(day.DayNumber);
        days.Sort();
        if (days.Count > KeptDays)
            days.RemoveRange(0, days.Count - KeptDays);
        return true;
    }

    /// <summary>The streak as it stands on <paramref name="today"/>: kept while today or yesterday was won, else 0.</summary>
    public static int Streak(PlayerSaveData record, DateOnly today)
    {
        if (record.dailyWonDays.Count == 0)
            return 0;
        int last = record.dailyWonDays.Max();
        return last >= today.DayNumber - 1 && last <= today.DayNumber ? Math.Max(record.dailyStreak, 1) : 0;
    }
}
