using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Sounds;
using Tuvix.Engine.Tweening;

namespace Tuvix.Core;

/// <summary>One sound player on its own scene object "AudioItem", which survives scene changes.</summary>
public sealed class AudioMono
{
    public bool IsUse;
    /// <summary>Plays still to go; 0 or less loops without end.</summary>
    public int loopNum;
    /// <summary>Seconds before each play.</summary>
    public float delay;
    public AudioSource aSource;

    public AudioMono()
    {
        var go = new GameObject("AudioItem");
        GameObject.DontDestroyOnLoad(go);
        aSource = go.AddComponent<AudioSource>();
    }

    public void Play(AudioClip clip, int loopCount, float delay)
    {
        if (IsUse && ReferenceEquals(aSource.Clip, clip))
            return;
        TimerManager.Instance.UnRegister(ObjectIds.Of(this), PlayComplete);
        aSource.Clip = clip;
        IsUse = true;
        loopNum = loopCount;
        this.delay = delay;
        aSource.Loop = loopCount <= 0;
        Play();
    }

    public void Play()
    {
        if (aSource.Clip is not { } clip)
            return;
        if (delay > 0)
            aSource.PlayDelayed(delay);
        else
            aSource.Play();
        if (loopNum > 0)
            TimerManager.Instance.Register(delay + clip.Length, ObjectIds.Of(this), PlayComplete, false);
    }

    public void PlayComplete()
    {
        if (loopNum == 1)
        {
            Reset();
            return;
        }
        loopNum--;
        Play();
    }

    public void Pause()
    {
        if (IsUse)
            aSource.Pause();
    }

    public void UnPause()
    {
        if (IsUse)
            aSource.UnPause();
    }

    public void Stop() => Reset();

    public void Reset()
    {
        // A pending repeat would otherwise act on whatever the player plays next.
        TimerManager.Instance.UnRegister(ObjectIds.Of(this), PlayComplete);
        aSource.Stop();
        aSource.Clip = null;
        IsUse = false;
    }
}
