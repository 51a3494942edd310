using Tuvix.Engine.Tweening;

namespace Tuvix.Core;

/// <summary>The coarse state of the game read by input, buses and the level session.</summary>
public enum GameState
{
    None = 0,
    Home = 1,
    Play = 2,
    PlayPause = 3,
}
