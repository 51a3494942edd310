using Tuvix.Engine.Core;
using Tuvix.Engine.UI;
using Rl = Raylib_cs;

namespace Tuvix.Engine.Raylib;

/// <summary>Answers a <see cref="ScreenBlur"/> request with the frame drawn so far: scaled down, blurred, as a texture.</summary>
internal sealed class ScreenBlurCapture : IDisposable
{
    private readonly List<Rl.Texture2D> _made = new();

    public unsafe void Process()
    {
        if (!ScreenBlur.IsPending) return;
        var settings = ScreenBlur.Settings;
        var callback = ScreenBlur.Take();
        if (callback == null) return;
        Rl.Rlgl.DrawRenderBatchActive();
        var img = Rl.Raylib.LoadImageFromScreen();
        try
        {
            var down = Math.Max(1, settings.DownSample);
            Rl.Raylib.ImageResize(&img, Math.Max(1, img.Width / down), Math.Max(1, img.Height / down));
            for (int i = 1; i <= Math.Max(1, settings.Iterations); i++)
            {
                var size = Math.Max(1, (int)MathF.Round(settings.Size * (settings.Spread * i + 1)));
                Rl.Raylib.ImageBlurGaussian(&img, size);
            }
            var tex = Rl.Raylib.LoadTextureFromImage(img);
            Rl.Raylib.SetTextureFilter(tex, Rl.TextureFilter.Bilinear);
            _made.Add(tex);
            callback(UiTexture.FromNative("screen blur", tex.Width, tex.Height, tex));
        }
        catch (Exception ex)
        {
            Debug.LogError($"Screen blur failed: {ex}");
        }
        finally
        {
            Rl.Raylib.UnloadImage(img);
        }
    }

    public void Dispose()
    {
        foreach (var t in _made) Rl.Raylib.UnloadTexture(t);
        _made.Clear();
    }
}
