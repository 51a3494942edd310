/*
 * Compares the Bezier helpers with polynomials written out in the test, and checks the scene
 * components that move things along or animate them: ConveyorPath, ParticleSystemManager and
 * MaterialOffsetAnimator. The component tests need a HeadlessHost for their objects, and only the
 * offset test steps its frames. Points are compared through Near, which allows a distance of up to
 * 1e-4.
 */
using System.Numerics;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Scene;
using Tuvix.Tests.Core;
using Xunit;

namespace Tuvix.Tests.Scene;

public sealed class CurveTests
{
    /// <summary>
    /// The four points do not lie in one plane, so swapping two of them or giving one a wrong
    /// weight changes the result.
    /// </summary>
    private static readonly Vector3 P0 = new(0, 0, 0), P1 = new(1, 2, 0), P2 = new(3, 2, 1), P3 = new(4, 0, 5);

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Cubic_forms_agree_with_the_bernstein_form(float t)
    {
        float u = 1 - t;
        // At t = 0.5 the weights are 1/8, 3/8, 3/8 and 1/8, which gives the point (2, 1.5, 1).
        var expected = u * u * u * P0 + 3 * t * u * u * P1 + 3 * t * t * u * P2 + t * t * t * P3;
        Near(expected, MathUtil.Bezier3(P0, P1, P2, P3, t));
        Near(expected, Bezier.CalculateCubic(P0, P1, P2, P3, t));
        Near(expected, BezierMath.Bezier_3(P0, P1, P2, P3, t));
        var r = Vector3.Zero;
        // This form writes its result into the first argument, so r starts at zero to show that it
        // was filled.
        BezierMath.Bezier_3ref(ref r, P0, P1, P2, P3, t);
        Near(expected, r);
        // The quadratic form uses only the first three points; at t = 0.5 it gives (1.25, 1.5,
        // 0.25).
        var q = u * u * P0 + 2 * t * u * P1 + t * t * P2;
        Near(q, BezierMath.Bezier_2(P0, P1, P2, t));
    }

    [Fact]
    public void Bezier2Path_leaves_out_the_start_and_ends_on_the_end()
    {
        var path = MathUtil.Bezier2Path(P0, P1, P2, 4);
        Assert.Equal(4, path.Length);
        // Entry k - 1 holds the point at t = k / 4, so the array runs over 0.25, 0.5, 0.75 and 1
        // and the start point is missing.
        for (int k = 1; k <= 4; k++) Near(MathUtil.Bezier2(P0, P1, P2, k / 4f), path[k - 1]);
        Near(P2, path[3]);
        // The count is a float, and a value below one whole step gives an empty array.
        Assert.Empty(MathUtil.Bezier2Path(P0, P1, P2, 0.5f));
    }

    [Fact]
    public void ConveyorPath_samples_children_and_drops_the_last_end_point()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Belt");
        new GameObject("a", go.Transform).Transform.LocalPosition = Vector3.Zero;
        new GameObject("b", go.Transform).Transform.LocalPosition = new Vector3(1.2f, 0, 0);
        // The children are placed before the component is added, because the waypoints are read
        // straight afterwards, without a frame.
        var path = go.AddComponent<ConveyorPath>();
        // The gap of 1.2 is sampled at 0, 0.4 and 0.8. The end at 1.2 is dropped, so the total
        // length is 0.8.
        Assert.Equal(3, path.waypoints.Count);
        Near(new Vector3(0.4f, 0, 0), path.waypoints[1]);
        Near(new Vector3(0.8f, 0, 0), path.waypoints[2]);
        Assert.Equal(0.8f, path.GetTotalLength(), 4);
    }

    [Fact]
    public void ConveyorPath_point_and_direction()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var go = new GameObject("Belt");
        var path = go.AddComponent<ConveyorPath>();
        // A belt without children has too few points for a curve; it logs a warning and returns
        // zero instead of throwing.
        Assert.Equal(Vector3.Zero, path.GetPoint(0.5f));
        Assert.Contains(log.Warnings, w => w == "路径点数量不足，至少需要4个点 0");

        // With five points, t from 0 to 1 leads from the first waypoint to the third, so t = 0.5
        // is at x = 1.
        path.waypoints = new List<Vector3> { new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(4, 0, 0) };
        Near(new Vector3(0, 0, 0), path.GetPoint(0f));
        Near(new Vector3(1, 0, 0), path.GetPoint(0.5f));
        Near(new Vector3(2, 0, 0), path.GetPoint(1f));
        Near(Vector3.UnitX, path.GetDirection(0.2f));

        // Points that coincide give no direction to normalise, and the answer must be zero rather
        // than NaN.
        path.waypoints = new List<Vector3> { new(1, 0, 0), new(1, 0, 0), new(1, 0, 0), new(1, 0, 0) };
        Assert.Equal(Vector3.Zero, path.GetDirection(0.5f));
    }

    [Fact]
    public void ParticleSystemManager_drives_its_effects_together()
    {
        using var host = new HeadlessHost();
        var group = new GameObject("Fx");
        // The group is inactive while it is put together, so that switching it on is what starts
        // the effects.
        group.SetActive(false);
        var a = new GameObject("a", group.Transform).AddComponent<ParticleEffect>();
        var b = new GameObject("b", new GameObject("nested", group.Transform).Transform).AddComponent<ParticleEffect>();
        var manager = group.AddComponent<ParticleSystemManager>();
        Assert.False(a.IsPlaying);
        group.SetActive(true);
        // The effect under the nested object is found as well, and the order follows the
        // hierarchy.
        Assert.Equal(new[] { a, b }, manager.particleSystems);
        Assert.True(a.IsPlaying && b.IsPlaying);
        manager.PauseAll();
        Assert.True(a.IsPaused && b.IsPaused);
        manager.ResumeAll();
        Assert.False(a.IsPaused || b.IsPaused);
        manager.StopAll();
        Assert.False(a.IsPlaying || b.IsPlaying);
        manager.PlayParticleSystem(a);
        Assert.True(a.IsPlaying);
        // Switching the group off stops the effect and also removes the particles already in the
        // air.
        group.SetActive(false);
        Assert.False(a.IsPlaying);
        Assert.Equal(0, a.ParticleCount);
    }

    [Fact]
    public void MaterialOffsetAnimator_wraps_the_offset()
    {
        using var host = new HeadlessHost(dt: 0.25f);
        var go = new GameObject("Road");
        var r = go.AddComponent<MeshRenderer>();
        var anim = go.AddComponent<MaterialOffsetAnimator>();
        anim.uvAnimationRate = new Vector2(1f, 0.5f);
        // Five frames of 0.25 s make 1.25 s. At rates 1 and 0.5 the offsets are 1.25, which wraps
        // to 0.25, and 0.625, which stays.
        host.Step(5);
        Assert.Equal(0.25f, anim.uvOffset.X, 4);
        Assert.Equal(0.625f, anim.uvOffset.Y, 4);
        Assert.Equal(anim.uvOffset, r.Material.TextureOffset);
    }

    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
