using System.Diagnostics;
using System.Globalization;
using Tuvix.Benchmarks.traffic;

namespace Tuvix.Benchmarks;

/// <summary>A fast in-process figure without the full harness: "--quick traffic [frames]" prints the best median frame time of five rounds.</summary>
internal static class QuickRun
{
    public static int Run(string[] args)
    {
        if (args.Length == 0 || args[0] != "traffic")
        {
            Console.Error.WriteLine("usage: --quick traffic [frames]");
            return 2;
        }
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3000;
        var bench = new TrafficFrameBenchmark();
        bench.Setup();
        for (int i = 0; i < 300; i++) bench.OneFrame();

        var times = new double[frames];
        var sw = new Stopwatch();
        int walking = 0;
        double best = double.MaxValue;
        double[] bestTimes = times;
        for (int round = 0; round < 5; round++)
        {
            walking = 0;
            for (int i = 0; i < frames; i++)
            {
                sw.Restart();
                bench.OneFrame();
                times[i] = sw.Elapsed.TotalMilliseconds;
                walking += bench.WalkingCount;
            }
            Array.Sort(times);
            if (times[frames / 2] < best)
            {
                best = times[frames / 2];
                bestTimes = (double[])times.Clone();
            }
        }
        times = bestTimes;
        bench.Cleanup();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"traffic frame: median {times[frames / 2]:F4} ms, p90 {times[frames * 9 / 10]:F4} ms, max {times[^1]:F4} ms over {frames} frames; {walking / (double)frames:F1} people walking on average"));
        return 0;
    }
}
