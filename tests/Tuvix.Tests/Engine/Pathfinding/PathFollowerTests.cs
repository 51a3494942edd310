/*
 * Drives a PathFollower frame by frame on a headless engine and checks where it walks, what state
 * it reports and how many searches it spends. A test typically makes a graph the active one,
 * places an agent, gives it a destination directly or through a DestinationSetter, and steps
 * _host. WalkUntil does the stepping where the ground under the agent matters too. SearchCount is
 * the recurring measure, because needless planning shows there even when the walk itself looks
 * right. The active graph and the log capture are static state, not held by the test object.
 */
using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Pathfinding;
using Tuvix.Engine.Scene;
using Tuvix.Tests.Core;
using Xunit;

namespace Tuvix.Tests.Engine.Pathfinding;

public sealed class PathFollowerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a case gets its own host,
    /// and Dispose ends it afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new(dt: 1f / 60f);

    public void Dispose()
    {
        // Capture is a static switch, so it is turned off and its lines dropped here rather than
        // in the tests that turn it on; this also runs when an assertion fails.
        Debug.Capture = false;
        Debug.ClearCaptured();
        _host.Dispose();
    }

    /// <summary>
    /// Followers are not handed a graph; they plan on GridPathfinding.Active, so this has to run
    /// before the first step of a test that expects movement. Nodes are one unit wide here, so node
    /// (x, z) has its centre at (x + 0.5, z + 0.5).
    /// </summary>
    private static GridGraph ActivateGraph(int width = 10, int depth = 10)
    {
        var g = new GridGraph(width, depth);
        GridPathfinding.Active = g;
        return g;
    }

    private static PathFollower Agent(Vector3 at, float speed = 3f)
    {
        var go = new GameObject("Agent");
        go.Transform.Position = at;
        var f = go.AddComponent<PathFollower>();
        f.Speed = speed;
        return f;
    }

    private static Transform Marker(Vector3 at)
    {
        var t = new GameObject("Target").Transform;
        t.Position = at;
        return t;
    }

    // Steps until the condition holds, checking after every frame that the agent stands on walkable ground.
    private bool WalkUntil(GridGraph g, PathFollower f, Func<bool> done, int maxFrames = 2000)
    {
        // The condition is tested before a step, so a condition that already holds returns true
        // without moving anything. To wait for something new, the caller must make sure that the
        // flag has dropped first.
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            _host.Step();
            var node = g.GetNode(f.Transform.Position);
            Assert.True(g.IsWalkable(node), $"agent entered blocked node {node} at {f.Transform.Position}");
        }
        return done();
    }

    [Fact]
    public void Walks_round_a_wall_to_a_fixed_destination_with_one_search()
    {
        var g = ActivateGraph();
        // The wall fills column 5 for rows 0 to 8 of 10, so the only way through is row 9, at the
        // far edge from both start and destination.
        for (int z = 0; z < 9; z++) g.SetWalkable(5, z, false);
        g.FlushGraphUpdates();
        var f = Agent(new Vector3(0.5f, 0f, 0.5f));
        f.Destination = new Vector3(8.5f, 0f, 0.5f);

        Assert.True(WalkUntil(g, f, () => f.ReachedEndOfPath));
        Assert.True(f.ReachedDestination);
        Assert.Equal(PathStatus.Complete, f.Status);
        Assert.Equal(new Vector3(8.5f, 0f, 0.5f), f.Transform.Position);
        // Half a second of standing at the end must not start another search.
        _host.Step(30);
        Assert.Equal(1, f.SearchCount);
        Assert.Equal(0f, f.RemainingDistance);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void Follows_a_moving_target_planning_again_only_when_it_enters_another_node(float repathDistance)
    {
        var g = ActivateGraph();
        var target = Marker(new Vector3(8.5f, 0f, 0.5f));
        var f = Agent(new Vector3(0.5f, 0f, 0.5f), speed: 3f);
        f.RepathDistance = repathDistance;
        f.GameObject.AddComponent<DestinationSetter>().Target = target;
        // Collects the distinct nodes the target has stood on, the starting one included. Their
        // number limits how many searches the agent may spend.
        var targetNodes = new HashSet<GridNode> { g.GetNearest(target.Position) };

        int frames = 0;
        // The target walks up the grid at 0.8 units per second; the agent catches it and keeps with it.
        for (; frames < 600; frames++)
        {
            // The target moves before the step, so the agent always reacts to this frame's
            // position. In 600 frames it covers 8 units and ends near z = 8.5, still inside the
            // ten rows.
            target.Position += new Vector3(0f, 0f, 0.8f / 60f);
            targetNodes.Add(g.GetNearest(target.Position));
            _host.Step();
            // The frame limit keeps the run going after the first catch-up, so that the searches
            // made while keeping pace are counted too. The 8 units at the start take about 160
            // frames at speed 3.
            if (f.ReachedDestination && frames > 200) break;
        }

        Assert.True(f.ReachedDestination);
        Assert.True(f.SearchCount <= targetNodes.Count + 1, $"{f.SearchCount} searches for {targetNodes.Count} target nodes");
        Assert.True(f.SearchCount * 10 < frames, $"{f.SearchCount} searches in {frames} frames");
        if (repathDistance > 0f)
        {
            // With RepathDistance 2, a stop at frame 201 gives 0.8 * 201 / 60 = 2.68 units and a
            // limit of 2.68 / 2 + 2 = 3.34, so at most 3 searches.
            float travelled = 0.8f * frames / 60f;
            Assert.True(f.SearchCount <= travelled / repathDistance + 2, $"{f.SearchCount} searches over {travelled} units");
        }
        Assert.True(Vector3.Distance(target.Position, f.Transform.Position) < 0.2f);
    }

    [Fact]
    public void Plans_again_when_the_graph_changes_under_a_walking_agent_but_not_once_it_has_arrived()
    {
        var g = ActivateGraph();
        var f = Agent(new Vector3(0.5f, 0f, 0.5f), speed: 2f);
        f.Destination = new Vector3(9.5f, 0f, 0.5f);
        // Thirty frames at speed 2 bring the agent one unit along, to about x = 1.5, well short of
        // node (6, 0), which is blocked next.
        _host.Step(30);
        Assert.Equal(1, f.SearchCount);

        // Block the way ahead; the change lands at the end of this frame and the next frame plans again.
        g.SetWalkable(6, 0, false);
        _host.Step();
        Assert.Equal(1, f.SearchCount);
        _host.Step();
        Assert.Equal(2, f.SearchCount);
        var blocked = g.GetNode(6, 0);
        Assert.True(WalkUntil(g, f, () => f.ReachedEndOfPath));
        Assert.True(f.ReachedDestination);
        Assert.NotEqual(blocked, g.GetNode(f.Transform.Position));

        // Once it stands at the end of a complete path, graph changes elsewhere start no search.
        g.SetWalkable(2, 7, false, immediate: true);
        g.SetWalkable(3, 7, false);
        _host.Step(5);
        Assert.Equal(2, f.SearchCount);
        Assert.True(f.ReachedEndOfPath);
    }

    [Fact]
    public void Agents_on_random_maps_stay_on_walkable_ground_and_arrive_where_the_map_allows()
    {
        // The fixed seed makes map and agents the same in each run, so a failure can be repeated.
        // The uint arithmetic wraps round, and the division brings the state into the range 0 to
        // 1.
        uint state = 99;
        float Next() => (state = state * 1664525u + 1013904223u) / (float)uint.MaxValue;
        _host.Dt = 1f / 30f;
        var g = ActivateGraph(16, 16);
        for (int i = 0; i < g.NodeCount; i++)
        {
            if (Next() < 0.3f) g.SetWalkable(g.GetNodeByIndex(i), false);
        }
        g.FlushGraphUpdates();
        var agents = new List<(PathFollower Agent, bool Reachable)>();
        while (agents.Count < 12)
        {
            var from = new Vector3(Next() * 16f, 0f, Next() * 16f);
            var to = new Vector3(Next() * 16f, 0f, Next() * 16f);
            var start = g.GetNode(from);
            var goal = g.GetNode(to);
            // Only pairs with both ends on walkable ground are kept, and the loop draws again
            // until there are 12. The two ends may still lie in separate regions, which is the
            // partial case tested below.
            if (!g.IsWalkable(start) || !g.IsWalkable(goal)) continue;
            var f = Agent(from, speed: 4f);
            f.Destination = to;
            // Reachability comes from the plain Dijkstra and not from the search under test, so a
            // wrong verdict by the follower cannot confirm itself.
            agents.Add((f, GridMaps.ReferenceCosts(g, start)[goal.Index] != int.MaxValue));
        }

        for (int frame = 0; frame < 600 && !agents.TrueForAll(a => a.Agent.ReachedEndOfPath); frame++)
        {
            _host.Step();
            foreach (var (a, _) in agents)
            {
                var node = g.GetNode(a.Transform.Position);
                Assert.True(g.IsWalkable(node), $"agent at {a.Transform.Position} stands on blocked {node}");
            }
        }

        foreach (var (a, reachable) in agents)
        {
            Assert.True(a.ReachedEndOfPath);
            // An agent cut off from its goal still has to finish its walk, but with a Partial
            // status, without ReachedDestination, and also after a single search.
            Assert.Equal(reachable ? PathStatus.Complete : PathStatus.Partial, a.Status);
            Assert.Equal(reachable, a.ReachedDestination);
            Assert.Equal(1, a.SearchCount);
            // Every stretch of the path, not only the frame ends, keeps to walkable nodes.
            var pts = a.PathPoints;
            for (int i = 1; i < pts.Count; i++)
            {
                for (int k = 0; k <= 64; k++)
                {
                    var p = Vector3.Lerp(pts[i - 1], pts[i], k / 64f);
                    // Points on a node border belong to either side; nudge towards the segment's middle.
                    var probe = Vector3.Lerp(p, (pts[i - 1] + pts[i]) * 0.5f, 1e-3f);
                    Assert.True(g.IsWalkable(g.GetNode(probe)), $"stretch {i} of a path crosses blocked {g.GetNode(probe)} at {probe}");
                }
            }
        }
    }

    [Fact]
    public void An_unreachable_destination_leads_to_the_nearest_reachable_node_and_is_reported()
    {
        // Capture has to be on before the agent plans, since the warning checked below is logged
        // during the walk.
        Debug.Capture = true;
        var g = ActivateGraph(8, 8);
        // A closed ring round node (5, 5).
        for (int x = 4; x <= 6; x++)
        {
            for (int z = 4; z <= 6; z++)
            {
                if (x != 5 || z != 5) g.SetWalkable(x, z, false);
            }
        }
        g.FlushGraphUpdates();
        var f = Agent(new Vector3(0.5f, 0f, 0.5f));
        f.Destination = new Vector3(5.5f, 0f, 5.5f);

        Assert.True(WalkUntil(g, f, () => f.ReachedEndOfPath, 600));
        Assert.Equal(PathStatus.Partial, f.Status);
        Assert.False(f.ReachedDestination);
        // The nearest reachable nodes to (5, 5) lie two steps away; the agent stops on one of them.
        var at = g.GetNode(f.Transform.Position);
        // The ring covers offsets of 1 from (5, 5), so the larger of the two axis offsets must be
        // exactly 2 for a node just outside it.
        Assert.Equal(2, Math.Max(Math.Abs(at.X - 5), Math.Abs(at.Z - 5)));
        Assert.Single(Debug.Captured, l => l.Level == LogLevel.Warning && l.Message.Contains("cannot be reached"));
        int searches = f.SearchCount;
        _host.Step(20);
        // A destination that wanders inside the same unreachable node starts no search either.
        for (int i = 0; i < 20; i++)
        {
            // x runs from 5.5 to 5.69 and so never leaves node (5, 5).
            f.Destination = new Vector3(5.5f + 0.01f * i, 0f, 5.5f);
            _host.Step();
        }
        Assert.Equal(searches, f.SearchCount);

        // Opening the ring lets it finish the walk.
        g.SetWalkable(4, 5, true);
        // Waits for ReachedDestination because ReachedEndOfPath can already be true from the
        // partial path, which would end the wait before a step is made.
        Assert.True(WalkUntil(g, f, () => f.ReachedDestination, 600));
        Assert.Equal(PathStatus.Complete, f.Status);
    }

    [Fact]
    public void A_new_target_clears_the_end_of_path_flag_at_once()
    {
        var g = ActivateGraph();
        var first = Marker(new Vector3(3.5f, 0f, 0.5f));
        var f = Agent(new Vector3(0.5f, 0f, 0.5f));
        var setter = f.GameObject.AddComponent<DestinationSetter>();
        setter.Target = first;
        Assert.True(WalkUntil(g, f, () => f.ReachedEndOfPath));
        int searches = f.SearchCount;

        // Another node: flag drops in the same frame, a search follows.
        setter.Target = Marker(new Vector3(3.5f, 0f, 6.5f));
        // No step lies between setting the target and this check, so the setter itself must pass
        // the destination on. Waiting for the next frame would leave the old arrival visible.
        Assert.False(f.ReachedEndOfPath);
        Assert.True(WalkUntil(g, f, () => f.ReachedEndOfPath));
        Assert.Equal(searches + 1, f.SearchCount);

        // A point in the same goal node: no search, but the end point moves there.
        var near = Marker(new Vector3(3.9f, 0f, 6.1f));
        setter.Target = near;
        Assert.False(f.ReachedEndOfPath);
        Assert.True(WalkUntil(g, f, () => f.ReachedEndOfPath));
        Assert.Equal(searches + 1, f.SearchCount);
        Assert.True(Vector3.Distance(near.Position, f.Transform.Position) < 1e-4f);
        Assert.Equal(near.Position, f.Destination);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    [InlineData(0.25f)]
    public void Covers_the_same_ground_per_second_at_any_frame_rate_and_faces_its_way(float dt)
    {
        ActivateGraph(12, 3);
        _host.Dt = dt;
        var f = Agent(new Vector3(0.5f, 0f, 1.5f), speed: 2.5f);
        // The check at the end wants the agent facing +X with this value, so a RotationSpeed of 0
        // does not mean that it never turns.
        f.RotationSpeed = 0f;
        f.Destination = new Vector3(11.5f, 0f, 1.5f);
        _host.Step(); // Start runs and the first frame already moves.
        // Together with the step above this makes 2 seconds: 0.5 + 2.5 * 2 = 5.5. The destination
        // is 11 units away, so arriving cannot cut the distance short.
        _host.Seconds(2f - dt);

        Assert.True(MathF.Abs(f.Transform.Position.X - 5.5f) < 1e-3f, $"x = {f.Transform.Position.X}");
        Assert.True(Vector3.Distance(Vector3.UnitX, f.Transform.Forward) < 1e-3f);
    }

    [Fact]
    public void Stopped_or_immobile_agents_keep_their_place_and_a_teleport_plans_from_the_new_spot()
    {
        var g = ActivateGraph();
        var f = Agent(new Vector3(0.5f, 0f, 0.5f));
        f.IsStopped = true;
        f.Destination = new Vector3(9.5f, 0f, 9.5f);
        _host.Step(20);
        Assert.Equal(new Vector3(0.5f, 0f, 0.5f), f.Transform.Position);
        Assert.False(f.ReachedEndOfPath);
        // A stopped agent still plans; IsStopped holds back only the movement.
        Assert.Equal(1, f.SearchCount);

        f.IsStopped = false;
        f.CanMove = false;
        _host.Step(5);
        Assert.Equal(new Vector3(0.5f, 0f, 0.5f), f.Transform.Position);

        f.CanMove = true;
        f.Teleport(new Vector3(9.5f, 0f, 5.5f));
        // The limit of 200 frames shows that the teleport took effect. From (9.5, 5.5) the 4 units
        // need about 80 frames, while the straight line from the old place, 12.7 units, would need
        // about 254.
        Assert.True(WalkUntil(g, f, () => f.ReachedDestination, 200));
        Assert.Equal(2, f.SearchCount);
        Assert.True(f.PathPoints[0].Z > 5f, "the second path starts where the agent was put");
    }

    [Fact]
    public void Disabled_followers_and_a_missing_graph_do_not_move_anyone()
    {
        Debug.Capture = true;
        // No graph has been made active at this point, so planning has nothing to work on.
        var f = Agent(new Vector3(0.5f, 0f, 0.5f));
        f.Destination = new Vector3(5f, 0f, 5f);
        _host.Step(3);
        Assert.Equal(PathStatus.Failed, f.Status);
        Assert.Equal(new Vector3(0.5f, 0f, 0.5f), f.Transform.Position);
        // Three frames have run without a graph, yet the message may appear only once.
        Assert.Single(Debug.Captured, l => l.Message.Contains("no active grid graph"));

        ActivateGraph();
        f.Enabled = false;
        _host.Step(10);
        Assert.Equal(new Vector3(0.5f, 0f, 0.5f), f.Transform.Position);
        f.Enabled = true;
        // The destination is not set again: it has to survive both the failed search and the time
        // spent disabled.
        Assert.True(_host.RunUntil(() => f.ReachedDestination, 300));
    }
}
