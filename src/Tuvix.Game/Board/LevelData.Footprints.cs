namespace Tuvix.Board;

public sealed partial class LevelData
{
    /// <summary>The footprint of a size at an origin: x outer, z inner. Empty for a size with a component ≤ 0.</summary>
    public static List<SerializableVector3Int> CalculatePositions(SerializableVector3Int gridPosition, SerializableVector2Int objectSize)
    {
        var positions = new List<SerializableVector3Int>(objectSize.x > 0 && objectSize.y > 0 ? objectSize.x * objectSize.y : 0);
        for (int i = 0; i < objectSize.x; i++)
        {
            for (int j = 0; j < objectSize.y; j++)
                positions.Add(new SerializableVector3Int(gridPosition.x + i, gridPosition.y, gridPosition.z + j));
        }
        return positions;
    }

    /// <summary>The existing cells of a footprint. Returns <see cref="CurSelectGrids"/>, valid until the next call.</summary>
    public List<EGridData> SelectGrid(SerializableVector3Int gridPosition, SerializableVector2Int cellIndicatorSize)
    {
        CurSelectGrids.Clear();
        for (int i = 0; i < cellIndicatorSize.x; i++)
        {
            for (int j = 0; j < cellIndicatorSize.y; j++)
            {
                var position = new SerializableVector3Int(gridPosition.x + i, gridPosition.y, gridPosition.z + j);
                if (gridsData.TryGetValue(position, out var cell))
                    CurSelectGrids.Add(cell);
            }
        }
        return CurSelectGrids;
    }

    /// <summary>True when the whole footprint lies on existing cells that no placement covers yet.</summary>
    public bool CheckIsValidPlaceMent(SerializableVector3Int gridPosition, PlaceMentData placeMentData)
    {
        var footprint = CalculatePositions(gridPosition, placeMentData.Size);
        if (footprint.Count == 0)
            return false;
        foreach (var position in footprint)
        {
            if (!gridsData.TryGetValue(position, out var cell) || cell.IsPlaceMent)
                return false;
        }
        return true;
    }

    /// <summary>Lays the actor's placement at a cell. A second placement with the same origin is an error.</summary>
    public void AddPlaceMent(SerializableVector3Int lastDetectedPosition, IPlaceMentActor placeMent, PlaceMentVo placeMentVo)
    {
        var data = placeMent.PlaceMentData ?? throw new InvalidOperationException("placement actor has no record");
        if (PlaceMentDatas.ContainsKey(lastDetectedPosition))
            throw new LevelDataException($"duplicate placement origin at {lastDetectedPosition}");
        var footprint = CalculatePositions(lastDetectedPosition, data.Size);
        data.GridPosition = lastDetectedPosition;
        foreach (var position in footprint)
        {
            var cell = gridsData[position];
            var piece = gridPiecesDic[cell];
            cell.IsPlaceMent = true;
            cell.SetPlacement(data);
            switch (data.PlaceMentType)
            {
                case PlaceMentType.Wooden:
                    piece.PathNotWaleArea(false);
                    break;
                case PlaceMentType.Tunnel:
                    data.Direction = placeMentVo.TunnelDirention;
                    break;
                case PlaceMentType.Ice:
                    data.LessNumber = placeMentVo.DeflaultIceNum;
                    break;
            }
        }
        PlaceMentDatas.Add(lastDetectedPosition, data);
        placeMentsDic.Add(data, placeMent);
    }

    /// <summary>The placement actor covering a cell (which must exist), or null.</summary>
    public IPlaceMentActor? GetPlaceMent(SerializableVector3Int gridPosition)
    {
        var cell = gridsData[gridPosition];
        if (cell.PlaceMentData != null && placeMentsDic.TryGetValue(cell.PlaceMentData, out var actor))
            return actor;
        return null;
    }

    /// <summary>Takes a placement away; a wooden block's cells become empty and walkable. The caller destroys the actor.</summary>
    public void RemovePlaceMent(IPlaceMentActor rPlaceMent)
    {
        var data = rPlaceMent.PlaceMentData ?? throw new InvalidOperationException("placement actor has no record");
        PlaceMentDatas.Remove(data.GridPosition);
        placeMentsDic.Remove(data);
        foreach (var position in CalculatePositions(data.GridPosition, data.Size))
        {
            var cell = gridsData[position];
            cell.IsPlaceMent = false;
            cell.SetPlacement(null);
            if (data.PlaceMentType == PlaceMentType.Wooden)
                gridPiecesDic[cell].PathPiece(ColorType.None, false);
        }
    }

    /// <summary>Appends a unit to the live list only (tunnels use it for the groups they push out).</summary>
    public void AddColorRegionUnit2X2(ColorRegionUnit2X2 rColorRegionUnit2X2) => ColorRegions2X2.Add(rColorRegionUnit2X2);
}
