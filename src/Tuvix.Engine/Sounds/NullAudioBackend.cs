namespace Tuvix.Engine.Sounds;

/// <summary>
/// Plays nothing but keeps the timing: clips know their real length (read from the file's
/// headers) and voices report playing until a one-shot's length has passed.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public string Name => "null";
    public bool HasDevice => false;

    public AudioClip CreateClip(string name, byte[] data, string extension)
    {
        if (!SoundFileInfo.TryGetLength(data, out var length))
            throw new InvalidDataException($"'{name}' is not an Ogg Vorbis/Opus or WAV sound.");
        return new AudioClip(this, name, length);
    }

    public void UnloadClip(AudioClip clip)
    {
    }

    public IAudioVoice CreateVoice() => new NullAudioVoice();
}
