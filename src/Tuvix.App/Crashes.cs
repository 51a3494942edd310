using System.Globalization;
using Tuvix.Config;
using Tuvix.Engine.Core;
using Tuvix.Engine.Raylib;
using Tuvix.Player;
using Tuvix.Session;

namespace Tuvix.App;

/// <summary>
/// What the game does when a fault ends it: one report in the data folder, a save of what can be
/// saved, and the message for the player. A thread of its own that dies reports too and ends the
/// process with code 1 rather than the runtime's abort.
/// </summary>
internal static class Crashes
{
    private static string? _dataDirectory;
    private static readonly object Gate = new();
    private static string? _message;

    /// <summary>The message as the window shows it, a line each for what happened and where the report is (null before a report).</summary>
    public static string? WindowText { get; private set; }

    public static void Install(string dataDirectory)
    {
        _dataDirectory = dataDirectory;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    private static readonly ManualResetEventSlim Taken = new();

    /// <summary>How long a dying thread waits for the main thread to take its fault over.</summary>
    public static readonly TimeSpan TakeOverTime = TimeSpan.FromSeconds(5);

    // The runtime ends the process when this returns, while the main thread may be inside native
    // code: the thread hands its fault to the main thread (which reports it, saves and ends the game
    // with code 1) and waits, out of the way, for the process to end.
    private static void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is not Exception ex) return;
        var fault = Faults.Raise("a thread", ex);
        Thread.CurrentThread.IsBackground = true;
        if (Taken.Wait(TakeOverTime)) Thread.Sleep(Timeout.Infinite);
        // Nobody took it (the main thread is stuck): report from here, without saving.
        Console.Error.WriteLine(Report(fault, save: false));
        Environment.Exit(1);
    }

    /// <summary>
    /// Writes the report, saves the player's records when asked, and returns the message for the
    /// player; a run reports its first fault only, and later calls return the same message.
    /// </summary>
    public static string Report(Fault fault, bool save)
    {
        Taken.Set();
        lock (Gate) return _message ??= WriteReport(fault, save);
    }

    private static string WriteReport(Fault fault, bool save)
    {
        string? path = null, problem = null;
        var details = Details();
        if (save)
        {
            // The attempt in progress is kept as a replay (main thread only: it reads the world).
            var replay = Try(() => LevelRecorder.End("a fault"));
            if (replay != null) details = details with { LevelInput = details.LevelInput + "\nreplay: " + replay };
        }
        if (_dataDirectory == null) problem = "no data folder";
        else
        {
            try
            {
                path = CrashReport.Write(_dataDirectory, fault, details);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                problem = ex.Message;
            }
        }
        if (save) SaveWhatCanBeSaved();
        var message = path != null
            ? $"Tuvix stopped after an error. A report was written to {path}"
            : $"Tuvix stopped after an error; no report could be written ({problem}).";
        WindowText = path != null
            ? $"Tuvix stopped after an error.\n\nA report was written to\n{path}"
            : $"Tuvix stopped after an error.\n\nNo report could be written: {problem}";
        // The fault itself is logged as an error already.
        Debug.LogWarning(message);
        return message;
    }

    private static CrashDetails Details() => new(
        Try(() => GlobalConfig.AppVersion),
        Try(DescribeLevel),
        Try(() => RaylibHost.WindowSize),
        Try(() => RaylibHost.GraphicsDevice),
        Try(LevelRecorder.Describe));

    private static string? DescribeLevel()
    {
        var session = LevelController.Instance;
        if (session.LoadedLevel == null) return null;
        var player = session.playerSaveData?.level.ToString(CultureInfo.InvariantCulture) ?? "unknown";
        return session.GetLevelData() == null
            ? $"{session.LoadedLevel} (not built: {session.LastLoadError}); the player's level {player}"
            : $"{session.LoadedLevel}; the player's level {player}";
    }

    private static string? Try(Func<string?> read)
    {
        try
        {
            return read();
        }
        catch (Exception ex)
        {
            return "unknown (" + ex.GetType().Name + ": " + ex.Message + ")";
        }
    }

    private static void SaveWhatCanBeSaved()
    {
        foreach (var name in DataSaveManager.dataNames)
        {
            try
            {
                DataSaveManager.Instance.SaveData(name);
            }
            catch (Exception ex)
            {
                Debug.LogError($"Saving {name} after the fault failed: {ex.Message}");
            }
        }
    }
}
