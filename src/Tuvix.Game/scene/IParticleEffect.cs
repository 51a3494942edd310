namespace Tuvix;

/// <summary>A particle effect as the effect groups drive it.</summary>
public interface IParticleEffect
{
    bool IsPlaying { get; }

    bool IsPaused { get; }

    void Play();

    void Pause();

    void Resume();

    void Stop();
}
