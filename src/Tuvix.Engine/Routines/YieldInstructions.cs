using Tuvix.Engine.Timing;

namespace Tuvix.Engine.Routines;

/// <summary>A wait that a routine yields; it resumes once <see cref="KeepWaiting"/> is false.</summary>
public abstract class CustomYield
{
    public abstract bool KeepWaiting { get; }

    /// <summary>Called when a routine starts waiting on it.</summary>
    protected internal virtual void Begin() { }
}

/// <summary>Waits the given scaled seconds, counted from when the routine yields it.</summary>
public sealed class WaitForSeconds : CustomYield
{
    private readonly float _seconds;
    private float _until;

    public WaitForSeconds(float seconds) => _seconds = seconds;

    protected internal override void Begin() => _until = Time.TimeSinceStart + _seconds;

    public override bool KeepWaiting => Time.TimeSinceStart < _until - 1e-6f;
}

/// <summary>Waits the given real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : CustomYield
{
    private readonly float _seconds;
    private float _until;

    public WaitForSecondsRealtime(float seconds) => _seconds = seconds;

    protected internal override void Begin() => _until = Time.RealtimeSinceStartup + _seconds;

    public override bool KeepWaiting => Time.RealtimeSinceStartup < _until - 1e-6f;
}

public sealed class WaitUntil : CustomYield
{
    private readonly Func<bool> _condition;

    public WaitUntil(Func<bool> condition) => _condition = condition;

    public override bool KeepWaiting => !_condition();
}

public sealed class WaitWhile : CustomYield
{
    private readonly Func<bool> _condition;

    public WaitWhile(Func<bool> condition) => _condition = condition;

    public override bool KeepWaiting => _condition();
}

/// <summary>Resumes in the end-of-frame phase of the same frame.</summary>
public sealed class WaitForEndOfFrame
{
}

/// <summary>Resumes after the next fixed step.</summary>
public sealed class WaitForFixedUpdate
{
}
