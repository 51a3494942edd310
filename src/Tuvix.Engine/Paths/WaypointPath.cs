using System.Numerics;
using Tuvix.Engine.Scene;

namespace Tuvix.Engine.Paths;

/// <summary>
/// An ordered list of waypoint nodes, registered in <see cref="PathRegistry"/> under its object's name
/// when it wakes. Unless <see cref="SetWaypoints"/> was called, the waypoints are the object's direct
/// children in child order, read live.
/// </summary>
public sealed class WaypointPath : Behaviour
{
    private readonly List<Transform> _waypoints = new();
    private bool _explicit;

    public IReadOnlyList<Transform> Waypoints => _explicit ? _waypoints : Transform.Children;

    public int Count => Waypoints.Count;

    public Transform this[int index] => Waypoints[index];

    /// <summary>The name it was registered under, or none before it woke.</summary>
    public string? RegisteredName { get; internal set; }

    /// <summary>World position of waypoint <paramref name="index"/>.</summary>
    public Vector3 GetPosition(int index) => Waypoints[index].Position;

    /// <summary>Uses these nodes, in this order, instead of the children.</summary>
    public void SetWaypoints(IEnumerable<Transform> waypoints)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        var list = waypoints.ToList();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == null) throw new ArgumentException($"Waypoint {i} of path '{Name}' is missing.", nameof(waypoints));
        }
        _waypoints.Clear();
        _waypoints.AddRange(list);
        _explicit = true;
    }

    /// <summary>Goes back to using the direct children as waypoints.</summary>
    public void UseChildren()
    {
        _waypoints.Clear();
        _explicit = false;
    }

    /// <summary>Sum of the straight distances between consecutive waypoints.</summary>
    public float Length
    {
        get
        {
            var w = Waypoints;
            float sum = 0f;
            for (int i = 1; i < w.Count; i++) sum += Vector3.Distance(w[i - 1].Position, w[i].Position);
            return sum;
        }
    }

    protected internal override void Awake() => PathRegistry.Register(this);

    protected internal override void OnDestroy() => PathRegistry.Unregister(this);
}
