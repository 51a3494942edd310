/*
 * Keeps the root tweens of the current world in one list and advances them once per frame through
 * Tick, which the static constructor hooks into the engine loop. Entries that are dead or have
 * gained a parent stay in the list until Compact removes them at the end of a tick, so the queries
 * and bulk operations test for both conditions themselves. The list and its dirty flag live in
 * world state, not in static fields.
 */
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;

namespace Tuvix.Engine.Tweening;

/// <summary>Owns the live root tweens and advances them in the engine's tween phase.</summary>
internal static class TweenRunner
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public List<Tween> Tweens = new();
        public bool _dirty;
    }

    private static State S => WorldState.Current.Get<State>();

    private static List<Tween> Tweens => S.Tweens;
    private static bool _dirty { get => S._dirty; set => S._dirty = value; }

    static TweenRunner() => EngineLoop.RegisterSystem(FramePhase.Tweens, "Tweens", SystemOrder.Tweens, Tick);

    public static int ActiveCount
    {
        get
        {
            // The list length would be too high, since killed or parented tweens remain until the
            // next compaction.
            var n = 0;
            foreach (var t in Tweens)
            {
                if (t.IsActive && t.Parent == null) n++;
            }
            return n;
        }
    }

    public static void Add(Tween t) => Tweens.Add(t);

    public static void MarkDirty() => _dirty = true;

    /// <summary>One frame: tweens created during it start on the next frame.</summary>
    public static void Tick()
    {
        var st = S;
        // The count is fixed here and removal waits until after the loop, so callbacks that append
        // tweens neither extend this pass nor shift its indices.
        var n = st.Tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = st.Tweens[i];
            if (!t.IsActive || t.Parent != null)
            {
                st._dirty = true;
                continue;
            }
            if (t.IsTargetDestroyed())
            {
                t.Kill();
                continue;
            }
            if (!t.IsPlaying || t.IsComplete) continue;
            var dt = t.IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
            try
            {
                t.Advance(dt);
            }
            catch (Exception ex)
            {
                Debug.LogEngineError($"Exception in a tween{(t.Target == null ? "" : $" on '{t.Target}'")}: {ex}");
                // Without this the same tween could throw again on the next frame; the loop
                // carries on with the remaining tweens.
                t.MarkKilled();
            }
        }
        if (st._dirty) Compact();
    }

    private static void Compact()
    {
        _dirty = false;
        Tweens.RemoveAll(static t => !t.IsActive || t.Parent != null);
    }

    /// <summary>
    /// Equals compares by value, so an id string matches another instance with the same text.
    /// </summary>
    private static bool Matches(Tween t, object key) =>
        t.IsActive && t.Parent == null && (Equals(t.Target, key) || Equals(t.Id, key));

    public static int Kill(object key, bool complete)
    {
        ArgumentNullException.ThrowIfNull(key);
        var n = 0;
        // Iterates over a copy because a kill callback may add tweens, and changing a list during
        // foreach throws.
        foreach (var t in Tweens.ToArray())
        {
            if (!Matches(t, key)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public static int KillAll(bool complete)
    {
        var n = 0;
        foreach (var t in Tweens.ToArray())
        {
            if (!t.IsActive || t.Parent != null) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public static bool IsTweening(object key, bool alsoPaused)
    {
        foreach (var t in Tweens)
        {
            if (Matches(t, key) && !t.IsComplete && (alsoPaused || t.IsPlaying)) return true;
        }
        return false;
    }

    public static int SetPlaying(object key, bool playing)
    {
        var n = 0;
        foreach (var t in Tweens)
        {
            // Counts only real changes: with three matching tweens, one of them already paused,
            // SetPlaying(key, false) returns 2.
            if (!Matches(t, key) || t.IsComplete || t.IsPlaying == playing) continue;
            t.IsPlaying = playing;
            n++;
        }
        return n;
    }

    /// <summary>World reset: every tween is dropped without callbacks.</summary>
    internal static void Reset()
    {
        foreach (var t in Tweens.ToArray()) t.MarkKilled();
        Tweens.Clear();
        _dirty = false;
    }
}
