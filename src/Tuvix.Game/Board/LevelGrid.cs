namespace Tuvix.Board;

/// <summary>Board completion and exit marking on the level record, shared by the game and the editor.</summary>
public static class LevelGrid
{
    /// <summary>
    /// Gives every board coordinate a cell, with the default 18 × 24 for a stored size of 0. The sizes
    /// used are written to the out parameters; the record keeps its stored values; existing cells stay.
    /// </summary>
    public static void CompleteTheGridData(LevelData level, out int WidthSize, out int LengthSize)
    {
        WidthSize = level.WidthSize == 0 ? LevelData.DefaultWidth : level.WidthSize;
        LengthSize = level.HeightSize == 0 ? LevelData.DefaultHeight : level.HeightSize;
        if (WidthSize < 2)
            return;
        int halfW = WidthSize / 2;
        int halfH = LengthSize / 2;
        if (halfH > 0)
            level.gridsData.EnsureCapacity((int)Math.Min(4L * halfW * halfH, LevelFileLimits.MaxTotalItems));
        for (int x = -halfW; x < halfW; x++)
        {
            if (LengthSize <= 1)
                break;
            for (int z = -halfH; z < halfH; z++)
            {
                var position = new SerializableVector3Int(x, 0, z);
                if (!level.gridsData.ContainsKey(position))
                    level.gridsData.Add(position, new EGridData(position));
            }
        }
    }

    /// <summary>Every cell on the outer border of the board is an exit, whatever it holds.</summary>
    public static void MarkExitCells(LevelData level)
    {
        int halfW = level.EffectiveWidth / 2;
        int halfH = level.EffectiveHeight / 2;
        foreach (var cell in level.gridsData.Values)
        {
            var p = cell.GridPosition;
            cell.IsExit = p.x == -halfW || p.x + 1 == halfW || p.z == -halfH || p.z + 1 == halfH;
        }
    }
}
