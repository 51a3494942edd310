namespace Tuvix.Core;

/// <summary>One timer of <see cref="TimerManager"/>; pooled and reused.</summary>
public sealed class TimerData
{
    public float Delay;
    public int TargetId;
    public Action? Callback;
    public Action<object?>? Callback1;
    public bool Loop;
    public object? Param;
    public float CurrTime;

    // Stamped by the service while the timer is live, so a tick can tell whether it was removed.
    internal int Serial;

    public void ResetData()
    {
        Delay = 0;
        TargetId = 0;
        Callback = null;
        Callback1 = null;
        Loop = false;
        Param = null;
        CurrTime = 0;
        Serial = 0;
    }

    public void ResetData(float delay, int targetId, Action callback, bool loop, object? param)
    {
        Delay = delay;
        TargetId = targetId;
        Callback = callback;
        Callback1 = null;
        Loop = loop;
        Param = param;
        CurrTime = delay;
    }

    public void ResetData(float delay, int targetId, Action<object?> callback, bool loop, object? param)
    {
        Delay = delay;
        TargetId = targetId;
        Callback = null;
        Callback1 = callback;
        Loop = loop;
        Param = param;
        CurrTime = delay;
    }
}
