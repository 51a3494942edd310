/*
 * Times chosen engine workloads in-process with a stopwatch and prints the figures to the console.
 * Run picks the workload from the first argument and hands over to a private method or to
 * GalleryIdle; the traffic measurement is written out in Run itself. Where rounds are compared,
 * the fastest one is kept, because other load on the machine tends to lengthen a time, not shorten
 * it. The benchmark classes are driven by hand here, so their Setup has to run before the first
 * frame and their Cleanup after the last read of their state.
 */
using System.Diagnostics;
using System.Globalization;
using Tuvix.Authoring;
using Tuvix.Benchmarks.Session;
using Tuvix.Benchmarks.Traffic;
using Tuvix.Board;
using Tuvix.Engine.Pathfinding;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Tweening;
using Tuvix.Scene;
using Tuvix.Traffic;

namespace Tuvix.Benchmarks;

/// <summary>A fast in-process figure without the full harness: "--quick traffic [frames]" prints the best median frame time of five rounds.</summary>
internal static class QuickRun
{
    /// <summary>
    /// Returns 0 once figures are printed and 2 for a missing or unknown mode; the gallery mode
    /// passes on its own code, which is 1 when its view does not open. The mode word is cut off
    /// before the session mode gets the rest, so its dt is args[0] there.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "session") return Session(args[1..]);
        if (args.Length > 0 && args[0] == "session-idle") return SessionIdle();
        if (args.Length > 0 && args[0] == "ui") return UiIdle();
        if (args.Length > 0 && args[0] == "gallery") return Tuvix.Benchmarks.UI.GalleryIdle.Run();
        if (args.Length > 0 && args[0] == "log") return LogViewer();
        if (args.Length == 0 || (args[0] != "traffic" && args[0] != "traffic-cold"))
        {
            Console.Error.WriteLine("usage: --quick traffic|traffic-cold [frames] | --quick session [dt] | --quick ui | --quick log");
            return 2;
        }
        // "traffic-cold" sweeps a buffer larger than the processor's caches before every frame, as the
        // window's drawing does between two engine ticks.
        byte[]? sweep = args[0] == "traffic-cold" ? new byte[64 << 20] : null;
        // Without a count, the cold run takes 600 frames and the warm one 3000. A given count must
        // be at least 1, since times[frames / 2] is read from an array of that length.
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : sweep != null ? 600 : 3000;
        // No harness fills in the parameters here, so BoardPeopleStill stays false and the people
        // on the board keep their animations.
        var bench = new TrafficFrameBenchmark();
        bench.Setup();
        // These 300 untimed frames keep first-call compilation and start-up work out of the
        // rounds.
        for (int i = 0; i < 300; i++) bench.OneFrame();

        var times = new double[frames];
        var sw = new Stopwatch();
        int walking = 0;
        double best = double.MaxValue;
        double[] bestTimes = times;
        long allocated = 0;
        for (int round = 0; round < 5; round++)
        {
            // Reset each round, so the average printed at the end describes the last round, while
            // the times come from the best one.
            walking = 0;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                // Runs before the stopwatch restarts, so the sweep changes the state of the caches
                // but is not part of the frame time.
                if (sweep != null) Sweep(sweep);
                sw.Restart();
                bench.OneFrame();
                times[i] = sw.Elapsed.TotalMilliseconds;
                walking += bench.WalkingCount;
            }
            // Summed over all five rounds, which is why the printed figure divides by 5.0 *
            // frames. The window spans the whole round, including the WalkingCount queries between
            // frames.
            allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            // Once sorted, an index is a rank: with 3000 frames the median is entry 1500, the 90th
            // percentile entry 2700 and the maximum entry 2999.
            Array.Sort(times);
            if (times[frames / 2] < best)
            {
                best = times[frames / 2];
                // The copy is needed because the next round overwrites and re-sorts the same
                // array.
                bestTimes = (double[])times.Clone();
            }
        }
        times = bestTimes;
        bench.Cleanup();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"traffic frame{(sweep != null ? " (caches swept before each frame)" : "")}: median {times[frames / 2]:F4} ms, p90 {times[frames * 9 / 10]:F4} ms, max {times[^1]:F4} ms over {frames} frames; {walking / (double)frames:F1} people walking on average; {allocated / (5.0 * frames):F1} bytes allocated a frame"));
        return 0;
    }

    /// <summary>
    /// Writes one byte in every 64, so a 64 MiB buffer takes 1,048,576 writes. On processors with
    /// 64-byte cache lines that touches each line once and pushes out older contents.
    /// </summary>
    private static void Sweep(byte[] buffer)
    {
        for (int i = 0; i < buffer.Length; i += 64) buffer[i]++;
    }

    /// <summary>"--quick session [dt]": the full sample level played to its win through the session, three rounds.</summary>
    private static int Session(string[] args)
    {
        float dt = args.Length > 0 ? float.Parse(args[0], CultureInfo.InvariantCulture) : 1f / 60f;
        var bytes = LevelBinaryFormat.Write(SampleLevel.Create());
        for (int round = 0; round < 3; round++)
        {
            var r = Tuvix.Benchmarks.Session.SessionPlay.Play(bytes, dt);
            // WallMs also covers building the host and loading the level, so the per-frame figure
            // spreads that cost over the frames. Math.Max keeps a run without frames from dividing
            // by zero.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"session play (dt {dt:F4}): won {r.Won}, {r.Taps} taps, {r.SimulatedSeconds:F1} s simulated in {r.Frames} frames, {r.WallMs:F0} ms wall, {r.WallMs * 1000 / Math.Max(1, r.Frames):F1} us per frame"));
        }
        return 0;
    }

    /// <summary>"--quick ui": frame cost and allocation of an unchanged 500-node canvas, against an empty world.</summary>
    /// <summary>"--quick log": the open log viewer over a full buffer, ten new lines a frame.</summary>
    private static int LogViewer()
    {
        var bench = new Tuvix.Benchmarks.UI.LogViewerBenchmarks();
        bench.Setup();
        double frame = double.MaxValue, refresh = double.MaxValue;
        long bytes = 0;
        for (int round = 0; round < 5; round++)
        {
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < 600; i++) bench.FrameWithTenNewLines();
            // Milliseconds times 1000 over 600 frames gives microseconds per frame: a 12 ms round
            // is 20 us.
            frame = Math.Min(frame, sw.Elapsed.TotalMilliseconds * 1000 / 600);
            // Read before the refresh loop so that only the frames count. It is overwritten each
            // round, so the last round's bytes are printed, not the smallest.
            bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            sw.Restart();
            for (int i = 0; i < 200; i++) bench.Refresh();
            refresh = Math.Min(refresh, sw.Elapsed.TotalMilliseconds * 1000 / 200);
        }
        // Both counts are taken before Cleanup, which disposes the host and clears the log lines.
        int rows = bench.Viewer!.list!.Items.Count, lines = bench.Viewer.Shown.Count;
        bench.Cleanup();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"log viewer over {lines} lines with {rows} rows: {frame:F1} us per frame with 10 new lines ({bytes / 600} bytes a frame), {refresh:F1} us per full refresh"));
        return 0;
    }

    private static int UiIdle()
    {
        // Each call has its own host, disposed on return, so the empty world and the tree do not
        // share a scene. The time is the best of five rounds, the byte count that of the last.
        static (double Us, long Bytes) Measure(bool withTree)
        {
            using var host = new Tuvix.Engine.Hosting.HeadlessHost();
            if (withTree) Tuvix.Benchmarks.UI.UiTreeBenchmarks.BuildTree();
            host.Step(10);
            double best = double.MaxValue;
            long bytes = 0;
            for (int round = 0; round < 5; round++)
            {
                var a0 = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < 5000; i++) Tuvix.Engine.Timing.EngineLoop.Tick(1f / 60f);
                best = Math.Min(best, sw.Elapsed.TotalMilliseconds * 1000 / 5000);
                bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            }
            return (best, bytes);
        }
        var empty = Measure(false);
        var tree = Measure(true);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"unchanged 500-node canvas: {tree.Us:F2} us per frame ({tree.Bytes} bytes allocated over 5000 frames); empty world {empty.Us:F2} us; the tree adds {tree.Us - empty.Us:F2} us"));

        // The same tree while its top node scales every frame (a dialog opening): one full rebuild per frame.
        using (var host = new Tuvix.Engine.Hosting.HeadlessHost())
        {
            var canvas = Tuvix.Benchmarks.UI.UiTreeBenchmarks.BuildTree();
            host.Step(10);
            var top = canvas.Transform.GetChild(1);
            double best = double.MaxValue;
            for (int round = 0; round < 5; round++)
            {
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < 1000; i++)
                {
                    // The scale runs from 1.00 to 1.09 and starts again, so two consecutive frames
                    // never set the same value and each one brings a real change.
                    top.LocalScale = new System.Numerics.Vector3(1f + (i % 10) * 0.01f);
                    Tuvix.Engine.Timing.EngineLoop.Tick(1f / 60f);
                }
                // The first 1000 turns milliseconds into microseconds, the second is the number of
                // frames.
                best = Math.Min(best, sw.Elapsed.TotalMilliseconds * 1000 / 1000);
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"the same canvas rebuilt every frame: {best:F1} us per frame, {canvas.DrawList.VertexCount} vertices"));
        }
        return 0;
    }

    /// <summary>"--quick session-idle": the idle frame of the loaded sample level, and what each kind of behaviour adds.</summary>
    private static int SessionIdle()
    {
        var bytes = LevelBinaryFormat.Write(SampleLevel.Create());
        // Each filter switches off its own kind only, and the cases do not add up. The cost of a
        // kind is the "everything" figure minus its row.
        var cases = new (string Name, Func<Tuvix.Engine.Scene.Behaviour, bool>? Off)[]
        {
            ("everything", null),
            ("no animation players", b => b is Tuvix.Engine.Rendering.AnimationPlayer),
            ("no path followers", b => b is Tuvix.Engine.Pathfinding.PathFollower or Tuvix.Engine.Pathfinding.DestinationSetter),
            ("no people", b => b is ManEntity),
            ("no placements", b => b is PlaceMent),
            ("no grid pieces", b => b is GridPiece),
            ("no points", b => b is Point),
        };
        foreach (var (name, off) in cases)
        {
            double best = double.MaxValue;
            // IdleFrame loads the level afresh on each call, so behaviours disabled for one case
            // do not carry over to the next.
            for (int i = 0; i < 3; i++) best = Math.Min(best, Tuvix.Benchmarks.Session.SessionPlay.IdleFrame(bytes, off));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"idle frame, {name}: {best:F1} us"));
        }
        return 0;
    }
}
