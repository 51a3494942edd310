using Tuvix.Board;

namespace Tuvix.Scene;

/// <summary>
/// The waiting area, the holding slot and the lanes beside the board, as the board owner and the
/// saucer use them. The traffic part of the scene implements it and is wired into
/// <see cref="LevelManager.Traffic"/> by the scene builder.
/// </summary>
public interface IBoardTraffic
{
    /// <summary>Prepares the waiting slots for a level that starts.</summary>
    void Init();

    /// <summary>Makes the buses of the level's lanes.</summary>
    void GenerateCar(LevelData level);

    /// <summary>Empties the waiting slots, the holding slot and the lanes, in that order.</summary>
    void ClearAll();

    /// <summary>Whether a bus on a lane can take people now.</summary>
    bool AnyBusCanGo { get; }

    /// <summary>The buses of a colour that have a free seat (a scratch list; copy it to keep it).</summary>
    IReadOnlyList<IBusSeats> GetAllHasSeatSBus(ColorType color);
}
