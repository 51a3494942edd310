using Tuvix.Engine.UI;
using Rl = Raylib_cs;

namespace Tuvix.Engine.Raylib;

/// <summary>
/// The canvases' layers kept as pictures: a layer that drew the same in two frames in a row is drawn
/// once into a texture of the window's size and from then on put on screen as a few quads over the
/// parts it covers, until it changes; a layer that changes every frame, or uses stencil masks, is
/// drawn as it is. Nothing is drawn under the topmost opaque quad over the whole window.
/// </summary>
internal sealed partial class UiRenderer
{
    private const int Tile = 32;
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    /// <summary>Where the picture starts: canvas, layer, command and vertex of the topmost opaque full-window quad (canvas -1: none).</summary>
    private (int Canvas, int Layer, int Command, int Vertex) _cover = (-1, -1, -1, 0);
    private readonly Dictionary<object, LayerPicture> _pictures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, CoverSearch> _covers = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _drop = new();
    private bool[] _tiles = Array.Empty<bool>();
    private int _frame;
    private int _coverPass;
    private bool _blit = true;

    /// <summary>Layers of the last frame put on screen from their kept picture.</summary>
    public int LastCachedLayers { get; private set; }

    /// <summary>Layers of the last frame drawn into their picture (they had stayed the same since the frame before).</summary>
    public int LastRenderedLayers { get; private set; }

    /// <summary>Layers of the last frame drawn as they are (changing, or with stencil masks).</summary>
    public int LastDirectLayers { get; private set; }

    private sealed class LayerPicture
    {
        public Rl.RenderTexture2D Target;
        public bool HasPicture;
        public int Signature;
        public bool HasLast;
        public int LastSignature;
        public int Seen;
        public bool Opaque;
        public readonly List<(int X, int Y, int W, int H)> Runs = new();
    }

    private sealed class CoverSearch
    {
        public int Signature;
        public (int W, int H) Size;
        public int Command = -1;
        public int Vertex;
        public int Seen;
    }

    /// <summary>Finds the topmost opaque quad over the whole window (looked for again only in layers that changed).</summary>
    private void FindCover(int width, int height)
    {
        _cover = (-1, -1, -1, 0);
        _coverPass++;
        var canvases = UiSystem.Canvases;
        for (int ci = 0; ci < canvases.Count; ci++)
        {
            var canvas = canvases[ci];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            var list = canvas.DrawList;
            var layers = list.Layers;
            for (int li = 0; li < layers.Count; li++)
            {
                var layer = layers[li];
                if (!_covers.TryGetValue(layer.Key, out var search))
                {
                    search = new CoverSearch { Signature = ~layer.Signature };
                    _covers[layer.Key] = search;
                }
                search.Seen = _coverPass;
                if (search.Signature != layer.Signature || search.Size != (width, height))
                {
                    search.Signature = layer.Signature;
                    search.Size = (width, height);
                    (search.Command, search.Vertex) = CoverIn(list, layer, width, height);
                }
                if (search.Command >= 0) _cover = (ci, li, search.Command, search.Vertex);
            }
        }
        _drop.Clear();
        foreach (var (key, search) in _covers)
        {
            if (search.Seen != _coverPass) _drop.Add(key);
        }
        foreach (var key in _drop) _covers.Remove(key);
    }

    /// <summary>The last command (and its quad's first vertex) in a layer that covers the whole window with opaque pixels; -1 when none does.</summary>
    private (int Command, int Vertex) CoverIn(UiDrawList list, in UiLayer layer, int width, int height)
    {
        var found = (-1, 0);
        var verts = list.Vertices;
        var commands = list.Commands;
        for (int i = layer.FirstCommand; i < layer.FirstCommand + layer.CommandCount; i++)
        {
            var cmd = commands[i];
            if (cmd.Kind != UiCommandKind.Draw || cmd.Shader != UiShader.Plain || cmd.Stencil != StencilTest.None || cmd.StencilDepth != 0) continue;
            if (cmd.HasClip && (cmd.Clip.X > 0f || cmd.Clip.Y > 0f || cmd.Clip.XMax < width || cmd.Clip.YMax < height)) continue;
            TransparencyTable? table = null;
            if (cmd.Texture is { } t)
            {
                if (t.Native != null)
                {
                    if (!t.Opaque) continue;
                }
                else if ((table = TextureFor(t).Transparency) == null) continue;
            }
            for (int q = cmd.FirstVertex; q + 3 < cmd.FirstVertex + cmd.VertexCount; q += 4)
            {
                if (CoversWindow(verts.Slice(q, 4), table, width, height)) found = (i, q);
            }
        }
        return found;
    }

    internal static bool CoversWindow(ReadOnlySpan<UiVertex> quad, TransparencyTable? table, int width, int height)
    {
        const float Eps = 0.01f;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        float u0 = float.MaxValue, v0 = float.MaxValue, u1 = float.MinValue, v1 = float.MinValue;
        foreach (ref readonly var v in quad)
        {
            if (v.A != 255) return false;
            x0 = MathF.Min(x0, v.Position.X);
            x1 = MathF.Max(x1, v.Position.X);
            y0 = MathF.Min(y0, v.Position.Y);
            y1 = MathF.Max(y1, v.Position.Y);
            u0 = MathF.Min(u0, v.Uv.X);
            u1 = MathF.Max(u1, v.Uv.X);
            v0 = MathF.Min(v0, v.Uv.Y);
            v1 = MathF.Max(v1, v.Uv.Y);
        }
        if (x0 > Eps || y0 > Eps || x1 < width - Eps || y1 < height - Eps) return false;
        // Axis-aligned: every corner on the box's edges (a turned quad leaves corners uncovered).
        foreach (ref readonly var v in quad)
        {
            if (MathF.Min(MathF.Abs(v.Position.X - x0), MathF.Abs(v.Position.X - x1)) > Eps) return false;
            if (MathF.Min(MathF.Abs(v.Position.Y - y0), MathF.Abs(v.Position.Y - y1)) > Eps) return false;
        }
        return table == null || table.Opaque(u0, v0, u1, v1);
    }

    /// <summary>Draws one layer from <paramref name="from"/> on: from its kept picture, into a new picture, or as it is.</summary>
    private void DrawLayer(UiDrawList list, in UiLayer layer, int from, int fromVertex, bool cover, ref DrawState state, int width, int height)
    {
        int end = layer.FirstCommand + layer.CommandCount;
        if (layer.UsesStencil)
        {
            DrawCommands(list, from, fromVertex, end, ref state, height);
            LastDirectLayers++;
            return;
        }
        if (!_pictures.TryGetValue(layer.Key, out var picture))
        {
            picture = new LayerPicture();
            _pictures[layer.Key] = picture;
        }
        picture.Seen = _frame;
        var signature = HashCode.Combine(layer.Signature, from, fromVertex, width, height, _fontTexture.Id);
        if (picture.HasPicture && picture.Signature == signature)
        {
            Composite(picture, ref state, width, height);
            LastCachedLayers++;
        }
        else if (picture.HasLast && picture.LastSignature == signature && Render(picture, list, from, fromVertex, end, ref state, width, height))
        {
            picture.HasPicture = true;
            picture.Signature = signature;
            picture.Opaque = cover;
            Runs(picture, list, from, fromVertex, end, width, height);
            Composite(picture, ref state, width, height);
            LastRenderedLayers++;
        }
        else
        {
            picture.HasPicture = false;
            DrawCommands(list, from, fromVertex, end, ref state, height);
            LastDirectLayers++;
        }
        picture.HasLast = true;
        picture.LastSignature = signature;
    }

    /// <summary>
    /// Draws a layer's commands into its picture, colours premultiplied by their coverage so the
    /// picture blends over the frame as the quads would have.
    /// </summary>
    private bool Render(LayerPicture picture, UiDrawList list, int from, int fromVertex, int end, ref DrawState state, int width, int height)
    {
        if (picture.Target.Id == 0 || picture.Target.Texture.Width != width || picture.Target.Texture.Height != height)
        {
            if (picture.Target.Id != 0) Rl.Raylib.UnloadRenderTexture(picture.Target);
            picture.Target = Rl.Raylib.LoadRenderTexture(width, height);
            if (picture.Target.Id == 0) return false;
            Rl.Raylib.SetTextureFilter(picture.Target.Texture, Rl.TextureFilter.Point);
        }
        EndPass(ref state);
        Rl.Raylib.BeginTextureMode(picture.Target);
        Rl.Rlgl.ClearColor(0, 0, 0, 0);
        Rl.Rlgl.ClearScreenBuffers();
        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rl.Rlgl.SetBlendMode(Rl.BlendMode.CustomSeparate);
        var inner = BeginPass();
        try
        {
            DrawCommands(list, from, fromVertex, end, ref inner, height);
        }
        finally
        {
            EndPass(ref inner);
            Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
            Rl.Raylib.EndTextureMode();
            Rl.Rlgl.DisableBackfaceCulling();
            state = BeginPass();
        }
        return true;
    }

    /// <summary>The rectangles of whole tiles the layer's quads touch, joined along rows and then down columns.</summary>
    private void Runs(LayerPicture picture, UiDrawList list, int from, int fromVertex, int end, int width, int height)
    {
        var runs = picture.Runs;
        runs.Clear();
        if (picture.Opaque)
        {
            runs.Add((0, 0, width, height));
            return;
        }
        int tx = (width + Tile - 1) / Tile, ty = (height + Tile - 1) / Tile;
        if (_tiles.Length < tx * ty) _tiles = new bool[tx * ty];
        Array.Clear(_tiles, 0, tx * ty);
        var verts = list.Vertices;
        var commands = list.Commands;
        for (int i = from; i < end; i++)
        {
            var cmd = commands[i];
            if (cmd.Kind != UiCommandKind.Draw) continue;
            int first = i == from ? Math.Max(cmd.FirstVertex, fromVertex) : cmd.FirstVertex;
            for (int q = first; q + 3 < cmd.FirstVertex + cmd.VertexCount; q += 4)
            {
                float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
                for (int k = q; k < q + 4; k++)
                {
                    var p = verts[k].Position;
                    x0 = MathF.Min(x0, p.X);
                    x1 = MathF.Max(x1, p.X);
                    y0 = MathF.Min(y0, p.Y);
                    y1 = MathF.Max(y1, p.Y);
                }
                if (cmd.HasClip)
                {
                    x0 = MathF.Max(x0, cmd.Clip.X);
                    y0 = MathF.Max(y0, cmd.Clip.Y);
                    x1 = MathF.Min(x1, cmd.Clip.XMax);
                    y1 = MathF.Min(y1, cmd.Clip.YMax);
                }
                // A pixel more on each side: filtering and the distance field's soft edge reach past the quad.
                int a = Math.Max(0, (int)MathF.Floor((x0 - 1f) / Tile)), b = Math.Min(tx, (int)MathF.Ceiling((x1 + 1f) / Tile));
                int c = Math.Max(0, (int)MathF.Floor((y0 - 1f) / Tile)), d = Math.Min(ty, (int)MathF.Ceiling((y1 + 1f) / Tile));
                for (int y = c; y < d; y++)
                {
                    for (int x = a; x < b; x++) _tiles[y * tx + x] = true;
                }
            }
        }
        // Runs along each row; a run that repeats the one right below it grows that one instead.
        for (int y = 0; y < ty; y++)
        {
            for (int x = 0; x < tx; x++)
            {
                if (!_tiles[y * tx + x]) continue;
                int start = x;
                while (x < tx && _tiles[y * tx + x]) x++;
                var rect = (X: start * Tile, Y: y * Tile, W: Math.Min(width, x * Tile) - start * Tile, H: Math.Min(height, (y + 1) * Tile) - y * Tile);
                int below = runs.FindIndex(r => r.X == rect.X && r.W == rect.W && r.Y + r.H == rect.Y);
                if (below >= 0) runs[below] = (rect.X, runs[below].Y, rect.W, runs[below].H + rect.H);
                else runs.Add(rect);
            }
        }
    }

    /// <summary>Puts a layer's picture on screen over the parts it covers (without blending when it is opaque everywhere).</summary>
    private void Composite(LayerPicture picture, ref DrawState state, int width, int height)
    {
        Rl.Rlgl.DrawRenderBatchActive();
        if (state.Clip)
        {
            Rl.Rlgl.DisableScissorTest();
            state.Clip = false;
        }
        if (_stencil && state.StencilMode != 0)
        {
            GlStencil.Disable(GlStencil.StencilTest);
            Rl.Rlgl.ColorMask(true, true, true, true);
            state.StencilMode = 0;
        }
        // A plain copy with raylib's own shader.
        Rl.Raylib.EndShaderMode();
        state.Program = ImageProgram;
        if (picture.Opaque && _blit)
        {
            try
            {
                GlStencil.BindFramebuffer(GlStencil.ReadFramebuffer, picture.Target.Id);
                GlStencil.BindFramebuffer(GlStencil.DrawFramebuffer, 0);
                GlStencil.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, GlStencil.ColorBufferBit, GlStencil.Nearest);
                GlStencil.BindFramebuffer(GlStencil.Framebuffer, 0);
                LastQuads++;
                return;
            }
            catch (EntryPointNotFoundException)
            {
                _blit = false;
            }
        }
        if (picture.Opaque) Rl.Rlgl.DisableColorBlend();
        else Rl.Rlgl.SetBlendMode(Rl.BlendMode.AlphaPremultiply);
        var id = picture.Target.Texture.Id;
        Rl.Rlgl.CheckRenderBatchLimit(picture.Runs.Count * 4);
        Rl.Rlgl.SetTexture(id);
        Rl.Rlgl.Begin(Rl.DrawMode.Quads);
        Rl.Rlgl.Color4ub(255, 255, 255, 255);
        float iw = 1f / width, ih = 1f / height;
        foreach (var (x, y, w, h) in picture.Runs)
        {
            // Engine rows count from the bottom, raylib's from the top; the picture's rows from the bottom.
            float left = x, right = x + w, top = height - (y + h), bottom = height - y;
            Rl.Rlgl.TexCoord2f(left * iw, (y + h) * ih);
            Rl.Rlgl.Vertex3f(left, top, 0f);
            Rl.Rlgl.TexCoord2f(left * iw, y * ih);
            Rl.Rlgl.Vertex3f(left, bottom, 0f);
            Rl.Rlgl.TexCoord2f(right * iw, y * ih);
            Rl.Rlgl.Vertex3f(right, bottom, 0f);
            Rl.Rlgl.TexCoord2f(right * iw, (y + h) * ih);
            Rl.Rlgl.Vertex3f(right, top, 0f);
        }
        Rl.Rlgl.End();
        Rl.Rlgl.DrawRenderBatchActive();
        if (picture.Opaque) Rl.Rlgl.EnableColorBlend();
        else Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
        state.Texture = id;
        LastQuads += picture.Runs.Count;
    }

    /// <summary>Lets go of the pictures of layers this frame did not draw.</summary>
    private void ReleaseUnusedLayers()
    {
        _drop.Clear();
        foreach (var (key, picture) in _pictures)
        {
            if (picture.Seen == _frame) continue;
            if (picture.Target.Id != 0) Rl.Raylib.UnloadRenderTexture(picture.Target);
            _drop.Add(key);
        }
        foreach (var key in _drop) _pictures.Remove(key);
    }

    private void DisposeLayers()
    {
        foreach (var picture in _pictures.Values)
        {
            if (picture.Target.Id != 0) Rl.Raylib.UnloadRenderTexture(picture.Target);
        }
        _pictures.Clear();
        _covers.Clear();
    }
}
