using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;
using Tuvix.Engine.Tweening;

namespace Tuvix.Engine.Paths;

/// <summary>
/// Moves its object along a <see cref="WaypointPath"/> at <see cref="Speed"/> units per second, in straight
/// lines from waypoint to waypoint. Starting puts the object on the start waypoint; that waypoint is reported
/// on the first update that follows, and each later one as it is reached, in order, even when one frame's
/// time covers several. A handler that pauses, stops or restarts the mover takes effect at once: the object
/// stays at the waypoint just reported and no further waypoint of that frame is reported.
/// </summary>
public sealed class PathMover : Behaviour
{
    private const float ArriveEpsilon = 1e-5f;
    private const float ArriveTolerance = 1e-4f;

    private enum RunState
    {
        Idle,
        Running,
        Ended,
    }

    private RunState _state;
    private bool _paused;
    private bool _reportStart;
    private int _generation;

    /// <summary>Units per second.</summary>
    public float Speed { get; set; } = 5f;

    /// <summary>After the last waypoint, go on to the first (the path is walked as a closed loop).</summary>
    public bool Loop { get; set; }

    /// <summary>Turns the object to face its direction of travel.</summary>
    public bool OrientToPath { get; set; }

    /// <summary>Degrees per second of that turn; 0 or less turns at once.</summary>
    public float RotationSpeed { get; set; }

    /// <summary>When orienting, turn about the vertical axis only.</summary>
    public bool KeepUpright { get; set; } = true;

    public WaypointPath? Path { get; private set; }

    /// <summary>The waypoint last reported; -1 before the first report.</summary>
    public int CurrentIndex { get; private set; } = -1;

    /// <summary>The waypoint the object heads for.</summary>
    public int TargetIndex { get; private set; } = -1;

    /// <summary>The waypoint the current run started from.</summary>
    public int StartIndex { get; private set; }

    public bool IsPaused => _paused;

    /// <summary>Started and neither stopped nor at the end (it may be paused).</summary>
    public bool IsRunning => _state == RunState.Running;

    /// <summary>Running and not paused.</summary>
    public bool IsMoving => _state == RunState.Running && !_paused;

    public bool HasEnded => _state == RunState.Ended;

    /// <summary>A waypoint was reached; the argument is its index in the path.</summary>
    public event Action<int>? WaypointReached;

    /// <summary>The last waypoint of a path that does not loop was reached.</summary>
    public event Action? PathEnded;

    /// <summary>Starts on <paramref name="path"/> at waypoint <paramref name="fromIndex"/>, unpaused.</summary>
    public void StartMove(WaypointPath path, float speed, int fromIndex = 0)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.IsDestroyed) throw new ArgumentException($"Waypoint path '{path.Name}' has been destroyed.", nameof(path));
        if (path.Count == 0) throw new ArgumentException($"Waypoint path '{path.Name}' has no waypoints.", nameof(path));
        if ((uint)fromIndex >= (uint)path.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(fromIndex), fromIndex, $"Waypoint path '{path.Name}' has {path.Count} waypoints.");
        }
        Path = path;
        Speed = speed;
        StartIndex = fromIndex;
        CurrentIndex = -1;
        TargetIndex = fromIndex;
        _state = RunState.Running;
        _paused = false;
        Rest();
        _reportStart = true;
        _generation++;
        Transform.Position = path.GetPosition(fromIndex);
        int next = NextIndex(fromIndex, path.Count);
        if (OrientToPath && next >= 0) Face(path.GetPosition(next) - Transform.Position, 0f, instant: true);
    }

    /// <summary>Starts the current path again from its first waypoint.</summary>
    public void Restart()
    {
        if (Path == null) throw new InvalidOperationException($"PathMover on '{Name}' has no path to restart.");
        StartMove(Path, Speed, 0);
    }

    public void Pause()
    {
        if (_state == RunState.Running) _paused = true;
        Rest();
    }

    public void Resume()
    {
        _paused = false;
        Rest();
    }

    /// <summary>Ends the run where the object stands; only a new start moves it again.</summary>
    public void Stop()
    {
        _state = RunState.Idle;
        _paused = false;
        Rest();
        _reportStart = false;
        _generation++;
    }

    protected internal override void Awake() => Rest();

    // Only a running, unpaused mover needs its Update.
    private void Rest() => Dormant = _state != RunState.Running || _paused;

    protected internal override void Update() => Advance(Time.DeltaTime);

    private void Advance(float dt)
    {
        if (_state != RunState.Running || _paused || dt <= 0f) return;
        var path = Path;
        if (path == null || path.IsDestroyed || path.Count == 0)
        {
            Debug.LogWarning($"PathMover on '{Name}': its path is gone; stopping.");
            Stop();
            return;
        }

        int gen = _generation;
        if (_reportStart)
        {
            _reportStart = false;
            if (!Arrive(StartIndex, gen)) return;
        }

        float time = dt;
        int count = path.Count;
        int emptySteps = 0;
        while (time > 0f && Speed > 0f)
        {
            if (TargetIndex >= count) TargetIndex = count - 1;
            var pos = Transform.Position;
            var target = path.GetPosition(TargetIndex);
            var delta = target - pos;
            float d = delta.Length();
            float need = d / Speed;
            // A hair short of the waypoint counts as there, so float steps land on the same frame at any rate.
            if (d <= Speed * time + ArriveTolerance)
            {
                time = MathF.Max(0f, time - need);
                Transform.Position = target;
                if (OrientToPath && d > ArriveEpsilon) Face(delta, need, instant: false);
                emptySteps = d <= ArriveEpsilon ? emptySteps + 1 : 0;
                if (!Arrive(TargetIndex, gen)) return;
                // A loop whose waypoints all coincide would never use up the frame's time.
                if (emptySteps > count) return;
                continue;
            }
            float moved = Speed * time;
            Transform.Position = pos + delta * (moved / d);
            if (OrientToPath) Face(delta, time, instant: false);
            return;
        }
    }

    // Reports a waypoint and sets up the next target; false when the run should not go on this frame.
    private bool Arrive(int index, int gen)
    {
        var path = Path!;
        CurrentIndex = index;
        int next = NextIndex(index, path.Count);
        TargetIndex = next < 0 ? index : next;
        bool last = next < 0;
        if (last)
        {
            _state = RunState.Ended;
            Rest();
        }
        WaypointReached?.Invoke(index);
        if (gen != _generation) return false;
        if (last)
        {
            if (_state == RunState.Ended) PathEnded?.Invoke();
            return false;
        }
        return _state == RunState.Running && !_paused;
    }

    private int NextIndex(int index, int count)
    {
        if (index + 1 < count) return index + 1;
        return Loop && count > 1 ? 0 : -1;
    }

    private void Face(Vector3 direction, float dt, bool instant)
    {
        if (KeepUpright) direction.Y = 0f;
        if (direction.LengthSquared() < 1e-12f) return;
        var want = Mathx.LookRotation(direction);
        if (instant || RotationSpeed <= 0f)
        {
            Transform.Rotation = want;
            return;
        }
        Transform.Rotation = Mathx.RotateTowards(Transform.Rotation, want, RotationSpeed * dt);
    }
}
