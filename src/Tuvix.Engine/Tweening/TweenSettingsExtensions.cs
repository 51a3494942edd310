using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;

namespace Tuvix.Engine.Tweening;

/// <summary>Fluent settings of tweens; each returns the tween it was called on.</summary>
public static class TweenSettingsExtensions
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.Ease = ease;
        t.CustomEase = null;
        return t;
    }

    /// <summary>An ease with an overshoot (Back curves) or an amplitude (Elastic curves).</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshootOrAmplitude) where T : Tween
    {
        t.Ease = ease;
        t.CustomEase = null;
        t.Overshoot = overshootOrAmplitude;
        t.Amplitude = overshootOrAmplitude;
        return t;
    }

    /// <summary>An Elastic ease with its amplitude and period.</summary>
    public static T SetEase<T>(this T t, Ease ease, float amplitude, float period) where T : Tween
    {
        t.Ease = ease;
        t.CustomEase = null;
        t.Amplitude = amplitude;
        t.Overshoot = amplitude;
        t.Period = period;
        return t;
    }

    /// <summary>A custom curve: time fraction 0..1 in, value fraction out.</summary>
    public static T SetEase<T>(this T t, Func<float, float> curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        t.CustomEase = curve;
        return t;
    }

    public static T SetDelay<T>(this T t, float delay) where T : Tween
    {
        if (!t.IsStarted) t.Delay = float.IsNaN(delay) ? 0f : Math.Max(0f, delay);
        return t;
    }

    /// <summary>Number of loops (-1: for ever) and how each loop starts.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (t.IsStarted) return t;
        if (loops < 0 && t.Parent != null)
        {
            Debug.LogWarning("Endless loops are not possible inside a sequence; the tween plays one loop.");
            loops = 1;
        }
        t.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        t.LoopType = loopType;
        return t;
    }

    /// <summary>The end value is added to the start value instead of replacing it.</summary>
    public static T SetRelative<T>(this T t, bool isRelative = true) where T : Tween
    {
        if (!t.IsStarted) t.IsRelative = isRelative;
        return t;
    }

    /// <summary>
    /// The object the tween animates; <see cref="Tween.Kill(object,bool)"/> finds tweens by it, and the tween is
    /// killed when the target (a Transform, Component or GameObject) is destroyed.
    /// </summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.Target = target;
        return t;
    }

    public static T SetId<T>(this T t, object? id) where T : Tween
    {
        t.Id = id;
        return t;
    }

    /// <summary>With true the tween runs on real time, unaffected by <see cref="Time.TimeScale"/>.</summary>
    public static T SetUpdate<T>(this T t, bool ignoreTimeScale) where T : Tween
    {
        t.IgnoreTimeScale = ignoreTimeScale;
        return t;
    }

    /// <summary>With false the tween stays alive after completing, so it can be restarted.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill = true) where T : Tween
    {
        t.AutoKill = autoKill;
        return t;
    }

    public static T SetSpeed<T>(this T t, float timeScale) where T : Tween
    {
        t.TimeScale = Math.Max(0f, timeScale);
        return t;
    }

    public static T OnStart<T>(this T t, Action? callback) where T : Tween
    {
        t.OnStartCallback = callback;
        return t;
    }

    public static T OnUpdate<T>(this T t, Action? callback) where T : Tween
    {
        t.OnUpdateCallback = callback;
        return t;
    }

    /// <summary>Called at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T t, Action? callback) where T : Tween
    {
        t.OnStepCompleteCallback = callback;
        return t;
    }

    public static T OnComplete<T>(this T t, Action? callback) where T : Tween
    {
        t.OnCompleteCallback = callback;
        return t;
    }

    public static T OnKill<T>(this T t, Action? callback) where T : Tween
    {
        t.OnKillCallback = callback;
        return t;
    }

    public static T Pause<T>(this T t) where T : Tween
    {
        if (t.IsActive) t.IsPlaying = false;
        return t;
    }

    public static T Play<T>(this T t) where T : Tween
    {
        if (t.IsActive && !t.IsComplete) t.IsPlaying = true;
        return t;
    }
}
