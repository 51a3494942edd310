/*
 * Tests grid pathfinding from single node queries up to world-space paths. Small maps are drawn as
 * text and turned into graphs by GridMaps.Parse, where the row number is z and the column is x.
 * Larger random grids are compared with a simple reference computation. Walkability edits are
 * queued until a flush, the end of a frame for the active graph, or an immediate call, so tests
 * apply them before searching. World-space searches wrap the node search and also handle agents
 * and destinations that are off the grid or on blocked nodes.
 */
using System.Numerics;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Pathfinding;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;
using Tuvix.Traffic;
using Xunit;

namespace Tuvix.Tests.Engine.Pathfinding;

public sealed class GridGraphTests
{
    /// <summary>
    /// The number is the expected path cost, at 1000 per straight step and 1414 per diagonal one,
    /// and -1 marks a goal that cannot be reached. In the 4 by 3 map the goal is 3 across and 2
    /// down, so two diagonals and one straight step cost 3828. A single blocked corner already
    /// forbids a diagonal, which is why the map with one # costs 2000 and not 1414.
    /// </summary>
    public static TheoryData<string[], GridConnectivity, int> ShortestCases => new()
    {
        // Open ground: straight, diagonal and mixed moves.
        { new[] { "S....G" }, GridConnectivity.Eight, 5000 },
        { new[] { "S...", "....", "...G" }, GridConnectivity.Four, 5000 },
        { new[] { "S...", "....", "...G" }, GridConnectivity.Eight, 2 * 1414 + 1000 },
        // A wall with one gap at the far end.
        { new[] { "S#...", ".#.#.", ".#.#.", "...#G" }, GridConnectivity.Four, 13000 },
        // Diagonal steps may not squeeze between two blocked corners.
        { new[] { "S#", "#G" }, GridConnectivity.Eight, -1 },
        { new[] { "S.", "#G" }, GridConnectivity.Eight, 2000 },
        { new[] { "S.", ".G" }, GridConnectivity.Eight, 1414 },
        // Start equals goal.
        { new[] { "..", ".." }, GridConnectivity.Eight, 0 },
    };

    [Theory]
    [MemberData(nameof(ShortestCases))]
    public void Finds_a_shortest_path_that_stays_on_walkable_nodes(string[] rows, GridConnectivity connectivity, int expectedCost)
    {
        var g = GridMaps.Parse(rows, out var start, out var goal, connectivity);
        // The map without S and G yields no valid start, so both ends are set to the same node and
        // the expected cost is 0.
        if (!start.IsValid) start = goal = g.GetNode(0, 0);
        var path = new List<GridNode>();

        var status = g.FindPath(start, goal, path);

        if (expectedCost < 0)
        {
            Assert.Equal(PathStatus.Partial, status);
            return;
        }
        Assert.Equal(PathStatus.Complete, status);
        Assert.Equal(start, path[0]);
        Assert.Equal(goal, path[^1]);
        GridMaps.AssertConnected(g, path);
        Assert.Equal(expectedCost, GridMaps.Cost(path));
    }

    [Theory]
    [InlineData(GridConnectivity.Four, 11)]
    [InlineData(GridConnectivity.Eight, 23)]
    public void Matches_a_plain_reference_search_on_random_grids(GridConnectivity connectivity, int seed)
    {
        uint state = (uint)seed;
        // A small generator whose unsigned arithmetic wraps around. The fixed seed produces the
        // same grids on each run, so a failing round can be repeated.
        uint Next() => state = state * 1664525u + 1013904223u;
        var path = new List<GridNode>();
        for (int round = 0; round < 150; round++)
        {
            // Sides range from 3 to 14 nodes.
            int w = 3 + (int)(Next() % 12), d = 3 + (int)(Next() % 12);
            var g = new GridGraph(w, d, 1f, default, connectivity);
            for (int i = 0; i < g.NodeCount; i++)
            {
                // Blocks about 30 percent of the nodes. The edits are only queued here and take
                // effect together in the flush below.
                if (Next() % 100 < 30) g.SetWalkable(g.GetNodeByIndex(i), false);
            }
            g.FlushGraphUpdates();
            var start = g.GetNodeByIndex((int)(Next() % (uint)g.NodeCount));
            var goal = g.GetNodeByIndex((int)(Next() % (uint)g.NodeCount));
            // The start may have been blocked by chance, so it is opened at once, before the
            // reference costs are computed from it. The goal is left as it is, which also produces
            // unreachable goals.
            g.SetWalkable(start, true, immediate: true);
            var reference = GridMaps.ReferenceCosts(g, start);

            var status = g.FindPath(start, goal, path);

            // The count stays within the number of nodes, so a search that expands nodes over and
            // over would fail here.
            Assert.True(g.LastSearchExpanded <= g.NodeCount);
            GridMaps.AssertConnected(g, path);
            Assert.Equal(start, path[0]);
            // The reference uses int.MaxValue for a node that cannot be reached from the start.
            if (reference[goal.Index] != int.MaxValue)
            {
                Assert.Equal(PathStatus.Complete, status);
                Assert.Equal(reference[goal.Index], GridMaps.Cost(path));
            }
            else
            {
                Assert.Equal(PathStatus.Partial, status);
                // A partial path must still end on a node that can really be reached.
                Assert.NotEqual(int.MaxValue, reference[path[^1].Index]);
            }
        }
    }

    [Fact]
    public void An_unreachable_goal_gives_a_partial_path_to_the_nearest_reachable_node()
    {
        var g = GridMaps.Parse(new[]
        {
            "S.....",
            "...###",
            "...#G#",
            "...###",
        }, out var start, out var goal);
        var path = new List<GridNode>();

        Assert.Equal(PathStatus.Partial, g.FindPath(start, goal, path));
        // (2, 2) and (4, 0) both lie two steps from the goal; (2, 2) is the cheaper one to reach.
        Assert.Equal(g.GetNode(2, 2), path[^1]);
        GridMaps.AssertConnected(g, path);

        // A blocked goal node is never entered either.
        g.SetWalkable(goal, false, immediate: true);
        g.SetWalkable(3, 2, true, immediate: true);
        Assert.Equal(PathStatus.Partial, g.FindPath(start, goal, path));
        // Opening (3, 2) lets the path get one step closer than before, but it stops there because
        // the goal itself is now blocked.
        Assert.Equal(g.GetNode(3, 2), path[^1]);
    }

    [Fact]
    public void Equal_paths_are_chosen_the_same_way_every_time()
    {
        var a = new GridGraph(9, 9);
        var b = new GridGraph(9, 9);
        var first = new List<GridNode>();
        var again = new List<GridNode>();
        // Many routes from (0, 0) to (8, 5) cost the same. Repeating the search on one graph shows
        // that state left from an earlier search does not sway the choice, and the second graph
        // shows that a fresh one decides alike. Reusing the list also requires FindPath to replace
        // its old contents.
        a.FindPath(a.GetNode(0, 0), a.GetNode(8, 5), first);
        a.FindPath(a.GetNode(0, 0), a.GetNode(8, 5), again);
        Assert.Equal(first, again);
        b.FindPath(b.GetNode(0, 0), b.GetNode(8, 5), again);
        Assert.Equal(first, again);
    }

    public static TheoryData<float, float, bool, int, int> NearestCases => new()
    {
        // Point, walkable-only flag, expected node (or -1, -1 for none). Node (2, 1) is blocked.
        { 2.5f, 1.5f, false, 2, 1 },
        { 2.5f, 1.5f, true, 2, 0 },   // three neighbours at distance 1: (2,0) has the lowest index
        { 2.9f, 1.5f, true, 3, 1 },
        { 2.5f, 1.9f, true, 2, 2 },
        { -7f, 0.2f, false, 0, 0 },   // off the grid maps to the edge
        { 40f, 99f, true, 4, 2 },
        { 40f, 99f, false, 4, 2 },
    };

    [Theory]
    [MemberData(nameof(NearestCases))]
    public void Nearest_node_can_be_limited_to_walkable_nodes(float x, float z, bool walkableOnly, int ex, int ez)
    {
        var g = new GridGraph(5, 3);
        g.SetWalkable(2, 1, false, immediate: true);
        // Nodes are 1 wide with centres at .5. For (2.9, 1.5) the centre of (3, 1) is 0.6 away and
        // that of (2, 0) about 1.08, so (3, 1) wins once (2, 1) is ruled out.
        Assert.Equal(g.GetNode(ex, ez), g.GetNearest(new Vector3(x, 0f, z), walkableOnly));
    }

    [Fact]
    public void Nearest_walkable_node_matches_a_scan_of_every_node()
    {
        uint state = 7;
        // Gives a fraction from 0 to 1. Every call advances the shared state, so adding, removing
        // or reordering calls changes all later grids.
        float Next() => (state = state * 1664525u + 1013904223u) / (float)uint.MaxValue;
        for (int round = 0; round < 300; round++)
        {
            var g = new GridGraph(2 + (int)(Next() * 14), 2 + (int)(Next() * 14), 0.5f + Next(), new Vector3(Next() * 4 - 2, 0f, Next() * 4 - 2));
            // The share of blocked nodes differs from round to round, from nearly open to nearly
            // solid grids.
            float density = Next();
            for (int i = 0; i < g.NodeCount; i++)
            {
                if (Next() < density) g.SetWalkable(g.GetNodeByIndex(i), false);
            }
            g.FlushGraphUpdates();
            // The factor runs from -0.3 to 1.3 of the grid's extent, so points beyond each edge
            // are tried as well as points inside.
            var p = g.Origin + new Vector3((Next() * 1.6f - 0.3f) * g.Width * g.NodeSize, 0f, (Next() * 1.6f - 0.3f) * g.Depth * g.NodeSize);

            var expected = GridNode.None;
            float best = float.PositiveInfinity;
            for (int i = 0; i < g.NodeCount; i++)
            {
                var n = g.GetNodeByIndex(i);
                if (!g.IsWalkable(n)) continue;
                var c = g.NodePosition(n);
                // Dividing by the node size measures distance in nodes, which lets the same
                // tolerances work for every grid scale.
                float dx = (p.X - c.X) / g.NodeSize, dz = (p.Z - c.Z) / g.NodeSize;
                float d = dx * dx + dz * dz;
                // The small margin keeps the earlier node when two are equally near, so rounding
                // noise does not decide.
                if (d < best - 1e-4f)
                {
                    best = d;
                    expected = n;
                }
            }

            var found = g.GetNearest(p, walkableOnly: true);
            // On a fully blocked grid both must report no node, and there is then no distance to
            // compare.
            Assert.Equal(expected.IsValid, found.IsValid);
            if (!found.IsValid) continue;
            var fc = g.NodePosition(found);
            float fdx = (p.X - fc.X) / g.NodeSize, fdz = (p.Z - fc.Z) / g.NodeSize;
            // Compares distances rather than nodes, because two nodes can be equally near and
            // either is a correct answer.
            Assert.True(MathF.Abs(fdx * fdx + fdz * fdz - best) < 1e-3f, $"round {round}: {found} instead of {expected} for {p}");
        }
    }

    [Fact]
    public void Nearest_walkable_node_is_none_when_nothing_is_walkable()
    {
        var g = new GridGraph(4, 4);
        g.ResetAllWalkable(false);
        Assert.False(g.GetNearest(new Vector3(1f, 0f, 1f), walkableOnly: true).IsValid);
        // The reset takes effect without a flush. With no walkable node to start from, the search
        // reports Failed rather than Partial.
        Assert.Equal(PathStatus.Failed, g.FindPath(Vector3.Zero, new Vector3(3f, 0f, 3f), new List<Vector3>()));
    }

    [Fact]
    public void Node_positions_follow_origin_size_and_centre()
    {
        var g = GridGraph.Centered(18, 24, 1f, new Vector3(0f, 0f, 0f));
        // Half of 18 by 24 is subtracted from the centre, and node (0, 0) then has its own centre
        // half a node further in.
        Assert.Equal(new Vector3(-9f, 0f, -12f), g.Origin);
        Assert.Equal(new Vector3(-8.5f, 0f, -11.5f), g.NodePosition(g.GetNode(0, 0)));
        // The board cell (x, 0, z) has its centre at (x + 0.5, 0, z + 0.5).
        Assert.Equal(g.GetNode(9 + 3, 12 - 4), g.GetNearest(new Vector3(3.5f, 0f, -3.5f)));
        var big = new GridGraph(4, 4, 2f, new Vector3(10f, 1f, 20f));
        // Node (1, 2) has its centre at 10 + 1.5 * 2 = 13 and 20 + 2.5 * 2 = 25. The height comes
        // from the origin.
        Assert.Equal(new Vector3(13f, 1f, 25f), big.NodePosition(1, 2));
        Assert.Equal(new Vector3(14f, 1f, 24f), big.Center);
        // Offsets of 3.9 and 5.9 divided by the node size 2 round down to 1 and 2. The point's
        // height plays no part.
        Assert.Equal(big.GetNode(1, 2), big.GetNode(new Vector3(13.9f, 0f, 25.9f)));
        // GetNode gives no node for a point just outside, whereas GetNearest moves such a point to
        // the edge.
        Assert.False(big.GetNode(new Vector3(9.9f, 0f, 21f)).IsValid);
    }

    [Fact]
    public void Walkability_changes_wait_for_a_flush_and_the_version_moves_only_on_real_change()
    {
        var g = new GridGraph(4, 4);
        int v0 = g.Version;

        g.SetWalkable(1, 1, false);
        // The queued change is not visible to queries yet.
        Assert.True(g.IsWalkable(1, 1));
        Assert.Equal(1, g.PendingUpdateCount);
        g.FlushGraphUpdates();
        Assert.False(g.IsWalkable(1, 1));
        int v1 = g.Version;
        Assert.NotEqual(v0, v1);

        // Changes that cancel out or repeat the current state leave the version alone.
        g.SetWalkable(2, 2, false);
        g.SetWalkable(2, 2, true);
        // The point lies in node (1, 1), which is already blocked, so this repeats the current
        // state.
        g.SetWalkableNearest(new Vector3(1.5f, 0f, 1.5f), false);
        g.FlushGraphUpdates();
        Assert.Equal(v1, g.Version);

        g.SetWalkable(3, 3, false, immediate: true);
        Assert.False(g.IsWalkable(3, 3));
        Assert.NotEqual(v1, g.Version);

        // A reset overrides what is still queued.
        g.SetWalkable(0, 0, false);
        // The reset opens the nodes blocked earlier and also discards the queued block of (0, 0),
        // so the flush after it has nothing to apply.
        g.ResetAllWalkable();
        g.FlushGraphUpdates();
        Assert.True(g.IsWalkable(0, 0) && g.IsWalkable(1, 1) && g.IsWalkable(3, 3));
        int v2 = g.Version;
        g.ResetAllWalkable();
        Assert.Equal(v2, g.Version);
    }

    [Fact]
    public void The_active_graph_applies_queued_changes_at_the_end_of_the_frame_and_a_reset_drops_it()
    {
        using var host = new HeadlessHost();
        var g = new GridGraph(3, 3);
        GridPathfinding.Active = g;
        g.SetWalkable(1, 1, false);
        Assert.True(g.IsWalkable(1, 1));
        // No flush is called by the test: stepping the frame applies the queue of the graph set as
        // Active.
        host.Step();
        Assert.False(g.IsWalkable(1, 1));

        EngineLoop.Reset();
        Assert.Null(GridPathfinding.Active);
    }

    [Fact]
    public void A_graph_host_makes_its_graph_active_for_as_long_as_it_lives()
    {
        using var host = new HeadlessHost();
        var g = new GridGraph(3, 3);
        var go = new GameObject("Astar");
        go.AddComponent<GridGraphHost>().Graph = g;
        // Assigning the graph to the component is enough to make it active, with no step in
        // between.
        Assert.Same(g, GridPathfinding.Active);
        GameObject.Destroy(go);
        // Destruction is deferred to the end of the frame, so the active graph is released only
        // after this step.
        host.Step();
        Assert.Null(GridPathfinding.Active);
    }

    /// <summary>
    /// Each case holds the agent's position, the destination and the expected corner points. In the
    /// first, the end points replace the centres of the first and last nodes, and the centres
    /// between them lie on one line, so only (3.5, 0.5), where the path bends, is kept.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3[]> WorldPathCases => new()
    {
        // Inside the grid: from the agent's point along node centres (straight stretches merged) to the exact destination.
        { new Vector3(0.2f, 0f, 0.5f), new Vector3(4.7f, 0f, 0.3f), new[] { new Vector3(0.2f, 0f, 0.5f), new Vector3(3.5f, 0f, 0.5f), new Vector3(4.7f, 0f, 0.3f) } },
        // Round a wall, by the shorter side below it.
        { new Vector3(0.5f, 0f, 2.5f), new Vector3(4.5f, 0f, 2.5f), new[] { new Vector3(0.5f, 0f, 2.5f), new Vector3(1.5f, 0f, 1.5f), new Vector3(3.5f, 0f, 1.5f), new Vector3(4.5f, 0f, 2.5f) } },
        // A destination off the grid ends at the nearest point of the nearest walkable node.
        { new Vector3(0.5f, 0f, 0.5f), new Vector3(9f, 0f, 0.5f), new[] { new Vector3(0.5f, 0f, 0.5f), new Vector3(5f, 0f, 0.5f) } },
        // An agent standing on a blocked node walks out of it.
        { new Vector3(2.5f, 0f, 2.5f), new Vector3(2.5f, 0f, 0.5f), new[] { new Vector3(2.5f, 0f, 2.5f), new Vector3(2.5f, 0f, 0.5f) } },
        // An agent off the grid enters at the nearest walkable node.
        { new Vector3(-3f, 0f, 2.5f), new Vector3(1.5f, 0f, 2.5f), new[] { new Vector3(-3f, 0f, 2.5f), new Vector3(1.5f, 0f, 2.5f) } },
        // A destination on a blocked node ends in the walkable node nearest to it, (2, 1), at its edge nearest the destination.
        { new Vector3(2.5f, 0f, 0.5f), new Vector3(2.5f, 0f, 2.5f), new[] { new Vector3(2.5f, 0f, 0.5f), new Vector3(2.5f, 0f, 2f) } },
    };

    [Theory]
    [MemberData(nameof(WorldPathCases))]
    public void World_paths_start_at_the_agent_and_end_at_the_destination_point(Vector3 from, Vector3 to, Vector3[] expected)
    {
        var g = GridMaps.Parse(new[]
        {
            ".....",
            ".....",
            "..#..",
            "..#..",
            ".....",
        }, out _, out _);
        var points = new List<Vector3>();
        // The status is Complete even where the destination had to be moved to the nearest
        // walkable point.
        Assert.Equal(PathStatus.Complete, g.FindPath(from, to, points));
        Assert.Equal(expected.Length, points.Count);
        for (int i = 0; i < expected.Length; i++) Assert.True(Vector3.Distance(expected[i], points[i]) < 1e-4f, $"point {i}: {points[i]} instead of {expected[i]}");
    }

    [Fact]
    public void Bad_sizes_and_foreign_nodes_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new GridGraph(0, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => new GridGraph(3, 3, -1f));
        var g = new GridGraph(3, 3);
        var other = new GridGraph(5, 5);
        // Node (4, 4) does not exist in a 3 by 3 graph, so the edit throws instead of touching
        // some other node.
        Assert.Throws<ArgumentException>(() => g.SetWalkable(other.GetNode(4, 4), false));
        Assert.Throws<ArgumentException>(() => g.SetWalkable(GridNode.None, false));
        // A search from an invalid node reports Failed, while an edit of one throws.
        Assert.Equal(PathStatus.Failed, g.FindPath(GridNode.None, g.GetNode(1, 1), new List<GridNode>()));
    }

    /// <summary>
    /// The vector is the first corner after the agent, as x and z. In the first map the agent at
    /// (1.5, 1.5) leaves through (4, 1), and the straight run to (5, 1) is merged, so the first
    /// corner is (5.5, 1.5). In the second map (1, 0) is nearer but closed in, so the path leaves
    /// through (3, 1) and runs straight to the goal.
    /// </summary>
    public static TheoryData<string[], Vector2> WalledInCases => new()
    {
        // Blocked all round: straight to the nearest open node and on along the row, then to the goal.
        { new[] { "#####.", "#S##..", "####.G" }, new Vector2(5.5f, 1.5f) },
        // The nearest open node is a closed pocket; the agent takes the nearest one that leads on.
        { new[] { "#.####", "#S#..G", "######" }, new Vector2(5.5f, 1.5f) },
    };

    [Theory]
    [MemberData(nameof(WalledInCases))]
    public void An_agent_walled_in_on_a_blocked_node_heads_for_open_ground_that_leads_to_the_goal(string[] rows, Vector2 firstStep)
    {
        var g = GridMaps.Parse(rows, out var start, out var goal, GridConnectivity.Four);
        // Parse leaves the start walkable, so it is blocked here to put the agent inside the wall.
        g.SetWalkable(start, false, immediate: true);
        var from = g.NodePosition(start);
        var points = new List<Vector3>();

        Assert.Equal(PathStatus.Complete, g.FindPath(from, g.NodePosition(goal), points));
        Assert.Equal(from, points[0]);
        Assert.True(Vector2.Distance(firstStep, new Vector2(points[1].X, points[1].Z)) < 1e-4f, $"first step {points[1]}");
    }

    [Fact]
    public void A_walled_in_agent_with_no_way_on_still_gets_a_partial_path()
    {
        // The nearest open node, at x = 3, is a closed pocket. The open node next to the goal is
        // nine nodes from the agent, and the expected Partial shows that leaving a blocked node
        // does not extend that far.
        var g = GridMaps.Parse(new[] { "#S#.######.G" }, out var start, out var goal, GridConnectivity.Four);
        g.SetWalkable(start, false, immediate: true);
        var points = new List<Vector3>();

        Assert.Equal(PathStatus.Partial, g.FindPath(g.NodePosition(start), g.NodePosition(goal), points));
    }
}
