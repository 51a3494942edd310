using System.Numerics;
using Tuvix.Engine.Core;

namespace Tuvix.Board;

public sealed partial class LevelData
{
    private bool IsUsableExit(EGridData cell) =>
        cell.IsExit && !cell.IsNoTWalkArea && cell.PlaceMentData is not { PlaceMentType: PlaceMentType.Tunnel };

    /// <summary>Whether the people of a unit can walk to an exit now, over empty walkable cells only.</summary>
    private readonly Queue<EGridData> _exitQueue = new();
    private readonly HashSet<SerializableVector3Int> _exitVisited = new();

    public bool HasExitConnection(ColorRegionUnit unit)
    {
        var table = CellTable.MapOnly(gridsData, _exitVisited);
        var queue = _exitQueue;
        queue.Clear();
        table.ClearVisits();
        foreach (var piece in unit.GridPieces)
        {
            var cell = piece.GridData;
            if (IsUsableExit(cell) && piece.IsFinishIceState)
                return true;
            queue.Enqueue(cell);
            table.MarkVisited(cell.GridPosition);
        }
        return ReachesExitFromQueue(table);
    }

    /// <summary>The same test on the cells of a region; <paramref name="iceFinished"/> answers for a cell under ice.</summary>
    private bool HasExitConnection(CellTable table, List<EGridData> cells, Func<EGridData, bool> iceFinished)
    {
        var queue = _exitQueue;
        queue.Clear();
        table.ClearVisits();
        foreach (var cell in cells)
        {
            if (IsUsableExit(cell) && iceFinished(cell))
                return true;
            queue.Enqueue(cell);
            table.MarkVisited(cell.GridPosition);
        }
        return ReachesExitFromQueue(table);
    }

    private bool ReachesExitFromQueue(CellTable table)
    {
        var queue = _exitQueue;
        while (queue.Count > 0)
        {
            var current = queue.Dequeue();
            for (int i = 0; i < 4; i++)
            {
                var position = Neighbour(current.GridPosition, i);
                if (table.IsVisited(position) || !table.TryGet(position, out var neighbour))
                    continue;
                if (!CheckTunnelBlock(current, neighbour))
                    continue;
                if (IsUsableExit(neighbour) && (neighbour.ColorType == ColorType.None || neighbour.ColorType == current.ColorType))
                    return true;
                if (neighbour.ColorType == ColorType.None && !neighbour.IsNoTWalkArea)
                {
                    table.MarkVisited(position);
                    queue.Enqueue(neighbour);
                }
            }
        }
        return false;
    }

    /// <summary>
    /// The group to move when <paramref name="startData"/> is touched: its unit first, then up to three
    /// more connected same-coloured selectable units, nearest to the touched cell first. Empty when
    /// nothing may be selected.
    /// </summary>
    public List<ColorRegionUnit2X2> SeleceMax16Pieces(EGridData startData)
    {
        var result = new List<ColorRegionUnit2X2>();
        var start = FindSingle2X2Region(startData);
        if (start == null || HasInvalidPlacement(start))
            return result;

        var touched = gridPiecesDic[startData].GetGridCenter();
        var queue = new Queue<ColorRegionUnit2X2>();
        var enqueued = new HashSet<ColorRegionUnit2X2> { start };
        var visited = new HashSet<ColorRegionUnit2X2>();
        queue.Enqueue(start);
        while (queue.Count > 0 && result.Count < 4)
        {
            var unit = queue.Dequeue();
            result.Add(unit);
            var adjacent = SortByDistance(GetValidAdjacentRegions(unit, visited), touched);
            if (result.Count > 3)
                continue;
            foreach (var candidate in adjacent)
            {
                if (enqueued.Add(candidate))
                    queue.Enqueue(candidate);
            }
        }
        return result;
    }

    /// <summary>The first live unit (list order) whose cells include <paramref name="startData"/>, or null.</summary>
    public ColorRegionUnit2X2? FindSingle2X2Region(EGridData startData)
    {
        foreach (var unit in ColorRegions2X2)
        {
            foreach (var piece in unit.GridPieces)
            {
                if (ReferenceEquals(piece.GridData, startData))
                    return unit;
            }
        }
        return null;
    }

    /// <summary>
    /// Every unit connected to the unit of <paramref name="startData"/> through units that
    /// <paramref name="isRegionValid"/> does not exclude (the predicate names the units to leave out).
    /// </summary>
    public List<ColorRegionUnit2X2> FindAllConnectedRegions(EGridData startData, Func<ColorRegionUnit2X2, bool> isRegionValid)
    {
        var result = new List<ColorRegionUnit2X2>();
        var start = FindSingle2X2Region(startData);
        if (start == null || isRegionValid(start))
            return result;

        var touched = gridPiecesDic[startData].GetGridCenter();
        var queue = new Queue<ColorRegionUnit2X2>();
        var enqueued = new HashSet<ColorRegionUnit2X2> { start };
        var visited = new HashSet<ColorRegionUnit2X2>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var unit = queue.Dequeue();
            result.Add(unit);
            foreach (var candidate in SortByDistance(GetValidAdjacentRegions(unit, visited, isRegionValid), touched))
            {
                if (enqueued.Add(candidate))
                    queue.Enqueue(candidate);
            }
        }
        return result;
    }

    private List<ColorRegionUnit2X2> SortByDistance(List<ColorRegionUnit2X2> units, Vector3 point)
    {
        if (units.Count < 2)
            return units;
        var keyed = new List<(float Distance, ColorRegionUnit2X2 Unit)>(units.Count);
        foreach (var unit in units)
            keyed.Add((GetDistanceToPoint(point, unit), unit));
        // Stable, so equal distances keep walk order and results repeat.
        var sorted = keyed.OrderBy(k => k.Distance).Select(k => k.Unit).ToList();
        return sorted;
    }

    /// <summary>Breadth-first walk over same-coloured, selectable, edge-adjacent units; starts with <paramref name="startRegion"/>.</summary>
    public List<ColorRegionUnit2X2> GetValidAdjacentRegions(ColorRegionUnit2X2 startRegion, HashSet<ColorRegionUnit2X2> visited) =>
        WalkAdjacent(startRegion, visited, HasInvalidPlacement);

    /// <summary>The same walk, skipping the units for which <paramref name="isRegionValid"/> returns true.</summary>
    public List<ColorRegionUnit2X2> GetValidAdjacentRegions(ColorRegionUnit2X2 startRegion, HashSet<ColorRegionUnit2X2> visited, Func<ColorRegionUnit2X2, bool> isRegionValid) =>
        WalkAdjacent(startRegion, visited, isRegionValid);

    private List<ColorRegionUnit2X2> WalkAdjacent(ColorRegionUnit2X2 startRegion, HashSet<ColorRegionUnit2X2> visited, Func<ColorRegionUnit2X2, bool> exclude)
    {
        var result = new List<ColorRegionUnit2X2>();
        var queue = new Queue<ColorRegionUnit2X2>();
        queue.Enqueue(startRegion);
        visited.Add(startRegion);
        while (queue.Count > 0)
        {
            var unit = queue.Dequeue();
            result.Add(unit);
            var bounds = GetRegionBounds(unit);
            foreach (var other in ColorRegions2X2)
            {
                if (ReferenceEquals(other, unit) || visited.Contains(other) || other.Color != startRegion.Color)
                    continue;
                if (exclude(other) || !AreRegionsConnected(bounds, GetRegionBounds(other)))
                    continue;
                visited.Add(other);
                queue.Enqueue(other);
            }
        }
        return result;
    }

    /// <summary>
    /// True when a wooden block or a tunnel covers one of the unit's cells, or unthawed ice or an
    /// unrevealed "?" cover does.
    /// </summary>
    public bool HasInvalidPlacement(ColorRegionUnit2X2 region)
    {
        foreach (var piece in region.GridPieces)
        {
            var placement = piece.GridData.PlaceMentData;
            if (placement == null)
                continue;
            if (placement.PlaceMentType is PlaceMentType.Wooden or PlaceMentType.Tunnel)
                return true;
            if (!placeMentsDic.TryGetValue(placement, out var actor))
                throw new KeyNotFoundException($"no placement actor for the placement at {placement.GridPosition}");
            if (!actor.IsFinishWenhaoState || !actor.IsFinishIceState)
                return true;
        }
        return false;
    }

    /// <summary>(min, max) over the unit's cells, y 0.</summary>
    public static (SerializableVector3Int Min, SerializableVector3Int Max) GetRegionBounds(ColorRegionUnit2X2 region)
    {
        int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;
        foreach (var piece in region.GridPieces)
        {
            var p = piece.GridData.GridPosition;
            minX = Math.Min(minX, p.x);
            minZ = Math.Min(minZ, p.z);
            maxX = Math.Max(maxX, p.x);
            maxZ = Math.Max(maxZ, p.z);
        }
        return (new SerializableVector3Int(minX, 0, minZ), new SerializableVector3Int(maxX, 0, maxZ));
    }

    /// <summary>True when two rectangles share an edge segment of at least one cell; corners and overlaps do not count.</summary>
    public static bool AreRegionsConnected((SerializableVector3Int Min, SerializableVector3Int Max) bounds1, (SerializableVector3Int Min, SerializableVector3Int Max) bounds2)
    {
        var (min1, max1) = bounds1;
        var (min2, max2) = bounds2;
        // long arithmetic: empty bounds hold int.MaxValue.
        bool zTouch = (long)max1.z + 1 == min2.z || (long)max2.z + 1 == min1.z;
        bool xOverlap = max1.x >= min2.x && max2.x >= min1.x;
        bool xTouch = (long)max1.x + 1 == min2.x || (long)max2.x + 1 == min1.x;
        bool zOverlap = max1.z >= min2.z && max2.z >= min1.z;
        return (zTouch && xOverlap) || (xTouch && zOverlap);
    }

    public static float GetDistanceToPoint(Vector3 point, ColorRegionUnit2X2 region) => Vector3.Distance(point, region.GetRegionCenter());

    /// <summary>Removes released units from the live list; <see cref="corRegionUnit2X2Dic"/> keeps them.</summary>
    public void ReleaseRigions(List<ColorRegionUnit2X2> colorRegionUnit2X2S)
    {
        foreach (var unit in colorRegionUnit2X2S)
            ColorRegions2X2.Remove(unit);
    }
}
