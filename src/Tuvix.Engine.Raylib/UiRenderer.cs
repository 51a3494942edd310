using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.UI;
using Rl = Raylib_cs;

namespace Tuvix.Engine.Raylib;

/// <summary>
/// Draws the canvases after the 3D scene: runs of quads per texture and shader (the atlas, the
/// distance-field font), scissor for rectangle masks, the stencil for masks and holes. Textures are
/// loaded from the asset files (through .NET file I/O, handed over from memory) or from pixels the
/// engine made, and reloaded when those change.
/// </summary>
internal sealed partial class UiRenderer : IDisposable
{
    // Distance-field glyphs. Images and plain colours draw with raylib's own shader: a software
    // renderer runs every line of a shader for every pixel, so the two kinds do not share one.
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D fontTexture;
        uniform vec4 outlineColor;
        uniform vec3 effect;
        out vec4 finalColor;
        void main() {
            vec4 c = fragColor;
            float d = (texture(fontTexture, fragTexCoord).r - 0.5) * 2.0;
            float w = max(fwidth(d) * 0.7, 0.0001) + effect.z * 0.5;
            float faceEdge = -effect.y;
            float face = smoothstep(faceEdge - w, faceEdge + w, d);
            if (effect.x > 0.0) {
                float outer = smoothstep(faceEdge - effect.x - w, faceEdge - effect.x + w, d);
                c = vec4(mix(outlineColor.rgb, c.rgb, face), mix(outlineColor.a * c.a, c.a, face) * outer);
            } else {
                c.a *= face;
            }
            finalColor = c;
        }
        """;

    // Stencil writes keep only the covered pixels of a mask's sprite (its rounded corners stay out);
    // the graphic's own alpha does not count, so an invisible mask graphic still masks.
    private const string MaskFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() {
            vec4 t = texture(texture0, fragTexCoord);
            if (t.a < 0.01) discard;
            finalColor = t;
        }
        """;

    private readonly Dictionary<UiTexture, Loaded> _textures = new();
    private readonly Rl.Shader _shader;
    private readonly Rl.Shader _maskShader;
    private readonly int _outlineLoc;
    private readonly int _effectLoc;
    private readonly int _fontLoc;
    private readonly bool _stencil;
    private Rl.Texture2D _fontTexture;
    private int _errors;

    public UiRenderer()
    {
        _shader = Rl.Raylib.LoadShaderFromMemory(null, Fragment);
        _maskShader = Rl.Raylib.LoadShaderFromMemory(null, MaskFragment);
        _outlineLoc = Rl.Raylib.GetShaderLocation(_shader, "outlineColor");
        _effectLoc = Rl.Raylib.GetShaderLocation(_shader, "effect");
        _fontLoc = Rl.Raylib.GetShaderLocation(_shader, "fontTexture");
        _stencil = GlStencil.Available();
        if (!_stencil) Debug.LogWarning("No stencil calls available: stencil masks clip to their rectangles.");
        ScreenBlur.IsSupported = true;
    }

    /// <summary>Quads drawn in the last frame (diagnostics).</summary>
    public int LastQuads { get; private set; }

    /// <summary>Batches sent to the GPU in the last frame (each state change starts one).</summary>
    public int LastBatches { get; private set; }

    // With TUVIX_UI_TIMING=1 each frame's UI drawing is timed to the GPU's finish (stalls the pipeline: measuring only).
    private static readonly bool Timing = Environment.GetEnvironmentVariable("TUVIX_UI_TIMING") == "1";
    private readonly List<double> _timings = new();

    /// <summary>True when the UI drawing is timed (every frame is then drawn).</summary>
    public static bool TimingEnabled => Timing;

    private int _drawnSignature;
    private bool _drawnOnce;

    /// <summary>
    /// Lays out the canvases that changed and finds the topmost opaque full-screen quad; true when
    /// the UI may look different from the picture last drawn (a layer's content changed, a canvas
    /// was shown, hidden or reordered, or the font grew).
    /// </summary>
    public bool Prepare(int screenWidth, int screenHeight)
    {
        PrepareFont();
        UiSystem.UpdateCanvases();
        FindCover(screenWidth, screenHeight);
        return !_drawnOnce || Signature() != _drawnSignature;
    }

    /// <summary>True when an opaque quad over the whole window hides everything drawn before the UI (the 3D scene).</summary>
    public bool CoversScreen => _cover.Canvas >= 0;

    private static int Signature()
    {
        var h = new HashCode();
        foreach (var c in UiSystem.Canvases)
        {
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(c));
            h.Add(c.DrawList.Signature);
        }
        if (UiFont.Default?.Atlas is { } atlas)
        {
            h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(atlas));
            h.Add(atlas.Version);
        }
        return h.ToHashCode();
    }

    public void Draw(int screenWidth, int screenHeight)
    {
        PrepareFont();
        UiSystem.UpdateCanvases();
        FindCover(screenWidth, screenHeight);
        _drawnSignature = Signature();
        _drawnOnce = true;
        if (!Timing)
        {
            DrawCanvases(screenWidth, screenHeight);
            return;
        }
        Rl.Rlgl.DrawRenderBatchActive();
        GlStencil.Finish();
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawCanvases(screenWidth, screenHeight);
        GlStencil.Finish();
        _timings.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    }

    private void DrawCanvases(int screenWidth, int screenHeight)
    {
        var canvases = UiSystem.Canvases;
        bool any = false;
        foreach (var c in canvases)
        {
            if (c.IsActiveAndEnabled && c.IsRootCanvas && c.DrawList.Commands.Count > 0) any = true;
        }
        LastQuads = 0;
        LastBatches = 0;
        LastCachedLayers = LastRenderedLayers = LastDirectLayers = 0;
        _frame++;
        if (!any)
        {
            ReleaseUnusedLayers();
            return;
        }
        _fontTexture = UiFont.Default?.Atlas is { } fa ? TextureFor(fa).Texture : default;
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableBackfaceCulling();
        if (_stencil)
        {
            GlStencil.ClearValue(0);
            GlStencil.Mask(0xFF);
            GlStencil.Clear(GlStencil.StencilBufferBit);
        }
        var state = BeginPass();
        try
        {
            for (int ci = 0; ci < canvases.Count; ci++)
            {
                var canvas = canvases[ci];
                if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas || ci < _cover.Canvas) continue;
                var list = canvas.DrawList;
                var layers = list.Layers;
                for (int li = 0; li < layers.Count; li++)
                {
                    var layer = layers[li];
                    int order = ci != _cover.Canvas ? ci.CompareTo(_cover.Canvas) : li.CompareTo(_cover.Layer);
                    if (order < 0) continue;
                    int from = order == 0 ? _cover.Command : layer.FirstCommand, fromVertex = order == 0 ? _cover.Vertex : 0;
                    DrawLayer(list, layer, from, fromVertex, order == 0, ref state, screenWidth, screenHeight);
                }
            }
        }
        catch (Exception ex)
        {
            if (_errors++ < 5) Debug.LogError($"Drawing the UI failed: {ex}");
        }
        finally
        {
            EndPass(ref state);
            if (_stencil)
            {
                GlStencil.Disable(GlStencil.StencilTest);
                Rl.Rlgl.ColorMask(true, true, true, true);
            }
            Rl.Rlgl.EnableBackfaceCulling();
        }
        ReleaseUnusedLayers();
    }

    private const int ImageProgram = 0, TextProgram = 1, MaskProgram = 2;

    /// <summary>Starts a run of commands with raylib's shader, the white texture and no clip or stencil.</summary>
    private DrawState BeginPass()
    {
        Rl.Raylib.EndShaderMode();
        var state = new DrawState { Texture = Rl.Rlgl.GetTextureIdDefault(), Effect = new TextEffect(Color.Clear, -1f, 0f, 0f), Program = ImageProgram };
        // The text shader's settings are set again: a pass may follow one with other values.
        Rl.Raylib.SetShaderValue(_shader, _outlineLoc, Vector4.Zero, Rl.ShaderUniformDataType.Vec4);
        Rl.Raylib.SetShaderValue(_shader, _effectLoc, new Vector3(-1f, 0f, 0f), Rl.ShaderUniformDataType.Vec3);
        return state;
    }

    private void EndPass(ref DrawState s)
    {
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Raylib.EndShaderMode();
        if (s.Clip) Rl.Rlgl.DisableScissorTest();
        s.Clip = false;
        if (_stencil && s.StencilMode != 0)
        {
            GlStencil.Disable(GlStencil.StencilTest);
            Rl.Rlgl.ColorMask(true, true, true, true);
        }
        s.StencilMode = 0;
    }

    /// <summary>Draws commands of a list from one command (and a vertex in it) up to <paramref name="end"/>.</summary>
    private void DrawCommands(UiDrawList list, int first, int firstVertex, int end, ref DrawState state, int screenHeight)
    {
        var verts = list.Vertices;
        var commands = list.Commands;
        for (int i = first; i < end; i++)
        {
            var cmd = commands[i];
            if (cmd.Kind == UiCommandKind.Draw && cmd.Shader == UiShader.DistanceField && _fontTexture.Id == 0) continue;
            Apply(ref state, cmd);
            int skip = i == first ? Math.Clamp(firstVertex - cmd.FirstVertex, 0, cmd.VertexCount) : 0;
            var range = verts.Slice(cmd.FirstVertex + skip, cmd.VertexCount - skip);
            var nearest = cmd.Kind == UiCommandKind.Draw && cmd.Shader != UiShader.DistanceField && cmd.Texture != null ? NearestOf(cmd.Texture) : default;
            Emit(range, state.Texture, nearest, screenHeight);
            LastQuads += range.Length / 4;
        }
    }

    private struct DrawState
    {
        public uint Texture;
        public TextEffect Effect;
        public bool Clip;
        public UiRect ClipRect;
        public int StencilMode;
        public int StencilDepth;
        public int Program;
    }

    /// <summary>
    /// rlgl forgets additional samplers once a batch is drawn, so this is repeated after each flush
    /// in Apply.
    /// </summary>
    private void SetFontSampler()
    {
        if (_fontTexture.Id != 0) Rl.Raylib.SetShaderValueTexture(_shader, _fontLoc, _fontTexture);
    }

    private void Apply(ref DrawState s, in UiDrawCommand cmd)
    {
        bool text = cmd.Kind == UiCommandKind.Draw && cmd.Shader == UiShader.DistanceField;
        int program = cmd.Kind != UiCommandKind.Draw ? MaskProgram : text ? TextProgram : ImageProgram;
        // Glyphs sample the font through their own sampler; the bound texture then stays as it was.
        uint texture = text ? s.Texture : cmd.Texture != null ? TextureFor(cmd.Texture).Texture.Id : 0;
        if (texture == 0) texture = Rl.Rlgl.GetTextureIdDefault();
        var effect = text ? cmd.Effect : s.Effect;
        int stencilMode = cmd.Kind switch
        {
            UiCommandKind.StencilPush => 3,
            UiCommandKind.StencilPop => 4,
            _ => (int)cmd.Stencil,
        };
        bool clipChange = cmd.HasClip != s.Clip || (cmd.HasClip && cmd.Clip != s.ClipRect);
        bool stencilChange = _stencil && (stencilMode != s.StencilMode || cmd.StencilDepth != s.StencilDepth);
        if (texture == s.Texture && effect == s.Effect && !clipChange && !stencilChange && program == s.Program) return;
        Rl.Rlgl.DrawRenderBatchActive();
        if (program != s.Program)
        {
            if (program == ImageProgram) Rl.Raylib.EndShaderMode();
            else Rl.Raylib.BeginShaderMode(program == TextProgram ? _shader : _maskShader);
            s.Program = program;
        }
        LastBatches++;
        if (program == TextProgram) SetFontSampler();
        s.Texture = texture;
        if (effect != s.Effect)
        {
            var oc = new Vector4(effect.OutlineColor.R, effect.OutlineColor.G, effect.OutlineColor.B, effect.OutlineColor.A);
            Rl.Raylib.SetShaderValue(_shader, _outlineLoc, oc, Rl.ShaderUniformDataType.Vec4);
            var p = new Vector3(effect.HasOutline ? effect.OutlineWidth : 0f, effect.FaceDilate, effect.Softness);
            Rl.Raylib.SetShaderValue(_shader, _effectLoc, p, Rl.ShaderUniformDataType.Vec3);
            s.Effect = effect;
        }
        if (clipChange)
        {
            if (cmd.HasClip)
            {
                var r = cmd.Clip;
                Rl.Rlgl.EnableScissorTest();
                Rl.Rlgl.Scissor((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
            }
            else
            {
                Rl.Rlgl.DisableScissorTest();
            }
            s.Clip = cmd.HasClip;
            s.ClipRect = cmd.Clip;
        }
        if (stencilChange)
        {
            switch (stencilMode)
            {
                case 0:
                    GlStencil.Disable(GlStencil.StencilTest);
                    Rl.Rlgl.ColorMask(true, true, true, true);
                    break;
                case 1:
                case 2:
                    GlStencil.Enable(GlStencil.StencilTest);
                    GlStencil.Mask(0);
                    GlStencil.Func(stencilMode == 1 ? GlStencil.Equal : GlStencil.NotEqual, cmd.StencilDepth, 0xFF);
                    GlStencil.Op(GlStencil.Keep, GlStencil.Keep, GlStencil.Keep);
                    Rl.Rlgl.ColorMask(true, true, true, true);
                    break;
                default:
                    GlStencil.Enable(GlStencil.StencilTest);
                    GlStencil.Mask(0xFF);
                    GlStencil.Func(GlStencil.Equal, cmd.StencilDepth, 0xFF);
                    GlStencil.Op(GlStencil.Keep, GlStencil.Keep, stencilMode == 3 ? GlStencil.Incr : GlStencil.Decr);
                    Rl.Rlgl.ColorMask(false, false, false, false);
                    break;
            }
            s.StencilMode = stencilMode;
            s.StencilDepth = cmd.StencilDepth;
        }
    }

    /// <summary>
    /// Sends quads to raylib's batch. With a <paramref name="nearest"/> copy of the texture, quads
    /// that show its texels one to one on whole pixels sample it without filtering.
    /// </summary>
    private static void Emit(ReadOnlySpan<UiVertex> verts, uint texture, (uint Id, int Width, int Height) nearest, int screenHeight)
    {
        const int Chunk = 1024;
        uint bound = 0;
        for (int start = 0; start < verts.Length; start += Chunk)
        {
            var n = Math.Min(Chunk, verts.Length - start);
            Rl.Rlgl.CheckRenderBatchLimit(n);
            for (int q = start; q + 3 < start + n; q += 4)
            {
                var quad = verts.Slice(q, 4);
                var id = nearest.Id != 0 && OneToOne(quad, nearest.Width, nearest.Height) ? nearest.Id : texture;
                if (id != bound)
                {
                    if (bound != 0) Rl.Rlgl.End();
                    Rl.Rlgl.SetTexture(id);
                    Rl.Rlgl.Begin(Rl.DrawMode.Quads);
                    bound = id;
                }
                for (int i = 0; i < 4; i++)
                {
                    ref readonly var v = ref quad[i];
                    Rl.Rlgl.Color4ub(v.R, v.G, v.B, v.A);
                    Rl.Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                    Rl.Rlgl.Vertex3f(v.Position.X, screenHeight - v.Position.Y, 0f);
                }
            }
            if (bound != 0) Rl.Rlgl.End();
            bound = 0;
        }
    }

    /// <summary>True when an axis-aligned quad on whole pixels shows exactly one texel per pixel.</summary>
    internal static bool OneToOne(ReadOnlySpan<UiVertex> quad, int textureWidth, int textureHeight)
    {
        const float Eps = 0.01f;
        float x0 = quad[0].Position.X, y0 = quad[0].Position.Y, x1 = x0, y1 = y0;
        float u0 = quad[0].Uv.X, v0 = quad[0].Uv.Y, u1 = u0, v1 = v0;
        for (int i = 1; i < 4; i++)
        {
            var p = quad[i].Position;
            var t = quad[i].Uv;
            x0 = MathF.Min(x0, p.X);
            x1 = MathF.Max(x1, p.X);
            y0 = MathF.Min(y0, p.Y);
            y1 = MathF.Max(y1, p.Y);
            u0 = MathF.Min(u0, t.X);
            u1 = MathF.Max(u1, t.X);
            v0 = MathF.Min(v0, t.Y);
            v1 = MathF.Max(v1, t.Y);
        }
        for (int i = 0; i < 4; i++)
        {
            var p = quad[i].Position;
            if (MathF.Min(MathF.Abs(p.X - x0), MathF.Abs(p.X - x1)) > Eps || MathF.Min(MathF.Abs(p.Y - y0), MathF.Abs(p.Y - y1)) > Eps) return false;
        }
        float w = (u1 - u0) * textureWidth, h = (v1 - v0) * textureHeight;
        if (MathF.Abs(x1 - x0 - w) > Eps || MathF.Abs(y1 - y0 - h) > Eps) return false;
        return Whole(x0) && Whole(y0) && Whole(u0 * textureWidth) && Whole(v0 * textureHeight);

        static bool Whole(float f) => MathF.Abs(f - MathF.Round(f)) <= Eps;
    }

    /// <summary>A loaded texture, its unfiltered copy (images only) and its table of see-through pixels.</summary>
    private sealed class Loaded
    {
        public Rl.Texture2D Texture;
        public Rl.Texture2D Nearest;
        public int Version;
        public TransparencyTable? Transparency;
    }

    private readonly Loaded _borrowed = new();

    private Loaded TextureFor(UiTexture t)
    {
        if (t.Native != null)
        {
            // Textures the backend made are its own: looked at, never loaded or unloaded here.
            _borrowed.Texture = t.Native switch
            {
                Rl.Texture2D native => native,
                Rl.RenderTexture2D rt => rt.Texture,
                _ => default,
            };
            return _borrowed;
        }
        if (_textures.TryGetValue(t, out var have) && have.Version == t.Version) return have;
        if (have != null) Unload(have);
        var loaded = new Loaded { Version = t.Version };
        try
        {
            if (t.AssetKey != null)
            {
                var bytes = File.ReadAllBytes(Assets.AssetCatalog.ResolvePath(t.AssetKey));
                var img = Rl.Raylib.LoadImageFromMemory(Path.GetExtension(t.AssetKey), bytes);
                Upload(loaded, img);
                Rl.Raylib.UnloadImage(img);
            }
            else if (t.Pixels != null)
            {
                unsafe
                {
                    fixed (byte* p = t.Pixels)
                    {
                        Upload(loaded, new Rl.Image
                        {
                            Data = p,
                            Width = t.Width,
                            Height = t.Height,
                            Mipmaps = 1,
                            Format = t.SingleChannel ? Rl.PixelFormat.UncompressedGrayscale : Rl.PixelFormat.UncompressedR8G8B8A8,
                        });
                    }
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or Assets.InvalidKeyException)
        {
            Debug.LogError($"UI texture '{t.Name}' could not be loaded: {ex.Message}");
        }
        _textures[t] = loaded;
        return loaded;
    }

    /// <summary>
    /// Uploads an image filtered, and (a colour image) a copy without filtering for quads drawn one
    /// texel to a pixel, with the table that tells which of its parts are opaque.
    /// </summary>
    private static unsafe void Upload(Loaded into, Rl.Image img)
    {
        into.Texture = Rl.Raylib.LoadTextureFromImage(img);
        if (into.Texture.Id == 0) return;
        Rl.Raylib.SetTextureFilter(into.Texture, Rl.TextureFilter.Bilinear);
        if (img.Format != Rl.PixelFormat.UncompressedR8G8B8A8) return;
        into.Nearest = Rl.Raylib.LoadTextureFromImage(img);
        if (into.Nearest.Id != 0) Rl.Raylib.SetTextureFilter(into.Nearest, Rl.TextureFilter.Point);
        into.Transparency = TransparencyTable.FromRgba(new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4), img.Width, img.Height);
    }

    private static void Unload(Loaded t)
    {
        if (t.Texture.Id != 0) Rl.Raylib.UnloadTexture(t.Texture);
        if (t.Nearest.Id != 0) Rl.Raylib.UnloadTexture(t.Nearest);
    }

    /// <summary>The unfiltered copy of a texture, or none.</summary>
    private (uint Id, int Width, int Height) NearestOf(UiTexture t)
    {
        var loaded = TextureFor(t);
        return loaded.Nearest.Id != 0 ? (loaded.Nearest.Id, loaded.Nearest.Width, loaded.Nearest.Height) : default;
    }

    /// <summary>
    /// Null when no atlas was started or its result has been taken; TakeEarlyAtlas clears it.
    /// </summary>
    private static Task<SdfFontBuilder.Packed?>? _earlyAtlas;
    private static readonly System.Diagnostics.Stopwatch EarlyAtlasWatch = new();

    private static bool _atlasFromCache;

    /// <summary>
    /// Starts rendering the font atlas of the shipped texts on a worker (before the window opens),
    /// or reading it from the glyph cache in <paramref name="cacheFolder"/>; the first frame then
    /// takes it instead of rendering it.
    /// </summary>
    internal static void StartFontAtlas(string? cacheFolder = null)
    {
        if (_earlyAtlas != null || UiFont.Default is not { } font) return;
        EarlyAtlasWatch.Restart();
        _earlyAtlas = Task.Run(() =>
        {
            // The glyphs baked with the build come first; the data folder's cache is made when they do not fit.
            var packed = SdfFontBuilder.RenderCached(font, StartingCodePoints(), cacheFolder == null ? [GlyphBake.Folder] : [GlyphBake.Folder, cacheFolder], cacheFolder, out _atlasFromCache);
            EarlyAtlasWatch.Stop();
            return packed;
        });
    }

    internal static HashSet<int> StartingCodePoints()
    {
        var cps = new HashSet<int>();
        for (int c = 0x20; c < 0x7F; c++) cps.Add(c);
        foreach (var c in FontManager.InitialCodePoints()) cps.Add(c);
        return cps;
    }

    /// <summary>Builds the font atlas the first time and again when texts asked for characters it lacks.</summary>
    private static void PrepareFont()
    {
        var font = UiFont.Default;
        if (font == null) return;
        if (TakeEarlyAtlas(font)) return;
        if (font.Atlas != null && font.Pending.Count == 0) return;
        var cps = StartingCodePoints();
        foreach (var c in font.Pending) cps.Add(c);
        // Build gets one complete set, so the glyphs the font already has are added to it;
        // otherwise one new character would leave them out of the request.
        if (font.Atlas != null)
        {
            for (int c = 0; c < 0x10000; c++)
            {
                if (font.TryGetGlyph(c, out _)) cps.Add(c);
            }
        }
        var watch = System.Diagnostics.Stopwatch.StartNew();
        SdfFontBuilder.Build(font, cps);
        Debug.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"UI font atlas: {font.GlyphCount} distance-field glyphs, {font.Atlas?.Width}x{font.Atlas?.Height}, built in {watch.Elapsed.TotalMilliseconds:0} ms."));
    }

    // True while the worker still renders (texts are skipped until then) or when its atlas covers
    // every character asked for; the main thread is never held up for it.
    private static bool TakeEarlyAtlas(UiFont font)
    {
        var early = _earlyAtlas;
        if (early == null) return false;
        if (!early.IsCompleted) return true;
        _earlyAtlas = null;
        if (!early.IsCompletedSuccessfully)
        {
            Debug.LogWarning($"The UI font atlas could not be rendered ahead: {early.Exception?.GetBaseException().Message}");
            return false;
        }
        var packed = early.GetAwaiter().GetResult();
        if (packed == null || packed.Font != font) return false;
        SdfFontBuilder.Apply(packed);
        Debug.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"UI font atlas: {font.GlyphCount} distance-field glyphs, {font.Atlas?.Width}x{font.Atlas?.Height}, {(_atlasFromCache ? "read from the glyph cache" : "rendered ahead")} in {EarlyAtlasWatch.Elapsed.TotalMilliseconds:0} ms."));
        return font.Pending.Count == 0;
    }

    public void Dispose()
    {
        if (LastQuads > 0) Debug.Log($"UI: {LastQuads} quads in {LastBatches + 1} batches in the last frame.");
        if (_timings.Count > 10)
        {
            _timings.Sort();
            Debug.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"UI drawing to the GPU's finish: median {_timings[_timings.Count / 2]:0.00} ms, 90% {_timings[_timings.Count * 9 / 10]:0.00} ms over {_timings.Count} frames."));
        }
        foreach (var (_, loaded) in _textures) Unload(loaded);
        _textures.Clear();
        DisposeLayers();
        Rl.Raylib.UnloadShader(_shader);
        Rl.Raylib.UnloadShader(_maskShader);
    }
}
