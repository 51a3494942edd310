using Tuvix.Engine.Timing;

namespace Tuvix.Engine.Pathfinding;

/// <summary>
/// The active grid graph that path followers search. Queued walkability changes of the active graph are
/// applied at the end of every frame, so every follower of the next frame sees the same graph.
/// A world reset drops the active graph.
/// </summary>
public static class GridPathfinding
{
    internal const string SystemKey = "Pathfinding.GraphUpdates";
    private static GridGraph? _active;

    static GridPathfinding() =>
        EngineLoop.RegisterSystem(FramePhase.AfterLateUpdate, SystemKey, SystemOrder.GraphUpdates, static () => _active?.FlushGraphUpdates());

    internal static void Reset() => _active = null;

    public static GridGraph? Active
    {
        get => _active;
        set => _active = value;
    }

    /// <summary>Applies the active graph's queued changes now.</summary>
    public static void FlushGraphUpdates() => _active?.FlushGraphUpdates();
}
