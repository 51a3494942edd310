/*
 * Compares footprint sizes by value: the operators and the object overload of Equals all end in
 * the typed Equals, and the hash uses the same two fields, so equal sizes find each other as
 * dictionary keys.
 */
using System.Globalization;

namespace Tuvix.Board;

/// <summary>A footprint size: x along board x, y along board z.</summary>
public struct SerializableVector2Int : IEquatable<SerializableVector2Int>
{
    public int x;
    public int y;

    public SerializableVector2Int(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public readonly bool Equals(SerializableVector2Int other) => x == other.x && y == other.y;

    public override readonly bool Equals(object? obj) => obj is SerializableVector2Int other && Equals(other);

    /// <summary>
    /// HashCode.Combine is seeded per process, so this value must not be saved or compared between
    /// runs.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "{0},{1}", x, y);

    public static bool operator ==(SerializableVector2Int a, SerializableVector2Int b) => a.Equals(b);
    public static bool operator !=(SerializableVector2Int a, SerializableVector2Int b) => !a.Equals(b);
}
