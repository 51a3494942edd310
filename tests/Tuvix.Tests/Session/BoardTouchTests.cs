/*
 * Checks the board through the main camera: what is framed, how large cells are drawn, which group
 * a press selects and where the outline lies. Playing builds a small level and lets it settle, and
 * Project turns world points into window pixels for nearly every measurement. Window sizes are set
 * on the shared Screen, and the host is stepped before measuring so that the camera can follow.
 */
using System.Numerics;
using Tuvix.Board;
using Tuvix.Config;
using Tuvix.Content;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Scene;
using Tuvix.Sdk;
using Tuvix.Tests.Board;
using Xunit;

namespace Tuvix.Tests.Session;

/// <summary>The board as the player sees and touches it: framing, tap targets and the outline, at several board sizes.</summary>
public sealed class BoardTouchTests
{
    public static TheoryData<int, int> Sizes => new() { { 4, 4 }, { 6, 8 }, { 18, 24 } };

    // A red and a blue group side by side in the near left corner and a green group in the middle.
    private static LevelData Level(int width, int height)
    {
        var b = new LevelBuilder(width, height);
        b.Block(ColorType.红, b.MinX, b.MinZ).Block(ColorType.蓝, b.MinX + 2, b.MinZ);
        var cars = new List<CarData> { new(ColorType.红, 4), new(ColorType.蓝, 4) };
        // The green group and its car are added together, so the seats always match the people;
        // the 4 x 4 board has only the two corner groups.
        if (width >= 6 && height >= 6)
        {
            b.Block(ColorType.绿, 0, 0);
            cars.Add(new CarData(ColorType.绿, 4));
        }
        return b.Road(RoadCount.一条路).Lane(1, cars.ToArray()).Build();
    }

    private static SessionFixture Playing(int width, int height)
    {
        var f = new SessionFixture();
        f.AddLevel(1, Level(width, height));
        f.StartAndSettle(1);
        return f;
    }

    /// <summary>
    /// Drops the depth, since only the pixel position is compared.
    /// </summary>
    private static Vector2 Project(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_camera_frames_the_board_slots_and_lanes_and_fills_the_window(int width, int height)
    {
        using var f = Playing(width, height);
        var fit = Camera.Main!.GetComponent<GameCamera>()!;
        foreach (var (w, h) in new[] { (720, 1280), (600, 1300), (900, 1200) })
        {
            Screen.SetSize(w, h);
            // Measuring before these frames would still see the framing of the previous window
            // size.
            f.Host.Step(2);
            float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
            foreach (var p in BoardLayout.ViewPoints(width, height, RoadCount.一条路))
            {
                var s = Project(p);
                // Each point must lie between the margins, with one pixel of tolerance. Were
                // Margin 0.05, a 720 wide window would allow X from 35 to 685.
                Assert.InRange(s.X, fit.Margin * w - 1f, (1f - fit.Margin) * w + 1f);
                Assert.InRange(s.Y, fit.BottomMargin * h - 1f, (1f - fit.TopMargin) * h + 1f);
                minX = Math.Min(minX, s.X);
                maxX = Math.Max(maxX, s.X);
                minY = Math.Min(minY, s.Y);
                maxY = Math.Max(maxY, s.Y);
            }
            // The seat count over the farthest bus stays below the level bar.
            var label = Project(fit.SeatLabelTop);
            Assert.True(label.Y <= (1f - fit.LabelTopMargin) * h + 1f, $"{w}x{h}: the seat count reaches {label.Y:F0}");

            // One direction is filled up to its margins (upward the seat count may be what stops it).
            float freeX = (1f - 2f * fit.Margin) * w, freeY = (1f - fit.TopMargin - fit.BottomMargin) * h;
            // Third way of being full: from the lowest point to the seat count, the picture takes
            // 97% of the height between the bottom margin and the label's limit.
            bool heightFull = label.Y - minY > 0.97f * (1f - fit.LabelTopMargin - fit.BottomMargin) * h;
            // One filled direction is enough, because a board of fixed proportions cannot fill
            // both in every window shape. Without this check a camera placed much too far away
            // would pass the margin tests.
            Assert.True(maxX - minX > 0.97f * freeX || maxY - minY > 0.97f * freeY || heightFull, $"{w}x{h}: {maxX - minX:F0} x {maxY - minY:F0}, from {minY:F0}, seat count at {label.Y:F0}");
        }
    }

    [Theory]
    [InlineData(6, 8)]
    [InlineData(18, 24)]
    public void Nothing_of_the_world_ends_in_view_from_tall_to_wide_windows(int width, int height)
    {
        using var f = Playing(width, height);
        var road = GameObject.Find("Road_1_1")!.Transform.Children.First(c => c.GameObject.Name == "Asphalt");
        var grass = GameObject.Find("Grass")!.Transform;
        var saucer = GameObject.Find("UFO")!.Transform;
        foreach (var (w, h) in new[] { (548, 1280), (720, 1280), (1280, 720), (2560, 1080), (3000, 1000) })
        {
            Screen.SetSize(w, h);
            f.Host.Step(2);
            var where = $"{w}x{h}";
            // The road runs past both edges.
            Assert.True(Project(road.TransformPoint(new Vector3(-0.5f, 0f, 0f))).X < 0f, $"{where}: the road's left end shows");
            Assert.True(Project(road.TransformPoint(new Vector3(0.5f, 0f, 0f))).X > w, $"{where}: the road's right end shows");
            // The grass covers every corner of the window.
            foreach (var (sx, sy) in new[] { (0f, 0f), (w, 0f), (0f, h), (w, (float)h) })
            {
                var hit = Camera.Main!.ScreenPointToRay(new Vector3(sx, sy, 0f));
                // Distance along the ray to the height of the grass: from height 10 with a
                // downward direction of -0.5 to grass at 0, t is 20. A t that is not positive
                // would mean the corner looks above the horizon.
                float t = (grass.Position.Y - hit.Origin.Y) / hit.Direction.Y;
                // In local space the grass reaches 0.5 to each side of its centre, whatever its
                // scale.
                var local = grass.InverseTransformPoint(hit.Origin + hit.Direction * t);
                Assert.True(t > 0f && MathF.Abs(local.X) < 0.5f && MathF.Abs(local.Z) < 0.5f, $"{where}: the grass ends at corner {sx},{sy}");
            }
            // The saucer waits wholly past the right edge.
            Assert.True(Project(saucer.Position - new Vector3(UfoModel.Radius, 0f, 0f)).X > w, $"{where}: the saucer waits in view");
        }
    }

    // Level 1 is 6 x 8 (its cells were 38 px before the traffic rig followed the board), level 10 is
    // 12 x 18 (34 px), level 30 is 18 x 24 (30.87 px until the slot row moved clear of the top row's
    // counters; 30.2 px since, which it must keep).
    [Theory]
    [InlineData(1, 60f)]
    [InlineData(10, 40f)]
    [InlineData(30, 30.2f)]
    public void Cells_of_shipped_levels_are_drawn_large_enough_in_the_default_window(int n, float minPixels)
    {
        using var f = new SessionFixture();
        f.AddLevelBytes(n, File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Adr", "LevelsCfgs", "Bin", $"LevCfg_{n}.bytes")));
        f.Start(n);
        Screen.SetSize(720, 1280);
        f.Host.Step(2);
        // One world unit is one cell, so the distance between the projected origin and its
        // neighbour is the cell's width in pixels.
        float cell = Vector2.Distance(Project(Vector3.Zero), Project(Vector3.UnitX));
        Assert.True(cell >= minPixels, $"level {n}: cells of {cell:F1} px in the board's middle");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_press_anywhere_on_a_groups_cell_selects_that_group_and_nowhere_else(int width, int height)
    {
        using var f = Playing(width, height);
        // Cells run from minus half up to, but not including, plus half: a width of 6 gives x from
        // -3 to 2.
        int halfW = width / 2, halfH = height / 2;
        // Close to the cell edges too: the tap boxes must tile the cells without gaps.
        var offsets = new[] { 0.04f, 0.5f, 0.96f };
        for (int x = -halfW; x < halfW; x++)
        {
            for (int z = -halfH; z < halfH; z++)
            {
                var cell = new SerializableVector3Int(x, 0, z);
                var piece = f.Level.GetGridPieceByGridPosition(cell);
                bool occupied = piece.ManEntity != null;
                foreach (var u in offsets)
                {
                    foreach (var v in offsets)
                    {
                        // Cleared before each press, otherwise the selection of the previous point
                        // could pass for the result of this one.
                        f.Session.colorRegionUnit2X2s = null;
                        f.Session.PlayerOnClicked(Project(new Vector3(x + u, 0f, z + v)));
                        var selection = f.Session.colorRegionUnit2X2s;
                        if (!occupied)
                        {
                            Assert.True(selection == null, $"({x + u}, {z + v}) on an empty cell selected something");
                            continue;
                        }
                        Assert.True(selection != null, $"({x + u}, {z + v}) selected nothing");
                        // A selection alone is not enough: one of its units must hold the pressed
                        // cell, which rules out a neighbouring group answering.
                        Assert.Contains(selection, unit => unit.GridPieces.Any(p => p.GridData.GridPosition == cell));
                    }
                }
            }
        }
        // Takes away the outline that the last presses may have left.
        f.Manager.UpdateLineRenender(null);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_outline_lies_on_the_projected_cell_corners(int width, int height)
    {
        using var f = Playing(width, height);
        var b = new LevelBuilder(width, height);
        foreach (var (x, z) in new[] { (b.MinX, b.MinZ), (b.MinX + 2, b.MinZ) })
        {
            f.Session.PlayerOnClicked(Project(new Vector3(x + 0.5f, 0f, z + 0.5f)));
            var selection = f.Session.colorRegionUnit2X2s!;
            // Collects the corners of all selected cells. Cell (-3, -4) gives (-3, -4), (-2, -4),
            // (-3, -3) and (-2, -3); shared corners are kept once.
            var corners = new HashSet<(int, int)>();
            foreach (var unit in selection)
            {
                foreach (var p in unit.GridPieces)
                {
                    var c = p.GridData.GridPosition;
                    corners.UnionWith(new[] { (c.x, c.z), (c.x + 1, c.z), (c.x, c.z + 1), (c.x + 1, c.z + 1) });
                }
            }
            var line = f.Manager.lineRenderer!;
            Assert.True(line.GameObject.ActiveSelf);
            Assert.NotEmpty(line.Points);
            foreach (var p in line.Points)
            {
                // Rounding finds the nearest grid corner, so a point may be slightly off the grid
                // here; the pixel check below limits how far.
                var corner = (X: (int)MathF.Round(p.X), Z: (int)MathF.Round(p.Z));
                Assert.Contains(corner, corners);
                var onScreen = Project(p);
                var expected = Project(new Vector3(corner.X, 0f, corner.Z));
                // The comparison is made on screen against the corner at height 0, so an outline
                // point at another height must still appear over the corner to within a pixel.
                Assert.True(Vector2.Distance(onScreen, expected) < 1f, $"{p} is drawn {Vector2.Distance(onScreen, expected):F2} px off its corner");
            }
            f.Manager.UpdateLineRenender(null);
        }
    }

    [Fact]
    public void A_refused_group_flashes_red_then_hides()
    {
        using var f = new SessionFixture();
        f.AddLevel(1, TestLevels.WalledRed());
        f.StartAndSettle(1);
        var line = f.Manager.lineRenderer!;
        // Kept before the tap, to prove afterwards that the flash gives the outline its own colour
        // back.
        var normal = line.Color;
        f.Tap(-1, 0);
        // The vibration's stand-in moves the picture by a few pixels at the board.
        float pixelsPerUnit = Vector2.Distance(Project(Vector3.Zero), Project(Vector3.UnitX));
        // The amplitude is in world units, so it is multiplied by the pixels per unit; under 3
        // pixels the shake would be too small for this test.
        Assert.True(CameraShake.AmplitudeFor(BMSConfig.data!.SHAKE_INFO[1] / 1000f) * pixelsPerUnit >= 3f);
        Assert.True(f.Manager.IsFlashingRefused);
        Assert.True(line.GameObject.ActiveSelf);
        Assert.Equal(LevelManager.RefusedOutlineColor, line.Color);
        // Waits 0.1 s longer than the flash, so frame rounding cannot leave it still running at
        // the check.
        f.Host.Seconds(LevelManager.RefusedFlashSeconds + 0.1f);
        Assert.False(line.GameObject.ActiveSelf);
        Assert.Equal(normal, line.Color);
    }
}
