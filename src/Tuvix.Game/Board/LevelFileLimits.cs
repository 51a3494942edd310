/*
 * Holds the numeric ceilings for level content and checks a filled record against them. The JSON
 * reader applies the file and item ceilings itself while it reads. Validate then walks the sizes,
 * cells, placements and lanes and throws at the first value out of bounds. It works on the
 * persisted lists, before LevelFileReader rebuilds the maps from them and fills up the board.
 */
namespace Tuvix.Board;

/// <summary>
/// Bounds that every level file must respect, whatever its form, so that a hostile file can neither
/// allocate without bound nor make loading loop for long.
/// </summary>
public static class LevelFileLimits
{
    public const int MaxFileBytes = 8 * 1024 * 1024;
    /// <summary>
    /// Board completion adds a cell for each free coordinate, so the largest side gives 128 * 128 =
    /// 16384 of them.
    /// </summary>
    public const int MaxBoardSide = 128;
    public const int MaxArrayLength = 1 << 16;
    /// <summary>
    /// Summed over the known arrays of one JSON file, nested ones included, while MaxArrayLength
    /// holds for each array alone.
    /// </summary>
    public const int MaxTotalItems = 1 << 17;
    public const int MaxPlacementExtent = 64;
    /// <summary>
    /// Counting people multiplies this by 4, so one full queue entry stands for 4000.
    /// </summary>
    public const int MaxPeopleCount = 1000;
    public const int MaxSeatCount = 1000;
    public const int MaxCoordinate = 1 << 16;

    /// <summary>Checks the persisted content of a freshly read record; fails with <see cref="LevelDataException"/>.</summary>
    public static void Validate(LevelData level)
    {
        // 0 is accepted because LevelGrid replaces a stored 0 with the default side.
        CheckRange("WidthSize", level.WidthSize, 0, MaxBoardSide);
        CheckRange("HeightSize", level.HeightSize, 0, MaxBoardSide);
        CheckEnum(level.roadCount, "roadCount");
        CheckEnum(level.roadRotation, "roadRotation");

        // A footprint counts at each mention: a 2 by 2 placement listed once and copied into four
        // cells adds 4 + 4 * 4 = 20.
        int placementArea = 0;
        foreach (var cell in level.EGridDataList)
        {
            if (cell == null)
                throw new LevelDataException("null cell in EGridDataList");
            CheckCell(cell);
            if (cell.PlaceMentData != null)
                placementArea += CheckPlacement(cell.PlaceMentData);
        }
        foreach (var placement in level.PlaceMentDataList)
        {
            if (placement == null)
                throw new LevelDataException("null placement in PlaceMentDataList");
            placementArea += CheckPlacement(placement);
        }
        if (placementArea > MaxTotalItems * 4)
            throw new LevelDataException($"placement footprints cover {placementArea} cells, more than the limit");
        CheckCars(level.roadCarListone, "roadCarListone");
        CheckCars(level.roadCarListtwo, "roadCarListtwo");
        CheckCars(level.roadCarListthree, "roadCarListthree");
    }

    private static void CheckCell(EGridData cell)
    {
        CheckPosition(cell.GridPosition, "cell");
        CheckEnum(cell.ColorType, "cell ColorType");
    }

    private static int CheckPlacement(PlaceMentData placement)
    {
        CheckEnum(placement.PlaceMentType, "PlaceMentType");
        CheckEnum(placement.Direction, "Direction");
        CheckPosition(placement.GridPosition, "placement");
        // Only the upper end is bounded; a zero or negative side passes and adds no area.
        CheckRange("placement Size.x", placement.Size.x, int.MinValue, MaxPlacementExtent);
        CheckRange("placement Size.y", placement.Size.y, int.MinValue, MaxPlacementExtent);
        if (placement.ColorAndPeopleList == null)
            throw new LevelDataException("placement without a ColorAndPeopleList");
        foreach (var entry in placement.ColorAndPeopleList)
        {
            if (entry == null)
                throw new LevelDataException("null entry in ColorAndPeopleList");
            CheckEnum(entry.ColorType, "queue entry ColorType");
            CheckRange("peopleCount", entry.peopleCount, 0, MaxPeopleCount);
        }
        // Both sides are at most 64 here, so the product stays within 4096 and cannot overflow.
        return placement.Size.x > 0 && placement.Size.y > 0 ? placement.Size.x * placement.Size.y : 0;
    }

    private static void CheckCars(List<CarData> cars, string name)
    {
        foreach (var car in cars)
        {
            CheckEnum(car.ColorType, name + " ColorType");
            CheckRange(name + " SeatCount", car.SeatCount, 0, MaxSeatCount);
        }
    }

    private static void CheckPosition(SerializableVector3Int p, string what)
    {
        // Widened to long because Math.Abs on int.MinValue throws an OverflowException instead of
        // giving a value to compare.
        if (Math.Abs((long)p.x) > MaxCoordinate || Math.Abs((long)p.y) > MaxCoordinate || Math.Abs((long)p.z) > MaxCoordinate)
            throw new LevelDataException($"{what} coordinate {p} out of range");
    }

    private static void CheckRange(string what, int value, int min, int max)
    {
        if (value < min || value > max)
            throw new LevelDataException($"{what} = {value} out of range");
    }

    private static void CheckEnum<T>(T value, string what) where T : struct, Enum
    {
        // The JSON reader casts raw integers to enum types, which C# does not check, so an
        // undeclared number is first refused here.
        if (!Enum.IsDefined(value))
            throw new LevelDataException($"{what} has no member {value.ToInt()}");
    }
}
