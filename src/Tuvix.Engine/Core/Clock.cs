namespace Tuvix.Engine.Core;

/// <summary>The one place that reads the wall clock; tests replace <see cref="Source"/>.</summary>
public static class Clock
{
#pragma warning disable RS0030 // the single sanctioned read of the system clock
    private static readonly Func<DateTime> SystemSource = () => DateTime.UtcNow;
#pragma warning restore RS0030

    public static Func<DateTime> Source { get; set; } = SystemSource;

    public static DateTime UtcNow => DateTime.SpecifyKind(Source(), DateTimeKind.Utc);

    public static DateTime LocalNow => UtcNow.ToLocalTime();

    public static void UseSystemClock() => Source = SystemSource;
}
