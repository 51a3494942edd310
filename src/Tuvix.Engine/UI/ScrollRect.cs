/*
 * Scrolls a content rectangle inside a viewport by writing the content's AnchoredPosition. Bounds
 * measures both rectangles in viewport space, and CalculateOffset turns that measurement into the
 * correction that brings the content back to its edges. Drag and wheel handlers move the content
 * directly, while LateUpdate applies spring and inertia, samples the drag speed, then updates the
 * scrollbars and raises OnValueChanged. Scrollbars drive the content through the normalized
 * setters, and are updated in return without notification so that the two do not feed each other.
 */
using System.Numerics;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;

namespace Tuvix.Engine.UI;

/// <summary>
/// Scrolls <see cref="Content"/> inside <see cref="Viewport"/> by dragging (and the wheel), with
/// inertia after release and elastic or clamped edges. <see cref="NormalizedPosition"/> is 0..1 on
/// each axis (x: 0 left, y: 0 bottom); <see cref="OnValueChanged"/> reports it when it moves.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? _viewport;
    /// <summary>
    /// Pointer and content positions at the start of a drag. OnDrag works from this pair instead of
    /// adding up steps, so clamping or rubber resistance in one event does not distort the next.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    /// <summary>
    /// NaN means that no frame has been recorded yet. It compares unequal to any position, so the
    /// first LateUpdate fills the scrollbars, while the explicit NaN checks hold back the event and
    /// the speed sample.
    /// </summary>
    private Vector2 _prevPosition = new(float.NaN);
    private UiRect _prevContent;
    private UiRect _prevView;
    private Scrollbar? _hBar;
    private Scrollbar? _vBar;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area (this object's rectangle when not set).</summary>
    public RectTransform? Viewport
    {
        get => _viewport ?? GameObject.GetComponent<RectTransform>();
        set => _viewport = value;
    }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the content takes to spring back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 30f;

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging { get; private set; }

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public Scrollbar? HorizontalScrollbar
    {
        get => _hBar;
        set
        {
            // The old bar is unsubscribed before the field changes, so a replaced bar stops moving
            // this content. Assigning null only detaches.
            _hBar?.OnValueChanged.RemoveListener(SetHorizontalFromBar);
            _hBar = value;
            _hBar?.OnValueChanged.AddListener(SetHorizontalFromBar);
        }
    }

    public Scrollbar? VerticalScrollbar
    {
        get => _vBar;
        set
        {
            _vBar?.OnValueChanged.RemoveListener(SetVerticalFromBar);
            _vBar = value;
            _vBar?.OnValueChanged.AddListener(SetVerticalFromBar);
        }
    }

    private void SetHorizontalFromBar(float v) => HorizontalNormalizedPosition = v;

    private void SetVerticalFromBar(float v) => VerticalNormalizedPosition = v;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            HorizontalNormalizedPosition = value.X;
            VerticalNormalizedPosition = value.Y;
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>
    /// Gives the hidden length below or left of the view as a share of all hidden length. With a
    /// view of 0..100 and content 300 long starting at -50, that is 50 / 200 = 0.25. The result is
    /// not clamped, so content pulled past an edge reads below 0 or above 1.
    /// </summary>
    private float Normalized(int axis)
    {
        if (!Bounds(out var view, out var content)) return 0f;
        float cs = axis == 0 ? content.Width : content.Height, vs = axis == 0 ? view.Width : view.Height;
        float cmin = axis == 0 ? content.X : content.Y, vmin = axis == 0 ? view.X : view.Y;
        // Nothing is hidden here, so the division would be by zero; the value falls to one end,
        // depending on whether the content starts before the view.
        if (cs <= vs) return vmin > cmin ? 1f : 0f;
        return (vmin - cmin) / (cs - vs);
    }

    /// <summary>
    /// Inverse of Normalized: 0.25 with 200 hidden units puts the content's start 50 units before
    /// the view's. The shift is measured in viewport units and added to AnchoredPosition as it is,
    /// so the content's parent needs the same scale and orientation as the viewport.
    /// </summary>
    private void SetNormalized(int axis, float value)
    {
        if (Content == null || !Bounds(out var view, out var content)) return;
        float cs = axis == 0 ? content.Width : content.Height, vs = axis == 0 ? view.Width : view.Height;
        float cmin = axis == 0 ? content.X : content.Y, vmin = axis == 0 ? view.X : view.Y;
        var hidden = cs - vs;
        var wanted = vmin - value * hidden;
        var offset = wanted - cmin;
        // A negligible move returns before Velocity is cleared, so setting the position already
        // held does not stop a glide.
        if (MathF.Abs(offset) < 0.001f) return;
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += offset;
        else p.Y += offset;
        Content.AnchoredPosition = p;
        Velocity = Vector2.Zero;
    }

    /// <summary>View and content rectangles in the viewport's local space (content grown to the view when smaller).</summary>
    private bool Bounds(out UiRect view, out UiRect content)
    {
        view = default;
        content = default;
        var vp = Viewport;
        if (Content == null || vp == null) return false;
        view = vp.Rect;
        if (!Matrix4x4.Invert(vp.Transform.LocalToWorld, out var inv)) return false;
        // Row-vector order: content space to world first, then world to viewport space.
        var m = Content.Transform.LocalToWorld * inv;
        var r = Content.Rect;
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(r.Max, m);
        // A negative scale can swap the two corners, so they are sorted again.
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        var size = max - min;
        var pivot = Content.Pivot;
        var excess = view.Size - size;
        // Content smaller than the view is padded around its pivot, which decides where it rests.
        // With a view 300 high, content 200 high and pivot y 1, all 100 spare units go below, so
        // the content is held at the top.
        if (excess.X > 0)
        {
            min.X -= excess.X * pivot.X;
            max.X += excess.X * (1 - pivot.X);
        }
        if (excess.Y > 0)
        {
            min.Y -= excess.Y * pivot.Y;
            max.Y += excess.Y * (1 - pivot.Y);
        }
        content = UiRect.FromMinMax(min, max);
        return true;
    }

    /// <summary>How far the content must move (in viewport units) to be inside its limits after moving by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        // Bounds made the content at least as large as the view, so at most one edge per axis can
        // leave a gap. For a view of 0..100 and content at -190..110, a delta of -20 leaves the
        // top at 90 and gives an offset of 10. Axes that are switched off keep a zero offset.
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovement.Unrestricted || !Bounds(out var view, out var content)) return offset;
        if (Horizontal)
        {
            float min = content.X + delta.X, max = content.XMax + delta.X;
            if (min > view.X + 0.001f) offset.X = view.X - min;
            else if (max < view.XMax - 0.001f) offset.X = view.XMax - max;
        }
        if (Vertical)
        {
            float min = content.Y + delta.Y, max = content.YMax + delta.Y;
            if (max < view.YMax - 0.001f) offset.Y = view.YMax - max;
            else if (min > view.Y + 0.001f) offset.Y = view.Y - min;
        }
        return offset;
    }

    /// <summary>
    /// Distance shown for a pull of the given length past an edge. It grows ever more slowly and
    /// stays below the view size: 100 units over in a 200 unit view show as about 43. The sign of
    /// the pull is kept.
    /// </summary>
    private static float RubberDelta(float over, float viewSize) =>
        (1 - 1 / (MathF.Abs(over) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(over);

    private bool LocalPoint(Vector2 screen, out Vector2 local)
    {
        local = default;
        var vp = Viewport;
        return vp != null && vp.ScreenPointToLocal(screen, out local);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        // Measuring from the press position counts the distance covered before the drag was
        // recognised. If the point cannot be converted, IsDragging stays false and OnDrag ignores
        // the gesture.
        if (Content == null || !LocalPoint(eventData.PressPosition, out _pointerStart)) return;
        _contentStart = Content.AnchoredPosition;
        IsDragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!IsDragging || Content == null || !LocalPoint(eventData.Position, out var local)) return;
        var delta = local - _pointerStart;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        var position = _contentStart + delta;
        // Bounds sees the content where it is now, so the delta passed is the step from there to
        // the wanted position, not the whole drag.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovement.Elastic && Bounds(out var view, out _))
        {
            // The position now sits exactly at the edge. The offset points back inside, so
            // subtracting its damped length lets the content stick out by that much.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Height);
        }
        Content.AnchoredPosition = position;
    }

    public virtual void OnEndDrag(PointerEventData eventData) => IsDragging = false;

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (Content == null) return;
        var d = eventData.ScrollDelta * ScrollSensitivity;
        var p = Content.AnchoredPosition;
        // The wheel drives the horizontal axis only when vertical scrolling is off.
        if (Vertical) p.Y -= d;
        else if (Horizontal) p.X += d;
        // The full correction applies to elastic content too, so the wheel does not pull it past
        // an edge.
        p += CalculateOffset(p - Content.AnchoredPosition);
        Content.AnchoredPosition = p;
    }

    protected internal override void OnDisable()
    {
        IsDragging = false;
        Velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        var dt = Time.UnscaledDeltaTime;
        var pos = Content.AnchoredPosition;
        if (!IsDragging && dt > 0f)
        {
            var offset = CalculateOffset(Vector2.Zero);
            // Content at rest inside its limits is not written to at all.
            if (offset != Vector2.Zero || Velocity != Vector2.Zero)
            {
                var v = Velocity;
                for (int axis = 0; axis < 2; axis++)
                {
                    float o = axis == 0 ? offset.X : offset.Y;
                    float speed = axis == 0 ? v.X : v.Y;
                    float p = axis == 0 ? pos.X : pos.Y;
                    if (MovementType == ScrollMovement.Elastic && o != 0)
                    {
                        // The spring starts with the current speed, so a fling that crosses the
                        // edge slows and returns smoothly.
                        p = SmoothDamp(p, p + o, ref speed, Elasticity, dt);
                        if (MathF.Abs(speed) < 1) speed = 0;
                    }
                    else if (Inertia)
                    {
                        // Raising the rate to dt makes the decay independent of frame rate: at
                        // 0.135, a speed of 1000 falls to 135 after one second. Below 1 unit per
                        // second it becomes zero, which ends the glide.
                        speed *= MathF.Pow(DecelerationRate, dt);
                        if (MathF.Abs(speed) < 1) speed = 0;
                        p += speed * dt;
                    }
                    else
                    {
                        speed = 0;
                    }
                    if (axis == 0) { v.X = speed; pos.X = p; }
                    else { v.Y = speed; pos.Y = p; }
                }
                Velocity = v;
                if (MovementType == ScrollMovement.Clamped) pos += CalculateOffset(pos - Content.AnchoredPosition);
                // An axis that is switched off gets its old position back, whatever speed it still
                // had.
                if (!Horizontal) pos.X = Content.AnchoredPosition.X;
                if (!Vertical) pos.Y = Content.AnchoredPosition.Y;
                Content.AnchoredPosition = pos;
            }
        }
        if (IsDragging && Inertia && dt > 0f && !float.IsNaN(_prevPosition.X))
        {
            var now = (Content.AnchoredPosition - _prevPosition) / dt;
            // Blends in this frame's drag speed, with weight 0.16 at 16 ms and 1 from 100 ms up.
            // One uneven frame therefore does not decide the release speed, and holding the
            // pointer still before release lets it die away.
            Velocity = Vector2.Lerp(Velocity, now, MathF.Min(1f, dt * 10));
        }
        var current = Content.AnchoredPosition;
        if (current != _prevPosition && Bounds(out var view2, out var content2) && (current != _prevPosition || view2 != _prevView || content2 != _prevContent))
        {
            _prevView = view2;
            _prevContent = content2;
            UpdateScrollbars(view2, content2);
            if (!float.IsNaN(_prevPosition.X)) OnValueChanged.Invoke(NormalizedPosition);
        }
        // Stored last, because the speed sample and the change test above both need the previous
        // frame's position.
        _prevPosition = current;
    }

    /// <summary>
    /// Handle size is the visible share, so a 100 unit view of 300 unit content gives 0.33. Values
    /// are set without notification: a bar clamps and may snap its value, and echoing that back
    /// would move the content and clear its Velocity.
    /// </summary>
    private void UpdateScrollbars(UiRect view, UiRect content)
    {
        if (_hBar != null)
        {
            _hBar.Size = content.Width > 0 ? Math.Clamp(view.Width / content.Width, 0f, 1f) : 1f;
            _hBar.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }
        if (_vBar != null)
        {
            _vBar.Size = content.Height > 0 ? Math.Clamp(view.Height / content.Height, 0f, 1f) : 1f;
            _vBar.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
    }

    /// <summary>A critically damped spring toward <paramref name="target"/>.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // The floor keeps an Elasticity of zero from dividing by zero.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Polynomial approximation of e^-x, which keeps the spring stable on long frames. Starting
        // at rest 10 units away, with smoothTime 0.1 and dt 0.016, about 9.6 units remain after
        // the step.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // The step went past the target, so it lands there with zero speed instead of swinging
        // back. The division needs dt above zero, which LateUpdate checks.
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }
}
