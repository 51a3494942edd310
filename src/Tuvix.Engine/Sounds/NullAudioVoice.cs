/*
 * Simulates playback with a clock: Play starts it at zero, Update advances it while playing, and a
 * one-shot that reaches the clip's length stops itself.
 */
using Tuvix.Engine.Tweening;

namespace Tuvix.Engine.Sounds;

/// <summary>A silent voice that tracks play position.</summary>
public sealed class NullAudioVoice : IAudioVoice
{
    private AudioClip? clip;
    private bool loop;
    private bool paused;
    private float position;

    public bool IsPlaying { get; private set; }

    public void Play(AudioClip clip, bool loop)
    {
        this.clip = clip;
        this.loop = loop;
        position = 0;
        paused = false;
        IsPlaying = true;
    }

    public void Pause()
    {
        // Only a playing voice becomes paused, so Resume cannot restart one that was stopped or
        // has ended.
        if (IsPlaying)
        {
            IsPlaying = false;
            paused = true;
        }
    }

    public void Resume()
    {
        if (paused)
        {
            paused = false;
            IsPlaying = true;
        }
    }

    public void Stop()
    {
        IsPlaying = false;
        paused = false;
        position = 0;
    }

    public void Update(float deltaTime)
    {
        if (!IsPlaying || clip is null)
            return;
        position += deltaTime;
        if (position < clip.Length)
            return;
        // The remainder carries the overshoot into the next pass: 2.5 s in a 2 s loop continues at
        // 0.5. A zero length would give NaN, so it stops instead.
        if (loop && clip.Length > 0)
            position %= clip.Length;
        else
            Stop();
    }

    public void Dispose() => Stop();
}
