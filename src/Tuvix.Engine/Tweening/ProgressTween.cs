/*
 * Adapts two optional delegates to a tween: one prepares state in Startup, the other gets the
 * eased ratio of the time being rendered.
 */
using Tuvix.Engine.Core;

namespace Tuvix.Engine.Tweening;

/// <summary>A tween that hands its eased progress (0..1) to a function: jumps, paths, punches, shakes, delayed calls.</summary>
internal sealed class ProgressTween : Tween
{
    private readonly float _duration;
    private readonly Action? _startup;
    private readonly Action<float>? _apply;

    public ProgressTween(float duration, Action? startup, Action<float>? apply)
    {
        // NaN is tested apart because Math.Max would pass it on.
        _duration = float.IsNaN(duration) ? 0f : Math.Max(0f, duration);
        _startup = startup;
        _apply = apply;
    }

    public override float Duration => _duration;

    private protected override void Startup() => _startup?.Invoke();

    private protected override void Render(double from, double to, int loop, bool fire)
    {
        // Without a setter the tween just takes up its duration.
        if (_apply == null || IsTargetDestroyed()) return;
        var p = EasedRatio(to);
        try
        {
            _apply(p);
        }
        catch (Exception ex)
        {
            Debug.LogEngineError($"Exception in the setter of a tween{TargetSuffix()}: {ex}");
            // Killed after the log entry, so a broken setter does not throw into the caller.
            MarkKilled();
        }
    }
}
