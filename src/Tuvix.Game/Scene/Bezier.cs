using System.Numerics;

namespace Tuvix.Scene;

public static class Bezier
{
    /// <summary>The cubic Bézier point in Bernstein form.</summary>
    public static Vector3 CalculateCubic(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t) =>
        MathUtil.Bezier3(p0, p1, p2, p3, t);
}
