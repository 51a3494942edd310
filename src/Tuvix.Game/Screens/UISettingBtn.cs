/*
 * Binds a click on the AButton of the same object to opening the settings page; without that
 * component it does nothing.
 */
using Tuvix.Engine.Scene;
using Tuvix.UI;

namespace Tuvix.Screens;

/// <summary>A button that opens the settings dialog.</summary>
public sealed class UISettingBtn : Behaviour
{
    private AButton? _button;

    protected override void Awake()
    {
        _button = GetComponent<AButton>();
        _button?.SetClickCallback(static () => UIManager.Instance.ShowViewAsync(UIConfig.UISettingPage, null, null));
    }
}
