/*
 * Turns text maps into grid graphs and judges the paths found on them. Parse builds the graph,
 * AssertConnected checks that the steps of a path are legal, Cost prices such a path, and
 * ReferenceCosts gives the cheapest price to compare it with. Cost and ReferenceCosts must keep
 * the same two step prices, or the comparison means nothing.
 */
using System.Numerics;
using Tuvix.Engine.Pathfinding;

namespace Tuvix.Tests.Engine.Pathfinding;

/// <summary>Builds small graphs from text: '#' blocked, anything else walkable; 'S' and 'G' mark start and goal. Row r is z = r.</summary>
internal static class GridMaps
{
    public static GridGraph Parse(string[] rows, out GridNode start, out GridNode goal, GridConnectivity connectivity = GridConnectivity.Eight, Vector3 origin = default)
    {
        // The first row sets the width, so there must be at least one row and the rows need equal
        // length. A map without 'S' or 'G' leaves that node at None; of repeated letters the last
        // one counts.
        var g = new GridGraph(rows[0].Length, rows.Length, 1f, origin, connectivity);
        start = goal = GridNode.None;
        for (int z = 0; z < rows.Length; z++)
        {
            for (int x = 0; x < rows[z].Length; x++)
            {
                char c = rows[z][x];
                if (c == '#') g.SetWalkable(x, z, false);
                if (c == 'S') start = g.GetNode(x, z);
                if (c == 'G') goal = g.GetNode(x, z);
            }
        }
        // SetWalkable only queues its change, so without this flush the caller would get a graph
        // whose walls are not there yet.
        g.FlushGraphUpdates();
        return g;
    }

    /// <summary>Cost of a node path with the search's own step costs (1000 straight, 1414 diagonal).</summary>
    public static int Cost(IReadOnlyList<GridNode> path)
    {
        int cost = 0;
        for (int i = 1; i < path.Count; i++)
        {
            int dx = Math.Abs(path[i].X - path[i - 1].X), dz = Math.Abs(path[i].Z - path[i - 1].Z);
            // Neighbours differ by 1 on one axis or on both, so a sum of 2 means a diagonal:
            // (0,0), (1,1), (2,1) costs 1414 + 1000 = 2414.
            cost += dx + dz == 2 ? 1414 : 1000;
        }
        return cost;
    }

    /// <summary>Dijkstra from <paramref name="start"/> written plainly, as the reference for the search.</summary>
    public static int[] ReferenceCosts(GridGraph g, GridNode start)
    {
        var dist = new int[g.NodeCount];
        // Nodes that are never reached keep int.MaxValue, which callers read as "no route".
        Array.Fill(dist, int.MaxValue);
        var queue = new PriorityQueue<int, int>();
        dist[start.Index] = 0;
        queue.Enqueue(start.Index, 0);
        while (queue.TryDequeue(out var cur, out var d))
        {
            // The queue cannot lower a priority, so a node found again more cheaply is queued
            // twice; the dearer entry is dropped here.
            if (d != dist[cur]) continue;
            int cx = cur % g.Width, cz = cur / g.Width;
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    bool diagonal = dx != 0 && dz != 0;
                    if (diagonal && g.Connectivity == GridConnectivity.Four) continue;
                    int nx = cx + dx, nz = cz + dz;
                    // This must be false outside the grid as well: column -1 would otherwise turn
                    // into the index of a node in the row before.
                    if (!g.IsWalkable(nx, nz)) continue;
                    if (diagonal && (!g.IsWalkable(cx + dx, cz) || !g.IsWalkable(cx, cz + dz))) continue;
                    int nd = d + (diagonal ? 1414 : 1000);
                    int ni = nz * g.Width + nx;
                    if (nd >= dist[ni]) continue;
                    dist[ni] = nd;
                    queue.Enqueue(ni, nd);
                }
            }
        }
        return dist;
    }

    /// <summary>Each step of the path goes to a walkable neighbour and never cuts a blocked corner.</summary>
    public static void AssertConnected(GridGraph g, IReadOnlyList<GridNode> path)
    {
        // Starts at the second node, so the walkability of the first is not checked.
        for (int i = 1; i < path.Count; i++)
        {
            int dx = path[i].X - path[i - 1].X, dz = path[i].Z - path[i - 1].Z;
            Xunit.Assert.True(Math.Abs(dx) <= 1 && Math.Abs(dz) <= 1 && (dx != 0 || dz != 0), $"step {i} jumps from {path[i - 1]} to {path[i]}");
            Xunit.Assert.True(g.IsWalkable(path[i]), $"step {i} enters blocked node {path[i]}");
            if (dx != 0 && dz != 0)
            {
                Xunit.Assert.Equal(GridConnectivity.Eight, g.Connectivity);
                Xunit.Assert.True(g.IsWalkable(path[i - 1].X + dx, path[i - 1].Z) && g.IsWalkable(path[i - 1].X, path[i - 1].Z + dz), $"step {i} cuts a corner");
            }
        }
    }
}
