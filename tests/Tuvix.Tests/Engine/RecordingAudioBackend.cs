/*
 * Stands in for the audio device in tests and logs what its voices are told to do. Constructing it
 * installs it as Audio.Backend and disposing it restores the earlier backend, so tests need to
 * dispose it. Lengths and playback progress come from the null backend's clip and voice, which
 * lets IsPlaying follow the Update calls without a sound device.
 */
using Tuvix.Engine.Sounds;
using Tuvix.Engine.Timing;
using Tuvix.Engine.Tweening;

namespace Tuvix.Tests.Engine;

/// <summary>An audio backend that records what its voices are told, with the real time of each start.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the earlier backend and
    /// not this one.
    /// </summary>
    private readonly IAudioBackend _previous = Audio.Backend;
    private readonly NullAudioBackend _lengths = new();

    public RecordingAudioBackend() => Audio.Backend = this;

    public string Name => "recording";
    public bool HasDevice => true;

    public List<Voice> Voices { get; } = new();

    /// <summary>Every start: (voice index, clip name, looped, real time).</summary>
    public List<(int Voice, string Clip, bool Loop, float Time)> Starts { get; } = new();

    public AudioClip CreateClip(string name, byte[] data, string extension)
    {
        // The probe supplies the length; the returned clip names this backend as its owner.
        var probe = _lengths.CreateClip(name, data, extension);
        return new AudioClip(this, name, probe.Length);
    }

    public void UnloadClip(AudioClip clip)
    {
    }

    public IAudioVoice CreateVoice()
    {
        // The count is taken before the add, so the first voice gets 0 and an index in Starts is
        // also the position in Voices.
        var voice = new Voice(this, Voices.Count);
        Voices.Add(voice);
        return voice;
    }

    public void Dispose() => Audio.Backend = _previous;

    public sealed class Voice(RecordingAudioBackend owner, int index) : IAudioVoice
    {
        private readonly NullAudioVoice _timing = new();

        public AudioClip? Clip { get; private set; }
        public bool Paused { get; private set; }
        public int Stops { get; private set; }
        public bool IsPlaying => _timing.IsPlaying;

        public void Play(AudioClip clip, bool loop)
        {
            Clip = clip;
            Paused = false;
            _timing.Play(clip, loop);
            owner.Starts.Add((index, clip.Name, loop, Time.RealtimeSinceStartup));
        }

        public void Pause()
        {
            Paused = true;
            _timing.Pause();
        }

        public void Resume()
        {
            Paused = false;
            _timing.Resume();
        }

        /// <summary>
        /// Counts calls even when nothing was playing, and leaves Paused as it was.
        /// </summary>
        public void Stop()
        {
            Stops++;
            _timing.Stop();
        }

        public void Update(float deltaTime) => _timing.Update(deltaTime);

        public void Dispose() => _timing.Dispose();
    }
}
