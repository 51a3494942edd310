using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;

namespace Tuvix.Engine.Rendering;

/// <summary>
/// A particle emitter simulated by the engine (headless too) and drawn by the host. <see cref="Play"/>
/// emits <see cref="BurstCount"/> particles at once and then <see cref="Rate"/> per second for
/// <see cref="Duration"/> seconds (again and again when <see cref="Loop"/>). Particles start at the
/// object's position, fly inside a cone of <see cref="Spread"/> degrees around <see cref="Direction"/>,
/// fall with <see cref="Gravity"/>, shrink and fade towards their end colour and die after their lifetime.
/// </summary>
public sealed class ParticleEffect : Renderer
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public List<ParticleEffect> Live = new();
    }

    private static State S => WorldState.Current.Get<State>();

    // The effects with something to simulate (playing, or particles still alive): an idle one costs nothing.
    private static List<ParticleEffect> Live => S.Live;
    private bool _live;
    private readonly List<Particle> _particles = new();
    private float _emitAccumulator;

    static ParticleEffect() =>
        EngineLoop.RegisterSystem(FramePhase.AfterUpdate, "Tuvix.Engine.ParticleEffect", SystemOrder.Particles, SimulateAll);

    internal static void Reset()
    {
        foreach (var e in Live) e._live = false;
        Live.Clear();
    }

    public ParticleEffect() => Register();

    private void Wake()
    {
        if (_live || IsDestroyed) return;
        _live = true;
        Live.Add(this);
    }

    /// <summary>Particles emitted at once when playing starts (and at each loop).</summary>
    public int BurstCount { get; set; } = 10;

    /// <summary>Particles emitted per second while playing.</summary>
    public float Rate { get; set; }

    /// <summary>Seconds of emission of one cycle.</summary>
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 1f;

    /// <summary>Random extra lifetime, as a fraction of <see cref="Lifetime"/> (0..1).</summary>
    public float LifetimeVariation { get; set; } = 0.2f;

    /// <summary>Start speed in units per second.</summary>
    public float Speed { get; set; } = 3f;

    /// <summary>Random extra speed, as a fraction of <see cref="Speed"/> (0..1).</summary>
    public float SpeedVariation { get; set; } = 0.3f;

    /// <summary>Downward acceleration in units per second squared.</summary>
    public float Gravity { get; set; } = 9.81f;

    /// <summary>Emission direction (local to the object when <see cref="LocalDirection"/>).</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    public bool LocalDirection { get; set; } = true;

    /// <summary>Full angle of the emission cone in degrees (360 = every direction).</summary>
    public float Spread { get; set; } = 60f;

    public float StartSize { get; set; } = 0.15f;

    /// <summary>Size at the end of a particle's life as a fraction of its start size.</summary>
    public float EndSizeFactor { get; set; } = 0.3f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the end of a particle's life (by default the start colour, transparent).</summary>
    public Color? EndColor { get; set; }

    /// <summary>Particles emitted with a random colour from this list instead of <see cref="StartColor"/>.</summary>
    public Color[]? Palette { get; set; }

    /// <summary>Runs on real time, whatever the time scale.</summary>
    public bool UseUnscaledTime { get; set; }

    public int MaxParticles { get; set; } = 1000;

    public ParticleShape Shape { get; set; } = ParticleShape.Billboard;

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime { get; private set; }

    /// <summary>True while playing or while particles are still alive.</summary>
    public bool IsAlive => IsPlaying || _particles.Count > 0;

    public int ParticleCount => _particles.Count;

    public IReadOnlyList<Particle> Particles => _particles;

    /// <summary>Starts a new cycle (with its burst); unpauses.</summary>
    public void Play()
    {
        IsPlaying = true;
        IsPaused = false;
        CycleTime = 0f;
        _emitAccumulator = 0f;
        Wake();
        Emit(BurstCount);
    }

    /// <summary>Freezes emission and every particle.</summary>
    public void Pause()
    {
        if (IsAlive) IsPaused = true;
    }

    public void Resume() => IsPaused = false;

    /// <summary>Stops emitting; the live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        IsPaused = false;
        if (clear) _particles.Clear();
    }

    public void Clear() => _particles.Clear();

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        if (IsDestroyed) return;
        Wake();
        var origin = Transform.Position;
        var dir = LocalDirection ? Transform.TransformDirection(Direction) : Direction;
        dir = dir.LengthSquared() < 1e-8f ? Vector3.UnitY : Vector3.Normalize(dir);
        for (int i = 0; i < count && _particles.Count < MaxParticles; i++)
        {
            var speed = Speed * (1f + Rng.Range(-SpeedVariation, SpeedVariation));
            var color = Palette is { Length: > 0 } p ? p[Rng.Next(p.Length)] : StartColor;
            _particles.Add(new Particle
            {
                Position = origin,
                Velocity = RandomInCone(dir, Spread) * speed,
                Age = 0f,
                Lifetime = MathF.Max(0.01f, Lifetime * (1f + Rng.Range(0f, LifetimeVariation))),
                Size = StartSize,
                Color = color,
            });
        }
    }

    /// <summary>Colour of a particle now (fades towards <see cref="EndColor"/>).</summary>
    public Color ColorOf(in Particle p)
    {
        var end = EndColor ?? p.Color.WithAlpha(0f);
        return Color.Lerp(p.Color, end, p.NormalizedAge);
    }

    /// <summary>Size of a particle now.</summary>
    public float SizeOf(in Particle p) => p.Size * Mathx.LerpUnclamped(1f, EndSizeFactor, p.NormalizedAge);

    internal override void OnRemoved()
    {
        base.OnRemoved();
        if (_live) Live.Remove(this);
        _live = false;
        _particles.Clear();
        IsPlaying = false;
    }

    private static void SimulateAll()
    {
        for (int i = Live.Count - 1; i >= 0; i--)
        {
            var e = Live[i];
            if (!e.IsDestroyed)
            {
                if (!e.GameObject.ActiveInHierarchy) continue;
                e.Simulate(e.UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
                if (e.IsAlive) continue;
            }
            // Simulating may have changed the list (an emitter's callback); find the effect again.
            int at = i < Live.Count && ReferenceEquals(Live[i], e) ? i : Live.IndexOf(e);
            if (at < 0) continue;
            Live.RemoveAt(at);
            e._live = false;
        }
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds (the engine calls it every frame).</summary>
    public void Simulate(float dt)
    {
        if (IsPaused || dt <= 0f) return;
        var g = new Vector3(0f, -Gravity, 0f);
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles.RemoveAt(i);
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            _particles[i] = p;
        }
        if (!IsPlaying) return;

        var remaining = dt;
        while (remaining > 0f && IsPlaying)
        {
            var step = MathF.Min(remaining, MathF.Max(0f, Duration - CycleTime));
            _emitAccumulator += Rate * step;
            var n = (int)_emitAccumulator;
            if (n > 0)
            {
                _emitAccumulator -= n;
                Emit(n);
            }
            CycleTime += step;
            remaining -= step;
            if (CycleTime >= Duration)
            {
                if (!Loop)
                {
                    IsPlaying = false;
                    break;
                }
                CycleTime = 0f;
                _emitAccumulator = 0f;
                Emit(BurstCount);
                if (Duration <= 0f) break;
            }
        }
    }

    private static Vector3 RandomInCone(Vector3 axis, float spreadDegrees)
    {
        var half = Math.Clamp(spreadDegrees, 0f, 360f) * 0.5f * Mathx.Deg2Rad;
        // Uniform over the spherical cap of half-angle `half`.
        var cosMax = MathF.Cos(MathF.Min(half, MathF.PI));
        var cos = 1f - Rng.NextFloat() * (1f - cosMax);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var phi = Rng.NextFloat() * MathF.PI * 2f;
        var local = new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), cos);
        var rot = Mathx.LookRotation(axis, MathF.Abs(axis.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        return Vector3.Transform(local, rot);
    }
}
