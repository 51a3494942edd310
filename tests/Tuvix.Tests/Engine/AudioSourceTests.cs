/*
 * Checks when an AudioSource starts, loops, pauses and stops its voice. A HeadlessHost advances
 * time in steps of 0.01 s and a RecordingAudioBackend notes the starts and voices, so the tests
 * can compare times without real sound.
 */
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Sounds;
using Tuvix.Engine.Timing;
using Tuvix.Engine.Tweening;
using Xunit;

namespace Tuvix.Tests.Engine;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost _host = new(dt: 0.01f);
    private readonly RecordingAudioBackend _audio = new();
    private readonly AudioSource _source;
    private readonly AudioClip _clip;

    public AudioSourceTests()
    {
        // The host is created by a field initializer, which runs before this body, so it exists
        // when the object is made.
        _source = new GameObject("speaker").AddComponent<AudioSource>();
        _clip = _audio.CreateClip("half", TestSounds.Wav(0.5f), ".wav");
        _source.Clip = _clip;
    }

    public void Dispose()
    {
        _audio.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void A_one_shot_plays_for_the_clip_length_then_stops()
    {
        _source.Play();
        Assert.True(_source.IsPlaying);
        // The checks at 0.45 s and 0.55 s lie on either side of the clip's 0.5 s.
        _host.Seconds(0.45f);
        Assert.True(_source.IsPlaying);
        _host.Seconds(0.1f);
        Assert.False(_source.IsPlaying);
        Assert.Equal(1, _source.StartCount);
    }

    [Fact]
    public void A_delayed_start_waits_in_real_time_even_when_the_game_is_paused()
    {
        // At scale 0 game time stands still, so a delay counted in it would not end.
        Time.TimeScale = 0f;
        _source.PlayDelayed(0.3f);
        Assert.True(_source.IsScheduled);
        _host.Seconds(0.25f);
        Assert.Empty(_audio.Starts);
        _host.Seconds(0.1f);
        var start = Assert.Single(_audio.Starts);
        Assert.InRange(start.Time, 0.29f, 0.32f);
        Assert.False(start.Loop);
    }

    [Fact]
    public void A_looped_clip_keeps_playing_and_pause_resume_stop_reach_the_voice()
    {
        _source.Loop = true;
        _source.Play();
        // Two seconds are four clip lengths, yet one start is recorded: the voice itself loops and
        // is not started again.
        _host.Seconds(2f);
        Assert.True(_source.IsPlaying);
        Assert.True(Assert.Single(_audio.Starts).Loop);

        _source.Pause();
        Assert.True(_source.IsPaused);
        Assert.False(_source.IsPlaying);
        Assert.True(_audio.Voices[0].Paused);
        _source.UnPause();
        Assert.True(_source.IsPlaying);
        _source.Stop();
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Stop_cancels_a_delayed_start()
    {
        _source.PlayDelayed(0.2f);
        _source.Stop();
        _host.Seconds(0.5f);
        Assert.Empty(_audio.Starts);
    }
}
