using System.Numerics;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Scene;

namespace Tuvix.Engine.UI;

/// <summary>
/// The root of a UI tree drawn over the 3D scene. Its rectangle covers the screen, scaled so the
/// whole <see cref="ReferenceResolution"/> stays visible in any window shape (the longer side gets
/// extra room). Layout and the mesh are rebuilt at the end of a frame only when something in the
/// tree changed; an unchanged tree costs one check per frame.
/// </summary>
public sealed class Canvas : UiComponent
{
    public static readonly Vector2 DefaultReferenceResolution = new(720f, 1280f);

    private readonly UiDrawList _drawList = new();
    internal readonly List<CanvasHit> Hits = new();
    internal readonly List<MaskShape> Masks = new();
    private Vector2 _reference = DefaultReferenceResolution;
    private int _sortOrder;
    private bool _dirty = true;
    private int _screenW = -1, _screenH = -1;
    private bool _registered;
    private CanvasBuilder? _builder;

    /// <summary>Size of the layout the views are made for.</summary>
    public Vector2 ReferenceResolution
    {
        get => _reference;
        set
        {
            if (value.X <= 0 || value.Y <= 0) throw new ArgumentOutOfRangeException(nameof(value), "The reference size must be positive.");
            _reference = value;
            _screenW = -1;
            MarkDirty();
        }
    }

    /// <summary>
    /// The camera the canvas belongs to (none: the canvas lies over the whole window, drawn after
    /// the 3D scene). Kept for code that asks a canvas for its camera.
    /// </summary>
    public Rendering.Camera? WorldCamera { get; set; }

    /// <summary>Canvas units to screen pixels.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>Canvases draw in ascending order (then in creation order); later ones are hit first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            UiSystem.SortCanvases();
        }
    }

    internal long CreationOrder { get; private set; }

    /// <summary>True when no canvas sits above it (a canvas inside another is drawn by the outer one).</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() != null) return false;
            }
            return true;
        }
    }

    public UiDrawList DrawList => _drawList;

    public bool IsDirty => _dirty;

    /// <summary>How many times the mesh was built (diagnostics and tests).</summary>
    public int RebuildCount { get; private set; }

    public void MarkDirty() => _dirty = true;

    internal override void OnAdded()
    {
        base.OnAdded();
        CreationOrder = GameObject.Id;
        UiSystem.Register(this);
        _registered = true;
    }

    internal override void OnRemoved()
    {
        if (_registered) UiSystem.Unregister(this);
        _registered = false;
    }

    /// <summary>A screen point (pixels, origin bottom-left) in canvas units from the canvas's lower-left corner.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;

    /// <summary>Lays out and rebuilds now if anything changed (the frame loop does this at its end).</summary>
    public void UpdateNow()
    {
        if (Screen.Width != _screenW || Screen.Height != _screenH)
        {
            _screenW = Screen.Width;
            _screenH = Screen.Height;
            ScaleFactor = MathF.Min(_screenW / _reference.X, _screenH / _reference.Y);
            _dirty = true;
        }
        if (!_dirty || IsDestroyed) return;
        var wasUpdating = UiSystem.Updating;
        UiSystem.Updating = true;
        try
        {
            var rt = RectTransform;
            var s = ScaleFactor;
            rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(_screenW / 2f, _screenH / 2f), new Vector2(_screenW / s, _screenH / s));
            var tr = Transform;
            if (tr.LocalScale != new Vector3(s, s, 1f)) tr.LocalScale = new Vector3(s, s, 1f);
            if (tr.LocalRotation != Quaternion.Identity) tr.LocalRotation = Quaternion.Identity;
            _drawList.Clear();
            Hits.Clear();
            Masks.Clear();
            _builder ??= new CanvasBuilder(this, _drawList);
            _builder.Build(rt, _screenW, _screenH);
            RebuildCount++;
            UiSystem.BuildStamp++;
        }
        finally
        {
            UiSystem.Updating = wasUpdating;
        }
        _dirty = false;
    }
}
