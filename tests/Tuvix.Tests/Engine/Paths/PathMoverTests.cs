/*
 * Checks how a PathMover travels along a WaypointPath, which waypoints it reports and in which
 * frame, and how paths are looked up by name. MakePath builds a path from child objects, and
 * MakeMover returns a mover whose notices land in _reports and _ended. The tests then step _host
 * and compare those records with the distance that speed and time allow. Most of them use Lane,
 * whose legs are 2, 2 and 3 units long, so waypoints lie 0, 2, 4 and 7 units from its start.
 */
using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Paths;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;
using Tuvix.Engine.Tweening;
using Tuvix.Traffic;
using Xunit;

namespace Tuvix.Tests.Engine.Paths;

public sealed class PathMoverTests : IDisposable
{
    private static readonly Vector3[] Lane =
    {
        new(0f, 0f, 0f), new(2f, 0f, 0f), new(2f, 0f, 2f), new(5f, 0f, 2f),
    };

    private readonly HeadlessHost _host = new(dt: 1f / 60f);
    /// <summary>
    /// The frame number is kept with the index so that a test can tell a late notice from one given
    /// on time.
    /// </summary>
    private readonly List<(int Index, int Frame)> _reports = new();
    private int _ended;

    public void Dispose()
    {
        Debug.Capture = false;
        Debug.ClearCaptured();
        _host.Dispose();
    }

    private static WaypointPath MakePath(string name, params Vector3[] points)
    {
        var go = new GameObject(name);
        // The component is added before its waypoints exist, so the path has to pick up children
        // that are created later.
        var path = go.AddComponent<WaypointPath>();
        for (int i = 0; i < points.Length; i++)
        {
            // The third point gets another prefix, so a lookup of waypoints must not depend on one
            // common name.
            var wp = new GameObject(i == 2 ? $"WaitPoint{i}" : $"Point{i}", go.Transform);
            wp.Transform.Position = points[i];
        }
        return path;
    }

    private PathMover MakeMover()
    {
        var mover = new GameObject("Bus").AddComponent<PathMover>();
        // Recording is subscribed first, and handlers run in the order they were added. A handler
        // that a test adds later to pause the mover therefore runs after the notice has been
        // recorded.
        mover.WaypointReached += i => _reports.Add((i, Time.FrameCount));
        mover.PathEnded += () => _ended++;
        return mover;
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{actual} instead of {expected}");

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.3f)]
    [InlineData(1.7f)]
    [InlineData(10f)]
    public void Moves_in_straight_lines_and_reports_every_waypoint_on_the_frame_it_is_passed(float dt)
    {
        _host.Dt = dt;
        var path = MakePath("Path_1_1", Lane);
        var mover = MakeMover();
        mover.StartMove(path, speed: 2f);
        // StartMove puts the mover on its first waypoint at once, but the notice for it waits
        // until the first frame.
        Near(Lane[0], mover.Transform.Position);
        Assert.Empty(_reports);

        _host.RunUntil(() => mover.HasEnded, 1000);

        // Waypoints lie 0, 2, 4 and 7 units along the lane: reached after 0, 1, 2 and 3.5 seconds.
        float[] arrival = { 0f, 1f, 2f, 3.5f };
        Assert.Equal(new[] { 0, 1, 2, 3 }, _reports.Select(r => r.Index));
        // A waypoint is due in the first frame whose end reaches its arrival time. With dt 0.3
        // that gives frames 1, 4, 7 and 12; with dt 10 all four fall in frame 1. The small
        // deduction stops a rounding error from turning an exact 60 into 61, and the minimum of 1
        // covers the waypoint at time 0.
        for (int i = 0; i < 4; i++) Assert.Equal(Math.Max(1, (int)MathF.Ceiling(arrival[i] / dt - 1e-3f)), _reports[i].Frame);
        Assert.Equal(1, _ended);
        Near(Lane[3], mover.Transform.Position);
        // Further frames after the end must repeat neither the last notice nor PathEnded.
        _host.Step(3);
        Assert.Equal(4, _reports.Count);
        Assert.Equal(1, _ended);
    }

    [Fact]
    public void Position_between_waypoints_is_the_straight_line_at_the_elapsed_time()
    {
        var path = MakePath("Path_1_1", Lane);
        var mover = MakeMover();
        mover.StartMove(path, speed: 2f);
        _host.Seconds(1.5f); // 3 units along: one unit up the second leg.
        Near(new Vector3(2f, 0f, 1f), mover.Transform.Position);
    }

    [Fact]
    public void A_pause_from_a_notice_holds_the_mover_exactly_at_that_waypoint_even_in_a_long_frame()
    {
        // One frame is worth 60 units at speed 2, far more than the 7 of the lane, so only the
        // pause can stop the mover at waypoint 2.
        _host.Dt = 30f;
        var path = MakePath("Path_1_1", Lane);
        var mover = MakeMover();
        mover.WaypointReached += i =>
        {
            if (i == 2) mover.Pause();
        };
        mover.StartMove(path, speed: 2f);

        _host.Step();
        Assert.Equal(new[] { 0, 1, 2 }, _reports.Select(r => r.Index));
        Near(Lane[2], mover.Transform.Position);
        // A paused mover still counts as running; only IsMoving turns false.
        Assert.True(mover.IsPaused && mover.IsRunning && !mover.IsMoving);
        _host.Step(3);
        Assert.Equal(3, _reports.Count);
        Near(Lane[2], mover.Transform.Position);

        mover.Resume();
        _host.Step();
        Assert.Equal(new[] { 0, 1, 2, 3 }, _reports.Select(r => r.Index));
        Assert.Equal(1, _ended);
    }

    [Fact]
    public void Started_and_paused_at_once_it_waits_at_the_start_until_restarted()
    {
        var path = MakePath("Path_3_0_1", Lane);
        var mover = MakeMover();
        mover.StartMove(path, speed: 1f);
        mover.Pause();
        _host.Step(20);
        // Pausing before the first frame holds back the notice for waypoint 0 as well.
        Assert.Empty(_reports);
        Near(Lane[0], mover.Transform.Position);

        // The pattern of a departing bus: faster, back to the start, stopping at the first notice.
        mover.WaypointReached += i => mover.Pause();
        mover.Speed = 4f;
        mover.Restart();
        Assert.Empty(_reports);
        // Resume is not called here, so Restart itself must lift the pause. The handler pauses
        // again at waypoint 0, which keeps the mover at the start.
        _host.Step();
        Assert.Equal(new[] { 0 }, _reports.Select(r => r.Index));
        Near(Lane[0], mover.Transform.Position);

        mover.Resume();
        // A second at speed 4 would cover 4 units, but the handler pauses again at waypoint 1,
        // after 2.
        _host.Seconds(1f);
        Assert.Equal(new[] { 0, 1 }, _reports.Select(r => r.Index));
        Near(Lane[1], mover.Transform.Position);
    }

    [Fact]
    public void Stop_ends_the_run_and_restart_goes_back_to_the_first_waypoint()
    {
        var path = MakePath("Path_1_1", Lane);
        var mover = MakeMover();
        mover.StartMove(path, speed: 2f, fromIndex: 1);
        Near(Lane[1], mover.Transform.Position);
        // Half a second at speed 2 leaves the mover one unit past waypoint 1, in the middle of a
        // leg.
        _host.Seconds(0.5f);
        mover.Stop();
        var held = mover.Transform.Position;
        // Resume lifts a pause only; after Stop it must not set the mover going again.
        mover.Resume();
        _host.Step(30);
        Assert.Equal(held, mover.Transform.Position);
        Assert.Equal(new[] { 1 }, _reports.Select(r => r.Index));
        Assert.False(mover.IsRunning);

        mover.Restart();
        Near(Lane[0], mover.Transform.Position);
        _host.Seconds(4f);
        // Restart begins at waypoint 0 although the run was started from index 1. The single
        // PathEnded belongs to the second run, so Stop raises none.
        Assert.Equal(new[] { 1, 0, 1, 2, 3 }, _reports.Select(r => r.Index));
        Assert.Equal(1, _ended);
    }

    [Fact]
    public void A_looping_mover_goes_round_and_never_ends_and_faces_its_way()
    {
        _host.Dt = 0.25f;
        var square = MakePath("Loop", new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 0, 1), new Vector3(0, 0, 1));
        var mover = MakeMover();
        mover.Loop = true;
        mover.OrientToPath = true;
        mover.StartMove(square, speed: 1f);
        _host.Step(1); // a quarter of the first side
        Near(Vector3.UnitX, mover.Transform.Forward);

        // With the first quarter this makes 5.5 units. A lap is 4, counting the leg from the last
        // point back to the first, so the mover is 1.5 units into its second lap: past corner 1
        // and half way up the second side.
        _host.Seconds(5.25f);
        Assert.Equal(new[] { 0, 1, 2, 3, 0, 1 }, _reports.Select(r => r.Index));
        Assert.Equal(0, _ended);
        Near(new Vector3(1f, 0f, 0.5f), mover.Transform.Position);
        Near(Vector3.UnitZ, mover.Transform.Forward);
    }

    [Fact]
    public void A_loop_of_one_point_cannot_hold_up_the_frame()
    {
        _host.Dt = 100f;
        var dot = MakePath("Dot", Vector3.One, Vector3.One, Vector3.One);
        var mover = MakeMover();
        mover.Loop = true;
        mover.StartMove(dot, speed: 3f);
        _host.Step(2);
        // The points coincide, so passing them uses up no distance and a frame of 100 seconds
        // could go round without end. The upper limit demands that the mover gives up after a few
        // notices per frame.
        Assert.InRange(_reports.Count, 2, 16);
        Assert.True(mover.IsRunning);
    }

    [Fact]
    public void Bad_starts_are_refused_with_the_path_named()
    {
        var mover = MakeMover();
        var empty = new GameObject("Path_Empty").AddComponent<WaypointPath>();
        var ex = Assert.Throws<ArgumentException>(() => mover.StartMove(empty, 1f));
        Assert.Contains("Path_Empty", ex.Message);
        // Assert.Throws accepts only the exact type, so this differs from the plain
        // ArgumentException above. Valid indices for Lane are 0 to 3.
        Assert.Throws<ArgumentOutOfRangeException>(() => mover.StartMove(MakePath("Short", Lane), 1f, fromIndex: 4));
        Assert.Throws<InvalidOperationException>(() => MakeMover().Restart());
    }

    [Fact]
    public void Paths_are_registered_by_name_while_they_live()
    {
        Debug.Capture = true;
        var a = MakePath("Path_3_1_2", Lane);
        Assert.Same(a, PathRegistry.Get("Path_3_1_2"));
        Assert.Equal(4, a.Count);
        Assert.Equal("WaitPoint2", a[2].Name);
        Assert.Equal(7f, a.Length, 3);
        Assert.Null(PathRegistry.Get("Path_3_1_3"));
        var missing = Assert.Throws<KeyNotFoundException>(() => PathRegistry.Require("Path_3_1_3"));
        Assert.Contains("Path_3_1_3", missing.Message);

        // The waypoints are the children in child order unless given explicitly.
        a[3].SetSiblingIndex(0);
        Near(Lane[3], a.GetPosition(0));
        a.SetWaypoints(new[] { a[1], a[0] });
        Assert.Equal(2, a.Count);

        // A second path with the same name takes over the entry and a warning is logged.
        var b = MakePath("Path_3_1_2", Lane);
        Assert.Same(b, PathRegistry.Get("Path_3_1_2"));
        Assert.Contains(Debug.Captured, l => l.Level == LogLevel.Warning && l.Message.Contains("Path_3_1_2"));
        // Destroying the earlier path must not remove the entry that now belongs to the later one.
        GameObject.DestroyImmediate(a.GameObject);
        Assert.Same(b, PathRegistry.Get("Path_3_1_2"));
        GameObject.DestroyImmediate(b.GameObject);
        Assert.Null(PathRegistry.Get("Path_3_1_2"));

        MakePath("Path_1_1", Lane);
        EngineLoop.Reset();
        Assert.Empty(PathRegistry.Names);
    }
}
