namespace Tuvix.Core;

/// <summary>Whether the game is in its play state.</summary>
public interface IPlayState
{
    bool IsPlaying { get; }
}
