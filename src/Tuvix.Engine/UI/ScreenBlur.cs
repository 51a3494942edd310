using Tuvix.Engine.Scene;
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
    // Held by the host: a world reset keeps them.
    private sealed class HostState
    {
        public bool IsSupported;
    }

    private static HostState H => WorldState.Host.Get<HostState>();

    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public BlurSettings Settings;
        public Action<UiTexture>? _callback;
    }

    private static State S => WorldState.Current.Get<State>();

    private static Action<UiTexture>? _callback { get => S._callback; set => S._callback = value; }

    static ScreenBlur() => EngineLoop.WorldReset += Cancel;

    /// <summary>Set by the backend when it can blur.</summary>
    public static bool IsSupported { get => H.IsSupported; internal set => H.IsSupported = value; }

    public static bool IsPending => _callback != null;

    public static BlurSettings Settings { get => S.Settings; private set => S.Settings = value; }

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
