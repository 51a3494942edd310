namespace Tuvix.Engine.Timing;

/// <summary>Where the frame clock stands: the frame count, scaled and real seconds, the part of a fixed step not run yet, the time scale.</summary>
public readonly record struct FrameClock(int Frame, float Time, float Realtime, float FixedAccumulator, float TimeScale);
