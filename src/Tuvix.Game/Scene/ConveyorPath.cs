/*
 * Builds a conveyor's path from the order and local positions of its child nodes. Awake calls
 * UpdateWaypoints, which collects the children and has OptimizePath replace them with closely
 * spaced points; GetPoint, GetDirection and GetTotalLength then read that list. After children
 * move or change, UpdateWaypoints must run again.
 */
using System.Numerics;
using Tuvix.Core;
using Tuvix.Engine.Scene;

namespace Tuvix.Scene;

/// <summary>Turns its child nodes into a densely sampled polyline (local space) and answers points along it.</summary>
public sealed class ConveyorPath : Behaviour
{
    public List<Transform> waypointTransforms = new();
    public List<Vector3> waypoints = new();
    public float maxSegmentLength = 0.5f;
    public float moveSpeed = 0.25f;

    protected override void Awake() => UpdateWaypoints();

    public void UpdateWaypoints()
    {
        waypoints.Clear();
        waypointTransforms.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            waypointTransforms.Add(child);
            waypoints.Add(child.LocalPosition);
        }
        // OptimizePath replaces the list it reads, so it belongs after a fresh collection; run
        // again by itself, it would drop one more end point.
        OptimizePath();
    }

    /// <summary>Splits every segment into pieces no longer than <see cref="maxSegmentLength"/>; the last end point is dropped.</summary>
    public void OptimizePath()
    {
        var dense = new List<Vector3>();
        for (int k = 0; k + 1 < waypoints.Count; k++)
        {
            var start = waypoints[k];
            var end = waypoints[k + 1];
            float length = Vector3.Distance(start, end);
            // Length 1.2 with a maximum of 0.5 gives 3 pieces of 0.4. Coincident points give 0
            // pieces, so the loop is skipped and nothing divides by zero.
            int n = (int)MathF.Ceiling(length / maxSegmentLength);
            for (int i = 0; i < n; i++)
                dense.Add(start + (end - start) * (i / (float)n));
        }
        waypoints = dense;
    }

    public float GetTotalLength()
    {
        float total = 0f;
        for (int i = 0; i + 1 < waypoints.Count; i++)
            total += Vector3.Distance(waypoints[i], waypoints[i + 1]);
        return total;
    }

    /// <summary>The point at fraction t; 0 … 1 runs from point 0 to point N − 3.</summary>
    public Vector3 GetPoint(float t)
    {
        int n = waypoints.Count;
        if (n < 4)
        {
            LogManager.LogWarning("路径点数量不足，至少需要4个点 " + n);
            return Vector3.Zero;
        }
        // With 10 points, t = 0.5 gives s = 3.5, halfway between points 3 and 4. At t = 1, s is 7
        // but k is held at 6, so the blend factor of 1 lands on point 7.
        float s = Math.Clamp(t, 0f, 1f) * (n - 3);
        int k = Math.Clamp((int)MathF.Floor(s), 0, n - 4);
        if (k + 3 >= n)
        {
            LogManager.LogWarning(string.Format("索引越界: {0} >= {1}", k + 3, n));
            return waypoints[n - 1];
        }
        return Vector3.Lerp(waypoints[k], waypoints[k + 1], Math.Clamp(s - k, 0f, 1f));
    }

    public Vector3 GetDirection(float t)
    {
        // Direction comes from a short step ahead. At t = 1 both samples clamp to the same point
        // and the result is zero, as it is with fewer than 4 points.
        var d = GetPoint(t + 0.01f) - GetPoint(t);
        return d.Length() > 0.00001f ? Vector3.Normalize(d) : Vector3.Zero;
    }
}
