/*
 * Finds least-cost grid routes with A*, driven by a binary min-heap that is kept in parallel
 * arrays. Run opens the start node, then repeatedly pops the cheapest open node, closes it and
 * relaxes its walkable neighbours; Relax either opens a neighbour or lowers its cost and moves it
 * up the heap. The finished path is read backwards through the parent links. The scratch arrays
 * belong to the instance and are reused by each Run, so two searches must not overlap on one
 * instance, and the graph must have as many nodes as the constructor was given.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tuvix.Engine.Devices;

namespace Tuvix.Engine.Pathfinding;

/// <summary>
/// A* over a <see cref="GridGraph"/> with scratch arrays sized once per graph, so a search allocates
/// nothing beyond what the caller's result list needs. Each node is closed at most once, so one search
/// does at most width × depth expansions. Ties between equal estimates go to the node nearer the goal,
/// then to the lower node index, so the same graph always yields the same path.
/// </summary>
internal sealed class AStarSearch
{
    /// <summary>
    /// Integer step costs keep sums and tie comparisons exact; 1414 to 1000 approximates the square
    /// root of 2.
    /// </summary>
    internal const int StraightCost = 1000;
    internal const int DiagonalCost = 1414;

    /// <summary>
    /// Cost, estimate and parent entries mean something only for nodes that _state marks as open or
    /// closed in the current search; others hold leftovers from earlier ones.
    /// </summary>
    private readonly int[] _g;
    private readonly int[] _h;
    private readonly int[] _parent;
    // _stamp means open, _stamp + 1 closed; anything lower is untouched in this search.
    private readonly int[] _state;
    /// <summary>
    /// Slot of each open node in the heap arrays, which lets Relax find an entry without scanning.
    /// It goes stale once the node is popped.
    /// </summary>
    private readonly int[] _heapPos;
    private readonly long[] _heapKey;
    private readonly int[] _heapNode;
    private int _heapCount;
    private int _stamp;

    public AStarSearch(int nodeCount)
    {
        _g = new int[nodeCount];
        _h = new int[nodeCount];
        _parent = new int[nodeCount];
        _state = new int[nodeCount];
        _heapPos = new int[nodeCount];
        _heapKey = new long[nodeCount];
        _heapNode = new int[nodeCount];
    }

    /// <summary>Nodes closed by the last search (diagnostics and benchmarks).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// Fills <paramref name="path"/> with node indices from start to goal (or to the reachable node
    /// nearest the goal). The start node is left even when it is not walkable itself; the goal is only
    /// entered when walkable.
    /// </summary>
    public PathStatus Run(GridGraph graph, int start, int goal, List<int> path)
    {
        path.Clear();
        // Must run before the two marks are read, since it moves _stamp on and thereby turns all
        // nodes back to untouched.
        NextStamp();
        int open = _stamp, closed = _stamp + 1;
        bool[] walk = graph.WalkableArray;
        int width = graph.Width, depth = graph.Depth;
        bool eight = graph.Connectivity == GridConnectivity.Eight;
        int gx = goal % width, gz = goal / width;
        var state = _state;
        var g = _g;
        var h = _h;

        _heapCount = 0;
        // Parent -1 marks the start and ends the walk back when the path is built.
        Open(start, 0, Heuristic(start % width, start / width, gx, gz, eight), -1);
        int best = start;
        int expanded = 0;
        bool found = false;

        while (_heapCount > 0)
        {
            int cur = PopMin();
            state[cur] = closed;
            expanded++;
            // Tracks the fallback end node: smallest estimate to the goal, then cheapest to reach,
            // then lowest index.
            if (h[cur] < h[best] || (h[cur] == h[best] && (g[cur] < g[best] || (g[cur] == g[best] && cur < best)))) best = cur;
            // Tested when the node is popped, not when it is first opened, because a cheaper way
            // to the goal may still turn up while it is open.
            if (cur == goal)
            {
                found = true;
                break;
            }

            int cz = cur / width;
            int cx = cur - cz * width;
            int gCur = g[cur];
            // Straight neighbours in the board's order: up, down, left, right.
            bool up = cz + 1 < depth && walk[cur + width];
            bool down = cz > 0 && walk[cur - width];
            // The column test also stops a step from wrapping into the row below: with width 10,
            // node 20 is (0, 2), and 20 - 1 would be (9, 1).
            bool left = cx > 0 && walk[cur - 1];
            bool right = cx + 1 < width && walk[cur + 1];
            int gs = gCur + StraightCost;
            if (up) Relax(cur, cur + width, gs, cx, cz + 1, gx, gz, eight, closed);
            if (down) Relax(cur, cur - width, gs, cx, cz - 1, gx, gz, eight, closed);
            if (left) Relax(cur, cur - 1, gs, cx - 1, cz, gx, gz, eight, closed);
            if (right) Relax(cur, cur + 1, gs, cx + 1, cz, gx, gz, eight, closed);
            if (!eight) continue;
            int gd = gCur + DiagonalCost;
            // Needs both straight neighbours as well as the corner node itself, so a path never
            // cuts a blocked corner.
            if (up && left && walk[cur + width - 1]) Relax(cur, cur + width - 1, gd, cx - 1, cz + 1, gx, gz, true, closed);
            if (up && right && walk[cur + width + 1]) Relax(cur, cur + width + 1, gd, cx + 1, cz + 1, gx, gz, true, closed);
            if (down && left && walk[cur - width - 1]) Relax(cur, cur - width - 1, gd, cx - 1, cz - 1, gx, gz, true, closed);
            if (down && right && walk[cur - width + 1]) Relax(cur, cur - width + 1, gd, cx + 1, cz - 1, gx, gz, true, closed);
        }

        LastExpanded = expanded;
        int end = found ? goal : best;
        for (int n = end; n != -1; n = _parent[n]) path.Add(n);
        path.Reverse();
        return found ? PathStatus.Complete : PathStatus.Partial;
    }

    /// <summary>
    /// Exact cost on an open grid, so it never overestimates and a closed node needs no reopening.
    /// With eight neighbours, dx 3 and dz 1 give 3 × 1000 + 1 × 414 = 3414, the same as one
    /// diagonal and two straight steps.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Heuristic(int x, int z, int gx, int gz, bool eight)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        if (!eight) return (dx + dz) * StraightCost;
        return dx > dz
            ? dx * StraightCost + dz * (DiagonalCost - StraightCost)
            : dz * StraightCost + dx * (DiagonalCost - StraightCost);
    }

    // Heap order: lower f, then lower h, then lower node index.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long Key(int g, int h) => ((long)(g + h) << 32) | (uint)h;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Relax(int from, int node, int g, int x, int z, int gx, int gz, bool eight, int closed)
    {
        int s = _state[node];
        if (s == closed) return;
        // closed - 1 is this search's open mark, so any other value here means the node is
        // untouched.
        if (s != closed - 1)
        {
            Open(node, g, Heuristic(x, z, gx, gz, eight), from);
            return;
        }
        // An equal cost keeps the earlier parent, so the order of the Relax calls helps decide
        // between equally long paths.
        if (g >= _g[node]) return;
        _g[node] = g;
        _parent[node] = from;
        int pos = _heapPos[node];
        // The key only ever drops here, so moving the entry up is enough to restore heap order.
        _heapKey[pos] = Key(g, _h[node]);
        SiftUp(pos);
    }

    private void Open(int node, int g, int h, int parent)
    {
        _state[node] = _stamp;
        _g[node] = g;
        _h[node] = h;
        _parent[node] = parent;
        int i = _heapCount++;
        _heapNode[i] = node;
        _heapKey[i] = Key(g, h);
        _heapPos[node] = i;
        SiftUp(i);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Less(long ka, int na, long kb, int nb) => ka < kb || (ka == kb && na < nb);

    /// <summary>
    /// Needs a non-empty heap. The last entry fills the root and sinks into place; the caller marks
    /// the returned node closed.
    /// </summary>
    private int PopMin()
    {
        int top = _heapNode[0];
        int last = --_heapCount;
        if (last > 0)
        {
            _heapNode[0] = _heapNode[last];
            _heapKey[0] = _heapKey[last];
            _heapPos[_heapNode[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    /// <summary>
    /// Entries are reached by reference without bounds checks, so i must be a slot in use. The
    /// moving entry is held aside while larger parents shift down, then written once, along with
    /// its _heapPos.
    /// </summary>
    private void SiftUp(int i)
    {
        ref long keys = ref MemoryMarshal.GetArrayDataReference(_heapKey);
        ref int nodes = ref MemoryMarshal.GetArrayDataReference(_heapNode);
        ref int pos = ref MemoryMarshal.GetArrayDataReference(_heapPos);
        long key = Unsafe.Add(ref keys, i);
        int node = Unsafe.Add(ref nodes, i);
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            long pk = Unsafe.Add(ref keys, p);
            int pn = Unsafe.Add(ref nodes, p);
            if (!Less(key, node, pk, pn)) break;
            Unsafe.Add(ref keys, i) = pk;
            Unsafe.Add(ref nodes, i) = pn;
            Unsafe.Add(ref pos, pn) = i;
            i = p;
        }
        Unsafe.Add(ref keys, i) = key;
        Unsafe.Add(ref nodes, i) = node;
        Unsafe.Add(ref pos, node) = i;
    }

    private void SiftDown(int i)
    {
        ref long keys = ref MemoryMarshal.GetArrayDataReference(_heapKey);
        ref int nodes = ref MemoryMarshal.GetArrayDataReference(_heapNode);
        ref int pos = ref MemoryMarshal.GetArrayDataReference(_heapPos);
        int count = _heapCount;
        long key = Unsafe.Add(ref keys, i);
        int node = Unsafe.Add(ref nodes, i);
        while (true)
        {
            // Children of slot i sit at 2i + 1 and 2i + 2: slot 2 has 5 and 6, and (5 - 1) >> 1
            // and (6 - 1) >> 1 both lead back to 2.
            int c = 2 * i + 1;
            if (c >= count) break;
            long ck = Unsafe.Add(ref keys, c);
            int cn = Unsafe.Add(ref nodes, c);
            int r = c + 1;
            if (r < count)
            {
                long rk = Unsafe.Add(ref keys, r);
                int rn = Unsafe.Add(ref nodes, r);
                // The smaller child must move up, or it would end up beneath its larger sibling.
                if (Less(rk, rn, ck, cn))
                {
                    c = r;
                    ck = rk;
                    cn = rn;
                }
            }
            if (!Less(ck, cn, key, node)) break;
            Unsafe.Add(ref keys, i) = ck;
            Unsafe.Add(ref nodes, i) = cn;
            Unsafe.Add(ref pos, cn) = i;
            i = c;
        }
        Unsafe.Add(ref keys, i) = key;
        Unsafe.Add(ref nodes, i) = node;
        Unsafe.Add(ref pos, node) = i;
    }

    private void NextStamp()
    {
        // Steps by two because each search uses two marks; the previous closed mark then lies
        // below the new open one, which spares clearing the array.
        _stamp += 2;
        if (_stamp >= int.MaxValue - 2)
        {
            // Before the marks can overflow, old ones are wiped so that none matches a restarted
            // count; 2 stays above the cleared 0.
            Array.Clear(_state);
            _stamp = 2;
        }
    }
}
