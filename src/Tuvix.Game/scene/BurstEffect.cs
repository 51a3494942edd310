/*
 * Simulates a burst by hand on a pool of child objects. Enabling the behaviour or calling Play
 * readies the pool, launches the shards from the node's origin and starts the clock; Update then
 * moves them, and Apply derives size and opacity from the elapsed time. When the time runs out the
 * burst restarts or stops, and stopping hides the shards but keeps them for the next Play.
 */
using System.Numerics;
using Tuvix.Engine;

namespace Tuvix;

/// <summary>
/// A small particle burst made of scene primitives: shards fly out from the node, fall, shrink and
/// fade. Plays when it becomes active (like an effect with play-on-awake), optionally looping.
/// </summary>
public sealed class BurstEffect : Behaviour, IParticleEffect
{
    private readonly List<Shard> _shards = new();
    private float _time;
    private bool _playing;
    private bool _paused;

    public int Count = 10;
    public float Duration = 0.8f;
    public float Speed = 2.5f;
    public float Gravity = 6f;
    public float ShardSize = 0.18f;
    public Color Color = Color.White;
    public PrimitiveType Shape = PrimitiveType.Box;
    public bool PlayOnEnable = true;
    public bool Loop;

    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _paused;

    /// <summary>Seconds into the current burst.</summary>
    public float PlayTime => _time;

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable() => Stop();

    public void Play()
    {
        EnsureShards();
        _time = 0f;
        _playing = true;
        _paused = false;
        for (int i = 0; i < _shards.Count; i++)
        {
            // Each shard gets its own slice of the circle and strays over at most half of it, so
            // directions stay spread: with 10 shards, shard 3 leaves between 108 and 126 degrees.
            float angle = (i + Rng.NextFloat() * 0.5f) / _shards.Count * MathF.PI * 2f;
            float up = 0.6f + Rng.NextFloat() * 0.8f;
            _shards[i].Velocity = new Vector3(MathF.Cos(angle), up, MathF.Sin(angle)) * Speed * (0.6f + Rng.NextFloat() * 0.4f);
            _shards[i].Node.LocalPosition = Vector3.Zero;
            _shards[i].Node.GameObject.SetActive(true);
        }
        Apply();
    }

    public void Pause()
    {
        if (_playing) _paused = true;
    }

    public void Resume() => _paused = false;

    public void Stop()
    {
        _playing = false;
        _paused = false;
        foreach (var s in _shards)
        {
            // Shards are separate objects and may already be destroyed when this runs from
            // OnDisable.
            if (!s.Node.GameObject.IsDestroyed) s.Node.GameObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (!_playing || _paused) return;
        float dt = Time.DeltaTime;
        _time += dt;
        foreach (var s in _shards)
        {
            s.Velocity += new Vector3(0f, -Gravity * dt, 0f);
            s.Node.LocalPosition += s.Velocity * dt;
        }
        if (_time >= Duration)
        {
            if (Loop) Play();
            else Stop();
            // Play has already applied the starting look and Stop has hidden the shards, so the
            // final Apply is skipped.
            return;
        }
        Apply();
    }

    private void Apply()
    {
        // Falls from 1 to 0 over the burst; a zero duration gives 1 instead of dividing by zero.
        // Halfway, k is 0.5: a 0.18 shard shrinks to 0.117 and has half its alpha.
        float k = Duration <= 0f ? 1f : 1f - _time / Duration;
        foreach (var s in _shards)
        {
            s.Node.LocalScale = Vector3.One * (ShardSize * (0.3f + 0.7f * k));
            s.Renderer.Color = Color.WithAlpha(Color.A * k);
        }
    }

    private void EnsureShards()
    {
        // Reuses the pool while its size matches Count, so a new Shape shows only after a rebuild,
        // whereas Color is reapplied by Apply.
        if (_shards.Count == Count) return;
        foreach (var s in _shards) GameObject.Destroy(s.Node.GameObject);
        _shards.Clear();
        for (int i = 0; i < Count; i++)
        {
            var go = new GameObject("Shard", Transform);
            var r = go.AddComponent<MeshRenderer>();
            r.Primitive = Shape;
            r.Material = new Material(Color) { Unlit = true };
            _shards.Add(new Shard(go.Transform, r));
        }
    }

    private sealed class Shard
    {
        public Shard(Transform node, MeshRenderer renderer)
        {
            Node = node;
            Renderer = renderer;
        }

        public Transform Node { get; }

        public MeshRenderer Renderer { get; }

        public Vector3 Velocity { get; set; }
    }
}
