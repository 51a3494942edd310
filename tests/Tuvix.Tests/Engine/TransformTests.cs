/*
 * Checks the scene's spatial maths inside a HeadlessHost: parent and child transforms, Euler
 * conversion, path lookup, and the camera's projection with its inverse. Expected values are
 * worked out by hand or obtained by going there and back, and Near compares them within a
 * tolerance because float rotations are not exact.
 */
using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Xunit;

namespace Tuvix.Tests.Engine;

public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void World_position_follows_parent_rotation_scale_and_reparenting_keeps_world_pose()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Mathx.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent.Transform);
        // The parent's scale makes this unit offset 2 long, its rotation turns it onto +X, and its
        // position adds 10, which gives 12.
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // +Z turned 90 degrees about Y points along +X.
        Near(new Vector3(12, 0, 0), child.Transform.Position);

        var other = new GameObject("o");
        other.Transform.Position = new Vector3(-5, 1, 3);
        // True keeps the world pose, so the local values have to be recomputed against the new
        // parent.
        child.Transform.SetParent(other.Transform, true);
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        // The new parent has scale 1, so the child itself must now carry the factor 2 it used to
        // inherit.
        Near(new Vector3(1, 1, 1) * 2, child.Transform.LossyScale);

        child.Transform.Position = new Vector3(0, 0, 0);
        // The parent is neither turned nor scaled, so the local position is a plain difference: 0
        // - (-5, 1, 3) = (5, -1, -3).
        Near(new Vector3(5, -1, -3), child.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 0)]
    [InlineData(0, 270, 10)]
    [InlineData(60, 180, 90)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var e = Mathx.ToEuler(Mathx.Euler(x, y, z));
        var back = Mathx.Euler(e);
        // Rotations are compared, not angles, because different Euler triples can describe the
        // same rotation.
        Assert.True(Mathx.Angle(back, Mathx.Euler(x, y, z)) < 0.05f, $"{e}");
    }

    [Fact]
    public void Find_walks_paths_and_look_rotation_points_forward()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var a = new GameObject("a", root.Transform);
        var b = new GameObject("b", a.Transform);
        Assert.Same(b.Transform, root.Transform.Find("a/b"));
        Assert.Null(root.Transform.Find("a/x"));
        var q = Mathx.LookRotation(new Vector3(1, 0, 1));
        // Forward is +Z, so turning UnitZ by the look rotation must give the requested direction,
        // normalized.
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
    }

    [Fact]
    public void Camera_projection_and_ray_agree()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("cam");
        var cam = go.AddComponent<Camera>();
        go.Transform.Position = new Vector3(0, 20, -12);
        go.Transform.Rotation = Mathx.Euler(55, 0, 0);
        var world = new Vector3(3, 0, 4);
        var screen = cam.WorldToScreenPoint(world);
        // The point has X = 3 and the camera X = 0, so it must land in the right half of the
        // screen.
        Assert.InRange(screen.X, Screen.Width / 2f, Screen.Width);
        var ray = cam.ScreenPointToRay(screen);
        // Solves Origin.Y + t * Direction.Y = 0, the point where the ray meets the ground plane on
        // which the world point lies.
        var t = -ray.Origin.Y / ray.Direction.Y;
        Near(world, ray.GetPoint(t), 1e-2f);
        Assert.Same(cam, Camera.Main);
    }
}
