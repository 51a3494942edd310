namespace Tuvix.App;

/// <summary>The command-line options of the game.</summary>
public sealed record AppOptions
{
    public bool Help { get; init; }

    /// <summary>Print the game's version and exit.</summary>
    public bool ShowVersion { get; init; }

    /// <summary>Quit after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Write a PNG of the last frame here.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Saves, logs and screenshots.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>The --level value as given: a level file or a level number for the game to open.</summary>
    public string? Level { get; init; }

    /// <summary>Set when --level was a level number.</summary>
    public int? LevelNumber { get; init; }

    /// <summary>Set (full path) when --level named a level file.</summary>
    public string? LevelFile { get; init; }

    /// <summary>Tap a group that can leave every 1.2 seconds by itself (captures that show play).</summary>
    public bool Autoplay { get; init; }

    /// <summary>The log switch: information lines too, and everything on the console as well as in the log file.</summary>
    public bool Log { get; init; }

    /// <summary>Run without the frame-rate cap (measurements).</summary>
    public bool Uncapped { get; init; }

    /// <summary>Measure the frame rate of the largest board in traffic (--frames frames once it is set up).</summary>
    public bool Benchmark { get; init; }

    /// <summary>Open this one view (a name or a numeric id) over an empty scene.</summary>
    public string? View { get; init; }

    /// <summary>With a level: the screen to show once it is open (win, revive, fail, advert, store or a view name).</summary>
    public string? Open { get; init; }

    /// <summary>Language to show texts in (0 simplified Chinese, 1 traditional Chinese, 2 English); null keeps the saved one.</summary>
    public int? Language { get; init; }

    /// <summary>Window size for this run (null: the saved size, or the default for scripted runs).</summary>
    public (int Width, int Height)? Window { get; init; }

    /// <summary>Show the UI toolkit's sample canvas instead of the game.</summary>
    public bool UiDemo { get; init; }

    /// <summary>Show the engine showcase instead of the game.</summary>
    public bool Showcase { get; init; }

    /// <summary>Write a JSON summary of where the game stands at exit to this file.</summary>
    public string? ReportPath { get; init; }

    /// <summary>Open the debug panel for this run (testers).</summary>
    public bool Gm { get; init; }

    /// <summary>Open the level editor instead of the game.</summary>
    public bool Editor { get; init; }

    /// <summary>Play this level file headless to its win with the level solver, print the outcome and exit (the editor's verify).</summary>
    public string? VerifyFile { get; init; }

    /// <summary>A recorded level attempt to play again (full path).</summary>
    public string? ReplayFile { get; init; }

    /// <summary>With <see cref="ReplayFile"/>: without a window.</summary>
    public bool Headless { get; init; }

    public static string DefaultDataDirectory =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Tuvix");
}
