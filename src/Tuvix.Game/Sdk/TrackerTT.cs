/*
 * Passes events and user properties to PellumSDK.Instance, with dictionaries turned into JSON by
 * TrackerDefault.ToJson, so both trackers write the same text. It holds no state, and Init and the
 * app start and pause notices do nothing.
 */
namespace Tuvix.Sdk;

/// <summary>Like <see cref="TrackerDefault"/>, but every event with properties goes through the plain two-argument call. Not registered.</summary>
public sealed class TrackerTT : ITracker
{
    public const string TAG = "TrackerTT";

    public void Init()
    {
    }

    public void CallEvent(string _eventName) => PellumSDK.Instance.TrackEvent1(_eventName);

    /// <summary>
    /// The name is not checked against TrackerDefault.defaultEvent, so USER_LEVEL_WIN goes out
    /// without the saved level unless the caller puts it in the properties.
    /// </summary>
    public void CallEvent(string _eventName, Dictionary<string, object?> properties) =>
        PellumSDK.Instance.TrackEvent2(_eventName, TrackerDefault.ToJson(properties));

    public void SetSuperProperties(Dictionary<string, object?> properties) => PellumSDK.Instance.SetSuperProperties(TrackerDefault.ToJson(properties));
    public void UserEventAdd(Dictionary<string, object?> properties) => PellumSDK.Instance.UserEventAdd(TrackerDefault.ToJson(properties));
    public void UserEventUnSet(Dictionary<string, object?> properties) => PellumSDK.Instance.UserEventUnSet(TrackerDefault.ToJson(properties));
    public void UserEventSetOnce(Dictionary<string, object?> properties) => PellumSDK.Instance.UserEventSetOnce(TrackerDefault.ToJson(properties));
    public void UserEventSet(Dictionary<string, object?> properties) => PellumSDK.Instance.UserEventSet(TrackerDefault.ToJson(properties));

    public void OnAppStart()
    {
    }

    public void OnAppPause()
    {
    }
}
