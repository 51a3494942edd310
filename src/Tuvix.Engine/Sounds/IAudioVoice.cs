using Tuvix.Engine.Tweening;

namespace Tuvix.Engine.Sounds;

/// <summary>One playing channel of a backend; an <see cref="AudioSource"/> owns one.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Starts the clip from its beginning, once or looping without a gap.</summary>
    void Play(AudioClip clip, bool loop);
    void Pause();
    void Resume();
    void Stop();

    /// <summary>Sounding now (false while paused or after a one-shot ended).</summary>
    bool IsPlaying { get; }

    /// <summary>Per-frame work (streaming); <paramref name="deltaTime"/> is unscaled seconds.</summary>
    void Update(float deltaTime);
}
