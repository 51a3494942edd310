/*
 * Follows level files from bytes or text to a finished board through LevelFileReader. Levels are
 * built in memory, written with LevelBinaryFormat or LevelJsonFormat and loaded again, and both
 * forms have to give the same board or the same refusal. Loading also completes the board: cells
 * that were not stored are added, and cells and placements are linked to each other.
 */
using Tuvix.Board;
using Tuvix.Engine.Devices;
using Tuvix.Tests.Scene;
using Xunit;

namespace Tuvix.Tests.Board;

public class LevelFileReaderTests
{
    [Theory]
    [InlineData(7, "Assets/Adr/LevelsCfgs/Bin/LevCfg_7.bytes", "Assets/Adr/LevelsCfgs/Json/LevCfg_7.json")]
    [InlineData(12, "Assets/Adr/LevelsCfgs/Bin/LevCfg_12.bytes", "Assets/Adr/LevelsCfgs/Json/LevCfg_12.json")]
    public void Asset_keys_carry_the_plain_level_number(int id, string binary, string json)
    {
        Assert.Equal(binary, LevelFileReader.BinaryKey(id));
        Assert.Equal(json, LevelFileReader.JsonKey(id));
    }

    /// <summary>
    /// The sample board has 18 * 24 = 432 cells, far more than need to be stored. Each cell in a
    /// placement's area must hold the same object as the placement dictionary, so a change through
    /// one is seen through the other.
    /// </summary>
    [Fact]
    public void A_binary_file_loads_into_a_complete_linked_board()
    {
        var level = LevelFileReader.LoadBinary(LevelBinaryFormat.Write(TestLevels.Sample()));

        Assert.Equal(18 * 24, level.gridsData.Count);
        Assert.All(level.gridsData, kv => Assert.Equal(kv.Key, kv.Value.GridPosition));
        Assert.Equal(4, level.PlaceMentDatas.Count);
        foreach (var placement in level.PlaceMentDatas.Values)
        {
            foreach (var position in LevelData.CalculatePositions(placement.GridPosition, placement.Size))
                Assert.Same(placement, level.gridsData[position].PlaceMentData);
        }
        Assert.NotNull(level.corRegionUnit2X2Dic);
        Assert.NotNull(level.CurSelectGrids);
    }

    /// <summary>
    /// The default size is used for filling in cells only: WidthSize and HeightSize stay 0 after
    /// loading. The two corner keys show the range, x -9 to 8 and z -12 to 11.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_board_stored_empty_and_without_size_loads_as_18_by_24(bool binary)
    {
        var level = new LevelData();
        level.TransformData(true);
        Assert.Empty(level.EGridDataList);

        var loaded = binary
            ? LevelFileReader.LoadBinary(LevelBinaryFormat.Write(level))
            : LevelFileReader.LoadJson(LevelJsonFormat.Write(level));

        Assert.Equal(432, loaded.gridsData.Count);
        Assert.All(loaded.gridsData.Values, c => Assert.False(c.IsOccupied || c.IsPlaceMent || c.ColorType != ColorType.None));
        Assert.Equal((0, 0), (loaded.WidthSize, loaded.HeightSize));
        Assert.True(loaded.gridsData.ContainsKey(new SerializableVector3Int(-9, 0, -12)));
        Assert.True(loaded.gridsData.ContainsKey(new SerializableVector3Int(8, 0, 11)));
    }

    /// <summary>
    /// One stored cell grows to 4 * 4 = 16. Completion adds the other 15 around the stored object
    /// instead of replacing it, and that object stays first in the dictionary.
    /// </summary>
    [Fact]
    public void Stored_cells_are_kept_when_the_board_is_completed()
    {
        var level = new LevelBuilder(4, 4).Person(ColorType.绿, 1, 1).Build();
        var loaded = LevelFileReader.LoadJson(LevelJsonFormat.Write(level));
        Assert.Equal(16, loaded.gridsData.Count);
        Assert.Same(loaded.EGridDataList[0], loaded.gridsData[new SerializableVector3Int(1, 0, 1)]);
        Assert.Same(loaded.gridsData.Values.First(), loaded.EGridDataList[0]);
    }

    /// <summary>
    /// The names are also part of the expected message, "duplicate cell" or "duplicate placement",
    /// so they must match the reader's wording.
    /// </summary>
    public static TheoryData<string> Duplicates => new() { "cell", "placement" };

    /// <summary>
    /// Adds a second cell at (0, 0) or a second placement with origin (-2, -2). The second
    /// placement has another size, so the origin alone decides what counts as a duplicate.
    /// </summary>
    [Theory]
    [MemberData(nameof(Duplicates))]
    public void Duplicate_cells_or_placement_origins_fail_in_both_forms(string what)
    {
        var level = new LevelBuilder(4, 4).Person(ColorType.红, 0, 0).Placement(PlaceMentType.Ice, -2, -2).Build();
        if (what == "cell")
            level.EGridDataList.Add(new EGridData(new SerializableVector3Int(0, 0, 0)) { IsOccupied = true });
        else
            level.PlaceMentDataList.Add(new PlaceMentData { GridPosition = new SerializableVector3Int(-2, 0, -2), Size = new SerializableVector2Int(1, 1) });

        var binary = Assert.Throws<LevelDataException>(() => LevelFileReader.LoadBinary(LevelBinaryFormat.Write(level)));
        var json = Assert.Throws<LevelDataException>(() => LevelFileReader.LoadJson(LevelJsonFormat.Write(level)));
        Assert.Contains("duplicate " + what, binary.Message);
        Assert.Equal(binary.Message, json.Message);
    }

    /// <summary>
    /// The cell points to a placement that is missing from PlaceMentDataList. Loading must not
    /// accept such a link, since the placement dictionary would have no entry for it.
    /// </summary>
    [Fact]
    public void A_cell_covered_by_a_placement_that_is_not_listed_is_refused()
    {
        var level = new LevelBuilder(4, 4).Person(ColorType.红, 0, 0).Build();
        level.EGridDataList[0].PlaceMentData = new PlaceMentData { PlaceMentType = PlaceMentType.Ice, GridPosition = new SerializableVector3Int(0, 0, 0) };
        Assert.Throws<LevelDataException>(() => LevelFileReader.LoadBinary(LevelBinaryFormat.Write(level)));
        Assert.Throws<LevelDataException>(() => LevelFileReader.LoadJson(LevelJsonFormat.Write(level)));
    }

    /// <summary>
    /// Load is given bytes without being told the form and has to choose the reader from them.
    /// Equal descriptions show that both routes end in the same level.
    /// </summary>
    [Fact]
    public void Either_form_is_recognised_by_its_content()
    {
        var level = TestLevels.Sample();
        Assert.True(LevelFileReader.LooksBinary(LevelBinaryFormat.Write(level)));
        var fromJson = LevelFileReader.Load(System.Text.Encoding.UTF8.GetBytes(LevelJsonFormat.Write(level)));
        var fromBinary = LevelFileReader.Load(LevelBinaryFormat.Write(level));
        Assert.Equal(LevelFixtures.Describe(fromBinary), LevelFixtures.Describe(fromJson));
    }
}
