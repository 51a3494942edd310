using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;
using Tuvix.Engine.Tweening;

namespace Tuvix.Engine.Sounds;

/// <summary>
/// Plays one clip at a time through a voice of <see cref="Audio.Backend"/>: once, looped, or after a
/// delay in real seconds (not affected by the time scale).
/// </summary>
public sealed class AudioSource : Behaviour
{
    private IAudioVoice? voice;
    private float pendingDelay = -1f;

    public AudioClip? Clip { get; set; }

    /// <summary>Repeat the clip without end; read when playing starts.</summary>
    public bool Loop { get; set; }

    /// <summary>Waiting for a delayed start.</summary>
    public bool IsScheduled => pendingDelay >= 0f;

    public bool IsPlaying => voice?.IsPlaying == true;

    public bool IsPaused { get; private set; }

    /// <summary>Number of times playing actually started (after any delay).</summary>
    public int StartCount { get; private set; }

    public void Play() => PlayDelayed(0f);

    public void PlayDelayed(float seconds)
    {
        StopVoice();
        if (Clip is null || Clip.IsUnloaded)
            return;
        if (seconds > 0f)
            pendingDelay = seconds;
        else
            StartNow();
    }

    public void Pause()
    {
        if (IsPaused)
            return;
        IsPaused = true;
        voice?.Pause();
    }

    public void UnPause()
    {
        if (!IsPaused)
            return;
        IsPaused = false;
        voice?.Resume();
    }

    public void Stop() => StopVoice();

    protected internal override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        if (IsPaused)
            return;
        if (pendingDelay >= 0f)
        {
            pendingDelay -= dt;
            if (pendingDelay <= 0f)
                StartNow();
            return;
        }
        voice?.Update(dt);
    }

    protected internal override void OnDestroy()
    {
        voice?.Dispose();
        voice = null;
    }

    private void StartNow()
    {
        pendingDelay = -1f;
        IsPaused = false;
        if (Clip is null || Clip.IsUnloaded)
            return;
        voice ??= Audio.Backend.CreateVoice();
        voice.Play(Clip, Loop);
        StartCount++;
    }

    private void StopVoice()
    {
        pendingDelay = -1f;
        IsPaused = false;
        voice?.Stop();
    }
}
