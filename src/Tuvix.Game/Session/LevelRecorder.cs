using System.Globalization;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using Tuvix.Board;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Storage;
using Tuvix.Engine.Timing;
using Tuvix.Player;
using Tuvix.Sdk;
using Tuvix.UI;

namespace Tuvix.Session;

/// <summary>
/// Records every level attempt while <see cref="Enabled"/>: from the frame the level is built in, each
/// frame's time and input, notes of taps, boosters and buttons, and at the end (the next level
/// start, the quit, a fault) the state the attempt left; the file goes to <c>replays/</c> of the data
/// folder, which keeps the newest <see cref="KeptFiles"/>. A replay runs the same way with
/// <see cref="Playing"/> set: the attempt starts from the recording's random seed and nothing is written.
/// </summary>
public static class LevelRecorder
{
    public const string FolderName = "replays";
    public const int KeptFiles = 20;
    private const string SystemKey = "Tuvix.Session.LevelRecorder";

    private sealed class State
    {
        public bool Enabled;
        public float Autoplay;
        public LevelRecording? Current;
        public LevelRecording? Playing;
        public Action<LevelRecording>? Ended;
        public int StartFrame;
        public string? LastFile;
    }

    private static State S => WorldState.Current.Get<State>();

    static LevelRecorder()
    {
        // Runs after everything of the frame, while its input is still the frame's.
        EngineLoop.RegisterSystem(FramePhase.AfterLateUpdate, SystemKey, SystemOrder.Game + 900, Capture);
    }

    /// <summary>Whether attempts are recorded (the game switches it on; tests and tools leave it off).</summary>
    public static bool Enabled
    {
        get => S.Enabled;
        set
        {
            RuntimeHelpers.RunClassConstructor(typeof(LevelRecorder).TypeHandle);
            S.Enabled = value;
        }
    }

    /// <summary>Seconds between the app's automatic taps (--autoplay), kept with each attempt so that a replay taps as it did.</summary>
    public static float Autoplay
    {
        get => S.Autoplay;
        set => S.Autoplay = value;
    }

    /// <summary>The attempt being recorded now, or null.</summary>
    public static LevelRecording? Current => S.Current;

    /// <summary>The file the last ended attempt was written to, or null.</summary>
    public static string? LastFile => S.LastFile;

    /// <summary>
    /// A replay of <paramref name="recording"/>: the next level built starts from its seed, is recorded
    /// in memory only, and <paramref name="ended"/> hears where it ended.
    /// </summary>
    public static void Play(LevelRecording recording, Action<LevelRecording> ended)
    {
        RuntimeHelpers.RunClassConstructor(typeof(LevelRecorder).TypeHandle);
        var s = S;
        s.Playing = recording;
        s.Ended = ended;
        s.Current = null;
    }

    /// <summary>Called as a level is about to be built from <paramref name="bytes"/>: starts its recording (and seeds the random numbers).</summary>
    internal static void Begin(string name, byte[] bytes, int? number, bool chosen, int startType)
    {
        var s = S;
        if (!s.Enabled && s.Playing == null) return;
        if (s.Current != null) End("a new level");
        var playing = s.Playing;
        int seed = playing?.Seed ?? RandomNumberGenerator.GetInt32(int.MaxValue);
        Rng.Seed(seed);
        var r = new LevelRecording
        {
            GameVersion = GlobalConfig.AppVersion,
            RecordedUtc = Clock.UtcNow,
            LevelNumber = number,
            ChosenLevel = chosen,
            LevelFile = number == null ? name : null,
            LevelBytes = number == null ? bytes : null,
            LevelName = number?.ToString(CultureInfo.InvariantCulture) ?? Path.GetFileNameWithoutExtension(name),
            LevelHash = Hash(bytes),
            StartType = startType,
            ScreenWidth = Screen.Width,
            ScreenHeight = Screen.Height,
            Seed = seed,
            Autoplay = s.Autoplay,
            Language = LanguageManager.LanguageId,
            Clock = EngineLoop.InTick ? EngineLoop.ClockBeforeFrame : EngineLoop.Clock,
        };
        foreach (var (recordName, record) in DataSaveManager.Instance.allDatas)
            r.Records[recordName] = PrefsDataService.ToJson(record);
        s.Current = r;
        s.StartFrame = EngineLoop.InTick ? Time.FrameCount : Time.FrameCount + 1;
        AButton.ClickWatch = OnButton;
        EngineLoop.Quitting -= OnQuit;
        EngineLoop.Quitting += OnQuit;
    }

    private static void OnQuit() => End("the game quit");

    /// <summary>Drops the attempt begun for a level that could not be built.</summary>
    internal static void Discard()
    {
        var s = S;
        s.Current = null;
        AButton.ClickWatch = null;
    }

    /// <summary>Adds a note at the current frame of the attempt being recorded.</summary>
    public static void Note(string text)
    {
        var s = S;
        if (s.Current is not { } r) return;
        r.Notes.Add(new LevelNote(Math.Max(0, Time.FrameCount - s.StartFrame), text));
    }

    /// <summary>
    /// Ends the attempt being recorded, if any: keeps the state it left, writes its file (when the game
    /// records into a data folder) and returns its path, or null.
    /// </summary>
    public static string? End(string why)
    {
        var s = S;
        if (s.Current is not { } r) return null;
        s.Current = null;
        AButton.ClickWatch = null;
        r.End = new LevelEnd(Math.Max(0, Time.FrameCount - s.StartFrame), why, LevelEndState.Read());
        if (s.Playing != null)
        {
            var ended = s.Ended;
            s.Playing = null;
            s.Ended = null;
            ended?.Invoke(r);
            return null;
        }
        s.LastFile = Write(r);
        return s.LastFile;
    }

    /// <summary>What the crash report shows of the attempt in progress: the level, its frames and its notes.</summary>
    public static string? Describe()
    {
        var s = S;
        if (s.Current is not { } r) return null;
        var b = new StringBuilder();
        b.Append(CultureInfo.InvariantCulture, $"level {r.LevelName}, {r.Frames} frames, {r.Input.Count} with input");
        foreach (var note in r.Notes) b.Append(CultureInfo.InvariantCulture, $"\nframe {note.Frame}: {note.Text}");
        return b.ToString();
    }

    private static void Capture()
    {
        var s = S;
        if (s.Current is not { } r || Time.FrameCount < s.StartFrame || r.Frames >= LevelRecording.MaxFrames) return;
        var (steps, exact) = LevelRecording.StepsOf(Time.UnscaledDeltaTime);
        if (!exact) r.ExactTimes = false;
        int frame = r.Frames;
        r.FrameTimes.Add(steps);
        var input = InputFrame.Capture();
        if (!input.IsQuiet) r.Input[frame] = input;
    }

    private static void OnButton(AButton button)
    {
        var names = new List<string>();
        for (var t = button.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        Note("button " + string.Join("/", names));
    }

    public static string Hash(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    private static string? Write(LevelRecording r)
    {
        if (GameDataPaths.DataDirectory is not { Length: > 0 } data) return null;
        var folder = Path.Combine(data, FolderName);
        try
        {
            if (SafeFile.KindOf(folder) is not (FileKind.Missing or FileKind.Directory))
                throw new FileWriteException($"'{folder}' is not a folder");
            Directory.CreateDirectory(folder);
            var stem = "replay-" + r.RecordedUtc.ToLocalTime().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + FileSafe(r.LevelName);
            var text = r.ToJson();
            for (int n = 1; n < 100; n++)
            {
                var path = Path.Combine(folder, (n == 1 ? stem : stem + "-" + n.ToString(CultureInfo.InvariantCulture)) + ".json");
                if (!SafeFile.TryWriteNew(path, text)) continue;
                Prune(folder);
                return path;
            }
            throw new IOException("no free name for the replay");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The replay of level {r.LevelName} cannot be written: {ex.Message}");
            return null;
        }
    }

    // Names start with the time, so the newest sort last.
    private static void Prune(string folder)
    {
        var files = Directory.GetFiles(folder, "replay-*.json").Where(f => SafeFile.KindOf(f) == FileKind.Regular).Order(StringComparer.Ordinal).ToList();
        for (int i = 0; i < files.Count - KeptFiles; i++)
        {
            try
            {
                File.Delete(files[i]);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"The old replay '{files[i]}' cannot be removed: {ex.Message}");
            }
        }
    }

    private static string FileSafe(string name)
    {
        var b = new StringBuilder();
        foreach (var c in name.Length > 40 ? name[..40] : name)
            b.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        return b.Length == 0 ? "level" : b.ToString();
    }
}
