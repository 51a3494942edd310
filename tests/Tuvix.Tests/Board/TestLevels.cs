using Tuvix.Board;

namespace Tuvix.Tests.Board;

/// <summary>
/// The levels the tests are made of, all painted with the game's <see cref="LevelBuilder"/>: boards
/// drawn as text, the full sample, and the small play-through levels. Scene tests start from
/// <c>new LevelBuilder()</c> (the default 18 × 24 board) and load its <see cref="LevelBuilder.Level"/>.
/// </summary>
internal static class TestLevels
{
    /// <summary>Side of the small square boards of the play-throughs.</summary>
    public const int SessionSize = 10;

    /// <summary>R O Y G B P V L for 红 橙 黄 绿 蓝 粉 紫 浅蓝; anything else is no colour.</summary>
    public static ColorType ColorOf(char c) => c switch
    {
        'R' => ColorType.红,
        'O' => ColorType.橙,
        'Y' => ColorType.黄,
        'G' => ColorType.绿,
        'B' => ColorType.蓝,
        'P' => ColorType.粉,
        'V' => ColorType.紫,
        'L' => ColorType.浅蓝,
        _ => ColorType.None,
    };

    /// <summary>
    /// A board drawn as text: the first row is the largest z, columns run from the smallest x;
    /// '.' empty, '#' blocked, a colour letter (<see cref="ColorOf"/>) one person.
    /// </summary>
    public static LevelBuilder Draw(params string[] rows)
    {
        var b = new LevelBuilder(rows[0].Length, rows.Length);
        for (int r = 0; r < rows.Length; r++)
        {
            int z = b.MinZ + rows.Length - 1 - r;
            for (int col = 0; col < rows[r].Length; col++)
            {
                int x = b.MinX + col;
                char c = rows[r][col];
                if (c == '#')
                    b.Blocked(x, z);
                else if (c != '.')
                    b.Person(ColorOf(c), x, z);
            }
        }
        return b;
    }

    /// <summary>The full 18 × 24 board with buses on all three lanes (record lists filled).</summary>
    public static LevelData Sample()
    {
        var b = LevelBuilder.FullBoard().Road(RoadCount.三条路, RoadRotation.竖);
        b.Lane(1, new CarData(ColorType.红, 10, 0), new CarData(ColorType.蓝, 6, 1));
        b.Lane(2, new CarData(ColorType.绿, 4, 2));
        b.Lane(3, new CarData(ColorType.浅蓝, 10, 0), new CarData(ColorType.紫, 4, 3), new CarData(ColorType.粉, 6, 0));
        var level = b.Build();
        // Stored values the game recomputes; a reader must keep whatever is stored.
        level.EGridDataList[0].IsExit = true;
        level.EGridDataList[1].GridLayer = 7;
        return level;
    }

    /// <summary>Two red groups side by side and a blue group, one lane: red 4, red 4, blue 4.</summary>
    public static LevelData RedRedBlue() =>
        new LevelBuilder(SessionSize, SessionSize)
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
        new LevelBuilder(SessionSize, SessionSize)
            .Block(ColorType.蓝, -5, 2).Block(ColorType.绿, -5, -2).Block(ColorType.黄, 3, 2).Block(ColorType.粉, 3, -2)
            .Block(ColorType.红, -1, -1)
            .Road(RoadCount.一条路)
            .Lane(1,
                new CarData(ColorType.红, 4), new CarData(ColorType.粉, 4), new CarData(ColorType.蓝, 4),
                new CarData(ColorType.绿, 4), new CarData(ColorType.黄, 4))
            .Build();

    /// <summary>Blue, green and yellow groups and eight red people on the border; one lane: red 4, red 4, then the others.</summary>
    public static LevelData EightRedAndThreeColours() =>
        new LevelBuilder(SessionSize, SessionSize)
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
        var b = new LevelBuilder(SessionSize, SessionSize).Road(RoadCount.一条路);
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

    /// <summary>Same-sized red and blue groups on layer 0 and a tunnel queue of one blue group, for the colour swap.</summary>
    public static LevelData ForRefresh() =>
        new LevelBuilder(SessionSize, SessionSize)
            .Block(ColorType.红, -5, -5).Block(ColorType.蓝, -5, 3).Block(ColorType.绿, 3, -5).Block(ColorType.黄, 3, 3)
            .Block(ColorType.红, -1, 3)
            .Tunnel(-1, -5, TunnelDirention.up, new ColorAndPeople(ColorType.蓝, 1))
            .Road(RoadCount.一条路)
            .Lane(1,
                new CarData(ColorType.红, 4), new CarData(ColorType.红, 4), new CarData(ColorType.蓝, 4), new CarData(ColorType.蓝, 4),
                new CarData(ColorType.绿, 4), new CarData(ColorType.黄, 4))
            .Build();
}
