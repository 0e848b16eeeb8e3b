/*
 * Checks the samples that the silent back end mixes while the engine runs. A test starts mixing at
 * a chosen rate, plays sources, runs some time and compares the left channel with a level worked
 * out by hand. Most use a constant tone of 0.5, so the expected level is a plain product of tone,
 * source volume, group volume and the centre gain. Low mix rates such as 1000 make a frame index
 * read as milliseconds. Mixing has to be started before the time that is to be heard.
 */
using Ironvale.Engine.Audio;

namespace Ironvale.Engine.Tests.Audio;

/// <summary>What the silent back end's mix holds: every playing voice at its volume, group volume and pan, sample by sample.</summary>
public class MixTests
{
    // The device's pan law leaves a centred sound at this gain on each side.
    private const float Centre = 0.6875f;

    /// <summary>
    /// The mix is interleaved stereo, left then right, so left samples sit at even indices and the
    /// result has one entry per frame.
    /// </summary>
    private static float[] Left(NullAudioBackend b)
    {
        var m = b.Mixed;
        var left = new float[m.Length / 2];
        for (int i = 0; i < left.Length; i++) left[i] = m[i * 2];
        return left;
    }

    /// <summary>
    /// The last value is the factor the source's own group should contribute. The other group gets
    /// a different volume, so a mix-up would show, and a source in no group must ignore both and
    /// keep 1.
    /// </summary>
    [Theory]
    [InlineData(AudioGroup.Effects, 0.1f, 1f, 0.1f)]
    [InlineData(AudioGroup.Effects, 0.8f, 0f, 0.8f)]
    [InlineData(AudioGroup.Music, 0.1f, 0.4f, 0.4f)]
    [InlineData(AudioGroup.Music, 1f, 0f, 0f)]
    [InlineData(AudioGroup.None, 0.1f, 0.1f, 1f)]
    public void Each_source_sounds_at_its_volume_times_its_groups_volume(AudioGroup group, float effects, float music, float groupFactor)
    {
        using var f = new AudioFixture();
        f.Backend.StartMixing(1000);
        AudioListener.SetGroupVolume(AudioGroup.Effects, effects);
        AudioListener.SetGroupVolume(AudioGroup.Music, music);
        var s = f.Source(AudioFixture.Tone(5f), configure: x =>
        {
            x.Group = group;
            x.Volume = 0.5f;
            x.Loop = true;
        });
        s.Play();
        f.Run(1.0);

        var left = Left(f.Backend);
        // One second at 1000 frames a second gives about 1000, with ten to spare for engine steps
        // that do not divide evenly.
        Assert.InRange(left.Length, 990, 1010);
        // Tone level times source volume times group factor times centre gain. For the first row
        // that is 0.5 * 0.5 * 0.1 * 0.6875 = 0.0171875.
        float expected = 0.5f * 0.5f * groupFactor * Centre;
        Assert.All(left, x => Assert.Equal(expected, x, 5));
    }

    [Fact]
    public void A_group_volume_changed_while_playing_reaches_the_next_frame_and_sources_sum()
    {
        using var f = new AudioFixture();
        f.Backend.StartMixing(1000);
        var fx = f.Source(AudioFixture.Tone(5f));
        var music = f.Source(AudioFixture.Tone(5f), configure: x => x.Group = AudioGroup.Music);
        fx.Play();
        music.Play();
        f.Run(0.5);
        // Frame 250 lies a quarter of a second in, with both tones sounding. Their sum is 2 * 0.5
        // * 0.6875 = 0.6875.
        Assert.Equal(2 * 0.5f * Centre, Left(f.Backend)[250], 5);

        // Emptying the mix makes index 250 refer to the second half-second, after the volumes
        // changed.
        f.Backend.ClearMix();
        AudioListener.SetGroupVolume(AudioGroup.Effects, 0.25f);
        // The NaN is refused with a log line and Music keeps its volume of 1. The expected level
        // is then (0.25 + 1) * 0.5 * 0.6875 = 0.4296875, which also shows that a source with no
        // group set counts as Effects.
        AudioListener.SetGroupVolume(AudioGroup.Music, float.NaN);
        f.Run(0.5);
        Assert.Equal((0.25f + 1f) * 0.5f * Centre, Left(f.Backend)[250], 5);
        Assert.Equal(1, f.Log.Count("Ignored invalid Music volume"));
    }

    /// <summary>
    /// The rows vary how engine frames fall on samples. A step of 1/60 second is 367.5 samples at
    /// 22,050, so frames do not end on whole samples, and the 48,000 row also makes the mixer
    /// resample the clip.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60.0, 22_050)]
    [InlineData(1.0 / 23.0, 22_050)]
    [InlineData(0.1, 48_000)]
    public void A_loop_runs_on_across_its_seam_without_a_gap_or_a_jump(double frameTime, int mixRate)
    {
        using var f = new AudioFixture();
        // 441 whole cycles in one second: a clip that ends exactly where it starts.
        var samples = new float[22_050];
        // A cycle takes 22,050 / 441 = 50 samples, so the step from the last sample back to the
        // first is an ordinary step of the sine. A jump in the mix must then come from the
        // looping.
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.8f * MathF.Sin(2f * MathF.PI * 441f * i / 22_050f);
        var s = f.Source(AudioClip.FromSamples("sine", 22_050, 1, samples), configure: x => x.Loop = true);
        f.Backend.StartMixing(mixRate);
        s.Play();
        f.Runtime.RunSeconds(3.3, frameTime);

        var left = Left(f.Backend);
        Assert.InRange(left.Length, (int)(3.3 * mixRate) - mixRate / 10, (int)(3.3 * mixRate) + mixRate / 10);
        float peak = 0.8f * Centre;
        // Neighbouring samples of a sine differ by at most twice its peak times sin(pi * frequency
        // / rate). At 22,050 that is about 0.069 for a peak of 0.55, and one percent is added for
        // rounding.
        float steepest = peak * 2f * MathF.Sin(MathF.PI * 441f / mixRate) * 1.01f;
        int quiet = 0, longestQuiet = 0;
        for (int i = 1; i < left.Length; i++)
        {
            Assert.True(MathF.Abs(left[i] - left[i - 1]) <= steepest, $"jump of {left[i] - left[i - 1]} at frame {i}");
            // Counts near-silent frames in a row and starts again at a louder one, so a gap at the
            // seam shows as a long run.
            quiet = MathF.Abs(left[i]) < 1e-3f ? quiet + 1 : 0;
            longestQuiet = Math.Max(longestQuiet, quiet);
        }
        // A sine only touches zero for a sample or two as it crosses.
        Assert.True(longestQuiet <= 3, $"a silent run of {longestQuiet} frames");
        Assert.True(f.Backend.TryGetVoice(s.MainVoice, out var voice));
        // In 3.3 seconds a one-second clip passes its end at 1, 2 and 3 seconds.
        Assert.Equal(3, voice.Wraps);
    }

    [Fact]
    public void A_one_shot_sounds_once_then_the_mix_is_silent_and_a_paused_source_adds_nothing()
    {
        using var f = new AudioFixture();
        f.Backend.StartMixing(1000);
        var shot = f.Source(AudioFixture.Tone(0.2f));
        var held = f.Source(AudioFixture.Tone(5f), configure: x => x.Loop = true);
        held.Play();
        // Pausing before a frame has run leaves the source at time 0, so it should add nothing to
        // the mix.
        held.Pause();
        shot.Play();
        f.Run(0.5);

        var left = Left(f.Backend);
        // Frame 100 is the middle of the 200-frame shot. The level is that of one tone, so the
        // paused source is not in it. From frame 210, ten past the end, the mix must be exactly
        // zero.
        Assert.Equal(0.5f * Centre, left[100], 5);
        Assert.All(left[210..], x => Assert.Equal(0f, x));
        Assert.Equal(0f, held.Time);
    }

    [Fact]
    public void The_mix_writes_out_as_a_stereo_wav_and_stops_growing_at_its_limit()
    {
        using var f = new AudioFixture();
        // The limit is 1.5 seconds at this rate and the run lasts 2, so the last half second must
        // be dropped, with one log line rather than one per engine frame.
        f.Backend.StartMixing(1000, maxFrames: 1500);
        var s = f.Source(AudioFixture.Tone(5f), configure: x => x.Loop = true);
        s.Play();
        f.Run(2.0);
        Assert.Equal(1500, f.Backend.MixedFrames);
        Assert.Equal(1, f.Log.Count("mix is full"));

        // The random name keeps test runs that share the temporary folder from writing to the same
        // file.
        string path = Path.Combine(Path.GetTempPath(), "ironvale-mix-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            Assert.True(WavWriter.Write(f.Backend.MixedClip()!, path, WavSampleFormat.Float32));
            var back = AudioClip.Load(path)!;
            Assert.Equal(2, back.Channels);
            Assert.Equal(1500, back.FrameCount);
            // Index 1001 is odd, so this is the right channel of frame 500. A centred sound has
            // the same level there as on the left, 0.34375.
            Assert.Equal(0.5f * Centre, back.Samples[1001], 5);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
