using Tuvix.Engine.Core;

namespace Tuvix.Board;

public sealed partial class LevelData
{
    /// <summary>Width used by grouping and exit marking: the stored value, or the default when 0 is stored.</summary>
    public int EffectiveWidth => WidthSize == 0 ? DefaultWidth : WidthSize;

    public int EffectiveHeight => HeightSize == 0 ? DefaultHeight : HeightSize;

    /// <summary>The four neighbours in the fixed order up, down, left, right.</summary>
    public static SerializableVector3Int[] GetFourDirections(SerializableVector3Int pos) =>
    [
        new(pos.x, pos.y, pos.z + 1),
        new(pos.x, pos.y, pos.z - 1),
        new(pos.x - 1, pos.y, pos.z),
        new(pos.x + 1, pos.y, pos.z),
    ];

    private static SerializableVector3Int Neighbour(SerializableVector3Int pos, int index) => index switch
    {
        0 => new(pos.x, pos.y, pos.z + 1),
        1 => new(pos.x, pos.y, pos.z - 1),
        2 => new(pos.x - 1, pos.y, pos.z),
        _ => new(pos.x + 1, pos.y, pos.z),
    };

    /// <summary>Whether a step from a cell to its neighbour is allowed as far as tunnels are concerned.</summary>
    public static bool CheckTunnelBlock(EGridData currentGridData, EGridData neighborGridData)
    {
        int dx = neighborGridData.GridPosition.x - currentGridData.GridPosition.x;
        int dz = neighborGridData.GridPosition.z - currentGridData.GridPosition.z;
        var current = currentGridData.PlaceMentData;
        var neighbour = neighborGridData.PlaceMentData;
        bool result;
        if (current != null)
        {
            if (current.PlaceMentType != PlaceMentType.Tunnel)
                return true;
            if (neighbour != null)
                return neighbour.PlaceMentType != PlaceMentType.Tunnel || ReferenceEquals(neighbour, current);
            result = current.Direction switch
            {
                TunnelDirention.up => dz > 0,
                TunnelDirention.down => dz < 0,
                TunnelDirention.left => dx < 0,
                _ => dx > 0,
            };
        }
        else
        {
            if (neighbour == null || neighbour.PlaceMentType != PlaceMentType.Tunnel)
                return true;
            result = neighbour.Direction switch
            {
                TunnelDirention.up => dz < 0,
                TunnelDirention.down => dz > 0,
                TunnelDirention.left => dx > 0,
                _ => dx < 0,
            };
        }
        if (Debug.Enabled)
            Debug.LogWarning(neighborGridData.GridPosition + "+neighborGridData+" + (result ? "True" : "False"));
        return result;
    }

    /// <summary>Depth-first colour flood; the result lists cells in order of first visit.</summary>
    public void DFS(EGridData currentGrid, ICollection<EGridData> visited, ColorType targetColor, List<EGridData> result) =>
        Flood(currentGrid, visited, result, (current, neighbour) =>
            !neighbour.IsNoTWalkArea && neighbour.ColorType == targetColor && CheckTunnelBlock(current, neighbour));

    /// <summary>The same walk with the caller's neighbour test; <paramref name="targetColor"/> is not tested.</summary>
    public void DFS(EGridData currentGrid, ICollection<EGridData> visited, ColorType targetColor, List<EGridData> result, Func<EGridData, EGridData, bool> condition) =>
        Flood(currentGrid, visited, result, condition);

    private readonly Stack<(EGridData Cell, int Next)> _floodStack = new();

    // Iterative form of the recursive walk, visiting cells in exactly the same order.
    private void Flood(EGridData start, ICollection<EGridData> visited, List<EGridData> result, Func<EGridData, EGridData, bool> condition)
    {
        if (visited.Contains(start))
            return;
        visited.Add(start);
        result.Add(start);
        var stack = _floodStack;
        stack.Clear();
        stack.Push((start, 0));
        while (stack.Count > 0)
        {
            var (cell, next) = stack.Pop();
            if (next >= 4)
                continue;
            stack.Push((cell, next + 1));
            if (!gridsData.TryGetValue(Neighbour(cell.GridPosition, next), out var neighbour))
                continue;
            if (!condition(cell, neighbour) || visited.Contains(neighbour))
                continue;
            visited.Add(neighbour);
            result.Add(neighbour);
            stack.Push((neighbour, 0));
        }
    }

    /// <summary>The colour regions of the board, in map order of their first cell.</summary>
    public List<ColorRegionUnit> GetSameColorRegions()
    {
        var regions = new List<ColorRegionUnit>();
        var visited = new HashSet<EGridData>();
        foreach (var cell in gridsData.Values)
        {
            if (cell.ColorType == ColorType.None || cell.IsNoTWalkArea || visited.Contains(cell))
                continue;
            var unit = new ColorRegionUnit { Color = cell.ColorType };
            var flood = new List<EGridData>();
            DFS(cell, visited, cell.ColorType, flood);
            foreach (var member in flood)
                unit.GridPieces.Add(gridPiecesDic[member]);
            regions.Add(unit);
        }
        return regions;
    }

    /// <summary>Regions that touch <paramref name="unit"/> across a passable edge, in order of discovery.</summary>
    public List<ColorRegionUnit> FindAdjacentUnits(ColorRegionUnit unit, List<ColorRegionUnit> allUnits) =>
        FindAdjacentUnits(unit, IndexRegions(allUnits));

    private static Dictionary<ICellActor, ColorRegionUnit> IndexRegions(List<ColorRegionUnit> allUnits)
    {
        var index = new Dictionary<ICellActor, ColorRegionUnit>();
        foreach (var region in allUnits)
        {
            foreach (var piece in region.GridPieces)
            {
                // The first region in list order wins, as a list scan would find it.
                if (region.Color == piece.GridData.ColorType)
                    index.TryAdd(piece, region);
            }
        }
        return index;
    }

    private List<ColorRegionUnit> FindAdjacentUnits(ColorRegionUnit unit, Dictionary<ICellActor, ColorRegionUnit> regionOfPiece)
    {
        var result = new List<ColorRegionUnit>();
        foreach (var piece in unit.GridPieces)
        {
            var cell = piece.GridData;
            for (int i = 0; i < 4; i++)
            {
                if (!gridsData.TryGetValue(Neighbour(cell.GridPosition, i), out var neighbour))
                    continue;
                if (neighbour.ColorType == ColorType.None || neighbour.ColorType == unit.Color || neighbour.IsNoTWalkArea)
                    continue;
                if (!CheckTunnelBlock(cell, neighbour))
                    continue;
                if (!gridPiecesDic.TryGetValue(neighbour, out var neighbourPiece))
                    continue;
                if (regionOfPiece.TryGetValue(neighbourPiece, out var region) && region.Color == neighbour.ColorType && !result.Contains(region))
                    result.Add(region);
            }
        }
        return result;
    }

    /// <summary>
    /// Assigns layers: 0 to regions that reach an exit, n + 1 to regions touching layer n; unreachable
    /// regions keep −1. Tunnel queue entries open a new layer at each change of colour.
    /// </summary>
    public List<ColorRegionUnit> CalculateColorLayerLevels()
    {
        var table = CellTable.Of(gridsData, _exitVisited);
        var regions = FloodColorRegions(table);
        var allUnits = new List<ColorRegionUnit>(regions.Count);
        foreach (var cells in regions)
        {
            var unit = new ColorRegionUnit { Color = cells[0].ColorType };
            unit.GridPieces.Capacity = cells.Count;
            foreach (var cell in cells)
                unit.GridPieces.Add(gridPiecesDic[cell]);
            allUnits.Add(unit);
        }

        var layers = AssignRegionLayers(table, regions, cell => gridPiecesDic[cell].IsFinishIceState);
        for (int i = 0; i < allUnits.Count; i++)
        {
            var unit = allUnits[i];
            unit.LayerLevel = layers[i];
            foreach (var piece in unit.GridPieces)
                piece.SetLayer(unit.LayerLevel);
        }
        AssignTunnelLayers();
        return allUnits;
    }

    /// <summary>
    /// The layer assignment of <see cref="CalculateColorLayerLevels"/> on the record data alone, as on a
    /// freshly built board (no ice thawed yet): sets every coloured cell's <c>GridLayer</c> and the tunnel
    /// queue entries' layers without any actor. Returns the number of colour regions.
    /// </summary>
    public int CalculateCellLayers()
    {
        var table = CellTable.Of(gridsData, _exitVisited);
        var regions = FloodColorRegions(table);
        var layers = AssignRegionLayers(table, regions, static cell => cell.PlaceMentData is not { PlaceMentType: PlaceMentType.Ice });
        for (int i = 0; i < regions.Count; i++)
        {
            foreach (var cell in regions[i])
                cell.GridLayer = layers[i];
        }
        AssignTunnelLayers();
        return regions.Count;
    }

    // The colour regions in map order of their first cell, each listing its cells in the order of the
    // depth-first walk of DFS; every member cell is marked with its region's index.
    private List<List<EGridData>> FloodColorRegions(CellTable table)
    {
        var regions = new List<List<EGridData>>();
        var stack = _floodStack;
        foreach (var start in gridsData.Values)
        {
            if (start.ColorType == ColorType.None || start.IsNoTWalkArea || table.MarkOf(start) != -1)
                continue;
            int region = regions.Count;
            var target = start.ColorType;
            var flood = new List<EGridData> { start };
            table.SetMark(start, region);
            stack.Clear();
            stack.Push((start, 0));
            while (stack.Count > 0)
            {
                var (cell, next) = stack.Pop();
                if (next >= 4)
                    continue;
                stack.Push((cell, next + 1));
                if (!table.TryGet(Neighbour(cell.GridPosition, next), out var neighbour))
                    continue;
                if (neighbour.IsNoTWalkArea || neighbour.ColorType != target || !CheckTunnelBlock(cell, neighbour) || table.MarkOf(neighbour) != -1)
                    continue;
                table.SetMark(neighbour, region);
                flood.Add(neighbour);
                stack.Push((neighbour, 0));
            }
            regions.Add(flood);
        }
        return regions;
    }

    // Breadth-first layering from the regions that reach an exit; −1 for the unreachable ones.
    private int[] AssignRegionLayers(CellTable table, List<List<EGridData>> regions, Func<EGridData, bool> iceFinished)
    {
        var layers = new int[regions.Count];
        Array.Fill(layers, -1);
        var queue = new Queue<int>();
        for (int i = 0; i < regions.Count; i++)
        {
            if (HasExitConnection(table, regions[i], iceFinished))
            {
                layers[i] = 0;
                queue.Enqueue(i);
            }
        }

        var adjacent = new List<int>();
        while (queue.Count > 0)
        {
            int region = queue.Dequeue();
            AdjacentRegions(table, regions[region], adjacent);
            foreach (int next in adjacent)
            {
                if (layers[next] != -1)
                    continue;
                layers[next] = layers[region] + 1;
                queue.Enqueue(next);
            }
        }
        return layers;
    }

    // Regions touching the given one across a passable edge, in order of discovery.
    private static void AdjacentRegions(CellTable table, List<EGridData> cells, List<int> result)
    {
        result.Clear();
        var color = cells[0].ColorType;
        foreach (var cell in cells)
        {
            for (int i = 0; i < 4; i++)
            {
                if (!table.TryGet(Neighbour(cell.GridPosition, i), out var neighbour))
                    continue;
                if (neighbour.ColorType == ColorType.None || neighbour.ColorType == color || neighbour.IsNoTWalkArea)
                    continue;
                if (!CheckTunnelBlock(cell, neighbour))
                    continue;
                int region = table.MarkOf(neighbour);
                if (region >= 0 && !result.Contains(region))
                    result.Add(region);
            }
        }
    }

    private void AssignTunnelLayers()
    {
        foreach (var placement in PlaceMentDatas.Values)
        {
            if (placement.PlaceMentType != PlaceMentType.Tunnel)
                continue;
            if (!gridsData.TryGetValue(placement.GridPosition, out var origin))
                throw new LevelDataException($"tunnel at {placement.GridPosition} lies outside the board");
            int layer = origin.GridLayer;
            var color = origin.ColorType;
            foreach (var entry in placement.ColorAndPeopleList)
            {
                if (entry.ColorType != color)
                    layer++;
                entry.SetLayer(layer);
                color = entry.ColorType;
            }
        }
    }

    /// <summary>Regions that keep layers apart; with <paramref name="IsContantTun"/> one extra unit per tunnel queue entry.</summary>
    public List<ColorRegionUnit> GetSameColorLayerRegions(bool IsContantTun)
    {
        var regions = new List<ColorRegionUnit>();
        var visited = new HashSet<EGridData>();
        foreach (var cell in gridsData.Values)
        {
            if (cell.ColorType == ColorType.None || cell.IsNoTWalkArea || visited.Contains(cell))
                continue;
            var unit = new ColorRegionUnit { Color = cell.ColorType, LayerLevel = cell.GridLayer };
            var flood = new List<EGridData>();
            DFS(cell, visited, cell.ColorType, flood, (current, neighbour) =>
                !neighbour.IsNoTWalkArea
                && neighbour.ColorType == current.ColorType
                && CheckTunnelBlock(current, neighbour)
                && neighbour.GridLayer == current.GridLayer);
            foreach (var member in flood)
                unit.GridPieces.Add(gridPiecesDic[member]);
            regions.Add(unit);
        }

        if (IsContantTun)
        {
            foreach (var (data, actor) in placeMentsDic)
            {
                if (data.PlaceMentType != PlaceMentType.Tunnel)
                    continue;
                foreach (var entry in data.ColorAndPeopleList)
                {
                    regions.Add(new ColorRegionUnit
                    {
                        isTunelRegin = true,
                        Color = entry.ColorType,
                        LayerLevel = entry.GridLyaer,
                        tunleRegin = entry,
                        TunelReginManNumber = entry.peopleCount * 4,
                        placeMent = actor,
                    });
                }
            }
        }
        return regions;
    }

    /// <summary>
    /// Cuts every coloured cell into 2×2 units by a first-fit scan, x outer and z inner.
    /// Fails with <see cref="LevelDataException"/> when some coloured cell is left over.
    /// </summary>
    public void GroupGridsInto2x2()
    {
        ColorRegions2X2 = new List<ColorRegionUnit2X2>();
        corRegionUnit2X2Dic.Clear();
        var quads = new List<CellQuad>();
        bool complete = TileColoredCells(quads, out int coloured, out int grouped);
        ColorRegions2X2.Capacity = quads.Count;
        foreach (var quad in quads)
        {
            var unit = new ColorRegionUnit2X2 { Color = quad.Color, GridPosition = quad.GridPosition };
            foreach (var cell in quad.Cells)
                unit.GridPieces.Add(gridPiecesDic[cell]);
            ColorRegions2X2.Add(unit);
            corRegionUnit2X2Dic[quad.GridPosition] = unit;
        }
        ReportTiling(complete, coloured, grouped);
    }

    /// <summary>
    /// The cut of <see cref="GroupGridsInto2x2"/> on the record data alone: the 2×2 blocks in scan order,
    /// without actors or units. Fails the same way when some coloured cell is left over.
    /// </summary>
    public List<CellQuad> TileCellsInto2x2()
    {
        var quads = new List<CellQuad>();
        bool complete = TileColoredCells(quads, out int coloured, out int grouped);
        ReportTiling(complete, coloured, grouped);
        return quads;
    }

    private bool TileColoredCells(List<CellQuad> quads, out int coloured, out int grouped)
    {
        coloured = 0;
        foreach (var cell in gridsData.Values)
        {
            if (cell.ColorType != ColorType.None)
                coloured++;
        }

        grouped = 0;
        var table = CellTable.Of(gridsData, _exitVisited);
        int halfW = EffectiveWidth / 2;
        int halfH = EffectiveHeight / 2;
        // Blocks never leave the scanned square, so the cells taken are marked in a flat table.
        int side = Math.Max(0, 2 * halfH);
        var used = new bool[Math.Max(0, 2 * halfW) * side];
        Span<SerializableVector3Int> quad = stackalloc SerializableVector3Int[4];
        Span<int> slot = stackalloc int[4];
        var cells = new EGridData?[4];
        for (int x = -halfW; x <= halfW - 2; x++)
        {
            for (int z = -halfH; z <= halfH - 2; z++)
            {
                quad[0] = new(x, 0, z);
                quad[1] = new(x + 1, 0, z);
                quad[2] = new(x, 0, z + 1);
                quad[3] = new(x + 1, 0, z + 1);
                int origin = (x + halfW) * side + z + halfH;
                slot[0] = origin;
                slot[1] = origin + side;
                slot[2] = origin + 1;
                slot[3] = origin + side + 1;
                bool fits = true;
                for (int i = 0; i < 4 && fits; i++)
                {
                    fits = !used[slot[i]]
                        && table.TryGet(quad[i], out cells[i])
                        && cells[i]!.ColorType != ColorType.None;
                }
                if (!fits)
                    continue;
                var color = cells[0]!.ColorType;
                if (cells[1]!.ColorType != color || cells[2]!.ColorType != color || cells[3]!.ColorType != color)
                    continue;
                for (int i = 0; i < 4; i++)
                    used[slot[i]] = true;
                quads.Add(new CellQuad(quad[0], color, [cells[0]!, cells[1]!, cells[2]!, cells[3]!]));
                grouped += 4;
            }
        }
        return grouped == coloured;
    }

    private static void ReportTiling(bool complete, int coloured, int grouped)
    {
        if (complete)
        {
            Debug.Log("成功分组 ColorRegionUnit2");
            return;
        }
        Debug.LogError($"分组失败：有颜色的格子 = {coloured}，成功分组 = {grouped}，请检查关卡配置！");
        throw new LevelDataException("2x2 区域分组失败，配置非法！");
    }
}
