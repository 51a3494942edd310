using System.Numerics;
using Tuvix.Engine.Core;

namespace Tuvix.Board;

/// <summary>
/// A 2×2 block of one colour, the unit of selection and release. Its cells are stored as
/// (x, z), (x + 1, z), (x, z + 1), (x + 1, z + 1) with (x, z) = <see cref="ColorRegionUnit.GridPosition"/>.
/// </summary>
public sealed class ColorRegionUnit2X2 : ColorRegionUnit
{
    public bool IsHasExit;

    /// <summary>The eight outline points filled by <see cref="GetOuterContourPoints"/>.</summary>
    public List<Vector3> corners = new(4);

    /// <summary>Mean of the cell centres on the board plane; zero for a unit without cells.</summary>
    public Vector3 GetRegionCenter()
    {
        if (GridPieces.Count == 0)
            return Vector3.Zero;
        float x = 0f;
        float z = 0f;
        foreach (var piece in GridPieces)
        {
            var position = piece.Origin;
            x += position.X + 0.5f;
            z += position.Z + 0.5f;
        }
        return new Vector3(x / GridPieces.Count, 0f, z / GridPieces.Count);
    }

    /// <summary>
    /// The walk about the 2×2 square from its corner of smallest x and z, first along +z: even indices
    /// are corners, odd ones side midpoints. A unit without exactly four cells yields a new empty list.
    /// </summary>
    public List<Vector3> GetOuterContourPoints()
    {
        corners.Clear();
        for (int i = 0; i < 8; i++)
            corners.Add(Vector3.Zero);
        if (GridPieces.Count != 4)
        {
            Debug.LogError("非标准2x2区域！期望4个格子，实际得到：" + GridPieces.Count);
            return new List<Vector3>();
        }
        var p = GridPieces[0].Origin;
        float a = p.X, y = p.Y, b = p.Z;
        corners[0] = new Vector3(a, y, b);
        corners[1] = new Vector3(a, y, b + 1);
        corners[2] = new Vector3(a, y, b + 2);
        corners[3] = new Vector3(a + 1, y, b + 2);
        corners[4] = new Vector3(a + 2, y, b + 2);
        corners[5] = new Vector3(a + 2, y, b + 1);
        corners[6] = new Vector3(a + 2, y, b);
        corners[7] = new Vector3(a + 1, y, b);
        return corners;
    }

    /// <summary>Index of the first outline point exactly equal to <paramref name="corner"/>, or −1.</summary>
    public int GetIndexInCornes(Vector3 corner)
    {
        for (int i = 0; i < corners.Count; i++)
        {
            if (corners[i] == corner)
                return i;
        }
        return -1;
    }
}
