/*
 * Subscribes to the progress event in Awake, hands its values to the page, and unsubscribes in
 * OnDestroy under the same object id.
 */
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;

namespace Tuvix.Composition;

/// <summary>Forwards the startup's progress values to the loading page while it exists.</summary>
public sealed class LoadingManager : Behaviour
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public LoadingManager? instance;
    }

    private static State S => WorldState.Current.Get<State>();

    private static LoadingManager? instance { get => S.instance; set => S.instance = value; }

    public AppEnterPage? appEnterPage;

    public static LoadingManager? Instance => instance != null && !instance.IsDestroyed ? instance : null;

    protected override void Awake()
    {
        instance = this;
        // Only a parentless object asks to outlive scene loads.
        if (Transform.Parent == null) GameObject.DontDestroyOnLoad(GameObject);
        PubSubManager.Instance.Register(GameGlobalEventConfig.EventId_Loading_SetProgress, ObjectIds.Of(this), SetProgress);
    }

    private void SetProgress(object? payload)
    {
        // The payload must be a boxed float such as 0.5f; an int, a double or null fails the match
        // and is dropped.
        if (payload is float value && appEnterPage != null && !appEnterPage.IsDestroyed)
            appEnterPage.SetProgress(value);
    }

    protected override void OnDestroy()
    {
        PubSubManager.Instance.unRegister(ObjectIds.Of(this));
        // A newer manager may have replaced this one in Awake; its reference must survive this
        // destruction.
        if (ReferenceEquals(instance, this))
            instance = null;
    }
}
