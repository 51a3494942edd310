using Tuvix.Engine.Scene;

namespace Tuvix.Engine.UI;

/// <summary>
/// Base of the canvas parts that need no frame callbacks (graphics, masks, groups, layouts): an
/// enabled flag, and a change of either marks the canvas for rebuilding.
/// </summary>
public abstract class UiComponent : Component
{
    private bool _enabled = true;
    private RectTransform? _rect;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            OnEnabledChanged();
            MarkCanvasDirty();
        }
    }

    /// <summary>Enabled, not destroyed, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>The rectangle of this object (added on first use when missing).</summary>
    public RectTransform RectTransform => _rect is { IsDestroyed: false } r ? r : _rect = GameObject.GetOrAddComponent<RectTransform>();

    protected virtual void OnEnabledChanged()
    {
    }

    /// <summary>Asks the canvas holding this object to lay out and rebuild at the end of the frame.</summary>
    protected void MarkCanvasDirty()
    {
        if (IsAttached && !IsDestroyed) RectTransform.NotifyCanvas();
    }

    internal override void OnAdded()
    {
        if (this is not UI.RectTransform) GameObject.GetOrAddComponent<UI.RectTransform>();
    }

    internal override void OnRemoved() => UiSystem.InvalidateAll();
}
