/*
 * Turns a start point and waypoints into a polyline with a running length per point, so a fraction
 * of the total length maps to a position. Build must run before Length or PointAt give anything
 * but zero; running it again replaces both arrays. PointAt then searches the length table and
 * interpolates between two neighbouring points.
 */
using System.Numerics;

namespace Tuvix.Engine.Tweening;

/// <summary>A path from the start value through waypoints, walked at an even speed (arc-length table).</summary>
internal sealed class TweenPath
{
    private const int CurveSamplesPerSegment = 16;

    private readonly Vector3[] _waypoints;
    private readonly PathType _type;
    private Vector3[] _points = Array.Empty<Vector3>();
    private float[] _lengths = Array.Empty<float>();

    public TweenPath(Vector3[] waypoints, PathType type)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        _waypoints = (Vector3[])waypoints.Clone();
        _type = type;
    }

    /// <summary>Builds the path from <paramref name="start"/>; called when the tween starts.</summary>
    public void Build(Vector3 start)
    {
        var control = new Vector3[_waypoints.Length + 1];
        control[0] = start;
        Array.Copy(_waypoints, 0, control, 1, _waypoints.Length);
        // With two control points or fewer there is no bend to smooth, so the straight polyline is
        // used for either path type.
        _points = _type == PathType.CatmullRom && control.Length > 2 ? SampleCatmullRom(control) : control;
        _lengths = new float[_points.Length];
        for (int i = 1; i < _points.Length; i++) _lengths[i] = _lengths[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
    }

    public float Length => _lengths.Length == 0 ? 0f : _lengths[^1];

    /// <summary>The point at fraction <paramref name="p"/> (0..1) of the path's length.</summary>
    public Vector3 PointAt(float p)
    {
        if (_points.Length == 0) return Vector3.Zero;
        var total = Length;
        if (_points.Length == 1 || total <= 0f) return _points[^1];
        var d = Math.Clamp(p, 0f, 1f) * total;
        // Lengths 0, 10, 30 and p = 0.5 give d = 15; the search misses and returns ~2, so i = 2, f
        // = (15 - 10) / 20 = 0.25, a quarter into the second segment.
        var i = Array.BinarySearch(_lengths, d);
        if (i < 0) i = ~i;
        if (i <= 0) return _points[0];
        if (i >= _points.Length) return _points[^1];
        var seg = _lengths[i] - _lengths[i - 1];
        var f = seg <= 0f ? 1f : (d - _lengths[i - 1]) / seg;
        return Vector3.Lerp(_points[i - 1], _points[i], f);
    }

    private static Vector3[] SampleCatmullRom(Vector3[] c)
    {
        var n = c.Length - 1;
        var result = new Vector3[n * CurveSamplesPerSegment + 1];
        for (int s = 0; s < n; s++)
        {
            // The curve needs a neighbour on both sides, so the missing outer ones are mirrored
            // through the end points.
            var p0 = s == 0 ? 2f * c[0] - c[1] : c[s - 1];
            var p1 = c[s];
            var p2 = c[s + 1];
            var p3 = s + 2 <= n ? c[s + 2] : 2f * c[n] - c[n - 1];
            for (int k = 0; k < CurveSamplesPerSegment; k++)
            {
                var t = (float)k / CurveSamplesPerSegment;
                var t2 = t * t;
                var t3 = t2 * t;
                result[s * CurveSamplesPerSegment + k] = 0.5f * (2f * p1 + (p2 - p0) * t
                    + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
            }
        }
        // The loops stop at t = 15/16 of the last segment, so the end point is stored exactly
        // here.
        result[^1] = c[n];
        return result;
    }
}
