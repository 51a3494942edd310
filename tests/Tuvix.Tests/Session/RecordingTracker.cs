/*
 * Stands in for the analytics service so that tests can read back what was sent: both CallEvent
 * overloads append to one list in call order, and Values queries it. Super properties, user
 * properties and app lifecycle calls are ignored.
 */
using Tuvix.Sdk;

namespace Tuvix.Tests.Session;

/// <summary>An analytics tracker that keeps every event with its properties.</summary>
internal sealed class RecordingTracker : ITracker
{
    public List<(string Name, Dictionary<string, object?> Properties)> Events { get; } = new();

    /// <summary>
    /// An event that lacks the key yields null instead of being skipped, so the result has one
    /// entry per matching event.
    /// </summary>
    public IEnumerable<object?> Values(string name, string key) =>
        Events.Where(e => e.Name == name).Select(e => e.Properties.GetValueOrDefault(key));

    public void Init() { }
    public void CallEvent(string _eventName) => Events.Add((_eventName, new()));
    /// <summary>
    /// Copies the dictionary, so a caller that reuses or changes it later does not alter the
    /// recorded event.
    /// </summary>
    public void CallEvent(string _eventName, Dictionary<string, object?> properties) => Events.Add((_eventName, new(properties)));
    public void SetSuperProperties(Dictionary<string, object?> properties) { }
    public void UserEventAdd(Dictionary<string, object?> properties) { }
    public void UserEventUnSet(Dictionary<string, object?> properties) { }
    public void UserEventSetOnce(Dictionary<string, object?> properties) { }
    public void UserEventSet(Dictionary<string, object?> properties) { }
    public void OnAppStart() { }
    public void OnAppPause() { }
}
