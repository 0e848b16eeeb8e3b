/*
 * Runs headless games, captures the stereo mix of the silent back end and compares its energy or
 * level with what the volume settings predict. Mixer switches the capture on; Measure then
 * isolates one source, clears the mix, plays and runs the game, leaving the samples in the mixer
 * for a test to read before the next measurement. Expected figures come either from the same sound
 * at full volume or from the clip's own samples plus the volume and pan losses in decibels.
 */
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Storage;
using Ironvale.Tests.Level;
using Xunit;

namespace Ironvale.Tests.Audio;

/// <summary>What the player would hear, measured in the silent back end's mix of a headless game.</summary>
public class SoundMixTests
{
    // The device's pan law leaves a centred sound this many dB down on each side.
    private static readonly double CentreDb = 20 * Math.Log10(0.6875);

    /// <summary>
    /// Mixing is started once per back end: a MixRate other than 0 means it is already running, so
    /// Measure can call this again each time.
    /// </summary>
    private static NullAudioBackend Mixer(EngineRuntime runtime)
    {
        var backend = (NullAudioBackend)((AudioSystem)runtime.Audio!).Backend;
        if (backend.MixRate == 0) backend.StartMixing();
        return backend;
    }

    /// <summary>
    /// The volumes go into the store before the game starts, so they take effect through the game's
    /// own loading of preferences.
    /// </summary>
    private static PreferenceStore Saved(float effects, float music)
    {
        var store = PreferenceStore.InMemory();
        store.SetFloat(MyGameConstants.fxVolume, effects);
        store.SetFloat(MyGameConstants.musicVolume, music);
        return store;
    }

    /// <summary>
    /// The mix interleaves left and right samples, and the step of 2 sums the squares of the left
    /// side alone, which is enough for sounds heard flat in the centre.
    /// </summary>
    private static double Energy(ReadOnlySpan<float> mix)
    {
        double sum = 0;
        for (int i = 0; i < mix.Length; i += 2) sum += mix[i] * (double)mix[i];
        return sum;
    }

    /// <summary>
    /// Halving the length gives the number of stereo frames. Energy is already squared, hence the
    /// factor 10 instead of 20. Silence gives minus infinity, so tests of a zero volume compare the
    /// energy instead.
    /// </summary>
    private static double LevelDb(ReadOnlySpan<float> mix) => 10 * Math.Log10(Energy(mix) / (mix.Length / 2));

    // The RMS level of a stretch of a clip, in dB below full scale.
    private static double SectionDb(AudioClip clip, int from, int frames)
    {
        double sum = 0;
        for (int i = 0; i < frames; i++)
        {
            // The index wraps, so a stretch running past the clip's end goes on from its start, as
            // looped playback does.
            float x = clip.Samples[(from + i) % clip.FrameCount];
            sum += x * (double)x;
        }
        return 10 * Math.Log10(sum / frames);
    }

    // Everything else in the scene is muted while one sound is measured, so an enemy's shot or the music does not
    // leak into another sound's figure; the measured one is heard flat, since a soldier walking about between two
    // measurements would change its distance.
    private static double Measure(GameplayRig rig, AudioSource solo, Action play, float seconds = 0.8f)
    {
        var mixer = Mixer(rig.Runtime);
        var all = rig.Runtime.FindComponents<AudioSource>(includeInactive: true);
        foreach (var s in all) s.Mute = s != solo;
        float blend = solo.SpatialBlend;
        solo.SpatialBlend = 0f;
        // Cleared just before playing, so nothing mixed earlier counts towards this sound's
        // energy.
        mixer.ClearMix();
        play();
        rig.Seconds(seconds);
        foreach (var s in all) s.Mute = false;
        solo.SpatialBlend = blend;
        // Energy grows with the time measured, so two results can be compared when both were taken
        // over the same number of seconds.
        return Energy(mixer.Mixed);
    }

    [Theory]
    [InlineData(0.1f, 0.4f)]
    [InlineData(0.8f, 0.4f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.3f, 1f)]
    public void Every_effect_follows_the_effects_volume_and_the_music_the_music_volume(float effects, float music)
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 3, Saved(effects, music));
        Mixer(rig.Runtime);
        rig.IntoPlay();
        // Keeps the player from dying to enemy fire during the many seconds of measuring.
        rig.Player.invulnerable = true;
        var sound = SoundManager_Script._instance!;
        var weapon = rig.Player.Weapons.Current!;
        // The enemy's shot is played straight through its own source, so the test need not wait
        // for the enemy to decide to fire.
        var enemyVoice = ((Component)rig.LiveEnemies()[0]).SceneObject.GetComponentInChildren<AudioSource>()!;
        var sources = new (string Name, AudioSource Source, Action Play)[]
        {
            ("the player's gunfire", weapon.audioSource!, () => Assert.True(weapon.Fire())),
            ("an enemy's gunfire", enemyVoice, () => enemyVoice.PlayOneShot(GameSounds.Rifle, 0.9f)),
            ("a whoosh", sound.Channel(SoundManager_Script.WhooshChannel)!, sound.WhooshSound),
            ("a click", sound.Channel(SoundManager_Script.ClickChannel)!, sound.buttonClickSound),
            ("a jingle", sound.Channel(SoundManager_Script.JingleChannel)!, () => sound.levelFail_Or_CompleteSound(sound.levelComplete)),
        };
        var music0 = sound.Channel(SoundManager_Script.MusicChannel)!;

        // ToArray matters: a lazy query would not measure until it was read, after the volumes
        // below had been raised to full.
        var atSetting = sources.Select(s => Measure(rig, s.Source, s.Play)).ToArray();
        double musicAtSetting = Measure(rig, music0, sound.gp_Sound_Resume, 1f);
        // The same sounds again with both volumes full, as the reference each setting is measured against.
        sound.set_AudioListinerVolume(1f);
        sound.set_AudioListinerMusic(1f);
        var atFull = sources.Select(s => Measure(rig, s.Source, s.Play)).ToArray();
        double musicAtFull = Measure(rig, music0, sound.gp_Sound_Resume, 1f);

        for (int i = 0; i < sources.Length; i++)
        {
            Assert.True(atFull[i] > 0, $"{sources[i].Name} was not heard");
            // Energy goes with the square of the volume, so both sides agree: at effects 0.5 the
            // energy ratio is 0.25, and 10 × log10(0.25) equals 20 × log10(0.5), about -6.02 dB.
            double db = 10 * Math.Log10(atSetting[i] / atFull[i]);
            Assert.True(Math.Abs(db - 20 * Math.Log10(effects)) < 0.1, $"{sources[i].Name} at effects {effects}: {db:0.00} dB");
        }
        Assert.True(musicAtFull > 0);
        // A volume of 0 has no logarithm, so it is checked as exact silence.
        if (music == 0f) Assert.Equal(0, musicAtSetting);
        else Assert.Equal(20 * Math.Log10(music), 10 * Math.Log10(musicAtSetting / musicAtFull), 1);
    }

    [Theory]
    [InlineData(0.4f)]
    [InlineData(0f)]
    public void The_second_levels_intro_music_plays_at_the_music_volume(float music)
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 2, Saved(0.8f, music));
        var mixer = Mixer(rig.Runtime);
        var clips = rig.Controller.CutsceneClips()!;
        var cutscene = rig.Controller.CutsceneAudio()!;
        // Waits at most 1800 frames for the intro clip; if it never comes on, the check that
        // follows fails instead of the loop running forever.
        for (int i = 0; i < 60 * 30 && !(cutscene.IsPlaying && cutscene.Clip == clips.Level2Cutplay); i++) rig.Frames(1);
        Assert.Same(clips.Level2Cutplay, cutscene.Clip);
        Assert.Equal(AudioGroup.Music, cutscene.Group);

        // Read before measuring, because Measure moves the playhead on. It is the clip frame where
        // the captured stretch begins.
        int from = (int)Math.Round(cutscene.Time * SoundSynth.SampleRate);
        // The cutscene is already sounding, so there is nothing to start.
        double level = Measure(rig, cutscene, () => { }, 0.4f);
        if (music == 0f)
        {
            Assert.Equal(0, level);
            return;
        }
        var mix = mixer.Mixed;
        // Gains multiply, so their decibels add: at music 0.4 the volume takes off about 7.96 dB
        // and the pan law about 3.25, which puts the mix about 11.2 dB below the clip's own level.
        double expected = SectionDb(clips.Level2Cutplay!, from, mix.Length / 2) + 20 * Math.Log10(music) + CentreDb;
        Assert.Equal(expected, LevelDb(mix), 1);
    }

    [Fact]
    public void A_direct_start_plays_the_gameplay_music_at_the_saved_music_volume()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 3, Saved(0.8f, 0.4f));
        var mixer = Mixer(rig.Runtime);
        rig.Frames(2);
        var sound = SoundManager_Script._instance;
        Assert.NotNull(sound);
        var music = sound!.Channel(SoundManager_Script.MusicChannel)!;
        Assert.Same(GameSounds.GameplayMusic, music.Clip);
        Assert.True(music.IsPlaying);

        // Resuming restarts the music from its beginning, which is why the reference stretch below
        // is taken from frame 0.
        double level = Measure(rig, music, sound.gp_Sound_Resume, 2f);
        Assert.True(level > 0);
        var mix = mixer.Mixed;
        double expected = SectionDb(GameSounds.GameplayMusic, 0, mix.Length / 2) + 20 * Math.Log10(0.4) + CentreDb;
        Assert.Equal(expected, LevelDb(mix), 1);
    }

    [Theory]
    [InlineData("MenuMusic")]
    [InlineData("GameplayMusic")]
    public void Looping_music_runs_on_across_its_loop_point_without_a_gap_or_a_click(string name)
    {
        var runtime = GameFixture.Create();
        var mixer = Mixer(runtime);
        var sound = SoundManagerBuilder.Build();
        sound.ApplySavedVolumes();
        var clip = GameSounds.Get(name)!;
        sound.playMusic_Sound(clip);
        // One second past the clip's length brings the loop point and the start of the second pass
        // into the mix.
        runtime.RunSeconds(clip.Length + 1.0, GameFixture.Frame);

        var mix = mixer.Mixed;
        int frames = mix.Length / 2;
        // The clip starts with the mix, so this is the index of the first frame of its second
        // pass.
        int seam = clip.FrameCount;
        Assert.True(frames > seam + SoundSynth.SampleRate / 2, $"only {frames} frames mixed");
        // Nothing in these loops is silent for a whole millisecond; a loop that restarts late is.
        int quiet = 0, longestQuiet = 0, longestAt = 0;
        var steps = new float[frames - 1];
        for (int i = 1; i < frames; i++)
        {
            // Entry i - 1 holds the jump from frame i - 1 to frame i, so the jump across the loop
            // point is at seam - 1.
            steps[i - 1] = MathF.Abs(mix[i * 2] - mix[i * 2 - 2]);
            quiet = MathF.Abs(mix[i * 2]) < 1e-4f ? quiet + 1 : 0;
            if (quiet > longestQuiet) (longestQuiet, longestAt) = (quiet, i);
        }
        Assert.True(longestQuiet < SoundSynth.SampleRate / 1000, $"{longestQuiet} silent frames ending at frame {longestAt}");
        var sorted = (float[])steps.Clone();
        Array.Sort(sorted);
        // The level that 99.9 % of the steps do not exceed, so a few extreme jumps in the music
        // cannot excuse a click at the seam.
        float large = sorted[(int)(sorted.Length * 0.999)];
        Assert.True(steps[seam - 1] <= large, $"a step of {steps[seam - 1]} at the loop point, against {large} for the music's own largest");
        // Frame 100 of the second pass must equal frame 100 of the first, which shows that the
        // loop restarted on the exact sample.
        Assert.Equal(mix[(seam + 100) * 2], mix[100 * 2], 5);
    }
}
