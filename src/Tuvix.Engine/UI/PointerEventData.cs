using System.Numerics;
using Tuvix.Engine.Scene;

namespace Tuvix.Engine.UI;

/// <summary>The pointer as an event sees it (one instance, reused every frame).</summary>
public sealed class PointerEventData
{
    /// <summary>Screen position (pixels, origin bottom-left).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The topmost raycast target under the pointer.</summary>
    public Graphic? Hit { get; internal set; }

    /// <summary>The object that took the press (receives release and click).</summary>
    public GameObject? PointerPress { get; internal set; }

    public GameObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Whether a release here still counts as a click (no drag of another object began).</summary>
    public bool EligibleForClick { get; internal set; }

    public float ScrollDelta { get; internal set; }

    /// <summary>Real time of the press.</summary>
    public float PressTime { get; internal set; }

    /// <summary>Set by a handler that consumed the event (handlers may check it).</summary>
    public bool Used { get; set; }
}
