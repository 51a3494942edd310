using System.Text.Json;
using GameConfig;
using Tuvix.Board;
using Tuvix.Engine.Devices;
using Tuvix.Tools;
using Tuvix.Tools.Levels;
using Xunit;

namespace Tuvix.Tests.Tools;

/// <summary>The shipped levels: each one won by the verify command, both forms present, growing, and as the generator makes them.</summary>
public sealed class ShippedLevelsTests
{
    private const int Count = 30;

    private static string Folder => Path.Combine(AppContext.BaseDirectory, "Assets", "Adr", "LevelsCfgs");

    private static string BinaryOf(int n) => Path.Combine(Folder, "Bin", $"LevCfg_{n}.bytes");

    private static string JsonOf(int n) => Path.Combine(Folder, "Json", $"LevCfg_{n}.json");

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= Count; n++) data.Add(n);
        return data;
    }

    private static LevelData Read(int n) => LevelFileReader.LoadBinary(File.ReadAllBytes(BinaryOf(n)));

    [Theory]
    [MemberData(nameof(Levels))]
    public void Verify_wins_every_shipped_level(int n)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        int code = ToolDispatcher.Run(["level", "verify", BinaryOf(n)], output, error);

        using var doc = JsonDocument.Parse(output.ToString());
        var root = doc.RootElement;
        Assert.True(root.GetProperty("won").GetBoolean(), $"level {n}: {error}");
        Assert.Equal(0, code);
        Assert.True(root.GetProperty("taps").GetArrayLength() > 0);
    }

    [Fact]
    public void Every_level_has_both_forms_and_a_row_in_the_level_table()
    {
        using var table = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "Adr", "Config", "Game_LevelCfg.json")));
        var ids = table.RootElement.GetProperty("game_level").EnumerateArray().Select(r => r.GetProperty("id").GetInt32()).ToHashSet();
        for (int n = 1; n <= Count; n++)
        {
            Assert.Contains(n, ids);
            var binary = Read(n);
            var json = LevelFileReader.LoadJson(File.ReadAllBytes(JsonOf(n)));
            Assert.Equal(LevelJsonFormat.Write(binary), LevelJsonFormat.Write(json));
        }
    }

    [Fact]
    public void Levels_grow_and_each_obstacle_kind_first_appears_at_its_unlock_level()
    {
        using var pieces = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "Adr", "Config", "Game_SpecialManCfg.json")));
        var unlock = pieces.RootElement.GetProperty("game_specialman").EnumerateArray()
            .ToDictionary(r => Enum.Parse<PlaceMentType>(r.GetProperty("PlaceMenType").GetString()!), r => r.GetProperty("UnLock_Level").GetInt32());
        var first = new Dictionary<PlaceMentType, int>();
        int previousCells = 0;
        for (int n = 1; n <= Count; n++)
        {
            var level = Read(n);
            int cells = level.EffectiveWidth * level.EffectiveHeight;
            Assert.True(cells >= previousCells, $"level {n} is smaller than level {n - 1}");
            previousCells = cells;
            foreach (var placement in level.PlaceMentDatas.Values)
                first.TryAdd(placement.PlaceMentType, n);
        }
        Assert.Equal(unlock.OrderBy(k => k.Key), first.OrderBy(k => k.Key));
    }

    public static TheoryData<int, int, int, ColorType> TutorialCells => new()
    {
        { 1, 2, 2, ColorType.绿 },
        { 2, -1, 5, ColorType.粉 },
        { 2, -1, 1, ColorType.黄 },
    };

    [Theory]
    [MemberData(nameof(TutorialCells))]
    public void The_tutorial_groups_can_leave_first(int n, int x, int z, ColorType color)
    {
        using var board = PlayBoard.Open(Read(n));
        var cell = board.Level.gridsData[new SerializableVector3Int(x, 0, z)];

        var selection = board.Select(cell, out bool canLeave);

        Assert.Equal(color, cell.ColorType);
        Assert.NotEmpty(selection);
        Assert.True(canLeave);
    }

    [Fact]
    public void Generating_again_writes_the_shipped_files()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tuvix-gen-" + Guid.NewGuid().ToString("N"));
        try
        {
            int code = ToolDispatcher.Run(["level", "generate", "--out", dir, "--levels", "1-5"], new StringWriter(), new StringWriter());

            Assert.Equal(0, code);
            for (int n = 1; n <= 5; n++)
            {
                Assert.Equal(File.ReadAllBytes(BinaryOf(n)), File.ReadAllBytes(Path.Combine(dir, "Bin", $"LevCfg_{n}.bytes")));
                Assert.Equal(File.ReadAllBytes(JsonOf(n)), File.ReadAllBytes(Path.Combine(dir, "Json", $"LevCfg_{n}.json")));
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
