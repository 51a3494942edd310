using System.Numerics;

namespace Tuvix.Engine.Raylib;

/// <summary>
/// What the scene renderer worked out for one mesh renderer, kept on it between frames: its bounds
/// and whether the view sees it, valid while neither its transform version, its mesh nor the view
/// changed; and its place in a batch.
/// </summary>
internal sealed class PieceState
{
    public int TransformVersion = int.MinValue;
    public int ViewVersion = int.MinValue;
    public object? Mesh;
    public int MeshVersion;
    public bool InView;
    public float Distance;
    public Vector3 Centre;
    public float Radius;

    /// <summary>The piece's place in a batch, while it has one.</summary>
    public PrimitiveBatcher.Slot? Slot;
}
