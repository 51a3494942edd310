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
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main() {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string SdfFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 outlineColor;
        uniform vec3 effect;
        out vec4 finalColor;
        void main() {
            float d = (texture(texture0, fragTexCoord).r - 0.5) * 2.0;
            float w = max(fwidth(d) * 0.7, 0.0001) + effect.z * 0.5;
            float faceEdge = -effect.y;
            float face = smoothstep(faceEdge - w, faceEdge + w, d);
            vec4 c = fragColor;
            if (effect.x > 0.0) {
                float outer = smoothstep(faceEdge - effect.x - w, faceEdge - effect.x + w, d);
                vec3 rgb = mix(outlineColor.rgb, c.rgb, face);
                float a = mix(outlineColor.a * c.a, c.a, face) * outer;
                finalColor = vec4(rgb, a);
            } else {
                finalColor = vec4(c.rgb, c.a * face);
            }
        }
        """;

    private const string MaskFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() {
            vec4 t = texture(texture0, fragTexCoord) * fragColor;
            if (t.a < 0.01) discard;
            finalColor = t;
        }
        """;

    private readonly Dictionary<UiTexture, (Rl.Texture2D Texture, int Version)> _textures = new();
    private readonly Rl.Shader _sdf;
    private readonly Rl.Shader _mask;
    private readonly int _outlineLoc;
    private readonly int _effectLoc;
    private readonly bool _stencil;
    private int _errors;

    public UiRenderer()
    {
        _sdf = Rl.Raylib.LoadShaderFromMemory(Vertex, SdfFragment);
        _mask = Rl.Raylib.LoadShaderFromMemory(Vertex, MaskFragment);
        _outlineLoc = Rl.Raylib.GetShaderLocation(_sdf, "outlineColor");
        _effectLoc = Rl.Raylib.GetShaderLocation(_sdf, "effect");
        _stencil = GlStencil.Available();
        if (!_stencil) Debug.LogWarning("No stencil calls available: stencil masks clip to their rectangles.");
        ScreenBlur.IsSupported = true;
    }

    /// <summary>Quads drawn in the last frame (diagnostics).</summary>
    public int LastQuads { get; private set; }

    public int LastRuns { get; private set; }

    public void Draw(int screenWidth, int screenHeight)
    {
        PrepareFont();
        UiSystem.UpdateCanvases();
        var canvases = UiSystem.Canvases;
        int quads = 0, runs = 0;
        bool any = false;
        foreach (var c in canvases)
        {
            if (c.IsActiveAndEnabled && c.IsRootCanvas && c.DrawList.Commands.Count > 0) any = true;
        }
        if (!any)
        {
            LastQuads = 0;
            LastRuns = 0;
            return;
        }
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableBackfaceCulling();
        if (_stencil)
        {
            GlStencil.ClearValue(0);
            GlStencil.Mask(0xFF);
            GlStencil.Clear(GlStencil.StencilBufferBit);
        }
        var state = new DrawState();
        try
        {
            foreach (var canvas in canvases)
            {
                if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
                var list = canvas.DrawList;
                var verts = list.Vertices;
                foreach (var cmd in list.Commands)
                {
                    Apply(ref state, cmd, screenHeight);
                    Emit(verts.Slice(cmd.FirstVertex, cmd.VertexCount), cmd.Kind == UiCommandKind.Draw ? cmd.Texture : cmd.Texture, screenHeight);
                    quads += cmd.VertexCount / 4;
                    runs++;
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
            if (state.Shader != 0) Rl.Raylib.EndShaderMode();
            if (state.Clip) Rl.Rlgl.DisableScissorTest();
            if (_stencil)
            {
                GlStencil.Disable(GlStencil.StencilTest);
                Rl.Rlgl.ColorMask(true, true, true, true);
            }
            Rl.Rlgl.EnableBackfaceCulling();
        }
        LastQuads = quads;
        LastRuns = runs;
    }

    private struct DrawState
    {
        public int Shader;
        public TextEffect Effect;
        public bool Clip;
        public UiRect ClipRect;
        public int StencilMode;
        public int StencilDepth;
    }

    private void Apply(ref DrawState s, in UiDrawCommand cmd, int screenHeight)
    {
        int shader = cmd.Kind != UiCommandKind.Draw ? 2 : cmd.Shader == UiShader.DistanceField ? 1 : 0;
        bool flushNeeded = shader != s.Shader || (shader == 1 && cmd.Effect != s.Effect) || cmd.HasClip != s.Clip || (cmd.HasClip && cmd.Clip != s.ClipRect);
        int stencilMode = cmd.Kind switch
        {
            UiCommandKind.StencilPush => 3,
            UiCommandKind.StencilPop => 4,
            _ => (int)cmd.Stencil,
        };
        if (_stencil && (stencilMode != s.StencilMode || cmd.StencilDepth != s.StencilDepth)) flushNeeded = true;
        if (!flushNeeded) return;
        Rl.Rlgl.DrawRenderBatchActive();
        if (shader != s.Shader || (shader == 1 && cmd.Effect != s.Effect))
        {
            if (s.Shader != 0) Rl.Raylib.EndShaderMode();
            if (shader == 1)
            {
                Rl.Raylib.BeginShaderMode(_sdf);
                var e = cmd.Effect;
                var oc = new Vector4(e.OutlineColor.R, e.OutlineColor.G, e.OutlineColor.B, e.OutlineColor.A);
                Rl.Raylib.SetShaderValue(_sdf, _outlineLoc, oc, Rl.ShaderUniformDataType.Vec4);
                var p = new Vector3(e.HasOutline ? e.OutlineWidth : 0f, e.FaceDilate, e.Softness);
                Rl.Raylib.SetShaderValue(_sdf, _effectLoc, p, Rl.ShaderUniformDataType.Vec3);
            }
            else if (shader == 2)
            {
                Rl.Raylib.BeginShaderMode(_mask);
            }
            s.Shader = shader;
            s.Effect = cmd.Effect;
        }
        if (cmd.HasClip != s.Clip || (cmd.HasClip && cmd.Clip != s.ClipRect))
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
        if (_stencil)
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

    private void Emit(ReadOnlySpan<UiVertex> verts, UiTexture? texture, int screenHeight)
    {
        uint id = texture == null ? Rl.Rlgl.GetTextureIdDefault() : TextureFor(texture);
        const int Chunk = 1024;
        for (int start = 0; start < verts.Length; start += Chunk)
        {
            var n = Math.Min(Chunk, verts.Length - start);
            Rl.Rlgl.CheckRenderBatchLimit(n);
            Rl.Rlgl.SetTexture(id);
            Rl.Rlgl.Begin(Rl.DrawMode.Quads);
            for (int i = start; i < start + n; i++)
            {
                ref readonly var v = ref verts[i];
                Rl.Rlgl.Color4ub(v.R, v.G, v.B, v.A);
                Rl.Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rl.Rlgl.Vertex2f(v.Position.X, screenHeight - v.Position.Y);
            }
            Rl.Rlgl.End();
            Rl.Rlgl.SetTexture(0);
        }
    }

    private unsafe uint TextureFor(UiTexture t)
    {
        if (t.Native is Rl.Texture2D native) return native.Id;
        if (t.Native is Rl.RenderTexture2D rt) return rt.Texture.Id;
        if (_textures.TryGetValue(t, out var have) && have.Version == t.Version) return have.Texture.Id;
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
        return tex.Id == 0 ? Rl.Rlgl.GetTextureIdDefault() : tex.Id;
    }

    /// <summary>Builds the font atlas the first time and again when texts asked for characters it lacks.</summary>
    private static void PrepareFont()
    {
        var font = UiFont.Default;
        if (font == null) return;
        if (font.Atlas != null && font.Pending.Count == 0) return;
        var cps = new HashSet<int>();
        for (int c = 0x20; c < 0x7F; c++) cps.Add(c);
        foreach (var c in FontManager.InitialCodePoints()) cps.Add(c);
        foreach (var c in font.Pending) cps.Add(c);
        if (font.Atlas != null)
        {
            for (int c = 0; c < 0x10000; c++)
            {
                if (font.TryGetGlyph(c, out _)) cps.Add(c);
            }
        }
        SdfFontBuilder.Build(font, cps);
    }

    public void Dispose()
    {
        foreach (var (_, (tex, _)) in _textures)
        {
            if (tex.Id != 0) Rl.Raylib.UnloadTexture(tex);
        }
        _textures.Clear();
        Rl.Raylib.UnloadShader(_sdf);
        Rl.Raylib.UnloadShader(_mask);
    }
}
