/*
 * Subscribes to one shared event in InitEvent, so instances with equal ids flip together.
 */
using Tuvix.Core;
using Tuvix.Engine.Core;

namespace Tuvix.UI;

/// <summary>Toggles its object's visibility when "EventId_ShowHide999" carries its id.</summary>
public sealed class UIShowHideCtrl : AComponent
{
    public const string EventId_ShowHide999 = "EventId_ShowHide999";

    public int id;

    public override void InitEvent() => PubSubManager.Instance.Register(EventId_ShowHide999, ObjectIds.Of(this), OnShowHide);

    private void OnShowHide(object? payload)
    {
        // A null or non-int payload fails the pattern and is ignored; the destroyed check keeps a
        // late event from touching a dead object.
        if (payload is int value && value == id && !GameObject.IsDestroyed)
            GameObject.SetActive(!GameObject.ActiveSelf);
    }
}
