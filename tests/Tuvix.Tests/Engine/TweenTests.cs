/*
 * Drives the tween engine through HeadlessHost with a fixed time step, so that each frame's value
 * can be worked out by hand. A test creates tweens over local variables or Transforms, calls
 * host.Step to advance whole frames, and then checks values, callback counts and which tweens are
 * still alive. Tweens live in a static registry, seen through Tween.ActiveCount, and are dropped
 * when the world is reset between hosts. The easing curves are checked on their own first, and the
 * later tests mostly use a linear ease to keep the numbers simple.
 */
using System.Collections;
using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;
using Tuvix.Engine.Tweening;
using Xunit;

namespace Tuvix.Tests.Engine;

public sealed class TweenTests
{
    private const float Tol = 1e-3f;

    // Mid values worked out by hand from the standard curve formulas.
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.5f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    [InlineData(Ease.InElastic, -0.015625f)]
    public void Ease_mid_values(Ease ease, float atHalf)
    {
        Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 4);
    }

    /// <summary>
    /// Taken from the enum, so a newly added ease is tested without a change here.
    /// </summary>
    public static IEnumerable<object[]> AllEases() => Enum.GetValues<Ease>().Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1_exactly(Ease ease)
    {
        // The comparison is exact on purpose: a curve that ended at 0.9999999 would leave tweens
        // just short of their end value.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // And stays continuous near the ends.
        Assert.InRange(Easing.Evaluate(ease, 0.001f), -0.05f, 0.05f);
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.95f, 1.05f);
    }

    [Theory]
    [InlineData(Ease.Linear, 0, 0f)]
    [InlineData(Ease.Linear, 3, 3f)]
    [InlineData(Ease.Linear, 10, 10f)]
    [InlineData(Ease.Linear, 15, 10f)]
    [InlineData(Ease.OutQuad, 5, 7.5f)]
    [InlineData(Ease.InQuad, 5, 2.5f)]
    [InlineData(Ease.InOutCubic, 5, 5f)]
    [InlineData(Ease.OutBack, 10, 10f)]
    public void Float_tween_follows_its_ease_frame_by_frame(Ease ease, int frames, float expected)
    {
        using var host = new HeadlessHost(dt: 0.1f);
        var x = 0f;
        var tween = Tween.To(() => x, v => x = v, 10f, 1f).SetEase(ease);
        host.Step(frames);
        // Ten frames of 0.1 s make up the whole second. OutQuad after 5 frames is 1 - 0.5 * 0.5 =
        // 0.75, so x = 7.5, and after 15 frames x stays at 10.
        Assert.Equal(expected, x, 3);
        // A finished tween is killed by default and then is no longer active, so either sign
        // counts as finished.
        Assert.Equal(frames >= 10, tween.IsComplete || !tween.IsActive);
    }

    [Fact]
    public void Default_ease_is_out_quad_and_values_of_every_type_reach_their_end()
    {
        using var host = new HeadlessHost(dt: 0.1f);
        var f = 0f;
        var i = 0;
        var v2 = Vector2.Zero;
        var v3 = Vector3.Zero;
        var q = Quaternion.Identity;
        var c = Color.Black;
        // No ease is set here, so this value shows the default: 4 * 0.75 = 3 at half time, where a
        // linear tween would give 2.
        Tween.To(() => f, v => f = v, 4f, 1f);
        Tween.To(() => i, v => i = v, 100, 1f).SetEase(Ease.Linear);
        Tween.To(() => v2, v => v2 = v, new Vector2(2, 4), 1f).SetEase(Ease.Linear);
        Tween.To(() => v3, v => v3 = v, new Vector3(1, 2, 3), 1f).SetEase(Ease.Linear);
        Tween.To(() => q, v => q = v, Mathx.Euler(0, 90, 0), 1f).SetEase(Ease.Linear);
        Tween.To(() => c, v => c = v, Color.White, 1f).SetEase(Ease.Linear);
        host.Step(5);
        Assert.Equal(3f, f, 3); // out-quad at one half
        Assert.Equal(50, i);
        Assert.Equal(new Vector2(1, 2), v2);
        Assert.True(Vector3.Distance(new Vector3(0.5f, 1f, 1.5f), v3) < Tol);
        Assert.Equal(45f, Mathx.Angle(Quaternion.Identity, q), 1);
        Assert.Equal(0.5f, c.G, 3);
        host.Step(5);
        // The end values are compared without a tolerance, because the last frame must set the
        // exact target.
        Assert.Equal(4f, f);
        Assert.Equal(100, i);
        Assert.Equal(new Vector3(1, 2, 3), v3);
        Assert.Equal(Color.White, c);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Delay_holds_the_tween_and_the_start_value_is_read_when_it_begins()
    {
        using var host = new HeadlessHost(dt: 0.1f);
        var x = 0f;
        var started = 0;
        Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started++);
        host.Step(3);
        Assert.Equal(0f, x);
        // Had the start value been read at creation, the tween would begin from 0 and this change
        // would be lost.
        x = 4f; // changed during the delay: the tween starts from here
        host.Step(2);
        // Five frames use up the 0.5 s delay exactly: the tween has started but has made no
        // progress, so x is still 4.
        Assert.Equal(1, started);
        Assert.Equal(4f, x, 3);
        host.Step(5);
        // Halfway from the late start value: 4 + (10 - 4) * 0.5 = 7.
        Assert.Equal(7f, x, 3);
        host.Step(5);
        Assert.Equal(10f, x);
        Assert.Equal(1, started);
    }

    [Theory]
    [InlineData(LoopType.Restart, 12, 2f)]
    [InlineData(LoopType.Yoyo, 12, 8f)]
    [InlineData(LoopType.Incremental, 12, 12f)]
    [InlineData(LoopType.Restart, 30, 10f)]
    [InlineData(LoopType.Yoyo, 30, 10f)]
    [InlineData(LoopType.Incremental, 30, 30f)]
    [InlineData(LoopType.Yoyo, 20, 0f)]
    public void Loops_restart_yoyo_and_increment(LoopType type, int frames, float expected)
    {
        using var host = new HeadlessHost(dt: 0.1f);
        var x = 0f;
        var steps = 0;
        var completes = 0;
        Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(3, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        host.Step(frames);
        // After 12 frames one loop is done and the second is at 0.2: Restart gives 2, Yoyo runs
        // back to 10 - 2 = 8, and Incremental goes on to 10 + 2 = 12. With three loops Yoyo ends
        // on a forward pass, at 10.
        Assert.Equal(expected, x, 3);
        // Integer division gives the number of finished loops, so 12 frames count one step.
        // OnComplete fires only after the third.
        Assert.Equal(frames / 10, steps);
        Assert.Equal(frames >= 30 ? 1 : 0, completes);
    }

    [Fact]
    public void Endless_loops_never_complete_and_incremental_rotation_keeps_turning()
    {
        using var host = new HeadlessHost(dt: 0.05f);
        var x = 0f;
        var t = Tween.To(() => x, v => x = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        var go = new GameObject("spinner");
        // Each loop adds another 360 degrees to the last, so 10.25 s at one turn per second leaves
        // a quarter turn.
        go.Transform.DoLocalRotate(new Vector3(0, 360, 0), 1f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        host.Step(205); // 10.25 s
        Assert.True(t.IsActive);
        Assert.False(t.IsComplete);
        // 10.25 s is 20.5 loops of 0.5 s. Loop 20, counted from 0, runs forward and is half done,
        // which gives 0.5.
        Assert.Equal(0.5f, x, 2);
        // A quarter turn past ten full turns.
        Assert.Equal(90f, go.Transform.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void Ignore_time_scale_runs_on_real_time_when_the_game_is_paused()
    {
        using var host = new HeadlessHost(dt: 0.1f);
        Time.TimeScale = 0f;
        float scaled = 0f, real = 0f;
        var realCalls = 0;
        var scaledCalls = 0;
        Tween.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        // SetUpdate(true) puts this tween on real time, so five paused frames still bring it to
        // 0.5.
        Tween.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        // Delayed calls ignore the time scale unless told otherwise, which is why the next one
        // passes false.
        Tween.DelayedCall(0.3f, () => realCalls++);
        Tween.DelayedCall(0.3f, () => scaledCalls++, ignoreTimeScale: false);
        host.Step(5);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, real, 3);
        Assert.Equal(1, realCalls);
        Assert.Equal(0, scaledCalls);
        Time.TimeScale = 1f;
        // Three frames at normal speed make 0.3 s of game time. The scaled call fires just now,
        // which shows that the pause added nothing to its wait.
        host.Step(3);
        Assert.Equal(1, scaledCalls);
        Assert.Equal(0.3f, scaled, 3);
    }

    [Fact]
    public void Delayed_call_fires_once_after_its_delay()
    {
        using var host = new HeadlessHost(dt: 0.1f);
        var calls = new List<int>();
        var t = Tween.DelayedCall(0.25f, () => calls.Add(Time.FrameCount));
        host.Step(10);
        // At 0.1 s per frame the 0.25 s delay is first passed in frame 3. The later frames must
        // not add a second entry.
        Assert.Equal(new[] { 3 }, calls);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Kill_by_target_stops_its_tweens_and_complete_jumps_to_the_end()
    {
        using var host = new HeadlessHost(dt: 0.1f);
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        var killed = new List<string>();
        var completed = new List<string>();
        a.DoLocalMoveX(10f, 1f).SetEase(Ease.Linear).OnKill(() => killed.Add("a-move")).OnComplete(() => completed.Add("a-move"));
        a.DoScale(2f, 1f).SetEase(Ease.Linear).OnKill(() => killed.Add("a-scale"));
        b.DoLocalMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed.Add("b-move"));
        host.Step(3);
        Assert.True(Tween.IsTweening(a));
        // Both tweens belong to this transform, so the count is 2. A plain kill runs OnKill but
        // not OnComplete, hence "a-move" never shows up in the completed list.
        Assert.Equal(2, Tween.Kill(a));
        Assert.False(Tween.IsTweening(a));
        Assert.Equal(new[] { "a-move", "a-scale" }, killed);
        host.Step(2);
        // The killed move stays where its three frames left it, while the other transform goes on
        // to five.
        Assert.Equal(3f, a.LocalPosition.X, 3);
        Assert.Equal(5f, b.LocalPosition.X, 3);
        // With complete set, the value jumps to its end and OnComplete runs before the tween goes
        // away.
        Assert.Equal(1, b.DoKill(complete: true));
        Assert.Equal(10f, b.LocalPosition.X);
        Assert.Equal(new[] { "b-move" }, completed);
    }

    [Fact]
    public void Tween_of_a_destroyed_object_is_killed_and_no_longer_touches_it()
    {
        using var host = new HeadlessHost(dt: 0.1f);
        var go = new GameObject("doomed");
        var writes = 0;
        var killed = 0;
        // The three tweens are tied to the doomed object in different ways: to the GameObject
        // itself, through its Transform, and through a component on a child. Destroying the parent
        // must end them all.
        var onOther = Tween.To(() => 0f, _ => writes++, 1f, 1f).SetTarget(go).OnKill(() => killed++);
        go.Transform.DoMove(new Vector3(5, 0, 0), 1f).OnKill(() => killed++);
        var child = new GameObject("child", go.Transform).AddComponent<Camera>();
        Tween.To(() => 0f, _ => { }, 1f, 1f).SetTarget(child).OnKill(() => killed++);
        host.Step(2);
        GameObject.Destroy(go); // takes effect at the end of the next frame
        host.Step();
        // Counted after the frame that carries out the destruction, since the tween may still
        // write during that frame.
        var before = writes;
        host.Step(3);
        Assert.Equal(before, writes);
        Assert.False(onOther.IsActive);
        Assert.Equal(3, killed);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Pause_play_restart_and_goto()
    {
        using var host = new HeadlessHost(dt: 0.1f);
        var x = 0f;
        var completes = 0;
        // Without SetAutoKill(false) the tween would be gone once finished, and Restart and Goto
        // below would have nothing to act on.
        var t = Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => completes++);
        host.Step(2);
        t.Pause();
        host.Step(5);
        Assert.Equal(2f, x, 3);
        t.Play();
        // Two frames before the pause and eight after make the full second; the five paused frames
        // do not count.
        host.Step(8);
        Assert.Equal(10f, x);
        Assert.Equal(1, completes);
        Assert.True(t.IsActive); // kept alive by SetAutoKill(false)
        t.Restart();
        // Restart writes the start value at once, without waiting for a frame.
        Assert.Equal(0f, x);
        host.Step(5);
        Assert.Equal(5f, x, 3);
        t.Goto(0.9f);
        Assert.Equal(9f, x, 3);
        // Goto sets the value directly and leaves the tween paused.
        Assert.False(t.IsPlaying);
        t.Goto(1f);
        // Jumping to the very end counts as a completion too, the second after the normal one.
        Assert.Equal(2, completes);
    }

    [Fact]
    public void Relative_from_and_change_end_value()
    {
        using var host = new HeadlessHost(dt: 0.1f);
        var t = new GameObject("t").Transform;
        t.LocalPosition = new Vector3(1, 0, 0);
        // Relative makes 2 an offset from the start: the end is 1 + 2 = 3 and the halfway point is
        // 2.
        t.DoLocalMoveX(2f, 1f).SetRelative().SetEase(Ease.Linear);
        var s = 1f;
        // From swaps the two ends: s runs from 3 back to the 1 it held, and passes 2 at half time.
        Tween.To(() => s, v => s = v, 3f, 1f).From().SetEase(Ease.Linear);
        Assert.Equal(3f, s); // a From tween jumps to its from value at once
        host.Step(5);
        Assert.Equal(2f, t.LocalPosition.X, 3);
        Assert.Equal(2f, s, 3);
        host.Step(5);
        Assert.Equal(3f, t.LocalPosition.X, 3);
        Assert.Equal(1f, s);
    }

    [Fact]
    public void Local_jump_rises_to_its_height_and_lands_on_the_end()
    {
        // A step of 0.125 is exact in binary, so eight steps add up to exactly one second.
        using var host = new HeadlessHost(dt: 0.125f);
        var t = new GameObject("jumper").Transform;
        var landed = 0;
        t.DoLocalJump(new Vector3(4, 0, 0), 3f, 1, 1f).SetEase(Ease.Linear).OnComplete(() => landed++);
        var heights = new List<float>();
        var xs = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            host.Step();
            heights.Add(t.LocalPosition.Y);
            xs.Add(t.LocalPosition.X);
        }
        // Index i holds the state after i + 1 steps, so index 3 is 0.5 s. Indexes 1 and 5 are 0.25
        // s and 0.75 s, at equal distances from the peak.
        Assert.Equal(3f, heights[3], 3); // peak at half time
        Assert.Equal(2.25f, heights[1], 3); // out-quad up: 3 * 0.75 at a quarter
        Assert.Equal(2.25f, heights[5], 3);
        Assert.Equal(2f, xs[3], 3);
        Assert.Equal(new Vector3(4, 0, 0), t.LocalPosition);
        Assert.Equal(1, landed);
    }

    [Fact]
    public void Two_jumps_touch_down_in_the_middle_and_follow_a_rising_line()
    {
        using var host = new HeadlessHost(dt: 0.25f);
        var t = new GameObject("jumper").Transform;
        // Each of the two jumps takes half a second, so the peaks fall at 0.25 s and 0.75 s while
        // the base line climbs from 0 to 2.
        t.DoJump(new Vector3(0, 2, 0), 1f, 2, 1f).SetEase(Ease.Linear);
        host.Step();
        Assert.Equal(0.5f + 1f, t.Position.Y, 3); // line at 0.5 plus the first peak
        host.Step();
        Assert.Equal(1f, t.Position.Y, 3); // between the two jumps: on the line
        host.Step(2);
        Assert.Equal(2f, t.Position.Y, 3);
    }

    [Fact]
    public void Path_moves_at_even_speed_through_the_waypoints_and_looks_ahead()
    {
        using var host = new HeadlessHost(dt: 0.5f);
        var t = new GameObject("walker").Transform;
        // From the origin the path is 2 + 2 = 4 units long and takes 2 s, so each step of 0.5 s
        // covers one unit. No ease is set, and the even steps show that paths run linearly by
        // default.
        t.DoPath(new[] { new Vector3(2, 0, 0), new Vector3(2, 0, 2) }, 2f, lookAhead: 0.01f);
        host.Step();
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), t.Position) < Tol);
        Assert.True(Vector3.Distance(Vector3.UnitX, t.Forward) < Tol);
        host.Step(2);
        // After 1.5 s the walker has gone 3 units: the whole first leg and half of the second, so
        // it now faces +Z.
        Assert.True(Vector3.Distance(new Vector3(2, 0, 1), t.Position) < Tol);
        Assert.True(Vector3.Distance(Vector3.UnitZ, t.Forward) < Tol);
        host.Step();
        Assert.Equal(new Vector3(2, 0, 2), t.Position);
    }

    [Fact]
    public void Catmull_rom_path_passes_its_waypoints_at_an_even_speed()
    {
        using var host = new HeadlessHost(dt: 0.125f);
        var pos = Vector3.Zero;
        Tween.ToPath(() => pos, v => pos = v, new[] { new Vector3(1, 1, 0), new Vector3(2, 0, 0) }, 1f, PathType.CatmullRom);
        // The start position is stored first, so samples[n] is the position after n steps.
        var samples = new List<Vector3> { pos };
        for (int i = 0; i < 8; i++)
        {
            host.Step();
            samples.Add(pos);
        }
        Assert.True(Vector3.Distance(new Vector3(1, 1, 0), samples[4]) < 0.01f); // symmetric: the middle waypoint at half time
        Assert.Equal(new Vector3(2, 0, 0), samples[8]);
        var steps = samples.Zip(samples.Skip(1), Vector3.Distance).ToArray();
        // The longest step may exceed the shortest by less than 10 percent, which tests even speed
        // along the curve without demanding exact arc lengths.
        Assert.True(steps.Max() / steps.Min() < 1.1f, string.Join(", ", steps));
        Assert.True(steps.Sum() > 2f * MathF.Sqrt(2f) + 0.01f); // a curve, longer than the straight legs
    }

    [Theory]
    [InlineData(RotateMode.Fast, 90f, 45f)]
    [InlineData(RotateMode.FastBeyond360, 270f, 135f)]
    [InlineData(RotateMode.LocalAxisAdd, 180f, 90f)]
    [InlineData(RotateMode.WorldAxisAdd, 180f, 90f)]
    public void Local_rotate_turns_about_the_vertical(RotateMode mode, float endYaw, float halfYaw)
    {
        using var host = new HeadlessHost(dt: 0.5f);
        var t = new GameObject("turner").Transform;
        // FastBeyond360 is told apart by its half value: turning the long way to 270 passes 135,
        // while the short way round would be at 315.
        t.DoLocalRotate(new Vector3(0, endYaw, 0), 1f, mode).SetEase(Ease.Linear);
        host.Step();
        Assert.Equal(halfYaw, t.LocalEulerAngles.Y, 1);
        host.Step();
        // Euler angles are read back within one turn, so the expected yaw is wrapped in the same
        // way.
        Assert.Equal(Mathx.Wrap360(endYaw), t.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void Punch_and_shake_return_to_the_start()
    {
        using var host = new HeadlessHost(dt: 0.05f);
        // A fixed seed makes the random shake the same on each run, so the bounds below cannot
        // fail by chance.
        Rng.Seed(7);
        var t = new GameObject("fx").Transform;
        t.LocalPosition = new Vector3(1, 2, 3);
        t.DoPunchScale(new Vector3(0.5f), 0.5f, 4);
        t.DoShakePosition(0.5f, 0.3f);
        var maxScale = 0f;
        var maxShake = 0f;
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            maxScale = MathF.Max(maxScale, t.LocalScale.X);
            maxShake = MathF.Max(maxShake, Vector3.Distance(t.LocalPosition, new Vector3(1, 2, 3)));
        }
        // The punch must be clearly visible: more than 0.2 of its 0.5 above the resting scale of
        // 1.
        Assert.True(maxScale > 1.2f);
        // The shake has to move the object, but no further than its strength of 0.3.
        Assert.InRange(maxShake, 0.05f, 0.3f + Tol);
        // Exact equality, because any remainder would pile up when such effects are played again
        // and again.
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.Equal(new Vector3(1, 2, 3), t.LocalPosition);
    }

    [Fact]
    public void Ui_helpers_count_fade_and_fill()
    {
        using var host = new HeadlessHost(dt: 0.1f);
        var shown = new List<int>();
        var color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var fill = 0.5f;
        Tween.DoCounter(0, 10, 1f, shown.Add).SetEase(Ease.Linear);
        Tween.ToAlpha(() => color, c => color = c, 0f, 1f).SetEase(Ease.Linear);
        // The target 3 lies outside the range of a fill amount and is cut to 1, even with an ease
        // that overshoots.
        Tween.ToFillAmount(() => fill, f => fill = f, 3f, 1f).SetEase(Ease.OutBack);
        host.Step(10);
        // The counter passes its whole-number value to the callback: ten frames for ten counts
        // give each number from 1 to 10 once.
        Assert.Equal(Enumerable.Range(1, 10), shown);
        // Fading touches alpha only; the other three channels must keep their values.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), color);
        Assert.Equal(1f, fill);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_other_tweens_go_on()
    {
        using var host = new HeadlessHost(dt: 0.1f);
        Debug.Capture = true;
        Debug.ClearCaptured();
        try
        {
            var x = 0f;
            var y = 0f;
            var after = 0;
            // A throwing OnUpdate is logged but does not stop its tween, which still reaches 1 and
            // runs OnComplete.
            Tween.To(() => x, v => x = v, 1f, 0.2f).OnUpdate(() => throw new InvalidOperationException("bad update"))
                .OnComplete(() => after++);
            // A throwing setter is treated more strictly: the tween is killed, so the error is
            // logged once and not in each frame.
            Tween.To(() => 0f, _ => throw new InvalidOperationException("bad setter"), 1f, 1f);
            Tween.To(() => y, v => y = v, 1f, 0.5f).OnComplete(() => throw new InvalidOperationException("bad complete"));
            // Six frames go past the longest of the tweens that finish, 0.5 s.
            host.Step(6);
            Assert.Equal(1f, x);
            Assert.Equal(1, after);
            Assert.Equal(1f, y);
            Assert.Contains(Debug.Captured, c => c.Level == LogLevel.Error && c.Message.Contains("bad update"));
            Assert.Contains(Debug.Captured, c => c.Level == LogLevel.Error && c.Message.Contains("bad complete"));
            Assert.Single(Debug.Captured, c => c.Message.Contains("bad setter")); // that tween was killed
            Assert.Equal(0, Tween.ActiveCount);
        }
        finally
        {
            // The capture is static, so it is switched off and emptied even when an assertion
            // fails, or it would leak into other tests.
            Debug.Capture = false;
            Debug.ClearCaptured();
        }
    }

    private sealed class Waiter : Behaviour
    {
        public readonly List<string> Log = new();

        public IEnumerator Run(Transform t)
        {
            Log.Add("begin");
            // The routine is suspended here until the tween ends, so the next line sees the final
            // position.
            yield return t.DoLocalMoveY(1f, 0.3f).WaitForCompletion();
            Log.Add($"moved {t.LocalPosition.Y}");
        }
    }

    [Fact]
    public void A_routine_can_wait_for_a_tween()
    {
        using var host = new HeadlessHost(dt: 0.1f);
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.Run(w.Transform));
        // Two frames are 0.2 s of a 0.3 s move, so the routine must still be waiting.
        host.Step(2);
        Assert.Equal(new[] { "begin" }, w.Log);
        // Five frames in all leave room for the routine to resume after the tween has ended. The
        // text "moved 1" also requires an exact end value.
        host.Step(3);
        Assert.Equal(new[] { "begin", "moved 1" }, w.Log);
    }

    [Fact]
    public void World_reset_drops_every_tween_without_callbacks()
    {
        var calls = 0;
        var host = new HeadlessHost(dt: 0.1f);
        // The weights 1, 100 and 1000 tell the callbacks apart, so a wrong total shows which of
        // them ran.
        Tween.To(() => 0f, _ => calls++, 1f, 1f).OnKill(() => calls += 100);
        Tween.DelayedCall(0.5f, () => calls += 1000);
        Assert.Equal(2, Tween.ActiveCount);
        // Disposed by hand, because the reset has to happen in the middle of the test, before the
        // next host is made.
        host.Dispose();
        using var next = new HeadlessHost(dt: 0.1f);
        Assert.Equal(0, Tween.ActiveCount);
        // Ten frames would be enough to finish both old tweens, so a total of 0 shows that neither
        // survived into the new world.
        next.Step(10);
        Assert.Equal(0, calls);
    }
}
