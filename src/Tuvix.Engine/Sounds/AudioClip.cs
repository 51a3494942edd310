namespace Tuvix.Engine.Sounds;

/// <summary>A decoded sound owned by the audio backend that made it. Disposing unloads it.</summary>
public sealed class AudioClip : IDisposable
{
    private readonly IAudioBackend backend;

    public AudioClip(IAudioBackend backend, string name, float length, object? backendData = null)
    {
        this.backend = backend;
        Name = name;
        Length = length;
        BackendData = backendData;
    }

    public string Name { get; }

    /// <summary>Duration in seconds.</summary>
    public float Length { get; }

    /// <summary>The backend's own handle of the sound.</summary>
    public object? BackendData { get; }

    public bool IsUnloaded { get; private set; }

    public void Dispose()
    {
        if (IsUnloaded)
            return;
        IsUnloaded = true;
        backend.UnloadClip(this);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
