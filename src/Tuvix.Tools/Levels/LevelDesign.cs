using Tuvix.Board;
using Tuvix.Engine.Core;

namespace Tuvix.Tools.Levels;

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

    /// <summary>The shipped levels, growing in size; one obstacle kind joins at a time (wooden 5, tunnel 10, ice 15, "?" 20).</summary>
    public static readonly IReadOnlyList<LevelDesign> Shipped =
    [
        new(1, 6, 8, 2, RoadCount.一条路, 0.25f)
        {
            Fixed = [(1, 2, ColorType.绿)],
            Palette = [ColorType.绿, ColorType.蓝],
            FirstBus = ColorType.绿,
        },
        new(2, 8, 12, 3, RoadCount.一条路, 0.2f)
        {
            Fixed = [(-2, 4, ColorType.粉), (-2, 0, ColorType.黄)],
            Clear = [(-4, 0)],
            Palette = [ColorType.粉, ColorType.黄, ColorType.蓝],
            FirstBus = ColorType.粉,
        },
        new(3, 8, 12, 3, RoadCount.一条路, 0.15f),
        new(4, 10, 12, 4, RoadCount.一条路, 0.15f),
        new(5, 10, 14, 4, RoadCount.一条路, 0.12f, Wooden: 2),
        new(6, 10, 14, 4, RoadCount.三条路, 0.12f, Wooden: 3),
        new(7, 12, 14, 4, RoadCount.三条路, 0.1f, Wooden: 3),
        new(8, 12, 16, 5, RoadCount.三条路, 0.1f, Wooden: 4),
        new(9, 12, 16, 5, RoadCount.三条路, 0.08f, Wooden: 4),
        new(10, 12, 18, 5, RoadCount.三条路, 0.08f, Wooden: 3, Tunnels: 1),
        new(11, 14, 18, 5, RoadCount.三条路, 0.08f, Wooden: 3, Tunnels: 1),
        new(12, 14, 18, 6, RoadCount.三条路, 0.08f, Wooden: 4, Tunnels: 2),
        new(13, 14, 20, 6, RoadCount.三条路, 0.06f, Wooden: 4, Tunnels: 2),
        new(14, 14, 20, 6, RoadCount.三条路, 0.06f, Wooden: 4, Tunnels: 2),
        new(15, 16, 20, 6, RoadCount.三条路, 0.06f, Wooden: 4, Tunnels: 1, Ice: 2, IceNumber: 24),
        new(16, 16, 20, 6, RoadCount.三条路, 0.06f, Wooden: 4, Tunnels: 2, Ice: 2, IceNumber: 32),
        new(17, 16, 22, 6, RoadCount.三条路, 0.06f, Wooden: 4, Tunnels: 2, Ice: 3, IceNumber: 32),
        new(18, 16, 22, 7, RoadCount.三条路, 0.06f, Wooden: 5, Tunnels: 2, Ice: 3, IceNumber: 40),
        new(19, 16, 22, 7, RoadCount.三条路, 0.05f, Wooden: 5, Tunnels: 2, Ice: 3, IceNumber: 40),
        new(20, 16, 24, 7, RoadCount.三条路, 0.05f, Wooden: 5, Tunnels: 2, Ice: 2, Covers: 2, IceNumber: 40),
        new(21, 18, 22, 7, RoadCount.三条路, 0.05f, Wooden: 5, Tunnels: 2, Ice: 2, Covers: 3, IceNumber: 40),
        new(22, 18, 22, 7, RoadCount.三条路, 0.05f, Wooden: 5, Tunnels: 2, Ice: 3, Covers: 3, IceNumber: 48),
        new(23, 18, 24, 7, RoadCount.三条路, 0.05f, Wooden: 6, Tunnels: 2, Ice: 3, Covers: 3, IceNumber: 48),
        new(24, 18, 24, 7, RoadCount.三条路, 0.04f, Wooden: 6, Tunnels: 3, Ice: 3, Covers: 4, IceNumber: 48),
        new(25, 18, 24, 8, RoadCount.三条路, 0.04f, Wooden: 6, Tunnels: 3, Ice: 3, Covers: 4, IceNumber: 56),
        new(26, 18, 24, 8, RoadCount.三条路, 0.04f, Wooden: 6, Tunnels: 3, Ice: 4, Covers: 4, IceNumber: 56),
        new(27, 18, 24, 8, RoadCount.三条路, 0.04f, Wooden: 7, Tunnels: 3, Ice: 4, Covers: 5, IceNumber: 64),
        new(28, 18, 24, 8, RoadCount.三条路, 0.04f, Wooden: 7, Tunnels: 3, Ice: 4, Covers: 5, IceNumber: 64),
        new(29, 18, 24, 8, RoadCount.三条路, 0.03f, Wooden: 7, Tunnels: 4, Ice: 4, Covers: 6, IceNumber: 72),
        new(30, 18, 24, 8, RoadCount.三条路, 0.03f, Wooden: 8, Tunnels: 4, Ice: 5, Covers: 6, IceNumber: 72),
    ];
}
