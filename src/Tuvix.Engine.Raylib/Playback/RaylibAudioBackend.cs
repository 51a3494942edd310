using System.Runtime.InteropServices;
using Raylib_cs;
using Tuvix.Engine.Core;
using Tuvix.Engine.Sounds;

namespace Tuvix.Engine.Raylib.Playback;

/// <summary>
/// Sound through raylib's device. Files are read by .NET and handed over from memory; a clip keeps
/// its encoded bytes in native memory for looping voices, which stream it, and a decoded sound for
/// one-shots, which play aliases of it.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly List<RaylibAudioVoice> voices = [];
    private bool closed;

    private RaylibAudioBackend()
    {
    }

    public string Name => "raylib";
    public bool HasDevice => !closed;

    /// <summary>
    /// Opens the default audio device and installs it as <see cref="Audio.Backend"/>. When raylib
    /// reports no device, installs the silent backend and logs one warning.
    /// </summary>
    public static IAudioBackend Install()
    {
        Raylib_cs.Raylib.InitAudioDevice();
        IAudioBackend backend;
        if (Raylib_cs.Raylib.IsAudioDeviceReady())
            backend = new RaylibAudioBackend();
        else
        {
            Debug.LogWarning("No audio device: sound is off.");
            backend = new NullAudioBackend();
        }
        Audio.Backend = backend;
        return backend;
    }

    public AudioClip CreateClip(string name, byte[] data, string extension)
    {
        if (closed)
            throw new InvalidOperationException("The audio device is closed.");
        var type = extension.StartsWith('.') ? extension.ToLowerInvariant() : "." + extension.ToLowerInvariant();
        var memory = (byte*)NativeMemory.Alloc((nuint)data.Length);
        data.CopyTo(new Span<byte>(memory, data.Length));
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type + "\0");
        fixed (byte* t = typeBytes)
        {
            var wave = Raylib_cs.Raylib.LoadWaveFromMemory((sbyte*)t, memory, data.Length);
            if (!Raylib_cs.Raylib.IsWaveValid(wave))
            {
                NativeMemory.Free(memory);
                throw new InvalidDataException($"'{name}' could not be decoded as {type}.");
            }
            var length = wave.SampleRate == 0 ? 0f : (float)wave.SampleCount / wave.SampleRate;
            var sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
            Raylib_cs.Raylib.UnloadWave(wave);
            var data2 = new RaylibClipData(sound, (nint)memory, data.Length, typeBytes);
            return new AudioClip(this, name, length, data2);
        }
    }

    public void UnloadClip(AudioClip clip)
    {
        if (clip.BackendData is not RaylibClipData data || data.Unloaded)
            return;
        foreach (var voice in voices)
            voice.ReleaseClip(clip);
        data.Unloaded = true;
        if (!closed)
            Raylib_cs.Raylib.UnloadSound(data.Sound);
        NativeMemory.Free((void*)data.Memory);
    }

    public IAudioVoice CreateVoice()
    {
        var voice = new RaylibAudioVoice(this);
        voices.Add(voice);
        return voice;
    }

    internal void Forget(RaylibAudioVoice voice) => voices.Remove(voice);

    public void Dispose()
    {
        if (closed)
            return;
        foreach (var voice in voices.ToArray())
            voice.Dispose();
        closed = true;
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
