using System.Diagnostics;

namespace Tuvix.Engine.Raylib;

/// <summary>Processor time of the whole process (every thread, the graphics driver's included) against wall time, from a start.</summary>
public readonly struct CpuClock
{
    private readonly TimeSpan _cpu;
    private readonly long _wall;

    private CpuClock(TimeSpan cpu, long wall)
    {
        _cpu = cpu;
        _wall = wall;
    }

    public static CpuClock Start() => new(ProcessorTime(), Stopwatch.GetTimestamp());

    /// <summary>Wall seconds since the start.</summary>
    public double Seconds => Stopwatch.GetElapsedTime(_wall).TotalSeconds;

    /// <summary>Processor seconds per wall second since the start (1.0: one core kept busy).</summary>
    public double Cores
    {
        get
        {
            var wall = Seconds;
            return wall > 0 ? (ProcessorTime() - _cpu).TotalSeconds / wall : 0;
        }
    }

    private static TimeSpan ProcessorTime()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }
}
