using System.Collections;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;

namespace Tuvix.Engine.Routines;

/// <summary>A running routine of a behaviour. Nested enumerators run inline; a yielded routine is awaited.</summary>
public sealed class Coroutine
{
    /// <summary>
    /// Innermost enumerator on top; the routine is done when the last one is popped.
    /// </summary>
    private readonly Stack<IEnumerator> _stack = new();
    private object? _wait;
    /// <summary>
    /// Frame of the last wait. Ready demands a later frame, so a null yielded in frame 10 resumes
    /// in frame 11 at the earliest.
    /// </summary>
    private int _yieldFrame = -1;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Behaviour Owner { get; }

    public bool IsDone { get; private set; }

    internal bool WaitsForEndOfFrame => !IsDone && _wait is WaitForEndOfFrame;

    internal bool WaitsForFixedUpdate => !IsDone && _wait is WaitForFixedUpdate;

    /// <summary>
    /// Leaves the scheduler's list alone, since a pass may be running; Compact drops the routine
    /// later.
    /// </summary>
    internal void Finish()
    {
        if (IsDone) return;
        IsDone = true;
        _stack.Clear();
        _wait = null;
        Owner.Coroutines.Remove(this);
    }

    /// <summary>True when the current wait is over (routine is ready to move on) in the normal phase.</summary>
    internal bool Ready
    {
        get
        {
            if (IsDone || Time.FrameCount <= _yieldFrame) return false;
            return _wait switch
            {
                null => true,
                CustomYield y => !y.KeepWaiting,
                Coroutine c => c.IsDone,
                WaitForEndOfFrame => false,
                WaitForFixedUpdate => false,
                _ => true,
            };
        }
    }

    /// <summary>Runs the routine until its next wait.</summary>
    internal void Advance()
    {
        while (!IsDone)
        {
            if (Owner.IsDestroyed || !Owner.GameObject.ActiveInHierarchy)
            {
                Finish();
                return;
            }
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                // The sequence this routine drives stays unfinished: the game cannot go on sound.
                Faults.Raise($"a routine of '{Owner.Name}' ({Owner.GetType().Name})", ex);
                Finish();
                return;
            }
            // The step may have stopped this routine (its object was hidden or destroyed meanwhile).
            if (IsDone) return;
            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0)
                {
                    Finish();
                    return;
                }
                continue;
            }
            var value = top.Current;
            switch (value)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case CustomYield y:
                    y.Begin();
                    _wait = y;
                    _yieldFrame = Time.FrameCount;
                    return;
                case Coroutine c when c.IsDone:
                    continue;
                default:
                    _wait = value;
                    _yieldFrame = Time.FrameCount;
                    return;
            }
        }
    }

    internal void ResumeSpecial()
    {
        _wait = null;
        Advance();
    }
}

/// <summary>All live routines in start order.</summary>
internal static class CoroutineScheduler
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public List<Coroutine> All = new();
        public List<Coroutine> Scratch = new();
    }

    private static State S => WorldState.Current.Get<State>();

    private static List<Coroutine> All => S.All;
    private static List<Coroutine> Scratch => S.Scratch;

    public static int Count => All.Count;

    public static void Add(Coroutine c) => All.Add(c);

    public static void Reset() => All.Clear();

    /// <summary>Resumes routines whose wait is over (the normal phase after Update).</summary>
    public static void ResumeReady()
    {
        var st = S;
        Snapshot();
        foreach (var c in st.Scratch)
        {
            if (c.Ready) c.ResumeAfterWait();
        }
        Compact();
    }

    public static void ResumeEndOfFrame()
    {
        var st = S;
        Snapshot();
        foreach (var c in st.Scratch)
        {
            if (c.WaitsForEndOfFrame) c.ResumeSpecial();
        }
        Compact();
    }

    public static void ResumeFixed()
    {
        var st = S;
        Snapshot();
        foreach (var c in st.Scratch)
        {
            if (c.WaitsForFixedUpdate) c.ResumeSpecial();
        }
        Compact();
    }

    /// <summary>
    /// Resumed routines may start others, which changes All; iterating a copy keeps the loop valid
    /// and leaves newcomers for a later pass.
    /// </summary>
    private static void Snapshot()
    {
        Scratch.Clear();
        Scratch.AddRange(All);
    }

    private static void Compact() => All.RemoveAll(c => c.IsDone);

    private static void ResumeAfterWait(this Coroutine c) => c.ResumeSpecial();
}
