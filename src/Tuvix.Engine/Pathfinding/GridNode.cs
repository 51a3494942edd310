namespace Tuvix.Engine.Pathfinding;

/// <summary>A node of a <see cref="GridGraph"/> by its column and row; <see cref="None"/> is no node.</summary>
public readonly struct GridNode : IEquatable<GridNode>
{
    private readonly int _indexPlusOne;

    internal GridNode(int x, int z, int index)
    {
        X = x;
        Z = z;
        _indexPlusOne = index + 1;
    }

    public static GridNode None => default;

    /// <summary>Column, along world X.</summary>
    public int X { get; }

    /// <summary>Row, along world Z.</summary>
    public int Z { get; }

    /// <summary>Row-major index (z * width + x); -1 for <see cref="None"/>.</summary>
    public int Index => _indexPlusOne - 1;

    public bool IsValid => _indexPlusOne > 0;

    public bool Equals(GridNode other) => _indexPlusOne == other._indexPlusOne;

    public override bool Equals(object? obj) => obj is GridNode n && Equals(n);

    public override int GetHashCode() => _indexPlusOne;

    public static bool operator ==(GridNode a, GridNode b) => a.Equals(b);

    public static bool operator !=(GridNode a, GridNode b) => !a.Equals(b);

    public override string ToString() => IsValid ? $"({X}, {Z})" : "(none)";
}
