/*
 * Converts a level to indented JSON text and back. Write walks the level's lists with one helper
 * per record kind and streams them through a Utf8JsonWriter into memory. Read takes text or UTF-8
 * bytes; the byte form decodes and passes on to the text form, which parses a JsonDocument, has a
 * fresh Reader build the level, and validates it before returning it. Reader finds members by
 * name, not by position, so a key string used in a Write helper must stay identical to the one in
 * the matching Read method.
 */
using System.Collections.Immutable;
using System.Text;
using System.Text.Json;

namespace Tuvix.Board;

/// <summary>
/// The JSON level form: two-space indentation, keys in record order, each cell's placement as its own
/// full copy under "PlaceMentData" (last key of the cell object), enumerations as integers.
/// </summary>
public static class LevelJsonFormat
{
    /// <summary>
    /// NewLine is fixed because the writer's default follows the platform; with it, the same level
    /// gives the same text on every system.
    /// </summary>
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        IndentSize = 2,
        NewLine = "\n",
    };

    /// <summary>
    /// The form written here nests six deep: root, EGridDataList, cell, PlaceMentData,
    /// ColorAndPeopleList, entry. A limit of 16 leaves room for unknown keys with nested values,
    /// and anything deeper fails in Parse with a JsonException.
    /// </summary>
    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        MaxDepth = 16,
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
    };

    // ---- writing ----

    /// <summary>The JSON text of the persisted members (call <see cref="LevelData.TransformData"/> first).</summary>
    public static string Write(LevelData level)
    {
        using var buffer = new MemoryStream();
        // The writer holds output back until it is flushed, and disposing it does that. The buffer
        // must therefore be read only after this block has closed, or the end of the text would be
        // missing.
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("WidthSize", level.WidthSize);
            w.WriteNumber("HeightSize", level.HeightSize);
            w.WriteStartArray("EGridDataList");
            // The lists are enumerated without a null check, so the level must hold real lists; an
            // empty one is written as an empty array.
            foreach (var cell in level.EGridDataList)
                WriteGrid(w, cell);
            w.WriteEndArray();
            w.WriteStartArray("PlaceMentDataList");
            foreach (var placement in level.PlaceMentDataList)
                WritePlacement(w, placement);
            w.WriteEndArray();
            // Enumerations are cast to int so that the file holds numbers, which is the only form
            // the reader's Int accepts for them.
            w.WriteNumber("roadCount", (int)level.roadCount);
            w.WriteNumber("roadRotation", (int)level.roadRotation);
            WriteCars(w, "roadCarListone", level.roadCarListone);
            WriteCars(w, "roadCarListtwo", level.roadCarListtwo);
            WriteCars(w, "roadCarListthree", level.roadCarListthree);
            w.WriteEndObject();
        }
        // GetBuffer returns the whole backing array, which can be longer than what was written, so
        // the stream's Length marks where the text ends.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// Writes a named member, so it may be called only while an object is open, unlike
    /// WritePlacement, which writes a bare value.
    /// </summary>
    private static void WriteVector3(Utf8JsonWriter w, string name, SerializableVector3Int v)
    {
        w.WriteStartObject(name);
        w.WriteNumber("x", v.x);
        w.WriteNumber("y", v.y);
        w.WriteNumber("z", v.z);
        w.WriteEndObject();
    }

    private static void WriteGrid(Utf8JsonWriter w, EGridData cell)
    {
        w.WriteStartObject();
        WriteVector3(w, "GridPosition", cell.GridPosition);
        w.WriteBoolean("IsOccupied", cell.IsOccupied);
        w.WriteBoolean("IsPlaceMent", cell.IsPlaceMent);
        w.WriteNumber("ColorType", (int)cell.ColorType);
        w.WriteBoolean("IsExit", cell.IsExit);
        w.WriteBoolean("IsNoTWalkArea", cell.IsNoTWalkArea);
        w.WriteNumber("GridLayer", cell.GridLayer);
        // The key is written apart from its value because the value is either null or an object
        // from WritePlacement, which takes no name. A cell without a placement still gets the key,
        // with null.
        w.WritePropertyName("PlaceMentData");
        if (cell.PlaceMentData == null)
            w.WriteNullValue();
        else
            WritePlacement(w, cell.PlaceMentData);
        w.WriteEndObject();
    }

    /// <summary>
    /// Opens an object without a name, so it serves both as an element of PlaceMentDataList and as
    /// the value after a cell's "PlaceMentData" key.
    /// </summary>
    private static void WritePlacement(Utf8JsonWriter w, PlaceMentData placement)
    {
        w.WriteStartObject();
        w.WriteNumber("PlaceMentType", (int)placement.PlaceMentType);
        WriteVector3(w, "GridPosition", placement.GridPosition);
        w.WriteStartObject("Size");
        w.WriteNumber("x", placement.Size.x);
        w.WriteNumber("y", placement.Size.y);
        w.WriteEndObject();
        w.WriteNumber("Direction", (int)placement.Direction);
        w.WriteNumber("LessNumber", placement.LessNumber);
        w.WriteStartArray("ColorAndPeopleList");
        foreach (var entry in placement.ColorAndPeopleList)
        {
            w.WriteStartObject();
            w.WriteNumber("ColorType", (int)entry.ColorType);
            w.WriteNumber("peopleCount", entry.peopleCount);
            // This spelling is part of the file form: ReadQueueEntry matches the same string, and
            // under any other spelling the value would be skipped as an unknown key.
            w.WriteNumber("GridLyaer", entry.GridLyaer);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteCars(Utf8JsonWriter w, string name, List<CarData> cars)
    {
        w.WriteStartArray(name);
        foreach (var car in cars)
        {
            w.WriteStartObject();
            w.WriteNumber("ColorType", (int)car.ColorType);
            w.WriteNumber("SeatCount", car.SeatCount);
            w.WriteNumber("Layer", car.Layer);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    // ---- reading ----

    /// <summary>
    /// Parses a JSON level. Cells carry their own placement copies; <see cref="LevelData.TransformData"/>(false)
    /// re-links them to the placements of the list. Every failure is a <see cref="LevelDataException"/>.
    /// Missing keys keep their defaults and unknown keys are ignored, but a key twice in one object is
    /// refused, and so is a root without the keys of a level.
    /// </summary>
    public static LevelData Read(string text)
    {
        // Characters are measured against a byte limit. UTF-8 never takes fewer bytes than the
        // string has chars, so text refused here would also be too long as bytes, and input that
        // passed the byte overload passes here too.
        if (text.Length > LevelFileLimits.MaxFileBytes)
            throw new LevelDataException($"level file of {text.Length} characters exceeds the limit");
        try
        {
            // The elements are views into the document and stop working once it is disposed, so
            // the level must be complete before this scope ends.
            using var document = JsonDocument.Parse(text, ReaderOptions);
            // A new Reader for each call starts the item count at zero.
            var level = new Reader().ReadLevel(document.RootElement);
            LevelFileLimits.Validate(level);
            return level;
        }
        catch (JsonException ex)
        {
            // Malformed JSON, comments, trailing commas and nesting beyond MaxDepth arrive here
            // from Parse.
            throw new LevelDataException("unreadable JSON level file: " + ex.Message, ex);
        }
        catch (InvalidOperationException ex)
        {
            // JsonElement raises this when a value cannot be read as asked, for instance a key
            // whose escapes form half a surrogate pair, which parses but cannot become a string.
            throw new LevelDataException("unreadable JSON level file: " + ex.Message, ex);
        }
    }

    public static LevelData Read(ReadOnlySpan<byte> utf8)
    {
        // Checked before decoding, so an oversized input never gets a string allocated for it.
        if (utf8.Length > LevelFileLimits.MaxFileBytes)
            throw new LevelDataException($"level file of {utf8.Length} bytes exceeds the limit");
        string text;
        try
        {
            // The second argument makes malformed bytes throw; the default would quietly turn them
            // into replacement characters.
            text = new UTF8Encoding(false, true).GetString(utf8);
        }
        catch (DecoderFallbackException ex)
        {
            throw new LevelDataException("JSON level file is not UTF-8: " + ex.Message, ex);
        }
        // Decoding keeps a byte order mark as the first character, and the JSON parser would
        // refuse it, so one is cut off here.
        return Read(text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text);
    }

    private sealed class Reader
    {
        /// <summary>
        /// Running total of the items in all lists read so far, nested ones included. 100 cells
        /// whose placements hold 3 queue entries each add 100 + 300 = 400.
        /// </summary>
        private int _items;

        private static readonly ImmutableArray<string> RequiredRootKeys = ["WidthSize", "HeightSize", "EGridDataList"];

        public LevelData ReadLevel(JsonElement root)
        {
            var level = new LevelData();
            // TryGetProperty throws on anything but an object, so another kind of root skips this
            // check and gets the clearer error from Object below.
            if (root.ValueKind == JsonValueKind.Object)
            {
                // Only presence is tested, and all absent keys are reported together:
                // {"WidthSize": 5} names HeightSize and EGridDataList. A null EGridDataList passes
                // and becomes an empty list.
                var missing = RequiredRootKeys.Where(k => !root.TryGetProperty(k, out _)).ToArray();
                if (missing.Length > 0)
                    throw new LevelDataException("not a level: the root object has no " + string.Join(", ", missing));
            }
            foreach (var p in Object(root, "LevelData"))
            {
                // There is no default case, so an unknown key is passed over and its value is not
                // looked into.
                switch (p.Name)
                {
                    case "WidthSize": level.WidthSize = Int(p.Value, p.Name); break;
                    case "HeightSize": level.HeightSize = Int(p.Value, p.Name); break;
                    case "EGridDataList": level.EGridDataList = List(p.Value, p.Name, ReadGrid); break;
                    case "PlaceMentDataList": level.PlaceMentDataList = List(p.Value, p.Name, ReadPlacement); break;
                    case "roadCount": level.roadCount = (RoadCount)Int(p.Value, p.Name); break;
                    case "roadRotation": level.roadRotation = (RoadRotation)Int(p.Value, p.Name); break;
                    case "roadCarListone": level.roadCarListone = List(p.Value, p.Name, ReadCar); break;
                    case "roadCarListtwo": level.roadCarListtwo = List(p.Value, p.Name, ReadCar); break;
                    case "roadCarListthree": level.roadCarListthree = List(p.Value, p.Name, ReadCar); break;
                }
            }
            return level;
        }

        /// <summary>The members of an object; a name seen twice is refused (the last would silently win).</summary>
        private static IEnumerable<JsonProperty> Object(JsonElement e, string what)
        {
            // This check sits outside the iterator so that it runs at the call; inside Distinct it
            // would wait for the first step of the enumeration.
            if (e.ValueKind != JsonValueKind.Object)
                throw new LevelDataException($"{what}: object expected, found {e.ValueKind}");
            return Distinct(e, what);
        }

        private static IEnumerable<JsonProperty> Distinct(JsonElement e, string what)
        {
            // Names compare exactly, as in the callers' switches, so "x" and "X" are different
            // keys. Escapes are already resolved in p.Name, so an escaped spelling of x counts as
            // x.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in e.EnumerateObject())
            {
                // Members are handed out one by one, so a repeat is found after earlier ones were
                // stored; the exception then discards the half-filled record.
                if (!seen.Add(p.Name))
                    throw new LevelDataException($"{what}: key \"{p.Name}\" appears twice");
                yield return p;
            }
        }

        private static int Int(JsonElement e, string what)
        {
            // The kind is tested first because TryGetInt32 throws on a non-number. It returns
            // false for 1.5, 1e2 and 2147483648, so fractions, exponents and overflow are refused
            // and not rounded.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int value))
                throw new LevelDataException($"{what}: 32-bit integer expected");
            return value;
        }

        private static bool Bool(JsonElement e, string what) => e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new LevelDataException($"{what}: true or false expected"),
        };

        private List<T> List<T>(JsonElement e, string what, Func<JsonElement, T> map)
        {
            // An explicit null gives an empty list, while a missing key never gets here and leaves
            // the record's default.
            if (e.ValueKind == JsonValueKind.Null)
                return new List<T>();
            if (e.ValueKind != JsonValueKind.Array)
                throw new LevelDataException($"{what}: array expected");
            int length = e.GetArrayLength();
            // Counted before the items are mapped, so the limits apply before the list is
            // allocated, and nested lists add to a total that already includes their parents.
            _items += length;
            if (length > LevelFileLimits.MaxArrayLength || _items > LevelFileLimits.MaxTotalItems)
                throw new LevelDataException($"{what}: too many items");
            var list = new List<T>(length);
            foreach (var item in e.EnumerateArray())
                list.Add(map(item));
            return list;
        }

        private static SerializableVector3Int Vector3(JsonElement e, string what)
        {
            // Starts from zero, so an absent component reads as 0: {"x": 3, "z": 7} gives (3, 0,
            // 7).
            var v = default(SerializableVector3Int);
            foreach (var p in Object(e, what))
            {
                switch (p.Name)
                {
                    case "x": v.x = Int(p.Value, what + ".x"); break;
                    case "y": v.y = Int(p.Value, what + ".y"); break;
                    case "z": v.z = Int(p.Value, what + ".z"); break;
                }
            }
            return v;
        }

        private EGridData ReadGrid(JsonElement e)
        {
            var cell = new EGridData();
            foreach (var p in Object(e, "EGridData"))
            {
                switch (p.Name)
                {
                    case "GridPosition": cell.GridPosition = Vector3(p.Value, p.Name); break;
                    case "IsOccupied": cell.IsOccupied = Bool(p.Value, p.Name); break;
                    case "IsPlaceMent": cell.IsPlaceMent = Bool(p.Value, p.Name); break;
                    case "ColorType": cell.ColorType = (ColorType)Int(p.Value, p.Name); break;
                    case "IsExit": cell.IsExit = Bool(p.Value, p.Name); break;
                    case "IsNoTWalkArea": cell.IsNoTWalkArea = Bool(p.Value, p.Name); break;
                    case "GridLayer": cell.GridLayer = Int(p.Value, p.Name); break;
                    case "PlaceMentData":
                        // Null has to be caught here, because ReadPlacement accepts only an object
                        // and would refuse it.
                        cell.PlaceMentData = p.Value.ValueKind == JsonValueKind.Null ? null : ReadPlacement(p.Value);
                        break;
                }
            }
            return cell;
        }

        private PlaceMentData ReadPlacement(JsonElement e)
        {
            var placement = new PlaceMentData();
            foreach (var p in Object(e, "PlaceMentData"))
            {
                switch (p.Name)
                {
                    case "PlaceMentType": placement.PlaceMentType = (PlaceMentType)Int(p.Value, p.Name); break;
                    case "GridPosition": placement.GridPosition = Vector3(p.Value, p.Name); break;
                    case "Size":
                        // Filled as a local and stored whole, so {"x": 2} gives (2, 0) and keeps
                        // nothing of a previous Size.
                        var size = default(SerializableVector2Int);
                        foreach (var s in Object(p.Value, "Size"))
                        {
                            if (s.Name == "x")
                                size.x = Int(s.Value, "Size.x");
                            else if (s.Name == "y")
                                size.y = Int(s.Value, "Size.y");
                        }
                        placement.Size = size;
                        break;
                    case "Direction": placement.Direction = (TunnelDirention)Int(p.Value, p.Name); break;
                    case "LessNumber": placement.LessNumber = Int(p.Value, p.Name); break;
                    case "ColorAndPeopleList": placement.ColorAndPeopleList = List(p.Value, p.Name, ReadQueueEntry); break;
                }
            }
            return placement;
        }

        private static ColorAndPeople ReadQueueEntry(JsonElement e)
        {
            var entry = new ColorAndPeople();
            foreach (var p in Object(e, "ColorAndPeople"))
            {
                switch (p.Name)
                {
                    case "ColorType": entry.ColorType = (ColorType)Int(p.Value, p.Name); break;
                    case "peopleCount": entry.peopleCount = Int(p.Value, p.Name); break;
                    case "GridLyaer": entry.GridLyaer = Int(p.Value, p.Name); break;
                }
            }
            return entry;
        }

        /// <summary>
        /// Can be static, like ReadQueueEntry, because a car holds no list and so never touches
        /// _items; List counted it with its array.
        /// </summary>
        private static CarData ReadCar(JsonElement e)
        {
            var car = new CarData();
            foreach (var p in Object(e, "CarData"))
            {
                switch (p.Name)
                {
                    case "ColorType": car.ColorType = (ColorType)Int(p.Value, p.Name); break;
                    case "SeatCount": car.SeatCount = Int(p.Value, p.Name); break;
                    case "Layer": car.Layer = Int(p.Value, p.Name); break;
                }
            }
            return car;
        }
    }
}
