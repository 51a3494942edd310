using Tuvix.Engine.Core;

namespace Tuvix.Engine.UI;

/// <summary>
/// Something drawn on the canvas, in hierarchy order (a parent below its children, earlier siblings
/// below later ones). It builds its quads in local space once and again only when its look or its
/// rectangle's size changed. A raycast target can be hit by the pointer.
/// </summary>
public abstract class Graphic : UiComponent
{
    private readonly UiMeshBuilder _mesh = new();
    private Color _color = Color.White;
    private Color _tint = Color.White;
    private bool _verticesDirty = true;
    private UiRect _builtRect;
    private bool _raycastTarget = true;
    private bool _outsideMask;
    private bool _failed;

    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            SetVerticesDirty();
        }
    }

    protected Graphic(bool raycastTarget = true) => _raycastTarget = raycastTarget;

    /// <summary>Multiplies <see cref="Color"/> (controls tint their graphic by state without touching its colour).</summary>
    public Color Tint
    {
        get => _tint;
        set
        {
            if (_tint == value) return;
            _tint = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The colour the vertices get: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Color DrawColor => _color * _tint;

    /// <summary>Whether the pointer can hit it (and so not reach what is beneath).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget == value) return;
            _raycastTarget = value;
            MarkCanvasDirty();
        }
    }

    /// <summary>
    /// Draw only outside the shapes of the stencil masks around it (a hole punched through a dimmed
    /// panel); the pointer likewise passes through where the masks are.
    /// </summary>
    public bool OutsideMask
    {
        get => _outsideMask;
        set
        {
            if (_outsideMask == value) return;
            _outsideMask = value;
            MarkCanvasDirty();
        }
    }

    /// <summary>Texture to draw with (null: plain colour).</summary>
    public virtual UiTexture? MainTexture => null;

    public virtual UiShader Shader => UiShader.Plain;

    public virtual TextEffect Effect => TextEffect.None;

    /// <summary>The local quads as last built (for tests and effects).</summary>
    public UiMeshBuilder Mesh => _mesh;

    /// <summary>Builds the mesh again before the next draw.</summary>
    public void SetVerticesDirty()
    {
        _verticesDirty = true;
        MarkCanvasDirty();
    }

    /// <summary>Fills the mesh for the local rectangle <paramref name="rect"/>.</summary>
    protected abstract void PopulateMesh(UiMeshBuilder mesh, UiRect rect);

    /// <summary>True when the content changed in a way the graphic itself tracks (fonts growing).</summary>
    protected virtual bool NeedsRebuild => false;

    /// <summary>Builds the local mesh when needed; returns it.</summary>
    internal UiMeshBuilder EnsureMesh(UiRect rect)
    {
        if (!_verticesDirty && rect == _builtRect && !NeedsRebuild) return _mesh;
        _mesh.Clear();
        try
        {
            PopulateMesh(_mesh, rect);
            foreach (var c in GameObject.Components)
            {
                if (c is IMeshModifier { IsModifierActive: true } m) m.ModifyMesh(_mesh);
            }
            _failed = false;
        }
        catch (Exception ex)
        {
            // One broken graphic draws nothing; the rest of the canvas goes on. Logged once until it works again.
            _mesh.Clear();
            if (!_failed) Core.Debug.LogError($"Building the mesh of '{Name}' ({GetType().Name}) failed: {ex}");
            _failed = true;
        }
        _builtRect = rect;
        _verticesDirty = false;
        return _mesh;
    }

    /// <summary>Builds the mesh now for the current rectangle (tests, measuring).</summary>
    public UiMeshBuilder RebuildMesh()
    {
        _verticesDirty = true;
        return EnsureMesh(RectTransform.Rect);
    }

    /// <summary>Whether a point in local space hits this graphic (its rectangle by default).</summary>
    public virtual bool HitLocal(System.Numerics.Vector2 local, UiRect rect) => rect.Contains(local);

    protected override void OnEnabledChanged() => _verticesDirty = true;
}
