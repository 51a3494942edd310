using System.Globalization;
using Tuvix.Composition;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Assets;
using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Storage;
using Tuvix.Engine.Timing;
using Tuvix.Player;
using Tuvix.Screens;
using Tuvix.Session;

namespace Tuvix.Levels;

/// <summary>A replay file that cannot be played: unreadable, of another form, or of a level that changed since.</summary>
public sealed class ReplayException(string message) : Exception(message);

/// <summary>
/// Plays a recorded level attempt in the running game, in the window or headless. The game starts
/// from the recording's player records with its wall clock held at the recording's time, so the
/// startup leaves them as they were; once the startup is through, the level is built at the clock,
/// screen size, language and random seed it was recorded with, and every frame runs with its recorded
/// time and input. The attempt's end (the next level start, or the last recorded frame) is compared
/// with the recorded one.
/// </summary>
public sealed class ReplayPlayback
{
    /// <summary>The largest replay file read.</summary>
    public const int MaxFileBytes = 16 << 20;

    private readonly LevelRecording _recording;
    private readonly byte[] _level;
    private bool _armed;
    private int _frame = -1;
    private DateTime _wallAtStart;

    public ReplayPlayback(LevelRecording recording, byte[] level)
    {
        _recording = recording;
        _level = level;
    }

    public LevelRecording Recording => _recording;

    /// <summary>The replayed attempt once it ended (its end state in <see cref="LevelRecording.End"/>).</summary>
    public LevelRecording? Result { get; private set; }

    public bool Done => Result != null;

    /// <summary>Frames of the recording played so far.</summary>
    public int FramesPlayed => Math.Max(0, _frame);

    /// <summary>Null when the replay ended as the recording did; else the first thing that differs.</summary>
    public string? Difference =>
        Result?.End is not { } mine ? "the replay has not ended"
        : _recording.End is not { } recorded ? null
        : recorded.FirstDifference(mine);

    /// <summary>Reads and checks a replay file and the level it was recorded on.</summary>
    public static ReplayPlayback Open(string file)
    {
        LevelRecording recording;
        try
        {
            recording = LevelRecording.Parse(SafeFile.ReadAllText(file, MaxFileBytes));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            throw new ReplayException($"{file}: {ex.Message}");
        }
        return new ReplayPlayback(recording, LevelOf(recording, file));
    }

    /// <summary>The level's bytes: those kept in the replay, or the shipped level of its number; they must hash as recorded.</summary>
    public static byte[] LevelOf(LevelRecording recording, string file)
    {
        byte[] bytes;
        if (recording.LevelBytes != null)
        {
            bytes = recording.LevelBytes;
        }
        else
        {
            var key = ResLoader.LevelCfgUrl + "Bin/LevCfg_" + recording.LevelNumber!.Value.ToString(CultureInfo.InvariantCulture) + ".bytes";
            try
            {
                bytes = SafeFile.ReadAllBytes(AssetCatalog.ResolvePath(key), 8 << 20);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidKeyException)
            {
                throw new ReplayException($"{file}: level {recording.LevelNumber} cannot be read: {ex.Message}");
            }
        }
        var hash = LevelRecorder.Hash(bytes);
        if (hash != recording.LevelHash)
            throw new ReplayException($"{file}: level {recording.LevelName} is not the one recorded (its hash is {hash}, the recording's {recording.LevelHash})");
        return bytes;
    }

    /// <summary>
    /// What the game runs on before its startup: the recording's player records in a store in memory
    /// (the player's own saves are never touched), its language, and the wall clock held at its time.
    /// Returns the store.
    /// </summary>
    public IKeyValueStore Prepare()
    {
        var store = new MemoryKeyValueStore();
        foreach (var (name, json) in _recording.Records)
            store.SetString(name + DataSaveManager.USER_DEFAULT_ID.ToString(CultureInfo.InvariantCulture), json);
        KeyValueStore.Current = store;
        _wallAtStart = _recording.RecordedUtc;
        Clock.Source = () => _wallAtStart.AddSeconds(Math.Max(0f, Time.RealtimeSinceStartup - (_frame < 0 ? Time.RealtimeSinceStartup : _recording.Clock.Realtime)));
        GameManager.DirectStart = () => _armed = true;
        return store;
    }

    /// <summary>
    /// Called before each frame with the frame time the host measured: feeds the frame's recorded
    /// input and returns the time to run it with. Before the startup is through, and after the end,
    /// the game runs on the host's own time without input.
    /// </summary>
    public float Frame(float measured)
    {
        if (Done || !_armed) return measured;
        var r = _recording;
        if (_frame < 0)
        {
            _frame = 0;
            EngineLoop.SetClock(r.Clock);
            if (r.Language != LanguageManager.LanguageId) LanguageManager.Instance?.SetLanguageId(r.Language);
            LevelRecorder.Play(r, ended => Result = ended);
            // The keys of the level's screens work as they did in the game.
            LevelScreenKeys.EnsureViews();
            var asset = new TextAsset(r.LevelFile ?? r.LevelName, _level);
            // Built at the start of the frame, where a level file read off the main thread arrives.
            EngineLoop.Post(() => LevelController.Instance.StartRecordedLevel(asset, r.LevelNumber, r.ChosenLevel, r.StartType));
        }
        Screen.SetSize(r.ScreenWidth, r.ScreenHeight);
        if (_frame >= r.Frames)
        {
            // The recording ran out (it ended with the game, or with a fault): end here too.
            LevelRecorder.End("the end of the recording");
            Result ??= new LevelRecording { End = new LevelEnd(_frame, "the level was not built", []) };
            return measured;
        }
        if (r.Input.TryGetValue(_frame, out var input)) input.Apply();
        return LevelRecording.TimeOf(r.FrameTimes[_frame++]);
    }

    /// <summary>One JSON line: the file, whether the end is the recorded one, the frames played, both ends' states and the notes.</summary>
    public string Summary(string file)
    {
        using var stream = new MemoryStream();
        using (var w = new System.Text.Json.Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("file", file);
            w.WriteString("level", _recording.LevelName);
            w.WriteBoolean("sameEnd", Done && Difference == null);
            if (Difference is { } difference) w.WriteString("difference", difference);
            w.WriteNumber("frames", FramesPlayed);
            w.WriteNumber("recordedFrames", _recording.Frames);
            WriteEnd(w, "recordedEnd", _recording.End);
            WriteEnd(w, "end", Result?.End);
            w.WriteStartArray("notes");
            foreach (var note in _recording.Notes) w.WriteStringValue(note.Frame.ToString(CultureInfo.InvariantCulture) + ": " + note.Text);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteEnd(System.Text.Json.Utf8JsonWriter w, string name, LevelEnd? end)
    {
        if (end == null)
        {
            w.WriteNull(name);
            return;
        }
        w.WriteStartObject(name);
        w.WriteNumber("frame", end.Frame);
        w.WriteString("why", end.Why);
        foreach (var (key, value) in end.State) w.WriteString(key, value);
        w.WriteEndObject();
    }
}
