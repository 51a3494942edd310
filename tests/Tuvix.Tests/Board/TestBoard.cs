using Tuvix.Board;
using Tuvix.Engine.Hosting;
using Tuvix.Scene;

namespace Tuvix.Tests.Board;

/// <summary>
/// A headless board drawn as text: the first row is the largest z, columns run from the smallest x.
/// '.' empty, '#' blocked, R O Y G B P V L the colours 红 橙 黄 绿 蓝 粉 紫 浅蓝.
/// </summary>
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

    /// <summary>Builds the actors and marks exits, and tiles the board unless <paramref name="tile"/> is false.</summary>
    public static TestBoard Of(LevelBuilder builder, bool tile = true) => new(builder.Build(), tile);

    public static TestBoard Of(params string[] rows) => Of(Draw(rows));

    public EGridData Cell(int x, int z) => Level.gridsData[new SerializableVector3Int(x, 0, z)];

    public ColorRegionUnit2X2 Unit(int x, int z) => Level.corRegionUnit2X2Dic[new SerializableVector3Int(x, 0, z)];

    public PlaceMent Actor(int x, int z) => Level.placeMentsDic[Level.PlaceMentDatas[new SerializableVector3Int(x, 0, z)]].Actor;

    public void Dispose() => _host.Dispose();
}
