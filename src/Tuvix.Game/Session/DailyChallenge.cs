using System.Globalization;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Player;
using Tuvix.Sdk;

namespace Tuvix.Session;

/// <summary>What makes a date's daily level (generated and proven winnable) on a worker: its binary form.</summary>
public interface IDailyLevelMaker
{
    Task<byte[]> Make(DateOnly date);

    /// <summary>The date's difficulty label (1 normal, 2 hard, 3 very hard), by its weekday.</summary>
    int LabelOf(DateOnly date);
}

/// <summary>
/// The level of the day: made on a worker when home asks for it, offered once the solver has won it,
/// started as a level of its own (not the player's level number). Wins are kept in the player record.
/// </summary>
public sealed class DailyChallenge : Singleton<DailyChallenge>
{
    /// <summary>Row of the global table with the coins a daily win pays.</summary>
    public const int RewardRow = 4;

    /// <summary>The red dot of the home button: lit while today's puzzle is not won.</summary>
    public const int RedDot = 3;

    public const string OpenEvent = "daily_open";
    public const string WinEvent = "daily_win";
    public const string LoseEvent = "daily_lose";

    private Task<byte[]>? _making;
    private DateOnly _makingFor;
    private byte[]? _ready;
    private DateOnly _readyFor;
    private DateOnly? _failedFor;

    /// <summary>Days added to the clock's date (the debug panel's date setting).</summary>
    public int DayOffset { get; set; }

    /// <summary>Today by the local clock (midnight to midnight), moved by <see cref="DayOffset"/>.</summary>
    public DateOnly Today => DateOnly.FromDateTime(TimerUtil.LocalNow).AddDays(DayOffset);

    /// <summary>Why today's level could not be made, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Today's level is made and proven.</summary>
    public bool IsReady => _ready != null && _readyFor == Today;

    /// <summary>The coins a daily win pays (the global table's row, 0 without one).</summary>
    public static int Reward => GlobalConfig.GetGameGlobalIntData(RewardRow) is [var coins, ..] ? coins : 0;

    /// <summary>Starts making today's level when it is neither made nor on its way; picks up a finished worker.</summary>
    public void Prepare()
    {
        Poll();
        var today = Today;
        // A day whose making failed is not tried again in this run (the log says why).
        if (IsReady || (_making != null && _makingFor == today) || _failedFor == today)
            return;
        if (Link<IDailyLevelMaker>.Current is not { } maker)
        {
            Failure = "no daily level maker";
            return;
        }
        Failure = null;
        _makingFor = today;
        _making = maker.Make(today);
    }

    /// <summary>Takes the worker's result when it has finished (called on the game's thread).</summary>
    public void Poll()
    {
        if (_making is not { IsCompleted: true } done)
            return;
        _making = null;
        if (done.IsCompletedSuccessfully)
        {
#pragma warning disable RS0030 // finished: reading it does not block
            _ready = done.Result;
#pragma warning restore RS0030
            _readyFor = _makingFor;
        }
        else
        {
            Failure = done.Exception?.GetBaseException().Message ?? "cancelled";
            _failedFor = _makingFor;
            LogManager.LogError("daily " + _makingFor.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + ": " + Failure);
        }
    }

    /// <summary>Whether the player has won today's puzzle.</summary>
    public bool WonToday => LevelController.Instance.playerSaveData is { } record && DailyRecord.WonOn(record, Today);

    /// <summary>Lights the home button's dot while today's puzzle is not won.</summary>
    public void RefreshDot() => Tuvix.UI.RedDotManager.Instance.SetAcive(RedDot, !WonToday);

    /// <summary>Opens today's level; false while it is not ready.</summary>
    public bool Open()
    {
        if (!IsReady)
            return false;
        GameTrackEvent.TrackEvent(OpenEvent, new Dictionary<string, object?> { ["date"] = DateText(Today) });
        LevelController.Instance.StartDaily(Today, _ready!, Link<IDailyLevelMaker>.Current?.LabelOf(Today) ?? 1);
        return true;
    }

    public static string DateText(DateOnly date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
