using Tuvix.Engine.Scene;
using Tuvix.Engine.UI;

namespace Tuvix.UI;

/// <summary>
/// Hands one blurred capture of the next drawn frame to a callback (a dialog's backdrop): the
/// frame is scaled down by <see cref="blur_down_sample"/>, then blurred <see cref="blur_iteration"/>
/// times in a horizontal and a vertical pass, each wider by <see cref="blur_spread"/>.
/// </summary>
public sealed class ScreenBlurEffect : Behaviour
{
    public const int BLUR_HOR_PASS = 0;
    public const int BLUR_VER_PASS = 1;

    public float blur_size = 1f;
    public int blur_iteration = 4;
    public float blur_spread = 1f;
    public int blur_down_sample = 4;
    public bool render_blur_screenShot;
    public Action<UiTexture>? blur_callback;
    public Action<UiTexture>? screen_callback;
    public bool is_support;

    public static ScreenBlurEffect? Instance
    {
        get => WorldState.Current.Get<Slot>().Instance;
        private set => WorldState.Current.Get<Slot>().Instance = value;
    }

    private sealed class Slot
    {
        public ScreenBlurEffect? Instance;
    }

    protected override void Awake()
    {
        Instance = this;
        is_support = ScreenBlur.IsSupported;
    }

    /// <summary>Asks for a blurred capture of the next frame; a later request replaces a pending one.</summary>
    public void EnableBlurRender(BlurData? data, Action<UiTexture> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (data != null)
        {
            blur_size = data.blur_size;
            blur_iteration = Math.Max(0, data.blur_iteration);
            blur_down_sample = Math.Max(1, data.blur_down_sample);
            blur_spread = data.blur_spread;
        }
        blur_callback = callback;
        render_blur_screenShot = true;
        Enabled = true;
        ScreenBlur.Request(new BlurSettings(blur_size, blur_iteration, blur_spread, blur_down_sample), Deliver);
    }

    private void Deliver(UiTexture texture)
    {
        Action<UiTexture>? cb = blur_callback;
        blur_callback = null;
        render_blur_screenShot = false;
        Enabled = false;
        cb?.Invoke(texture);
    }

    public void DisabledBlurRender()
    {
        blur_callback = null;
        render_blur_screenShot = false;
        ScreenBlur.Cancel();
    }

    protected override void OnDestroy()
    {
        if (render_blur_screenShot)
            ScreenBlur.Cancel();
        if (Instance == this)
            Instance = null;
    }
}
