using Tuvix.Engine.Scene;

namespace Tuvix.Engine.Pathfinding;

/// <summary>Makes its graph the active one while the object is alive and enabled, so the graph goes with its scene.</summary>
public sealed class GridGraphHost : Behaviour
{
    private GridGraph? _graph;

    public GridGraph? Graph
    {
        get => _graph;
        set
        {
            if (ReferenceEquals(_graph, value)) return;
            if (_graph != null && ReferenceEquals(GridPathfinding.Active, _graph)) GridPathfinding.Active = null;
            _graph = value;
            if (_graph != null && IsActiveAndEnabled) GridPathfinding.Active = _graph;
        }
    }

    protected internal override void OnEnable()
    {
        if (_graph != null) GridPathfinding.Active = _graph;
    }

    protected internal override void OnDisable()
    {
        if (_graph != null && ReferenceEquals(GridPathfinding.Active, _graph)) GridPathfinding.Active = null;
    }
}
