/*
 * Installs the Raylib audio backend for real and accepts either outcome: a device named "raylib"
 * with no warnings, or the null backend with one. Clip decoding and voice control then run the
 * same way on whichever backend came back. The test swaps the global Audio.Backend, which Dispose
 * puts back.
 */
using Tuvix.Engine.Raylib.Playback;
using Tuvix.Engine.Sounds;
using Tuvix.Engine.Tweening;
using Tuvix.Tests.Core;
using Xunit;

namespace Tuvix.Tests.Engine;

public sealed class RaylibAudioBackendTests : IDisposable
{
    private readonly IAudioBackend _previous = Audio.Backend;
    private readonly LogCapture _log = new();

    /// <summary>
    /// Disposal goes through Audio.Backend, so it has to come before the restore; afterwards that
    /// property would name the previous backend.
    /// </summary>
    public void Dispose()
    {
        (Audio.Backend as IDisposable)?.Dispose();
        Audio.Backend = _previous;
        _log.Dispose();
    }

    [Fact]
    public void Installing_gives_the_device_or_the_silent_backend_with_one_warning_and_shipped_sounds_decode_from_memory()
    {
        var backend = RaylibAudioBackend.Install();
        Assert.Same(backend, Audio.Backend);
        if (backend.HasDevice)
        {
            Assert.Equal("raylib", backend.Name);
            Assert.Empty(_log.Warnings);
        }
        else
        {
            Assert.IsType<NullAudioBackend>(backend);
            Assert.Equal(["No audio device: sound is off."], _log.Warnings);
        }

        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Assets", "Adr", "Audio"), "*.ogg"))
        {
            var bytes = File.ReadAllBytes(file);
            using var clip = backend.CreateClip(Path.GetFileNameWithoutExtension(file), bytes, ".ogg");
            Assert.True(SoundFileInfo.TryGetLength(bytes, out var header));
            // The header's length and the decoded clip's length need to agree to two decimals.
            Assert.Equal(header, clip.Length, 2);
            using var voice = backend.CreateVoice();
            voice.Play(clip, loop: true);
            voice.Update(0.016f);
            voice.Pause();
            Assert.False(voice.IsPlaying);
            voice.Resume();
            voice.Stop();
            Assert.False(voice.IsPlaying);
        }
        // Four bytes of noise must be refused on the silent backend too.
        Assert.Throws<InvalidDataException>(() => backend.CreateClip("noise", [1, 2, 3, 4], ".ogg"));
    }
}
