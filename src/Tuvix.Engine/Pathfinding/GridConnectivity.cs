namespace Tuvix.Engine.Pathfinding;

/// <summary>Which neighbours a grid node links to.</summary>
public enum GridConnectivity
{
    /// <summary>Up, down, left and right.</summary>
    Four,

    /// <summary>The four straight neighbours plus diagonals; a diagonal step needs both straight neighbours it passes to be walkable.</summary>
    Eight,
}
