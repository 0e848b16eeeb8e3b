/*
 * Checks the life of an audio source: its states, its clock, when its voices end and what it does
 * with bad input. Most tests take a source from AudioFixture, call it, run a stretch of time and
 * then compare what the source reports with the voices left in the back end. A source has one main
 * voice for its clip and separate voices for one-shots. Both views matter, because a source that
 * says it has stopped while its voice lives on would leak voices.
 */
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Tests.Audio;

public class SourcePlaybackTests
{
    [Fact]
    public void Play_pause_unpause_and_stop_move_the_source_through_its_states()
    {
        using var f = new AudioFixture();
        var s = f.Source(AudioFixture.Tone(2f));
        Assert.False(s.IsPlaying);

        s.Play();
        f.Run(0.5);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.5f, s.Time, 2);

        s.Pause();
        f.Run(0.5);
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        // The half second spent paused does not count, so the time is still 0.5. After UnPause
        // another 0.25 brings it to 0.75.
        Assert.Equal(0.5f, s.Time, 2);

        s.UnPause();
        f.Run(0.25);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.75f, s.Time, 2);

        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        Assert.Equal(0, f.Backend.VoiceCount);
    }

    /// <summary>
    /// The clip lasts one second, so it should end after 1 / pitch seconds: 0.5 at pitch 2 and 2 at
    /// pitch 0.5. It is checked a tenth of a second before and after that moment.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.9, 1.1)]
    [InlineData(2f, 0.4, 0.6)]
    [InlineData(0.5f, 1.9, 2.1)]
    public void A_non_looping_clip_ends_after_its_length_divided_by_the_pitch(float pitch, double stillPlayingAt, double endedBy)
    {
        using var f = new AudioFixture();
        var s = f.Source(AudioFixture.Tone(1f), configure: x => x.Pitch = pitch);
        s.Play();
        f.Run(stillPlayingAt);
        Assert.True(s.IsPlaying);
        // Time adds up over the two runs, so this one covers just the difference.
        f.Run(endedBy - stillPlayingAt);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, f.Backend.VoiceCount);
    }

    [Fact]
    public void Playback_follows_real_time_not_the_game_time_scale()
    {
        using var f = new AudioFixture();
        var s = f.Source(AudioFixture.Tone(1f));
        // A time scale of 0 stands for a paused game. The clip must still end after its one real
        // second.
        f.Runtime.Time.TimeScale = 0f;
        s.Play();
        f.Run(1.1);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_its_time_wraps()
    {
        using var f = new AudioFixture();
        var s = f.Source(AudioFixture.Tone(1f), configure: x => x.Loop = true);
        s.Play();
        f.Run(3.25);
        Assert.True(s.IsPlaying);
        // After 3.25 seconds a one-second clip has wrapped three times and stands at 0.25.
        Assert.InRange(s.Time, 0.2f, 0.3f);
        Assert.True(f.Backend.TryGetVoice(s.MainVoice, out var v));
        Assert.Equal(3, v.Wraps);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Disabling_or_destroying_the_source_stops_it(bool destroy)
    {
        using var f = new AudioFixture();
        var s = f.Source(AudioFixture.Tone(5f), configure: x => x.Loop = true);
        s.Play();
        // The one-shot gets a voice of its own, so there are two to clean up. Both sounds last far
        // longer than the test, so they can vanish only by being stopped.
        s.PlayOneShot(AudioFixture.Tone(5f));
        f.Run(0.1);
        Assert.Equal(2, f.Backend.VoiceCount);

        if (destroy) SceneObject.Destroy(s.SceneObject);
        else s.SceneObject.SetActive(false);
        f.Run(0.1);

        Assert.False(s.IsPlaying);
        Assert.Equal(0, f.Backend.VoiceCount);
        // The source must also leave the audio system's own list, or the system would keep
        // updating it.
        Assert.Equal(0, f.Audio.SourceCount);
    }

    [Fact]
    public void Play_on_enable_starts_the_clip_each_time_the_source_becomes_live()
    {
        using var f = new AudioFixture();
        var s = f.Source(AudioFixture.Tone(5f), play: true);
        Assert.True(s.IsPlaying);

        // Enabling again starts the clip from 0. It does not resume where it was cut off.
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        s.Enabled = true;
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.Time);

        var silent = f.Source(AudioFixture.Tone(5f), play: false);
        Assert.False(silent.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_the_main_clip_and_each_other_up_to_the_cap()
    {
        using var f = new AudioFixture();
        var s = f.Source(AudioFixture.Tone(5f));
        s.Play();
        var shot = AudioFixture.Tone(0.5f);
        // Asks for three more than the cap. No frame runs in between, so none can end and make
        // room, and the surplus calls must add no voice. The main clip does not count towards the
        // cap.
        for (int i = 0; i < AudioSource.MaxOneShots + 3; i++) s.PlayOneShot(shot, 0.5f);

        Assert.Equal(1 + AudioSource.MaxOneShots, f.Backend.VoiceCount);
        f.Run(0.6);
        // The one-shots have ended; the main clip plays on.
        Assert.Equal(1, f.Backend.VoiceCount);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void A_one_shot_alone_counts_as_playing_until_it_ends()
    {
        using var f = new AudioFixture();
        // With no clip, the one-shot is the one thing that can make IsPlaying true.
        var s = f.Source(null);
        s.PlayOneShot(AudioFixture.Tone(0.5f));
        Assert.True(s.IsPlaying);
        f.Run(0.6);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Changing_the_clip_stops_the_one_playing()
    {
        using var f = new AudioFixture();
        var s = f.Source(AudioFixture.Tone(5f));
        s.Play();
        // The old voice stops at once, without a frame in between, and the new clip does not start
        // until Play is called.
        s.Clip = AudioFixture.Tone(3f);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, f.Backend.VoiceCount);
    }

    [Fact]
    public void Bad_input_is_refused_with_a_log_line_and_play_goes_on()
    {
        using var f = new AudioFixture();
        var s = f.Source(null);
        s.Play();
        // The second call checks that the missing clip is logged once and not at each attempt.
        s.Play();
        s.PlayOneShot(null);
        // NaN is refused and the volume keeps its value of 1, while a pitch that is too high is
        // brought down to the limit.
        s.Volume = float.NaN;
        s.Pitch = 50f;
        Assert.Equal(1f, s.Volume);
        Assert.Equal(AudioSource.MaxPitch, s.Pitch);
        Assert.Equal(1, f.Log.Count("has no clip"));
        Assert.Equal(1, f.Log.Count("missing one-shot"));
        Assert.Equal(1, f.Log.Count("invalid volume"));
        f.Run(0.1);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Without_an_audio_system_a_silent_one_is_set_up_so_states_stay_right()
    {
        // Uses a plain engine because AudioFixture would already have installed an audio system.
        // Here it is the source that must cause one to be set up, with a single log line.
        var rt = TestEngine.Create();
        var log = Log.AddSink(new MemoryLogSink());
        try
        {
            var s = new SceneObject("s").AddComponent<AudioSource>(x => { x.PlayOnEnable = false; x.Clip = AudioFixture.Tone(0.5f); });
            s.Play();
            Assert.IsType<AudioSystem>(rt.Audio);
            Assert.True(s.IsPlaying);
            rt.RunSeconds(0.6);
            Assert.False(s.IsPlaying);
            Assert.Equal(1, log.Count("No audio system was set up"));
        }
        finally
        {
            Log.RemoveSink(log);
            (rt.Audio as AudioSystem)?.Dispose();
        }
    }

    [Fact]
    public void Steady_state_update_allocates_nothing()
    {
        using var f = new AudioFixture();
        f.Listener();
        for (int i = 0; i < 20; i++)
        {
            // Twenty looping, positioned sources with a one-shot each make 40 voices. The
            // 100-second clips outlast the test, so no voice ends and disturbs the measurement.
            var s = f.Source(AudioFixture.Tone(100f), at: new(i, 0, 5), configure: x => { x.Loop = true; x.SpatialBlend = 1f; });
            s.Play();
            s.PlayOneShot(AudioFixture.Tone(100f));
        }
        f.Run(0.2);
        // Steady state: the runtime finishes recompiling the hot update path during the first few hundred calls.
        for (int i = 0; i < 300; i++) f.Audio.Update();
        long before = TestEngine.AllocationMark();
        for (int i = 0; i < 100; i++) f.Audio.Update();
        // The counter covers the current thread alone, so tests running in parallel on other
        // threads do not add to it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
