/*
 * Checks the level assets that lie beside the test binaries, numbered from 1 to LevelDesign.Count.
 * Some tests run the tool's verify and generate commands in process; others load the levels and
 * test rules of their design, such as size, unlock levels and how obstacles adjoin. Paths come
 * from BinaryOf and JsonOf, and Read loads the binary form, so rules tested on it hold for the
 * JSON form through the test that compares the two.
 */
using System.Text.Json;
using GameConfig;
using Tuvix.Board;
using Tuvix.Engine.Devices;
using Tuvix.Levels;
using Tuvix.Tools;
using Tuvix.Tools.Levels;
using Xunit;

namespace Tuvix.Tests.Tools;

/// <summary>The shipped levels: each one won by the verify command, both forms present, growing, and as the generator makes them.</summary>
public sealed class ShippedLevelsTests
{
    private const int Count = LevelDesign.Count;

    // The levels that grow in size; later ones keep within the largest board.
    private const int GrowingLevels = 30;

    private static string Folder => Path.Combine(AppContext.BaseDirectory, "Assets", "Adr", "LevelsCfgs");

    private static string BinaryOf(int n) => Path.Combine(Folder, "Bin", $"LevCfg_{n}.bytes");

    private static string JsonOf(int n) => Path.Combine(Folder, "Json", $"LevCfg_{n}.json");

    /// <summary>
    /// Loads the file anew on every call, so a test that opens a board on the level cannot affect
    /// another.
    /// </summary>
    private static LevelData Read(int n) => LevelFileReader.LoadBinary(File.ReadAllBytes(BinaryOf(n)));

    // In parallel child processes of the tool, one level each, as the command does over many files.
    [Fact]
    public void Verify_wins_every_shipped_level()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var files = Enumerable.Range(1, Count).Select(BinaryOf).ToArray();

        int code = ToolDispatcher.Run(["level", "verify", "--jobs", Environment.ProcessorCount.ToString(), .. files], output, error);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Passes the tool's error text as the message, since a wrong number of lines says nothing
        // about the cause.
        Assert.True(lines.Length == Count, error.ToString());
        for (int n = 1; n <= Count; n++)
        {
            using var doc = JsonDocument.Parse(lines[n - 1]);
            var root = doc.RootElement;
            // Line n - 1 must belong to level n: the children run in parallel, but results are
            // printed in the order of the arguments.
            Assert.Equal(files[n - 1], root.GetProperty("file").GetString());
            Assert.True(root.GetProperty("won").GetBoolean(), $"level {n}: {error}");
            Assert.True(root.GetProperty("taps").GetArrayLength() > 0);
        }
        // Checked last, so that a lost level is first reported by its number.
        Assert.Equal(0, code);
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
            // Both levels go through the same JSON writer, so their content is compared and the
            // layout of the shipped JSON file plays no part.
            Assert.Equal(LevelJsonFormat.Write(binary), LevelJsonFormat.Write(json));
        }
    }

    [Fact]
    public void Levels_grow_and_each_obstacle_kind_first_appears_at_its_unlock_level()
    {
        using var pieces = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "Adr", "Config", "Game_SpecialManCfg.json")));
        // Maps each obstacle kind to its unlock level. A kind that the enum does not know, or one
        // listed twice, throws here.
        var unlock = pieces.RootElement.GetProperty("game_specialman").EnumerateArray()
            .ToDictionary(r => Enum.Parse<PlaceMentType>(r.GetProperty("PlaceMenType").GetString()!), r => r.GetProperty("UnLock_Level").GetInt32());
        var first = new Dictionary<PlaceMentType, int>();
        int previousCells = 0;
        for (int n = 1; n <= Count; n++)
        {
            var level = Read(n);
            int cells = level.EffectiveWidth * level.EffectiveHeight;
            // Equal size is allowed; shrinking is not. Starting from zero cells lets level 1 pass.
            if (n <= GrowingLevels)
                Assert.True(cells >= previousCells, $"level {n} is smaller than level {n - 1}");
            Assert.True(level.EffectiveWidth <= 18 && level.EffectiveHeight <= 24, $"level {n} is larger than 18 x 24");
            Assert.True(level.roadCount is RoadCount.一条路 or RoadCount.三条路, $"level {n} has {level.roadCount} lanes");
            previousCells = cells;
            // Levels are visited in rising order and TryAdd keeps an existing entry, so the number
            // stored is the first level with that kind.
            foreach (var placement in level.PlaceMentDatas.Values)
                first.TryAdd(placement.PlaceMentType, n);
        }
        // Sorted by kind because a dictionary promises no order. It also fails when a kind in the
        // table appears in no level, or a level uses a kind without a row.
        Assert.Equal(unlock.OrderBy(k => k.Key), first.OrderBy(k => k.Key));
    }

    /// <summary>
    /// Values are level, x, z and the colour expected in that cell. Coordinates can be negative, so
    /// the grid does not start at a corner with 0.
    /// </summary>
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
        // Every case opens its own board and selects once, so the group is tested as the very
        // first move.
        using var board = PlayBoard.Open(Read(n));
        var cell = board.Level.gridsData[new SerializableVector3Int(x, 0, z)];

        var selection = board.Select(cell, out bool canLeave);

        Assert.Equal(color, cell.ColorType);
        Assert.NotEmpty(selection);
        Assert.True(canLeave);
    }

    /// <summary>
    /// The switch binds tighter than the plus, so it yields the offset that is added to the
    /// position. The step is two cells, and up means growing z: a tunnel at (4, 0, 4) facing down
    /// gives (4, 0, 2). The last arm stands for right.
    /// </summary>
    private static SerializableVector3Int Ahead(PlaceMentData tunnel) => tunnel.GridPosition + tunnel.Direction switch
    {
        TunnelDirention.up => new SerializableVector3Int(0, 0, 2),
        TunnelDirention.down => new SerializableVector3Int(0, 0, -2),
        TunnelDirention.left => new SerializableVector3Int(-2, 0, 0),
        _ => new SerializableVector3Int(2, 0, 0),
    };

    /// <summary>
    /// Adds the distances along x and z. Offsets (2, 0) and (0, -2) give 2 and count as beside; (2,
    /// 2) gives 4 and does not.
    /// </summary>
    private static bool Beside(PlaceMentData a, PlaceMentData b) =>
        Math.Abs(a.GridPosition.x - b.GridPosition.x) + Math.Abs(a.GridPosition.z - b.GridPosition.z) == 2;

    [Fact]
    public void Later_levels_lay_the_obstacles_against_each_other()
    {
        // Begins at level 31. A single matching pair per rule is enough, and different rules may
        // be met by different tunnels or ice blocks.
        for (int n = GrowingLevels + 1; n <= Count; n++)
        {
            var placements = Read(n).PlaceMentDatas.Values.ToList();
            List<PlaceMentData> Of(PlaceMentType type) => placements.Where(p => p.PlaceMentType == type).ToList();
            var tunnels = Of(PlaceMentType.Tunnel);
            var ice = Of(PlaceMentType.Ice);
            Assert.True(ice.Any(i => tunnels.Any(t => Ahead(t) == i.GridPosition)), $"level {n}: no ice in front of a tunnel");
            Assert.True(Of(PlaceMentType.WenHao).Any(c => ice.Any(i => Beside(c, i))), $"level {n}: no \"?\" cover beside ice");
            Assert.True(Of(PlaceMentType.Wooden).Any(w => tunnels.Any(t => Beside(w, t))), $"level {n}: no wooden block beside a tunnel");
            // The colours must differ within the queue of one tunnel; two tunnels of one colour
            // each would not do.
            Assert.True(tunnels.Any(t => t.ColorAndPeopleList.Select(e => e.ColorType).Distinct().Count() > 1), $"level {n}: no tunnel feeds several colours");
        }
    }

    [Fact]
    public void Generating_again_writes_the_shipped_files_and_table_rows()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tuvix-gen-" + Guid.NewGuid().ToString("N"));
        string table = Path.Combine(dir, "Game_LevelCfg.json");
        try
        {
            // The first levels, and a later one kept for its win rate, with combined obstacles.
            int code = ToolDispatcher.Run(["level", "generate", "--out", dir, "--table", table, "--levels", "1-5"], new StringWriter(), new StringWriter());
            // Runs into the same folder and table as the first call, so it must add its row and
            // keep the five already there.
            int later = ToolDispatcher.Run(["level", "generate", "--out", dir, "--table", table, "--levels", "67"], new StringWriter(), new StringWriter());

            Assert.Equal((0, 0), (code, later));
            var shippedRows = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Assets", "Adr", "Config", "Game_LevelCfg.json"));
            var rows = File.ReadAllLines(table);
            // The last row of a JSON array has no comma, and a row can be last in one table but
            // not in the other, so commas are trimmed. The comma in the searched text keeps 5 from
            // matching 50.
            Assert.Equal(shippedRows.Where(r => r.Contains("\"id\": 67,") || r.Contains("\"id\": 5,")).Select(r => r.TrimEnd(',')),
                rows.Where(r => r.Contains("\"id\": 67,") || r.Contains("\"id\": 5,")).Select(r => r.TrimEnd(',')));
            Assert.Equal(6, rows.Count(r => r.Contains("\"id\":")));
            foreach (int n in new[] { 1, 2, 3, 4, 5, 67 })
            {
                // Compared byte by byte, so the generator must give the same result on every run.
                // A change to it that alters these levels calls for new shipped files.
                Assert.Equal(File.ReadAllBytes(BinaryOf(n)), File.ReadAllBytes(Path.Combine(dir, "Bin", $"LevCfg_{n}.bytes")));
                Assert.Equal(File.ReadAllBytes(JsonOf(n)), File.ReadAllBytes(Path.Combine(dir, "Json", $"LevCfg_{n}.json")));
            }
        }
        finally
        {
            // The folder is made by the tool and not by the test, so it may be absent if
            // generating failed early.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
