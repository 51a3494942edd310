/*
 * Evaluates quadratic and cubic Bézier points at t, either returned or written to a ref argument,
 * with the cubic built from two quadratics.
 */
using System.Numerics;

namespace Tuvix.Scene;

public static class BezierMath
{
    public static Vector3 Bezier_2(Vector3 p0, Vector3 p1, Vector3 p2, float t) => MathUtil.Bezier2(p0, p1, p2, t);

    public static void Bezier_2ref(ref Vector3 result, Vector3 p0, Vector3 p1, Vector3 p2, float t) =>
        result = MathUtil.Bezier2(p0, p1, p2, t);

    /// <summary>The cubic point as the interpolation of two quadratic points.</summary>
    public static Vector3 Bezier_3(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var a = Bezier_2(p0, p1, p2, t);
        var b = Bezier_2(p1, p2, p3, t);
        // Vector3.Lerp does not clamp: t = 0 gives a, t = 1 gives b, and values outside that range
        // extrapolate.
        return Vector3.Lerp(a, b, t);
    }

    public static void Bezier_3ref(ref Vector3 result, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t) =>
        result = Bezier_3(p0, p1, p2, p3, t);
}
