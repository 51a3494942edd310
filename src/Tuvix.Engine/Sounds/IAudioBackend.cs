namespace Tuvix.Engine.Sounds;

/// <summary>What plays sound: the window backend's device, or <see cref="NullAudioBackend"/> when there is none.</summary>
public interface IAudioBackend
{
    string Name { get; }

    /// <summary>True when sound actually reaches a device.</summary>
    bool HasDevice { get; }

    /// <summary>Decodes a file's bytes (extension like ".ogg"); throws <see cref="InvalidDataException"/> when they are not a sound.</summary>
    AudioClip CreateClip(string name, byte[] data, string extension);

    void UnloadClip(AudioClip clip);

    IAudioVoice CreateVoice();
}
