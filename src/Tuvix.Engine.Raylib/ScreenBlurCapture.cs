/*
 * Serves one pending blur request per call of Process, which takes the callback, builds the
 * picture on the GPU and hands it over as a UI texture. The shader and the frame texture are
 * created on first use and kept between requests, while the two blur targets are made anew each
 * time. Process has to run once the scene is drawn and before anything that should stay out of the
 * blur, as it copies whatever the framebuffer holds then. Finished pictures stay owned here, so
 * Dispose ends them too.
 */
using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.UI;
using Rl = Raylib_cs;

namespace Tuvix.Engine.Raylib;

/// <summary>
/// Answers a <see cref="ScreenBlur"/> request with the frame drawn so far (the 3D scene): the frame
/// is copied into a texture, drawn scaled down into a render texture, and blurred there by a
/// horizontal and a vertical pass per iteration (each wider by the spread) between two render
/// textures. The result's first row is the top of the picture, as image textures have it.
/// </summary>
internal sealed class ScreenBlurCapture : IDisposable
{
    /// <summary>
    /// Nine weights that add up to 1, so blurring keeps the brightness. Alpha is forced to 1, which
    /// is what lets the result be declared opaque.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 step;
        out vec4 finalColor;
        void main() {
            vec4 c = texture(texture0, fragTexCoord) * 0.2270270270;
            c += texture(texture0, fragTexCoord + step * 1.0) * 0.1945945946;
            c += texture(texture0, fragTexCoord - step * 1.0) * 0.1945945946;
            c += texture(texture0, fragTexCoord + step * 2.0) * 0.1216216216;
            c += texture(texture0, fragTexCoord - step * 2.0) * 0.1216216216;
            c += texture(texture0, fragTexCoord + step * 3.0) * 0.0540540541;
            c += texture(texture0, fragTexCoord - step * 3.0) * 0.0540540541;
            c += texture(texture0, fragTexCoord + step * 4.0) * 0.0162162162;
            c += texture(texture0, fragTexCoord - step * 4.0) * 0.0162162162;
            finalColor = vec4(c.rgb, 1.0);
        }
        """;

    /// <summary>
    /// Oldest first. A texture handed to a callback stays valid until four later captures have
    /// succeeded.
    /// </summary>
    private readonly List<Rl.RenderTexture2D> _results = new();
    private Rl.Shader _shader;
    private int _stepLoc = -1;
    private Rl.Texture2D _frame;

    public unsafe void Process(int width, int height)
    {
        if (!ScreenBlur.IsPending) return;
        var settings = ScreenBlur.Settings;
        var callback = ScreenBlur.Take();
        // With an empty window the callback is dropped without being called.
        if (callback == null || width <= 0 || height <= 0) return;
        try
        {
            if (_shader.Id == 0)
            {
                _shader = Rl.Raylib.LoadShaderFromMemory(null, Fragment);
                _stepLoc = Rl.Raylib.GetShaderLocation(_shader, "step");
            }
            // Quads still waiting in raylib's batch would otherwise be missing from the copy.
            Rl.Rlgl.DrawRenderBatchActive();
            // The black image only allocates storage of the right size; the copy below overwrites
            // every pixel.
            if (_frame.Id == 0 || _frame.Width != width || _frame.Height != height)
            {
                if (_frame.Id != 0) Rl.Raylib.UnloadTexture(_frame);
                var blank = Rl.Raylib.GenImageColor(width, height, Rl.Color.Black);
                _frame = Rl.Raylib.LoadTextureFromImage(blank);
                Rl.Raylib.UnloadImage(blank);
            }
            GlStencil.BindTexture(GlStencil.Texture2D, _frame.Id);
            GlStencil.CopyTexSubImage2D(GlStencil.Texture2D, 0, 0, 0, 0, 0, width, height);
            GlStencil.BindTexture(GlStencil.Texture2D, 0);

            var down = Math.Max(1, settings.DownSample);
            // 1920x1080 with a DownSample of 4 gives 480x270; the lower bound of 1 keeps tiny
            // windows from giving an empty target.
            int w = Math.Max(1, width / down), h = Math.Max(1, height / down);
            var a = Rl.Raylib.LoadRenderTexture(w, h);
            var b = Rl.Raylib.LoadRenderTexture(w, h);
            Rl.Raylib.SetTextureFilter(_frame, Rl.TextureFilter.Bilinear);
            Rl.Raylib.SetTextureFilter(a.Texture, Rl.TextureFilter.Bilinear);
            Rl.Raylib.SetTextureFilter(b.Texture, Rl.TextureFilter.Bilinear);
            var full = new Rl.Rectangle(0, 0, w, h);
            Rl.Raylib.BeginTextureMode(a);
            // The copy has its bottom row first, and drawing into a render texture turns it over,
            // so the top row is now first.
            Rl.Raylib.DrawTexturePro(_frame, new Rl.Rectangle(0, 0, width, height), full, Vector2.Zero, 0, Rl.Color.White);
            Rl.Raylib.EndTextureMode();
            for (int i = 1; i <= Math.Max(1, settings.Iterations); i++)
            {
                // Texels between samples: Size 1 and Spread 0.5 give 1.5, then 2, and the
                // outermost sample lies four such steps away.
                var size = settings.Size * (settings.Spread * i + 1);
                Pass(a, b, new Vector2(size / w, 0), full);
                // Each pass flips the rows, so passes must come in pairs; the second also brings
                // the result back into a, leaving b as scratch.
                Pass(b, a, new Vector2(0, size / h), full);
            }
            Rl.Raylib.UnloadRenderTexture(b);
            _results.Add(a);
            // Older captures belong to dialogs long closed.
            while (_results.Count > 4)
            {
                Rl.Raylib.UnloadRenderTexture(_results[0]);
                _results.RemoveAt(0);
            }
            callback(UiTexture.FromNative("screen blur", w, h, a, opaque: true));
        }
        catch (Exception ex)
        {
            Debug.LogError($"Screen blur failed: {ex}");
        }
    }

    private void Pass(Rl.RenderTexture2D from, Rl.RenderTexture2D to, Vector2 step, Rl.Rectangle rect)
    {
        Rl.Raylib.BeginTextureMode(to);
        Rl.Raylib.BeginShaderMode(_shader);
        Rl.Raylib.SetShaderValue(_shader, _stepLoc, step, Rl.ShaderUniformDataType.Vec2);
        Rl.Raylib.DrawTexturePro(from.Texture, rect, rect, Vector2.Zero, 0, Rl.Color.White);
        // Ending the shader mode flushes the quad while this pass's step is still set.
        Rl.Raylib.EndShaderMode();
        Rl.Raylib.EndTextureMode();
    }

    /// <summary>
    /// Must run while the window's graphics context still exists.
    /// </summary>
    public void Dispose()
    {
        foreach (var r in _results) Rl.Raylib.UnloadRenderTexture(r);
        _results.Clear();
        if (_frame.Id != 0) Rl.Raylib.UnloadTexture(_frame);
        if (_shader.Id != 0) Rl.Raylib.UnloadShader(_shader);
    }
}
