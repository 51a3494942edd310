using System.Numerics;
using Tuvix.Engine.Scene;

namespace Tuvix.Engine.Pathfinding;

/// <summary>
/// A flat grid of square nodes on the XZ plane, each walkable or not. Node (x, z) covers the square from
/// <see cref="Origin"/> + (x, 0, z) × <see cref="NodeSize"/> to one node size further along X and Z; its
/// position is the square's centre at the height of <see cref="Origin"/>.
/// Walkability changes are queued and applied together by <see cref="FlushGraphUpdates"/> (the active
/// graph is flushed at the end of every frame), or at once when asked; <see cref="Version"/> moves on
/// whenever an applied change alters the graph, so followers know to plan again.
/// </summary>
public sealed class GridGraph
{
    private readonly bool[] _walkable;
    private readonly List<(int Index, bool Walkable)> _pending = new();
    private readonly List<int> _scratchIndices = new();
    private readonly List<(int Index, bool Was)> _originals = new();
    private bool[]? _touched;
    private GridConnectivity _connectivity;
    private AStarSearch? _search;

    public GridGraph(int width, int depth, float nodeSize = 1f, Vector3 origin = default, GridConnectivity connectivity = GridConnectivity.Eight)
    {
        if (width <= 0) throw new ArgumentOutOfRangeException(nameof(width), width, "A grid needs at least one column.");
        if (depth <= 0) throw new ArgumentOutOfRangeException(nameof(depth), depth, "A grid needs at least one row.");
        if (!(nodeSize > 0f) || float.IsInfinity(nodeSize)) throw new ArgumentOutOfRangeException(nameof(nodeSize), nodeSize, "The node size must be a positive number.");
        if ((long)width * depth > 4_000_000) throw new ArgumentOutOfRangeException(nameof(width), "The grid is too large.");
        Width = width;
        Depth = depth;
        NodeSize = nodeSize;
        Origin = origin;
        _connectivity = connectivity;
        _walkable = new bool[width * depth];
        Array.Fill(_walkable, true);
    }

    /// <summary>A grid whose centre lies at <paramref name="center"/>.</summary>
    public static GridGraph Centered(int width, int depth, float nodeSize, Vector3 center, GridConnectivity connectivity = GridConnectivity.Eight) =>
        new(width, depth, nodeSize, center - new Vector3(width * nodeSize * 0.5f, 0f, depth * nodeSize * 0.5f), connectivity);

    public int Width { get; }

    public int Depth { get; }

    public int NodeCount => _walkable.Length;

    public float NodeSize { get; }

    /// <summary>World position of the outer corner of node (0, 0).</summary>
    public Vector3 Origin { get; }

    public Vector3 Center => Origin + new Vector3(Width * NodeSize * 0.5f, 0f, Depth * NodeSize * 0.5f);

    public GridConnectivity Connectivity
    {
        get => _connectivity;
        set
        {
            if (_connectivity == value) return;
            _connectivity = value;
            Version++;
        }
    }

    /// <summary>Changes whenever applied updates alter the graph.</summary>
    public int Version { get; private set; }

    public int PendingUpdateCount => _pending.Count;

    /// <summary>Nodes closed by the last search.</summary>
    public int LastSearchExpanded => _search?.LastExpanded ?? 0;

    public bool IsInside(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public GridNode GetNode(int x, int z) => IsInside(x, z) ? new GridNode(x, z, z * Width + x) : GridNode.None;

    public GridNode GetNodeByIndex(int index) =>
        (uint)index < (uint)_walkable.Length ? new GridNode(index % Width, index / Width, index) : GridNode.None;

    /// <summary>The node whose square holds the point, or <see cref="GridNode.None"/> outside the grid.</summary>
    public GridNode GetNode(Vector3 world)
    {
        var (fx, fz) = ToGrid(world);
        return GetNode((int)MathF.Floor(fx), (int)MathF.Floor(fz));
    }

    public bool IsWalkable(GridNode node) => node.IsValid && Owns(node) && _walkable[node.Index];

    public bool IsWalkable(int x, int z) => IsInside(x, z) && _walkable[z * Width + x];

    internal bool IsWalkableIndex(int index) => _walkable[index];

    internal bool[] WalkableArray => _walkable;

    /// <summary>Centre of the node's square, at the grid's height.</summary>
    public Vector3 NodePosition(GridNode node)
    {
        RequireNode(node);
        return NodePosition(node.X, node.Z);
    }

    public Vector3 NodePosition(int x, int z) =>
        Origin + new Vector3((x + 0.5f) * NodeSize, 0f, (z + 0.5f) * NodeSize);

    /// <summary>The point of the node's square nearest to <paramref name="world"/>, at the grid's height.</summary>
    public Vector3 ClosestPointOnNode(GridNode node, Vector3 world)
    {
        RequireNode(node);
        float x0 = Origin.X + node.X * NodeSize, z0 = Origin.Z + node.Z * NodeSize;
        return new Vector3(Math.Clamp(world.X, x0, x0 + NodeSize), Origin.Y, Math.Clamp(world.Z, z0, z0 + NodeSize));
    }

    /// <summary>
    /// The node nearest to a world point (by distance on the XZ plane to node centres). Points outside the
    /// grid map to its edge. With <paramref name="walkableOnly"/>, only walkable nodes count, and
    /// <see cref="GridNode.None"/> comes back when no node is walkable.
    /// </summary>
    public GridNode GetNearest(Vector3 world, bool walkableOnly = false)
    {
        var (fx, fz) = ToGrid(world);
        if (float.IsNaN(fx) || float.IsNaN(fz)) return GridNode.None;
        int cx = Math.Clamp((int)MathF.Floor(Math.Clamp(fx, -1f, Width + 1f)), 0, Width - 1);
        int cz = Math.Clamp((int)MathF.Floor(Math.Clamp(fz, -1f, Depth + 1f)), 0, Depth - 1);
        int ci = cz * Width + cx;
        if (!walkableOnly || _walkable[ci]) return new GridNode(cx, cz, ci);

        // Rings of growing Chebyshev radius round the clamped node; a ring can only hold a nearer node
        // while its radius minus the point's distance to the clamped node is below the best distance.
        float px = Math.Clamp(fx, -1e6f, 1e6f), pz = Math.Clamp(fz, -1e6f, 1e6f);
        float offX = px - (cx + 0.5f), offZ = pz - (cz + 0.5f);
        float toClamped = MathF.Sqrt(offX * offX + offZ * offZ);
        int bestIndex = -1;
        float bestSq = float.PositiveInfinity;
        int maxR = Math.Max(Width, Depth);
        for (int r = 1; r <= maxR; r++)
        {
            float lower = r - toClamped;
            if (bestIndex >= 0 && lower > 0f && lower * lower > bestSq) break;
            for (int z = cz - r; z <= cz + r; z++)
            {
                if ((uint)z >= (uint)Depth) continue;
                bool edgeRow = z == cz - r || z == cz + r;
                int step = edgeRow ? 1 : 2 * r;
                for (int x = cx - r; x <= cx + r; x += step)
                {
                    if ((uint)x >= (uint)Width) continue;
                    int i = z * Width + x;
                    if (!_walkable[i]) continue;
                    float dx = px - (x + 0.5f), dz = pz - (z + 0.5f);
                    float d = dx * dx + dz * dz;
                    if (d < bestSq || (d == bestSq && i < bestIndex))
                    {
                        bestSq = d;
                        bestIndex = i;
                    }
                }
            }
        }
        return bestIndex < 0 ? GridNode.None : new GridNode(bestIndex % Width, bestIndex / Width, bestIndex);
    }

    /// <summary>Sets a node's walkable flag, queued until the next flush unless <paramref name="immediate"/>.</summary>
    public void SetWalkable(GridNode node, bool walkable, bool immediate = false)
    {
        RequireNode(node);
        _pending.Add((node.Index, walkable));
        if (immediate) FlushGraphUpdates();
    }

    public void SetWalkable(int x, int z, bool walkable, bool immediate = false) => SetWalkable(GetNode(x, z), walkable, immediate);

    /// <summary>Sets the flag of the node nearest to a world point (see <see cref="GetNearest"/>).</summary>
    public void SetWalkableNearest(Vector3 world, bool walkable, bool immediate = false)
    {
        var node = GetNearest(world);
        if (!node.IsValid) return;
        SetWalkable(node, walkable, immediate);
    }

    /// <summary>Sets every node to <paramref name="walkable"/> at once; updates queued before it are dropped, as this overrides them.</summary>
    public void ResetAllWalkable(bool walkable = true)
    {
        _pending.Clear();
        bool changed = false;
        for (int i = 0; i < _walkable.Length; i++)
        {
            if (_walkable[i] == walkable) continue;
            _walkable[i] = walkable;
            changed = true;
        }
        if (changed) Version++;
    }

    /// <summary>Applies every queued walkability change in the order it was made.</summary>
    public void FlushGraphUpdates()
    {
        if (_pending.Count == 0) return;
        // Only the net effect counts: a node set and set back is no change.
        _touched ??= new bool[_walkable.Length];
        foreach (var (index, _) in _pending)
        {
            if (_touched[index]) continue;
            _touched[index] = true;
            _originals.Add((index, _walkable[index]));
        }
        foreach (var (index, walkable) in _pending) _walkable[index] = walkable;
        _pending.Clear();
        bool changed = false;
        foreach (var (index, was) in _originals)
        {
            _touched[index] = false;
            if (_walkable[index] != was) changed = true;
        }
        _originals.Clear();
        if (changed) Version++;
    }

    /// <summary>
    /// A* from <paramref name="start"/> to <paramref name="goal"/>; <paramref name="path"/> receives the nodes
    /// from start to goal. When the goal cannot be reached (or is not walkable) the path leads to the
    /// reachable node nearest to it and the result is <see cref="PathStatus.Partial"/>.
    /// </summary>
    public PathStatus FindPath(GridNode start, GridNode goal, List<GridNode> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if (!start.IsValid || !goal.IsValid || !Owns(start) || !Owns(goal)) return PathStatus.Failed;
        var status = Search(start.Index, goal.Index);
        foreach (var i in _scratchIndices) path.Add(new GridNode(i % Width, i / Width, i));
        return status;
    }

    /// <summary>
    /// A path of world points for an agent at <paramref name="from"/> heading for <paramref name="to"/>:
    /// the agent's own position first, then node centres, ending at the point of the goal node nearest to
    /// <paramref name="to"/>. The walk starts in the node under the agent, or in the nearest walkable node
    /// when the agent is off the grid; the goal is the walkable node nearest to <paramref name="to"/>. When it
    /// cannot be reached the points lead to the reachable node nearest to it (<see cref="PathStatus.Partial"/>).
    /// </summary>
    public PathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        points.Clear();
        var goal = GetNearest(to, walkableOnly: true);
        var under = GetNode(from);
        // An agent inside the grid leaves the node it stands on even when that one is blocked (it may be
        // blocked by the agent itself until a queued change lands); off the grid it enters at the nearest walkable node.
        var start = under.IsValid ? under : GetNearest(from, walkableOnly: true);
        if (!goal.IsValid || !start.IsValid) return PathStatus.Failed;

        var status = Search(start.Index, goal.Index);
        if (status != PathStatus.Complete && start == under && !_walkable[under.Index])
        {
            // Walled in on a blocked node (cells closed around the agent after it set off): like an agent
            // off the grid it heads straight for open ground, the nearest walkable node that leads on.
            var open = NearestWalkableLeadingTo(from, under, goal.Index);
            if (open.IsValid)
            {
                start = open;
                status = PathStatus.Complete;
            }
            Search(start.Index, goal.Index);
        }
        var nodes = _scratchIndices;
        points.Add(from);
        int n = nodes.Count;
        // The agent stands inside its start node, so it may head straight for the next node; the same holds
        // for the goal node and the end point inside it. Diagonal steps never cut a blocked corner, so the
        // shortcuts stay on walkable ground.
        int first = start == under && n >= 2 ? 1 : 0;
        bool complete = status == PathStatus.Complete;
        int last = complete && (n >= 2 || start == under) ? n - 2 : n - 1;
        for (int k = first; k <= last; k++) AddPoint(points, NodePosition(nodes[k] % Width, nodes[k] / Width));
        if (complete) AddPoint(points, ClosestPointOnNode(goal, to));
        return status;
    }

    /// <summary>Radius (in nodes) searched for open ground round an agent walled in on a blocked node.</summary>
    public const int WalledInRadius = 4;

    private GridNode NearestWalkableLeadingTo(Vector3 from, GridNode under, int goal)
    {
        var (fx, fz) = ToGrid(from);
        var candidates = new List<(float DistanceSq, int Index)>();
        for (int z = Math.Max(0, under.Z - WalledInRadius); z <= Math.Min(Depth - 1, under.Z + WalledInRadius); z++)
        {
            for (int x = Math.Max(0, under.X - WalledInRadius); x <= Math.Min(Width - 1, under.X + WalledInRadius); x++)
            {
                int i = z * Width + x;
                if (!_walkable[i]) continue;
                float dx = x + 0.5f - fx, dz = z + 0.5f - fz;
                candidates.Add((dx * dx + dz * dz, i));
            }
        }
        candidates.Sort((a, b) => a.DistanceSq != b.DistanceSq ? a.DistanceSq.CompareTo(b.DistanceSq) : a.Index.CompareTo(b.Index));
        foreach (var (_, i) in candidates)
        {
            if (Search(i, goal) == PathStatus.Complete) return GetNodeByIndex(i);
        }
        return GridNode.None;
    }

    private PathStatus Search(int start, int goal)
    {
        _search ??= new AStarSearch(_walkable.Length);
        return _search.Run(this, start, goal, _scratchIndices);
    }

    // Skips repeats and merges a point that only continues the last straight stretch.
    private static void AddPoint(List<Vector3> points, Vector3 p)
    {
        int n = points.Count;
        if (n > 0 && Vector3.DistanceSquared(points[^1], p) < 1e-10f) return;
        if (n >= 2)
        {
            var a = points[n - 2];
            var b = points[n - 1];
            float abx = b.X - a.X, abz = b.Z - a.Z, bpx = p.X - b.X, bpz = p.Z - b.Z;
            float cross = abx * bpz - abz * bpx;
            float dot = abx * bpx + abz * bpz;
            if (MathF.Abs(cross) < 1e-6f && dot > 0f && MathF.Abs(b.Y - a.Y) < 1e-6f && MathF.Abs(p.Y - b.Y) < 1e-6f)
            {
                points[n - 1] = p;
                return;
            }
        }
        points.Add(p);
    }

    private (float X, float Z) ToGrid(Vector3 world) => ((world.X - Origin.X) / NodeSize, (world.Z - Origin.Z) / NodeSize);

    private bool Owns(GridNode node) => IsInside(node.X, node.Z) && node.Index == node.Z * Width + node.X;

    private void RequireNode(GridNode node)
    {
        if (!node.IsValid || !Owns(node)) throw new ArgumentException($"Node {node} is not a node of this {Width} x {Depth} grid.", nameof(node));
    }
}
