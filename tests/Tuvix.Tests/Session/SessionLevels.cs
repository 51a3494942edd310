using Tuvix.Board;
using Tuvix.Tests.Scene;

namespace Tuvix.Tests.Session;

/// <summary>Small levels for the play-throughs, painted with the board model's builder.</summary>
internal static class SessionLevels
{
    public const int Size = 10;

    /// <summary>Two red groups side by side and a blue group, one lane: red 4, red 4, blue 4.</summary>
    public static LevelData RedRedBlue() =>
        new LevelBuilder(Size, Size)
            .Block(ColorType.红, -2, -2).Block(ColorType.红, 0, -2)
            .Block(ColorType.蓝, -2, 2)
            .Road(RoadCount.一条路)
            .Lane(1, new CarData(ColorType.红, 4), new CarData(ColorType.红, 4), new CarData(ColorType.蓝, 4))
            .Build();

    /// <summary>
    /// Four colours on the border and a red group walled in by them; one lane whose first bus is red,
    /// so blue, green and yellow fill the three open waiting slots and pink goes to the holding slot.
    /// </summary>
    public static LevelData FillsTheHoldingSlot() =>
        new LevelBuilder(Size, Size)
            .Block(ColorType.蓝, -5, 2).Block(ColorType.绿, -5, -2).Block(ColorType.黄, 3, 2).Block(ColorType.粉, 3, -2)
            .Block(ColorType.红, -1, -1)
            .Road(RoadCount.一条路)
            .Lane(1,
                new CarData(ColorType.红, 4), new CarData(ColorType.粉, 4), new CarData(ColorType.蓝, 4),
                new CarData(ColorType.绿, 4), new CarData(ColorType.黄, 4))
            .Build();

    /// <summary>Blue, green and yellow groups and eight red people on the border; one lane: red 4, red 4, then the others.</summary>
    public static LevelData EightRedAndThreeColours() =>
        new LevelBuilder(Size, Size)
            .Block(ColorType.蓝, -5, 2).Block(ColorType.绿, -5, -2).Block(ColorType.黄, 3, 2)
            .Block(ColorType.红, -1, -5).Block(ColorType.红, 1, -5)
            .Road(RoadCount.一条路)
            .Lane(1,
                new CarData(ColorType.红, 4), new CarData(ColorType.红, 4), new CarData(ColorType.蓝, 4),
                new CarData(ColorType.绿, 4), new CarData(ColorType.黄, 4))
            .Build();

    /// <summary>
    /// Eight red people in two groups in the middle, walled in on every side by other colours; one lane
    /// whose first two buses are red.
    /// </summary>
    public static LevelData WalledRed()
    {
        var b = new LevelBuilder(Size, Size).Road(RoadCount.一条路);
        b.Block(ColorType.红, -2, -1).Block(ColorType.红, 0, -1);
        // Ring of blue and green blocks around the 4 × 2 red patch.
        foreach (var x in new[] { -4, -2, 0, 2 })
        {
            b.Block(ColorType.蓝, x, -3);
            b.Block(ColorType.绿, x, 1);
        }
        b.Block(ColorType.蓝, -4, -1).Block(ColorType.绿, 2, -1);
        b.Lane(1,
            new CarData(ColorType.红, 4), new CarData(ColorType.红, 4),
            new CarData(ColorType.蓝, 10), new CarData(ColorType.蓝, 10),
            new CarData(ColorType.绿, 10), new CarData(ColorType.绿, 10));
        return b.Build();
    }

    /// <summary>Same-sized red and blue groups on layer 0 and a tunnel queue of one red group, for the colour swap.</summary>
    public static LevelData ForRefresh() =>
        new LevelBuilder(Size, Size)
            .Block(ColorType.红, -5, -5).Block(ColorType.蓝, -5, 3).Block(ColorType.绿, 3, -5).Block(ColorType.黄, 3, 3)
            .Block(ColorType.红, -1, 3)
            .Tunnel(-1, -5, TunnelDirention.up, new ColorAndPeople(ColorType.蓝, 1))
            .Road(RoadCount.一条路)
            .Lane(1,
                new CarData(ColorType.红, 4), new CarData(ColorType.红, 4), new CarData(ColorType.蓝, 4), new CarData(ColorType.蓝, 4),
                new CarData(ColorType.绿, 4), new CarData(ColorType.黄, 4))
            .Build();
}
