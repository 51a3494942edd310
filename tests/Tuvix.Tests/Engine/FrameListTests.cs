/*
 * Checks which behaviours a frame calls and in which order, by letting Probe components write
 * their calls to a shared list. A test makes probes, steps a HeadlessHost, clears the list and
 * compares what the next frames add. Callbacks in Start and Update change other probes in the
 * middle of a pass, which shows that a place already passed is not visited again until the next
 * frame. The last test applies the same idea to AnimationPlayer, counting poses instead of calls.
 */
using System.Collections;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;
using Xunit;

namespace Tuvix.Tests.Engine;

/// <summary>Which behaviours a frame calls: dormant and disabled ones cost nothing, creation order holds.</summary>
public sealed class FrameListTests
{
    /// <summary>
    /// Static so that the nested Probe can reach it; xUnit creates the class anew for each test,
    /// and the constructor then empties the list.
    /// </summary>
    private static readonly List<string> Log = new();

    private sealed class Probe : Behaviour
    {
        public string Tag = "";
        public Action? OnStart;
        public Action? OnUpdate;

        /// <summary>
        /// Opens the inherited Dormant state to the tests, which could not set it from outside the
        /// behaviour.
        /// </summary>
        public bool Sleep
        {
            get => Dormant;
            set => Dormant = value;
        }

        protected internal override void Start()
        {
            Log.Add($"{Tag}.Start");
            // Runs after the log entry, so calls caused by the callback are listed behind the one
            // that caused them.
            OnStart?.Invoke();
        }

        protected internal override void Update()
        {
            Log.Add($"{Tag}.Update");
            OnUpdate?.Invoke();
        }

        protected internal override void LateUpdate() => Log.Add($"{Tag}.Late");

        protected internal override void FixedUpdate() => Log.Add($"{Tag}.Fixed");

        public IEnumerator Ticking()
        {
            while (true)
            {
                Log.Add($"{Tag}.routine");
                yield return null;
            }
        }
    }

    public FrameListTests() => Log.Clear();

    private static Probe Make(string tag, bool enabled = true)
    {
        var go = new GameObject(tag);
        // The object is switched off before the component is added, so a disabled probe is not
        // active even for a moment. Tag can be set last because Start waits for a Step.
        go.SetActive(enabled);
        var p = go.AddComponent<Probe>();
        p.Tag = tag;
        return p;
    }

    [Fact]
    public void A_dormant_behaviour_gets_no_frame_calls_but_its_routines_go_on_until_it_wakes()
    {
        using var host = new HeadlessHost(0.02f);
        var p = Make("p");
        // Gets Start out of the way, so the lists below hold frame calls only.
        host.Step();
        p.StartCoroutine(p.Ticking());
        Log.Clear();

        p.Sleep = true;
        host.Step(2);
        Assert.Equal(["p.routine", "p.routine"], Log);

        Log.Clear();
        p.Sleep = false;
        host.Step();
        // This also fixes the order within a frame: a routine resumes after Update and before
        // LateUpdate.
        Assert.Equal(["p.Fixed", "p.Update", "p.routine", "p.Late"], Log);

        // Dormant and then disabled and enabled again: still no calls until it wakes.
        p.Sleep = true;
        p.Enabled = false;
        p.Enabled = true;
        Log.Clear();
        host.Step();
        Assert.DoesNotContain("p.Update", Log);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void A_behaviour_woken_or_enabled_during_Update_gets_its_call_that_frame_only_when_it_comes_later(bool wakerFirst, bool bySleep)
    {
        using var host = new HeadlessHost(0.01f);
        Probe first = Make("first"), second = Make("second");
        // The waker is created either before or after the probe it wakes. If it is first, the
        // woken one is still ahead in the pass and gets its Update in the same frame; if it is
        // second, that place has gone by and the call comes one frame later.
        var (waker, woken) = wakerFirst ? (first, second) : (second, first);
        host.Step();
        if (bySleep) woken.Sleep = true;
        else woken.Enabled = false;
        waker.OnUpdate = () =>
        {
            if (bySleep) woken.Sleep = false;
            else woken.Enabled = true;
            // Removes itself so that the change happens in one frame only.
            waker.OnUpdate = null;
        };
        Log.Clear();
        host.Step();
        Assert.Equal(wakerFirst ? ["first.Update", "second.Update"] : ["second.Update"], Updates());
        Log.Clear();
        host.Step();
        Assert.Equal(["first.Update", "second.Update"], Updates());
    }

    private static string[] Updates() => Log.Where(l => l.EndsWith(".Update", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void Behaviours_sent_to_sleep_or_disabled_during_Update_are_skipped_and_the_rest_keep_their_order()
    {
        using var host = new HeadlessHost(0.01f);
        Probe a = Make("a"), b = Make("b"), c = Make("c"), d = Make("d");
        host.Step();
        // a itself sleeps and stops d; c puts the already visited a back and b to sleep.
        a.OnUpdate = () =>
        {
            a.Sleep = true;
            d.Enabled = false;
        };
        c.OnUpdate = () =>
        {
            b.Sleep = true;
            a.Sleep = false;
        };
        Log.Clear();
        host.Step();
        // In this pass a switches off d before d is reached, while b has already run when c puts
        // it to sleep. Waking a here is too late for a second call.
        Assert.Equal(["a.Update", "b.Update", "c.Update"], Updates());
        a.OnUpdate = null;
        c.OnUpdate = null;
        Log.Clear();
        host.Step();
        // With the callbacks removed, this frame shows the state left behind: a is awake and back
        // in its old place before c, while b and d stay out.
        Assert.Equal(["a.Update", "c.Update"], Updates());
    }

    [Fact]
    public void Behaviours_enabled_later_start_once_in_creation_order_before_their_first_Update()
    {
        using var host = new HeadlessHost(0.01f);
        var early = Make("early", enabled: false);
        var late = Make("late");
        var later = Make("later", enabled: false);
        host.Step(2);
        Assert.Equal(["late.Start", "late.Update", "late.Update"], Log.Where(l => !l.EndsWith(".Late", StringComparison.Ordinal) && !l.EndsWith(".Fixed", StringComparison.Ordinal)));

        Log.Clear();
        // Enabled in reverse on purpose: creation order decides, and both Starts come before any
        // Update of that frame.
        later.GameObject.SetActive(true);
        early.GameObject.SetActive(true);
        host.Step();
        Assert.Equal(["early.Start", "later.Start", "early.Update", "late.Update", "later.Update"],
            Log.Where(l => !l.EndsWith(".Late", StringComparison.Ordinal) && !l.EndsWith(".Fixed", StringComparison.Ordinal)));

        Log.Clear();
        early.GameObject.SetActive(false);
        early.GameObject.SetActive(true);
        host.Step();
        Assert.DoesNotContain("early.Start", Log);
    }

    [Fact]
    public void A_behaviour_enabled_by_a_Start_starts_that_frame_when_it_comes_later_and_next_frame_when_earlier()
    {
        using var host = new HeadlessHost(0.01f);
        var before = Make("before", enabled: false);
        var starter = Make("starter");
        var after = Make("after", enabled: false);
        // When starter runs, the place of before has passed and that of after has not, so after
        // starts in this frame and before in the next.
        starter.OnStart = () =>
        {
            before.GameObject.SetActive(true);
            after.GameObject.SetActive(true);
        };
        host.Step();
        Assert.Equal(["starter.Start", "after.Start", "starter.Update", "after.Update"], Log.Where(l => l.EndsWith("Start", StringComparison.Ordinal) || l.EndsWith(".Update", StringComparison.Ordinal)));
        Log.Clear();
        host.Step();
        Assert.Equal(["before.Start", "before.Update", "starter.Update", "after.Update"], Log.Where(l => l.EndsWith("Start", StringComparison.Ordinal) || l.EndsWith(".Update", StringComparison.Ordinal)));
    }

    [Fact]
    public void Animation_players_pose_every_frame_or_on_their_stride_and_stop_while_disabled()
    {
        using var host = new HeadlessHost(0.1f);
        var players = new AnimationPlayer[3];
        var poses = new List<(int Player, float T)>[3];
        for (int i = 0; i < 3; i++)
        {
            // A for loop has one shared i, so the lambdas need their own copy; otherwise they
            // would use its final value, 3.
            int k = i;
            poses[i] = new();
            players[i] = new GameObject($"fig{i}").AddComponent<AnimationPlayer>();
            players[i].AddClip("run", t => poses[k].Add((k, t)));
            players[i].AddClip("idle", t => poses[k].Add((k, t)), stride: 4);
        }
        host.Step();
        players[0].Play("run");
        players[1].Play("idle");
        players[2].Play("idle");
        // Play poses at time 0 at once, without waiting for a frame, which adds one to the counts
        // below.
        Assert.All(poses, p => Assert.Equal([0f], p.Select(x => x.T)));

        host.Step(8);
        // One pose from Play and one for each of eight frames make nine, the last at 8 × 0.1 =
        // 0.8.
        Assert.Equal(9, poses[0].Count);
        Assert.Equal(0.8f, poses[0][^1].T, 4);
        // Strided: two poses in eight frames, each covering the time since the last one.
        foreach (var k in new[] { 1, 2 })
        {
            Assert.Equal(3, poses[k].Count);
            Assert.Equal(0.4f, poses[k][2].T - poses[k][1].T, 4);
            Assert.Equal(players[k].ClipTime, poses[k][^1].T);
        }
        // Two players with the same stride do not pose on the same frames, even though they began
        // together.
        Assert.NotEqual(poses[1][1].T, poses[2][1].T);

        players[0].Enabled = false;
        host.Step(3);
        Assert.Equal(9, poses[0].Count);
        players[0].Enabled = true;
        host.Step();
        // The three frames spent disabled are not caught up: the clip goes on from 0.8 by one step
        // of 0.1.
        Assert.Equal(0.9f, players[0].ClipTime, 4);

        players[0].Play("idle");
        players[0].GameObject.SetActive(false);
        // Taken after Play, so a pose made by Play itself is already counted. Eight frames would
        // be enough for two strided poses if the player were still running.
        int before = poses[0].Count;
        host.Step(8);
        Assert.Equal(before, poses[0].Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => players[0].AddClip("odd", _ => { }, stride: AnimationPlayer.MaxStride + 1));
    }
}
