using Tuvix.Board;
using Tuvix.Engine.Core;

namespace Tuvix.Levels;

/// <summary>
/// What the generator is asked to make for one level number: the board size, the colours, the lanes,
/// how much of the board stays empty, and how many obstacles of each kind. Blocks are 2×2 cells on the
/// grid that starts at the board's corner of smallest x and z.
/// </summary>
internal sealed record LevelDesign(
    int Id,
    int Width,
    int Height,
    int Colors,
    RoadCount Lanes,
    float Empty,
    int Wooden = 0,
    int Tunnels = 0,
    int Ice = 0,
    int Covers = 0,
    int IceNumber = 16)
{
    /// <summary>Blocks painted with a given colour (origin cells), kept clear of obstacles.</summary>
    public IReadOnlyList<(int X, int Z, ColorType Color)> Fixed { get; init; } = [];

    /// <summary>Blocks left empty (origin cells), to give the fixed blocks their way out.</summary>
    public IReadOnlyList<(int X, int Z)> Clear { get; init; } = [];

    /// <summary>Colours that must be among the level's colours, first in the palette.</summary>
    public IReadOnlyList<ColorType> Palette { get; init; } = [];

    /// <summary>The colour the first bus of lane 1 must have, so the first group shown can board at once.</summary>
    public ColorType FirstBus { get; init; } = ColorType.None;

    /// <summary>Probability that a block takes the colour of a painted neighbour block (bigger patches).</summary>
    public float Clustering { get; init; } = 0.45f;

    /// <summary>The label of the level table: 1 normal, 2 hard, 3 very hard.</summary>
    public int Difficulty { get; init; } = 1;

    /// <summary>Coins for winning the level (the level table's reward).</summary>
    public int Reward { get; init; } = 20;

    /// <summary>
    /// The share of the plain player model's plays a kept attempt must win, estimated on the board
    /// and lane counts; null keeps the first winnable attempt.
    /// </summary>
    public (float Min, float Max)? WinRate { get; init; }

    public const int Count = 100;

    /// <summary>The first seed of the attempts; null seeds from the level number.</summary>
    public int? SeedBase { get; init; }

    /// <summary>The first attempt's seed; each further attempt takes the next one.</summary>
    public int FirstSeed => SeedBase ?? Id * 7919;

    /// <summary>Obstacles are laid against each other: ice in front of a tunnel, a "?" cover beside ice, wood beside a tunnel.</summary>
    public bool Combined { get; init; }

    private static readonly LevelDesign[] First =
    [
        new(1, 6, 8, 2, RoadCount.一条路, 0.25f)
        {
            Fixed = [(1, 2, ColorType.绿)],
            Palette = [ColorType.绿, ColorType.蓝],
            FirstBus = ColorType.绿,
            Reward = 20,
        },
        new(2, 8, 12, 3, RoadCount.一条路, 0.2f)
        {
            Fixed = [(-2, 4, ColorType.粉), (-2, 0, ColorType.黄)],
            Clear = [(-4, 0)],
            Palette = [ColorType.粉, ColorType.黄, ColorType.蓝],
            FirstBus = ColorType.粉,
            Reward = 20,
        },
        new(3, 8, 12, 3, RoadCount.一条路, 0.15f) { Reward = 20 },
        new(4, 10, 12, 4, RoadCount.一条路, 0.15f) { Reward = 25 },
        new(5, 10, 14, 4, RoadCount.一条路, 0.12f, Wooden: 2) { Reward = 40, Difficulty = 2 },
        new(6, 10, 14, 4, RoadCount.三条路, 0.12f, Wooden: 3) { Reward = 25 },
        new(7, 12, 14, 4, RoadCount.三条路, 0.1f, Wooden: 3) { Reward = 30 },
        new(8, 12, 16, 5, RoadCount.三条路, 0.1f, Wooden: 4) { Reward = 30 },
        new(9, 12, 16, 5, RoadCount.三条路, 0.08f, Wooden: 4) { Reward = 45 },
        new(10, 12, 18, 5, RoadCount.三条路, 0.08f, Wooden: 3, Tunnels: 1) { Reward = 70, Difficulty = 3 },
    ];

    // Board, obstacles and ice thaw counts of levels 11-30: (width, height, empty, wooden, tunnels, ice, covers, ice number).
    private static readonly (int W, int H, float Empty, int Wooden, int Tunnels, int Ice, int Covers, int IceNumber)[] Early =
    [
        (14, 18, 0.08f, 3, 1, 0, 0, 16), (14, 18, 0.08f, 4, 2, 0, 0, 16), (14, 20, 0.06f, 4, 2, 0, 0, 16), (14, 20, 0.06f, 4, 2, 0, 0, 16),
        (16, 20, 0.06f, 4, 1, 2, 0, 24), (16, 20, 0.06f, 4, 2, 2, 0, 32), (16, 22, 0.06f, 4, 2, 3, 0, 32), (16, 22, 0.06f, 5, 2, 3, 0, 40),
        (16, 22, 0.05f, 5, 2, 3, 0, 40), (16, 24, 0.05f, 5, 2, 2, 2, 40), (18, 22, 0.05f, 5, 2, 2, 3, 40), (18, 22, 0.05f, 5, 2, 3, 3, 48),
        (18, 24, 0.05f, 6, 2, 3, 3, 48), (18, 24, 0.04f, 6, 3, 3, 4, 48), (18, 24, 0.04f, 6, 3, 3, 4, 56), (18, 24, 0.04f, 6, 3, 4, 4, 56),
        (18, 24, 0.04f, 7, 3, 4, 5, 64), (18, 24, 0.04f, 7, 3, 4, 5, 64), (18, 24, 0.03f, 7, 4, 4, 6, 72), (18, 24, 0.03f, 8, 4, 5, 6, 72),
    ];

    /// <summary>The win rate the normal levels aim at: falling gently from 0.92 at level 11 to 0.55 at level 100.</summary>
    public static float NormalTarget(int id) => 0.92f - 0.37f * (id - 11) / 89f;

    /// <summary>In every ten levels the fourth and seventh are hard and the tenth very hard.</summary>
    public static int LabelOf(int id) => (id % 10) switch
    {
        0 => 3,
        4 or 7 => 2,
        _ => 1,
    };

    private static LevelDesign Later(int id)
    {
        int label = LabelOf(id);
        float target = NormalTarget(id);
        (float Min, float Max) band = label switch
        {
            3 => (target - 0.5f, target - 0.35f),
            2 => (target - 0.4f, target - 0.22f),
            _ => (target - 0.07f, Math.Min(1f, target + 0.1f)),
        };
        float centre = (band.Min + band.Max) / 2f;
        int colors = centre switch
        {
            >= 0.8f => 4,
            >= 0.45f => 5,
            >= 0.15f => 6,
            _ => 7,
        };
        // Two normal levels of every ten use one lane.
        var lanes = label == 1 && id % 10 is 2 or 6 ? RoadCount.一条路 : RoadCount.三条路;
        var shape = id <= 30
            ? Early[id - 11]
            : lanes == RoadCount.一条路
            ? (W: 16, H: 20, Empty: 0.06f, Wooden: 5, Tunnels: 2, Ice: 2, Covers: 2, IceNumber: 32)
            : (W: 18, H: 24, Empty: 0.04f + 0.02f * (id % 4), Wooden: 6 + (id - 31) / 25, Tunnels: 2 + id % 3, Ice: 3 + id % 2, Covers: 3 + id % 4, IceNumber: 40 + 8 * (id % 5));
        int normal = 5 * (int)MathF.Round((30 + 1.4f * id) / 5f);
        int reward = label switch
        {
            3 => 5 * (int)MathF.Round(normal * 2.2f / 5f),
            2 => 5 * (int)MathF.Round(normal * 1.6f / 5f),
            _ => normal,
        };
        return new LevelDesign(id, shape.W, shape.H, colors, lanes, shape.Empty, shape.Wooden, shape.Tunnels, shape.Ice, shape.Covers, shape.IceNumber)
        {
            Difficulty = label,
            Reward = reward,
            WinRate = (Math.Max(0f, band.Min), band.Max),
            Combined = id > 30,
        };
    }

    /// <summary>
    /// The shipped levels, growing in size up to 18 x 24; one obstacle kind joins at a time (wooden 5,
    /// tunnel 10, ice 15, "?" 20), and from level 31 on they are laid against each other. From level 11
    /// on each level is kept only when the player model wins about as often as its label asks.
    /// </summary>
    public static readonly IReadOnlyList<LevelDesign> Shipped = [.. First, .. Enumerable.Range(11, Count - 10).Select(Later)];

    /// <summary>The id a daily level carries in its file (no shipped level has it).</summary>
    public const int DailyId = 9000;

    // The later level whose shape and win-rate band each weekday borrows, Monday first: normal from
    // Monday to Wednesday, hard from Thursday to Saturday, very hard on Sunday (all on 18 x 24, three lanes).
    private static readonly int[] DailyModel = [61, 63, 65, 64, 67, 74, 70];

    /// <summary>The share of the model's plays a daily level of a label must win: wide bands, so a day needs few attempts.</summary>
    public static (float Min, float Max) DailyBand(int label) => label switch
    {
        3 => (0.02f, 0.3f),
        2 => (0.25f, 0.6f),
        _ => (0.55f, 1f),
    };

    /// <summary>The label a date's daily level gets: 1 normal, 2 hard, 3 very hard.</summary>
    public static int DailyLabel(DateOnly date) => LabelOf(DailyModel[((int)date.DayOfWeek + 6) % 7]);

    /// <summary>
    /// The design of a date's daily level: the shape and band of a later level for its weekday, seeded
    /// by the date alone (its day number), so every player and system gets the same level that day.
    /// </summary>
    public static LevelDesign Daily(DateOnly date)
    {
        var model = Later(DailyModel[((int)date.DayOfWeek + 6) % 7]);
        return model with
        {
            Id = DailyId,
            SeedBase = unchecked(date.DayNumber * 40503 + 17),
            Colors = model.Difficulty == 3 ? 6 : 5,
            WinRate = DailyBand(model.Difficulty),
        };
    }
}
