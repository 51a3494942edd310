using Tuvix.Engine.Scene;

namespace Tuvix.Engine.Pathfinding;

/// <summary>
/// Keeps the <see cref="PathFollower"/> of its object heading for <see cref="Target"/>'s current position.
/// The follower reads the target at the start of each of its updates; it searches again only when that
/// position falls in another goal node or the graph changed (see <see cref="PathFollower"/>).
/// </summary>
public sealed class DestinationSetter : Behaviour
{
    private Transform? _target;
    private PathFollower? _follower;

    /// <summary>The node to head for; none leaves the follower's destination as it is.</summary>
    public Transform? Target
    {
        get => _target;
        set
        {
            _target = value;
            if (IsActiveAndEnabled && Follower is { } f) Apply(f);
        }
    }

    private PathFollower? Follower
    {
        get
        {
            if (_follower == null || _follower.IsDestroyed) _follower = GetComponent<PathFollower>();
            return _follower;
        }
    }

    protected internal override void OnEnable() => Follower?.Bind(this);

    internal void Apply(PathFollower follower)
    {
        var t = _target;
        if (t == null || t.GameObject.IsDestroyed) return;
        follower.Destination = t.Position;
    }
}
