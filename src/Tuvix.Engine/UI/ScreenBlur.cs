using Tuvix.Engine.Timing;

namespace Tuvix.Engine.UI;

/// <summary>
/// A blurred capture of the 3D scene for a dialog's background: the backend takes the request on
/// the next frame it draws (after the scene, before the canvas), scales the frame down, blurs it in
/// two separable passes per iteration, and hands the texture to the callback once. Headless there is
/// no renderer and a request stays pending.
/// </summary>
public static class ScreenBlur
{
    private static Action<UiTexture>? _callback;

    static ScreenBlur() => EngineLoop.WorldReset += Cancel;

    /// <summary>Set by the backend when it can blur.</summary>
    public static bool IsSupported { get; internal set; }

    public static bool IsPending => _callback != null;

    public static BlurSettings Settings { get; private set; }

    /// <summary>Asks for one blurred capture; a later request replaces a pending one.</summary>
    public static void Request(BlurSettings settings, Action<UiTexture> callback)
    {
        Settings = settings;
        _callback = callback ?? throw new ArgumentNullException(nameof(callback));
    }

    public static void Cancel() => _callback = null;

    /// <summary>The backend takes the pending request (once).</summary>
    internal static Action<UiTexture>? Take()
    {
        var cb = _callback;
        _callback = null;
        return cb;
    }
}
