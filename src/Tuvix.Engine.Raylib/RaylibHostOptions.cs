using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;

namespace Tuvix.Engine.Raylib;

/// <summary>How <see cref="RaylibHost"/> opens its window and when it stops.</summary>
public sealed record RaylibHostOptions
{
    public string Title { get; init; } = "Tuvix";

    public int Width { get; init; } = Screen.DefaultWidth;

    public int Height { get; init; } = Screen.DefaultHeight;

    /// <summary>Where the window size, screenshots (F2) and other files go.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>PNG images of the window's icon, one per size (the window system picks); a missing or unreadable one is left out with a warning.</summary>
    public IReadOnlyList<string> IconFiles { get; init; } = [];

    /// <summary>Folder that holds "Assets/Adr/..."; by default the folder of the executable.</summary>
    public string AssetsRoot { get; init; } = AppContext.BaseDirectory;

    /// <summary>Quit after this many frames (null: run until the window is closed).</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Writes a PNG of the last frame here when the host stops.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Reopens the window at its last size, and keeps the size on exit.</summary>
    public bool RememberWindowSize { get; init; } = true;

    /// <summary>Opens the audio device (a silent backend when there is none).</summary>
    public bool EnableAudio { get; init; } = true;

    /// <summary>Uncapped empty frames timed before the scene starts (0: none), for <see cref="RaylibHost.EmptyFramesPerSecond"/>.</summary>
    public int EmptyFrames { get; init; }

    /// <summary>Seconds of empty frames at the 60 fps cap after <see cref="EmptyFrames"/>, for <see cref="RaylibHost.EmptyCappedCores"/> (0: none).</summary>
    public double EmptyCappedSeconds { get; init; }

    /// <summary>4x multisampling where a hardware OpenGL draws (a software renderer always goes without).</summary>
    public bool Antialiasing { get; init; } = true;

    /// <summary>
    /// Called on the main thread when a fault ends the loop (<see cref="Faults"/>): reports it and
    /// returns the message the window shows until the player closes it.
    /// </summary>
    public Func<Fault, string>? OnFault { get; init; }

    /// <summary>
    /// A replay: called before each tick with the measured frame time, in place of reading the mouse
    /// and keys into the game's input; feeds <see cref="Devices.Input"/> and returns the frame time to tick with.
    /// </summary>
    public Func<float, float>? ReplayFrame { get; init; }

    /// <summary>Shrinks a first window that would not fit the monitor (scripted runs keep the exact size).</summary>
    public bool FitToMonitor { get; init; } = true;
}
