/*
 * Stands in the tracker list and stores each call as operation, event name and properties, in
 * order of arrival. All interface methods go through Add, so the copying and the optional
 * exception apply to each of them.
 */
using Tuvix.Sdk;

namespace Tuvix.Tests.Sdk;

/// <summary>A tracker that keeps what it receives; it can be made to throw.</summary>
internal sealed class RecordingTracker : ITracker
{
    public List<(string Op, string? Name, Dictionary<string, object?>? Properties)> Received { get; } = new();
    /// <summary>
    /// Read on every call, so a test can switch it on or off midway.
    /// </summary>
    public bool Throw;

    private void Add(string op, string? name, Dictionary<string, object?>? properties)
    {
        // Copies the dictionary so that later changes by the sender can't alter the record. Stored
        // before the throw, so a failing tracker still shows what reached it.
        Received.Add((op, name, properties == null ? null : new Dictionary<string, object?>(properties)));
        if (Throw)
            throw new InvalidOperationException("tracker down");
    }

    /// <summary>
    /// Names from both CallEvent overloads, in order; user properties and life-cycle calls are left
    /// out.
    /// </summary>
    public List<string?> Events => Received.Where(r => r.Op == "CallEvent").Select(r => r.Name).ToList();

    public void Init() => Add(nameof(Init), null, null);
    public void CallEvent(string _eventName) => Add("CallEvent", _eventName, null);
    public void CallEvent(string _eventName, Dictionary<string, object?> properties) => Add("CallEvent", _eventName, properties);
    public void SetSuperProperties(Dictionary<string, object?> properties) => Add(nameof(SetSuperProperties), null, properties);
    public void UserEventAdd(Dictionary<string, object?> properties) => Add(nameof(UserEventAdd), null, properties);
    public void UserEventUnSet(Dictionary<string, object?> properties) => Add(nameof(UserEventUnSet), null, properties);
    public void UserEventSetOnce(Dictionary<string, object?> properties) => Add(nameof(UserEventSetOnce), null, properties);
    public void UserEventSet(Dictionary<string, object?> properties) => Add(nameof(UserEventSet), null, properties);
    public void OnAppStart() => Add(nameof(OnAppStart), null, null);
    public void OnAppPause() => Add(nameof(OnAppPause), null, null);
}
