/*
 * Holds a bus as a small value whose equality, operators and hash rest on colour and seat count,
 * so buses from different layers count as the same dictionary key.
 */
namespace Tuvix.Board;

/// <summary>One bus of a lane queue. Equality ignores <see cref="Layer"/>.</summary>
public struct CarData : IEquatable<CarData>
{
    public ColorType ColorType;
    public int SeatCount;
    public int Layer;

    public CarData(ColorType colorType, int seatCount, int layer = 0)
    {
        ColorType = colorType;
        SeatCount = seatCount;
        Layer = layer;
    }

    public readonly bool Equals(CarData other) => ColorType == other.ColorType && SeatCount == other.SeatCount;

    public override readonly bool Equals(object? obj) => obj is CarData other && Equals(other);

    /// <summary>
    /// Must use the same members as Equals; mixing in Layer would give equal buses different hashes
    /// and break lookups.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine((int)ColorType, SeatCount);

    public override readonly string ToString() => $"{ColorType}/{SeatCount}/L{Layer}";

    public static bool operator ==(CarData a, CarData b) => a.Equals(b);
    public static bool operator !=(CarData a, CarData b) => !a.Equals(b);
}
