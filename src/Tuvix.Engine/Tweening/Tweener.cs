using Tuvix.Engine.Core;

namespace Tuvix.Engine.Tweening;

/// <summary>Tweens one value through a getter and a setter.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly TweenPlugin<T> _plugin;
    private readonly float _duration;
    private T _endArgument;
    private T _start = default!;
    private T _end = default!;
    private T _change = default!;
    private bool _valuesReady;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, TweenPlugin<T> plugin)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _endArgument = endValue;
        _duration = float.IsNaN(duration) ? 0f : Math.Max(0f, duration);
        _plugin = plugin;
    }

    public override float Duration => _duration;

    /// <summary>The value at the start (read when the tween first plays).</summary>
    public T StartValue => _start;

    /// <summary>The value at the end (after a relative end was resolved).</summary>
    public T EndValue => _valuesReady ? _end : _endArgument;

    /// <summary>Plays from <paramref name="fromValue"/> to the current value; the value jumps there at once.</summary>
    public Tweener<T> From(T fromValue)
    {
        if (IsStarted || _valuesReady) return this;
        var current = _getter();
        _start = IsRelative ? _plugin.Add(current, fromValue) : fromValue;
        _end = current;
        _change = _plugin.Change(_start, _end);
        _valuesReady = true;
        Apply(_start);
        return this;
    }

    /// <summary>Plays from the given end value back to the current value; the value jumps there at once.</summary>
    public Tweener<T> From() => From(_endArgument);

    /// <summary>Changes the end value; with <paramref name="snapStartValue"/> the start is read again now.</summary>
    public Tweener<T> ChangeEndValue(T endValue, bool snapStartValue = false)
    {
        _endArgument = endValue;
        if (!_valuesReady) return this;
        if (snapStartValue) _start = _getter();
        _end = IsRelative ? _plugin.Add(_start, endValue) : endValue;
        _change = _plugin.Change(_start, _end);
        return this;
    }

    private protected override void Startup()
    {
        if (_valuesReady) return;
        _start = _getter();
        _end = IsRelative ? _plugin.Add(_start, _endArgument) : _endArgument;
        _change = _plugin.Change(_start, _end);
        _valuesReady = true;
    }

    private protected override void Render(double from, double to, int loop, bool fire)
    {
        if (IsTargetDestroyed()) return;
        var ratio = EasedRatio(to);
        T s = _start, e = _end;
        if (LoopType == LoopType.Incremental && loop > 0)
        {
            var offset = _plugin.Repeat(_change, loop);
            s = _plugin.Add(_start, offset);
            e = _plugin.Add(_end, offset);
        }
        Apply(ratio == 0f ? s : ratio == 1f ? e : _plugin.Lerp(s, e, ratio));
    }

    private void Apply(T value)
    {
        try
        {
            _setter(value);
        }
        catch (Exception ex)
        {
            Debug.LogEngineError($"Exception in the setter of a tween{TargetSuffix()}: {ex}");
            MarkKilled();
        }
    }
}
