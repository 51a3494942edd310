/*
 * Exercises a timer manager built with driven: false, so time passes only through the dt a test
 * hands to Update. Timers are registered with a delay, a target id and a callback, then count down
 * in CurrTime until they fire. Most tests compare the frames or the order in which callbacks ran.
 * Others read List, HasDic and TimeQueue to check the active timers, the count per target and the
 * pool of spent records.
 */
using Tuvix.Core;
using Xunit;

namespace Tuvix.Tests.Core;

public sealed class TimerManagerTests
{
    private readonly TimerManager _timers = new(driven: false);
    private readonly List<string> _calls = new();

    /// <summary>Steps frames of <paramref name="dt"/> and returns the frame numbers (1-based) at which the callback fired.</summary>
    private List<int> FramesFired(float dt, int frames, Func<int> count)
    {
        var fired = new List<int>();
        for (int frame = 1; frame <= frames; frame++)
        {
            int before = count();
            _timers.Update(dt);
            // A frame is added once per call, so a timer firing twice in one Update would show up
            // as a repeated number.
            for (int k = before; k < count(); k++)
                fired.Add(frame);
        }
        return fired;
    }

    [Theory]
    [InlineData(0.25f, 4)]
    [InlineData(0.3f, 4)]
    [InlineData(0.5f, 2)]
    [InlineData(1f, 1)]
    [InlineData(2.5f, 1)]
    public void A_one_shot_fires_once_at_the_first_frame_reaching_its_delay(float dt, int expectedFrame)
    {
        int count = 0;
        _timers.Register(1f, 1, () => count++);
        // At 0.3 s a frame the sum is 0.9 after three frames and 1.2 after four, so it fires on
        // the fourth. Running on to frame 20 shows that it does not fire again.
        Assert.Equal([expectedFrame], FramesFired(dt, 20, () => count));
        Assert.Empty(_timers.List);
        Assert.Empty(_timers.HasDic);
    }

    [Theory]
    [InlineData(0.3f, new[] { 4, 8, 12 })]  // 1.2 s, 2.4 s, 3.6 s: the overshoot is dropped
    [InlineData(0.25f, new[] { 4, 8, 12 })]
    [InlineData(0.7f, new[] { 2, 4, 6, 8, 10, 12 })]
    [InlineData(3f, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 })] // at most once per frame
    public void A_repeating_timer_restarts_at_its_full_delay(float dt, int[] expected)
    {
        int count = 0;
        // At 0.7 s a frame it fires at 1.4 s, on frame 2. The extra 0.4 s is not carried over, so
        // the next call comes on frame 4; carrying it over would bring one on frame 3.
        _timers.Register(1f, 1, () => count++, loop: true);
        Assert.Equal(expected, FramesFired(dt, 12, () => count));
        Assert.Single(_timers.List);
    }

    [Fact]
    public void Registering_the_same_callback_again_restarts_it()
    {
        int count = 0;
        Action cb = () => count++;
        _timers.Register(1f, 1, cb);
        _timers.Update(0.5f);
        _timers.Register(1f, 1, cb);
        Assert.Single(_timers.List);
        // HasDic counts timers per target, and a restart must not raise that count.
        Assert.Equal(1, _timers.HasDic[1]);
        // Half the delay had already passed, so without the restart it would fire on frame 1 here.
        Assert.Equal([2], FramesFired(0.5f, 6, () => count)); // 1.5 s after the first registration
    }

    [Fact]
    public void A_parameter_timer_passes_its_param_and_is_keyed_by_its_own_callback()
    {
        var got = new List<object?>();
        Action<object?> cb = got.Add;
        Action plain = () => _calls.Add("plain");
        _timers.Register(0.5f, 1, cb, false, "p1");
        _timers.Register(0.5f, 1, cb, false, "p2"); // replaces the first
        _timers.Register(0.5f, 1, plain);
        // The two kinds of callback are separate timers even under one target with one delay, so
        // the plain one does not replace cb.
        Assert.Equal(2, _timers.List.Count);
        _timers.Update(0.5f);
        Assert.Equal(["p2"], got);
        Assert.Equal(["plain"], _calls);
    }

    [Fact]
    public void UnRegister_by_target_removes_one_shot_and_repeating_timers_and_pools_them()
    {
        _timers.Register(1f, 1, () => _calls.Add("once"));
        _timers.Register(1f, 1, _ => _calls.Add("loop"), loop: true);
        _timers.Register(1f, 2, () => _calls.Add("other"));

        _timers.UnRegister(1);

        Assert.False(_timers.CanRemove(1));
        Assert.False(_timers.HasDic.ContainsKey(1));
        // One record per removed timer goes to the pool, whether it was one-shot or repeating.
        Assert.Equal(2, _timers.TimeQueue.Count);
        _timers.UnRegister(1); // returns at once
        _timers.Update(1f);
        Assert.Equal(["other"], _calls);
        // A one-shot that has fired no longer counts for its target, just like one that was
        // removed.
        Assert.False(_timers.CanRemove(2));
    }

    [Fact]
    public void UnRegister_by_callback_removes_only_that_kind_and_callback()
    {
        Action a = () => _calls.Add("a");
        Action b = () => _calls.Add("b");
        Action<object?> c = _ => _calls.Add("c");
        _timers.Register(1f, 1, a);
        _timers.Register(1f, 1, b);
        _timers.Register(1f, 1, c);
        _timers.UnRegister(1, a);
        _timers.UnRegister(1, c);
        _timers.UnRegister(2, b); // another target: nothing
        // Of the three timers a and c are gone. The call for target 2 passed a known callback but
        // the wrong target, so b stays.
        Assert.Equal(1, _timers.HasDic[1]);
        _timers.Update(1f);
        Assert.Equal(["b"], _calls);
    }

    [Fact]
    public void Records_are_pooled_and_come_back_cleared()
    {
        _timers.Register(1f, 1, () => { }, loop: true);
        TimerData first = _timers.List[0];
        _timers.UnRegister(1);
        Assert.Equal(0f, first.Delay);
        Assert.Null(first.Callback);
        Assert.False(first.Loop);

        _timers.Register(2f, 3, _ => { }, false, 9);
        Assert.Same(first, _timers.List[0]);
        // The no-argument slot stays null because the new callback takes a parameter. CurrTime
        // starts at the full delay and runs down from there.
        Assert.Null(first.Callback);
        Assert.Equal(2f, first.CurrTime);
        Assert.Equal(9, first.Param);
    }

    [Fact]
    public void A_one_shot_that_registers_itself_again_runs_one_delay_later()
    {
        int count = 0;
        void Again()
        {
            count++;
            _timers.Register(1f, 1, Again);
        }
        _timers.Register(1f, 1, Again);
        // The callback fires on frame 2 and registers itself with a full second, which that same
        // tick must not shorten. The next calls therefore fall on frames 4 and 6.
        Assert.Equal([2, 4, 6], FramesFired(0.5f, 6, () => count));
    }

    [Fact]
    public void Timers_registered_during_a_tick_first_advance_next_frame()
    {
        _timers.Register(0.5f, 1, () => _timers.Register(0.5f, 2, () => _calls.Add("late")));
        _timers.Update(0.5f);
        Assert.Single(_timers.List);
        // Still the full delay: the tick that created this timer did not advance it.
        Assert.Equal(0.5f, _timers.List[0].CurrTime);
        _timers.Update(0.5f);
        Assert.Equal(["late"], _calls);
    }

    [Fact]
    public void The_tick_walks_from_the_last_registered_to_the_first()
    {
        foreach (string name in new[] { "a", "b", "c" })
            _timers.Register(1f, name.GetHashCode(), () => _calls.Add(name));
        _timers.Update(1f);
        Assert.Equal(["c", "b", "a"], _calls);
    }

    [Fact]
    public void A_timer_removed_by_a_callback_before_its_turn_does_not_advance_and_none_advances_twice()
    {
        // Walk: c fires and removes a; b must advance exactly once (not shifted into c's slot).
        _timers.Register(1f, 1, () => _calls.Add("a"));
        _timers.Register(2f, 2, () => _calls.Add("b"));
        _timers.Register(1f, 3, () => { _calls.Add("c"); _timers.UnRegister(1); });
        _timers.Update(1f);
        Assert.Equal(["c"], _calls);
        TimerData b = Assert.Single(_timers.List);
        // One step takes b from 2 to 1. A second step in the same tick would bring it to 0 and
        // fire it.
        Assert.Equal(1f, b.CurrTime);
    }

    [Fact]
    public void A_throwing_callback_ends_the_tick_and_lower_timers_advance_next_frame()
    {
        _timers.Register(1f, 1, () => _calls.Add("low"));
        _timers.Register(0.5f, 2, () => throw new InvalidOperationException("boom"));
        // Update lets the exception through to its caller. The thrower was registered last, so the
        // walk meets it first and ends before reaching "low".
        Assert.Throws<InvalidOperationException>(() => _timers.Update(0.5f));
        Assert.Equal(1f, _timers.List[0].CurrTime); // "low" was not advanced
        // Two more half-second steps complete the untouched delay of "low". They would throw again
        // if the failed one-shot were still listed.
        _timers.Update(0.5f);
        _timers.Update(0.5f);
        Assert.Equal(["low"], _calls);
    }
}
