using System.Numerics;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Raylib;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Xunit;

namespace Tuvix.Tests.EngineRaylib;

public sealed class ViewFrustumTests
{
    // A camera at the origin looking down +z, 60 degrees tall, near 0.3, far 100; the screen is taller than wide.
    [Theory]
    [InlineData(false, 0f, 0f, 10f, 0.5f, true)]      // straight ahead
    [InlineData(false, 0f, 0f, -2f, 0.5f, false)]     // behind the eye
    [InlineData(false, 0f, 0f, 0.1f, 0.5f, true)]     // pokes through the near plane
    [InlineData(false, 0f, 0f, 101f, 0.5f, false)]    // beyond the far plane
    [InlineData(false, 0f, 5.5f, 10f, 0.5f, true)]    // inside the top edge (tan 30 * 10 = 5.77)
    [InlineData(false, 0f, 7f, 10f, 0.5f, false)]     // above the top edge
    [InlineData(false, 0f, 7f, 10f, 2f, true)]        // large enough to reach into the view
    [InlineData(false, -8f, 0f, 10f, 0.5f, false)]    // left of a narrow view
    [InlineData(true, 3.2f, 0f, 10f, 0.5f, true)]     // orthographic, size 5: half width 5 * 0.5625 = 2.81
    [InlineData(true, 3.4f, 0f, 10f, 0.5f, false)]
    [InlineData(true, 0f, -5.6f, 10f, 0.5f, false)]
    public void Pieces_wholly_outside_the_view_are_skipped(bool orthographic, float x, float y, float z, float radius, bool visible)
    {
        using var host = new HeadlessHost();
        Screen.SetSize(720, 1280);
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = 0.3f;
        camera.FarClip = 100f;
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 5f;
        var frustum = ViewFrustum.Of(camera, Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Assert.Equal(visible, frustum.MaySee(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void A_bounding_sphere_grows_with_the_largest_scale_and_sits_at_the_origin_of_the_piece()
    {
        var m = Matrix4x4.CreateScale(1f, 3f, 0.5f) * Matrix4x4.CreateTranslation(2f, 4f, 6f);
        var (centre, radius) = ViewFrustum.Bounds(m, 0.5f);
        Assert.Equal(new Vector3(2f, 4f, 6f), centre);
        Assert.Equal(1.5f, radius, 4);
    }
}
