using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;

namespace Tuvix.Engine.Rendering;

/// <summary>
/// Plays procedural clips: each clip is a pose function called with the clip's time in seconds (times
/// <see cref="Speed"/>). The game registers clips such as "idle", "run", "jump", "sit". The players are
/// ticked together by <see cref="Animations"/> after the frame's Update; a player without a clip, or
/// disabled, costs the frame nothing. A clip added with a stride of n poses on every n-th frame only
/// (the players take turns), for slow motion that need not change every frame.
/// </summary>
public sealed class AnimationPlayer : Behaviour
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public int _created;
    }

    private static State S => WorldState.Current.Get<State>();

    public const int MaxStride = 8;

    private static int _created { get => S._created; set => S._created = value; }
    private readonly Dictionary<string, (Action<float> Pose, int Stride)> _clips = new();
    private Action<float>? _pose;
    private int _stride = 1;
    private readonly int _turn = _created++ & 0x7FFFFFFF;
    private double _posedAt;
    internal List<AnimationPlayer>? TickList;
    internal int TickIndex = -1;

    public float Speed { get; set; } = 1f;

    public string? CurrentClip { get; private set; }

    public float ClipTime { get; private set; }

    /// <summary>Adds a clip; <paramref name="stride"/> frames pass between two of its poses (1 to <see cref="MaxStride"/>).</summary>
    public void AddClip(string name, Action<float> pose, int stride = 1)
    {
        ArgumentNullException.ThrowIfNull(pose);
        ArgumentOutOfRangeException.ThrowIfLessThan(stride, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(stride, MaxStride);
        _clips[name] = (pose, stride);
        if (name == CurrentClip)
        {
            _pose = pose;
            _stride = stride;
            Animations.Sync(this);
        }
    }

    public bool HasClip(string name) => _clips.ContainsKey(name);

    /// <summary>Starts a clip from its beginning (a clip already playing keeps its time unless restart).</summary>
    public void Play(string name, bool restart = false)
    {
        if (!_clips.TryGetValue(name, out var clip))
        {
            Debug.LogWarning($"Animation clip '{name}' not found on '{Name}'.");
            return;
        }
        if (CurrentClip == name && !restart) return;
        CurrentClip = name;
        ClipTime = 0f;
        _pose = clip.Pose;
        _stride = clip.Stride;
        _posedAt = Animations.Clock;
        Animations.Sync(this);
        clip.Pose(0f);
    }

    /// <summary>The list of players this one belongs in now: none while it has nothing to play.</summary>
    internal List<AnimationPlayer>? WantedList() =>
        _pose != null && EnabledCalled && !IsDestroyed ? Animations.Bucket(_stride, _turn) : null;

    internal void Tick(float dt, double clock)
    {
        if (!Started || _pose == null) return;
        // A strided clip covers every frame since its last pose.
        ClipTime += (_stride == 1 ? dt : (float)(clock - _posedAt)) * Speed;
        _posedAt = clock;
        _pose(ClipTime);
    }

    protected internal override void OnEnable()
    {
        _posedAt = Animations.Clock;
        Animations.Sync(this);
    }

    protected internal override void OnDisable() => Animations.Sync(this);

    protected internal override void OnDestroy() => Animations.Sync(this);
}
