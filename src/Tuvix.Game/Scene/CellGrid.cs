using System.Numerics;
using Tuvix.Board;

namespace Tuvix.Scene;

/// <summary>The scene's cell grid: unit cells whose origin corner sits at the cell coordinate.</summary>
public sealed class CellGrid
{
    public float CellSize = 1f;

    /// <summary>Scene position of cell (0, 0, 0)'s origin corner.</summary>
    public Vector3 Origin = Vector3.Zero;

    /// <summary>Scene position of a cell's origin corner.</summary>
    public Vector3 CellToWorld(SerializableVector3Int cell) =>
        Origin + new Vector3(cell.x, cell.y, cell.z) * CellSize;

    public Vector3 CellCenter(SerializableVector3Int cell) => CellToWorld(cell) + new Vector3(0.5f, 0f, 0.5f) * CellSize;

    public SerializableVector3Int WorldToCell(Vector3 world)
    {
        var p = (world - Origin) / CellSize;
        return new SerializableVector3Int((int)MathF.Floor(p.X), 0, (int)MathF.Floor(p.Z));
    }
}
