namespace Tuvix.Engine.Pathfinding;

/// <summary>Outcome of a path search.</summary>
public enum PathStatus
{
    /// <summary>No search has run yet.</summary>
    None,

    /// <summary>The path reaches the goal node.</summary>
    Complete,

    /// <summary>The goal cannot be reached; the path leads to the reachable node nearest to it.</summary>
    Partial,

    /// <summary>No path at all: no graph, or no walkable node to start from or head for.</summary>
    Failed,
}
