/*
 * Checks ray and box queries of Physics against BoxColliders whose distances can be worked out by
 * hand. Each test builds its own HeadlessHost, places boxes with the Box helper, mostly along the
 * Z axis, and compares the names, order and distances returned. Together they cover sorting,
 * layers, transforms, object lifetime, triggers, overlaps and picking through a camera. The last
 * test measures the memory allocated by the queries that fill a caller's buffer.
 */
using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Picking;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Traffic;
using Xunit;

namespace Tuvix.Tests.Engine;

public sealed class PhysicsTests
{
    private static readonly Ray AlongZ = new(Vector3.Zero, Vector3.UnitZ);

    /// <summary>
    /// Position is local to the parent when one is given. Without a size the collider keeps its
    /// default, a cube of side 1, which is where the half units in the expected distances come
    /// from.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, int layer = 0, Vector3? size = null, Transform? parent = null)
    {
        var go = new GameObject(name, parent) { Layer = layer };
        go.Transform.LocalPosition = position;
        var box = go.AddComponent<BoxCollider>();
        if (size != null) box.Size = size.Value;
        return box;
    }

    /// <summary>
    /// Reads only the first count entries, because a reused buffer can still hold hits from an
    /// earlier query beyond them.
    /// </summary>
    private static string[] Names(RaycastHit[] hits, int count) => hits.Take(count).Select(h => h.GameObject!.Name).ToArray();

    [Fact]
    public void Hits_come_nearest_first_and_a_small_buffer_keeps_the_nearest()
    {
        using var host = new HeadlessHost();
        // Created out of order, so a result in creation order would fail.
        Box("far", new Vector3(0, 0, 9));
        Box("near", new Vector3(0, 0, 3));
        Box("aside", new Vector3(5, 0, 4));
        Box("mid", new Vector3(0, 0, 6));

        var hits = new RaycastHit[10];
        var n = Physics.RaycastNonAlloc(AlongZ, hits);
        Assert.Equal(new[] { "near", "mid", "far" }, Names(hits, n));
        // Distances run to the near face, not the centre: 3 - 0.5 = 2.5, 6 - 0.5 = 5.5 and 9 - 0.5
        // = 8.5.
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f }, hits.Take(n).Select(h => h.Distance));
        Assert.Equal(new Vector3(0, 0, 2.5f), hits[0].Point);
        Assert.Equal(-Vector3.UnitZ, hits[0].Normal);

        // Three boxes are on the ray but two fit, and the one left out must be the farthest, not
        // the last one examined.
        var two = new RaycastHit[2];
        Assert.Equal(2, Physics.RaycastNonAlloc(AlongZ, two));
        Assert.Equal(new[] { "near", "mid" }, Names(two, 2));

        Assert.Equal(new[] { "near", "mid", "far" }, Names(Physics.RaycastAll(AlongZ), 3));
        Assert.True(Physics.Raycast(AlongZ, out var first));
        Assert.Equal("near", first.GameObject!.Name);
        // The near face at 2.5 lies within 4, the next at 5.5 does not.
        Assert.Equal(1, Physics.RaycastNonAlloc(AlongZ, hits, maxDistance: 4f));
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out _));
    }

    [Fact]
    public void Layer_masks_and_layer_names_filter_hits()
    {
        using var host = new HeadlessHost();
        LayerMask.RegisterLayer(6, "Tappable");
        Box("board", new Vector3(0, 0, 2), layer: 0);
        Box("person", new Vector3(0, 0, 4), layer: 6);
        Box("ignored", new Vector3(0, 0, 1), layer: Physics.IgnoreRaycastLayer);

        Assert.Equal(6, LayerMask.NameToLayer("Tappable"));
        Assert.Equal(-1, LayerMask.NameToLayer("NoSuchLayer"));
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        Assert.Equal("Tappable", LayerMask.LayerToName(6));
        // Layer 6 is bit 6, 1 << 6 = 64, and the unknown name adds nothing. With Default, layer 0,
        // the mask is 1 + 64 = 65.
        Assert.Equal(64, LayerMask.GetMask("Tappable", "NoSuchLayer"));
        Assert.Equal(65, LayerMask.GetMask("Default", "Tappable"));

        var hits = new RaycastHit[4];
        // The query runs while the arguments are being evaluated, so the buffer is filled before
        // Names reads it.
        Assert.Equal(new[] { "person" }, Names(hits, Physics.RaycastNonAlloc(AlongZ, hits, float.PositiveInfinity, 64)));
        // With no mask given, the IgnoreRaycast layer is left out although its box is the nearest;
        // AllLayers brings it back.
        Assert.Equal(new[] { "board", "person" }, Names(hits, Physics.RaycastNonAlloc(AlongZ, hits)));
        Assert.Equal(new[] { "ignored", "board", "person" }, Names(hits, Physics.RaycastNonAlloc(AlongZ, hits, float.PositiveInfinity, Physics.AllLayers)));
        LayerMask mask = LayerMask.GetMask("Default");
        Assert.True(Physics.Raycast(AlongZ, out var hit, 100f, mask));
        Assert.Equal("board", hit.GameObject!.Name);
    }

    [Fact]
    public void Rotation_and_scale_of_the_transform_shape_the_box()
    {
        using var host = new HeadlessHost();
        // A plank 4 wide, 0.1 deep: turned a quarter about Y it lies along the ray instead of across it.
        var plank = Box("plank", new Vector3(0, 0, 5), size: new Vector3(4, 1, 0.1f));
        var offAxis = new Ray(new Vector3(1.5f, 0, 0), Vector3.UnitZ);
        Assert.True(Physics.Raycast(offAxis, out var across));
        // Half the depth of 0.1 is taken off the centre: 5 - 0.05 = 4.95.
        Assert.Equal(4.95f, across.Distance, 4);
        plank.Transform.LocalRotation = Mathx.Euler(0, 90, 0);
        // After the turn the plank spans just 0.05 to each side of x = 0, so a ray at x = 1.5
        // passes it. Its 4-unit width now lies along Z, and the near end is at 5 - 2 = 3.
        Assert.False(Physics.Raycast(offAxis, out _));
        Assert.True(Physics.Raycast(AlongZ, out var along));
        Assert.Equal(3f, along.Distance, 4);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, along.Normal) < 1e-4f);

        // A unit cube turned 45 degrees is met at its vertical edge.
        plank.Transform.LocalRotation = Mathx.Euler(0, 45, 0);
        plank.Size = Vector3.One;
        Assert.True(Physics.Raycast(AlongZ, out var edge));
        // The centre-to-edge distance of a unit square is the root of 0.5, about 0.707, so the
        // edge is met at about 4.293.
        Assert.Equal(5f - MathF.Sqrt(0.5f), edge.Distance, 4);

        // The parent's scale and an offset centre count too.
        var parent = new GameObject("parent").Transform;
        parent.LocalScale = new Vector3(2f);
        parent.LocalPosition = new Vector3(10, 0, 0);
        var child = Box("child", new Vector3(0, 0, 2), parent: parent);
        child.Center = new Vector3(0, 0, 1);
        Assert.True(Physics.Raycast(new Ray(new Vector3(10, 0, 0), Vector3.UnitZ), out var scaled));
        Assert.Same(child, scaled.Collider);
        Assert.Equal(5f, scaled.Distance, 4); // centre at z 2*(2+1) = 6, half size 1
        // The parent's scale of 2 also widens the box to x 9 to 11, so 10.9 hits and 11.1 misses.
        Assert.True(Physics.Raycast(new Ray(new Vector3(10.9f, 0, 0), Vector3.UnitZ), out _));
        Assert.False(Physics.Raycast(new Ray(new Vector3(11.1f, 0, 0), Vector3.UnitZ), out _));
    }

    [Fact]
    public void Only_enabled_colliders_of_active_objects_are_hit()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root").Transform;
        var a = Box("a", new Vector3(0, 0, 2), parent: root);
        var b = Box("b", new Vector3(0, 0, 4));
        var c = Box("c", new Vector3(0, 0, 6));
        var d = Box("d", new Vector3(0, 0, 8));
        var hits = new RaycastHit[8];

        // Three ways for a collider to drop out: an inactive parent, its own switch, and immediate
        // destruction. None needs a frame to take effect.
        root.GameObject.SetActive(false);
        b.Enabled = false;
        GameObject.DestroyImmediate(c.GameObject);
        Assert.Equal(new[] { "d" }, Names(hits, Physics.RaycastNonAlloc(AlongZ, hits)));
        // The second vector holds half extents, so this box reaches from z = -5 to 15 and would
        // contain all four if they counted.
        Assert.Equal(new[] { "d" }, Physics.OverlapBox(new Vector3(0, 0, 5), new Vector3(10)).Select(x => x.Name));

        root.GameObject.SetActive(true);
        b.Enabled = true;
        Assert.Equal(new[] { "a", "b", "d" }, Names(hits, Physics.RaycastNonAlloc(AlongZ, hits)));
        Assert.False(a.IsDestroyed);
        Assert.True(c.IsDestroyed);
        // Box c is gone for good, which leaves a, b and d.
        Assert.Equal(3, Physics.ColliderCount);

        // Destroys the collider alone and not its object; the step lets the deferred destruction
        // happen before the next query.
        GameObject.Destroy(d);
        host.Step();
        Assert.Equal(new[] { "a", "b" }, Names(hits, Physics.RaycastNonAlloc(AlongZ, hits)));
    }

    [Fact]
    public void Triggers_are_hit_unless_switched_off_and_rays_from_inside_a_box_pass_it()
    {
        using var host = new HeadlessHost();
        var trigger = Box("trigger", new Vector3(0, 0, 2));
        trigger.IsTrigger = true;
        // Spans -1.5 to 1.5 on each axis, so the ray starts inside it and must not report it.
        Box("around", Vector3.Zero, size: new Vector3(3));
        Box("solid", new Vector3(0, 0, 5));
        var hits = new RaycastHit[4];
        Assert.Equal(new[] { "trigger", "solid" }, Names(hits, Physics.RaycastNonAlloc(AlongZ, hits)));
        Physics.QueriesHitTriggers = false;
        Assert.Equal(new[] { "solid" }, Names(hits, Physics.RaycastNonAlloc(AlongZ, hits)));
    }

    /// <summary>
    /// Half 0.5 covers x 1.5 to 2.5 and merely touches b1 and b3, which does not count; 0.6 reaches
    /// 1.4 and cuts them. Half 0.2 lies wholly inside b2 and still finds it. Turned 45 degrees,
    /// half 0.5 reaches about 0.707 from its centre, to x 1.29, so the neighbours are cut again.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, new[] { "b2" })]
    [InlineData(0.6f, 0f, new[] { "b1", "b2", "b3" })]
    [InlineData(1.6f, 0f, new[] { "b0", "b1", "b2", "b3", "b4" })]
    [InlineData(0.2f, 0f, new[] { "b2" })]
    [InlineData(0.5f, 45f, new[] { "b1", "b2", "b3" })]
    public void Overlap_box_finds_the_boxes_it_cuts(float half, float yaw, string[] expected)
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 5; i++) Box($"b{i}", new Vector3(i, 0, 0));
        Box("other-layer", new Vector3(2, 0, 0), layer: 3);
        // The mask has all bits but bit 3, which hides the extra box that sits exactly on b2.
        var found = Physics.OverlapBox(new Vector3(2, 0, 0), new Vector3(half), Mathx.Euler(0, yaw, 0), ~(1 << 3));
        // Sorted by name, so the test does not depend on the order in which overlaps are found.
        Assert.Equal(expected, found.Select(b => b.Name).OrderBy(n => n).ToArray());
        var buffer = new BoxCollider[2];
        // The returned count is capped at the buffer's length, not the number of boxes that
        // overlap.
        Assert.Equal(Math.Min(2, expected.Length), Physics.OverlapBoxNonAlloc(new Vector3(2, 0, 0), new Vector3(half), buffer, Mathx.Euler(0, yaw, 0), ~(1 << 3)));
    }

    [Fact]
    public void Overlap_honours_the_colliders_own_rotation()
    {
        using var host = new HeadlessHost();
        var bar = Box("bar", Vector3.Zero, size: new Vector3(6, 0.2f, 0.2f));
        // The probe covers z 2.2 to 2.8. The bar first reaches z 0.1 and, after a quarter turn, z
        // 3, so only the turned bar meets it.
        var probe = new Vector3(0, 0, 2.5f);
        Assert.Empty(Physics.OverlapBox(probe, new Vector3(0.3f)));
        bar.Transform.LocalRotation = Mathx.Euler(0, 90, 0);
        Assert.Single(Physics.OverlapBox(probe, new Vector3(0.3f)));
    }

    [Fact]
    public void A_tap_through_the_camera_picks_the_object_under_the_pointer()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 12, -8);
        cam.Transform.LookAt(Vector3.Zero);
        // Cells are 1 wide and 1.5 apart, so there is a gap of 0.5 between neighbours and a tap on
        // one centre cannot be shared.
        for (int x = -2; x <= 2; x++) Box($"cell{x}", new Vector3(x * 1.5f, 0, 0), layer: 6, size: new Vector3(1, 0.2f, 1));
        var target = GameObject.Find("cell1")!;
        // Projects the target to the screen and casts back from that point, so the two camera
        // conversions must be inverses of each other.
        var screen = cam.WorldToScreenPoint(target.Transform.Position);
        var hits = new RaycastHit[10];
        var n = Physics.RaycastNonAlloc(cam.ScreenPointToRay(screen), hits, float.PositiveInfinity, 1 << 6);
        Assert.Equal(1, n);
        Assert.Same(target, hits[0].GameObject);
    }

    [Fact]
    public void Non_alloc_queries_allocate_nothing()
    {
        using var host = new HeadlessHost();
        // Makes a grid of 20 columns, x 0 to 19, and 10 rows, z 3 to 12.
        for (int i = 0; i < 200; i++) Box($"b{i}", new Vector3(i % 20, 0, 3 + i / 20));
        var hits = new RaycastHit[10];
        var overlaps = new BoxCollider[10];
        var ray = new Ray(new Vector3(5, 0, 0), Vector3.UnitZ);
        // A local function called directly needs no delegate or heap closure, so the helper adds
        // nothing to the measurement.
        int Queries()
        {
            var total = 0;
            for (int i = 0; i < 100; i++)
            {
                total += Physics.RaycastNonAlloc(ray, hits);
                total += Physics.OverlapBoxNonAlloc(new Vector3(5, 0, 5), new Vector3(1), overlaps);
                total += Physics.Raycast(ray, out _) ? 1 : 0;
            }
            return total;
        }
        // A first round lets the runtime settle the methods' code (its own bookkeeping may allocate once).
        Queries();
        // Counts this thread's allocations only, so work on other threads does not disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var total = Queries();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Per round the ray meets the 10 boxes of column 5, the overlap cuts 3 columns by 3 rows =
        // 9, and the single cast adds 1. The total of 2000 proves that the queries measured really
        // found something.
        Assert.Equal(100 * (10 + 9 + 1), total);
    }
}
