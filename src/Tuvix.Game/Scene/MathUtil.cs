using System.Numerics;

namespace Tuvix.Scene;

/// <summary>Quadratic and cubic Bézier points and a quadratic sampler.</summary>
public static class MathUtil
{
    public const double Math_PI = 3.141592653589793;
    public const float Math_Deg2Rad = (float)(Math_PI / 180.0);

    public static Vector3 Bezier2(Vector3 startPos, Vector3 controlPos, Vector3 endPos, float t)
    {
        float u = 1f - t;
        return u * u * startPos + 2f * t * u * controlPos + t * t * endPos;
    }

    public static Vector3 Bezier3(Vector3 startPos, Vector3 controlPos1, Vector3 controlPos2, Vector3 endPos, float t)
    {
        float u = 1f - t;
        return u * u * u * startPos + 3f * t * u * u * controlPos1 + 3f * t * t * u * controlPos2 + t * t * t * endPos;
    }

    /// <summary>
    /// Points of the quadratic curve at t = k / count for k = 1 … count; the start point is not included.
    /// </summary>
    public static Vector3[] Bezier2Path(Vector3 startPos, Vector3 controlPos, Vector3 endPos, float count)
    {
        int n = count >= 1f ? (int)count : 0;
        var path = new Vector3[n];
        for (int k = 1; k <= n; k++)
            path[k - 1] = Bezier2(startPos, controlPos, endPos, k / count);
        return path;
    }
}
