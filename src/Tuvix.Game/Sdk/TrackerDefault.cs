/*
 * Turns event properties into JSON text and forwards them through PellumSDK.Instance, keeping no
 * queue or state of its own. Events named in defaultEvent also carry the player's level, other
 * events with properties send name and JSON, and events without properties send the name alone.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tuvix.Core;

namespace Tuvix.Sdk;

/// <summary>Hands events to the SDK facade as JSON text; the level events go through its level-aware call.</summary>
public sealed class TrackerDefault : ITracker
{
    public const string TAG = "TrackerDefault";

    /// <summary>
    /// Matching is exact and case-sensitive: "USER_LEVEL_WIN" takes the level-aware call,
    /// "daily_win" does not. A name added here also needs a linked player record when it is sent.
    /// </summary>
    public static readonly ImmutableArray<string> defaultEvent =
    [
        "USER_LEVEL_START", "USER_LEVEL_WIN", "USER_LEVEL_LOSE", "USER_LEVEL_TIPS",
        "USER_LEVEL_SKIP", "USER_LEVEL_RETRY", "USER_LEVEL_EXIT", "USER_LEVEL_ACTION",
    ];

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Indented JSON object of the properties, in insertion order, enumerations as integers.</summary>
    public static string ToJson(Dictionary<string, object?> properties) => JsonSerializer.Serialize(properties, Json);

    /// <summary>
    /// Read when the event is sent, so an event raised after the level number changes carries the
    /// new number.
    /// </summary>
    internal static string PlayerLevelText() =>
        Link<IPlayerRecord>.Required.Level.ToString(CultureInfo.InvariantCulture);

    public void Init()
    {
    }

    public void CallEvent(string _eventName) => PellumSDK.Instance.TrackEvent1(_eventName);

    public void CallEvent(string _eventName, Dictionary<string, object?> properties)
    {
        var json = ToJson(properties);
        if (defaultEvent.Contains(_eventName))
            PellumSDK.Instance.NewTrackEvent(_eventName, json, PlayerLevelText());
        else
            PellumSDK.Instance.TrackEvent2(_eventName, json);
    }

    /// <summary>
    /// The desktop channel compares this text with the last one, so the same properties in another
    /// insertion order count as changed.
    /// </summary>
    public void SetSuperProperties(Dictionary<string, object?> properties) => PellumSDK.Instance.SetSuperProperties(ToJson(properties));
    public void UserEventAdd(Dictionary<string, object?> properties) => PellumSDK.Instance.UserEventAdd(ToJson(properties));
    public void UserEventUnSet(Dictionary<string, object?> properties) => PellumSDK.Instance.UserEventUnSet(ToJson(properties));
    public void UserEventSetOnce(Dictionary<string, object?> properties) => PellumSDK.Instance.UserEventSetOnce(ToJson(properties));
    public void UserEventSet(Dictionary<string, object?> properties) => PellumSDK.Instance.UserEventSet(ToJson(properties));

    // The SDK tracks the app's start and pause itself.
    public void OnAppStart()
    {
    }

    public void OnAppPause()
    {
    }
}
