using Tuvix.Engine.Scene;

namespace Tuvix.Engine.Timing;

/// <summary>Frame clock, advanced by <see cref="EngineLoop.Tick"/>.</summary>
public static class Time
{
    // Held by the host: a world reset keeps them.
    private sealed class HostState
    {
        public int TargetFrameRate = 60;
    }

    private static HostState H => WorldState.Host.Get<HostState>();

    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public float DeltaTime;
        public float UnscaledDeltaTime;
        public float TimeSinceStart;
        public float RealtimeSinceStartup;
        public int FrameCount;
        public float FixedDeltaTime = DefaultFixedDeltaTime;
        public bool InFixedStep;
        public float _timeScale = 1f;
    }

    private static State S => WorldState.Current.Get<State>();

    public const float DefaultFixedDeltaTime = 0.02f;

    private static float _timeScale { get => S._timeScale; set => S._timeScale = value; }

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime { get => S.DeltaTime; internal set => S.DeltaTime = value; }

    /// <summary>Real seconds of the current frame.</summary>
    public static float UnscaledDeltaTime { get => S.UnscaledDeltaTime; internal set => S.UnscaledDeltaTime = value; }

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    /// <summary>Scaled seconds since the world started.</summary>
    public static float TimeSinceStart { get => S.TimeSinceStart; internal set => S.TimeSinceStart = value; }

    /// <summary>Real seconds since the world started.</summary>
    public static float RealtimeSinceStartup { get => S.RealtimeSinceStartup; internal set => S.RealtimeSinceStartup = value; }

    public static int FrameCount { get => S.FrameCount; internal set => S.FrameCount = value; }

    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }

    /// <summary>Frame rate the host aims for; -1 means uncapped.</summary>
    public static int TargetFrameRate { get => H.TargetFrameRate; set => H.TargetFrameRate = value; }

    /// <summary>True while fixed steps run.</summary>
    public static bool InFixedStep { get => S.InFixedStep; internal set => S.InFixedStep = value; }

    /// <summary>Moves the clock on by a frame of <paramref name="dt"/> real seconds; returns the scaled seconds.</summary>
    internal static float Advance(float dt)
    {
        var s = S;
        s.FrameCount++;
        s.UnscaledDeltaTime = dt;
        s.DeltaTime = dt * s._timeScale;
        s.TimeSinceStart += s.DeltaTime;
        s.RealtimeSinceStartup += dt;
        return s.DeltaTime;
    }
}
