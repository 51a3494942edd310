namespace Tuvix.Board;

/// <summary>Number of road lanes in use. There is no member 0.</summary>
public enum RoadCount
{
    一条路 = 1,
    两条路 = 2,
    三条路 = 3,
}
