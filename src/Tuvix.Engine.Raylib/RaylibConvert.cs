using System.Numerics;
using Tuvix.Engine.Core;
using Rl = Raylib_cs;

namespace Tuvix.Engine.Raylib;

/// <summary>
/// Conversions between the engine (left-handed: x right, y up, +z forward) and raylib
/// (right-handed). Mirroring z keeps the picture the right way round.
/// </summary>
internal static class RaylibConvert
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRl(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    public static Rl.Color ToRl(Color c) => new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));

    /// <summary>
    /// A raylib model matrix for an engine local-to-world matrix, applied to vertices already in
    /// raylib's mirrored local space. raylib reads matrices column-major, hence the transpose.
    /// </summary>
    public static Matrix4x4 ToRlModel(Matrix4x4 localToWorld) => Matrix4x4.Transpose(ToRlWorld(localToWorld));

    /// <summary>The same transform in System.Numerics' row-vector form (for transforming vertices on the CPU).</summary>
    public static Matrix4x4 ToRlWorld(Matrix4x4 localToWorld) => MirrorZ * localToWorld * MirrorZ;
}
