/*
 * Follows placements from their footprint to their effect on cells. CalculatePositions lists the
 * cells a size covers from its origin, SelectGrid looks up those that exist, and
 * CheckIsValidPlaceMent requires all of them to be free. AddPlaceMent and RemovePlaceMent then
 * change the cells and the level's placement records, with an outcome that depends on the
 * placement type. The later tests run on a drawn board whose cells can be inspected before and
 * after.
 */
using Tuvix.Board;
using Tuvix.Engine.Scene;
using Tuvix.Scene;
using Tuvix.Tests.Scene;
using Xunit;

namespace Tuvix.Tests.Board;

public class FootprintTests
{
    [Fact]
    public void Footprint_runs_x_outer_and_z_inner()
    {
        var footprint = LevelData.CalculatePositions(new SerializableVector3Int(-9, 0, -12), new SerializableVector2Int(2, 2));
        Assert.Equal(new[] { (-9, -12), (-9, -11), (-8, -12), (-8, -11) }, footprint.Select(p => (p.x, p.z)));
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(2, 0)]
    [InlineData(-1, 3)]
    public void A_size_without_extent_has_no_footprint(int w, int h)
    {
        Assert.Empty(LevelData.CalculatePositions(default, new SerializableVector2Int(w, h)));
        var level = new LevelBuilder(4, 4).Build();
        // An empty footprint has no cell that could fail the check, so a size without extent has
        // to be refused explicitly.
        Assert.False(level.CheckIsValidPlaceMent(default, new PlaceMentData { Size = new SerializableVector2Int(w, h) }));
    }

    [Theory]
    [InlineData(8, -12, false)] // reaches past x = 8
    [InlineData(-9, 11, false)] // reaches past z = 11
    [InlineData(-1, -1, false)] // overlaps the ice by one cell
    [InlineData(-9, -12, true)]
    public void Validity_needs_the_whole_footprint_on_free_cells(int x, int z, bool valid)
    {
        // The default board ends at x = 8 and z = 11. A 2x2 candidate at (-1, -1) covers -1 to 0
        // on both axes and so meets the ice at its origin (0, 0).
        var level = new LevelBuilder().Placement(PlaceMentType.Ice, 0, 0).Build();
        var candidate = new PlaceMentData { PlaceMentType = PlaceMentType.Tunnel, Size = new SerializableVector2Int(2, 2) };
        Assert.Equal(valid, level.CheckIsValidPlaceMent(new SerializableVector3Int(x, 0, z), candidate));
    }

    [Fact]
    public void Select_grid_reuses_one_list_and_skips_missing_cells()
    {
        var level = new LevelBuilder(4, 4).Build();
        // The 4x4 board spans -2 to 1, so of the 16 cells requested from (1, 1) only that corner
        // exists; the others are skipped without an error.
        var first = level.SelectGrid(new SerializableVector3Int(1, 0, 1), new SerializableVector2Int(4, 4));
        Assert.Single(first);
        var second = level.SelectGrid(new SerializableVector3Int(-2, 0, -2), new SerializableVector2Int(2, 1));
        // The next call overwrites the earlier result, so a caller that needs to keep the cells
        // must copy them first.
        Assert.Same(first, second);
        Assert.Equal(new[] { (-2, -2), (-1, -2) }, second.Select(c => (c.GridPosition.x, c.GridPosition.z)));
    }

    /// <summary>
    /// Builds an actor that no level knows yet; its data describes a 2x2 placement, and
    /// AddPlaceMent links it to the cells.
    /// </summary>
    private static PlaceMent NewActor(PlaceMentType type)
    {
        var actor = new Tuvix.Engine.Scene.GameObject("p").AddComponent<PlaceMent>();
        actor.PlaceMentData = new PlaceMentData { PlaceMentType = type, Size = new SerializableVector2Int(2, 2) };
        return actor;
    }

    [Fact]
    public void Laying_and_removing_a_wooden_block_blocks_then_frees_its_cells()
    {
        using var board = TestBoard.Of(TestBoard.Draw("....", "....", "R...", "...."), tile: false);
        var level = board.Level;
        var wooden = NewActor(PlaceMentType.Wooden);

        // The block covers -2 to -1 on both axes: one cell with a red person at (-2, -1) and three
        // empty ones.
        level.AddPlaceMent(new SerializableVector3Int(-2, 0, -2), wooden, new PlaceMentVo(16, TunnelDirention.left));

        var person = board.Cell(-2, -1);
        var empty = board.Cell(-1, -2);
        // The cell holds the actor's own data object, not a copy.
        Assert.Same(wooden.PlaceMentData, person.PlaceMentData);
        // Wood treats the two kinds of cell differently: the person's cell keeps its colour and is
        // not marked unwalkable, while an empty cell becomes occupied and unwalkable.
        Assert.True(person.IsPlaceMent && !person.IsNoTWalkArea && person.ColorType == ColorType.红);
        Assert.True(empty.IsOccupied && empty.IsNoTWalkArea);
        // The lookup works from any covered cell: this is the corner opposite the origin.
        Assert.Same(wooden, level.GetPlaceMent(new SerializableVector3Int(-1, 0, -1)));
        Assert.Null(level.GetPlaceMent(new SerializableVector3Int(0, 0, 0)));

        level.RemovePlaceMent(wooden);

        foreach (var cell in level.SelectGrid(new SerializableVector3Int(-2, 0, -2), new SerializableVector2Int(2, 2)))
        {
            Assert.False(cell.IsPlaceMent);
            Assert.Null(cell.PlaceMentData);
            Assert.False(cell.IsOccupied || cell.IsNoTWalkArea);
            // Removing wood also clears the person who stood beneath it, unlike removing ice.
            Assert.Equal(ColorType.None, cell.ColorType);
        }
        Assert.Empty(level.PlaceMentDatas);
        Assert.Empty(level.placeMentsDic);
    }

    [Fact]
    public void Laying_takes_the_editor_settings_and_removing_ice_keeps_the_people()
    {
        using var board = TestBoard.Of(TestBoard.Draw("RR..", "RR..", "....", "...."), tile: false);
        var level = board.Level;
        var ice = NewActor(PlaceMentType.Ice);
        var tunnel = NewActor(PlaceMentType.Tunnel);

        level.AddPlaceMent(new SerializableVector3Int(-2, 0, 0), ice, new PlaceMentVo(16, TunnelDirention.left));
        level.AddPlaceMent(new SerializableVector3Int(0, 0, -2), tunnel, new PlaceMentVo(16, TunnelDirention.left));

        // The same PlaceMentVo goes to both calls, and each type is checked for the setting it
        // uses: the number for ice, the direction for a tunnel.
        Assert.Equal(16, ice.PlaceMentData!.LessNumber);
        Assert.Equal(TunnelDirention.left, tunnel.PlaceMentData!.Direction);
        level.RemovePlaceMent(ice);
        // The four people under the ice keep their colour and occupancy; just the link to the
        // placement is cleared.
        Assert.All(level.SelectGrid(new SerializableVector3Int(-2, 0, 0), new SerializableVector2Int(2, 2)),
            c => Assert.True(c.IsOccupied && c.ColorType == ColorType.红 && c.PlaceMentData == null));
    }

    [Fact]
    public void A_second_placement_at_one_origin_fails_before_touching_cells()
    {
        using var board = TestBoard.Of(TestBoard.Draw("....", "....", "....", "...."), tile: false);
        var level = board.Level;
        var origin = new SerializableVector3Int(0, 0, 0);
        level.AddPlaceMent(origin, NewActor(PlaceMentType.Ice), default);
        var second = NewActor(PlaceMentType.Wooden);

        Assert.Throws<LevelDataException>(() => level.AddPlaceMent(origin, second, default));

        // The rejected placement is wood, which marks empty cells unwalkable. Finding none marked
        // shows that the duplicate origin is detected before cells are written.
        Assert.All(level.SelectGrid(origin, new SerializableVector2Int(2, 2)), c => Assert.False(c.IsNoTWalkArea));
        Assert.Single(level.placeMentsDic);
    }

    [Fact]
    public void Tunnel_units_join_the_live_list_only()
    {
        var level = new LevelData();
        var unit = new ColorRegionUnit2X2();
        level.AddColorRegionUnit2X2(unit);
        // Adding a unit this way reaches the live list but not corRegionUnit2X2Dic, so code that
        // goes through the dictionary will not find it.
        Assert.Same(unit, Assert.Single(level.ColorRegions2X2));
        Assert.Empty(level.corRegionUnit2X2Dic);
    }
}
