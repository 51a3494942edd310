using Tuvix.Sdk;

namespace Tuvix.Session;

/// <summary>The analytics events the level session sends, each with one property.</summary>
internal static class LevelEvents
{
    public static void Track(string eventId, string key, object? value) =>
        GameTrackEvent.TrackEvent(eventId, new Dictionary<string, object?> { [key] = value });
}
