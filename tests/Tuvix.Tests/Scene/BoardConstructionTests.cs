/*
 * Builds small levels in code and checks the board that comes out of them: cells, people,
 * placements, walkable ground, outline, road background and camera view. Tests that need a loaded
 * level hand it to BoardFixture.Load, step the host so that delayed walkability changes take
 * effect, and then read the level, the LevelManager and the path graph. The editor look is built
 * by calling the generating steps by hand, in order, because Load produces the game look.
 */
using System.Numerics;
using Tuvix.Board;
using Tuvix.Config;
using Tuvix.Content;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Scene;
using Xunit;

namespace Tuvix.Tests.Scene;

public sealed class BoardConstructionTests
{
    private static LevelData SampleLevel()
    {
        var level = new LevelBuilder()
            .Block(ColorType.红, -9, -12)
            .Block(ColorType.蓝, -7, -12)
            .Block(ColorType.绿, 0, 0)
            .Placement(PlaceMentType.Wooden, 4, 4, 1, 1)
            .Placement(PlaceMentType.Ice, 0, 0, lessNumber: 8)
            .Blocked(6, 6)
            .Level;
        // The cell under the wooden block stays open, so only the block itself keeps it from being walked.
        var underWood = level.gridsData[new SerializableVector3Int(4, 0, 4)];
        // Both flags are cleared after the builder has run, since a later Placement or Blocked
        // call on this cell could set them again.
        underWood.IsOccupied = false;
        underWood.IsNoTWalkArea = false;
        return level;
    }

    [Fact]
    public void A_level_made_in_code_builds_cells_people_placements_and_walkable_flags()
    {
        using var f = new BoardFixture();
        // The checks read the level that Load returns, which has been through the binary form, and
        // not the one SampleLevel built.
        var level = f.Load(SampleLevel());
        // A person closes its cell only on a later frame, so walkability read before stepping
        // would still show occupied cells as open.
        f.Host.Step(2);

        Assert.Equal(18 * 24, f.Manager.pieces.Count);
        Assert.Equal(18 * 24, level.gridPiecesDic.Count);
        // Three colour blocks of 2×2 cells give 3 × 4 = 12 people; the placements and the blocked
        // cell add none.
        Assert.Equal(12, f.Manager._manEntities.Count);
        Assert.Equal(2, f.Manager._placeMents.Count);
        Assert.Equal(3, level.ColorRegions2X2.Count);
        // The exits are the outer ring of the board: 2 × 18 + 2 × (24 - 2) = 80 cells.
        Assert.Equal(80, level.gridsData.Values.Count(c => c.IsExit));

        // People stand on their cells, and both refer to each other.
        var piece = f.Piece(-9, -12);
        Assert.NotNull(piece.ManEntity);
        Assert.Same(piece, piece.ManEntity!.GridPiece);
        Assert.Equal(ColorType.红, piece.ManEntity.GetData().ColorType);
        // A cell is named by its low corner and a person stands at its centre, half a unit further
        // on both axes: -9 becomes -8.5 and -12 becomes -11.5.
        Assert.Equal(new Vector3(-8.5f, 0f, -11.5f), piece.ManEntity.Transform.Position);

        // Walkable: empty cells and the margin; not: people, blocked cells, placement footprints.
        Assert.True(f.Walkable(3, 3));
        // The board spans x from -9 to 8 and z from -12 to 11, so this point and the next lie in
        // the margin around it.
        Assert.True(f.Walkable(-11, -14));
        Assert.True(f.Walkable(0, 18));
        Assert.False(f.Walkable(-9, -12));
        Assert.False(f.Walkable(6, 6));
        // SampleLevel cleared both flags of this cell, so the answer here can come only from the
        // wooden placement.
        Assert.False(f.Walkable(4, 4));
        Assert.False(f.Walkable(1, 1));

        // Game look shown, editor look (with layer numbers) hidden.
        Assert.True(piece.layer1!.GameObject.ActiveSelf);
        Assert.False(piece.layer2!.GameObject.ActiveSelf);
        // Labels are filled in the game look too, although their layer is hidden: a corner cell
        // reads 0 and a blocked cell reads X.
        Assert.Equal("0", piece.Text!.Text);
        Assert.Equal(f.Config.GetCarAndPersonColorByType(ColorType.红), piece.Tint);
        Assert.Equal("X", f.Piece(6, 6).Text!.Text);
    }

    [Fact]
    public void A_person_blocks_its_cell_from_the_next_frame_and_leaving_opens_it_unless_a_tunnel_covers_it()
    {
        using var f = new BoardFixture();
        // Three groups for three cases: red with no cover, blue under a tunnel and yellow under
        // ice. They differ in what happens to the cell once its person has gone.
        f.Load(new LevelBuilder()
            .Block(ColorType.红, 0, 0)
            .Block(ColorType.蓝, 4, 4).Placement(PlaceMentType.Tunnel, 4, 4, direction: TunnelDirention.up)
            .Block(ColorType.黄, -4, -4).Placement(PlaceMentType.Ice, -4, -4, lessNumber: 4)
            .Level);
        f.Host.Step(2);

        var cell = f.Piece(0, 0);
        // Releasing opens the cell at once, with no frame in between, and also cuts the person's
        // link back to the cell. Only closing a cell is delayed.
        var man = cell.ReleaseMan()!;
        Assert.True(f.Walkable(0, 0));
        Assert.Null(man.GridPiece);

        // Two sets before the next frame: one block, on the frame after the second.
        var empty = f.Piece(2, 2);
        empty.SetManEntity(man, true);
        empty.SetManEntity(man, true);
        // The person is already set here, but the cell stays open until frames have run.
        Assert.True(f.Walkable(2, 2));
        f.Host.Step(2);
        Assert.False(f.Walkable(2, 2));
        // The cell takes over the colour of the person put on it; it had none of its own in the
        // level.
        Assert.Equal(ColorType.红, empty.GridData.ColorType);

        // Set and cleared before the next frame: the empty cell stays walkable.
        var passer = f.Piece(1, 1).ReleaseMan()!;
        var other = f.Piece(-2, -2);
        other.SetManEntity(passer, true);
        other.ClearManEntity();
        f.Host.Step(2);
        Assert.True(f.Walkable(-2, -2));

        // Clearing the person is not enough under a tunnel, whose footprint stays closed. The ice
        // cell below opens as soon as its person leaves.
        f.Piece(4, 4).ClearManEntity();
        Assert.False(f.Walkable(4, 4));
        f.Piece(-4, -4).ClearManEntity();
        Assert.True(f.Walkable(-4, -4));
    }

    [Fact]
    public void Outline_floats_at_its_height_or_hides()
    {
        using var f = new BoardFixture();
        // The third point has height 5 so that the check can tell a replaced height from one that
        // was merely passed through.
        var points = new List<Vector3> { new(0, 0, 0), new(2, 0, 0), new(2, 5, 2), new(0, 0, 2) };
        f.Manager.UpdateLineRenender(points);
        var line = f.Manager.lineRenderer!;
        Assert.True(line.GameObject.ActiveSelf);
        Assert.Equal(4, line.Points.Count);
        Assert.All(line.Points, p => Assert.Equal(LevelManager.OutlineHeight, p.Y));
        // An empty list and null both mean that there is nothing to outline. Neither may throw,
        // and both leave the line object inactive.
        f.Manager.UpdateLineRenender(new List<Vector3>());
        Assert.False(line.GameObject.ActiveSelf);
        f.Manager.UpdateLineRenender(null);
        Assert.False(line.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Each lane layout shows the one child with the expected name, and a null name means that no
    /// child may be active.
    /// </summary>
    [Theory]
    [InlineData(RoadCount.一条路, "Road_1_1")]
    [InlineData(RoadCount.三条路, "Road_3_0")]
    [InlineData(RoadCount.两条路, null)]
    public void The_road_background_of_the_lane_layout_is_shown(RoadCount lanes, string? shown)
    {
        using var f = new BoardFixture();
        f.Load(new LevelBuilder().Block(ColorType.红, 0, 0).Road(lanes).Level);
        var roads = f.Manager.RoadBackGround!;
        // Collecting the names of all active children also catches a second background left on
        // beside the right one.
        var active = roads.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.Name).ToList();
        Assert.Equal(shown == null ? Array.Empty<string>() : new[] { shown }, active);
    }

    [Fact]
    public void ClearAll_removes_every_actor()
    {
        using var f = new BoardFixture();
        f.Load(SampleLevel());
        // A count other than zero is planted first, because ClearAll must reset this static value
        // as well as remove the actors.
        GlobalConfig.RunManCount = 5;
        f.Manager.ClearAll();
        f.Host.Step();
        Assert.Empty(f.Manager.pieces);
        Assert.Empty(f.Manager._manEntities);
        Assert.Empty(GameObject.FindObjectsOfType<GridPiece>(true));
        Assert.Empty(GameObject.FindObjectsOfType<ManEntity>(true));
        Assert.Empty(GameObject.FindObjectsOfType<PlaceMent>(true));
        Assert.Equal(0, GlobalConfig.RunManCount);
    }

    [Fact]
    public void The_camera_shows_board_slots_and_lanes_in_a_portrait_window()
    {
        using var f = new BoardFixture();
        f.Host.Step();
        var cam = Camera.Main!;
        foreach (var p in BoardLayout.ViewPoints())
        {
            // A positive Z means the point is in front of the camera; without that test a point
            // behind it could still project into the 720 × 1280 window.
            var s = cam.WorldToScreenPoint(p);
            Assert.True(s.Z > 0 && s.X >= 0 && s.X <= 720 && s.Y >= 0 && s.Y <= 1280, $"{p} falls at {s}");
        }
        // The near edge of the board is at the bottom of the screen, the lanes at the top.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -12)).Y < cam.WorldToScreenPoint(new Vector3(0, 0, BoardLayout.LaneZ(3))).Y);
        // Every bus stop lies within jumping distance of walkable ground.
        foreach (var stop in new[] { new Vector3(BoardLayout.LaneStopX, 0, BoardLayout.OneLaneZ), new Vector3(BoardLayout.LaneStopX, 0, BoardLayout.LaneZ(3)), new Vector3(BoardLayout.VerticalLaneX(1), 0, BoardLayout.VerticalStopZ) })
        {
            // The search is limited to walkable nodes, because a person has to be able to stand
            // there before jumping to the bus.
            var node = f.Graph.GetNearest(stop, walkableOnly: true);
            Assert.True(Vector3.Distance(f.Graph.NodePosition(node), stop) < f.Config.JumpDistance);
        }
    }
}

public sealed class EditorLookTests
{
    [Fact]
    public void The_editor_look_shows_layer_numbers_and_placement_boxes_the_game_look_does_not()
    {
        using var f = new BoardFixture();
        var level = new LevelBuilder().Block(ColorType.红, -9, -12).Block(ColorType.蓝, 0, 0).Placement(PlaceMentType.Ice, 0, 0, lessNumber: 5).Level;
        // The order matters: the grid data is completed first, then pieces and placements are
        // generated from it, and the colour layers are worked out last, after the 2×2 grouping.
        LevelGrid.CompleteTheGridData(level, out _, out _);
        var parent = new GameObject("EditorBoard").Transform;
        var pieces = new List<GridPiece>();
        var placements = new List<PlaceMent>();
        // The last argument selects the editor look, here and in the placement call below.
        f.Config.GeneratePieceByGridData(level, pieces, parent, true);
        f.Config.GeneratePlaceMentByPMData(level, placements, parent, true);
        level.GroupGridsInto2x2();
        level.CalculateColorLayerLevels();

        var piece = level.PieceAt(new SerializableVector3Int(0, 0, 0));
        Assert.False(piece.layer1!.GameObject.ActiveSelf);
        Assert.True(piece.layer2!.GameObject.ActiveSelf);
        Assert.True(piece.Text!.IsVisible);
        // The pieces were generated before the layers were calculated, so the label has to agree
        // with the value as it stands afterwards.
        Assert.Equal(piece.GridData.GridLayer.ToString(System.Globalization.CultureInfo.InvariantCulture), piece.Text.Text);
        Assert.Equal(f.Config.GetCarAndPersonColorByType(ColorType.蓝), piece.Tint);
        var ice = Assert.Single(placements);
        Assert.IsType<Ice>(ice);
        // The label joins the kind with the placement's LessNumber, so 5 gives "ICE 5".
        Assert.Contains(ice.GetComponentsInChildren<TextLabel>(), l => l.Text == "ICE 5");

        // In the game look the layer label exists but is hidden with the editor layer.
        f.Load(new LevelBuilder().Block(ColorType.蓝, 0, 0).Level);
        Assert.False(f.Piece(0, 0).Text!.IsVisible);
    }
}
