using Tuvix.Core;
using Tuvix.Engine.UI;

namespace Tuvix.UI;

/// <summary>
/// A toggle with the button's callback convention, an optional check mark shown only while on, and
/// no repeated report of an unchanged state (unless <see cref="RepeatClick"/>).
/// </summary>
public class AToggle : Toggle
{
    public const string ToggleSound = "Sound/Button";

    public Action? cb;
    public Action<object?>? cb1;
    public object? param;
    public ButtonSound Sound = ButtonSound.Open;
    public bool HideGraphic;
    public bool RepeatClick;
    public bool oldIsOn;
    public bool playSound = true;

    protected override void Awake()
    {
        base.Awake();
        if (HideGraphic && Graphic != null)
            Graphic.GameObject.SetActive(false);
        // Callbacks may already be set: a view sets them when it wakes, before its children do.
        Listen();
    }

    private void Listen()
    {
        OnValueChanged.RemoveListener(OnChanged);
        OnValueChanged.AddListener(OnChanged);
    }

    private void ResetCallbacks()
    {
        cb = null;
        cb1 = null;
        param = null;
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
        cb1 = o => callback(o is T t ? t : default!);
    }

    /// <summary>Switches the toggle on from code, silently.</summary>
    public void TouchCallback()
    {
        playSound = false;
        if (IsOn)
            OnChanged(true);
        else
            IsOn = true;
        // A report that was suppressed must not silence the next real click.
        playSound = true;
    }

    private void OnChanged(bool on)
    {
        if (HideGraphic && Graphic != null)
            Graphic.GameObject.SetActive(on);
        if (on == oldIsOn && !RepeatClick)
            return;
        oldIsOn = on;
        if (Sound != ButtonSound.Empty && playSound)
            AudioManager.Instance.PlayAudio(ToggleSound, 1, 0);
        if (cb1 != null)
            cb1(param);
        else
            cb?.Invoke();
        playSound = true;
    }

    protected override void OnDestroy()
    {
        ResetCallbacks();
        OnValueChanged.RemoveListener(OnChanged);
        base.OnDestroy();
    }
}
