namespace Tuvix.Engine.Devices;

/// <summary>The buttons of a game controller the game reads (any connected controller; the left stick counts as the pad's directions).</summary>
public enum PadButton
{
    Up,
    Down,
    Left,
    Right,
    A,
    B,
    LeftShoulder,
    RightShoulder,
    Start,
}
