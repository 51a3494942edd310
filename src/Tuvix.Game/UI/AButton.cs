using System.Numerics;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;
using Tuvix.Engine.UI;
using Tuvix.Sdk;

namespace Tuvix.UI;

/// <summary>
/// A push button with one replaceable click callback, press-and-hold repeat, a release callback and a
/// press scale; every click vibrates, reports "USER_LEVEL_ACTION" and plays the click sound.
/// </summary>
public class AButton : Button
{
    public const string ClickSound = "ButtonClick";
    public const string ClickEvent = "USER_LEVEL_ACTION";

    private sealed class Watch
    {
        public Action<AButton>? OnClick;
    }

    /// <summary>Hears every click of a button of the world before it runs (the level recorder's notes).</summary>
    public static Action<AButton>? ClickWatch
    {
        get => WorldState.Current.Get<Watch>().OnClick;
        set => WorldState.Current.Get<Watch>().OnClick = value;
    }

    public Action? cb;
    public Action<object?>? cb1;
    public object? param;
    public ButtonSound Sound = ButtonSound.Open;
    public bool isHolding;
    public float holdInterval = 0.1f;
    public Action? onHold;
    public Action? onRelease;
    public float holdTimer;

    protected override void Awake()
    {
        base.Awake();
        Transition = SelectableTransition.None;
        // Callbacks may already be set: a view sets them when it wakes, before its children do.
        Listen();
    }

    private void Listen()
    {
        // Removing first keeps a single subscription however often this runs, so one click is not
        // handled twice.
        OnClick.RemoveListener(OnClickHandler);
        OnClick.AddListener(OnClickHandler);
    }

    private void ResetCallbacks()
    {
        cb = null;
        cb1 = null;
        param = null;
        onHold = null;
        onRelease = null;
        Listen();
    }

    public void SetClickCallback(Action? callback)
    {
        ResetCallbacks();
        cb = callback;
    }

    public void SetClickCallback<T>(Action<T> callback, T data)
    {
        ResetCallbacks();
        param = data;
        // The wrapper hides T from the field; a param that is null or not a T arrives as default.
        cb1 = o => callback(o is T t ? t : default!);
    }

    public void SetHoldCallback(Action? callback) => onHold = callback;

    public void SetReleaseCallback(Action? callback) => onRelease = callback;

    /// <summary>Clicks the button from code, with all its feedback.</summary>
    public void TouchCallback() => OnClickHandler();

    private void OnClickHandler()
    {
        ClickWatch?.Invoke(this);
        PellumSDK.Instance.Vibrate(ShakeInfo(0));
        GameTrackEvent.TrackEvent(ClickEvent, new Dictionary<string, object?>());
        if (Sound != ButtonSound.Empty)
            AudioManager.Instance.PlayAudio(ClickSound, 1, 0);
        if (cb1 != null)
            cb1(param);
        else
            cb?.Invoke();
    }

    /// <summary>
    /// Gives 0 when the config is not loaded or i is past the end of the array.
    /// </summary>
    internal static int ShakeInfo(int i)
    {
        int[]? values = BMSConfig.data?.SHAKE_INFO;
        return values != null && i < values.Length ? values[i] : 0;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        Transform.LocalScale = new Vector3(0.9f);
        isHolding = true;
        holdTimer = 0;
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        Transform.LocalScale = Vector3.One;
        isHolding = false;
        onRelease?.Invoke();
    }

    protected override void Update()
    {
        base.Update();
        if (!isHolding || onHold == null)
            return;
        holdTimer += Time.DeltaTime;
        if (holdTimer >= holdInterval)
        {
            // The excess is dropped: with an interval of 0.1 and frames of 0.04, onHold fires at
            // 0.12 and counting starts from 0 again.
            holdTimer = 0;
            onHold();
        }
    }

    protected override void OnDestroy()
    {
        // ResetCallbacks subscribes the handler again, so the removal has to follow it.
        ResetCallbacks();
        OnClick.RemoveListener(OnClickHandler);
        base.OnDestroy();
    }
}
