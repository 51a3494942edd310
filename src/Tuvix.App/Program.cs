using System.Globalization;
using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Raylib;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Storage;
using Tuvix.Engine.Timing;
using Tuvix.Sdk;

namespace Tuvix.App;

internal static class Program
{
    public const string LogFileName = "tuvix.log";
    private const long MaxLogBytes = 4 * 1024 * 1024;
    private const int EmptyFrameCount = 600;

    private static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;

        var (options, error) = AppOptionsParser.Parse(args);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine();
            Console.Error.WriteLine(AppOptionsParser.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(AppOptionsParser.Usage);
            return 0;
        }

        string dataDir;
        try
        {
            dataDir = Path.GetFullPath(options.DataDirectory);
            Directory.CreateDirectory(dataDir);
            var log = Path.Combine(dataDir, LogFileName);
            RotateLog(log);
            Debug.SetLogFile(log);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"The data directory '{options.DataDirectory}' cannot be used: {ex.Message}");
            return 1;
        }

        SqliteKeyValueStore? store = null;
        try
        {
            Debug.Log($"Tuvix starting; data directory {dataDir}");
            GameDataPaths.DataDirectory = dataDir;
            store = SqliteKeyValueStore.Open(dataDir);
            KeyValueStore.Current = store;
            if (options.Uncapped) Time.TargetFrameRate = -1;
            var scripted = options.Frames != null || options.ScreenshotPath != null || options.Benchmark;
            var host = new RaylibHost(new RaylibHostOptions
            {
                DataDirectory = dataDir,
                // The benchmark counts its frames from the end of its set-up and quits by itself.
                MaxFrames = options.Benchmark ? null : options.Frames,
                ScreenshotPath = options.ScreenshotPath,
                FitToMonitor = !scripted,
                RememberWindowSize = !scripted,
                Antialiasing = !scripted && !options.Uncapped,
                EnableAudio = !options.Benchmark,
                EmptyFrames = options.Benchmark ? EmptyFrameCount : 0,
            });
            var scene = options.Benchmark ? TrafficBenchmark.Register(options, host) : StartScene.Register(options);
            var code = host.Run(() => SceneManager.LoadScene(scene));
            if (options.Benchmark) return ReportBenchmark(host, code);
            return code;
        }
        finally
        {
            store?.Dispose();
            Debug.SetLogFile(null);
        }
    }

    private static int ReportBenchmark(RaylibHost host, int code)
    {
        if (TrafficBenchmark.Error is { } error)
        {
            Console.Error.WriteLine($"Benchmark failed: {error}");
            return 1;
        }
        if (TrafficBenchmark.SceneSummary == null)
        {
            Console.Error.WriteLine("Benchmark failed: the window closed before the scene was set up.");
            return 1;
        }
        string load;
        try
        {
            load = File.ReadAllText("/proc/loadavg").Trim();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            load = "unknown";
        }
        Console.WriteLine($"Benchmark scene: {TrafficBenchmark.SceneSummary}; window {Screen.Width}x{Screen.Height}.");
        Console.WriteLine($"Benchmark: {host.LastReport}");
        var ratio = host.EmptyFramesPerSecond > 0 ? host.AverageFramesPerSecond / host.EmptyFramesPerSecond : 0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Empty frame of the same window: {host.EmptyFramesPerSecond:0.0} fps; scene / empty {ratio:0.000}; multisampling {(host.Multisampled ? "on" : "off")}."));
        Console.WriteLine($"Load average: {load}");
        return code;
    }

    /// <summary>Keeps one previous log when the current one grew large.</summary>
    private static void RotateLog(string path)
    {
        var info = new FileInfo(path);
        if (info.Exists && info.Length > MaxLogBytes) File.Move(path, Path.ChangeExtension(path, ".old.log"), true);
    }
}
