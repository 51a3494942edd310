using System.Numerics;
using Tuvix.Engine.Scene;

namespace Tuvix.Engine.UI;

/// <summary>
/// A rectangle anchored to its parent's rectangle. Its size is the parent's size times
/// (<see cref="AnchorMax"/> - <see cref="AnchorMin"/>) plus <see cref="SizeDelta"/>; its
/// <see cref="Pivot"/> sits <see cref="AnchoredPosition"/> away from the anchors' reference point.
/// The object's local position follows (its rotation and scale apply as they are), and setting the
/// local position moves the anchored position with it. Changes mark the canvas for rebuilding.
/// </summary>
public sealed class RectTransform : UiComponent, ITransformListener
{
    private static readonly Vector2 Half = new(0.5f);
    private Vector2 _anchorMin = Half;
    private Vector2 _anchorMax = Half;
    private Vector2 _pivot = Half;
    private Vector2 _anchored;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchorRef;
    private bool _writing;
    private Scene.Transform? _syncedParent;
    private Canvas? _canvas;
    private int _canvasEpoch = -1;
    internal UiRect LaidOutRect;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Change(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Change(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Change(ref _pivot, value);
    }

    public Vector2 AnchoredPosition
    {
        get => _anchored;
        set => Change(ref _anchored, value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Change(ref _sizeDelta, value);
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchored - _sizeDelta * _pivot;
        set
        {
            var d = value - OffsetMin;
            _sizeDelta -= d;
            _anchored += d * (Vector2.One - _pivot);
            Apply();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchored + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - OffsetMax;
            _sizeDelta += d;
            _anchored += d * _pivot;
            Apply();
        }
    }

    /// <summary>The rectangle in local space (lower-left corner relative to the pivot, and size).</summary>
    public UiRect Rect => LocalRectFor(ParentRect());

    public Vector2 Size => Rect.Size;

    public float Width => Rect.Width;

    public float Height => Rect.Height;

    /// <summary>The parent rectangle, or null at the top of a UI tree.</summary>
    public RectTransform? Parent => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The root canvas this rectangle is drawn by (null when outside any canvas).</summary>
    public Canvas? Canvas
    {
        get
        {
            if (_canvasEpoch == UiSystem.Epoch && _canvas is not { IsDestroyed: true }) return _canvas;
            _canvasEpoch = UiSystem.Epoch;
            _canvas = null;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c != null && c.IsRootCanvas) _canvas = c;
            }
            return _canvas;
        }
    }

    /// <summary>Sets anchors, pivot, position and size in one go.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchored = anchoredPosition;
        _sizeDelta = sizeDelta;
        Apply();
    }

    /// <summary>Anchors to the parent's corners with zero offsets (fills the parent).</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchored = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
        Apply();
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y), keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentRect();
        if (axis == 0) _sizeDelta.X = size - parent.Width * (_anchorMax.X - _anchorMin.X);
        else _sizeDelta.Y = size - parent.Height * (_anchorMax.Y - _anchorMin.Y);
        Apply();
    }

    /// <summary>Corners of the rectangle in screen pixels (lower-left, upper-left, upper-right, lower-right).</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = Transform.LocalToWorld;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>A screen point (pixels, origin bottom-left) in this rectangle's local space; false when the transform cannot be inverted.</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var inv))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenPointToLocal(screen, out var p) && Rect.Contains(p);

    internal void NotifyCanvas()
    {
        if (UiSystem.Updating) return;
        Canvas?.MarkDirty();
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        Apply();
    }

    /// <summary>Writes the local position from the current values and the parent's rectangle.</summary>
    internal void Apply()
    {
        WritePosition(ParentRect());
        NotifyCanvas();
    }

    /// <summary>Lays this rectangle out against a known parent rectangle (the canvas pass); returns the local rectangle.</summary>
    internal UiRect LayoutIn(UiRect parentRect)
    {
        WritePosition(parentRect);
        LaidOutRect = LocalRectFor(parentRect);
        return LaidOutRect;
    }

    internal UiRect LocalRectFor(UiRect parent)
    {
        var size = parent.Size * (_anchorMax - _anchorMin) + _sizeDelta;
        return new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    private Vector2 AnchorReference(UiRect parent) =>
        parent.Min + parent.Size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);

    private void WritePosition(UiRect parent)
    {
        _anchorRef = AnchorReference(parent);
        var p = _anchorRef + _anchored;
        var local = Transform.LocalPosition;
        if (local.X == p.X && local.Y == p.Y) return;
        _writing = true;
        try
        {
            Transform.LocalPosition = new Vector3(p, local.Z);
        }
        finally
        {
            _writing = false;
        }
    }

    internal UiRect ParentRect()
    {
        var canvas = GameObject.GetComponent<Canvas>();
        if (canvas != null && canvas.IsRootCanvas) return default;
        var parent = Parent;
        return parent == null ? default : parent.Rect;
    }

    void ITransformListener.OnTransformChanged()
    {
        if (!_writing)
        {
            var local = Transform.LocalPosition;
            _anchored = new Vector2(local.X, local.Y) - _anchorRef;
        }
        NotifyCanvas();
    }

    void ITransformListener.OnHierarchyChanged()
    {
        UiSystem.Epoch++;
        if (!UiSystem.Updating && Transform.Parent != _syncedParent)
        {
            // A new parent: a move that kept the world position changed the local position under us.
            _syncedParent = Transform.Parent;
            var local = Transform.LocalPosition;
            var reference = AnchorReference(ParentRect());
            if (local.X != _anchorRef.X + _anchored.X || local.Y != _anchorRef.Y + _anchored.Y)
                _anchored = new Vector2(local.X, local.Y) - reference;
            _anchorRef = reference;
        }
        NotifyCanvas();
        UiSystem.InvalidateAll();
    }

    internal override void OnAdded()
    {
        Transform.Listener = this;
        _syncedParent = Transform.Parent;
        _anchored = Vector2.Zero;
        UiSystem.Epoch++;
        WritePosition(ParentRect());
        UiSystem.InvalidateAll();
    }

    internal override void OnRemoved()
    {
        if (Transform.Listener == this) Transform.Listener = null;
        UiSystem.Epoch++;
        UiSystem.InvalidateAll();
    }

    public override string ToString() => $"RectTransform({Name} {Rect})";
}
