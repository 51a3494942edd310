/*
 * Holds a 0..1 value and shows it by placing the handle's anchors within its parent, which serves
 * as the track. Value changes go through Set, which clamps, snaps, redraws and optionally
 * notifies. UpdateVisuals turns the value into anchors, and MoveTo does the reverse for a pointer
 * position. A press must come before a drag, since OnPointerDown records the grab offset that
 * OnDrag subtracts.
 */
using System.Numerics;
using Tuvix.Engine.Core;

namespace Tuvix.Engine.UI;

/// <summary>
/// A bar whose handle shows and sets a 0..1 value; the handle covers <see cref="Size"/> of the bar.
/// Dragging the handle (or pressing the bar) moves it; <see cref="OnValueChanged"/> reports changes.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    private float _value;
    private float _size = 0.2f;
    private float _minHandle = 24f;
    private int _steps;
    private RectTransform? _handle;
    /// <summary>
    /// Pointer position relative to the handle's centre at the last press, so a grabbed handle does
    /// not jump to centre itself under the pointer.
    /// </summary>
    private Vector2 _grabOffset;

    public UiEvent<float> OnValueChanged { get; } = new();

    public RectTransform? Handle
    {
        get => _handle;
        set
        {
            _handle = value;
            UpdateVisuals();
        }
    }

    public ScrollbarDirection Direction { get; set; } = ScrollbarDirection.BottomToTop;

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float Size
    {
        get => _size;
        set
        {
            value = Mathx.Clamp01(value);
            if (_size == value) return;
            _size = value;
            UpdateVisuals();
        }
    }

    /// <summary>The handle is never shorter than this (in the bar's units), however small <see cref="Size"/> is.</summary>
    public float MinHandleLength
    {
        get => _minHandle;
        set
        {
            _minHandle = MathF.Max(0, value);
            UpdateVisuals();
        }
    }

    /// <summary>0 for a continuous value; otherwise the number of positions the value snaps to.</summary>
    public int NumberOfSteps
    {
        get => _steps;
        set
        {
            // Negative counts become 0, and a count of 1 also leaves the value continuous. The
            // current value is set again so that it snaps at once, with an event if that changes
            // it.
            _steps = Math.Max(0, value);
            Set(_value, true);
        }
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private bool Vertical => Direction is ScrollbarDirection.BottomToTop or ScrollbarDirection.TopToBottom;

    private bool Reversed => Direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    private void Set(float v, bool notify)
    {
        v = Mathx.Clamp01(v);
        // With 5 steps, 0.6 becomes round(2.4) / 4 = 0.5. Snapping comes before the comparison, so
        // dragging within one step raises no event.
        if (_steps > 1) v = MathF.Round(v * (_steps - 1)) / (_steps - 1);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(_value);
    }

    /// <summary>The part of the bar the handle covers: <see cref="Size"/>, raised to the minimum length.</summary>
    private float ShownSize(UiRect? area)
    {
        if (area is not { } a) return _size;
        float room = Vertical ? a.Height : a.Width;
        // A 24 unit minimum on a 200 unit bar gives at least 0.12. On a bar shorter than the
        // minimum the handle fills it, and without a usable length the plain size is used.
        return room <= 0 ? _size : MathF.Max(_size, MathF.Min(1f, _minHandle / room));
    }

    private void UpdateVisuals()
    {
        if (_handle == null) return;
        var v = Reversed ? 1 - _value : _value;
        var size = ShownSize(_handle.Parent?.Rect);
        // The handle travels only over the part it does not cover: value 0.5 with size 0.2 spans
        // 0.4 to 0.6, and value 1 ends exactly at 1.
        var min = v * (1 - size);
        var max = min + size;
        if (Vertical)
        {
            _handle.AnchorMin = new Vector2(0, min);
            _handle.AnchorMax = new Vector2(1, max);
        }
        else
        {
            _handle.AnchorMin = new Vector2(min, 0);
            _handle.AnchorMax = new Vector2(max, 1);
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable() || _handle == null) return;
        var area = _handle.Parent;
        if (area == null || !area.ScreenPointToLocal(eventData.Position, out var local)) return;
        // Pressing the handle only records the grab point. Pressing elsewhere centres the handle
        // on the pointer as far as the track allows, and a following drag continues from its
        // centre.
        if (_handle.ContainsScreenPoint(eventData.Position))
        {
            _handle.ScreenPointToLocal(eventData.Position, out var inHandle);
            _grabOffset = inHandle - _handle.Rect.Center;
        }
        else
        {
            _grabOffset = Vector2.Zero;
            MoveTo(local, area.Rect);
        }
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        // Checked on every drag event, so a bar disabled during a drag stops following the
        // pointer.
        if (!IsInteractable() || _handle?.Parent is not { } area) return;
        if (area.ScreenPointToLocal(eventData.Position, out var local)) MoveTo(local - _grabOffset, area.Rect);
    }

    /// <summary>
    /// On a 200 unit track starting at 0 with a 40 unit handle, the centre travels from 20 to 180,
    /// so a pointer at 100 gives 80 / 160 = 0.5. It uses ShownSize as UpdateVisuals does; otherwise
    /// an enlarged handle would drift from the pointer. Positions beyond the ends are clamped by
    /// Set.
    /// </summary>
    private void MoveTo(Vector2 local, UiRect area)
    {
        float room = Vertical ? area.Height : area.Width;
        float handle = room * ShownSize(area);
        float start = (Vertical ? area.Y : area.X) + handle / 2;
        float p = Vertical ? local.Y : local.X;
        // A handle that fills the track has nowhere to travel, so the division is skipped.
        var v = room - handle <= 0 ? 0 : (p - start) / (room - handle);
        Value = Reversed ? 1 - v : v;
    }
}
