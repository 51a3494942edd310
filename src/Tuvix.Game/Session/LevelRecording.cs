using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Timing;

namespace Tuvix.Session;

/// <summary>A line of what happened in a recorded attempt, for reading (the replay plays the input, not these).</summary>
public sealed record LevelNote(int Frame, string Text);

/// <summary>
/// One level attempt as the replay file keeps it: the level (its number or file and the hash of its
/// bytes), what the attempt started from (the player's records, the random seed, the clock, the
/// screen size, the language), every frame's time, the input of every frame that had any, notes of the
/// taps, boosters and buttons, and where the attempt ended.
/// </summary>
public sealed class LevelRecording
{
    public const string FormatName = "tuvix-replay";
    public const int FormatVersion = 1;

    /// <summary>A frame's time is a whole number of these steps of a second (1/60 s is 32).</summary>
    public const float FrameTimeSteps = 1920f;

    /// <summary>The longest attempt kept (an hour at 60 frames a second); the frames after it are not recorded.</summary>
    public const int MaxFrames = 216_000;

    public string GameVersion { get; set; } = "";
    public DateTime RecordedUtc { get; set; }

    /// <summary>The level number it was, or null for a level file.</summary>
    public int? LevelNumber { get; set; }

    /// <summary>True when the number was the run's chosen level (--level N), not the saved one.</summary>
    public bool ChosenLevel { get; set; }

    /// <summary>The level file's name, for an attempt at a file (not a numbered level).</summary>
    public string? LevelFile { get; set; }

    /// <summary>The bytes of a level file (a numbered level is found by its number and checked by its hash).</summary>
    public byte[]? LevelBytes { get; set; }

    public string LevelName { get; set; } = "";

    /// <summary>SHA-256 of the level's bytes, lower-case hex.</summary>
    public string LevelHash { get; set; } = "";

    public int StartType { get; set; }

    /// <summary>Seconds between the app's automatic taps (--autoplay) in the attempt, 0 for none.</summary>
    public float Autoplay { get; set; }
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public int Seed { get; set; }
    public int Language { get; set; }

    /// <summary>The clock before the frame in which the level was built.</summary>
    public FrameClock Clock { get; set; }

    /// <summary>The player's records at the start, by record name, as they are saved.</summary>
    public SortedDictionary<string, string> Records { get; } = new(StringComparer.Ordinal);

    /// <summary>Each frame's time in steps of 1/<see cref="FrameTimeSteps"/> s, from the frame the level was built in.</summary>
    public List<byte> FrameTimes { get; } = new();

    /// <summary>False when a frame's time was not a whole number of steps (a replay then runs it rounded).</summary>
    public bool ExactTimes { get; set; } = true;

    /// <summary>The input of the frames that had any (a button held, an edge, a key, the wheel, text), by frame.</summary>
    public SortedDictionary<int, InputFrame> Input { get; } = new();

    public List<LevelNote> Notes { get; } = new();

    /// <summary>Where the attempt ended, or null while it runs.</summary>
    public LevelEnd? End { get; set; }

    public int Frames => FrameTimes.Count;

    public static float TimeOf(byte steps) => steps / FrameTimeSteps;

    /// <summary>A frame time as steps, and whether it was exactly that many.</summary>
    public static (byte Steps, bool Exact) StepsOf(float dt)
    {
        float steps = MathF.Round(Math.Clamp(dt, 0f, 255f / FrameTimeSteps) * FrameTimeSteps);
        return ((byte)steps, steps / FrameTimeSteps == dt);
    }

    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", FormatName);
            w.WriteNumber("version", FormatVersion);
            w.WriteString("game", GameVersion);
            w.WriteString("recorded", RecordedUtc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            w.WriteStartObject("level");
            if (LevelNumber is { } n) w.WriteNumber("number", n);
            if (ChosenLevel) w.WriteBoolean("chosen", true);
            if (LevelFile != null) w.WriteString("file", LevelFile);
            if (LevelBytes != null) w.WriteString("bytes", Convert.ToBase64String(LevelBytes));
            w.WriteString("name", LevelName);
            w.WriteString("hash", LevelHash);
            w.WriteNumber("startType", StartType);
            w.WriteEndObject();
            w.WriteStartArray("screen");
            w.WriteNumberValue(ScreenWidth);
            w.WriteNumberValue(ScreenHeight);
            w.WriteEndArray();
            w.WriteNumber("seed", Seed);
            if (Autoplay > 0f) w.WriteNumber("autoplay", Autoplay);
            w.WriteNumber("language", Language);
            w.WriteStartObject("clock");
            w.WriteNumber("frame", Clock.Frame);
            w.WriteNumber("time", Clock.Time);
            w.WriteNumber("realtime", Clock.Realtime);
            w.WriteNumber("fixed", Clock.FixedAccumulator);
            w.WriteNumber("timeScale", Clock.TimeScale);
            w.WriteEndObject();
            w.WriteStartObject("records");
            foreach (var (name, json) in Records) w.WriteString(name, json);
            w.WriteEndObject();
            w.WriteNumber("frames", Frames);
            if (!ExactTimes) w.WriteBoolean("exactTimes", false);
            if (FrameTimes.Count > 0 && FrameTimes.TrueForAll(t => t == FrameTimes[0])) w.WriteNumber("frameTime", FrameTimes[0]);
            else w.WriteString("frameTime", Convert.ToBase64String(FrameTimes.ToArray()));
            w.WriteStartArray("input");
            foreach (var (frame, input) in Input) WriteInput(w, frame, input);
            w.WriteEndArray();
            w.WriteStartArray("notes");
            foreach (var note in Notes)
            {
                w.WriteStartArray();
                w.WriteNumberValue(note.Frame);
                w.WriteStringValue(note.Text);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            if (End is { } end)
            {
                w.WriteStartObject("end");
                w.WriteNumber("frame", end.Frame);
                w.WriteString("why", end.Why);
                w.WriteStartObject("state");
                foreach (var (key, value) in end.State) w.WriteString(key, value);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteInput(Utf8JsonWriter w, int frame, InputFrame input)
    {
        w.WriteStartObject();
        w.WriteNumber("f", frame);
        w.WriteStartArray("p");
        w.WriteNumberValue(input.Pointer.X);
        w.WriteNumberValue(input.Pointer.Y);
        w.WriteEndArray();
        if (input.Held != 0) w.WriteNumber("held", input.Held);
        if (input.Down != 0) w.WriteNumber("down", input.Down);
        if (input.Up != 0) w.WriteNumber("up", input.Up);
        if (input.KeysDown.Length > 0) WriteKeys(w, "keysDown", input.KeysDown);
        if (input.KeysUp.Length > 0) WriteKeys(w, "keysUp", input.KeysUp);
        if (input.Scroll != 0f) w.WriteNumber("wheel", input.Scroll);
        if (input.Text.Length > 0) w.WriteString("text", input.Text);
        w.WriteEndObject();
    }

    private static void WriteKeys(Utf8JsonWriter w, string name, Key[] keys)
    {
        w.WriteStartArray(name);
        foreach (var k in keys) w.WriteStringValue(k.ToString());
        w.WriteEndArray();
    }

    /// <summary>Reads a replay file's text; a <see cref="FormatException"/> says what is wrong with it.</summary>
    public static LevelRecording Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
            return Read(doc.RootElement);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or KeyNotFoundException or ArgumentException or OverflowException)
        {
            throw new FormatException("not a readable replay: " + ex.Message, ex);
        }
    }

    private static LevelRecording Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object || Str(root, "format") != FormatName)
            throw new FormatException($"not a replay (no \"format\": \"{FormatName}\")");
        int version = root.GetProperty("version").GetInt32();
        if (version != FormatVersion) throw new FormatException($"replay format {version} is not known to this game (it reads {FormatVersion})");
        var r = new LevelRecording
        {
            GameVersion = Str(root, "game") ?? "",
            RecordedUtc = DateTime.Parse(Str(root, "recorded") ?? throw new FormatException("no \"recorded\" time"), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal),
        };
        var level = root.GetProperty("level");
        if (level.TryGetProperty("number", out var number)) r.LevelNumber = number.GetInt32();
        r.ChosenLevel = level.TryGetProperty("chosen", out var chosen) && chosen.GetBoolean();
        r.LevelFile = Str(level, "file");
        if (Str(level, "bytes") is { } levelBytes) r.LevelBytes = Convert.FromBase64String(levelBytes);
        r.LevelName = Str(level, "name") ?? "";
        r.LevelHash = Str(level, "hash") ?? throw new FormatException("no level hash");
        r.StartType = level.TryGetProperty("startType", out var st) ? st.GetInt32() : 0;
        if (r.LevelNumber is not ({ } and >= 1) && r.LevelBytes == null) throw new FormatException("the replay has neither a level number nor the level's bytes");
        var screen = root.GetProperty("screen");
        r.ScreenWidth = screen[0].GetInt32();
        r.ScreenHeight = screen[1].GetInt32();
        if (r.ScreenWidth is < 1 or > 16384 || r.ScreenHeight is < 1 or > 16384) throw new FormatException($"a screen of {r.ScreenWidth}x{r.ScreenHeight}");
        r.Seed = root.GetProperty("seed").GetInt32();
        r.Autoplay = root.TryGetProperty("autoplay", out var autoplay) ? autoplay.GetSingle() : 0f;
        r.Language = root.TryGetProperty("language", out var lang) ? lang.GetInt32() : 0;
        var clock = root.GetProperty("clock");
        r.Clock = new FrameClock(clock.GetProperty("frame").GetInt32(), clock.GetProperty("time").GetSingle(), clock.GetProperty("realtime").GetSingle(),
            clock.GetProperty("fixed").GetSingle(), clock.GetProperty("timeScale").GetSingle());
        foreach (var record in root.GetProperty("records").EnumerateObject())
            r.Records[record.Name] = record.Value.GetString() ?? "";
        int frames = root.GetProperty("frames").GetInt32();
        if (frames is < 0 or > MaxFrames) throw new FormatException($"{frames} frames (at most {MaxFrames})");
        r.ExactTimes = !root.TryGetProperty("exactTimes", out var exact) || exact.GetBoolean();
        var times = root.GetProperty("frameTime");
        if (times.ValueKind == JsonValueKind.Number)
        {
            int steps = times.GetInt32();
            if (steps is < 0 or > 255) throw new FormatException($"a frame time of {steps} steps");
            for (int i = 0; i < frames; i++) r.FrameTimes.Add((byte)steps);
        }
        else
        {
            var bytes = Convert.FromBase64String(times.GetString() ?? "");
            if (bytes.Length != frames) throw new FormatException($"{bytes.Length} frame times for {frames} frames");
            r.FrameTimes.AddRange(bytes);
        }
        foreach (var item in root.GetProperty("input").EnumerateArray())
        {
            int f = item.GetProperty("f").GetInt32();
            if (f < 0 || f >= frames) throw new FormatException($"input at frame {f} of {frames}");
            var p = item.GetProperty("p");
            r.Input[f] = new InputFrame(new Vector2(p[0].GetSingle(), p[1].GetSingle()), Int(item, "held"), Int(item, "down"), Int(item, "up"),
                Keys(item, "keysDown"), Keys(item, "keysUp"), item.TryGetProperty("wheel", out var wheel) ? wheel.GetSingle() : 0f, Str(item, "text") ?? "");
        }
        if (root.TryGetProperty("notes", out var notes))
        {
            foreach (var note in notes.EnumerateArray())
                r.Notes.Add(new LevelNote(note[0].GetInt32(), note[1].GetString() ?? ""));
        }
        if (root.TryGetProperty("end", out var end))
        {
            var state = new List<KeyValuePair<string, string>>();
            foreach (var item in end.GetProperty("state").EnumerateObject()) state.Add(new(item.Name, item.Value.GetString() ?? ""));
            r.End = new LevelEnd(end.GetProperty("frame").GetInt32(), Str(end, "why") ?? "", state);
        }
        return r;
    }

    private static string? Str(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static int Int(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var v)) return 0;
        int n = v.GetInt32();
        return n is >= 0 and < 8 ? n : throw new FormatException($"\"{name}\": {n} is no set of three buttons");
    }

    private static Key[] Keys(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var v)) return [];
        var keys = new List<Key>();
        foreach (var k in v.EnumerateArray())
        {
            var text = k.GetString();
            if (!Enum.TryParse<Key>(text, false, out var key) || !Enum.IsDefined(key) || char.IsDigit(text![0]))
                throw new FormatException($"\"{text}\" is not a key");
            keys.Add(key);
        }
        return keys.ToArray();
    }
}

/// <summary>Where an attempt ended: the frame, why (the next level started, the game quit, a fault), and the state then.</summary>
public sealed record LevelEnd(int Frame, string Why, IReadOnlyList<KeyValuePair<string, string>> State)
{
    /// <summary>The state as "key: value" lines, the form two ends are compared in.</summary>
    public string Describe() => string.Join("\n", State.Select(kv => kv.Key + ": " + kv.Value));

    /// <summary>The first key whose value differs from <paramref name="other"/>'s (with both values), or null when the states are the same.</summary>
    public string? FirstDifference(LevelEnd other)
    {
        var mine = State.ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal);
        var theirs = other.State.ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal);
        foreach (var key in mine.Keys.Union(theirs.Keys))
        {
            mine.TryGetValue(key, out var a);
            theirs.TryGetValue(key, out var b);
            if (a != b) return $"{key}: {a ?? "(none)"} against {b ?? "(none)"}";
        }
        return null;
    }
}
