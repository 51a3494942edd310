using System.Globalization;
using Tuvix.Engine;
using Tuvix.Engine.Raylib;

namespace Tuvix.App;

internal static class Program
{
    public const string LogFileName = "tuvix.log";
    private const long MaxLogBytes = 4 * 1024 * 1024;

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
            var scene = StartScene.Register(options);
            var scripted = options.Frames != null || options.ScreenshotPath != null;
            var host = new RaylibHost(new RaylibHostOptions
            {
                DataDirectory = dataDir,
                MaxFrames = options.Frames,
                ScreenshotPath = options.ScreenshotPath,
                FitToMonitor = !scripted,
                RememberWindowSize = !scripted,
                Antialiasing = !scripted,
            });
            return host.Run(() => SceneManager.LoadScene(scene));
        }
        finally
        {
            store?.Dispose();
            Debug.SetLogFile(null);
        }
    }

    /// <summary>Keeps one previous log when the current one grew large.</summary>
    private static void RotateLog(string path)
    {
        var info = new FileInfo(path);
        if (info.Exists && info.Length > MaxLogBytes) File.Move(path, Path.ChangeExtension(path, ".old.log"), true);
    }
}
