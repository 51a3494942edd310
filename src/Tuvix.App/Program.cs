using System.Globalization;
using System.Runtime.InteropServices;
using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Raylib;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Storage;
using Tuvix.Engine.Timing;
using Tuvix.Levels;
using Tuvix.Sdk;
using Tuvix.Session;

namespace Tuvix.App;

internal static class Program
{
    public const string LogFileName = "tuvix.log";
    private const int EmptyFrameCount = 600;
    private const double EmptyCappedSeconds = 5;

    private static int Main(string[] args)
    {
        // The build's step that renders the glyphs of the shipped texts (never fails the build).
        if (Environment.GetEnvironmentVariable(GlyphBake.Variable) is { Length: > 0 } bakeFolder)
        {
            GlyphBake.Write(bakeFolder);
            return 0;
        }
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        Tuvix.Levels.DailyLevelMaker.Link();

        var (options, error) = AppOptionsParser.Parse(args);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine();
            Console.Error.Write(AppOptionsParser.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.Write(AppOptionsParser.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine($"Tuvix {AppVersion.Text}");
            return 0;
        }
        // Headless and on a store in memory: it leaves the data directory to the game that asked.
        if (options.VerifyFile is { } level) return EditorRun.VerifyHere(level, Console.Out, Console.Error);
        if (options.ReplayFile is { } replayFile && options.Headless) return ReplayHere(replayFile, options);
        ReplayPlayback? playback = null;
        if (options.ReplayFile is { } windowReplay)
        {
            try
            {
                playback = ReplayPlayback.Open(windowReplay);
            }
            catch (ReplayException ex)
            {
                Console.Error.WriteLine(ex.Message);
                return 1;
            }
        }

        // Until the window's loop takes them over, Ctrl+C and a polite kill end the start at once.
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignalWhileStarting);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignalWhileStarting);

        Debug.Verbose = options.Log;
        string dataDir;
        try
        {
            dataDir = Path.GetFullPath(options.DataDirectory);
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"The data directory '{options.DataDirectory}' cannot be used: {ex.Message}");
            return 1;
        }

        using var folderLock = DataFolderLock.TryAcquire(dataDir, out var lockError, out var heldElsewhere);
        if (heldElsewhere)
        {
            Console.Error.WriteLine(lockError);
            return 3;
        }
        try
        {
            Debug.SetLogFile(Path.Combine(dataDir, LogFileName));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Without its file the log still reaches the console.
            Debug.LogError($"The log file cannot be written in '{dataDir}': {ex.Message}");
        }
        if (lockError != null) Debug.LogWarning(lockError);
        Crashes.Install(dataDir);
        var lastCrash = CrashReport.TakePending(dataDir);
        if (lastCrash != null) Debug.LogWarning($"The last run ended unexpectedly; its report is {lastCrash}");

        IKeyValueStore? store = null;
        try
        {
            Debug.Log($"Tuvix starting; data directory {dataDir}");
            var scriptedFault = ScriptedFault.Read(Environment.GetEnvironmentVariable(ScriptedFault.Variable));
            // The tables are parsed while the window opens; the startup then only checks their texts.
            if (!options.Benchmark) _ = GameConfig.ConfigData.Prefetch();
            GameDataPaths.DataDirectory = dataDir;
            if (playback != null)
            {
                // A replay runs on the recording's records, in memory: the player's saves stay as they are.
                store = playback.Prepare();
            }
            else
            {
                store = SqliteKeyValueStore.OpenOrInMemory(dataDir, out var storeProblem);
                KeyValueStore.Current = store;
                KeyValueStore.NotSavedReason = storeProblem;
                KeyValueStore.UnreadableReason = (store as SqliteKeyValueStore)?.ReadProblem;
                LevelRecorder.Enabled = true;
            }
            if (options.ScreenshotPath is { } shot && Path.GetDirectoryName(Path.GetFullPath(shot)) is { } shotDir && !Directory.Exists(shotDir))
            {
                try
                {
                    Directory.CreateDirectory(shotDir);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Debug.LogError($"The folder '{shotDir}' for the screenshot cannot be made: {ex.Message}");
                    return 1;
                }
                Console.WriteLine($"Created the folder '{shotDir}' for the screenshot.");
            }
            if (options.Uncapped) Time.TargetFrameRate = -1;
            var scripted = options.Frames != null || options.ScreenshotPath != null || options.Benchmark || playback != null;
            RaylibHost? replayHost = null;
            int afterReplay = 0;
            var host = new RaylibHost(new RaylibHostOptions
            {
                DataDirectory = dataDir,
                Width = playback?.Recording.ScreenWidth ?? options.Window?.Width ?? Screen.DefaultWidth,
                Height = playback?.Recording.ScreenHeight ?? options.Window?.Height ?? Screen.DefaultHeight,
                // The recorded end stays on screen for a second, then the replay closes.
                ReplayFrame = playback == null ? null : dt =>
                {
                    var next = playback.Frame(dt);
                    if (playback.Done && ++afterReplay >= 60) replayHost?.RequestQuit();
                    return next;
                },
                // The benchmark counts its frames from the end of its set-up and quits by itself.
                MaxFrames = options.Benchmark ? null : options.Frames,
                ScreenshotPath = options.ScreenshotPath,
                FitToMonitor = !scripted && options.Window == null,
                RememberWindowSize = !scripted && options.Window == null,
                // A screenshot shows what the real window shows.
                Antialiasing = !options.Uncapped,
                EnableAudio = !options.Benchmark && AudioProbe.HasDevice(),
                EmptyFrames = options.Benchmark ? EmptyFrameCount : 0,
                EmptyCappedSeconds = options.Benchmark ? EmptyCappedSeconds : 0,
                IconFiles = WindowIconFiles(),
                OnFault = fault =>
                {
                    var line = Crashes.Report(fault, save: true);
                    return Crashes.WindowText ?? line;
                },
            });
            replayHost = host;
            ScriptedFault.Arm(scriptedFault);
            var scene = options.Benchmark ? TrafficBenchmark.Register(options, host) : StartScene.Register(playback != null ? ReplayOptions(options, playback) : options);
            _host = host;
            var code = host.Run(() =>
            {
                SceneManager.LoadScene(scene);
                StorageTip.Register();
                CrashTip.Register(lastCrash);
            });
            if (options.ReportPath is { } report) RunReport.Write(report);
            if (playback != null && Faults.First == null)
            {
                Console.WriteLine(playback.Summary(options.ReplayFile!));
                return playback.Difference == null ? 0 : 1;
            }
            LevelRecorder.End("the game quit");
            if (Faults.First is { } fault)
            {
                // The window showed the message; the console gets it in one line.
                Console.Error.WriteLine(Crashes.Report(fault, save: false));
                return 1;
            }
            if (options.Benchmark) return ReportBenchmark(host, code);
            // The measurement --uncapped asks for is printed even with the log switch off.
            if (options.Uncapped && !options.Log && host.LastReport != null) Console.WriteLine(host.LastReport);
            return code;
        }
        catch (Exception ex)
        {
            // Nothing of the game caught it: before the window, while it opened, or on the way out.
            Console.Error.WriteLine(Crashes.Report(Faults.Raise(_host is { FramesRun: > 0 } ? "the window host" : "the start", ex), save: true));
            return 1;
        }
        finally
        {
            (store as IDisposable)?.Dispose();
            Debug.SetLogFile(null);
        }
    }

    /// <summary>--replay FILE --headless: plays the recording in this process and prints one JSON line; 0 when it ends as recorded.</summary>
    private static int ReplayHere(string file, AppOptions options)
    {
        // The game's diagnostics would mix with the result line.
        Debug.WriteToConsole = options.Log;
        try
        {
            var playback = ReplayPlayback.Open(file);
            ReplayRun.Play(playback, () => LevelRunScene.AddDriver(ReplayOptions(options, playback)));
            Console.WriteLine(playback.Summary(file));
            return playback.Difference == null ? 0 : 1;
        }
        catch (ReplayException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 1;
        }
    }

    // The app icon's renders beside the game (Assets/Adr/UI/Icon, written by the tools' "ui icon").
    private static List<string> WindowIconFiles() =>
        new[] { 16, 24, 32, 48, 64, 128, 256 }.Select(size => Path.Combine(AppContext.BaseDirectory, "Assets", "Adr", "UI", "Icon", $"tuvix_{size}.png")).ToList();

    /// <summary>The options a replay runs the game with: no level of its own, the automatic taps the attempt had.</summary>
    private static AppOptions ReplayOptions(AppOptions options, ReplayPlayback playback) =>
        options with { Level = null, LevelFile = null, LevelNumber = null, Autoplay = playback.Recording.Autoplay > 0f, Open = null };

    /// <summary>
    /// Volatile because .NET runs signal handlers on another thread than the one in Main that sets
    /// this field.
    /// </summary>
    private static volatile RaylibHost? _host;

    // Until a first frame is done, the window loop cannot answer a quit request: the signal's own
    // action ends the process. Nothing is torn down from this thread (running the exit path here,
    // while the main thread is inside the native window start, can crash it).
    private static void OnSignalWhileStarting(PosixSignalContext context)
    {
        if (_host is { FramesRun: > 0 }) return;
        try
        {
            Console.Error.WriteLine($"Stopped by {context.Signal} while starting.");
        }
        catch (IOException)
        {
            // The signal still ends the start.
        }
        SignalDefault.Raise(context);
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
        if (TrafficBenchmark.CappedRunSeconds > 0)
        {
            var capRatio = host.EmptyCappedCores > 0 ? TrafficBenchmark.CappedCores / host.EmptyCappedCores : 0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"At the {RaylibHost.CapFrameRate} fps cap (processor seconds per second, whole process): board {TrafficBenchmark.CappedCores:0.000} over {TrafficBenchmark.CappedRunSeconds:0.0} s, empty window {host.EmptyCappedCores:0.000} over {EmptyCappedSeconds:0} s; board / empty {capRatio:0.00}."));
        }
        Console.WriteLine($"Load average: {load}");
        return code;
    }
}
