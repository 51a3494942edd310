using Tuvix.Engine.Scene;

namespace Tuvix.Sdk;

/// <summary>Where the game writes its own files (analytics lines and the like). The app sets it at startup.</summary>
public static class GameDataPaths
{
    /// <summary>The user's data directory; null until the app sets it, and then nothing is written.</summary>
    public static string? DataDirectory
    {
        get => WorldState.Current.Get<Slot>().DataDirectory;
        set => WorldState.Current.Get<Slot>().DataDirectory = value;
    }

    private sealed class Slot
    {
        public string? DataDirectory;
    }

    /// <summary>A file in the data directory, or null when none is set.</summary>
    public static string? File(string name) =>
        string.IsNullOrEmpty(DataDirectory) ? null : Path.Combine(DataDirectory, name);
}
