using System.Diagnostics;
using Tuvix.Engine.Hosting;

namespace Tuvix.Tests.Engine;

/// <summary>Steps a headless host while work finishes on other threads (file reads, sockets).</summary>
internal static class Frames
{
    /// <summary>Steps frames until the condition holds or the real-time limit passes; returns the condition.</summary>
    public static bool StepUntil(HeadlessHost host, Func<bool> condition, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
                return false;
            host.Step();
            if (!condition())
                Thread.Sleep(1);
        }
        return true;
    }
}
