/*
 * Runs the tool's level verbs in process through ToolDispatcher and checks exit code, standard
 * output and standard error. Tests that need files write them to a temp folder, call Run, and
 * usually parse the JSON that info prints. xUnit builds a new instance for every test case, so the
 * constructor and Dispose give each case a folder of its own. Old-serializer files are made with
 * BinaryFormatter over the types behind the mirrors alias, so that form can be compared with what
 * the tool writes. The tests expect exit code 0 for success, 1 for a file that cannot be used and
 * 2 for wrong arguments.
 */
extern alias mirrors;
using System.Runtime.Serialization.Formatters.Binary;
using System.Text.Json;
using Tuvix.Board;
using Tuvix.Tests.Board;
using Tuvix.Tests.Scene;
using Tuvix.Tools;
using Xunit;

namespace Tuvix.Tests.Tools;

public sealed class LevelCommandTests : IDisposable
{
    /// <summary>
    /// The Guid keeps test classes and runs that overlap in time out of one another's folders.
    /// Field initializers run before the constructor body, so the path is set when the folder is
    /// created.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tuvix-tools-" + Guid.NewGuid().ToString("N"));

    public LevelCommandTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// A non-empty folder can be deleted only with recursive set, and most cases leave files here.
    /// Streams on those files must be closed by then, or the delete can fail on Windows.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string PathOf(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Passes new string writers in place of the console, so the returned texts belong to this one
    /// call and several runs in a test can be compared.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = ToolDispatcher.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Copies the sample level into the mirrored types and serializes that copy. The stream is
    /// disposed as the method returns, so the file is complete and closed before a caller reads it.
    /// </summary>
    private string WriteOldSerializerFile()
    {
        var path = PathOf("old.bytes");
        using var stream = File.Create(path);
        new BinaryFormatter { Binder = new mirrors::MirrorBinder() }.Serialize(stream, LevelFixtures.ToMirror(TestLevels.Sample()));
        return path;
    }

    [Fact]
    public void Info_describes_a_file_of_the_old_serializer()
    {
        var (code, output, error) = Run("level", "info", WriteOldSerializerFile());

        Assert.Equal(0, code);
        Assert.Equal("", error);
        using var doc = JsonDocument.Parse(output);
        var root = doc.RootElement;
        // Compared as a sequence: adding, renaming or reordering a key of the info output fails
        // here.
        Assert.Equal(["format", "width", "height", "cells", "people", "totalPeople", "totalCars", "roadCount", "roadRotation", "lanes", "placements", "tiling", "units2x2", "layers", "playable", "reasons"],
            root.EnumerateObject().Select(p => p.Name));
        Assert.Equal("binary", root.GetProperty("format").GetString());
        Assert.True(root.GetProperty("playable").GetBoolean());
        Assert.Equal(18, root.GetProperty("width").GetInt32());
        Assert.Equal(428, root.GetProperty("cells").GetInt32());
        Assert.Equal(432, root.GetProperty("totalPeople").GetInt32());
        // The counts per colour must add up to totalPeople, so a colour dropped from the map would
        // show.
        Assert.Equal(432, root.GetProperty("people").EnumerateObject().Sum(p => p.Value.GetInt32()));
        Assert.Equal(60, root.GetProperty("people").GetProperty("红").GetInt32());
        Assert.Equal(6, root.GetProperty("totalCars").GetInt32());
        Assert.Equal((3, 1), (root.GetProperty("roadCount").GetInt32(), root.GetProperty("roadRotation").GetInt32()));
        // The array counts from zero, so index 2 is the third lane, and [0] is the first bus
        // listed in it.
        var lane3 = root.GetProperty("lanes")[2];
        Assert.Equal("浅蓝", lane3[0].GetProperty("color").GetString());
        Assert.Equal(10, lane3[0].GetProperty("seats").GetInt32());
        // Single throws unless exactly one placement is a tunnel, so this also checks their
        // number.
        var tunnel = root.GetProperty("placements").EnumerateArray().Single(p => p.GetProperty("type").GetString() == "Tunnel");
        Assert.Equal("right", tunnel.GetProperty("direction").GetString());
        Assert.Equal([("红", 1), ("蓝", 1)], tunnel.GetProperty("queue").EnumerateArray().Select(e => (e[0].GetString(), e[1].GetInt32())));
        Assert.Equal("ok", root.GetProperty("tiling").GetString());
        Assert.Equal(106, root.GetProperty("units2x2").GetInt32());
        // Ties in with the tiling: 106 units of 2x2 cells cover 106 * 4 = 424 cells, and the layer
        // counts must add up to the same number.
        Assert.Equal(424, root.GetProperty("layers").EnumerateObject().Sum(p => p.Value.GetInt32()));
    }

    [Fact]
    public void Convert_goes_both_ways_and_info_agrees()
    {
        var old = WriteOldSerializerFile();
        // The level goes from old.bytes to a.json to b.bytes, so anything lost in either direction
        // shows when b.bytes is compared with the start.
        Assert.Equal(0, Run("level", "convert", old, PathOf("a.json")).Code);
        Assert.Equal(0, Run("level", "convert", PathOf("a.json"), PathOf("b.bytes")).Code);

        var fromOld = Run("level", "info", old).Out;
        var fromJson = Run("level", "info", PathOf("a.json")).Out;
        var fromOurs = Run("level", "info", PathOf("b.bytes")).Out;
        // Equal text for differently named files also means that info must not print the path. The
        // JSON form may differ in the format value and nothing else.
        Assert.Equal(fromOld, fromOurs);
        Assert.Equal(fromOld.Replace("\"binary\"", "\"json\""), fromJson);

        // Reads the converted file back with BinaryFormatter, which proves that the tool's binary
        // output still suits the old serializer. The two levels have different types, so their
        // descriptions are compared.
        using var stream = File.OpenRead(PathOf("b.bytes"));
        var mirror = (mirrors::LevelData)new BinaryFormatter { Binder = new mirrors::MirrorBinder() }.Deserialize(stream);
        Assert.Equal(LevelFixtures.Describe(TestLevels.Sample()), LevelFixtures.Describe(mirror));
    }

    [Fact]
    public void Info_reports_an_untileable_board_instead_of_failing()
    {
        // One person in a single cell cannot fill a 2x2 unit, so the grouping fails. The message
        // must arrive as the tiling value, with zero units and exit code 0.
        var path = PathOf("l.json");
        File.WriteAllText(path, LevelJsonFormat.Write(new LevelBuilder(4, 4).Person(ColorType.红, 0, 0).Lane(1, new CarData(ColorType.红, 4)).Build()));
        var (code, output, _) = Run("level", "info", path);
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(output);
        Assert.Equal("2x2 区域分组失败，配置非法！", doc.RootElement.GetProperty("tiling").GetString());
        Assert.Equal(0, doc.RootElement.GetProperty("units2x2").GetInt32());
    }

    /// <summary>
    /// The third value lists the expected reasons in order, parted by '|', and an empty one means
    /// playable. Reasons add up: a board without cells also lacks people and buses, so it reports
    /// three. The extension in the second value decides which writer makes the file.
    /// </summary>
    [Theory]
    [InlineData("no cells", "l.bytes", "the level has no cells|the level has no people|the level has no buses")]
    [InlineData("no people", "l.json", "the level has no people|the level has no buses")]
    [InlineData("no buses", "l.bytes", "the level has no buses")]
    [InlineData("untileable", "l.json", "2x2 区域分组失败，配置非法！")]
    [InlineData("playable", "l.bytes", "")]
    public void Info_describes_any_readable_level_and_says_why_the_game_would_not_play_it(string kind, string name, string reasons)
    {
        // The last arm serves "playable" and any other unknown kind, so a new kind needs an arm of
        // its own.
        var level = kind switch
        {
            "no cells" => new LevelBuilder(4, 4).Build(),
            "no people" => new LevelBuilder(4, 4).Blocked(0, 0).Build(),
            "no buses" => new LevelBuilder(4, 4).Block(ColorType.红, 0, 0).Build(),
            "untileable" => new LevelBuilder(4, 4).Person(ColorType.红, 0, 0).Lane(1, new CarData(ColorType.红, 4)).Build(),
            _ => new LevelBuilder(4, 4).Block(ColorType.红, 0, 0).Lane(1, new CarData(ColorType.红, 4)).Build(),
        };
        var path = PathOf(name);
        level.TransformData(true);
        if (name.EndsWith(".json", StringComparison.Ordinal)) File.WriteAllText(path, LevelJsonFormat.Write(level));
        else File.WriteAllBytes(path, LevelBinaryFormat.Write(level));

        var (code, output, error) = Run("level", "info", path);
        // Standard error stays empty even for a level that cannot be played, because info treats
        // that as a finding and not as a failure.
        Assert.Equal((0, ""), (code, error));
        using var doc = JsonDocument.Parse(output);
        // Splitting an empty string gives one empty entry, not none, so the playable case needs
        // its own empty array.
        var expected = reasons.Length == 0 ? [] : reasons.Split('|');
        Assert.Equal(expected.Length == 0, doc.RootElement.GetProperty("playable").GetBoolean());
        Assert.Equal(expected, doc.RootElement.GetProperty("reasons").EnumerateArray().Select(r => r.GetString()));
        Assert.Equal(4, doc.RootElement.GetProperty("width").GetInt32());
    }

    [Theory]
    [InlineData("level", "info", "missing.bytes")]
    [InlineData("level", "info", "broken.bytes")]
    [InlineData("level", "info", "broken.json")]
    [InlineData("level", "info", "level.txt")]
    [InlineData("level", "convert", "broken.json", "out.bytes")]
    [InlineData("level", "convert", "ok.json", "out.txt")]
    public void Bad_files_go_to_standard_error_with_exit_code_1(params string[] args)
    {
        // The same four files are written for every case, so a row can name any of them.
        // missing.bytes is left out on purpose to be absent.
        File.WriteAllBytes(PathOf("broken.bytes"), [0, 1, 0, 0, 0, 255, 255]);
        File.WriteAllText(PathOf("broken.json"), "{\"WidthSize\": ");
        File.WriteAllText(PathOf("ok.json"), "{}");
        File.WriteAllText(PathOf("level.txt"), "{}");
        // The first two arguments are verbs and stay as they are; from index 2 on they are file
        // names in the temp folder. For "level convert broken.json out.bytes" the last two become
        // full paths.
        var resolved = args.Select((a, i) => i >= 2 ? PathOf(a) : a).ToArray();

        var (code, output, error) = Run(resolved);

        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.NotEqual("", error);
        // A convert that fails on its input must not leave an output file behind. In the other
        // cases nothing would create it.
        Assert.False(File.Exists(PathOf("out.bytes")));
    }

    /// <summary>
    /// The bare InlineData runs the tool with no arguments at all. The usage text must name the
    /// level verbs even when the first word is unknown.
    /// </summary>
    [Theory]
    [InlineData]
    [InlineData("level")]
    [InlineData("levels", "info", "x.json")]
    [InlineData("frobnicate")]
    public void Unknown_verbs_print_usage_and_exit_2(params string[] args)
    {
        var (code, _, error) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains("usage:", error);
        Assert.Contains("level info FILE", error);
        Assert.Contains("level convert IN OUT", error);
    }

    [Fact]
    public void The_sample_verb_writes_a_full_tiled_level()
    {
        Assert.Equal(0, Run("level", "sample", PathOf("s.bytes")).Code);
        using var doc = JsonDocument.Parse(Run("level", "info", PathOf("s.bytes")).Out);
        var root = doc.RootElement;
        Assert.Equal(432, root.GetProperty("totalPeople").GetInt32());
        // Flattens the lanes into one list of buses and adds their seats. The sum equals the 432
        // people, so the sample has a seat for everyone.
        Assert.Equal(432, root.GetProperty("lanes").EnumerateArray().SelectMany(l => l.EnumerateArray()).Sum(b => b.GetProperty("seats").GetInt32()));
        Assert.Equal("ok", root.GetProperty("tiling").GetString());
    }

    /// <summary>
    /// Gives the JSON of a small playable level: a red block at (0, 0) on a 4 x 4 board and one red
    /// bus for four. The change, if given, is applied to the builder before the lane is added.
    /// </summary>
    private static string Playable(Func<LevelBuilder, LevelBuilder>? change = null) =>
        LevelJsonFormat.Write((change ?? (b => b))(new LevelBuilder(4, 4).Block(ColorType.红, 0, 0)).Lane(1, new CarData(ColorType.红, 4)).Build());

    /// <summary>
    /// Pairs a file name with text that standard error must contain. The name also steers the test:
    /// a leading '/' is used as an absolute path, and a "no-" prefix selects verify instead of
    /// info. A new row needs a matching case in the switch unless its file should be missing or
    /// already exists on the system.
    /// </summary>
    public static TheoryData<string, string> RefusedFiles => new()
    {
        { "missing.bytes", "does not exist" },
        { "/nonexistent", "does not exist" },
        { "/dev/zero", "not a regular file" },
        { "fifo.json", "not a regular file" },
        { "huge.bytes", "larger than the limit of 8 MiB" },
        { "other-shape.json", "not a level: the root object has no WidthSize, HeightSize, EGridDataList" },
        { "array.json", "object expected" },
        { "twice.json", "key \"WidthSize\" appears twice" },
        { "cell-twice.json", "key \"ColorType\" appears twice" },
        { "no-cells.json", "the level has no cells" },
        { "no-people.json", "the level has no people" },
        { "no-buses.json", "the level has no buses" },
    };

    [Theory]
    [MemberData(nameof(RefusedFiles))]
    public void Level_files_that_are_not_sound_levels_are_refused_with_what_is_wrong(string name, string reason)
    {
        var path = name.StartsWith('/') ? name : PathOf(name);
        switch (name)
        {
            case "fifo.json":
                // Needs the mkfifo program, and waits for it so that the pipe exists before the
                // tool looks. Opening a pipe for reading blocks while nobody writes, so a tool
                // that opened it before checking its kind would hang here.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
                    mkfifo.WaitForExit();
                break;
            case "huge.bytes":
                // One byte over the limit is the smallest size to be refused. SetLength sets the
                // size without writing the data.
                using (var f = File.Create(path))
                    f.SetLength(Tuvix.Board.LevelFileLimits.MaxFileBytes + 1L);
                break;
            case "other-shape.json": File.WriteAllText(path, "{\"name\": \"shop\", \"items\": [1, 2]}"); break;
            case "array.json": File.WriteAllText(path, "[]"); break;
            // Relies on the writer's exact spacing. If the searched text were not found, Replace
            // would return the level unchanged, info would accept it and the test would fail.
            case "twice.json": File.WriteAllText(path, Playable().Replace("\"WidthSize\": 4,", "\"WidthSize\": 4, \"WidthSize\": 6,")); break;
            case "cell-twice.json":
                {
                    // Inserts a second ColorType key just before the first one, so both stand in
                    // the same object, nested below the root.
                    var text = Playable();
                    int at = text.IndexOf("\"ColorType\"", StringComparison.Ordinal);
                    File.WriteAllText(path, text.Insert(at, "\"ColorType\": 2, "));
                    break;
                }
            case "no-cells.json": File.WriteAllText(path, "{\"WidthSize\": 4, \"HeightSize\": 4, \"EGridDataList\": []}"); break;
            // Has a lane with a bus, so people are the one thing missing; the next case has people
            // but no bus.
            case "no-people.json": File.WriteAllText(path, LevelJsonFormat.Write(new LevelBuilder(4, 4).Blocked(1, 1).Lane(1, new CarData(ColorType.红, 4)).Build())); break;
            case "no-buses.json": File.WriteAllText(path, LevelJsonFormat.Write(new LevelBuilder(4, 4).Block(ColorType.红, 0, 0).Build())); break;
        }

        // A readable level with nothing to play is described by info (playable: false) and refused by verify.
        bool verify = name.StartsWith("no-", StringComparison.Ordinal);
        var (code, output, error) = Run("level", verify ? "verify" : "info", path);

        Assert.Equal(1, code);
        // Output is checked for info alone, because verify prints a result line for a failed level
        // as well.
        if (!verify) Assert.Equal("", output);
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// Counterpart of the refusals: the text that the doubled-key cases start from is accepted, so
    /// the added key is what gets them refused.
    /// </summary>
    [Fact]
    public void A_playable_json_level_still_reads()
    {
        File.WriteAllText(PathOf("ok.json"), Playable());
        Assert.Equal(0, Run("level", "info", PathOf("ok.json")).Code);
    }

    [Fact]
    public void A_reversed_level_range_is_named_as_such()
    {
        // The range is judged as a wrong argument, hence 2 and not 1.
        var (code, _, error) = Run("level", "generate", "--out", PathOf("gen"), "--levels", "5-2");
        Assert.Equal(2, code);
        Assert.Contains("the range is reversed", error);
    }
}
