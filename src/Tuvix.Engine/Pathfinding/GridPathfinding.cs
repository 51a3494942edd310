using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;

namespace Tuvix.Engine.Pathfinding;

/// <summary>
/// The active grid graph that path followers search. Queued walkability changes of the active graph are
/// applied at the end of every frame, so every follower of the next frame sees the same graph.
/// A world reset drops the active graph.
/// </summary>
public static class GridPathfinding
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public GridGraph? _active;
    }

    private static State S => WorldState.Current.Get<State>();

    internal const string SystemKey = "Pathfinding.GraphUpdates";
    private static GridGraph? _active { get => S._active; set => S._active = value; }

    static GridPathfinding() =>
        EngineLoop.RegisterSystem(FramePhase.AfterLateUpdate, SystemKey, SystemOrder.GraphUpdates, static () => _active?.FlushGraphUpdates());

    public static GridGraph? Active
    {
        get => _active;
        set => _active = value;
    }

    /// <summary>Applies the active graph's queued changes now.</summary>
    public static void FlushGraphUpdates() => _active?.FlushGraphUpdates();
}
