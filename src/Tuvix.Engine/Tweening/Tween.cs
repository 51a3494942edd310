using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Routines;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;

namespace Tuvix.Engine.Tweening;

/// <summary>
/// An animation over time: a value tween (<see cref="Tweener{T}"/>), a <see cref="Sequence"/> of tweens, or a
/// shortcut tween (jump, path, punch, shake, delayed call). Tweens run in the engine's tween phase of the
/// frame, on scaled time unless <c>SetUpdate(true)</c>. Configure them with the fluent settings of
/// <see cref="TweenSettingsExtensions"/>; a tween reads its start value when it first plays (after its delay).
/// </summary>
public abstract class Tween
{
    // Held by the host: a world reset keeps them.
    private sealed class HostState
    {
        public Ease DefaultEase = Ease.OutQuad;
    }

    private static HostState H => WorldState.Host.Get<HostState>();

    private double _time;
    private int _loop;
    private double _local = FreshLoop;
    private bool _started;

    /// <summary>Marks a loop of which nothing was played yet, so events at its very start still fire.</summary>
    private protected const double FreshLoop = -1d;

    /// <summary>Times closer than this (seconds) count as equal.</summary>
    internal const double TimeEpsilon = 1e-5;

    private protected Tween(bool register = true)
    {
        Ease = DefaultEase;
        if (register) TweenRunner.Add(this);
    }

    /// <summary>Ease given to new value tweens; sequences start as <see cref="Ease.Linear"/>.</summary>
    public static Ease DefaultEase { get => H.DefaultEase; set => H.DefaultEase = value; }

    public object? Target { get; internal set; }

    public object? Id { get; internal set; }

    /// <summary>Seconds before the first loop starts.</summary>
    public float Delay { get; internal set; }

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public Ease Ease { get; internal set; }

    /// <summary>True when the tween runs on real time, whatever <see cref="Time.TimeScale"/> is.</summary>
    public bool IgnoreTimeScale { get; internal set; }

    /// <summary>When true (the default) the tween is killed once it completes.</summary>
    public bool AutoKill { get; internal set; } = true;

    public bool IsRelative { get; internal set; }

    /// <summary>Speed factor of this tween.</summary>
    public float TimeScale { get; set; } = 1f;

    internal float Overshoot = Easing.DefaultOvershoot;
    internal float Amplitude = Easing.DefaultAmplitude;
    internal float Period = Easing.DefaultPeriod;
    internal Func<float, float>? CustomEase;

    internal Action? OnStartCallback;
    internal Action? OnUpdateCallback;
    internal Action? OnStepCompleteCallback;
    internal Action? OnCompleteCallback;
    internal Action? OnKillCallback;

    /// <summary>Runs just before <see cref="OnCompleteCallback"/> (delayed calls use it).</summary>
    private protected Action? CompleteHook;

    /// <summary>False once the tween was killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>False while paused (and before a paused tween is played).</summary>
    public bool IsPlaying { get; internal set; } = true;

    public bool IsComplete { get; private set; }

    /// <summary>True once the tween started playing (its delay is over and its start values were read).</summary>
    public bool IsStarted => _started;

    /// <summary>The sequence this tween was added to, if any; such a tween is driven by its sequence.</summary>
    public Sequence? Parent { get; internal set; }

    /// <summary>Seconds of one loop (without the delay).</summary>
    public abstract float Duration { get; }

    /// <summary>Delay plus every loop; infinity for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : (float)SpanOf(this);

    /// <summary>Seconds played, delay included.</summary>
    public float Elapsed => (float)_time;

    /// <summary>Index of the loop being played (0 for the first).</summary>
    public int CompletedLoops => IsComplete ? Math.Max(Loops, 1) : _loop;

    internal double PlayedTime => _time;

    /// <summary>Number of live root tweens (diagnostics).</summary>
    public static int ActiveCount => TweenRunner.ActiveCount;

    // ---- factories -------------------------------------------------------------------------------

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        new(getter, setter, endValue, duration, TweenPlugins.Float);

    public static Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        new(getter, setter, endValue, duration, TweenPlugins.Int);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        new(getter, setter, endValue, duration, TweenPlugins.Vector2);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        new(getter, setter, endValue, duration, TweenPlugins.Vector3);

    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        new(getter, setter, endValue, duration, TweenPlugins.Quaternion);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        new(getter, setter, endValue, duration, TweenPlugins.Color);

    /// <summary>A free float from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/>.</summary>
    public static Tweener<float> Float(float from, float to, float duration, Action<float> onValue)
    {
        var value = from;
        return new Tweener<float>(() => value, v =>
        {
            value = v;
            onValue(v);
        }, to, duration, TweenPlugins.Float);
    }

    /// <summary>Counts an integer from <paramref name="fromValue"/> to <paramref name="endValue"/> (a score label).</summary>
    public static Tweener<int> DoCounter(int fromValue, int endValue, float duration, Action<int> setter)
    {
        var value = fromValue;
        return new Tweener<int>(() => value, v =>
        {
            value = v;
            setter(v);
        }, endValue, duration, TweenPlugins.Int);
    }

    /// <summary>Fades an opacity value.</summary>
    public static Tweener<float> ToAlpha(Func<float> getter, Action<float> setter, float endAlpha, float duration) =>
        new(getter, setter, endAlpha, duration, TweenPlugins.Float);

    /// <summary>Fades the alpha of a colour, keeping its red, green and blue.</summary>
    public static Tweener<float> ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration) =>
        new(() => getter().A, a =>
        {
            var c = getter();
            setter(new Color(c.R, c.G, c.B, a));
        }, endAlpha, duration, TweenPlugins.Float);

    /// <summary>Moves a UI anchored position.</summary>
    public static Tweener<Vector2> ToAnchorPos(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        new(getter, setter, endValue, duration, TweenPlugins.Vector2);

    /// <summary>Tweens an image fill amount; values stay within 0..1.</summary>
    public static Tweener<float> ToFillAmount(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        new(getter, v => setter(Math.Clamp(v, 0f, 1f)), Math.Clamp(endValue, 0f, 1f), duration, TweenPlugins.Float);

    /// <summary>
    /// Moves a position value from where it is through <paramref name="waypoints"/> at an even speed (linear
    /// ease by default), along straight segments or a Catmull-Rom curve.
    /// </summary>
    public static Tween ToPath(Func<Vector3> getter, Action<Vector3> setter, Vector3[] waypoints, float duration, PathType pathType = PathType.Linear)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var path = new TweenPath(waypoints, pathType);
        return new ProgressTween(duration, () => path.Build(getter()), p => setter(path.PointAt(p))) { Ease = Ease.Linear };
    }

    public static Sequence Sequence() => new();

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds (real time by default).</summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = new ProgressTween(Math.Max(0f, delay), null, null) { IgnoreTimeScale = ignoreTimeScale, Ease = Ease.Linear };
        t.CompleteHook = callback;
        return t;
    }

    // ---- global control --------------------------------------------------------------------------

    /// <summary>Kills every root tween whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) => TweenRunner.Kill(targetOrId, complete);

    public static int KillAll(bool complete = false) => TweenRunner.KillAll(complete);

    /// <summary>True when a live root tween has this target or id (and is playing, unless <paramref name="alsoPaused"/>).</summary>
    public static bool IsTweening(object targetOrId, bool alsoPaused = false) => TweenRunner.IsTweening(targetOrId, alsoPaused);

    public static int Pause(object targetOrId) => TweenRunner.SetPlaying(targetOrId, false);

    public static int Play(object targetOrId) => TweenRunner.SetPlaying(targetOrId, true);

    // ---- control of this tween -------------------------------------------------------------------

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end (callbacks fire).</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && Loops >= 0 && !IsComplete) Seek(SpanOf(this), true);
        if (!IsActive) return;
        MarkKilled();
        SafeInvoke(OnKillCallback, "OnKill");
    }

    /// <summary>Jumps to the end (no effect on endless loops).</summary>
    public void Complete()
    {
        if (!IsActive || Parent != null || Loops < 0 || IsComplete) return;
        Seek(SpanOf(this), true);
    }

    /// <summary>Plays again from the start (start values are kept).</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!IsActive || Parent != null) return;
        Rewind();
        if (!includeDelay) _time = Delay;
        IsPlaying = true;
    }

    /// <summary>Goes back to the start and pauses; no callbacks fire.</summary>
    public void Rewind()
    {
        if (!IsActive || Parent != null) return;
        RewindInternal();
        IsPlaying = false;
    }

    public void TogglePause() => IsPlaying = !IsPlaying;

    /// <summary>Jumps to <paramref name="time"/> seconds (delay included); callbacks fire on the way forward.</summary>
    public void Goto(float time, bool andPlay = false)
    {
        if (!IsActive || Parent != null) return;
        Seek(Math.Max(0f, time), true);
        if (IsActive) IsPlaying = andPlay && !IsComplete;
    }

    /// <summary>0..1 of the current loop played (or of all loops when <paramref name="includeLoops"/>).</summary>
    public float ElapsedPercentage(bool includeLoops = false)
    {
        var d = (double)Duration;
        if (d <= 0d) return IsComplete || _started ? 1f : 0f;
        if (includeLoops && Loops > 0) return (float)Math.Clamp((_time - Delay) / (d * Loops), 0d, 1d);
        return (float)Math.Clamp(_local < 0 ? 0d : _local / d, 0d, 1d);
    }

    /// <summary>A wait for a routine that ends when this tween completes or is killed.</summary>
    public CustomYield WaitForCompletion() => new CompletionWait(this);

    // ---- timing ----------------------------------------------------------------------------------

    internal static double SpanOf(Tween t)
    {
        if (t.Loops < 0) return double.PositiveInfinity;
        return t.Delay + (double)Math.Max(0f, t.Duration) * Math.Max(1, t.Loops);
    }

    internal void Advance(float dt)
    {
        if (!IsActive || !IsPlaying || IsComplete) return;
        Seek(_time + (double)dt * TimeScale, true);
    }

    /// <summary>Moves the tween to <paramref name="to"/> seconds (delay included), rendering on the way.</summary>
    internal void Seek(double to, bool fire)
    {
        if (!IsActive) return;
        var total = SpanOf(this);
        if (double.IsNaN(to)) return;
        var inner = SnapTarget(ref to, total);
        if (!_started && !StartIfReached(to, inner, fire)) return;
        if (to == _time && _local >= 0d && !(to >= total && !IsComplete)) return;

        var d = (double)Math.Max(0f, Duration);
        var forward = to >= _time;
        var lastLoop = Loops < 0 ? int.MaxValue : Math.Max(1, Loops) - 1;
        _time = to;

        if (inner < 0d)
        {
            // Back inside the delay: show the very start.
            if (!forward && _local != 0d) GoBackTo(0, 0d, fire);
            return;
        }

        if (d <= 0d) SeekInstant(lastLoop, fire);
        else if (forward) SeekForward(to >= total, inner, d, lastLoop, fire);
        else SeekBack(inner, d, fire);
    }

    /// <summary>Clamps <paramref name="to"/> into the span, snapping it to the span's end and to the delay's end; returns the time past the delay.</summary>
    private double SnapTarget(ref double to, double total)
    {
        to = Math.Clamp(to, 0d, total);
        // Frame times summed in floating point land a hair short of round durations: snap to them.
        if (to >= total - TimeEpsilon) to = total;
        var inner = to - Delay;
        if (inner < 0d && inner > -TimeEpsilon)
        {
            inner = 0d;
            to = Delay;
        }
        return inner;
    }

    /// <summary>Starts the tween once a forward seek leaves its delay; false when the seek ends here.</summary>
    private bool StartIfReached(double to, double inner, bool fire)
    {
        if (inner < 0d || to < _time)
        {
            _time = to;
            return false;
        }
        _started = true;
        if (!RunStartup()) return false;
        if (fire) SafeInvoke(OnStartCallback, "OnStart");
        return IsActive;
    }

    /// <summary>A tween of no duration jumps to the end of its last loop and completes.</summary>
    private void SeekInstant(int lastLoop, bool fire)
    {
        _loop = lastLoop == int.MaxValue ? 0 : lastLoop;
        RenderSpan(_loop, _local, 0d, fire);
        _local = 0d;
        if (!IsActive) return;
        if (fire) SafeInvoke(OnUpdateCallback, "OnUpdate");
        if (IsActive && !IsComplete) FinishAll(fire);
    }

    /// <summary>Plays forward through every loop crossed up to <paramref name="inner"/>, completing at the span's end.</summary>
    private void SeekForward(bool atEnd, double inner, double d, int lastLoop, bool fire)
    {
        int newLoop;
        double newLocal;
        if (atEnd)
        {
            newLoop = lastLoop;
            newLocal = d;
        }
        else
        {
            var whole = Math.Floor((inner + TimeEpsilon) / d);
            newLoop = whole >= lastLoop ? lastLoop : (int)whole;
            newLocal = Math.Clamp(inner - newLoop * d, 0d, d);
        }
        if (newLoop > _loop + 3)
        {
            // A huge jump: play the loop we are in to its end, then skip to the last loop crossed.
            RenderSpan(_loop, _local, d, fire);
            if (!IsActive) return;
            _loop = newLoop - 1;
            _local = d;
        }
        while (_loop < newLoop)
        {
            RenderSpan(_loop, _local, d, fire);
            if (!IsActive) return;
            if (fire) SafeInvoke(OnStepCompleteCallback, "OnStepComplete");
            if (!IsActive) return;
            _loop++;
            if (LoopType == LoopType.Yoyo)
            {
                _local = 0d;
            }
            else
            {
                OnLoopRestart();
                _local = FreshLoop;
            }
        }
        RenderSpan(_loop, _local, newLocal, fire);
        _local = newLocal;
        if (!IsActive) return;
        if (fire) SafeInvoke(OnUpdateCallback, "OnUpdate");
        if (IsActive && atEnd && !IsComplete) FinishAll(fire);
    }

    /// <summary>Rewinds to <paramref name="inner"/> seconds past the delay; a rewound tween is no longer complete.</summary>
    private void SeekBack(double inner, double d, bool fire)
    {
        int newLoop;
        double newLocal;
        if (inner <= 0d)
        {
            newLoop = 0;
            newLocal = 0d;
        }
        else
        {
            newLoop = Math.Max(0, (int)Math.Ceiling(inner / d) - 1);
            newLocal = Math.Min(d, inner - newLoop * d);
        }
        IsComplete = false;
        GoBackTo(newLoop, newLocal, fire);
        if (!IsActive) return;
        if (fire) SafeInvoke(OnUpdateCallback, "OnUpdate");
    }

    private void GoBackTo(int newLoop, double newLocal, bool fire)
    {
        var d = (double)Math.Max(0f, Duration);
        IsComplete = false;
        if (_loop - newLoop > 3)
        {
            RenderSpan(_loop, Math.Max(0d, _local), 0d, fire);
            if (!IsActive) return;
            _loop = newLoop + 1;
            _local = 0d;
        }
        while (_loop > newLoop)
        {
            RenderSpan(_loop, Math.Max(0d, _local), 0d, fire);
            if (!IsActive) return;
            _loop--;
            if (LoopType != LoopType.Yoyo) OnLoopJumpToEnd();
            _local = d;
        }
        RenderSpan(_loop, Math.Max(0d, _local), newLocal, fire);
        _local = newLocal;
    }

    private void FinishAll(bool fire)
    {
        IsComplete = true;
        if (Parent == null) IsPlaying = false;
        if (fire)
        {
            SafeInvoke(OnStepCompleteCallback, "OnStepComplete");
            if (!IsActive) return;
            SafeInvoke(CompleteHook, "a delayed call");
            if (!IsActive) return;
            SafeInvoke(OnCompleteCallback, "OnComplete");
        }
        if (IsActive && AutoKill && Parent == null)
        {
            MarkKilled();
            SafeInvoke(OnKillCallback, "OnKill");
        }
    }

    private void RenderSpan(int loop, double from, double to, bool fire)
    {
        var d = (double)Math.Max(0f, Duration);
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            from = from < 0d ? d : d - from;
            to = d - to;
        }
        Render(from, to, loop, fire);
    }

    /// <summary>Back to the start of the first loop without callbacks; start values are kept.</summary>
    internal void RewindInternal()
    {
        if (!IsActive) return;
        if (_started && (_loop != 0 || _local > 0d)) GoBackTo(0, 0d, false);
        _time = 0d;
        _loop = 0;
        _local = FreshLoop;
        IsComplete = false;
    }

    private bool RunStartup()
    {
        try
        {
            Startup();
            return true;
        }
        catch (Exception ex)
        {
            Debug.LogEngineError($"Exception while starting a tween{TargetSuffix()}: {ex}");
            MarkKilled();
            return false;
        }
    }

    internal void MarkKilled()
    {
        if (!IsActive) return;
        IsActive = false;
        IsPlaying = false;
        OnKilled();
        TweenRunner.MarkDirty();
    }

    /// <summary>Reads start values; called once when the tween first plays.</summary>
    private protected abstract void Startup();

    /// <summary>
    /// Shows the tween at local time <paramref name="to"/> of loop <paramref name="loop"/>, coming from
    /// <paramref name="from"/> (negative: nothing of this loop was shown yet).
    /// </summary>
    private protected abstract void Render(double from, double to, int loop, bool fire);

    /// <summary>A Restart or Incremental loop begins again (sequences rewind their tweens).</summary>
    private protected virtual void OnLoopRestart() { }

    /// <summary>Playing backwards crossed into the end of the previous loop.</summary>
    private protected virtual void OnLoopJumpToEnd() { }

    private protected virtual void OnKilled() { }

    /// <summary>Eased fraction for a local time within one loop.</summary>
    private protected float EasedRatio(double local)
    {
        var d = Duration;
        var t = d <= 0f ? 1f : (float)(local / d);
        if (CustomEase != null)
        {
            if (t <= 0f) return 0f;
            if (t >= 1f) return 1f;
            try
            {
                return CustomEase(t);
            }
            catch (Exception ex)
            {
                Debug.LogEngineError($"Exception in a custom ease{TargetSuffix()}: {ex}");
                CustomEase = null;
            }
        }
        return Easing.Evaluate(Ease, t, Overshoot, Amplitude, Period);
    }

    internal bool IsTargetDestroyed() => IsDestroyedObject(Target);

    internal static bool IsDestroyedObject(object? target) => target switch
    {
        Transform t => t.GameObject.IsDestroyed,
        Component c => c.IsDestroyed,
        GameObject g => g.IsDestroyed,
        _ => false,
    };

    private protected void SafeInvoke(Action? callback, string what)
    {
        if (callback == null) return;
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Debug.LogEngineError($"Exception in {what} of a tween{TargetSuffix()}: {ex}");
        }
    }

    private protected string TargetSuffix() => Target == null ? "" : $" on '{Target}'";

    private sealed class CompletionWait : CustomYield
    {
        private readonly Tween _tween;

        public CompletionWait(Tween tween) => _tween = tween;

        public override bool KeepWaiting => _tween.IsActive && !_tween.IsComplete;
    }
}
