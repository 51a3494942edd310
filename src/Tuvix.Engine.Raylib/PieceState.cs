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

    /// <summary>The figure the piece belongs to (an <see cref="Rendering.Impostor"/> above it), looked for when it moved.</summary>
    public ImpostorState? Group;
    public int GroupTransformVersion = int.MinValue;
    public int GroupStamp = int.MinValue;

    // What the piece showed when its figure's picture last looked at it.
    public Core.Color LookColor;
    public bool LookUnlit;
    public string? LookTexture;
    public Vector2 LookUvScale, LookUvOffset;
    public Rendering.PrimitiveType LookPrimitive;

    /// <summary>True when the renderer shows what the picture of its figure was made from.</summary>
    public bool SameLook(Rendering.MeshRenderer m, Rendering.Material mat) =>
        mat.Color.Equals(LookColor) && mat.Unlit == LookUnlit && string.Equals(mat.Texture, LookTexture, StringComparison.Ordinal)
        && mat.TextureScale == LookUvScale && mat.TextureOffset == LookUvOffset && m.Primitive == LookPrimitive
        && ReferenceEquals(m.CustomMesh, Mesh) && (m.CustomMesh == null || m.CustomMesh.Version == MeshVersion);

    public void KeepLook(Rendering.MeshRenderer m, Rendering.Material mat)
    {
        LookColor = mat.Color;
        LookUnlit = mat.Unlit;
        LookTexture = mat.Texture;
        LookUvScale = mat.TextureScale;
        LookUvOffset = mat.TextureOffset;
        LookPrimitive = m.Primitive;
        Mesh = m.CustomMesh;
        MeshVersion = m.CustomMesh?.Version ?? 0;
    }
}
