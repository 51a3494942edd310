namespace Tuvix.Engine.Timing;

/// <summary>
/// Where systems run within their frame phase: lower numbers first. Engine systems take the
/// numbers below <see cref="Game"/>; the game's start there.
/// </summary>
public static class SystemOrder
{
    /// <summary><see cref="FramePhase.AfterUpdate"/>: particle simulation.</summary>
    public const int Particles = 100;

    /// <summary><see cref="FramePhase.Tweens"/>: the tween runner.</summary>
    public const int Tweens = 100;

    /// <summary><see cref="FramePhase.AfterLateUpdate"/>: queued walkability changes of the active graph.</summary>
    public const int GraphUpdates = 100;

    /// <summary><see cref="FramePhase.Input"/>: the UI event system's pointer dispatch.</summary>
    public const int UiEvents = 100;

    /// <summary><see cref="FramePhase.AfterLateUpdate"/>: canvas layout and rebuild, after the graph updates.</summary>
    public const int UiCanvases = 200;

    /// <summary>The first number of the game's systems.</summary>
    public const int Game = 1000;
}
