/*
 * Plays one clip at a time, either as a sound alias or as a music stream. At most one of hasAlias
 * and hasMusic is set, and it tells which raylib handle is valid. Play first unloads whatever the
 * voice held, and Stop, ReleaseClip and Dispose end in the same Unload. A loop needs regular
 * Update calls to keep its stream filled. The stream reads the clip's native memory, so the
 * backend makes voices release a clip before freeing it.
 */
using Raylib_cs;
using Tuvix.Engine.Core;
using Tuvix.Engine.Sounds;
using Tuvix.Engine.Tweening;

namespace Tuvix.Engine.Raylib.Playback;

/// <summary>A one-shot plays an alias of the clip's sound; a loop streams the clip's bytes so it repeats without a gap.</summary>
internal sealed unsafe class RaylibAudioVoice(RaylibAudioBackend backend) : IAudioVoice
{
    private AudioClip? clip;
    private Sound alias;
    private bool hasAlias;
    private Music music;
    private bool hasMusic;
    private bool paused;

    /// <summary>
    /// A paused voice counts as not playing, even though it still holds its sound.
    /// </summary>
    public bool IsPlaying
    {
        get
        {
            if (paused || backend is { HasDevice: false })
                return false;
            if (hasMusic)
                return Raylib_cs.Raylib.IsMusicStreamPlaying(music);
            return hasAlias && Raylib_cs.Raylib.IsSoundPlaying(alias);
        }
    }

    public void Play(AudioClip clip, bool loop)
    {
        Unload();
        // A foreign or unloaded clip, or a closed device, leaves the voice silent and empty
        // without an exception.
        if (clip.BackendData is not RaylibClipData data || data.Unloaded || !backend.HasDevice)
            return;
        this.clip = clip;
        if (loop)
        {
            // Only the type string needs pinning, for the length of the call; the clip's bytes are
            // in native memory, which does not move.
            fixed (byte* type = data.FileType)
                music = Raylib_cs.Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)data.Memory, data.Size);
            if (!Raylib_cs.Raylib.IsMusicValid(music))
            {
                Debug.LogWarning($"Could not stream the sound '{clip.Name}'.");
                this.clip = null;
                return;
            }
            music.Looping = true;
            hasMusic = true;
            Raylib_cs.Raylib.PlayMusicStream(music);
        }
        else
        {
            // An alias shares the clip's sample data but has its own playback state, so several
            // voices can play one clip at once.
            alias = Raylib_cs.Raylib.LoadSoundAlias(data.Sound);
            hasAlias = true;
            Raylib_cs.Raylib.PlaySound(alias);
        }
    }

    public void Pause()
    {
        if (paused || !backend.HasDevice)
            return;
        // Set even when nothing is loaded; the next Play clears it through Unload.
        paused = true;
        if (hasMusic)
            Raylib_cs.Raylib.PauseMusicStream(music);
        else if (hasAlias)
            Raylib_cs.Raylib.PauseSound(alias);
    }

    public void Resume()
    {
        if (!paused || !backend.HasDevice)
            return;
        paused = false;
        if (hasMusic)
            Raylib_cs.Raylib.ResumeMusicStream(music);
        else if (hasAlias)
            Raylib_cs.Raylib.ResumeSound(alias);
    }

    public void Stop() => Unload();

    public void Update(float deltaTime)
    {
        if (hasMusic && !paused && backend.HasDevice)
            Raylib_cs.Raylib.UpdateMusicStream(music);
    }

    /// <summary>Stops and drops the voice's hold on a clip that is being unloaded.</summary>
    internal void ReleaseClip(AudioClip unloading)
    {
        if (ReferenceEquals(clip, unloading))
            Unload();
    }

    /// <summary>
    /// Forget changes the backend's voice list, which is why the backend disposes its voices from a
    /// copy of it.
    /// </summary>
    public void Dispose()
    {
        Unload();
        backend.Forget(this);
    }

    private void Unload()
    {
        paused = false;
        // raylib is called only while the device is open; afterwards the handles are just
        // forgotten. The backend therefore disposes its voices before it marks itself closed.
        if (backend.HasDevice)
        {
            if (hasMusic)
            {
                Raylib_cs.Raylib.StopMusicStream(music);
                Raylib_cs.Raylib.UnloadMusicStream(music);
            }
            if (hasAlias)
            {
                Raylib_cs.Raylib.StopSound(alias);
                Raylib_cs.Raylib.UnloadSoundAlias(alias);
            }
        }
        hasMusic = false;
        hasAlias = false;
        clip = null;
    }
}
