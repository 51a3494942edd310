/*
 * Writes each analytics event, vibration request and item credit to the debug log as one line of
 * text; the single-property Track wraps its pair in a dictionary and passes it to the other
 * overload.
 */
using Tuvix.Engine;

namespace Tuvix;

/// <summary>The platform services the level session calls: analytics, vibration and item credit.</summary>
internal static class SessionServices
{
    public static void Track(string eventId, string key, object? value) =>
        Track(eventId, new Dictionary<string, object?> { [key] = value });

    public static void Track(string eventId, Dictionary<string, object?> properties) =>
        Debug.Log("onEvent - eventId:" + eventId + ", " + string.Join(",", properties.Select(p => p.Key + ": " + p.Value)));

    public static void Vibrate(int milliseconds) => Debug.Log("vibrate " + milliseconds);

    public static void AddItem(ItemId id, int num) => Debug.Log("item credit " + id + " x" + num);
}
