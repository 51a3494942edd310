/*
 * Plays sounds by name through AudioMono players: one for looping music and a pool for effects
 * that grows when all are busy. Clips come from the cache or from ResLoader, and playback starts
 * in the callback, so it may begin after the call has returned. The Music and Sound switches,
 * stored as preferences, gate new playback; the music switch also pauses or resumes the current
 * track.
 */
using Tuvix.Engine.Core;
using Tuvix.Engine.Sounds;
using Tuvix.Engine.Storage;

namespace Tuvix.Core;

/// <summary>One looping music track and any number of short effects on a growing pool of players.</summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public const string MusicKey = "Music";
    public const string SoundKey = "Sound";

    /// <summary>Cached preference: -1 not read yet, 0 on, 1 off.</summary>
    public int _music = -1;
    public int _sound = -1;
    public int defaultNum = 3;
    public List<AudioMono> audioPool = new();
    public int poolIdx;
    public List<AudioMono> bgAudioList = new();
    public Dictionary<string, AudioClip> cacheAudio = new();

    public AudioManager()
    {
        CreatePlayers();
    }

    private void CreatePlayers()
    {
        // Timers go before the lists are cleared, or a pending repeat would still fire on a
        // discarded player.
        foreach (var old in audioPool.Concat(bgAudioList))
            TimerManager.Instance.UnRegister(ObjectIds.Of(old));
        audioPool.Clear();
        bgAudioList.Clear();
        poolIdx = 0;
        for (var i = 0; i < defaultNum; i++)
            audioPool.Add(new AudioMono());
        bgAudioList.Add(new AudioMono());
    }

    public bool Music
    {
        get => ReadSwitch(ref _music, MusicKey);
        set
        {
            WriteSwitch(ref _music, MusicKey, value);
            PauseBgAudio(!value);
        }
    }

    public bool Sound
    {
        get => ReadSwitch(ref _sound, SoundKey);
        set => WriteSwitch(ref _sound, SoundKey, value);
    }

    // A switch is stored as 0 (on) or 1 (off) and read from the store once (-1: not read yet).
    private static bool ReadSwitch(ref int cached, string key)
    {
        // A key missing from the store reads as 0, so a switch starts on.
        if (cached == -1)
            cached = KeyValueStore.Current.GetInt(key, 0);
        return cached == 0;
    }

    private static void WriteSwitch(ref int cached, string key, bool on)
    {
        cached = on ? 0 : 1;
        KeyValueStore.Current.SetInt(key, cached);
        KeyValueStore.Current.Save();
    }

    public void PauseBgAudio(bool pause)
    {
        // The first player's IsUse decides for the list; with no track set, turning music on
        // starts none.
        if (bgAudioList.Count == 0 || !bgAudioList[0].IsUse)
            return;
        foreach (var player in bgAudioList)
        {
            if (pause)
                player.Pause();
            else
                player.UnPause();
        }
    }

    public void PlayBgAudio(string name)
    {
        if (!Music)
            return;
        GetClip(name, clip =>
        {
            if (clip is null)
                return;
            // Stopping clears the clip; without it, Play would ignore a track already running
            // instead of restarting it.
            foreach (var player in bgAudioList)
                player.Stop();
            bgAudioList[0].Play(clip, 0, 0);
        });
    }

    public void PlayAudio(string name, int loopCount = 1, float delay = 0)
    {
        GetClip(name, clip =>
        {
            if (clip is not null)
                PlayAudio(clip, loopCount, delay);
        });
    }

    public void PlayAudio(AudioClip clip, int loopCount, float delay)
    {
        // For a play by name this runs once the clip has arrived, so the switch's value at that
        // moment decides.
        if (Sound)
            GetAudioMono().Play(clip, loopCount, delay);
    }

    public AudioMono GetAudioMono()
    {
        var count = audioPool.Count;
        for (var n = 0; n < count; n++)
        {
            // The search wraps from poolIdx: with 3 players and poolIdx 2 the order is 2, 0, 1.
            var i = (poolIdx + n) % count;
            if (!audioPool[i].IsUse)
            {
                poolIdx = (i + 1) % count;
                return audioPool[i];
            }
        }
        var player = new AudioMono();
        audioPool.Add(player);
        poolIdx = 0;
        return player;
    }

    private void GetClip(string name, Action<AudioClip?> use)
    {
        if (cacheAudio.TryGetValue(name, out var cached))
        {
            use(cached);
            return;
        }
        ResLoader.LoadAudio(name, clip =>
        {
            // A failed load is not cached, so the next request tries again; TryAdd tolerates two
            // overlapping loads of one name.
            if (clip is not null)
                cacheAudio.TryAdd(name, clip);
            use(clip);
        });
    }
}
