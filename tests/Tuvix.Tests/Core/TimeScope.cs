/*
 * Replaces the process-wide clock, time zone and key-value store for the length of a using block,
 * then puts the previous ones back.
 */
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Storage;

namespace Tuvix.Tests.Core;

/// <summary>A fixed clock in a fixed time zone (UTC+8, no daylight saving), restored afterwards.</summary>
internal sealed class TimeScope : IDisposable
{
    public static readonly TimeZoneInfo Plus8 = TimeZoneInfo.CreateCustomTimeZone("Test+8", TimeSpan.FromHours(8), "Test+8", "Test+8");

    private readonly Func<DateTime> _source = Clock.Source;
    private readonly TimeZoneInfo _zone = TimerUtil.Zone;
    private readonly IKeyValueStore _store = KeyValueStore.Current;
    private DateTime _utc;

    public TimeScope(DateTime localPlus8)
    {
        TimerUtil.Zone = Plus8;
        SetLocal(localPlus8);
        // The lambda reads _utc on each call, so SetLocal and SetUtc move the clock while the
        // scope is open.
        Clock.Source = () => _utc;
        KeyValueStore.Current = new MemoryKeyValueStore();
        ResetServer();
    }

    /// <summary>
    /// Local 08:00 becomes 00:00 UTC; the kind is set explicitly because the subtraction keeps that
    /// of the argument.
    /// </summary>
    public void SetLocal(DateTime localPlus8) => _utc = DateTime.SpecifyKind(localPlus8 - TimeSpan.FromHours(8), DateTimeKind.Utc);

    public void SetUtc(DateTime utc) => _utc = utc;

    public static long Unix(DateTime utc) => (long)(utc - DateTime.UnixEpoch).TotalSeconds;

    private static void ResetServer()
    {
        TimerUtil.serverTime = TimerUtil.serverInitTime = TimerUtil.serverUpdateTime = 0;
        GlobalConfig.GMAppendDay = 0;
        BMSConfig.Init(null);
    }

    public void Dispose()
    {
        Clock.Source = _source;
        TimerUtil.Zone = _zone;
        KeyValueStore.Current = _store;
        // Server times and the day offset return to zero, not to their values from before the
        // scope.
        ResetServer();
    }
}
