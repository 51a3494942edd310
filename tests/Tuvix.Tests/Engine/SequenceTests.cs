/*
 * Checks tween sequences by stepping a headless host with a fixed frame time and comparing values,
 * callback counts and log lines at chosen moments. Each test builds its timeline first and then
 * advances it, since a sequence refuses additions once it has started playing. Most expected
 * values follow from frames times dt placed on that timeline, with linear easing keeping the sums
 * simple.
 */
using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;
using Tuvix.Engine.Tweening;
using Xunit;

namespace Tuvix.Tests.Engine;

public sealed class SequenceTests
{
    /// <summary>
    /// Logs the frame in which the tween starts and completes, so the first test can check order
    /// and timing in one list.
    /// </summary>
    private static Tweener<float> Track(List<string> log, string name, Func<float> get, Action<float> set, float duration) =>
        Tween.To(get, set, 1f, duration).SetEase(Ease.Linear)
            .OnStart(() => log.Add($"{name} start@{Time.FrameCount}"))
            .OnComplete(() => log.Add($"{name} done@{Time.FrameCount}"));

    [Fact]
    public void Append_join_insert_and_callbacks_run_in_time_order()
    {
        using var host = new HeadlessHost(dt: 0.1f);
        var log = new List<string>();
        float a = 0, b = 0, c = 0, d = 0;
        // The timeline is A 0 to 1, B 0 to 0.5, D 0.5 to 0.8, C 1 to 2, with callbacks at 0.25 and
        // 1. The inserts fall inside it, so they do not lengthen the 2 s.
        var seq = Tween.Sequence()
            .Append(Track(log, "A", () => a, v => a = v, 1f))
            .Join(Track(log, "B", () => b, v => b = v, 0.5f))
            .AppendCallback(() => log.Add($"cb1@{Time.FrameCount}"))
            .Append(Track(log, "C", () => c, v => c = v, 1f))
            .Insert(0.5f, Track(log, "D", () => d, v => d = v, 0.3f))
            .InsertCallback(0.25f, () => log.Add($"cb0.25@{Time.FrameCount}"))
            .OnComplete(() => log.Add($"seq done@{Time.FrameCount}"));
        Assert.Equal(2f, seq.Duration);
        host.Step(15);
        Assert.Equal(1f, a);
        Assert.Equal(1f, b);
        Assert.Equal(1f, d);
        // 15 steps reach 1.5 s, halfway through C.
        Assert.Equal(0.5f, c, 3);
        host.Step(5);
        // A frame fires all it has reached, in timeline order: 0.25 s is first passed in frame 3
        // (0.3 s), and in frame 10 A ends before cb1 runs and C starts.
        Assert.Equal(new[]
        {
            "A start@1", "B start@1", "cb0.25@3", "B done@5", "D start@5", "D done@8",
            "A done@10", "cb1@10", "C start@10", "C done@20", "seq done@20",
        }, log);
        Assert.False(seq.IsActive);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Appended_moves_of_one_object_chain_from_where_the_previous_ended()
    {
        using var host = new HeadlessHost(dt: 0.25f);
        var t = new GameObject("mover").Transform;
        Tween.Sequence()
            .Append(t.DoLocalMoveX(1f, 1f).SetEase(Ease.Linear))
            .Append(t.DoLocalMoveX(3f, 1f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .Append(t.DoScale(2f, 0.5f).SetEase(Ease.Linear));
        // At 1.5 s the second move is half done. It gives 2 because it starts from 1, where the
        // first ended; a start value taken while building, 0, would give 1.5.
        host.Step(6);
        Assert.Equal(2f, t.LocalPosition.X, 3);
        // 2.5 s is the end of the interval and the very start of the scale, so the scale still
        // reads 1.
        host.Step(4);
        Assert.Equal(3f, t.LocalPosition.X, 3);
        Assert.Equal(1f, t.LocalScale.X);
        host.Step(2);
        Assert.Equal(2f, t.LocalScale.X);
    }

    /// <summary>
    /// One cycle is 3 frames: two for the tween, then the callback at 0.5 s and one frame of
    /// interval. A restart at frame 3 already shows 0, the start of cycle two. A yoyo plays cycle
    /// two backwards: frame 4 lands on the callback's time without counting it again, and frame 5
    /// passes it, which makes two.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 0f, 1)]
    [InlineData(LoopType.Restart, 4, 0.5f, 1)]
    [InlineData(LoopType.Yoyo, 3, 1f, 1)]
    [InlineData(LoopType.Yoyo, 4, 1f, 1)]
    [InlineData(LoopType.Yoyo, 5, 0.5f, 2)]
    [InlineData(LoopType.Yoyo, 6, 0f, 2)]
    [InlineData(LoopType.Restart, 8, 1f, 2)]
    public void Looping_sequences_replay_their_tweens_and_callbacks(LoopType type, int frames, float x, int callbacks)
    {
        using var host = new HeadlessHost(dt: 0.25f);
        var value = 0f;
        var calls = 0;
        var loops = 0;
        Tween.Sequence()
            .Append(Tween.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .AppendInterval(0.25f)
            .SetLoops(2, type)
            .OnStepComplete(() => loops++);
        host.Step(frames);
        Assert.Equal(x, value, 3);
        Assert.Equal(callbacks, calls);
        // Integer division counts finished cycles, capped at the two loops: 5 frames give 1, 8
        // frames give 2.
        Assert.Equal(Math.Min(2, frames / 3), loops);
    }

    [Fact]
    public void A_kept_sequence_restarts_with_the_same_animation()
    {
        using var host = new HeadlessHost(dt: 0.05f);
        var alpha = 0f;
        var y = 0f;
        var done = 0;
        // Join lines up with the tween added last, so the fade-out shares 0.5 to 1 s with the
        // inserted move. Turning auto-kill off keeps the sequence active after completion, which
        // Restart relies on.
        var seq = Tween.Sequence().SetAutoKill(false)
            .Append(Tween.ToAlpha(() => alpha, v => alpha = v, 1f, 0.1f).SetEase(Ease.Linear))
            .Insert(0.5f, Tween.To(() => y, v => y = v, 100f, 0.5f).SetEase(Ease.Linear))
            .Join(Tween.ToAlpha(() => alpha, v => alpha = v, 0f, 0.5f).SetEase(Ease.Linear))
            .OnComplete(() => done++);
        host.Seconds(0.3f);
        Assert.Equal(1f, alpha);
        // At 0.75 s the move and the fade-out are both half done, giving 50 and 0.5.
        host.Seconds(0.45f);
        Assert.Equal(50f, y, 2);
        Assert.Equal(0.5f, alpha, 3);
        host.Seconds(0.3f);
        Assert.Equal(1, done);
        Assert.Equal(100f, y);
        Assert.Equal(0f, alpha);
        Assert.True(seq.IsActive);

        seq.Restart();
        // Restart itself puts the start values back, before any frame runs. The next 0.05 s is
        // half of the 0.1 s fade-in, so alpha reads 0.5 again.
        Assert.Equal(0f, alpha);
        Assert.Equal(0f, y);
        host.Step();
        Assert.Equal(0.5f, alpha, 3);
        host.Seconds(1f);
        Assert.Equal(2, done);
        Assert.Equal(100f, y);
    }

    [Fact]
    public void Nested_sequences_delays_and_sequence_ease()
    {
        using var host = new HeadlessHost(dt: 0.25f);
        float x = 0, y = 0, z = 0;
        var inner = Tween.Sequence().Append(Tween.To(() => x, v => x = v, 1f, 0.5f).SetEase(Ease.Linear));
        // The inner sequence fills 0 to 0.5 s, the delay runs to 1 s and y moves from 1 to 1.5 s.
        // At 1.25 s y is therefore 0.5.
        Tween.Sequence()
            .Append(inner)
            .Append(Tween.To(() => y, v => y = v, 1f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f))
            .SetEase(Ease.Linear);
        // The sequence's ease bends the time its tween sees, and the linear tween passes that on:
        // 0.75 squared is 0.5625.
        Tween.Sequence().Append(Tween.To(() => z, v => z = v, 1f, 1f).SetEase(Ease.Linear)).SetEase(Ease.InQuad);
        host.Step();
        Assert.Equal(0.5f, x, 3);
        host.Step(2);
        Assert.Equal(1f, x);
        Assert.Equal(0f, y); // still in its delay
        Assert.Equal(0.5625f, z, 3); // the sequence's in-quad at 0.75
        host.Step(2);
        Assert.Equal(0.5f, y, 3);
        Assert.Equal(1f, z);
    }

    [Fact]
    public void Sequence_on_real_time_and_killing_it_kills_its_tweens()
    {
        using var host = new HeadlessHost(dt: 0.1f);
        Time.TimeScale = 0f;
        var go = new GameObject("panel");
        var x = 0f;
        var inner = Tween.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear);
        // SetUpdate(true) lets the sequence advance although the time scale is 0. The target is
        // set on the sequence alone, so Kill reports 1 and the inner tween ends with its parent.
        var seq = Tween.Sequence().Append(inner).SetUpdate(true).SetTarget(go);
        host.Step(5);
        Assert.Equal(0.5f, x, 3);
        Assert.Equal(1, Tween.Kill(go));
        Assert.False(inner.IsActive);
        host.Step(5);
        Assert.Equal(0.5f, x, 3);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Misuse_is_refused_with_an_error_and_a_throwing_callback_does_not_stop_the_sequence()
    {
        using var host = new HeadlessHost(dt: 0.1f);
        Debug.Capture = true;
        Debug.ClearCaptured();
        try
        {
            var x = 0f;
            var shared = Tween.To(() => x, v => x = v, 1f, 0.2f);
            var calls = new List<int>();
            var seq = Tween.Sequence()
                .Append(shared)
                .AppendCallback(() => throw new InvalidOperationException("callback failed"))
                .AppendCallback(() => calls.Add(1));
            Tween.Sequence().Append(shared); // already in a sequence
            Assert.Contains(Debug.Captured, c => c.Level == LogLevel.Error && c.Message.Contains("only once"));
            host.Step(3);
            seq.Append(Tween.To(() => 0f, _ => { }, 1f, 1f)); // already playing
            // The refused append adds nothing: the length is still the 0.2 s of the shared tween.
            // Both callbacks sit at that same moment, and the second ran after the first threw.
            Assert.Equal(0.2f, seq.Duration, 4);
            Assert.Equal(new[] { 1 }, calls);
            Assert.Contains(Debug.Captured, c => c.Level == LogLevel.Error && c.Message.Contains("callback failed"));
            Assert.Contains(Debug.Captured, c => c.Level == LogLevel.Error && c.Message.Contains("started playing"));
        }
        finally
        {
            Debug.Capture = false;
            Debug.ClearCaptured();
        }
    }

    [Fact]
    public void Bus_spring_and_person_board_tweens_end_exactly_on_their_targets()
    {
        // The shapes the game uses: an out-elastic scale spring and a jump with a scale into a seat.
        using var host = new HeadlessHost(dt: 1f / 60f);
        var bus = new GameObject("bus").Transform;
        bus.LocalScale = new Vector3(1.1f);
        bus.DoScale(1f, 0.5f).SetEase(Ease.OutElastic);
        var seat = new GameObject("seat").Transform;
        seat.Position = new Vector3(3, 1, 5);
        var man = new GameObject("man").Transform;
        // Keeping the world position leaves man at the origin, so its local position becomes (-3,
        // -1, -5) and the jump to local zero climbs from world height 0 to 1.
        man.SetParent(seat, true);
        man.DoScale(0.7f, 1f);
        var jumped = false;
        man.DoLocalJump(Vector3.Zero, 3f, 1, 1f).SetEase(Ease.InOutSine).OnComplete(() => jumped = true);
        var peak = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            peak = MathF.Max(peak, man.Position.Y);
        }
        Assert.True(jumped);
        Assert.Equal(Vector3.One, bus.LocalScale);
        Assert.Equal(new Vector3(0.7f), man.LocalScale);
        Assert.Equal(Vector3.Zero, man.LocalPosition);
        // Mid-jump the line stands at 0.5 and the arc adds 3, which gives 3.5. The line is still
        // rising there, so the peak comes slightly later and higher.
        Assert.InRange(peak, 3.5f, 3.53f); // the jump height above the rising line (0 to 1)
    }
}
