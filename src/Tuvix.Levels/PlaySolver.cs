using Tuvix.Board;
using Tuvix.Engine.Core;

namespace Tuvix.Levels;

/// <summary>
/// Searches a sequence of taps that wins a level without boosters: a depth-first walk over the board
/// (real selection and exit code, taps taken back on the way out) and the slots and lanes, trying the
/// most promising taps first and never letting anyone reach the holding slot. States already shown to
/// lose (with as many departures from the best tap allowed) are remembered.
/// </summary>
internal sealed class PlaySolver
{
    private readonly PlayBoard _board;
    private readonly Dictionary<(ulong, ulong), int> _lost = new();
    private readonly int _budget;

    public PlaySolver(PlayBoard board, int nodeBudget = 20_000)
    {
        _board = board;
        _budget = nodeBudget;
    }

    /// <summary>States expanded by the last search.</summary>
    public int Nodes { get; private set; }

    /// <summary>Whether the last search ran out of its budget.</summary>
    public bool Exhausted { get; private set; }

    private readonly record struct Candidate(PlayMove Move, List<ColorRegionUnit2X2> Selection, PlayTraffic After, int Score);

    private readonly List<PlayTraffic> _states = new();

    /// <summary>The slots and lanes the last plan expects after each of its taps.</summary>
    public IReadOnlyList<PlayTraffic> PlanStates => _states;

    /// <summary>Most departures from the best-looking tap a search allows (tried in growing numbers).</summary>
    public const int MaxDiscrepancies = 12;

    /// <summary>
    /// A winning plan from the board's current state and the given traffic, or null. Plans that follow
    /// the best-looking tap everywhere are tried first, then plans that depart from it once, twice, ...
    /// (a limited discrepancy search), so an early wrong turn costs little.
    /// </summary>
    public List<PlayMove>? Solve(PlayTraffic traffic)
    {
        Nodes = 0;
        _states.Clear();
        Exhausted = false;
        if (traffic.Lanes.All(lane => lane.Length == 0))
            return null;
        var plan = new List<PlayMove>();
        int depth = _board.Depth;
        bool won = false;
        for (int k = 0; k <= MaxDiscrepancies && !won && !Exhausted; k++)
            won = Search(traffic, plan, k);
        while (_board.Depth > depth)
            _board.Undo();
        return won ? plan : null;
    }

    private bool Search(PlayTraffic traffic, List<PlayMove> plan, int discrepancies)
    {
        if (traffic.IsWon)
            return true;
        if (Nodes >= _budget)
        {
            Exhausted = true;
            return false;
        }
        var key = (_board.StateHash(), traffic.StateHash());
        if (_lost.TryGetValue(key, out int failedWith) && failedWith >= discrepancies)
            return false;
        Nodes++;

        int rank = 0;
        foreach (var candidate in Candidates(traffic))
        {
            int cost = rank == 0 ? 0 : 1;
            if (cost > discrepancies)
                break;
            _board.Apply(candidate.Selection);
            if (!_board.ReleasedCanWalkOff())
            {
                _board.Undo();
                continue;
            }
            rank++;
            plan.Add(candidate.Move);
            _states.Add(candidate.After);
            if (Search(candidate.After, plan, discrepancies - cost))
                return true;
            plan.RemoveAt(plan.Count - 1);
            _states.RemoveAt(_states.Count - 1);
            _board.Undo();
            if (Exhausted)
                return false;
        }
        _lost[key] = Math.Max(discrepancies, failedWith);
        return false;
    }

    /// <summary>Every distinct group that may leave now without filling the holding slot, best first.</summary>
    private List<Candidate> Candidates(PlayTraffic traffic)
    {
        var level = _board.Level;
        var result = new List<Candidate>();
        var seen = new HashSet<ulong>();
        foreach (var component in LeavableAreas(level))
        {
            foreach (var unit in component)
            {
                // A player taps a group that can walk out itself; its neighbours come along. An area of
                // at most four units leaves whole whichever of them is tapped.
                if (!_exits.Contains(unit))
                    continue;
                if (component.Count <= 4 && !ReferenceEquals(unit, FirstExit(component)))
                    continue;
                var cell = unit.GridPieces[0].GridData;
                var selection = level.SeleceMax16Pieces(cell);
                if (selection.Count == 0 || !seen.Add(SelectionKey(selection)))
                    continue;
                var (color, people) = Count(selection);
                if (people == 0)
                    continue;
                var after = traffic.Clone();
                if (!after.Release(color, people))
                    continue;
                after.Settle();
                var move = new PlayMove(cell.GridPosition.x, cell.GridPosition.z, color, people);
                result.Add(new Candidate(move, selection, after, Score(traffic, after, cell.GridLayer)));
            }
        }
        result.Sort((a, b) => b.Score.CompareTo(a.Score));
        return result;
    }

    private readonly HashSet<ColorRegionUnit2X2> _exits = new();

    private ColorRegionUnit2X2? FirstExit(List<ColorRegionUnit2X2> area) => area.Find(_exits.Contains);

    // The selectable units cut into the connected same-coloured areas a selection walks through; only
    // areas with a unit that reaches an exit are kept (no tap elsewhere releases anybody).
    private List<List<ColorRegionUnit2X2>> LeavableAreas(LevelData level)
    {
        var units = new List<ColorRegionUnit2X2>();
        var bounds = new List<(SerializableVector3Int Min, SerializableVector3Int Max)>();
        foreach (var unit in level.ColorRegions2X2)
        {
            if (unit.GridPieces.Count == 0 || level.HasInvalidPlacement(unit))
                continue;
            units.Add(unit);
            bounds.Add(LevelData.GetRegionBounds(unit));
        }
        var parent = new int[units.Count];
        for (int i = 0; i < parent.Length; i++)
            parent[i] = i;
        int Find(int i)
        {
            while (parent[i] != i)
                i = parent[i] = parent[parent[i]];
            return i;
        }
        for (int i = 0; i < units.Count; i++)
        {
            for (int j = i + 1; j < units.Count; j++)
            {
                if (units[i].Color == units[j].Color && LevelData.AreRegionsConnected(bounds[i], bounds[j]))
                    parent[Find(i)] = Find(j);
            }
        }
        var areas = new Dictionary<int, List<ColorRegionUnit2X2>>();
        var order = new List<int>();
        for (int i = 0; i < units.Count; i++)
        {
            int root = Find(i);
            if (!areas.TryGetValue(root, out var area))
            {
                areas[root] = area = new List<ColorRegionUnit2X2>();
                order.Add(root);
            }
            area.Add(units[i]);
        }
        _exits.Clear();
        var result = new List<List<ColorRegionUnit2X2>>();
        foreach (int root in order)
        {
            bool any = false;
            foreach (var unit in areas[root])
            {
                if (level.HasExitConnection(unit))
                {
                    _exits.Add(unit);
                    any = true;
                }
            }
            if (any)
                result.Add(areas[root]);
        }
        return result;
    }

    /// <summary>The colour and number of people a selection releases.</summary>
    public static (ColorType Color, int People) Count(List<ColorRegionUnit2X2> selection)
    {
        var color = ColorType.None;
        int people = 0;
        foreach (var unit in selection)
        {
            foreach (var piece in unit.GridPieces)
            {
                var cell = piece.GridData;
                if (!cell.IsOccupied || cell.ColorType == ColorType.None)
                    continue;
                if (color == ColorType.None)
                    color = cell.ColorType;
                people++;
            }
        }
        return (color, people);
    }

    /// <summary>A key of the units of a selection, the same whatever their order.</summary>
    public static ulong SelectionKey(List<ColorRegionUnit2X2> selection)
    {
        ulong key = 0;
        foreach (var unit in selection)
        {
            var p = unit.GridPieces[0].GridData.GridPosition;
            ulong k = (ulong)(uint)((p.x + 64) * 131 + (p.z + 64) + 1) * 0x9E3779B97F4A7C15UL;
            key += k ^ (k >> 31);
        }
        return key;
    }

    // Boarding now is best; waiting people cost, the more so the further their bus is; outer layers first.
    private static int Score(PlayTraffic before, PlayTraffic after, int layer)
    {
        int score = (after.Boarded - before.Boarded) * 10;
        for (int s = 0; s < PlayTraffic.SlotCount; s++)
        {
            if (after.SlotPeople[s] == 0)
                continue;
            score -= 40 + after.SlotPeople[s] * 2 + Math.Min(after.DistanceToBus(after.SlotColor[s]), 20) * 15;
        }
        return score - layer * 3;
    }
}
