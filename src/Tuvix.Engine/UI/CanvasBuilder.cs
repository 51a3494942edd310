/*
 * Turns a tree of rectangles into one draw list plus the canvas's hit and mask entries, in a
 * single depth-first walk. Build sets the screen rectangle and root; Visit then handles a node and
 * recurses into its children, passing down a State with alpha, raycast blocking, clip and mask
 * nesting. Emit writes a node's transformed vertices, and Visit decides afterwards whether they
 * are drawn, used as a mask shape or taken back. Hits and Masks are only appended to here, so the
 * caller empties them before each Build.
 */
using System.Numerics;

namespace Tuvix.Engine.UI;

/// <summary>One pass over a canvas tree: lays out each rectangle, then adds its graphic's quads and hit entry, then its children.</summary>
internal sealed class CanvasBuilder
{
    private readonly Canvas _canvas;
    private readonly UiDrawList _list;

    public CanvasBuilder(Canvas canvas, UiDrawList list)
    {
        _canvas = canvas;
        _list = list;
    }

    /// <summary>
    /// Passed by value, so what one node changes reaches its descendants but not its siblings. Mask
    /// is an index into the canvas's Masks list, with -1 for none.
    /// </summary>
    internal readonly record struct State(float Alpha, bool Blocks, bool HasClip, UiRect Clip, int StencilDepth, int Mask)
    {
        public static State Root => new(1f, true, false, default, 0, -1);
    }

    private UiRect _screen;

    /// <summary>Lays out and builds the whole tree from the canvas's root.</summary>
    public void Build(RectTransform root, int screenWidth, int screenHeight)
    {
        _screen = new UiRect(0, 0, screenWidth, screenHeight);
        _root = root;
        _list.BeginLayer(root);
        Visit(root, default, State.Root);
        _list.Finish();
    }

    private RectTransform? _root;

    public void Visit(RectTransform rt, UiRect parentRect, State st)
    {
        var go = rt.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var rect = rt.LayoutIn(parentRect);
        Graphic? graphic = null;
        Mask? mask = null;
        bool rectMask = false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case ContentSizeFitter { Enabled: true } fitter:
                    // When Fit reports true the rectangle is computed again, so the graphic,
                    // layouts and children do not use a stale one.
                    if (fitter.Fit(rt, rect)) rect = rt.LayoutIn(parentRect);
                    break;
                case CanvasGroup { Enabled: true } g:
                    // The group also applies to the graphic on its own object, which is emitted
                    // after this loop. Nested groups multiply: 0.5 inside 0.5 gives 0.25, unless
                    // the inner one ignores its parents.
                    st = g.IgnoreParentGroups
                        ? st with { Alpha = g.Alpha, Blocks = g.BlocksRaycasts }
                        : st with { Alpha = st.Alpha * g.Alpha, Blocks = st.Blocks && g.BlocksRaycasts };
                    break;
                case Graphic { Enabled: true } gr when graphic == null:
                    graphic = gr;
                    break;
                case Mask { Enabled: true } m:
                    mask = m;
                    break;
                case RectMask { Enabled: true }:
                    rectMask = true;
                    break;
            }
        }
        // A second loop gives layouts the final rectangle even when a fitter comes later in the
        // component list, and arranges the children before they are visited.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is LayoutGroup { Enabled: true } layout) layout.Arrange(rt, rect);
        }

        var world = rt.Transform.LocalToWorld;
        // The count stays zero when a mask has no graphic or an empty mesh; its children are then
        // not masked by it.
        int pushFirst = -1, pushCount = 0;
        if (graphic != null)
        {
            var mesh = graphic.EnsureMesh(rect);
            bool show = mask == null || mask.ShowMaskGraphic;
            int first = _list.VertexCount;
            int count = Emit(mesh, world, st.Alpha, st, out var bounds);
            if (count > 0)
            {
                var stencil = st.StencilDepth == 0 ? StencilTest.None : graphic.OutsideMask ? StencilTest.OutsideMasks : StencilTest.InsideMasks;
                // Nothing to see: outside the clip or the screen, or fully transparent (an invisible hit area).
                var view = st.HasClip ? st.Clip : _screen;
                var culled = bounds.Intersect(view) is { Width: <= 0 } or { Height: <= 0 };
                if (graphic.DrawColor.A <= 0f && !(graphic.Shader == UiShader.DistanceField && graphic.Effect.HasOutline)) culled = true;
                if (show && !culled && (st.Alpha > 0f))
                {
                    _list.AddDraw(new UiDrawCommand(UiCommandKind.Draw, first, count, graphic.MainTexture, graphic.Shader, graphic.Effect, st.HasClip, st.Clip, stencil, st.StencilDepth));
                }
                if (mask != null)
                {
                    pushFirst = first;
                    pushCount = count;
                    // The push is added even if the graphic itself is hidden, culled or
                    // transparent, because the children still need its shape; its vertices
                    // therefore stay committed.
                    _list.AddCommand(new UiDrawCommand(UiCommandKind.StencilPush, first, count, graphic.MainTexture, UiShader.Plain, TextEffect.None, st.HasClip, st.Clip, stencil, st.StencilDepth, false));
                }
                else if (!show || culled || st.Alpha <= 0f)
                {
                    // No command refers to these vertices, so they are given back; being the last
                    // ones added, they need only a negative commit.
                    _list.Commit(-count);
                }
            }
            // Hit entries do not depend on visibility, so a fully transparent graphic can still be
            // hit. A matrix without an inverse, such as one with zero scale, gets none.
            if (graphic.RaycastTarget && st.Blocks && Matrix4x4.Invert(world, out var inv))
            {
                _canvas.Hits.Add(new CanvasHit
                {
                    Graphic = graphic,
                    Inverse = inv,
                    Rect = rect,
                    HasClip = st.HasClip,
                    Clip = st.Clip,
                    Mask = st.Mask,
                    Outside = graphic.OutsideMask && st.Mask >= 0,
                });
            }
        }

        // The node's own graphic used st; the clip and mask set on this object affect only its
        // children.
        var child = st;
        if (rectMask)
        {
            var b = Bounds(rect, world);
            child = child with { HasClip = true, Clip = st.HasClip ? st.Clip.Intersect(b) : b };
        }
        if (pushCount > 0 && Matrix4x4.Invert(world, out var maskInv))
        {
            _canvas.Masks.Add(new MaskShape { Inverse = maskInv, Rect = rect, Parent = st.Mask });
            child = child with { StencilDepth = st.StencilDepth + 1, Mask = _canvas.Masks.Count - 1 };
        }
        var children = rt.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i].GameObject.GetComponent<RectTransform>();
            if (c == null) continue;
            // Each child of the root is a layer of its own.
            if (ReferenceEquals(rt, _root)) _list.BeginLayer(c);
            Visit(c, rect, child);
        }
        if (pushCount > 0)
        {
            // Uses the same vertices as the push once the children are done, at the children's
            // depth, so that following siblings are back at the outer depth.
            _list.AddCommand(new UiDrawCommand(UiCommandKind.StencilPop, pushFirst, pushCount, graphic!.MainTexture, UiShader.Plain, TextEffect.None, st.HasClip, st.Clip, StencilTest.InsideMasks, st.StencilDepth + 1, false));
        }
    }

    private int Emit(UiMeshBuilder mesh, in Matrix4x4 m, float alpha, State st, out UiRect bounds)
    {
        var src = mesh.Vertices;
        var n = src.Length;
        if (n == 0)
        {
            bounds = default;
            return 0;
        }
        var dst = _list.Reserve(n);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var scaleAlpha = alpha < 1f;
        for (int i = 0; i < n; i++)
        {
            ref readonly var v = ref src[i];
            var p = Vector2.Transform(v.Position, m);
            var color = v.Color;
            if (scaleAlpha)
            {
                // Alpha sits in the top byte: 255 at 0.5 gives 127.5, which rounds to 128, and the
                // other three bytes are kept.
                var a = (uint)MathF.Round((color >> 24) * alpha);
                color = (color & 0x00FFFFFFu) | (a << 24);
            }
            dst[i] = new UiVertex(p, v.Uv, color);
            if (p.X < x0) x0 = p.X;
            if (p.X > x1) x1 = p.X;
            if (p.Y < y0) y0 = p.Y;
            if (p.Y > y1) y1 = p.Y;
        }
        _list.Commit(n);
        bounds = new UiRect(x0, y0, x1 - x0, y1 - y0);
        return n;
    }

    private static UiRect Bounds(UiRect r, in Matrix4x4 m)
    {
        // Rotation can make any corner the extreme, so all four are transformed: a 100 by 100
        // square turned by 45 degrees needs a box about 141 wide.
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var c = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return UiRect.FromMinMax(min, max);
    }
}
