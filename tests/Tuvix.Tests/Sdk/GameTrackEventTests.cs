/*
 * Exercises the static GameTrackEvent class by sending events and comparing two outputs: the calls
 * that reach the registered trackers and the lines that reach the log. xUnit builds a new instance
 * for each case, so the constructor adds a fresh RecordingTracker to the static tracker list and
 * Dispose hands the cleanup to SdkScope. Most tests read the tracker's Received list for the order
 * of operations and pass the log through Lines, which strips a common prefix. The tests of the
 * default tracker go one step further and read the calls on a recorded SDK channel.
 */
using System.Text.Json.Nodes;
using Nimbra.Utils;
using Tuvix.Config;
using Tuvix.Engine.Devices;
using Tuvix.Sdk;
using Tuvix.Session;
using Xunit;

namespace Tuvix.Tests.Sdk;

public sealed class GameTrackEventTests : IDisposable
{
    /// <summary>
    /// Lines both filters on this prefix and cuts it off, so the expected texts below begin right
    /// after it.
    /// </summary>
    private const string Line = "NimbraLogger - Analysis - ";
    private readonly SdkScope _scope = new();
    private readonly RecordingTracker _tracker = new();

    public GameTrackEventTests() => GameTrackEvent.trackers.Add(_tracker);

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Log lines without the prefix are dropped and the rest keep their order, so index 0 is the
    /// first line GameTrackEvent wrote.
    /// </summary>
    private List<string> Lines(IEnumerable<string> all) =>
        all.Where(l => l.StartsWith(Line, StringComparison.Ordinal)).Select(l => l[Line.Length..]).ToList();

    /// <summary>
    /// Throws when turned into text, which drives the failure branches of GetObjectStr.
    /// </summary>
    private sealed class Faulty
    {
        public override string ToString() => throw new InvalidOperationException("broken");
    }

    /// <summary>
    /// B is 7 rather than 1 so that the JSON test can tell the enum's value from its position and
    /// from its name.
    /// </summary>
    private enum Kind { A = 0, B = 7 }

    [Fact]
    public void An_event_is_logged_delivered_then_the_super_properties_refreshed()
    {
        GameTrackEvent.TrackEvent("Coin_get", new Dictionary<string, object?> { ["num"] = 30, ["change_reason"] = "LevelWin" });
        // With a dictionary the event goes out first and the refresh follows; the plain forms
        // tested further down do it the other way round.
        Assert.Equal(["CallEvent", "SetSuperProperties"], _tracker.Received.Select(r => r.Op));
        Assert.Equal(30, _tracker.Received[0].Properties!["num"]);
        // Only the first line is compared because the refresh logs a line of its own afterwards. A
        // comma and a space precede the first property, a bare comma the later ones.
        Assert.Equal("onEvent - eventId:Coin_get, num: 30,change_reason: LevelWin", Lines(_scope.Log.Infos)[0]);
    }

    [Fact]
    public void An_empty_event_id_is_an_error_delivers_nothing_and_still_refreshes_the_super_properties()
    {
        GameTrackEvent.TrackEvent("", new Dictionary<string, object?> { ["a"] = 1 });
        Assert.Equal(["TrackEvent失败: eventId不能为空！"], Lines(_scope.Log.Errors));
        Assert.Equal(["SetSuperProperties"], _tracker.Received.Select(r => r.Op));
    }

    [Fact]
    public void Null_properties_are_reported_and_delivered_as_an_empty_object()
    {
        // The null dictionary is replaced before delivery, so trackers get an empty object, and
        // the log line ends right after the id.
        GameTrackEvent.TrackEvent("X", null);
        Assert.Equal(["TrackEvent警告: eventId=X 的properties为null，将使用空字典。"], Lines(_scope.Log.Errors));
        Assert.Empty(_tracker.Received[0].Properties!);
        Assert.Equal("onEvent - eventId:X", Lines(_scope.Log.Infos)[0]);
    }

    [Fact]
    public void A_null_value_is_left_out_of_the_log_line_but_still_delivered()
    {
        GameTrackEvent.TrackEvent("Y", new Dictionary<string, object?> { ["a"] = null, ["b"] = 2 });
        Assert.Equal("onEvent - eventId:Y, b: 2", Lines(_scope.Log.Infos)[0]);
        // One null value yields two messages, the first naming the key and the second the value,
        // whose text is empty. Only the log line loses the entry.
        Assert.Equal(
            ["TrackEvent警告: eventId=Y 存在Key为a的property，已跳过。", "TrackEvent警告: eventId=Y 存在Value为的property，已跳过。"],
            Lines(_scope.Log.Errors));
        Assert.True(_tracker.Received[0].Properties!.ContainsKey("a"));
    }

    [Fact]
    public void A_failing_tracker_is_logged_and_the_next_one_is_still_called()
    {
        _tracker.Throw = true;
        var second = new RecordingTracker();
        // The list is now the throwing tracker, null and the second recorder, so the null sits at
        // index 1, the number the warning must show.
        GameTrackEvent.trackers.Add(null);
        GameTrackEvent.trackers.Add(second);
        GameTrackEvent.TrackEvent("Z", new Dictionary<string, object?>());
        Assert.Equal(["Z"], second.Events);
        // Only the start of the message is compared, because the stack trace after it varies.
        Assert.Contains(Lines(_scope.Log.Errors), e => e.StartsWith("TrackEvent追踪器执行失败: tracker down\nEventId: Z\nTracker: RecordingTracker\nStack: ", StringComparison.Ordinal));
        Assert.Contains("TrackEvent警告: eventId=Z 的tracker[1]为null，已跳过。", Lines(_scope.Log.Warnings));
    }

    [Fact]
    public void With_the_log_off_and_no_tracker_nothing_happens()
    {
        GameTrackEvent.trackers.Clear();
        GlobalConfig.isLog = false;
        // An empty id and null properties would each log an error with the log on, so this input
        // shows that isLog silences those too. The whole log is checked, not just prefixed lines.
        GameTrackEvent.TrackEvent("", null);
        Assert.Empty(_scope.Log.All);
    }

    [Fact]
    public void The_plain_forms_refresh_the_super_properties_first()
    {
        GameTrackEvent.TrackEvent("Win_popup");
        GameTrackEvent.TrackEvent2("Guide_open", new Dictionary<string, object?> { ["guide_id"] = 2, ["k"] = "v" });
        Assert.Equal(["SetSuperProperties", "CallEvent", "SetSuperProperties", "CallEvent"], _tracker.Received.Select(r => r.Op));
        // The form without a dictionary passes null on to the tracker, unlike TrackEvent with a
        // null dictionary, which delivers an empty one.
        Assert.Null(_tracker.Received[1].Properties);
        Assert.Equal(
            ["onEvent - SuperProperties, version: " + GlobalConfig.AppVersion + ",ditch_name: " + GlobalConfig.AppID + ",level_order_id: 1,level_only_id: 1,level_progress: 0",
             "onEvent - eventId:Win_popup",
             "onEvent - SuperProperties, version: " + GlobalConfig.AppVersion + ",ditch_name: " + GlobalConfig.AppID + ",level_order_id: 1,level_only_id: 1,level_progress: 0",
             "onEvent - eventId:Guide_open, guide_id: 2,k: v"],
            Lines(_scope.Log.Infos));
    }

    [Fact]
    public void The_super_properties_describe_the_players_progress()
    {
        _scope.Player.Player.level = 7;
        GameTrackEvent.LevelProgress = () => 38;
        GameTrackEvent.TrackPlayerSuperProperties();
        var props = Assert.Single(_tracker.Received).Properties!;
        // The order of the keys is compared as well as their names.
        Assert.Equal(["version", "ditch_name", "level_order_id", "level_only_id", "level_progress"], props.Keys);
        Assert.Equal(GlobalConfig.AppVersion, props["version"]);
        Assert.Equal(GlobalConfig.AppID, props["ditch_name"]);
        // Both level ids come from the same player level, so 7 appears twice.
        Assert.Equal(7, props["level_order_id"]);
        Assert.Equal(7, props["level_only_id"]);
        Assert.Equal(38f, props["level_progress"]);
    }

    [Fact]
    public void User_properties_are_logged_and_handed_to_every_tracker()
    {
        var p = new Dictionary<string, object?> { ["total_pay_num"] = 1 };
        GameTrackEvent.OnUserEventAdd(p);
        GameTrackEvent.OnUserEventSet(p);
        GameTrackEvent.OnUserEventSetOnce(p);
        GameTrackEvent.OnUserEventUnSet(p);
        // The four calls log identical text, so only the operation recorded by the tracker tells
        // them apart. None of them triggers a super property refresh.
        Assert.Equal(["UserEventAdd", "UserEventSet", "UserEventSetOnce", "UserEventUnSet"], _tracker.Received.Select(r => r.Op));
        Assert.All(Lines(_scope.Log.Infos), l => Assert.Equal("onEvent - userEvent, total_pay_num: 1", l));
    }

    [Fact]
    public void Purchase_show_carries_the_ids_as_a_json_array_and_nothing_is_sent_without_ids()
    {
        GameTrackEvent.TrackEventPurchaseShow(null, "shop");
        GameTrackEvent.TrackEventPurchaseShow([], "shop");
        // Null and an empty list both return before anything is sent, the refresh included.
        Assert.Empty(_tracker.Received);
        GameTrackEvent.TrackEventPurchaseShow([3001, 4001], "shop");
        // The ids travel as one string holding JSON, not as a list.
        Assert.Equal("[3001,4001]", _tracker.Received[0].Properties!["pack_id3"]);
        Assert.Equal("shop", _tracker.Received[0].Properties!["scene"]);
    }

    /// <summary>
    /// A list of dictionaries becomes key:value pairs and other lists become their elements, joined
    /// by commas. An element whose ToString throws is skipped, so Faulty and 2 give "2", while a
    /// value that throws itself gives a marker with its type name.
    /// </summary>
    public static TheoryData<object?, string> ValueTexts => new()
    {
        { null, "" },
        { 5, "5" },
        { 1.5f, "1.5" },
        { new List<object>(), "[]" },
        { new List<object> { new Dictionary<string, object> { ["a"] = 1, ["b"] = 2 } }, "a:1,b:2" },
        { new List<object> { 1, "x" }, "1,x" },
        { new List<object> { new Faulty(), 2 }, "2" },
        { new Faulty(), "<ToStringError:Faulty>" },
    };

    [Theory]
    [MemberData(nameof(ValueTexts))]
    public void Value_texts_for_the_log(object? value, string expected) => Assert.Equal(expected, GameTrackEvent.GetObjectStr(value));

    [Fact]
    public void Value_text_failures_are_logged()
    {
        GameTrackEvent.GetObjectStr(null);
        GameTrackEvent.GetObjectStr(new List<object> { 1, new Faulty() });
        Assert.Equal(["GetObjectStr警告: 输入对象为null，返回空字符串"], Lines(_scope.Log.Warnings));
        // Single also proves that the good element before the faulty one logs no error. The index
        // counts from zero, so the second element is 1.
        Assert.StartsWith("GetObjectStr处理列表元素失败: broken\n元素类型: Faulty\n元素索引: 1\nStack: ", Lines(_scope.Log.Errors).Single());
    }

    /// <summary>
    /// Each "d" stands for a dictionary with a = 1 and adds "a:1,", trailing comma included, so x,
    /// d, d gives "a:1,a:1,". With no dictionary at all the result is the list's own ToString.
    /// </summary>
    [Theory]
    [InlineData(new[] { "d" }, "a:1,")]
    [InlineData(new[] { "x", "d", "d" }, "a:1,a:1,")]
    [InlineData(new[] { "x" }, "System.Collections.Generic.List`1[System.Object]")]
    public void Second_value_text_keeps_only_the_dictionaries(string[] elements, string expected)
    {
        // The cast makes this a List<object>, which the type name expected in the third case
        // depends on.
        var list = elements.Select(e => e == "d" ? (object)new Dictionary<string, int> { ["a"] = 1 } : e).ToList();
        Assert.Equal(expected, GameTrackEvent.GetObjectStr2(list));
    }

    [Fact]
    public void The_default_tracker_sends_level_events_through_the_level_aware_call_as_indented_json()
    {
        var channel = _scope.Record();
        // Removes the recorder added by the constructor, so that what reaches the channel comes
        // through the tracker Init registers.
        GameTrackEvent.trackers.Clear();
        GameTrackEvent.Init();
        // Set after Init, yet the level-aware call carries 12: the level is read when the event is
        // sent.
        _scope.Player.Player.level = 12;
        GameTrackEvent.TrackEvent("USER_LEVEL_WIN", new Dictionary<string, object?> { ["time"] = "3.5" });
        GameTrackEvent.TrackEvent("Level_win", new Dictionary<string, object?> { ["z"] = Kind.B, ["a"] = new[] { 1, 2 } });
        GameTrackEvent.TrackEvent("Win_popup");
        Assert.Equal(["NewTrackEvent(USER_LEVEL_WIN, {\n  \"time\": \"3.5\"\n}, 12)"], channel.Of("NewTrackEvent").Select(Unix));
        var sent = Assert.Single(channel.Of("TrackEvent2"));
        // The enum is written as its number, and z stays ahead of a because the keys are not
        // sorted.
        Assert.Equal("TrackEvent2(Level_win, {\n  \"z\": 7,\n  \"a\": [\n    1,\n    2\n  ]\n})", Unix(sent));
        Assert.Equal(["TrackEvent1(Win_popup)"], channel.Of("TrackEvent1"));
        // Cuts the recorded call down to its argument by dropping the name with its opening
        // bracket and the closing bracket.
        var super = JsonNode.Parse(channel.Of("SetSuperProperties")[0]["SetSuperProperties(".Length..^1])!;
        Assert.Equal(12, (int)super["level_order_id"]!);
    }

    /// <summary>
    /// Indented JSON may use the platform's line ending, so it is normalised before comparing with
    /// texts that use \n.
    /// </summary>
    private static string Unix(string s) => s.Replace("\r\n", "\n", StringComparison.Ordinal);

    /// <summary>
    /// Each row pairs a call with the events it must send, in order. A restart of type 3 first
    /// sends Level_lose with lose_type 2, then passes 3 on in two more events, and a win time of
    /// 12.34 is cut to one decimal, 12.3.
    /// </summary>
    public static TheoryData<Action, string[]> LevelEvents => new()
    {
        { () => GameTrackEvent.TrackLevelStart(1), ["Level_start start_type=1", "USER_LEVEL_START start_type=1"] },
        { () => GameTrackEvent.TrackLevelLoaded(0.25f), ["Time_level time=0.25"] },
        { () => GameTrackEvent.TrackLevelWin(4), ["Level_win level_id=4"] },
        { () => GameTrackEvent.TrackLevelRestart(3), ["Level_lose lose_type=2", "Level_restart restart_type=3", "USER_LEVEL_RETRY lose_type=3"] },
        { () => GameTrackEvent.TrackLevelWinShown(12.34f), ["Level_win time=12.3", "USER_LEVEL_WIN time=12.3", "Win_popup"] },
        { () => GameTrackEvent.TrackLevelLoseShown(38), ["Level_lose lose_type=1", "USER_LEVEL_LOSE lose_type=1 w_level_progress=38", "Lose_popup"] },
    };

    [Theory]
    [MemberData(nameof(LevelEvents))]
    public void Level_events_carry_their_properties(Action send, string[] expected)
    {
        send();
        // Refreshes are filtered out and null properties count as none, so Win_popup appears as a
        // bare name. The invariant culture keeps 0.25 from becoming 0,25 on some machines.
        var events = _tracker.Received.Where(r => r.Op == "CallEvent")
            .Select(r => string.Join(" ", new[] { r.Name! }.Concat((r.Properties ?? new()).Select(p => $"{p.Key}={Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture)}"))));
        Assert.Equal(expected, events);
    }
}
