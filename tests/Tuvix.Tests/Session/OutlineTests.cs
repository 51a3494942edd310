/*
 * Checks the outline drawn around selected groups: which points survive the merge of several 2×2
 * units and in which order the boundary walk visits them. Each test builds units from bare scene
 * objects inside a headless host and passes them to LevelController.ExtractMergedOuterContour. The
 * expected points are the corners of the one-by-one cells, so a unit at (x, z) spans x to x + 2
 * and z to z + 2.
 */
using System.Numerics;
using Tuvix.Board;
using Tuvix.Engine.Core;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Scene;
using Tuvix.Scene;
using Tuvix.Session;
using Xunit;

namespace Tuvix.Tests.Session;

/// <summary>The merged outline of a selection and its boundary walk.</summary>
public sealed class OutlineTests
{
    private static ColorRegionUnit2X2 Unit(int x, int z)
    {
        var unit = new ColorRegionUnit2X2 { Color = ColorType.红, GridPosition = new SerializableVector3Int(x, 0, z) };
        foreach (var (dx, dz) in new[] { (0, 0), (1, 0), (0, 1), (1, 1) })
        {
            var piece = new GameObject("Grid").AddComponent<GridPiece>();
            piece.Transform.Position = new Vector3(x + dx, 0f, z + dz);
            unit.GridPieces.Add(piece);
        }
        return unit;
    }

    private static Vector3 P(float x, float z) => new(x, 0f, z);

    [Fact]
    public void A_single_unit_is_walked_from_its_lowest_corner_along_z_first()
    {
        using var host = new HeadlessHost();
        var path = LevelController.ExtractMergedOuterContour([Unit(3, -2)]);
        // The unit has nine corner points; (4, -1) touches all four cells and is left out, so
        // eight remain.
        Assert.Equal(new[] { P(3, -2), P(3, -1), P(3, 0), P(4, 0), P(5, 0), P(5, -1), P(5, -2), P(4, -2) }, path);
    }

    [Fact]
    public void Two_units_side_by_side_drop_only_the_midpoint_of_the_shared_side()
    {
        using var host = new HeadlessHost();
        var path = LevelController.ExtractMergedOuterContour([Unit(0, 0), Unit(2, 0)]);
        // Two outlines of eight points share three, which leaves 13 distinct points; dropping (2,
        // 1) gives 12, the perimeter of a 4 × 2 rectangle.
        Assert.Equal(12, path.Count);
        Assert.DoesNotContain(P(2, 1), path);
        Assert.Contains(P(2, 0), path);
        Assert.Contains(P(2, 2), path);
        Assert.Equal(P(0, 0), path[0]);
        for (int i = 1; i < path.Count; i++) Assert.Equal(1f, Vector3.Distance(path[i - 1], path[i]), 4);
    }

    [Fact]
    public void A_square_of_four_units_drops_its_inner_points()
    {
        using var host = new HeadlessHost();
        var path = LevelController.ExtractMergedOuterContour([Unit(0, 0), Unit(2, 0), Unit(0, 2), Unit(2, 2)]);
        // The 5 × 5 lattice has 25 points, of which the inner 3 × 3 are dropped.
        Assert.Equal(16, path.Count);
        Assert.DoesNotContain(P(2, 2), path);
        Assert.DoesNotContain(P(1, 2), path);
        Assert.All(path, p => Assert.True(p.X is 0 or 4 || p.Z is 0 or 4, $"{p} is inside"));
    }

    [Fact]
    public void Two_separate_pieces_are_joined_by_a_jump_to_the_nearest_point()
    {
        using var host = new HeadlessHost();
        var path = LevelController.ExtractMergedOuterContour([Unit(0, 0), Unit(5, 0)]);
        Assert.Equal(16, path.Count);
        // Indices 0 to 7 walk the first square completely before the jump.
        Assert.Equal(P(1, 0), path[7]);
        // From (1, 0) the nearest point of the second square is its corner (5, 0).
        Assert.Equal(P(5, 0), path[8]);
        Assert.Equal(16, path.Distinct().Count());
    }

    [Fact]
    public void No_points_give_an_empty_walk()
    {
        Assert.Empty(LevelController.SortGridBoundary([]));
        Assert.Empty(LevelController.ExtractMergedOuterContour([]));
    }
}
