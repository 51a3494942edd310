using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tuvix.Engine.Pathfinding;

namespace Tuvix.Benchmarks;

/// <summary>A* on a 30 x 40 grid, the size of the largest board with its margin and the way to slots and stops.</summary>
[MemoryDiagnoser]
public class PathfindingBenchmarks
{
    private const int Width = 30;
    private const int Depth = 40;

    private readonly List<GridNode> _nodes = new(Width * Depth);
    private readonly List<Vector3> _points = new(Width * Depth);
    private GridGraph _open = null!;
    private GridGraph _board = null!;
    private GridGraph _walledIn = null!;

    [GlobalSetup]
    public void Setup()
    {
        _open = new GridGraph(Width, Depth);

        // Blocks of 2 x 2 people on an 18 x 24 board in the middle, with a lane of empty cells every few
        // columns, and a long wall with a single gap between board and goal.
        _board = new GridGraph(Width, Depth);
        for (int z = 8; z < 32; z++)
        {
            for (int x = 6; x < 24; x++)
            {
                if ((x - 6) % 5 == 4 || (z - 8) % 7 == 6) continue;
                _board.SetWalkable(x, z, false);
            }
        }
        for (int x = 0; x < Width - 1; x++) _board.SetWalkable(x, 34, false);
        _board.FlushGraphUpdates();

        // The goal sits in a closed box: the search has to exhaust everything reachable.
        _walledIn = new GridGraph(Width, Depth);
        for (int x = 24; x <= 28; x++)
        {
            for (int z = 34; z <= 38; z++)
            {
                if (x == 24 || x == 28 || z == 34 || z == 38) _walledIn.SetWalkable(x, z, false);
            }
        }
        _walledIn.FlushGraphUpdates();
    }

    [Benchmark(Description = "open grid, corner to corner")]
    public int OpenCornerToCorner() => Run(_open, 0, 0, Width - 1, Depth - 1);

    [Benchmark(Description = "board of blocks, centre to the far side through a gap")]
    public int BoardToGoal() => Run(_board, 10, 15, 2, 38);

    [Benchmark(Description = "goal walled in (partial path, whole grid searched)")]
    public int Unreachable() => Run(_walledIn, 0, 0, 26, 36);

    [Benchmark(Description = "world points, board of blocks (what a follower asks)")]
    public int WorldPoints()
    {
        _board.FindPath(new Vector3(10.5f, 0f, 15.5f), new Vector3(2.3f, 0f, 38.7f), _points);
        return _points.Count;
    }

    private int Run(GridGraph g, int sx, int sz, int gx, int gz)
    {
        g.FindPath(g.GetNode(sx, sz), g.GetNode(gx, gz), _nodes);
        return _nodes.Count;
    }
}
