namespace Tuvix.App;

/// <summary>The command-line options of the game.</summary>
public sealed record AppOptions
{
    public bool Help { get; init; }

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

    public static string DefaultDataDirectory =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Tuvix");
}
