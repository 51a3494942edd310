using Tuvix.Board;
using Tuvix.Engine.Hosting;
using Tuvix.Scene;

namespace Tuvix.Tests.Board;

/// <summary>A headless board of a level, drawn as text with <see cref="TestLevels.Draw"/> or painted with a builder.</summary>
internal sealed class TestBoard : IDisposable
{
    private readonly HeadlessHost _host = new();

    public LevelData Level { get; }
    public HeadlessBoard Board { get; }

    private TestBoard(LevelData level, bool tile)
    {
        Level = level;
        Board = HeadlessBoard.Build(level);
        if (tile)
            level.GroupGridsInto2x2();
    }

    /// <summary>Builds the actors and marks exits, and tiles the board unless <paramref name="tile"/> is false.</summary>
    public static TestBoard Of(LevelBuilder builder, bool tile = true) => new(builder.Build(), tile);

    public static TestBoard Of(params string[] rows) => Of(TestLevels.Draw(rows));

    public EGridData Cell(int x, int z) => Level.gridsData[new SerializableVector3Int(x, 0, z)];

    public ColorRegionUnit2X2 Unit(int x, int z) => Level.corRegionUnit2X2Dic[new SerializableVector3Int(x, 0, z)];

    public PlaceMent Actor(int x, int z) => Level.placeMentsDic[Level.PlaceMentDatas[new SerializableVector3Int(x, 0, z)]].Actor;

    public void Dispose() => _host.Dispose();
}
