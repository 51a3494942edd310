namespace Tuvix.Engine;

/// <summary>
/// A* over a <see cref="GridGraph"/> with scratch arrays sized once per graph, so a search allocates
/// nothing beyond what the caller's result list needs. Each node is closed at most once, so one search
/// does at most width × depth expansions. Ties between equal estimates go to the node nearer the goal,
/// then to the lower node index, so the same graph always yields the same path.
/// </summary>
internal sealed class AStarSearch
{
    internal const int StraightCost = 1000;
    internal const int DiagonalCost = 1414;

    private readonly int[] _g;
    private readonly int[] _h;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private readonly int[] _heapPos;
    private readonly int[] _heap;
    private int _heapCount;
    private int _stamp;

    public AStarSearch(int nodeCount)
    {
        _g = new int[nodeCount];
        _h = new int[nodeCount];
        _parent = new int[nodeCount];
        _seen = new int[nodeCount];
        _closed = new int[nodeCount];
        _heapPos = new int[nodeCount];
        _heap = new int[nodeCount];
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
        NextStamp();
        int width = graph.Width, depth = graph.Depth;
        bool eight = graph.Connectivity == GridConnectivity.Eight;
        int gx = goal % width, gz = goal / width;

        _heapCount = 0;
        Open(start, 0, Heuristic(start % width, start / width, gx, gz, eight), -1);
        int best = start;
        int expanded = 0;
        bool found = false;

        while (_heapCount > 0)
        {
            int cur = PopMin();
            _closed[cur] = _stamp;
            expanded++;
            if (Better(cur, best)) best = cur;
            if (cur == goal)
            {
                found = true;
                break;
            }

            int cx = cur % width, cz = cur / width;
            int gCur = _g[cur];
            // Straight neighbours in the board's order: up, down, left, right.
            bool up = cz + 1 < depth && graph.IsWalkableIndex(cur + width);
            bool down = cz - 1 >= 0 && graph.IsWalkableIndex(cur - width);
            bool left = cx - 1 >= 0 && graph.IsWalkableIndex(cur - 1);
            bool right = cx + 1 < width && graph.IsWalkableIndex(cur + 1);
            if (up) Relax(cur, cur + width, gCur + StraightCost, cx, cz + 1, gx, gz, eight);
            if (down) Relax(cur, cur - width, gCur + StraightCost, cx, cz - 1, gx, gz, eight);
            if (left) Relax(cur, cur - 1, gCur + StraightCost, cx - 1, cz, gx, gz, eight);
            if (right) Relax(cur, cur + 1, gCur + StraightCost, cx + 1, cz, gx, gz, eight);
            if (!eight) continue;
            if (up && left && graph.IsWalkableIndex(cur + width - 1)) Relax(cur, cur + width - 1, gCur + DiagonalCost, cx - 1, cz + 1, gx, gz, true);
            if (up && right && graph.IsWalkableIndex(cur + width + 1)) Relax(cur, cur + width + 1, gCur + DiagonalCost, cx + 1, cz + 1, gx, gz, true);
            if (down && left && graph.IsWalkableIndex(cur - width - 1)) Relax(cur, cur - width - 1, gCur + DiagonalCost, cx - 1, cz - 1, gx, gz, true);
            if (down && right && graph.IsWalkableIndex(cur - width + 1)) Relax(cur, cur - width + 1, gCur + DiagonalCost, cx + 1, cz - 1, gx, gz, true);
        }

        LastExpanded = expanded;
        int end = found ? goal : best;
        for (int n = end; n != -1; n = _parent[n]) path.Add(n);
        path.Reverse();
        return found ? PathStatus.Complete : PathStatus.Partial;
    }

    private static int Heuristic(int x, int z, int gx, int gz, bool eight)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        if (!eight) return (dx + dz) * StraightCost;
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return hi * StraightCost + lo * (DiagonalCost - StraightCost);
    }

    // Nearer the goal first, then the cheaper way there, then the lower index.
    private bool Better(int a, int b)
    {
        if (_h[a] != _h[b]) return _h[a] < _h[b];
        if (_g[a] != _g[b]) return _g[a] < _g[b];
        return a < b;
    }

    private void Relax(int from, int node, int g, int x, int z, int gx, int gz, bool eight)
    {
        if (_closed[node] == _stamp) return;
        if (_seen[node] != _stamp)
        {
            Open(node, g, Heuristic(x, z, gx, gz, eight), from);
            return;
        }
        if (g >= _g[node]) return;
        _g[node] = g;
        _parent[node] = from;
        SiftUp(_heapPos[node]);
    }

    private void Open(int node, int g, int h, int parent)
    {
        _seen[node] = _stamp;
        _g[node] = g;
        _h[node] = h;
        _parent[node] = parent;
        _heap[_heapCount] = node;
        _heapPos[node] = _heapCount;
        _heapCount++;
        SiftUp(_heapCount - 1);
    }

    private bool Less(int a, int b)
    {
        int fa = _g[a] + _h[a], fb = _g[b] + _h[b];
        if (fa != fb) return fa < fb;
        if (_h[a] != _h[b]) return _h[a] < _h[b];
        return a < b;
    }

    private int PopMin()
    {
        int top = _heap[0];
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapPos[_heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int i)
    {
        int node = _heap[i];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (!Less(node, _heap[p])) break;
            _heap[i] = _heap[p];
            _heapPos[_heap[i]] = i;
            i = p;
        }
        _heap[i] = node;
        _heapPos[node] = i;
    }

    private void SiftDown(int i)
    {
        int node = _heap[i];
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= _heapCount) break;
            int r = l + 1;
            int c = r < _heapCount && Less(_heap[r], _heap[l]) ? r : l;
            if (!Less(_heap[c], node)) break;
            _heap[i] = _heap[c];
            _heapPos[_heap[i]] = i;
            i = c;
        }
        _heap[i] = node;
        _heapPos[node] = i;
    }

    private void NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _stamp = 1;
        }
    }
}
