using Tuvix.Engine.Scene;

namespace Tuvix.Core;

/// <summary>Ticks the timer service once per frame.</summary>
public sealed class TimerManagerMono : Behaviour
{
    internal TimerManager? Timers;

    protected override void Update() => (Timers ?? TimerManager.Instance).Update();
}
