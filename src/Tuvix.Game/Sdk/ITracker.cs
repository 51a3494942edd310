/*
 * Takes named events, super properties, user-property changes and app start and pause notices.
 * Property values may be null, so an implementation has to accept null values when it converts or
 * serialises a dictionary.
 */
namespace Tuvix.Sdk;

/// <summary>A receiver of analytics events registered with <see cref="GameTrackEvent"/>.</summary>
public interface ITracker
{
    void Init();
    void CallEvent(string _eventName);
    void CallEvent(string _eventName, Dictionary<string, object?> properties);
    void SetSuperProperties(Dictionary<string, object?> properties);
    void UserEventAdd(Dictionary<string, object?> properties);
    void UserEventUnSet(Dictionary<string, object?> properties);
    void UserEventSetOnce(Dictionary<string, object?> properties);
    void UserEventSet(Dictionary<string, object?> properties);
    void OnAppStart();
    void OnAppPause();
}
