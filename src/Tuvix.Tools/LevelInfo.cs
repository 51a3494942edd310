namespace Tuvix.Tools;

/// <summary>
/// What <c>level info</c> prints about a level, member by member in print order; <see cref="Playable"/>
/// is false when the game and <c>level verify</c> would refuse the level, <see cref="Reasons"/> says why.
/// </summary>
internal sealed record LevelInfo(
    string Format,
    int Width,
    int Height,
    int Cells,
    Dictionary<string, int> People,
    int TotalPeople,
    int TotalCars,
    int RoadCount,
    int RoadRotation,
    List<List<LevelInfo.Car>> Lanes,
    List<LevelInfo.Placement> Placements,
    string Tiling,
    int Units2x2,
    object Layers,
    bool Playable,
    List<string> Reasons)
{
    public sealed record Car(string Color, int Seats, int Layer);

    /// <summary>A placement; each queue entry is [colour, groups].</summary>
    public sealed record Placement(string Type, int X, int Z, int W, int H, string Direction, int Less, List<object[]> Queue);
}
