using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;

namespace Tuvix.Engine.UI;

/// <summary>
/// Base of the controls: interactable flag (and those of the canvas groups above), pointer-inside and
/// pressed state, and a colour tint of the target graphic for normal, highlighted, pressed and
/// disabled states.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private Graphic? _target;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            ApplyTint();
        }
    }

    /// <summary>The graphic tinted by the state (the one on this object when not set).</summary>
    public Graphic? TargetGraphic
    {
        get => _target is { IsDestroyed: false } t ? t : _target = GameObject.GetComponent<Graphic>();
        set
        {
            _target = value;
            ApplyTint();
        }
    }

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    /// <summary>Interactable itself and under every canvas group above it.</summary>
    public bool IsInteractable() => _interactable && !IsDestroyed && CanvasGroup.AllowsInteraction(GameObject.GetOrAddComponent<RectTransform>());

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        IsPointerDown = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPointerDown = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        ApplyTint();
    }

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        ApplyTint();
    }

    /// <summary>Sets the target graphic's tint from the state.</summary>
    protected void ApplyTint()
    {
        if (IsDestroyed) return;
        var g = TargetGraphic;
        if (g == null) return;
        if (Transition != SelectableTransition.ColorTint)
        {
            g.Tint = Color.White;
            return;
        }
        g.Tint = !IsInteractable() ? DisabledColor : IsPointerDown ? PressedColor : IsPointerInside ? HighlightedColor : NormalColor;
    }
}
