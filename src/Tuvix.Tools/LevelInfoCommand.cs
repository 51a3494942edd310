/*
 * Run loads the level through LevelFiles and prints what Describe returns. Describe writes the
 * stored content first, then builds a board for the level, and adds the tiling and the layer
 * counts before destroying that board. A LevelDataException from tiling or layering becomes text
 * inside the object, so a level that loads but cannot be tiled is still described. The text is
 * built in memory and returned whole; a file that fails to load prints only an error.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tuvix.Board;
using Tuvix.Scene;

namespace Tuvix.Tools;

/// <summary>Prints one JSON object describing a level file: its content, and its tiling and layers once the board is built.</summary>
internal sealed class LevelInfoCommand : IToolCommand
{
    public string Verb => "level info";
    public string Arguments => "FILE";
    public string Summary => "describe a .bytes or .json level as JSON";

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Count != 1)
        {
            error.WriteLine("usage: level info FILE");
            return ToolDispatcher.UsageExitCode;
        }
        try
        {
            var level = LevelFiles.Load(args[0], out var form);
            output.WriteLine(Describe(level, form));
            return 0;
        }
        catch (ToolException ex)
        {
            error.WriteLine(ex.Message);
            return ToolDispatcher.FailureExitCode;
        }
    }

    public static string Describe(LevelData level, LevelFiles.Form form)
    {
        using var buffer = new MemoryStream();
        // The fixed newline keeps line ends the same on each platform, and the relaxed encoder
        // leaves non-ASCII letters readable instead of escaping them.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions
        {
            Indented = true,
            NewLine = "\n",
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        }))
        {
            w.WriteStartObject();
            w.WriteString("format", form == LevelFiles.Form.Binary ? "binary" : "json");
            w.WriteNumber("width", level.WidthSize);
            w.WriteNumber("height", level.HeightSize);
            w.WriteNumber("cells", level.EGridDataList.Count);

            w.WriteStartObject("people");
            // Summed from the same counts that are printed, so totalPeople matches the people
            // object.
            int total = 0;
            foreach (var (color, count) in level.CaculateEveryColorPeople())
            {
                w.WriteNumber(color.ToString(), count);
                total += count;
            }
            w.WriteEndObject();
            w.WriteNumber("totalPeople", total);
            w.WriteNumber("totalCars", level.CaculateTotalCar());
            w.WriteNumber("roadCount", (int)level.roadCount);
            w.WriteNumber("roadRotation", (int)level.roadRotation);

            w.WriteStartArray("lanes");
            // All three lists are written whatever roadCount says, so the position in the array
            // tells the lane.
            foreach (var lane in new[] { level.roadCarListone, level.roadCarListtwo, level.roadCarListthree })
            {
                w.WriteStartArray();
                foreach (var car in lane)
                {
                    w.WriteStartObject();
                    w.WriteString("color", car.ColorType.ToString());
                    w.WriteNumber("seats", car.SeatCount);
                    w.WriteNumber("layer", car.Layer);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteEndArray();

            w.WriteStartArray("placements");
            foreach (var p in level.PlaceMentDatas.Values)
            {
                w.WriteStartObject();
                w.WriteString("type", p.PlaceMentType.ToString());
                w.WriteNumber("x", p.GridPosition.x);
                w.WriteNumber("z", p.GridPosition.z);
                w.WriteNumber("w", p.Size.x);
                w.WriteNumber("h", p.Size.y);
                w.WriteString("direction", p.Direction.ToString());
                w.WriteNumber("less", p.LessNumber);
                w.WriteStartArray("queue");
                foreach (var entry in p.ColorAndPeopleList)
                {
                    w.WriteStartArray();
                    w.WriteStringValue(entry.ColorType.ToString());
                    w.WriteNumberValue(entry.peopleCount);
                    w.WriteEndArray();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();

            // Comes after the stored content, so the fields above describe the level as loaded,
            // before grouping and layering work on it.
            var board = HeadlessBoard.Build(level);
            try
            {
                // Stands unless the grouping throws; then the message takes its place and the
                // description goes on with units2x2.
                string tiling = "ok";
                try
                {
                    level.GroupGridsInto2x2();
                }
                catch (LevelDataException ex)
                {
                    tiling = ex.Message;
                }
                w.WriteString("tiling", tiling);
                w.WriteNumber("units2x2", level.ColorRegions2X2.Count);

                // Sorted so that layers print in rising order. The counts are gathered before
                // anything is written, because a failure after the object was opened would leave
                // it half done.
                var layers = new SortedDictionary<int, int>();
                string? layerError = null;
                try
                {
                    level.CalculateColorLayerLevels();
                    foreach (var cell in level.gridsData.Values)
                    {
                        // Cells without a colour are not counted, so the layer counts can add up
                        // to less than cells.
                        if (cell.ColorType == ColorType.None)
                            continue;
                        // A layer not seen yet leaves n at 0, so three cells in layers 2, 1 and 2
                        // end as one in layer 1 and two in layer 2.
                        layers.TryGetValue(cell.GridLayer, out int n);
                        layers[cell.GridLayer] = n + 1;
                    }
                }
                catch (LevelDataException ex)
                {
                    layerError = ex.Message;
                }
                if (layerError != null)
                {
                    // The same key holds a string on failure and an object on success, so a reader
                    // must check which it got.
                    w.WriteString("layers", layerError);
                }
                else
                {
                    w.WriteStartObject("layers");
                    foreach (var (layer, count) in layers)
                        w.WriteNumber(layer.ToString(CultureInfo.InvariantCulture), count);
                    w.WriteEndObject();
                }
            }
            finally
            {
                // Runs also for exceptions not caught above, so the board does not outlive this
                // call.
                board.Destroy();
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
