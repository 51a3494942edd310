using Tuvix.Engine.Scene;

namespace Tuvix.Engine.Sounds;

/// <summary>The process-wide audio backend; silent until the window backend installs a device.</summary>
public static class Audio
{
    // Held by the host: a world reset keeps them.
    private sealed class HostState
    {
        public IAudioBackend backend = new NullAudioBackend();
    }

    private static HostState H => WorldState.Host.Get<HostState>();

    private static IAudioBackend backend { get => H.backend; set => H.backend = value; }

    public static IAudioBackend Backend
    {
        get => backend;
        set => backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>File extensions the asset catalogue loads as <see cref="AudioClip"/>.</summary>
    public static bool IsAudioExtension(string extension) =>
        extension.Equals(".ogg", StringComparison.OrdinalIgnoreCase) ||
        extension.Equals(".wav", StringComparison.OrdinalIgnoreCase);
}
