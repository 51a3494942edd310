using Tuvix.Engine.Scene;

namespace Tuvix.Engine.Core;

/// <summary>The one place that reads the wall clock; tests replace <see cref="Source"/>.</summary>
public static class Clock
{
    // Held by the host: a world reset keeps them.
    private sealed class HostState
    {
        public Func<DateTime> Source = SystemSource;
    }

    private static HostState H => WorldState.Host.Get<HostState>();

#pragma warning disable RS0030 // the single sanctioned read of the system clock
    private static readonly Func<DateTime> SystemSource = () => DateTime.UtcNow;
#pragma warning restore RS0030

    public static Func<DateTime> Source { get => H.Source; set => H.Source = value; }

    public static DateTime UtcNow => DateTime.SpecifyKind(Source(), DateTimeKind.Utc);

    public static DateTime LocalNow => UtcNow.ToLocalTime();

    public static void UseSystemClock() => Source = SystemSource;
}
