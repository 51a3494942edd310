/*
 * Checks the meshes built for the primitives, and those converted from engine meshes, by working
 * out their geometry a second time. Cross products of triangle edges give the direction each
 * triangle faces, which is held against the stored normals and, in the last test, against the
 * batcher's own choice of visible box faces. The remaining tests cover bounds, triangle counts and
 * the handling of invalid mesh data. Two data sources feed the theories: one pairs the solid
 * shapes with their detail levels, the other lists every primitive type.
 */
using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Raylib;
using Tuvix.Engine.Rendering;
using Xunit;

namespace Tuvix.Tests.EngineRaylib;

public sealed class PrimitiveGeometryTests
{
    /// <summary>
    /// Quad and Plane are left out because the outward test measures from the origin: a flat shape
    /// centred there has no outside, and its dot product would be zero.
    /// </summary>
    public static TheoryData<PrimitiveType, int> Closed()
    {
        var data = new TheoryData<PrimitiveType, int>();
        foreach (var t in new[] { PrimitiveType.Box, PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Capsule, PrimitiveType.Cone })
        {
            for (int level = 0; level < PrimitiveGeometry.Levels; level++) data.Add(t, level);
        }
        return data;
    }

    public static TheoryData<PrimitiveType> All => new(Enum.GetValues<PrimitiveType>());

    /// <summary>
    /// Bit i of the mask keeps the face whose direction is BoxNormals[i]. For 0b010101 bits 0, 2
    /// and 4 are set, so three faces with 12 positions and 18 indices are expected.
    /// </summary>
    [Theory]
    [InlineData(0b000100)]          // the top alone
    [InlineData(0b010101)]          // top, +X and +Z: a box seen from a corner above
    [InlineData(PrimitiveGeometry.AllFaces)]
    public void A_box_with_some_faces_keeps_exactly_those_facing_their_own_way(int faces)
    {
        var g = PrimitiveGeometry.Box(faces);
        var kept = Enumerable.Range(0, 6).Where(i => (faces & (1 << i)) != 0).Select(i => PrimitiveGeometry.BoxNormals[i]).ToList();
        Assert.Equal(kept.Count * 4, g.Positions.Count);
        Assert.Equal(kept.Count * 6, g.Indices.Count);
        // Kept faces are packed in ascending bit order without gaps: for 0b010101 the face of bit
        // 2 is the second one kept and owns vertices 4 to 7.
        for (int f = 0; f < kept.Count; f++)
        {
            for (int v = f * 4; v < f * 4 + 4; v++)
            {
                Assert.Equal(kept[f], g.Normals[v]);
                // A corner lies on its face when it is half a unit from the origin along that
                // face's normal.
                Assert.Equal(0.5f, Vector3.Dot(g.Positions[v], kept[f]), 5);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Closed))]
    public void Closed_shapes_face_outwards_so_culling_keeps_their_outside(PrimitiveType type, int level)
    {
        var g = PrimitiveGeometry.Build(type, level);
        for (int i = 0; i < g.Indices.Count; i += 3)
        {
            var a = g.Positions[g.Indices[i]];
            var b = g.Positions[g.Indices[i + 1]];
            var c = g.Positions[g.Indices[i + 2]];
            // The length of this cross product is twice the triangle's area, so a near-zero one
            // has no usable direction and is skipped before it is normalised.
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-12f) continue; // collapsed triangles at the poles
            var centroid = (a + b + c) / 3f;
            // The shapes surround the origin, so the centroid of a triangle points outwards and
            // can stand for the outside.
            Assert.True(Vector3.Dot(n, centroid) > 0f, $"{type}: triangle {i / 3} faces inwards");
            var stored = g.Normals[g.Indices[i]];
            // On round shapes a corner's normal leans away from that of the flat triangle; 0.2
            // allows an angle of up to about 78 degrees.
            Assert.True(Vector3.Dot(Vector3.Normalize(n), stored) > 0.2f, $"{type}: normal of triangle {i / 3} disagrees with its winding");
        }
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Every_primitive_fits_a_unit_box_centred_on_the_origin(PrimitiveType type)
    {
        var g = PrimitiveGeometry.Build(type);
        Assert.NotEmpty(g.Indices);
        Assert.Equal(0, g.Indices.Count % 3);
        var min = g.Positions.Aggregate(Vector3.Min);
        var max = g.Positions.Aggregate(Vector3.Max);
        Assert.All(new[] { min.X, min.Y, min.Z }, v => Assert.True(v >= -0.5001f));
        Assert.All(new[] { max.X, max.Y, max.Z }, v => Assert.True(v <= 0.5001f));
        // Opposite bounds cancel out when the shape is centred, as -0.5 and 0.5 do; a flat axis
        // passes with 0 and 0.
        Assert.Equal(0f, (min + max).Length(), 3);
        Assert.All(g.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    // A board of 424 people is drawn by a software renderer: its small round pieces must stay cheap.
    [Theory]
    [InlineData(PrimitiveType.Sphere, 2, 24)]
    [InlineData(PrimitiveType.Sphere, 3, 10)]
    [InlineData(PrimitiveType.Capsule, 2, 24)]
    [InlineData(PrimitiveType.Capsule, 3, 8)]
    public void Small_round_pieces_stay_within_their_triangle_budget(PrimitiveType type, int level, int budget)
    {
        var g = PrimitiveGeometry.Build(type, level);
        // Three indices make a triangle, so a budget of 24 allows 72 indices. The lower limit of 1
        // catches an empty mesh.
        Assert.InRange(g.Indices.Count / 3, 1, budget);
    }

    [Fact]
    public void The_quad_faces_a_camera_in_front_of_it_and_the_plane_faces_up()
    {
        // raylib space mirrors z: the engine's -z (towards a default camera) is +z here.
        Assert.All(PrimitiveGeometry.Build(PrimitiveType.Quad).Normals, n => Assert.Equal(Vector3.UnitZ, n));
        Assert.All(PrimitiveGeometry.Build(PrimitiveType.Plane).Normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void A_code_mesh_is_mirrored_in_z_with_normals_from_its_faces()
    {
        var mesh = new Mesh();
        mesh.Set(new[] { new Vector3(0, 0, 1), new Vector3(0, 1, 1), new Vector3(1, 0, 1) }, new[] { 0, 1, 2 }, new[] { Color.Red, Color.Green, Color.Blue });
        var g = Geometry.FromEngineMesh(mesh);
        // Only z changes sign, and the index order stays. The edges (0, 1, 0) and (1, 0, 0) then
        // cross to (0, 0, -1), the normal expected below.
        Assert.Equal(new Vector3(0, 1, -1), g.Positions[1]);
        Assert.Equal(new[] { 0, 1, 2 }, g.Indices);
        Assert.Equal(Color.Green, g.Colors![1]);
        // Mirroring keeps the picture, so the winding on screen is kept too: this triangle is clockwise
        // seen from a camera at the engine's -z, and its normal follows the winding (away from that
        // camera); code meshes are drawn two-sided and the shader turns the normal to the viewer.
        Assert.All(g.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void A_code_mesh_whose_arrays_were_replaced_unchecked_keeps_only_its_valid_triangles()
    {
        var mesh = new Mesh();
        mesh.Set(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, new[] { 0, 1, 2 });
        // Only the first three indices form a valid triangle: 0, 7, 1 points past the three
        // vertices, and 2, 1 is incomplete. The single colour does not match three vertices, so no
        // colours are kept.
        mesh.Triangles = new[] { 0, 1, 2, 0, 7, 1, 2, 1 };
        mesh.Colors = new[] { Color.Red };
        var g = Geometry.FromEngineMesh(mesh);
        Assert.Equal(new[] { 0, 1, 2 }, g.Indices);
        Assert.Null(g.Colors);
    }

    // The batches leave out a box's faces turned away from the camera, face by face (four corners,
    // six indices): they must be exactly the faces back-face culling would drop.
    [Theory]
    [InlineData(false, 0f, 8f, -6f)]
    [InlineData(false, 3f, -2f, 0.2f)]
    [InlineData(false, 0.3f, 0.1f, 0.2f)]
    [InlineData(true, 0f, -1f, 0.5f)]
    [InlineData(true, 1f, 0.2f, -0.3f)]
    public void A_box_keeps_exactly_the_faces_the_camera_sees(bool orthographic, float x, float y, float z)
    {
        var g = PrimitiveGeometry.Build(PrimitiveType.Box);
        Assert.True(g.FlatQuads);
        Assert.Equal(g.Positions.Count / 4 * 6, g.Indices.Count);
        var model = Matrix4x4.CreateScale(0.96f, 0.12f, 0.96f) * Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(2f, -0.06f, 1f);
        Matrix4x4.Invert(model, out var inv);
        // Normals go through the inverse transpose because the scale is uneven, and are normalised
        // afterwards because it changes their length. The translation lands in the fourth column,
        // which TransformNormal does not read.
        var normalMatrix = Matrix4x4.Transpose(inv);
        // The case's x, y and z are the eye position in perspective, but the viewing direction in
        // the orthographic cases, where the eye is a fixed point.
        var eye = orthographic ? new Vector3(0f, 50f, 0f) : new Vector3(x, y, z);
        var forward = orthographic ? Vector3.Normalize(new Vector3(x, y, z)) : Vector3.Zero;
        var cull = new PrimitiveBatcher.FaceCull(orthographic, eye, forward);
        int kept = 0;
        for (int f = 0; f < g.Indices.Count / 6; f++)
        {
            var corners = Enumerable.Range(f * 6, 6).Select(i => g.Indices[i]).ToArray();
            // Each face must use only its own four vertices, or leaving out its six indices would
            // not remove exactly that face.
            Assert.All(corners, c => Assert.InRange(c, f * 4, f * 4 + 3));
            var a = Vector3.Transform(g.Positions[corners[0]], model);
            var b = Vector3.Transform(g.Positions[corners[1]], model);
            var c = Vector3.Transform(g.Positions[corners[2]], model);
            var winding = Vector3.Cross(b - a, c - a);
            // The reference answer is that of back-face culling: a face is seen when its winding
            // normal points towards the viewer. In perspective that direction runs from a corner
            // to the eye; in orthographic view it is the same for every face.
            var towards = orthographic ? -forward : eye - a;
            bool seen = Vector3.Dot(winding, towards) > 0f;
            var normal = Vector3.Normalize(Vector3.TransformNormal(g.Normals[f * 4], normalMatrix));
            Assert.Equal(seen, cull.Faces(Vector3.Transform(g.Positions[f * 4], model), normal));
            if (seen) kept++;
        }
        // From outside a box one to three faces are visible, so this catches both calculations
        // agreeing on none or on too many.
        Assert.InRange(kept, 1, 3);
    }
}
