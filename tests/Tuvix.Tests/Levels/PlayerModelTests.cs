/*
 * Tests the simulated player behind the win-rate estimates. Groups lists the moves open on a
 * board, Choose picks one for a seeded player, and Simulate plays a whole game from a seed. The
 * plays reuse one PlayBoard, so each has to hand it back unchanged or the next would start from a
 * different position.
 */
using Tuvix.Board;
using Tuvix.Levels;
using Xunit;

namespace Tuvix.Tests.Levels;

/// <summary>The plain player of the difficulty measure: what it may tap, what it prefers, and its seeded plays.</summary>
public sealed class PlayerModelTests
{
    // 8 × 4 board, bottom row: red, green, yellow groups (each can leave); top row: blue, red, green.
    private static LevelData Board(params CarData[] buses)
    {
        var b = new LevelBuilder(8, 4)
            .Block(ColorType.红, -4, -2).Block(ColorType.绿, -2, -2).Block(ColorType.黄, 0, -2)
            .Block(ColorType.蓝, -4, 0).Block(ColorType.红, -2, 0).Block(ColorType.绿, 0, 0);
        return b.Road(RoadCount.一条路).Lane(1, buses).Build();
    }

    [Fact]
    public void Groups_that_can_leave_are_offered_and_those_a_bus_at_a_stop_takes_are_preferred()
    {
        // Green is first in the only lane; the red bus waits behind it, so red groups must not
        // count as boarding.
        var level = Board(new CarData(ColorType.绿, 4), new CarData(ColorType.红, 4));
        using var board = PlayBoard.Open(level);
        var traffic = PlayTraffic.ForLevel(level);

        var groups = PlayerModel.Groups(board, traffic);

        Assert.NotEmpty(groups);
        Assert.All(groups, g =>
        {
            board.Select(board.Level.gridsData[new SerializableVector3Int(g.Move.X, 0, g.Move.Z)], out bool canLeave);
            Assert.True(canLeave);
            Assert.Equal(g.Move.Color == ColorType.绿, g.Boards);
        });
        // Twenty seeds are tried so that a lucky random pick cannot pass for a preference.
        for (int seed = 1; seed <= 20; seed++)
            Assert.Equal(ColorType.绿, new PlayerModel(seed).Choose(board, traffic)!.Value.Color);
    }

    [Fact]
    public void Seeded_plays_repeat_and_leave_the_board_as_it_was()
    {
        var level = Board(new CarData(ColorType.黄, 4), new CarData(ColorType.蓝, 4), new CarData(ColorType.红, 4), new CarData(ColorType.绿, 4),
            new CarData(ColorType.红, 4), new CarData(ColorType.绿, 4));
        using var board = PlayBoard.Open(level);
        var start = PlayTraffic.ForLevel(level);
        ulong before = board.StateHash();

        var plays = Enumerable.Range(1, 10).Select(seed => PlayerModel.Simulate(board, start, seed)).ToList();

        Assert.Equal(plays, Enumerable.Range(1, 10).Select(seed => PlayerModel.Simulate(board, start, seed)));
        Assert.Equal(before, board.StateHash());
        Assert.Equal(0, board.Depth);
        // Six groups of 4 people leave with one tap each, so a win takes exactly 6 taps; lost
        // games are left out.
        Assert.All(plays.Where(p => p.Won), p => Assert.Equal(6, p.Taps));
    }
}
