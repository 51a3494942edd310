/*
 * Gives cell coordinates value equality, a matching hash and component-wise arithmetic, so they
 * can serve as set or dictionary keys and be offset by one another. The operators return new
 * values and leave their operands unchanged.
 */
using System.Globalization;

namespace Tuvix.Board;

/// <summary>A cell coordinate: x across the board, y always 0, z along it.</summary>
public struct SerializableVector3Int : IEquatable<SerializableVector3Int>
{
    public int x;
    public int y;
    public int z;

    public SerializableVector3Int(int x, int y, int z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public static SerializableVector3Int Zroe => default;

    public readonly bool Equals(SerializableVector3Int other) => x == other.x && y == other.y && z == other.z;

    public override readonly bool Equals(object? obj) => obj is SerializableVector3Int other && Equals(other);

    /// <summary>
    /// Each step multiplies by 31 before adding, so the order of components counts: (1,0,2) goes
    /// 17, 528, 16368, 507410, while (2,0,1) ends at 508370. Overflow wraps instead of throwing,
    /// even in a build with checked arithmetic.
    /// </summary>
    public override readonly int GetHashCode()
    {
        unchecked
        {
            int hash = 17;
            hash = hash * 31 + x;
            hash = hash * 31 + y;
            hash = hash * 31 + z;
            return hash;
        }
    }

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "{0},{1},{2}", x, y, z);

    public static bool operator ==(SerializableVector3Int a, SerializableVector3Int b) => a.Equals(b);
    public static bool operator !=(SerializableVector3Int a, SerializableVector3Int b) => !a.Equals(b);
    public static SerializableVector3Int operator +(SerializableVector3Int a, SerializableVector3Int b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static SerializableVector3Int operator -(SerializableVector3Int a, SerializableVector3Int b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static SerializableVector3Int operator -(SerializableVector3Int a) => new(-a.x, -a.y, -a.z);
}
