/*
 * Passes game events to a list of trackers and mirrors them to the log. The level methods at the
 * end build the property dictionaries and go through TrackEvent, which logs and delivers. Super
 * properties (version, level, progress) are sent separately: after the event in the overload with
 * properties, before it in the overload without and in TrackEvent2. Trackers run inside a try of
 * their own, so one that throws doesn't keep the others from being called. List, log buffer and
 * progress callback live in the current world's state.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Nimbra.Utils;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Scene;

namespace Tuvix.Sdk;

/// <summary>
/// The entry point of analytics: logs each event on the "Analysis" channel (while the game log is
/// on), hands it to every registered tracker and keeps the super properties fresh. No call here
/// ever throws to its caller; failures are logged.
/// </summary>
public static class GameTrackEvent
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        /// <summary>
        /// May hold null entries: Deliver warns about them, while Guard passes over them silently.
        /// </summary>
        public List<ITracker?> trackers = new();
        public StringBuilder logStr = new();
        public Func<int>? LevelProgress;
    }

    /// <summary>
    /// Looked up on each access, so callers follow a change of world; don't cache the result in a
    /// static field.
    /// </summary>
    private static State S => WorldState.Current.Get<State>();

    public const string TAG = "Analysis";

    public static List<ITracker?> trackers => S.trackers;

    /// <summary>Shared buffer of the log lines (main thread only).</summary>
    public static StringBuilder logStr => S.logStr;

    /// <summary>Progress of the open level in percent (the level session sets it); no session = 0.</summary>
    public static Func<int>? LevelProgress { get => S.LevelProgress; set => S.LevelProgress = value; }

    private static bool LogOn => GlobalConfig.isLog;

    /// <summary>Registers the default tracker (once) and starts every tracker.</summary>
    public static void Init()
    {
        // Calling Init again adds no second default tracker, but it does call Init on all
        // registered trackers once more.
        if (!trackers.Any(t => t is TrackerDefault))
            trackers.Add(new TrackerDefault());
        // Works on a copy, so a tracker that changes the list during its call doesn't break the
        // loop.
        foreach (var tracker in trackers.ToArray())
            Guard(tracker, "Init", t => t.Init());
    }

    /// <summary>
    /// Drops the whole state, including added trackers and LevelProgress; Init has to run again
    /// before the default tracker gets events.
    /// </summary>
    internal static void Reset() => WorldState.Current.Set<State>(null);

    public static void TrackEvent(string eventId, Dictionary<string, object?>? properties)
    {
        // With no log and no trackers nobody would receive anything, so the super properties are
        // skipped as well.
        if (!LogOn && trackers.Count == 0)
            return;
        try
        {
            Deliver(eventId, properties);
        }
        catch (Exception ex)
        {
            Error("TrackEvent全局异常: " + ex.Message + "\nEventId: " + eventId + "\nStack: " + ex.StackTrace);
        }
        // Stands outside the try, so the refresh follows even when the event was rejected for an
        // empty id or its delivery failed.
        TrackPlayerSuperProperties();
    }

    private static void Deliver(string eventId, Dictionary<string, object?>? properties)
    {
        if (string.IsNullOrEmpty(eventId))
        {
            Error("TrackEvent失败: eventId不能为空！");
            return;
        }
        // A missing dictionary is reported but doesn't stop the event; trackers receive an empty
        // one instead of null.
        if (properties == null)
        {
            Error("TrackEvent警告: eventId=" + eventId + " 的properties为null，将使用空字典。");
            properties = new Dictionary<string, object?>();
        }
        if (LogOn)
        {
            // Formatting has its own try, so a value that can't be turned into text costs the log
            // line and not the delivery below.
            try
            {
                logStr.Clear();
                foreach (var (key, value) in properties)
                {
                    // This filter affects the log line alone: trackers still get the full
                    // dictionary, null values included. A Dictionary can't hold a null key, so in
                    // practice a null value leads to the two messages below.
                    if (key != null && value != null)
                    {
                        logStr.Append(key).Append(": ").Append(GetObjectStr(value)).Append(',');
                        continue;
                    }
                    Error("TrackEvent警告: eventId=" + eventId + " 存在Key为" + key + "的property，已跳过。");
                    Error(string.Format(CultureInfo.InvariantCulture, "TrackEvent警告: eventId={0} 存在Value为{1}的property，已跳过。", eventId, value));
                }
                var line = "onEvent - eventId:" + eventId;
                // Every pair ends in a comma, and the trailing one is cut here: a=1 and b=2 give
                // "a: 1,b: 2".
                var pairs = logStr.ToString().TrimEnd(',');
                if (pairs.Length > 0)
                    line += ", " + pairs;
                Log(line);
            }
            catch (Exception ex)
            {
                Error("TrackEvent日志记录失败: " + ex.Message + "\nEventId: " + eventId + "\nStack: " + ex.StackTrace);
            }
        }
        // Runs over the live list by index, unlike the copies used elsewhere; the index also tells
        // the warning which slot is null.
        for (var i = 0; i < trackers.Count; i++)
        {
            var tracker = trackers[i];
            if (tracker == null)
            {
                Warning(string.Format(CultureInfo.InvariantCulture, "TrackEvent警告: eventId={0} 的tracker[{1}]为null，已跳过。", eventId, i));
                continue;
            }
            try
            {
                tracker.CallEvent(eventId, properties);
            }
            catch (Exception ex)
            {
                Error("TrackEvent追踪器执行失败: " + ex.Message + "\nEventId: " + eventId + "\nTracker: " + tracker.GetType().Name + "\nStack: " + ex.StackTrace);
            }
        }
    }

    /// <summary>An event without properties; the super properties are refreshed first.</summary>
    public static void TrackEvent(string data)
    {
        // Sent first, so trackers hold the current level and progress by the time the event
        // arrives.
        TrackPlayerSuperProperties();
        if (LogOn)
            Log("onEvent - eventId:" + data);
        foreach (var tracker in trackers.ToArray())
            Guard(tracker, data, t => t.CallEvent(data));
    }

    /// <summary>An event with properties, the super properties refreshed first.</summary>
    public static void TrackEvent2(string data1, Dictionary<string, object?> data2)
    {
        TrackPlayerSuperProperties();
        if (LogOn)
        {
            try
            {
                logStr.Clear();
                // Null values aren't filtered here: GetObjectStr warns and returns an empty text,
                // so the key appears with nothing after it.
                foreach (var (key, value) in data2)
                    logStr.Append(key).Append(": ").Append(GetObjectStr(value)).Append(',');
                // Removes exactly one character, the comma after the last pair.
                if (logStr.Length > 0)
                    logStr.Length--;
                Log("onEvent - eventId:" + data1 + (logStr.Length > 0 ? ", " + logStr : string.Empty));
            }
            catch (Exception ex)
            {
                Error("TrackEvent日志记录失败: " + ex.Message + "\nEventId: " + data1 + "\nStack: " + ex.StackTrace);
            }
        }
        foreach (var tracker in trackers.ToArray())
            Guard(tracker, data1, t => t.CallEvent(data1, data2));
    }

    /// <summary>"Purchase_show" with the shop ids as a JSON array; nothing for no ids.</summary>
    public static void TrackEventPurchaseShow(int[]? ids, string scene)
    {
        if (ids == null || ids.Length == 0)
            return;
        // The ids travel as one string, not as a list: 3001 and 4001 become "[3001,4001]".
        TrackEvent(GameTrackEventConfig.Purchase_show, new Dictionary<string, object?>
        {
            ["pack_id3"] = JsonSerializer.Serialize(ids),
            ["scene"] = scene,
        });
    }

    /// <summary>Sends the five super properties of the player's progress.</summary>
    public static void TrackPlayerSuperProperties()
    {
        // The player record and the LevelProgress callback are both read inside the try. If either
        // throws, an error is logged and no super properties are sent this time.
        try
        {
            var level = Link<IPlayerRecord>.Required.Level;
            // The player's level fills both level keys, and the percentage is sent as a float, 0
            // when no callback is set.
            SetSuperProperties(new Dictionary<string, object?>
            {
                [GameTrackEventConfig.version] = GlobalConfig.AppVersion,
                [GameTrackEventConfig.ditch_name] = GlobalConfig.AppID,
                [GameTrackEventConfig.level_order_id] = level,
                [GameTrackEventConfig.level_only_id] = level,
                [GameTrackEventConfig.level_progress] = (float)(LevelProgress?.Invoke() ?? 0),
            });
        }
        catch (Exception ex)
        {
            Error("TrackEvent全局异常: " + ex.Message + "\nEventId: SuperProperties\nStack: " + ex.StackTrace);
        }
    }

    public static void SetSuperProperties(Dictionary<string, object?> param)
    {
        LogParam("SuperProperties", param);
        foreach (var tracker in trackers.ToArray())
            Guard(tracker, "SuperProperties", t => t.SetSuperProperties(param));
    }

    public static void OnUserEventAdd(Dictionary<string, object?> param) => UserEvent(param, t => t.UserEventAdd(param));

    public static void OnUserEventUnSet(Dictionary<string, object?> param) => UserEvent(param, t => t.UserEventUnSet(param));

    public static void OnUserEventSetOnce(Dictionary<string, object?> param) => UserEvent(param, t => t.UserEventSetOnce(param));

    public static void OnUserEventSet(Dictionary<string, object?> param) => UserEvent(param, t => t.UserEventSet(param));

    /// <summary>
    /// Shared path of the four user-property calls, which differ only in the tracker method they
    /// pass in. The parameters are logged once, before the trackers run.
    /// </summary>
    private static void UserEvent(Dictionary<string, object?> param, Action<ITracker> call)
    {
        LogParam("userEvent", param);
        foreach (var tracker in trackers.ToArray())
            Guard(tracker, "userEvent", call);
    }

    public static void LogParam(string eventStr, Dictionary<string, object?>? param)
    {
        if (!LogOn)
            return;
        var line = "onEvent - " + eventStr;
        // Values are formatted directly and not through GetObjectStr, so a list shows up as its
        // type name and a null as empty text.
        if (param is { Count: > 0 })
            line += ", " + string.Join(",", param.Select(p => string.Format(CultureInfo.InvariantCulture, "{0}: {1}", p.Key, p.Value)));
        Log(line);
    }

    /// <summary>The text of a property value for the log lines.</summary>
    public static string GetObjectStr(object? obj)
    {
        // Failures become marker texts instead of exceptions, so a bad value still leaves a
        // readable log line. The outer catch covers what the inner ones don't, such as a list that
        // throws while being enumerated.
        try
        {
            if (obj == null)
            {
                Warning("GetObjectStr警告: 输入对象为null，返回空字符串");
                return string.Empty;
            }
            // Matches sequences of reference types only. A List of strings "a" and "b" gives
            // "a,b", but an int array doesn't match and falls through to its type name; a string
            // isn't split into characters either.
            if (obj is IEnumerable<object?> list)
            {
                var all = new StringBuilder();
                var index = 0;
                foreach (var element in list)
                {
                    // An element that throws is logged with its index and left out; the rest of
                    // the list is still written.
                    try
                    {
                        all.Append(ElementText(element));
                    }
                    catch (Exception ex)
                    {
                        Error("GetObjectStr处理列表元素失败: " + ex.Message + "\n元素类型: " + (element?.GetType().Name ?? "null") + "\n"
                            + string.Format(CultureInfo.InvariantCulture, "元素索引: {0}\n", index) + "Stack: " + ex.StackTrace);
                    }
                    index++;
                }
                var text = all.ToString().TrimEnd(',');
                // Also the result when the elements yield nothing but commas, as a list holding a
                // single null does.
                return text.Length == 0 ? "[]" : text;
            }
            try
            {
                // The invariant culture keeps numbers the same on every device: 1.5 is never
                // written with a decimal comma.
                return Convert.ToString(obj, CultureInfo.InvariantCulture) ?? string.Empty;
            }
            catch (Exception ex)
            {
                Error("GetObjectStr调用ToString失败: " + ex.Message + "\n对象类型: " + obj.GetType().Name + "\nStack: " + ex.StackTrace);
                return "<ToStringError:" + obj.GetType().Name + ">";
            }
        }
        catch (Exception ex)
        {
            Error("GetObjectStr全局异常: " + ex.Message + "\n对象类型: " + (obj?.GetType().Name ?? "null") + "\nStack: " + ex.StackTrace);
            return "<ConversionError>";
        }
    }

    // One list element: a dictionary gives "key:value," per pair, anything else its text and ",".
    private static string ElementText(object? element)
    {
        // The comma after each item is part of the result, and GetObjectStr trims the last one. A
        // dictionary with a=1 and b=2 gives "a:1,b:2,". Nesting stops here: a dictionary inside a
        // dictionary is written with its own ToString.
        if (element is not IDictionary dictionary)
            return Convert.ToString(element, CultureInfo.InvariantCulture) + ",";
        var text = new StringBuilder();
        foreach (DictionaryEntry entry in dictionary)
        {
            if (entry.Key == null)
            {
                Warning("GetObjectStr警告: 字典Key为null，已跳过");
                continue;
            }
            text.AppendFormat(CultureInfo.InvariantCulture, "{0}:{1},", entry.Key, entry.Value);
        }
        return text.ToString();
    }

    /// <summary>For a non-empty list, "key:value," over the pairs of its dictionaries; otherwise the object's own text.</summary>
    public static string GetObjectStr2(object? obj)
    {
        if (obj is IEnumerable<object?> list)
        {
            var text = new StringBuilder();
            foreach (var element in list)
            {
                // Elements that aren't dictionaries are passed over. If that leaves no text at
                // all, the method falls back to the text of the object itself.
                if (element is not IDictionary dictionary)
                    continue;
                foreach (DictionaryEntry entry in dictionary)
                    text.AppendFormat(CultureInfo.InvariantCulture, "{0}:{1},", entry.Key, entry.Value);
            }
            // The trailing comma stays, unlike in GetObjectStr: one dictionary with a=1 gives
            // "a:1,".
            if (text.Length > 0)
                return text.ToString();
        }
        return Convert.ToString(obj, CultureInfo.InvariantCulture) ?? string.Empty;
    }

    // ---- level events, sent by the level session and the end-of-level screens

    /// <summary>A level started: "Level_start" and "USER_LEVEL_START" with the start type.</summary>
    public static void TrackLevelStart(int startType)
    {
        TrackEvent(GameTrackEventConfig.Level_start, new Dictionary<string, object?> { ["start_type"] = startType });
        // Each event gets a new dictionary, so a tracker that keeps or changes the first can't
        // alter the second.
        TrackEvent(GameTrackEventConfig.USER_LEVEL_START, new Dictionary<string, object?> { ["start_type"] = startType });
    }

    /// <summary>A level was loaded: "Time_level" with the seconds it took.</summary>
    public static void TrackLevelLoaded(float seconds) =>
        TrackEvent(GameTrackEventConfig.Time_level, new Dictionary<string, object?> { ["time"] = seconds });

    /// <summary>A level was won: "Level_win" with its number.</summary>
    public static void TrackLevelWin(int levelId) =>
        TrackEvent(GameTrackEventConfig.Level_win, new Dictionary<string, object?> { ["level_id"] = levelId });

    /// <summary>A level was restarted: "Level_lose" (type 2), "Level_restart" and "USER_LEVEL_RETRY" with the restart type.</summary>
    public static void TrackLevelRestart(int restartType)
    {
        // Type 2 marks a level given up by restarting; TrackLevelLoseShown sends the same event
        // with type 1.
        TrackEvent(GameTrackEventConfig.Level_lose, new Dictionary<string, object?> { ["lose_type"] = 2 });
        TrackEvent(GameTrackEventConfig.Level_restart, new Dictionary<string, object?> { ["restart_type"] = restartType });
        // The restart type goes under the key "lose_type" here, while the event above uses
        // "restart_type".
        TrackEvent(GameTrackEventConfig.USER_LEVEL_RETRY, new Dictionary<string, object?> { ["lose_type"] = restartType });
    }

    /// <summary>The win screen was shown: "Level_win" and "USER_LEVEL_WIN" with the play time ("0.0"), then "Win_popup".</summary>
    public static void TrackLevelWinShown(float gameTime)
    {
        // Sent as text with one decimal and a point in any locale: 12.34 becomes "12.3".
        var time = gameTime.ToString("0.0", CultureInfo.InvariantCulture);
        // TrackLevelWin sends this same event with "level_id" instead of "time", so a reader of
        // the data meets both forms.
        TrackEvent(GameTrackEventConfig.Level_win, new Dictionary<string, object?> { ["time"] = time });
        TrackEvent(GameTrackEventConfig.USER_LEVEL_WIN, new Dictionary<string, object?> { ["time"] = time });
        // Uses the overload without properties, which refreshes the super properties before
        // sending.
        TrackEvent(GameTrackEventConfig.Win_popup);
    }

    /// <summary>The fail screen was shown: "Level_lose", "USER_LEVEL_LOSE" with the progress, then "Lose_popup".</summary>
    public static void TrackLevelLoseShown(int levelProgress)
    {
        TrackEvent(GameTrackEventConfig.Level_lose, new Dictionary<string, object?> { ["lose_type"] = 1 });
        TrackEvent(GameTrackEventConfig.USER_LEVEL_LOSE, new Dictionary<string, object?> { ["lose_type"] = 1, ["w_level_progress"] = levelProgress });
        TrackEvent(GameTrackEventConfig.Lose_popup);
    }

    /// <summary>
    /// Runs one tracker call and turns an exception into a logged error, so the loops around it go
    /// on to the next tracker. The event id serves only to label that error.
    /// </summary>
    private static void Guard(ITracker? tracker, string eventId, Action<ITracker> call)
    {
        if (tracker == null)
            return;
        try
        {
            call(tracker);
        }
        catch (Exception ex)
        {
            Error("TrackEvent追踪器执行失败: " + ex.Message + "\nEventId: " + eventId + "\nTracker: " + tracker.GetType().Name + "\nStack: " + ex.StackTrace);
        }
    }

    private static void Log(string message) => NimbraLogger.Log(TAG, message);

    private static void Warning(string message) => NimbraLogger.LogWarning(TAG, message);

    private static void Error(string message) => NimbraLogger.LogError(TAG, message);
}
