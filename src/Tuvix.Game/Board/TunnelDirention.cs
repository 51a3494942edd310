namespace Tuvix.Board;

/// <summary>Side toward which a tunnel opens: up is +z, down −z, left −x, right +x.</summary>
public enum TunnelDirention
{
    up = 0,
    down = 1,
    left = 2,
    right = 3,
}
