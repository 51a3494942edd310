/*
 * Exercises AudioManager against a recording audio backend, so playback is judged by the starts,
 * stops and pauses of voices rather than by sound. The setup swaps in an empty in-memory
 * preference store and adds two clips, Half of 0.5 seconds and Music of 3 seconds. The host
 * advances 0.01 seconds per frame, fine enough to check start times. Clips requested by name load
 * over several frames, so those tests step the host before they look at the backend.
 */
using Tuvix.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Sounds;
using Tuvix.Engine.Storage;
using Tuvix.Engine.Timing;
using Tuvix.Tests.Engine;
using Xunit;

namespace Tuvix.Tests.Core;

public sealed class AudioManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the earlier store before
    /// it is replaced.
    /// </summary>
    private readonly IKeyValueStore _previousStore = KeyValueStore.Current;
    private readonly MemoryKeyValueStore _store = new();
    private readonly HeadlessHost _host = new(dt: 0.01f);
    private readonly TempAssets _assets = new();
    private readonly RecordingAudioBackend _audio = new();
    private readonly LogCapture _log = new();

    public AudioManagerTests()
    {
        // The store is replaced before these tests touch Manager, so that no saved user preference
        // decides whether music and sound are on.
        KeyValueStore.Current = _store;
        _assets.Add("Assets/Adr/Audio/Half.ogg", TestSounds.Wav(0.5f));
        _assets.Add("Assets/Adr/Audio/Music.ogg", TestSounds.Wav(3f));
    }

    private static AudioManager Manager => AudioManager.Instance;

    public void Dispose()
    {
        _log.Dispose();
        _audio.Dispose();
        _assets.Dispose();
        _host.Dispose();
        // Put back last, so that anything stored during the teardown above still goes to the
        // in-memory store.
        KeyValueStore.Current = _previousStore;
    }

    /// <summary>
    /// Loads the clip up front, so that a test can pass it to PlayAudio directly and control the
    /// frame in which playback is requested.
    /// </summary>
    private AudioClip LoadClip(string name)
    {
        AudioClip? clip = null;
        ResLoader.LoadAudio(name, c => clip = c);
        Assert.True(Frames.StepUntil(_host, () => clip != null));
        return clip!;
    }

    [Fact]
    public void With_no_stored_preferences_music_and_sound_are_on_and_switching_is_stored()
    {
        Assert.True(Manager.Music);
        Assert.True(Manager.Sound);
        Manager.Music = false;
        Manager.Sound = false;
        // The stored value is inverted: 1 means off and 0 means on, so an absent key read as 0
        // means on. The -9 default proves that a value was really written.
        Assert.Equal(1, _store.GetInt("Music", -9));
        Assert.Equal(1, _store.GetInt("Sound", -9));
        Manager.Music = true;
        Assert.Equal(0, _store.GetInt("Music", -9));
        Assert.False(Manager.Sound);
    }

    [Fact]
    public void Four_effects_in_one_frame_use_the_three_pooled_players_and_one_new_one()
    {
        var clip = LoadClip("Half");
        Assert.Equal(3, Manager.audioPool.Count);
        for (var i = 0; i < 4; i++)
            Manager.PlayAudio(clip, 1, 0);

        // Three pooled players are taken by the first three effects; the fourth finds none free
        // and adds one to the pool.
        Assert.Equal(4, Manager.audioPool.Count);
        Assert.All(Manager.audioPool, p => Assert.True(p.IsUse));
        Assert.Equal(4, _audio.Starts.Select(s => s.Voice).Distinct().Count());
        Assert.All(Manager.audioPool, p => Assert.True(p.aSource.IsPlaying));
        // No stops means that no effect cut off another to get its voice.
        Assert.All(_audio.Voices, v => Assert.Equal(0, v.Stops));
    }

    [Fact]
    public void Effects_requested_by_name_load_once_and_free_their_player_after_playing()
    {
        Manager.PlayAudio("Half", 1, 0);
        Manager.PlayAudio("Half", 1, 0);
        Assert.True(Frames.StepUntil(_host, () => _audio.Starts.Count == 2));
        Assert.Single(Manager.cacheAudio);
        // The clip lasts 0.5 seconds, so 0.6 leaves a small margin for the players to be freed.
        _host.Seconds(0.6f);
        Assert.All(Manager.audioPool, p => Assert.False(p.IsUse));
    }

    [Fact]
    public void A_clip_played_three_times_with_a_delay_starts_at_delay_then_every_delay_plus_length()
    {
        var clip = LoadClip("Half");
        var t0 = Time.RealtimeSinceStartup;
        Manager.PlayAudio(clip, 3, 0.2f);
        var player = Manager.audioPool.Single(p => p.IsUse);

        // Starts fall at about 0.2, 0.9 and 1.6 seconds, because each repeat waits 0.5 of clip
        // plus 0.2 of delay. The last one ends near 2.1, so the player is busy at 2.0 and free at
        // 2.2.
        _host.Seconds(2.0f);
        Assert.True(player.IsUse);
        _host.Seconds(0.2f);
        Assert.False(player.IsUse);

        var starts = _audio.Starts.Select(s => s.Time - t0).ToArray();
        Assert.Equal(3, starts.Length);
        Assert.InRange(starts[0], 0.19f, 0.22f);
        Assert.InRange(starts[1] - starts[0], 0.68f, 0.72f);
        Assert.InRange(starts[2] - starts[1], 0.68f, 0.72f);
    }

    [Fact]
    public void Background_music_loops_and_playing_it_again_restarts_it()
    {
        Manager.PlayBgAudio("Music");
        Assert.True(Frames.StepUntil(_host, () => _audio.Starts.Count == 1));
        Assert.True(_audio.Starts[0].Loop);
        // Four seconds is longer than the 3-second clip, so it still plays only because it loops.
        _host.Seconds(4f);
        Assert.True(Manager.bgAudioList[0].aSource.IsPlaying);

        Manager.PlayBgAudio("Music");
        // The clip is loaded by now, so the second start comes within the call, without a frame.
        Assert.Equal(2, _audio.Starts.Count);
        Assert.True(_audio.Voices[_audio.Starts[1].Voice].Stops >= 1);
    }

    [Fact]
    public void Turning_music_off_pauses_the_track_and_on_resumes_it()
    {
        Manager.PlayBgAudio("Music");
        Assert.True(Frames.StepUntil(_host, () => _audio.Starts.Count == 1));
        var voice = _audio.Voices[_audio.Starts[0].Voice];
        Manager.Music = false;
        Assert.True(voice.Paused);
        Manager.PlayBgAudio("Music");
        // Asking for the track while music is off adds no start; the paused voice resumes when
        // music is turned on.
        Assert.Single(_audio.Starts);
        Manager.Music = true;
        Assert.False(voice.Paused);
        Assert.True(voice.IsPlaying);
    }

    [Fact]
    public void With_sound_off_effects_play_nothing_and_a_missing_clip_plays_nothing()
    {
        Manager.Sound = false;
        Manager.PlayAudio("Half", 1, 0);
        // The clip is loaded and cached even with sound off. Waiting for that ensures that the
        // empty start list is not just a load still pending.
        Assert.True(Frames.StepUntil(_host, () => Manager.cacheAudio.ContainsKey("Half")));
        _host.Seconds(0.2f);
        Assert.Empty(_audio.Starts);

        Manager.Sound = true;
        Manager.PlayAudio("NoSuchSound", 1, 0);
        Assert.True(Frames.StepUntil(_host, () => AdrResManager.mAdrLoadType == AdrLoadType.None));
        _host.Seconds(0.2f);
        Assert.Empty(_audio.Starts);
        Assert.Contains(_log.Errors, e => e.StartsWith("Invalid Addressable Key: Assets/Adr/Audio/NoSuchSound.ogg"));
    }
}
