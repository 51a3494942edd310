using System.CommandLine;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tuvix.Board;
using Tuvix.Cli;
using Tuvix.Scene;

namespace Tuvix.Tools;

/// <summary>
/// Prints one JSON object describing a level file: its content, its tiling and layers once the board
/// is built, and whether the game would play it (with the reasons when not). Any readable level is
/// described; only a file that cannot be read is refused.
/// </summary>
internal sealed class LevelInfoCommand : IToolCommand
{
    private readonly Argument<string?> _file = Define.Argument("FILE", "a level file (.bytes or .json)");

    public string Verb => "level info";
    public string Summary => "describe a .bytes or .json level as JSON";

    public void Declare(Command command) => command.Arguments.Add(_file);

    public int Run(ParseResult args, TextWriter output, TextWriter error)
    {
        try
        {
            var level = Read(args.GetValue(_file)!, out var form);
            output.WriteLine(Describe(level, form));
            return 0;
        }
        catch (ToolException ex)
        {
            error.WriteLine(ex.Message);
            return ToolDispatcher.FailureExitCode;
        }
    }

    /// <summary>Reads and converts a level file as the other commands do, without asking for something to play.</summary>
    private static LevelData Read(string path, out LevelFiles.Form form)
    {
        var bytes = LevelFiles.ReadBounded(path);
        form = LevelFiles.FormOf(path);
        try
        {
            return form == LevelFiles.Form.Binary ? LevelFileReader.LoadBinary(bytes) : LevelFileReader.LoadJson(bytes);
        }
        catch (LevelDataException ex)
        {
            throw new ToolException($"{path}: {ex.Message}");
        }
    }

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        NewLine = "\n",
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Describe(LevelData level, LevelFiles.Form form) => JsonSerializer.Serialize(Inspect(level, form), JsonOptions);

    /// <summary>The level's content as stored, then its tiling and layers with the board built (and taken down again).</summary>
    public static LevelInfo Inspect(LevelData level, LevelFiles.Form form)
    {
        var people = new Dictionary<string, int>();
        int total = 0;
        foreach (var (color, count) in level.CaculateEveryColorPeople())
        {
            people[color.ToString()] = count;
            total += count;
        }
        var lanes = new List<List<LevelInfo.Car>>();
        foreach (var lane in new[] { level.roadCarListone, level.roadCarListtwo, level.roadCarListthree })
            lanes.Add(lane.Select(car => new LevelInfo.Car(car.ColorType.ToString(), car.SeatCount, car.Layer)).ToList());
        var placements = level.PlaceMentDatas.Values.Select(p => new LevelInfo.Placement(
            p.PlaceMentType.ToString(), p.GridPosition.x, p.GridPosition.z, p.Size.x, p.Size.y, p.Direction.ToString(), p.LessNumber,
            p.ColorAndPeopleList.Select(entry => new object[] { entry.ColorType.ToString(), entry.peopleCount }).ToList())).ToList();

        var board = HeadlessBoard.Build(level);
        try
        {
            string tiling = "ok";
            try
            {
                level.GroupGridsInto2x2();
            }
            catch (LevelDataException ex)
            {
                tiling = ex.Message;
            }
            var layers = Layers(level);
            var reasons = NotPlayable(level);
            if (tiling != "ok") reasons.Add(tiling);
            if (layers is string layerError) reasons.Add(layerError);
            return new LevelInfo(
                form == LevelFiles.Form.Binary ? "binary" : "json", level.WidthSize, level.HeightSize, level.EGridDataList.Count,
                people, total, level.CaculateTotalCar(), (int)level.roadCount, (int)level.roadRotation, lanes, placements,
                tiling, level.ColorRegions2X2.Count, layers, reasons.Count == 0, reasons);
        }
        finally
        {
            board.Destroy();
        }
    }

    /// <summary>What the game's refusal to play names: no cells, no people, no buses (every one that holds).</summary>
    private static List<string> NotPlayable(LevelData level)
    {
        var reasons = new List<string>();
        if (level.EGridDataList.Count == 0) reasons.Add(new LevelNotPlayableException("cells").Message);
        if (level.CaculateTotalPeople() == 0) reasons.Add(new LevelNotPlayableException("people").Message);
        if (level.CaculateTotalCar() == 0) reasons.Add(new LevelNotPlayableException("buses").Message);
        return reasons;
    }

    /// <summary>People per layer, lowest layer first, or the error that stopped the layer count.</summary>
    private static object Layers(LevelData level)
    {
        var layers = new SortedDictionary<int, int>();
        try
        {
            level.CalculateColorLayerLevels();
            foreach (var cell in level.gridsData.Values)
            {
                if (cell.ColorType == ColorType.None)
                    continue;
                layers.TryGetValue(cell.GridLayer, out int n);
                layers[cell.GridLayer] = n + 1;
            }
        }
        catch (LevelDataException ex)
        {
            return ex.Message;
        }
        return layers.ToDictionary(e => e.Key.ToString(CultureInfo.InvariantCulture), e => e.Value);
    }
}
