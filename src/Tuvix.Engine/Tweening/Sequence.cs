/*
 * Keeps tweens and callbacks as items with start times on one time line and plays them from its
 * own Render. The adding methods place items and extend the duration, and CanChange refuses them
 * once the sequence has started or been killed. Startup measures the tweens again and sorts the
 * items, an order Render relies on. Render walks them forwards or backwards with time, seeks the
 * tweens to their local times and fires the callbacks passed. An added tween gets this sequence as
 * its Parent and is marked killed along with it.
 */
using Tuvix.Engine.Core;

namespace Tuvix.Engine.Tweening;

/// <summary>
/// Tweens and callbacks laid out on one time line. <see cref="Append"/> adds after everything so far,
/// <see cref="Join"/> at the start of the last added tween, <see cref="Insert"/> at a given time. Tweens
/// must be added before the sequence first plays, and before they play themselves. Items at the same
/// time run in the order they were added.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = new();
    private double _duration;
    /// <summary>
    /// Moved by added tweens but not by intervals or callbacks, so a Join after AppendInterval
    /// still starts with the last tween, not after the gap.
    /// </summary>
    private double _lastInsertTime;
    private int _nextOrder;
    private bool _sorted = true;

    public Sequence()
    {
        // With Linear, Render uses the time as it comes; another ease bends the whole time line.
        Ease = Ease.Linear;
    }

    public override float Duration => (float)_duration;

    /// <summary>Number of tweens and callbacks in the sequence.</summary>
    public int Count => _items.Count;

    /// <summary>
    /// Appending 1 s and 2 s and then joining 3 s gives starts of 0, 1 and 1 and a duration of 4.
    /// </summary>
    public Sequence Append(Tween tween) => AddTween(_duration, tween);

    /// <summary>Adds a tween at the start time of the previously added tween.</summary>
    public Sequence Join(Tween tween) => AddTween(_lastInsertTime, tween);

    public Sequence Insert(float atPosition, Tween tween) => AddTween(Math.Max(0f, atPosition), tween);

    public Sequence AppendInterval(float interval)
    {
        if (!CanChange()) return this;
        // A gap is not stored as an item; it just moves the end, where the next Append goes.
        _duration += Math.Max(0f, interval);
        return this;
    }

    public Sequence AppendCallback(Action callback) => AddCallback(_duration, callback);

    public Sequence InsertCallback(float atPosition, Action callback) => AddCallback(Math.Max(0f, atPosition), callback);

    private bool CanChange()
    {
        if (IsStarted)
        {
            Debug.LogError("A sequence cannot be changed once it has started playing.");
            return false;
        }
        if (!IsActive)
        {
            Debug.LogError("A killed sequence cannot be changed.");
            return false;
        }
        return true;
    }

    private Sequence AddTween(double at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!CanChange()) return this;
        if (!tween.IsActive || tween.Parent != null || tween.IsStarted || ReferenceEquals(tween, this))
        {
            Debug.LogError("A tween can join a sequence only once, before it plays, and not after it was killed.");
            return this;
        }
        // Looks up through the sequences that hold this one, since adding one of them here would
        // close a circle of parents.
        for (var p = Parent; p != null; p = p.Parent)
        {
            if (ReferenceEquals(p, tween))
            {
                Debug.LogError("A sequence cannot contain itself.");
                return this;
            }
        }
        // An endless tween has no finite end from which to work out the duration.
        if (tween.Loops < 0)
        {
            Debug.LogWarning("Endless loops are not possible inside a sequence; the tween plays one loop.");
            tween.Loops = 1;
        }
        tween.Parent = this;
        TweenRunner.MarkDirty();
        _items.Add(new Item(at, tween, null, _nextOrder++));
        _lastInsertTime = at;
        // Max, because an inserted or joined tween may end before the present end: 2 s inserted at
        // 1 leaves a duration of 4 as it is.
        _duration = Math.Max(_duration, at + SpanOf(tween));
        _sorted = false;
        return this;
    }

    private Sequence AddCallback(double at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!CanChange()) return this;
        _items.Add(new Item(at, null, callback, _nextOrder++));
        _duration = Math.Max(_duration, at);
        _sorted = false;
        return this;
    }

    private protected override void Startup()
    {
        // Tweens may have been changed after they were added: measure them again.
        foreach (var item in _items)
        {
            // Can extend the duration but not shrink it, and start times stay as they were set.
            if (item.Tween != null) _duration = Math.Max(_duration, item.Start + SpanOf(item.Tween));
        }
        if (!_sorted)
        {
            // List.Sort is not stable, so Order is needed to keep items of equal start in the
            // order they were added.
            _items.Sort(static (a, b) => a.Start != b.Start ? a.Start.CompareTo(b.Start) : a.Order.CompareTo(b.Order));
            _sorted = true;
        }
    }

    private protected override void Render(double from, double to, int loop, bool fire)
    {
        if (Ease != Ease.Linear || CustomEase != null)
        {
            // A negative from is left alone: eased and clamped to 0, it would fail the test at >
            // from and a callback at time 0 would not fire.
            if (from >= 0d) from = EasedTime(from);
            to = EasedTime(to);
        }
        if (to >= from)
        {
            for (int i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                if (item.Callback != null)
                {
                    var at = CallbackTime(item.Start);
                    // The range leaves out from and takes in to, so of two steps that meet at a
                    // callback's fire time the first one fires it and the second does not repeat
                    // it.
                    if (fire && at > from && at <= to)
                    {
                        SafeInvoke(item.Callback, "a sequence callback");
                        // The callback may have killed this sequence, so the rest of the items
                        // must not play.
                        if (!IsActive) return;
                    }
                    continue;
                }
                var t = item.Tween!;
                if (!t.IsActive) continue;
                var span = SpanOf(t);
                if (item.Start + span < from || item.Start - TimeEpsilon > to) continue;
                // Clamping finishes a tween that one long step runs past: start 1, span 2 and to =
                // 5 seek it to 2, its end.
                t.Seek(Math.Clamp(to - item.Start, 0d, span), fire);
                if (!IsActive) return;
            }
        }
        else
        {
            // Runs from last to first so that, where several tweens drive the same value, the
            // earliest one writes last.
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                var item = _items[i];
                if (item.Callback != null)
                {
                    var at = CallbackTime(item.Start);
                    // The mirror of the forward range: takes in to and leaves out from.
                    if (fire && at >= to && at < from)
                    {
                        SafeInvoke(item.Callback, "a sequence callback");
                        if (!IsActive) return;
                    }
                    continue;
                }
                var t = item.Tween!;
                // A tween that has not started has changed nothing that would need undoing.
                if (!t.IsActive || !t.IsStarted) continue;
                var target = Math.Clamp(to - item.Start, 0d, SpanOf(t));
                if (t.PlayedTime != target) t.Seek(target, fire);
                if (!IsActive) return;
            }
        }
    }

    /// <summary>Callbacks fire a hair early so that summed frame times reach them on time.</summary>
    private static double CallbackTime(double start) => Math.Max(0d, start - TimeEpsilon);

    private double EasedTime(double local)
    {
        var d = _duration;
        if (d <= 0d) return local;
        // Clamped because some eases overshoot. An eased ratio of 0.25 over 4 seconds gives 1
        // second.
        return Math.Clamp(EasedRatio(local) * d, 0d, d);
    }

    private protected override void OnLoopRestart()
    {
        // Last to first, so the values from before the earliest tween are the ones left in place.
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var t = _items[i].Tween;
            if (t != null && t.IsActive) t.RewindInternal();
        }
    }

    private protected override void OnLoopJumpToEnd()
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var t = _items[i].Tween;
            // Passes false for fire, and callback items are skipped, so the jump sets end values
            // without running this sequence's callbacks.
            if (t != null && t.IsActive) t.Seek(SpanOf(t), false);
        }
    }

    private protected override void OnKilled()
    {
        foreach (var item in _items) item.Tween?.MarkKilled();
    }

    /// <summary>
    /// Exactly one of Tween and Callback is set, which lets Render treat an item without a callback
    /// as a tween.
    /// </summary>
    private readonly record struct Item(double Start, Tween? Tween, Action? Callback, int Order);
}
