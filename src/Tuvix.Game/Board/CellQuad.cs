using Tuvix.Engine.Core;

namespace Tuvix.Board;

/// <summary>
/// One 2×2 block of the record-level tiling: its corner of smallest x and z, its colour and its four
/// cells in the order (x, z), (x + 1, z), (x, z + 1), (x + 1, z + 1).
/// </summary>
public sealed class CellQuad(SerializableVector3Int gridPosition, ColorType color, EGridData[] cells)
{
    public SerializableVector3Int GridPosition { get; } = gridPosition;

    public ColorType Color { get; } = color;

    public IReadOnlyList<EGridData> Cells { get; } = cells;
}
