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
internal sealed class UiRenderer : IDisposable
{
    // One shader for every run, so images and texts of one atlas draw in one batch: the vertex z
    // carries the kind (0 image, -0.25 distance-field glyph, -0.5 plain colour).
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out int kind;
        void main() {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            kind = vertexPosition.z < -0.375 ? 2 : vertexPosition.z < -0.125 ? 1 : 0;
            gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in int kind;
        uniform sampler2D texture0;
        uniform sampler2D fontTexture;
        uniform vec4 outlineColor;
        uniform vec3 effect;
        out vec4 finalColor;
        void main() {
            vec4 c = fragColor;
            if (kind == 1) {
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
            } else if (kind == 0) {
                c *= texture(texture0, fragTexCoord);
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

    private readonly Dictionary<UiTexture, (Rl.Texture2D Texture, int Version)> _textures = new();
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
        _shader = Rl.Raylib.LoadShaderFromMemory(Vertex, Fragment);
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
    /// Lays out the canvases that changed; true when the UI may look different from the picture
    /// last drawn (a canvas was rebuilt, shown, hidden or reordered, or the font grew).
    /// </summary>
    public bool Prepare()
    {
        PrepareFont();
        UiSystem.UpdateCanvases();
        return !_drawnOnce || Signature() != _drawnSignature;
    }

    private static int Signature()
    {
        var h = new HashCode();
        foreach (var c in UiSystem.Canvases)
        {
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(c));
            h.Add(c.RebuildCount);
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
        if (!any) return;
        _fontTexture = UiFont.Default?.Atlas is { } fa ? TextureFor(fa) : default;
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableBackfaceCulling();
        if (_stencil)
        {
            GlStencil.ClearValue(0);
            GlStencil.Mask(0xFF);
            GlStencil.Clear(GlStencil.StencilBufferBit);
        }
        Rl.Raylib.BeginShaderMode(_shader);
        var state = new DrawState { Texture = Rl.Rlgl.GetTextureIdDefault(), Effect = new TextEffect(Color.Clear, -1f, 0f, 0f) };
        SetFontSampler();
        try
        {
            foreach (var canvas in canvases)
            {
                if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
                var list = canvas.DrawList;
                var verts = list.Vertices;
                foreach (var cmd in list.Commands)
                {
                    float z;
                    if (cmd.Kind == UiCommandKind.Draw && cmd.Shader == UiShader.DistanceField)
                    {
                        if (_fontTexture.Id == 0) continue;
                        z = -0.25f;
                    }
                    else
                    {
                        z = cmd.Texture == null ? -0.5f : 0f;
                    }
                    Apply(ref state, cmd);
                    Emit(verts.Slice(cmd.FirstVertex, cmd.VertexCount), state.Texture, z, screenHeight);
                    LastQuads += cmd.VertexCount / 4;
                }
            }
        }
        catch (Exception ex)
        {
            if (_errors++ < 5) Debug.LogError($"Drawing the UI failed: {ex}");
        }
        finally
        {
            Rl.Rlgl.DrawRenderBatchActive();
            Rl.Raylib.EndShaderMode();
            if (state.Clip) Rl.Rlgl.DisableScissorTest();
            if (_stencil)
            {
                GlStencil.Disable(GlStencil.StencilTest);
                Rl.Rlgl.ColorMask(true, true, true, true);
            }
            Rl.Rlgl.EnableBackfaceCulling();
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
        public bool MaskShader;
    }

    private void SetFontSampler()
    {
        if (_fontTexture.Id != 0) Rl.Raylib.SetShaderValueTexture(_shader, _fontLoc, _fontTexture);
    }

    private void Apply(ref DrawState s, in UiDrawCommand cmd)
    {
        bool text = cmd.Kind == UiCommandKind.Draw && cmd.Shader == UiShader.DistanceField;
        uint texture = cmd.Texture != null && !text ? TextureFor(cmd.Texture).Id : s.Texture;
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
        bool mask = cmd.Kind != UiCommandKind.Draw;
        if (mask && cmd.Texture == null) texture = Rl.Rlgl.GetTextureIdDefault();
        if (texture == s.Texture && effect == s.Effect && !clipChange && !stencilChange && mask == s.MaskShader) return;
        Rl.Rlgl.DrawRenderBatchActive();
        if (mask != s.MaskShader)
        {
            Rl.Raylib.EndShaderMode();
            Rl.Raylib.BeginShaderMode(mask ? _maskShader : _shader);
            s.MaskShader = mask;
        }
        LastBatches++;
        SetFontSampler();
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

    private static void Emit(ReadOnlySpan<UiVertex> verts, uint texture, float z, int screenHeight)
    {
        const int Chunk = 1024;
        for (int start = 0; start < verts.Length; start += Chunk)
        {
            var n = Math.Min(Chunk, verts.Length - start);
            Rl.Rlgl.CheckRenderBatchLimit(n);
            Rl.Rlgl.SetTexture(texture);
            Rl.Rlgl.Begin(Rl.DrawMode.Quads);
            for (int i = start; i < start + n; i++)
            {
                ref readonly var v = ref verts[i];
                Rl.Rlgl.Color4ub(v.R, v.G, v.B, v.A);
                Rl.Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rl.Rlgl.Vertex3f(v.Position.X, screenHeight - v.Position.Y, z);
            }
            Rl.Rlgl.End();
        }
    }

    private unsafe Rl.Texture2D TextureFor(UiTexture t)
    {
        if (t.Native is Rl.Texture2D native) return native;
        if (t.Native is Rl.RenderTexture2D rt) return rt.Texture;
        if (_textures.TryGetValue(t, out var have) && have.Version == t.Version) return have.Texture;
        if (have.Texture.Id != 0) Rl.Raylib.UnloadTexture(have.Texture);
        Rl.Texture2D tex = default;
        try
        {
            if (t.AssetKey != null)
            {
                var bytes = File.ReadAllBytes(Assets.AssetCatalog.ResolvePath(t.AssetKey));
                var img = Rl.Raylib.LoadImageFromMemory(Path.GetExtension(t.AssetKey), bytes);
                tex = Rl.Raylib.LoadTextureFromImage(img);
                Rl.Raylib.UnloadImage(img);
            }
            else if (t.Pixels != null)
            {
                fixed (byte* p = t.Pixels)
                {
                    var img = new Rl.Image
                    {
                        Data = p,
                        Width = t.Width,
                        Height = t.Height,
                        Mipmaps = 1,
                        Format = t.SingleChannel ? Rl.PixelFormat.UncompressedGrayscale : Rl.PixelFormat.UncompressedR8G8B8A8,
                    };
                    tex = Rl.Raylib.LoadTextureFromImage(img);
                }
            }
            if (tex.Id != 0) Rl.Raylib.SetTextureFilter(tex, Rl.TextureFilter.Bilinear);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or Assets.InvalidKeyException)
        {
            Debug.LogError($"UI texture '{t.Name}' could not be loaded: {ex.Message}");
        }
        _textures[t] = (tex, t.Version);
        return tex;
    }

    private static Task<SdfFontBuilder.Packed?>? _earlyAtlas;
    private static readonly System.Diagnostics.Stopwatch EarlyAtlasWatch = new();

    /// <summary>
    /// Starts rendering the font atlas of the shipped texts on a worker (before the window opens);
    /// the first frame then takes it instead of rendering it.
    /// </summary>
    internal static void StartFontAtlas()
    {
        if (_earlyAtlas != null || UiFont.Default is not { } font) return;
        EarlyAtlasWatch.Restart();
        _earlyAtlas = Task.Run(() =>
        {
            var packed = SdfFontBuilder.Render(font, StartingCodePoints());
            EarlyAtlasWatch.Stop();
            return packed;
        });
    }

    private static HashSet<int> StartingCodePoints()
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
            $"UI font atlas: {font.GlyphCount} distance-field glyphs, {font.Atlas?.Width}x{font.Atlas?.Height}, rendered ahead in {EarlyAtlasWatch.Elapsed.TotalMilliseconds:0} ms."));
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
        foreach (var (_, (tex, _)) in _textures)
        {
            if (tex.Id != 0) Rl.Raylib.UnloadTexture(tex);
        }
        _textures.Clear();
        Rl.Raylib.UnloadShader(_shader);
        Rl.Raylib.UnloadShader(_maskShader);
    }
}
