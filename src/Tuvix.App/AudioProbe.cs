namespace Tuvix.App;

/// <summary>
/// Whether there is any sound output to open. Without one the audio library prints its failed
/// attempts to the console, so the game then runs silent instead of trying.
/// </summary>
internal static class AudioProbe
{
    public static bool HasDevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            if (Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 }) return true;
            if (Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") is { Length: > 0 } runtime
                && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
                return true;
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*").Any();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
