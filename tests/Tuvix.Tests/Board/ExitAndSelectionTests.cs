/*
 * Covers three searches over a board of 2x2 units: picking the units for a touch, testing whether
 * a group can reach an exit, and collecting connected units for a reveal. Boards are drawn as
 * text, centred on the origin, with x growing to the right and the last row having the lowest z.
 * Units are identified by their origin cell, the corner with the smallest x and z. TestBoard is
 * disposed after each test.
 */
using System.Numerics;
using Tuvix.Board;
using Tuvix.Engine.Core;
using Tuvix.Tests.Scene;
using Xunit;

namespace Tuvix.Tests.Board;

public class ExitAndSelectionTests
{
    /// <summary>
    /// Keeps the order of the units, so comparisons against it check the search order as well as
    /// the members.
    /// </summary>
    private static (int, int)[] Origins(IEnumerable<ColorRegionUnit2X2> units) =>
        units.Select(u => (u.GridPosition.x, u.GridPosition.z)).ToArray();

    [Fact]
    public void Selection_distances_follow_the_unit_centres()
    {
        var builder = new LevelBuilder(20, 4);
        for (int x = 0; x <= 8; x += 2)
            builder.Block(ColorType.红, x, 0);
        using var board = TestBoard.Of(builder);
        var touched = board.Level.gridPiecesDic[board.Cell(2, 0)].GetGridCenter();
        Assert.Equal(new Vector3(2.5f, 0, 0.5f), touched);
        // The touched cell's centre is (2.5, 0.5) in x and z, while a unit's centre is one past
        // its origin. Unit (2, 0) has centre (3, 1), at distance sqrt(0.25 + 0.25) = 0.71; unit
        // (0, 0) has centre (1, 1), at sqrt(2.25 + 0.25) = 1.58.
        var distances = new[] { 2, 0, 4, 6 }.Select(x => LevelData.GetDistanceToPoint(touched, board.Unit(x, 0))).ToArray();
        Assert.Equal(new[] { 0.71f, 1.58f, 2.55f, 4.53f }, distances.Select(d => MathF.Round(d, 2)));

        // Four units of four cells make the 16 people. The fifth unit, at x = 8, is the farthest
        // and is left out; the rest come nearest first.
        var selected = board.Level.SeleceMax16Pieces(board.Cell(2, 0));
        Assert.Equal(new[] { (2, 0), (0, 0), (4, 0), (6, 0) }, Origins(selected));
    }

    [Fact]
    public void Corner_contact_and_overlap_do_not_connect()
    {
        // Regions are pairs of inclusive corners, so this one covers 0 to 1 on both axes. A
        // neighbour starting at x = 2 touches it, and sharing one cell of an edge is enough, as
        // the second case shows.
        var a = (new SerializableVector3Int(0, 0, 0), new SerializableVector3Int(1, 0, 1));
        Assert.True(LevelData.AreRegionsConnected(a, (new(2, 0, 0), new(3, 0, 1))));
        Assert.True(LevelData.AreRegionsConnected(a, (new(1, 0, 2), new(2, 0, 3))));
        Assert.False(LevelData.AreRegionsConnected(a, (new(2, 0, 2), new(3, 0, 3))));
        Assert.False(LevelData.AreRegionsConnected(a, (new(1, 0, 1), new(2, 0, 2))));

        // The two red units meet only at the corner between cells (-1, -1) and (0, 0), so the
        // selection must stay with the touched one.
        using var board = TestBoard.Of(
            "........",
            "....RR..",
            "....RR..",
            "..RR....",
            "..RR....",
            "........");
        Assert.Single(board.Level.SeleceMax16Pieces(board.Cell(-2, -2)));
    }

    [Fact]
    public void Touching_a_cell_without_a_live_unit_selects_nothing()
    {
        using var board = TestBoard.Of("......", ".RR...", ".RR...", "......");
        Assert.Empty(board.Level.SeleceMax16Pieces(board.Cell(2, 1)));
        var unit = board.Unit(-2, -1);
        board.Level.ReleaseRigions([unit]);
        Assert.Empty(board.Level.SeleceMax16Pieces(board.Cell(-2, -1)));
        // Release ends selectability, but the lookup by cell still returns the unit; finding a
        // unit there does not mean it is live.
        Assert.Same(unit, board.Unit(-2, -1));
        // Releasing the same unit twice must not throw.
        board.Level.ReleaseRigions([unit]);
    }

    /// <summary>
    /// Ice and WenHao appear twice because their effect depends on the actor's finished flag as
    /// well as on the placement type.
    /// </summary>
    public enum Cover
    {
        Wooden,
        Tunnel,
        FrozenIce,
        ThawedIce,
        HiddenCover,
        RevealedCover,
    }

    [Theory]
    [InlineData(Cover.Wooden, false)]
    [InlineData(Cover.Tunnel, false)]
    [InlineData(Cover.FrozenIce, false)]
    [InlineData(Cover.HiddenCover, false)]
    [InlineData(Cover.ThawedIce, true)]
    [InlineData(Cover.RevealedCover, true)]
    public void Covers_decide_whether_a_unit_can_be_selected_or_grown_through(Cover cover, bool selectable)
    {
        var type = cover switch
        {
            Cover.Wooden => PlaceMentType.Wooden,
            Cover.Tunnel => PlaceMentType.Tunnel,
            Cover.FrozenIce or Cover.ThawedIce => PlaceMentType.Ice,
            _ => PlaceMentType.WenHao,
        };
        // Three units in a row; the middle one carries the cover on one cell.
        var builder = TestLevels.Draw(
            "........",
            ".RRRRRR.",
            ".RRRRRR.",
            "........").Placement(type, -1, 0, 1, 1);
        using var board = TestBoard.Of(builder);
        var actor = board.Actor(-1, 0);
        // The flags are set directly on the actor, so no thaw or reveal has to be played first.
        actor.isFinishIceState = cover == Cover.ThawedIce;
        actor.isFinishWenHaoState = cover == Cover.RevealedCover;

        Assert.Equal(!selectable, board.Level.HasInvalidPlacement(board.Unit(-1, -1)));
        Assert.Equal(selectable ? 3 : 0, board.Level.SeleceMax16Pieces(board.Cell(-1, -1)).Count);
        // Touching the left unit shows growth: a blocking cover on the middle unit also cuts off
        // the right one, which leaves 1 instead of 3.
        Assert.Equal(selectable ? 3 : 1, board.Level.SeleceMax16Pieces(board.Cell(-3, -1)).Count);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_border_unit_under_ice_leaves_at_once_only_when_thawed(bool thawed, bool exits)
    {
        // Blue fills everything around the red unit, so its own cells on the left border are the
        // sole way out and the ice alone decides the result.
        var builder = TestLevels.Draw(
            "BBBBBB",
            "BBBBBB",
            "RRBBBB",
            "RRBBBB",
            "BBBBBB",
            "BBBBBB").Placement(PlaceMentType.Ice, -3, -1);
        using var board = TestBoard.Of(builder);
        board.Actor(-3, -1).isFinishIceState = thawed;
        Assert.Equal(exits, board.Level.HasExitConnection(board.Unit(-3, -1)));
    }

    [Theory]
    [InlineData(new[] { "......", ".RRR..", ".RRG..", "..GG.." }, true)]  // an empty border cell next to the unit
    [InlineData(new[] { "GGGGGG", "..RRGG", "GGRRGG", "GGGGGG" }, true)]  // empty cells lead to an exit
    [InlineData(new[] { "GGGGGG", "GGRRGG", "GGRRGG", "GGGGGG" }, false)] // surrounded by other colours
    [InlineData(new[] { "######", "#.RR.#", "#.RR.#", "######" }, false)] // empty cells but walled in
    public void Exit_test_walks_empty_walkable_cells_only(string[] rows, bool exits)
    {
        using var board = TestBoard.Of(TestLevels.Draw(rows), tile: false);
        // Each drawing has a single red group, so First is unambiguous. Groups come from the cell
        // colours, which allows shapes that are not 2x2 units.
        var red = board.Level.GetSameColorRegions().First(r => r.Color == ColorType.红);
        Assert.Equal(exits, board.Level.HasExitConnection(red));
    }

    [Fact]
    public void An_exit_under_a_tunnel_is_not_usable()
    {
        // The red group can step into the tunnel through its opening, but the border cell there is no exit.
        string[] rows = ["BBBBBB", "BBRRBB", "BBRRBB", "BB..BB"];
        // Control case: without the tunnel the two empty border cells are a usable exit, so the
        // failure below is due to the tunnel placed on them.
        using (var open = TestBoard.Of(TestLevels.Draw(rows), tile: false))
            Assert.True(open.Level.HasExitConnection(open.Level.GetSameColorRegions().First(r => r.Color == ColorType.红)));
        using var board = TestBoard.Of(TestLevels.Draw(rows).Placement(PlaceMentType.Tunnel, -1, -2, 2, 1, TunnelDirention.up), tile: false);
        Assert.False(board.Level.HasExitConnection(board.Level.GetSameColorRegions().First(r => r.Color == ColorType.红)));
        // A unit without cells has nowhere to start from and reports no exit.
        Assert.False(board.Level.HasExitConnection(new ColorRegionUnit()));
    }

    [Fact]
    public void Reveal_search_collects_every_connected_unit_the_predicate_keeps()
    {
        using var board = TestBoard.Of(
            "..........",
            ".RRRRRRBB.",
            ".RRRRRRBB.",
            "..........");
        var level = board.Level;
        // The predicate rejects units: returning true leaves a unit out, so this one lets the
        // whole red row through. The touched unit comes first, and the blue neighbour is left out
        // for its colour.
        var all = level.FindAllConnectedRegions(board.Cell(-2, -1), _ => false);
        Assert.Equal(new[] { (-2, -1), (-4, -1), (0, -1) }, Origins(all));

        var startExcluded = level.FindAllConnectedRegions(board.Cell(-2, -1), u => u.GridPosition.x == -2);
        Assert.Empty(startExcluded);

        // Rejecting the middle unit also stops the search there, so the unit at x = 0 is missing
        // although the predicate accepts it.
        var cut = level.FindAllConnectedRegions(board.Cell(-4, -1), u => u.GridPosition.x == -2);
        Assert.Equal(new[] { (-4, -1) }, Origins(cut));
    }

    [Fact]
    public void Region_bounds_of_an_empty_unit_are_inverted()
    {
        // With no cells to narrow them, the bounds stay at their extreme starting values, min
        // above max. Such a pair must not count as touching a real region.
        var (min, max) = LevelData.GetRegionBounds(new ColorRegionUnit2X2());
        Assert.Equal((int.MaxValue, int.MaxValue, int.MinValue, int.MinValue), (min.x, min.z, max.x, max.z));
        Assert.False(LevelData.AreRegionsConnected((min, max), (new(0, 0, 0), new(1, 0, 1))));
    }
}
