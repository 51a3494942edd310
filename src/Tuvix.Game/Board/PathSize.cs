namespace Tuvix.Board;

/// <summary>Editor brush size.</summary>
public enum PathSize
{
    PathSize_2X2 = 0,
    PathSize_4X4 = 1,
}
