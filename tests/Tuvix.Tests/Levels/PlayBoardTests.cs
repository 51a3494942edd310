/*
 * Exercises the search's board on a small tunnel level. One test releases a group, checks the
 * refill from the tunnel and then takes the move back; the other lets the solver find a whole plan
 * on the same layout with buses added. Select must come before Apply, because Apply takes the
 * selection it returns, and Undo reverses the latest Apply.
 */
using Tuvix.Board;
using Tuvix.Levels;
using Tuvix.Tests.Scene;
using Xunit;

namespace Tuvix.Tests.Levels;

/// <summary>The search's board: taps change it as the session does and are taken back exactly.</summary>
public sealed class PlayBoardTests
{
    // 8 × 4 board: a tunnel on the left edge opening right, red in its mouth and red, red, blue queued;
    // a green group in front of it on the bottom edge, a yellow one beside the green.
    private static LevelData TunnelLevel()
    {
        var b = new LevelBuilder(8, 4)
            .Block(ColorType.红, -4, -2)
            .Block(ColorType.绿, -2, -2)
            .Block(ColorType.黄, 0, -2);
        b.Tunnel(-4, -2, TunnelDirention.right, new ColorAndPeople(ColorType.红, 2), new ColorAndPeople(ColorType.蓝, 1));
        return b.Build();
    }

    private static ColorType At(PlayBoard board, int x, int z) => board.Level.gridsData[new SerializableVector3Int(x, 0, z)].ColorType;

    [Fact]
    public void Releasing_the_group_in_front_of_a_tunnel_pushes_its_mouth_out_and_refills_it()
    {
        using var board = PlayBoard.Open(TunnelLevel());
        var tunnel = board.Level.PlaceMentDatas[new SerializableVector3Int(-4, 0, -2)];
        // The release removes one 2 × 2 group and the tunnel supplies one in its place, so this
        // count must be the same after the move and after the undo.
        int units = board.Level.ColorRegions2X2.Count;
        var selection = board.Select(board.Level.gridsData[new SerializableVector3Int(-2, 0, -2)], out bool canLeave);
        Assert.True(canLeave);

        var (color, people) = board.Apply(selection);

        Assert.Equal((ColorType.绿, 4), (color, people));
        Assert.True(board.LastApplyPushed);
        Assert.True(board.ReleasedCanWalkOff());
        Assert.Equal(ColorType.红, At(board, -2, -2));
        Assert.Equal(ColorType.红, At(board, -1, -1));
        Assert.Equal(ColorType.红, At(board, -4, -2));
        Assert.Equal([(ColorType.红, 1), (ColorType.蓝, 1)], tunnel.ColorAndPeopleList.Select(e => (e.ColorType, e.peopleCount)));
        Assert.Equal(units, board.Level.ColorRegions2X2.Count);
        Assert.Equal(4, board.RunManCount);

        board.Undo();

        Assert.Equal(ColorType.绿, At(board, -2, -2));
        Assert.Equal([(ColorType.红, 2), (ColorType.蓝, 1)], tunnel.ColorAndPeopleList.Select(e => (e.ColorType, e.peopleCount)));
        Assert.Equal(units, board.Level.ColorRegions2X2.Count);
        Assert.Equal(0, board.RunManCount);
        Assert.Equal(selection, board.Select(board.Level.gridsData[new SerializableVector3Int(-2, 0, -2)], out _));
    }

    [Fact]
    public void A_plan_empties_the_board_and_tunnel_and_fills_every_bus()
    {
        var level = TunnelLevel();
        // The buses seat exactly the people there are: green 4, yellow 4, red 4 in the mouth plus
        // 2 × 4 queued, carried as 6 + 6, and blue 4, which makes 24.
        level.roadCarListone.AddRange([new CarData(ColorType.绿, 4), new CarData(ColorType.黄, 4), new CarData(ColorType.红, 6), new CarData(ColorType.红, 6), new CarData(ColorType.蓝, 4)]);
        using var board = PlayBoard.Open(level);

        var plan = new PlaySolver(board).Solve(PlayTraffic.ForLevel(level));

        Assert.NotNull(plan);
        Assert.Equal(24, plan.Sum(m => m.People));
        // The search plays its moves on this same board, so depth 0 and 24 people left show that
        // it undid them before returning the plan.
        Assert.Equal(0, board.Depth);
        Assert.Equal(24, board.PeopleLeft);
    }
}
