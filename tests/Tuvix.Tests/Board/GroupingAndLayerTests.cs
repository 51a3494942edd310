/*
 * Checks how a board is divided up: coloured cells into 2x2 units, units into same-colour regions,
 * regions into layers counted from the exits, and which steps a tunnel lets through. Most tests
 * draw a small board with TestBoard.Of and read the results from its Level; the tunnel passage
 * tests use level data alone. Drawings are centred on the origin with the highest z in the first
 * row, so expected coordinates are often negative.
 */
using Tuvix.Board;
using Tuvix.Engine.Core;
using Tuvix.Scene;
using Tuvix.Tests.Scene;
using Xunit;

namespace Tuvix.Tests.Board;

public class GroupingAndLayerTests
{
    /// <summary>
    /// Keeps the order of ColorRegions2X2, so comparing this array checks the tiling order as well
    /// as the positions.
    /// </summary>
    private static (int, int)[] Origins(LevelData level) =>
        level.ColorRegions2X2.Select(u => (u.GridPosition.x, u.GridPosition.z)).ToArray();

    /// <summary>
    /// The block covers x -1 to 2 and z -1 to 0. Pieces inside a unit run along x first, then z.
    /// Touching units of one colour still count as a single region.
    /// </summary>
    [Fact]
    public void Two_blocks_side_by_side_are_one_region_but_two_units_in_scan_order()
    {
        using var board = TestBoard.Of(
            "......",
            "..RRRR",
            "..RRRR",
            "......");
        Assert.Equal(new[] { (-1, -1), (1, -1) }, Origins(board.Level));
        var unit = board.Level.ColorRegions2X2[0];
        Assert.Equal(new[] { (-1, -1), (0, -1), (-1, 0), (0, 0) }, unit.GridPieces.Select(p => (p.GridData.GridPosition.x, p.GridData.GridPosition.z)));
        Assert.Same(unit, board.Unit(-1, -1));
        Assert.Single(board.Level.GetSameColorRegions());
    }

    /// <summary>
    /// The strip starts once at an even and once at an odd x, and the units follow it, so tiling is
    /// not tied to even coordinates.
    /// </summary>
    [Theory]
    [InlineData(-2, -2, 0)]
    [InlineData(-1, -1, 1)]
    public void A_strip_is_tiled_from_its_first_column(int startX, int firstUnit, int secondUnit)
    {
        var builder = new LevelBuilder(8, 4);
        for (int x = startX; x < startX + 4; x++)
        {
            builder.Person(ColorType.蓝, x, 0);
            builder.Person(ColorType.蓝, x, 1);
        }
        using var board = TestBoard.Of(builder);
        Assert.Equal(new[] { (firstUnit, 0), (secondUnit, 0) }, Origins(board.Level));
    }

    /// <summary>
    /// Three G cells form an L and the fourth stands alone, so no full square exists and 0 of 4
    /// cells are grouped.
    /// </summary>
    [Fact]
    public void An_untileable_board_fails_with_the_error_and_keeps_the_units_made()
    {
        Debug.Capture = true;
        Debug.ClearCaptured();
        try
        {
            // With tile: false the grouping is left to the call inside Assert.Throws, where the
            // exception is expected.
            using var board = TestBoard.Of(TestBoard.Draw(
                "......",
                ".GG...",
                ".G....",
                ".....G"), tile: false);

            var error = Assert.Throws<LevelDataException>(board.Level.GroupGridsInto2x2);

            Assert.Equal("2x2 区域分组失败，配置非法！", error.Message);
            Assert.Contains((LogLevel.Error, "分组失败：有颜色的格子 = 4，成功分组 = 0，请检查关卡配置！"), Debug.Captured);
            Assert.Empty(board.Level.ColorRegions2X2);
        }
        finally
        {
            Debug.Capture = false;
        }
    }

    /// <summary>
    /// Size 0 by 0 means 18 by 24 here: x -9 to 8 and z -12 to 11. The blocks fill opposite
    /// corners, so a smaller default would lose one.
    /// </summary>
    [Fact]
    public void A_board_stored_without_size_is_tiled_at_the_default_size()
    {
        var builder = new LevelBuilder(0, 0).Block(ColorType.红, -9, -12).Block(ColorType.红, 7, 10);
        using var board = TestBoard.Of(builder);
        Assert.Equal(new[] { (-9, -12), (7, 10) }, Origins(board.Level));
        Assert.True(board.Cell(-9, 5).IsExit && board.Cell(8, 0).IsExit && !board.Cell(7, 5).IsExit);
    }

    /// <summary>
    /// 80 is the border of an 18 by 24 board with each corner counted once: 2 * 18 + 2 * 24 - 4.
    /// </summary>
    [Fact]
    public void Exits_are_exactly_the_border_cells()
    {
        using var board = TestBoard.Of(new LevelBuilder());
        Assert.Equal(80, board.Level.gridsData.Values.Count(c => c.IsExit));
    }

    /// <summary>
    /// Repeats the drawing's mapping: with six rows the lowest z is -3, so row 2 is z = -3 + 6 - 1
    /// - 2 = 0. The last cell read for a letter wins, so a letter has to mark one region.
    /// </summary>
    private static Dictionary<char, int> LayersByLetter(TestBoard board, string[] rows)
    {
        var result = new Dictionary<char, int>();
        var min = (x: -(rows[0].Length / 2), z: -(rows.Length / 2));
        for (int r = 0; r < rows.Length; r++)
        {
            for (int c = 0; c < rows[r].Length; c++)
            {
                if (rows[r][c] is '.' or '#')
                    continue;
                var cell = board.Cell(min.x + c, min.z + rows.Length - 1 - r);
                result[rows[r][c]] = cell.GridLayer;
            }
        }
        return result;
    }

    /// <summary>
    /// B still gets 0 because its cells reach the last column and the last row, which are exits
    /// themselves. G has no empty neighbour and gets out only through R, hence 1.
    /// </summary>
    [Fact]
    public void Layers_count_rings_from_the_exits()
    {
        // R reaches the border over empty cells; G touches only R; B is walled in by blocked cells.
        string[] rows =
        [
            "#.######",
            "#..#####",
            "#.RRGG##",
            "#.RRGG##",
            "######BB",
            "######BB",
        ];
        using var board = TestBoard.Of(rows);
        board.Level.CalculateColorLayerLevels();
        var layers = LayersByLetter(board, rows);
        Assert.Equal(0, layers['R']);
        Assert.Equal(1, layers['G']);
        Assert.Equal(0, layers['B']);
    }

    /// <summary>
    /// The -1 has to show in three places: the returned region, its cells and the label on a piece.
    /// </summary>
    [Fact]
    public void A_region_no_exit_reaches_keeps_minus_one()
    {
        string[] rows =
        [
            "######",
            "#RR###",
            "#RR###",
            "######",
        ];
        using var board = TestBoard.Of(rows);
        var regions = board.Level.CalculateColorLayerLevels();
        Assert.Equal(-1, Assert.Single(regions).LayerLevel);
        Assert.Equal(-1, LayersByLetter(board, rows)['R']);
        Assert.Equal("-1", board.Level.gridPiecesDic[board.Cell(-2, 0)].Piece.LabelText);
    }

    /// <summary>
    /// The tunnel's origin cell is given layer 3 and the queue is numbered on from it: the first
    /// red entry gets 4, the second red keeps 4, and the change to blue makes 5.
    /// </summary>
    [Fact]
    public void Tunnel_entries_open_a_layer_at_each_change_of_colour()
    {
        var builder = new LevelBuilder(6, 6).Tunnel(0, 0, TunnelDirention.down,
            new ColorAndPeople(ColorType.红, 1), new ColorAndPeople(ColorType.红, 2), new ColorAndPeople(ColorType.蓝, 1));
        using var board = TestBoard.Of(builder);
        board.Level.gridsData[new SerializableVector3Int(0, 0, 0)].GridLayer = 3;
        board.Level.CalculateColorLayerLevels();
        var queue = board.Level.PlaceMentDatas.Values.Single().ColorAndPeopleList;
        Assert.Equal(new[] { 4, 4, 5 }, queue.Select(e => e.GridLyaer));
    }

    /// <summary>
    /// Layers are set by hand: the square at x 0 to 1, z 0 to 1 becomes 1 and the rest stays 0, so
    /// one red area splits into two regions of four.
    /// </summary>
    [Fact]
    public void Layer_regions_keep_layers_apart_and_add_tunnel_entries()
    {
        var builder = TestBoard.Draw(
            "RRRR",
            "RRRR",
            "....",
            "....").Tunnel(-2, -2, TunnelDirention.up, new ColorAndPeople(ColorType.绿, 2));
        using var board = TestBoard.Of(builder);
        board.Level.gridsData[new SerializableVector3Int(0, 0, 0)].GridLayer = 1;
        board.Level.gridsData[new SerializableVector3Int(1, 0, 0)].GridLayer = 1;
        board.Level.gridsData[new SerializableVector3Int(0, 0, 1)].GridLayer = 1;
        board.Level.gridsData[new SerializableVector3Int(1, 0, 1)].GridLayer = 1;

        var plain = board.Level.GetSameColorLayerRegions(false);
        var withTunnels = board.Level.GetSameColorLayerRegions(true);

        Assert.Equal(new[] { (0, 4), (1, 4) }, plain.Select(r => (r.LayerLevel, r.GridPieces.Count)));
        // Tunnel regions come after those made of cells. They hold no grid pieces, only a people
        // count (8 for an entry of 2) and a reference to the tunnel's actor.
        var extra = withTunnels[^1];
        Assert.True(extra.isTunelRegin);
        Assert.Equal((ColorType.绿, 8, 0), (extra.Color, extra.TunelReginManNumber, extra.GridPieces.Count));
        Assert.Same(board.Actor(-2, -2), extra.placeMent);
    }

    // The tunnel sits at (0,0)-(1,1); its opening side decides which steps pass.
    [Theory]
    [InlineData(TunnelDirention.up, 0, 2, 0, 1, true)]     // into the mouth from above
    [InlineData(TunnelDirention.up, 0, -1, 0, 0, false)]   // into it from below
    [InlineData(TunnelDirention.up, 0, 1, 0, 2, true)]     // out through the opening
    [InlineData(TunnelDirention.up, 0, 0, 0, -1, false)]   // out through the back
    [InlineData(TunnelDirention.left, -1, 0, 0, 0, true)]
    [InlineData(TunnelDirention.left, 2, 0, 1, 0, false)]
    [InlineData(TunnelDirention.right, 1, 0, 2, 0, true)]
    [InlineData(TunnelDirention.down, 0, 0, 0, -1, true)]
    [InlineData(TunnelDirention.down, 0, 1, 1, 1, true)]   // inside one tunnel
    public void Tunnel_passage_rule(TunnelDirention side, int fx, int fz, int tx, int tz, bool allowed)
    {
        // CheckTunnelBlock returns true when the step may pass, not when it is blocked. The rule
        // reads cell data, so no scene is built.
        var level = new LevelBuilder(6, 6).Tunnel(0, 0, side).Build();
        level.TransformData(false);
        LevelGrid.CompleteTheGridData(level, out _, out _);
        var from = level.gridsData[new SerializableVector3Int(fx, 0, fz)];
        var to = level.gridsData[new SerializableVector3Int(tx, 0, tz)];
        Assert.Equal(allowed, LevelData.CheckTunnelBlock(from, to));
    }

    [Fact]
    public void Steps_between_two_tunnels_never_pass_but_other_covers_do()
    {
        // The tunnels stand side by side with their openings facing each other. Each opening alone
        // would allow the step between x = -1 and x = 0, yet it is refused both ways.
        var level = new LevelBuilder(6, 6)
            .Tunnel(-2, 0, TunnelDirention.right)
            .Tunnel(0, 0, TunnelDirention.left)
            .Placement(PlaceMentType.Ice, 0, -2)
            .Build();
        var cell = (int x, int z) => level.gridsData[new SerializableVector3Int(x, 0, z)];
        Assert.False(LevelData.CheckTunnelBlock(cell(-1, 0), cell(0, 0)));
        Assert.False(LevelData.CheckTunnelBlock(cell(0, 0), cell(-1, 0)));
        // A step from under another kind of cover is not checked against the tunnel.
        Assert.True(LevelData.CheckTunnelBlock(cell(0, -1), cell(0, 0)));
        Assert.True(LevelData.CheckTunnelBlock(cell(0, -2), cell(0, -1)));
        Assert.True(LevelData.CheckTunnelBlock(cell(1, -1), cell(2, -1)));
    }

    /// <summary>
    /// Four cells at -1 and 0 span -1 to 1, so the centre is 0. The outline goes up the z side,
    /// then along x and back, which puts (1, 1) at index 4.
    /// </summary>
    [Fact]
    public void Unit_geometry_walks_the_outline_from_the_smallest_corner()
    {
        using var board = TestBoard.Of("....", ".BB.", ".BB.", "....");
        var unit = board.Unit(-1, -1);
        Assert.Equal(new System.Numerics.Vector3(0, 0, 0), unit.GetRegionCenter());
        var outline = unit.GetOuterContourPoints();
        // The method hands out the unit's own list, so a caller that changes it changes the unit.
        Assert.Same(unit.corners, outline);
        Assert.Equal(new[] { (-1f, -1f), (-1f, 0f), (-1f, 1f), (0f, 1f), (1f, 1f), (1f, 0f), (1f, -1f), (0f, -1f) }, outline.Select(p => (p.X, p.Z)));
        Assert.Equal(4, unit.GetIndexInCornes(new System.Numerics.Vector3(1, 0, 1)));
        Assert.Equal(-1, unit.GetIndexInCornes(new System.Numerics.Vector3(5, 0, 5)));

        // With a single piece the outline comes back empty, although the unit's corners list still
        // has eight entries.
        var partial = new ColorRegionUnit2X2();
        partial.GridPieces.Add(unit.GridPieces[0]);
        Assert.Empty(partial.GetOuterContourPoints());
        Assert.Equal(8, partial.corners.Count);
    }
}
