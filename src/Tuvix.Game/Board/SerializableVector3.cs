/*
 * Carries three floats and converts implicitly to and from System.Numerics.Vector3, copying
 * component by component without rounding, so either type can be passed where the other is
 * expected.
 */
using System.Numerics;

namespace Tuvix.Board;

public struct SerializableVector3
{
    public float x;
    public float y;
    public float z;

    public SerializableVector3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public readonly Vector3 ToVector3() => new(x, y, z);

    public static implicit operator Vector3(SerializableVector3 v) => v.ToVector3();
    public static implicit operator SerializableVector3(Vector3 v) => new(v.X, v.Y, v.Z);
}
