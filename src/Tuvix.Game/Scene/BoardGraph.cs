using System.Numerics;
using Tuvix.Engine.Pathfinding;

namespace Tuvix.Scene;

/// <summary>The board's access to the active pathfinding graph (nothing happens while none is active).</summary>
public static class BoardGraph
{
    public static GridGraph? Active => GridPathfinding.Active;

    /// <summary>The node nearest to <paramref name="world"/> becomes walkable or not; queued to the frame's end unless immediate.</summary>
    public static void SetWalkableNearest(Vector3 world, bool walkable, bool immediate = false) =>
        GridPathfinding.Active?.SetWalkableNearest(world, walkable, immediate);

    public static bool IsWalkableNearest(Vector3 world)
    {
        var graph = GridPathfinding.Active;
        if (graph == null) return false;
        return graph.IsWalkable(graph.GetNearest(world));
    }

    /// <summary>Every node walkable again, at once.</summary>
    public static void ResetAllWalkable()
    {
        var graph = GridPathfinding.Active;
        if (graph == null) return;
        graph.ResetAllWalkable(true);
        graph.FlushGraphUpdates();
    }
}
