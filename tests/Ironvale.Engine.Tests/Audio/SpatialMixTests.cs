/*
 * Checks how distance, direction, spatial blend, choice of listener and the global volume, mute
 * and pause switches shape a source's gain, pan and play time. Tests of playback build an
 * AudioFixture, start a source, run the engine for some time and then read the effective values,
 * which reflect settings made before that run. The 3D cases get their source from Spatial, so
 * their expected numbers follow from one shared distance range. The comparison of rolloff curves
 * skips playback and calls AudioMath directly.
 */
using System.Numerics;
using Ironvale.Engine.Audio;

namespace Ironvale.Engine.Tests.Audio;

public class SpatialMixTests
{
    /// <summary>
    /// The expected gains are worked out from this range, so changing it means recalculating the
    /// inline data. Linear at 11, for example, is (20 - 11) / (20 - 2) = 0.5.
    /// </summary>
    private const float Min = 2f, Max = 20f;

    /// <summary>
    /// The tone loops and the blend defaults to fully 3D, so a result depends on position and
    /// rolloff unless a test asks for a mix.
    /// </summary>
    private static AudioSource Spatial(AudioFixture f, Vector3 at, AudioRolloff rolloff = AudioRolloff.Logarithmic, float blend = 1f) =>
        f.Source(AudioFixture.Tone(10f), at: at, configure: s =>
        {
            s.SpatialBlend = blend;
            s.MinDistance = Min;
            s.MaxDistance = Max;
            s.Rolloff = rolloff;
            s.Loop = true;
        });

    [Theory]
    [InlineData(AudioRolloff.Logarithmic, 0f, 1f)]
    [InlineData(AudioRolloff.Logarithmic, 2f, 1f)]
    // (2/5 - 2/20) / (1 - 2/20): the 1/d law bent to reach zero at the maximum.
    [InlineData(AudioRolloff.Logarithmic, 5f, 0.3333f)]
    [InlineData(AudioRolloff.Logarithmic, 20f, 0f)]
    [InlineData(AudioRolloff.Logarithmic, 50f, 0f)]
    [InlineData(AudioRolloff.Linear, 2f, 1f)]
    [InlineData(AudioRolloff.Linear, 11f, 0.5f)]
    [InlineData(AudioRolloff.Linear, 20f, 0f)]
    [InlineData(AudioRolloff.Linear, 50f, 0f)]
    public void Gain_falls_from_full_at_the_minimum_distance_to_silence_at_the_maximum(AudioRolloff rolloff, float distance, float expected)
    {
        using var f = new AudioFixture();
        f.Listener();
        var s = Spatial(f, new Vector3(0, 0, distance), rolloff);
        // A volume other than 1 shows that attenuation multiplies the source's own volume: at
        // distance 5 the logarithmic case gives 0.8 * 0.3333, about 0.267.
        s.Volume = 0.8f;
        s.Play();
        f.Run(0.05);
        Assert.Equal(0.8f * expected, s.EffectiveGain, 3);
        Assert.True(f.Backend.TryGetVoice(s.MainVoice, out var voice));
        // The backend voice must carry exactly the gain the source reports, so this comparison has
        // no rounding.
        Assert.Equal(s.EffectiveGain, voice.Mix.Gain);
    }

    [Fact]
    public void Logarithmic_rolloff_drops_faster_than_linear_near_the_source()
    {
        // At distance 4 the logarithmic gain is (0.5 - 0.1) / 0.9, about 0.44, while the linear
        // one is 16 / 18, about 0.89.
        Assert.True(AudioMath.Attenuation(4f, Min, Max, AudioRolloff.Logarithmic) < AudioMath.Attenuation(4f, Min, Max, AudioRolloff.Linear));
        float previous = 1f;
        for (float d = Min; d <= Max; d += 0.5f)
        {
            float g = AudioMath.Attenuation(d, Min, Max, AudioRolloff.Logarithmic);
            Assert.True(g <= previous);
            previous = g;
        }
    }

    [Theory]
    // Listener facing +Z: +X is its right.
    [InlineData(0f, 5f, 1)]
    [InlineData(0f, -5f, -1)]
    // Turned to face +X, the listener's right is -Z, so a sound at +X is straight ahead.
    [InlineData(90f, 5f, 0)]
    // Turned around to face -Z, +X is on its left.
    [InlineData(180f, 5f, -1)]
    public void Pan_follows_the_listeners_right_axis(float listenerYaw, float sourceX, int expectedSide)
    {
        using var f = new AudioFixture();
        f.Listener(yawDegrees: listenerYaw);
        var s = Spatial(f, new Vector3(sourceX, 0, 0));
        s.Play();
        f.Run(0.05);
        if (expectedSide == 0) Assert.Equal(0f, s.EffectivePan, 3);
        else Assert.Equal(expectedSide * AudioMath.MaxPan, s.EffectivePan, 3);
    }

    [Fact]
    public void Spatial_blend_mixes_the_2D_and_3D_gain_and_pan()
    {
        using var f = new AudioFixture();
        f.Listener();
        // At distance 40 the 3D part is silent and hard to the right, while the 2D part has gain 1
        // and pan 0. Half of each gives gain 0.5 and half of MaxPan.
        var s = Spatial(f, new Vector3(Max * 2, 0, 0), blend: 0.5f);
        s.Play();
        f.Run(0.05);
        Assert.Equal(0.5f, s.EffectiveGain, 3);
        Assert.Equal(0.5f * AudioMath.MaxPan, s.EffectivePan, 3);
    }

    [Fact]
    public void Without_a_listener_3D_sources_play_as_2D()
    {
        using var f = new AudioFixture();
        // This spot lies about 141 units from the origin, far past Max, so any distance
        // attenuation measured from there would show up as silence.
        var s = Spatial(f, new Vector3(100, 0, 100));
        s.Play();
        f.Run(0.05);
        Assert.Equal(1f, s.EffectiveGain, 3);
        Assert.Equal(0f, s.EffectivePan);
    }

    [Fact]
    public void The_first_live_listener_is_used()
    {
        using var f = new AudioFixture();
        var near = f.Listener(new Vector3(0, 0, 0));
        var far = f.Listener(new Vector3(0, 0, 1000));
        // The source is 1 unit from the first listener, inside Min, and 999 units from the second,
        // beyond Max. Full gain or silence therefore tells which listener was used.
        var s = Spatial(f, new Vector3(0, 0, 1));
        s.Play();
        f.Run(0.05);
        Assert.Equal(1f, s.EffectiveGain, 3);

        near.Enabled = false;
        f.Run(0.05);
        Assert.Same(far, f.Audio.Listener);
        Assert.Equal(0f, s.EffectiveGain, 3);
    }

    [Fact]
    public void Master_volume_scales_and_the_mute_switch_silences_every_source()
    {
        using var f = new AudioFixture();
        var s = f.Source(AudioFixture.Tone(10f), configure: x => x.Volume = 0.5f);
        s.Play();
        AudioListener.Volume = 0.5f;
        f.Run(0.05);
        Assert.Equal(0.25f, s.EffectiveGain, 3);

        // The setter clamps to 1 at the top, and assigning NaN must also leave a usable value of 1
        // rather than spread into the mix.
        AudioListener.Volume = 7f;
        Assert.Equal(1f, AudioListener.Volume);
        AudioListener.Volume = float.NaN;
        Assert.Equal(1f, AudioListener.Volume);

        f.Audio.Muted = true;
        f.Run(0.05);
        Assert.Equal(0f, s.EffectiveGain);
        // Muting brings the gain to zero but does not stop playback.
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Listener_pause_holds_every_source_except_those_that_ignore_it()
    {
        using var f = new AudioFixture();
        var music = f.Source(AudioFixture.Tone(10f));
        var menuClick = f.Source(AudioFixture.Tone(10f), configure: x => x.IgnoreListenerPause = true);
        music.Play();
        menuClick.Play();
        f.Run(0.5);

        AudioListener.Paused = true;
        f.Run(1.0);
        // The music stays at the 0.5 s it reached before the pause, while the source that ignores
        // the pause adds the full second and reaches 1.5 s.
        Assert.Equal(0.5f, music.Time, 2);
        Assert.Equal(1.5f, menuClick.Time, 2);
        // A source held by the listener pause still counts as playing, so IsPlaying alone does not
        // show that its time advances.
        Assert.True(music.IsPlaying);

        AudioListener.Paused = false;
        f.Run(0.5);
        Assert.Equal(1.0f, music.Time, 2);
    }
}
