/*
 * Checks replay recordings from three sides: the JSON text and what it refuses, single input
 * frames fed to a running host, and the files that the static LevelRecorder leaves on disk. The
 * text tests share Sample, a recording of four frames that is consistent in itself, and the
 * refusal test breaks one part of its JSON at a time. The recorder test needs the data directory
 * set and recording enabled before Begin, then frames stepped, then End, which returns the path of
 * the written file.
 */
using System.Numerics;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Timing;
using Tuvix.Levels;
using Tuvix.Sdk;
using Tuvix.Session;
using Tuvix.Tests.Engine;
using Xunit;

namespace Tuvix.Tests.Session;

/// <summary>The replay file's form, what it refuses, the input frames it keeps, and the folder of the newest twenty.</summary>
public sealed class LevelRecordingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case has its own folder and Dispose
    /// removes it afterwards.
    /// </summary>
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Builds a recording whose parts agree: the hash is taken from the same four bytes, and the
    /// input at frames 1 and 3 and the note at frame 2 lie within the four frame times. Keep it so
    /// when changing it, or the refusal cases may fail for a reason other than the one they name.
    /// </summary>
    private static LevelRecording Sample(bool uniformTimes)
    {
        var r = new LevelRecording
        {
            GameVersion = "1.2.3",
            RecordedUtc = new DateTime(2026, 5, 6, 7, 8, 9, 250, DateTimeKind.Utc),
            LevelFile = "mine",
            LevelBytes = [1, 2, 3, 4],
            LevelName = "mine",
            LevelHash = LevelRecorder.Hash([1, 2, 3, 4]),
            StartType = 1,
            ScreenWidth = 600,
            ScreenHeight = 1066,
            Seed = 12345,
            Language = 2,
            Clock = new FrameClock(77, 1.2345678f, 1.5f, 0.0125f, 1f),
        };
        r.Records["PlayerSaveData"] = "{\"level\":3}";
        // Equal times are written as a single number, mixed ones as a Base64 string, so both forms
        // need a sample.
        foreach (byte t in uniformTimes ? new byte[] { 32, 32, 32, 32 } : new byte[] { 32, 33, 31, 192 }) r.FrameTimes.Add(t);
        r.Input[1] = new InputFrame(new Vector2(100.5f, 200.25f), 1, 1, 0, [Key.Alpha1], [], 0f, "");
        r.Input[3] = new InputFrame(new Vector2(100.5f, 200.25f), 0, 0, 1, [Key.Space], [Key.Space, Key.Alpha1], -1f, "ab");
        r.Notes.Add(new LevelNote(2, "tap (1, 2): sent off"));
        r.End = new LevelEnd(3, "the game quit", [new("level", "3"), new("board", "11../..22")]);
        return r;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_recording_reads_back_as_it_was_written(bool uniformTimes)
    {
        var r = Sample(uniformTimes);
        var json = r.ToJson();
        Assert.Contains(uniformTimes ? "\"frameTime\": 32" : "\"frameTime\": \"", json);
        var back = LevelRecording.Parse(json);
        // Comparing the text written again covers the fields that are not checked one by one
        // below.
        Assert.Equal(json, back.ToJson());
        Assert.Equal(r.Clock, back.Clock);
        Assert.Equal(r.RecordedUtc, back.RecordedUtc);
        Assert.Equal(r.FrameTimes, back.FrameTimes);
        Assert.Equal(r.Input[3].KeysUp, back.Input[3].KeysUp);
        Assert.Equal(r.Input[1].Pointer, back.Input[1].Pointer);
        Assert.Null(back.End!.FirstDifference(r.End!));
        // A difference names the state key and then both values, the recording's own first and the
        // argument's second.
        Assert.Equal("board: 11../..22 against 11../..33", back.End.FirstDifference(r.End! with { State = [new("level", "3"), new("board", "11../..33")] }));
        // 32 steps make 1/60 s, so one step is 1/1920 s. A time of 0.02 s is 38.4 steps: it is
        // kept as 38, and the flag is false because the time does not fit exactly.
        Assert.Equal(1f / 60f, LevelRecording.TimeOf(32));
        Assert.Equal(((byte)32, true), LevelRecording.StepsOf(1f / 60f));
        Assert.Equal(((byte)38, false), LevelRecording.StepsOf(0.02f));
    }

    [Theory]
    [InlineData("not json", "not a readable replay")]
    [InlineData("{\"format\": \"something else\"}", "not a replay")]
    [InlineData("VERSION", "replay format 9 is not known")]
    [InlineData("HASH", "is not the one recorded")]
    [InlineData("TIMES", "3 frame times for 4 frames")]
    [InlineData("INPUT", "input at frame 9 of 4")]
    [InlineData("KEY", "\"Q1\" is not a key")]
    [InlineData("SCREEN", "a screen of 0x1066")]
    [InlineData("NOLEVEL", "neither a level number nor the level's bytes")]
    public void A_replay_that_cannot_be_played_is_refused_with_the_reason(string change, string reason)
    {
        // Mixed times are needed here, since the TIMES case replaces their Base64 text, which
        // equal times would not produce.
        var json = Sample(uniformTimes: false).ToJson();
        // Each keyword changes one thing in the valid JSON, and other inputs are used as the whole
        // file. The replacements rely on the exact spacing and names that ToJson writes: if those
        // change, Replace finds nothing, the replay stays valid and Assert.Throws fails. In TIMES
        // one of four times is dropped, so 3 stand against 4 frames; in INPUT the entry of frame 3
        // moves to 9, past the end.
        json = change switch
        {
            "VERSION" => json.Replace("\"version\": 1", "\"version\": 9"),
            "HASH" => json.Replace(LevelRecorder.Hash([1, 2, 3, 4]), new string('0', 64)),
            "TIMES" => json.Replace(Convert.ToBase64String(new byte[] { 32, 33, 31, 192 }), Convert.ToBase64String(new byte[] { 32, 33, 31 })),
            "INPUT" => json.Replace("\"f\": 3", "\"f\": 9"),
            "KEY" => json.Replace("\"Alpha1\"", "\"Q1\""),
            "SCREEN" => json.Replace("600,", "0,"),
            "NOLEVEL" => json.Replace("\"bytes\": \"AQIDBA==\",", ""),
            _ => change,
        };
        var file = _dir.File("replay.json");
        File.WriteAllText(file, json);
        Assert.Contains(reason, Assert.Throws<ReplayException>(() => ReplayPlayback.Open(file)).Message);
        Assert.Contains("is a folder", Assert.Throws<ReplayException>(() => ReplayPlayback.Open(_dir.Path)).Message);
    }

    /// <summary>
    /// Captures the input from inside Update, where game code would read it, once for each frame.
    /// </summary>
    private sealed class Reader : Tuvix.Engine.Scene.Behaviour
    {
        public readonly List<InputFrame> Seen = new();

        protected internal override void Update() => Seen.Add(InputFrame.Capture());
    }

    [Fact]
    public void Input_frames_fed_before_their_frames_are_the_input_those_frames_read()
    {
        using var host = new HeadlessHost();
        var reader = new Tuvix.Engine.Scene.GameObject("Reader").AddComponent<Reader>();
        host.Step();
        // Drops what was captured before the first fed frame, so that Seen[i] belongs to
        // frames[i].
        reader.Seen.Clear();
        var frames = new List<InputFrame>
        {
            new(new Vector2(10, 20), 1, 1, 0, [Key.Alpha1], [], 0f, ""),
            new(new Vector2(12, 22), 1, 0, 0, [], [Key.Alpha1], 0.5f, "x"),
            // A key tapped within one frame, and the button let go.
            new(new Vector2(12, 22), 0, 0, 1, [Key.Space], [Key.Space], 0f, ""),
            new(new Vector2(30, 40), 0, 0, 0, [], [], 0f, ""),
            new(new Vector2(30, 40), 2, 2, 0, [], [], 0f, ""),
        };
        foreach (var frame in frames)
        {
            // Apply comes before the step because the frame that the step runs is the one that has
            // to read this input.
            frame.Apply();
            host.Step();
        }
        Assert.Equal(frames.Count, reader.Seen.Count);
        for (int i = 0; i < frames.Count; i++)
        {
            var (fed, read) = (frames[i], reader.Seen[i]);
            Assert.Equal((fed.Pointer, fed.Held, fed.Down, fed.Up, fed.Scroll, fed.Text), (read.Pointer, read.Held, read.Down, read.Up, read.Scroll, read.Text));
            Assert.Equal(fed.KeysDown, read.KeysDown);
            Assert.Equal(fed.KeysUp, read.KeysUp);
        }
        // This frame counts as quiet although the pointer has jumped from (12, 22) to (30, 40): a
        // new position alone is not input. Frame 1 has a held button, a released key, scroll and
        // text.
        Assert.True(frames[3].IsQuiet);
        Assert.False(frames[1].IsQuiet);
    }

    [Fact]
    public void The_replays_folder_keeps_the_newest_twenty()
    {
        using var host = new HeadlessHost();
        GameDataPaths.DataDirectory = _dir.Path;
        LevelRecorder.Enabled = true;
        var folder = Path.Combine(_dir.Path, LevelRecorder.FolderName);
        Directory.CreateDirectory(folder);
        // Older ones left by earlier runs, and a file of another kind that is not touched.
        for (int i = 0; i < LevelRecorder.KeptFiles; i++) File.WriteAllText(Path.Combine(folder, $"replay-20200101-0000{i:00}-1.json"), "{}");
        // Does not match the replay name pattern, so the clearing must leave it alone.
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "mine");
        string? written = null;
        // With 20 files already there, two recordings make 22, so the two oldest have to go. That
        // both are missing below also shows that the two recordings got different names, even when
        // written within the same second.
        for (int i = 0; i < 2; i++)
        {
            LevelRecorder.Begin("mine", [1, 2, 3], null, false, 0);
            host.Step(3);
            written = LevelRecorder.End("the test ended");
        }
        var kept = Directory.GetFiles(folder, "replay-*.json").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(LevelRecorder.KeptFiles, kept.Count);
        Assert.DoesNotContain("replay-20200101-000000-1.json", kept);
        Assert.DoesNotContain("replay-20200101-000001-1.json", kept);
        Assert.Contains(Path.GetFileName(written!), kept);
        Assert.True(File.Exists(Path.Combine(folder, "notes.txt")));
        var r = LevelRecording.Parse(File.ReadAllText(written!));
        // Begin was followed by Step(3), so three frames are expected.
        Assert.Equal(3, r.Frames);
        Assert.Equal([1, 2, 3], r.LevelBytes);
        Assert.Equal("the test ended", r.End!.Why);
    }
}
