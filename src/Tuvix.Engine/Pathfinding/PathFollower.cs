using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;

namespace Tuvix.Engine.Pathfinding;

/// <summary>
/// Moves its object at <see cref="Speed"/> along a grid path of the active graph toward
/// <see cref="Destination"/>, by straight-line interpolation from point to point.
/// A new search runs only when the destination falls in another goal node (and, with
/// <see cref="RepathDistance"/>, has moved that far since the last search), when the graph changed
/// (unless the agent already stands at the end of a complete path), or when <see cref="SearchPath"/>
/// is called; a destination that moves inside the same goal node only moves the path's end point.
/// When the destination cannot be reached the agent walks to the reachable node nearest to it and
/// <see cref="Status"/> says <see cref="PathStatus.Partial"/>.
/// </summary>
public sealed class PathFollower : Behaviour
{
    private static readonly Vector3 NoDestination = new(float.PositiveInfinity);

    private readonly List<Vector3> _points = new();
    private Vector3 _destination = NoDestination;
    private int _next;
    private bool _hasPath;
    private bool _atEnd;
    private bool _searchPending;
    private GridGraph? _plannedGraph;
    private int _plannedVersion;
    private GridNode _plannedGoal;
    private Vector3 _plannedDestination;
    private DestinationSetter? _setter;
    private bool _warnedNoGraph;

    /// <summary>Units per second along the path.</summary>
    public float Speed { get; set; } = 3f;

    /// <summary>When false the agent does not move (it still plans).</summary>
    public bool CanMove { get; set; } = true;

    /// <summary>When false no new path is searched; the current one is still followed.</summary>
    public bool CanSearch { get; set; } = true;

    /// <summary>Holds the agent where it is without dropping its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>
    /// A destination that moved into another node plans again only once it lies farther than this from the
    /// destination of the last search (XZ plane); 0 plans on every change of goal node.
    /// </summary>
    public float RepathDistance { get; set; }

    /// <summary>Distance on the XZ plane within which <see cref="ReachedDestination"/> holds.</summary>
    public float EndReachedDistance { get; set; } = 0.2f;

    /// <summary>Turns the object to face its direction of travel.</summary>
    public bool EnableRotation { get; set; } = true;

    /// <summary>Degrees per second of that turn; 0 or less turns at once.</summary>
    public float RotationSpeed { get; set; } = 720f;

    /// <summary>Where the agent heads; positive infinity in every axis when there is none.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set
        {
            if (value == _destination) return;
            _destination = value;
            OnDestinationChanged();
        }
    }

    public bool HasDestination => float.IsFinite(_destination.X) && float.IsFinite(_destination.Y) && float.IsFinite(_destination.Z);

    /// <summary>Outcome of the last search.</summary>
    public PathStatus Status { get; private set; }

    /// <summary>Searches run so far by this follower.</summary>
    public int SearchCount { get; private set; }

    public bool HasPath => _hasPath;

    /// <summary>The current path: the agent's position when it was planned, then the points to walk through.</summary>
    public IReadOnlyList<Vector3> PathPoints => _points;

    /// <summary>The agent stands at the last point of a path planned for the current destination.</summary>
    public bool ReachedEndOfPath => _hasPath && _atEnd && !_searchPending;

    /// <summary>The agent is within <see cref="EndReachedDistance"/> of the destination on the XZ plane.</summary>
    public bool ReachedDestination
    {
        get
        {
            if (!HasDestination || IsDestroyed) return false;
            var p = Transform.Position;
            float dx = p.X - _destination.X, dz = p.Z - _destination.Z;
            return dx * dx + dz * dz <= EndReachedDistance * EndReachedDistance;
        }
    }

    /// <summary>Length still to walk along the current path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasPath || _atEnd || IsDestroyed) return 0f;
            var p = Transform.Position;
            float sum = 0f;
            for (int i = _next; i < _points.Count; i++)
            {
                sum += Vector3.Distance(p, _points[i]);
                p = _points[i];
            }
            return sum;
        }
    }

    /// <summary>Searches a new path to the destination now.</summary>
    public PathStatus SearchPath()
    {
        if (!HasDestination)
        {
            ClearPath();
            return PathStatus.None;
        }
        var graph = GridPathfinding.Active;
        if (graph == null)
        {
            if (!_warnedNoGraph)
            {
                _warnedNoGraph = true;
                Debug.LogWarning($"PathFollower on '{Name}': no active grid graph to search.");
            }
            _points.Clear();
            _hasPath = false;
            _searchPending = false;
            Status = PathStatus.Failed;
            return Status;
        }

        var previous = Status;
        Status = graph.FindPath(Transform.Position, _destination, _points);
        SearchCount++;
        _searchPending = false;
        _plannedGraph = graph;
        _plannedVersion = graph.Version;
        _plannedGoal = graph.GetNearest(_destination, walkableOnly: true);
        _plannedDestination = _destination;
        _hasPath = Status != PathStatus.Failed;
        _next = 1;
        _atEnd = !_hasPath || _points.Count <= 1;
        if (Status == PathStatus.Partial && previous != PathStatus.Partial)
        {
            Debug.LogWarning($"PathFollower on '{Name}': destination {_destination} cannot be reached; heading for the nearest reachable node.");
        }
        return Status;
    }

    /// <summary>Puts the agent at <paramref name="position"/>; its path is planned again from there.</summary>
    public void Teleport(Vector3 position, bool clearPath = true)
    {
        Transform.Position = position;
        if (clearPath) ClearPath();
    }

    /// <summary>Drops the current path; a search follows on the next update while there is a destination.</summary>
    public void ClearPath()
    {
        _points.Clear();
        _hasPath = false;
        _atEnd = false;
        _searchPending = HasDestination;
    }

    internal void Bind(DestinationSetter? setter) => _setter = setter;

    protected internal override void Awake() => _setter ??= GetComponent<DestinationSetter>();

    protected internal override void OnEnable()
    {
        if (!_hasPath) _searchPending = HasDestination;
    }

    protected internal override void OnDisable() => ClearPath();

    protected internal override void Update()
    {
        var setter = _setter;
        if (setter != null && !setter.IsDestroyed && setter.IsActiveAndEnabled) setter.Apply(this);
        if (!HasDestination) return;

        var graph = GridPathfinding.Active;
        if (!_searchPending && _hasPath && graph != null && (graph != _plannedGraph || graph.Version != _plannedVersion))
        {
            var goal = graph == _plannedGraph ? graph.GetNearest(_destination, walkableOnly: true) : GridNode.None;
            if (goal != _plannedGoal || !(_atEnd && Status == PathStatus.Complete)) _searchPending = true;
            else _plannedVersion = graph.Version;
        }
        if (_searchPending && CanSearch) SearchPath();
        if (CanMove && !IsStopped) Move(Time.DeltaTime);
    }

    private void OnDestinationChanged()
    {
        if (!HasDestination)
        {
            ClearPath();
            return;
        }
        var graph = GridPathfinding.Active;
        if (!_hasPath || graph == null || graph != _plannedGraph)
        {
            _searchPending = true;
            return;
        }
        var goal = graph.GetNearest(_destination, walkableOnly: true);
        if (goal != _plannedGoal)
        {
            float dx = _destination.X - _plannedDestination.X, dz = _destination.Z - _plannedDestination.Z;
            if (RepathDistance > 0f && dx * dx + dz * dz <= RepathDistance * RepathDistance) return;
            _searchPending = true;
            return;
        }
        // Same goal node: a partial path stands as it is; a complete one only moves its end point.
        if (Status != PathStatus.Complete) return;
        var end = graph.ClosestPointOnNode(goal, _destination);
        if (Vector3.DistanceSquared(_points[^1], end) < 1e-10f) return;
        if (_atEnd)
        {
            _points.Clear();
            _points.Add(Transform.Position);
            _points.Add(end);
            _next = 1;
        }
        else
        {
            _points[^1] = end;
        }
        _atEnd = false;
    }

    private void Move(float dt)
    {
        if (!_hasPath || _atEnd || dt <= 0f || Speed <= 0f) return;
        var start = Transform.Position;
        var pos = start;
        float step = Speed * dt;
        while (_next < _points.Count)
        {
            var target = _points[_next];
            float d = Vector3.Distance(pos, target);
            if (d <= step)
            {
                pos = target;
                step -= d;
                _next++;
                continue;
            }
            pos += (target - pos) * (step / d);
            break;
        }
        if (_next >= _points.Count) _atEnd = true;
        Transform.Position = pos;

        if (!EnableRotation) return;
        var dir = new Vector3(pos.X - start.X, 0f, pos.Z - start.Z);
        if (dir.LengthSquared() < 1e-12f) return;
        var want = Mathx.LookRotation(dir);
        if (RotationSpeed <= 0f)
        {
            Transform.Rotation = want;
            return;
        }
        Transform.Rotation = Mathx.RotateTowards(Transform.Rotation, want, RotationSpeed * dt);
    }
}
