/*
 * Checks the game's synthesised sounds by reading their samples directly, without playing them.
 * Clips are fetched by name from GameSounds and tested for length, peak, loudness, quiet edges and
 * clean loop seams, while the recipe test calls SoundSynth itself to compare two renderings. The
 * last two tests go through PackageSounds, after creating a game, to show that the packages get
 * the very clips the game holds.
 */
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Packages;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Tests.Audio;

public class SynthesisTests
{
    /// <summary>
    /// Each row gives a clip's name and its shortest and longest permitted length in seconds. A
    /// sound added to the game is covered by the test below once it has a row here.
    /// </summary>
    public static TheoryData<string, float, float> Clips => new()
    {
        { "Pistol", 0.2f, 0.6f }, { "Shotgun", 0.4f, 1.2f }, { "Smg", 0.1f, 0.4f }, { "Rifle", 0.3f, 0.9f },
        { "Sniper", 0.6f, 2f }, { "Knife", 0.15f, 0.6f }, { "Reload", 0.5f, 1.5f }, { "EmptyClick", 0.03f, 0.2f },
        { "Explosion", 1f, 4f }, { "UiClick", 0.02f, 0.15f }, { "Whoosh", 0.3f, 1.2f },
        { "LevelComplete", 1f, 4f }, { "LevelFail", 1f, 4f }, { "MenuMusic", 8f, 16f }, { "GameplayMusic", 8f, 16f },
        { "RadioBlip0", 0.3f, 2f }, { "RadioBlip1", 0.3f, 2f }, { "RadioBlip2", 0.3f, 2f }, { "RadioBlip3", 0.3f, 2f },
        { "EngineDrone", 3.5f, 4f }, { "Wind", 2.5f, 3f }, { "ThrillerMusic", 8f, 16f }, { "ChaseMusic", 5f, 8f },
        { "SuspenseMusic", 6f, 9f }, { "RadioVoiceLow0", 0.6f, 2f }, { "RadioVoiceLow2", 0.6f, 2f },
        { "RadioVoiceHigh0", 0.6f, 2f }, { "RadioVoiceHigh1", 0.6f, 2f },
        { "HitTick", 0.03f, 0.12f }, { "HeadShotTick", 0.1f, 0.4f }, { "KillTick", 0.15f, 0.5f }, { "Heartbeat", 0.6f, 1.2f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_game_sound_is_audible_finite_in_range_and_of_the_expected_length(string name, float minSeconds, float maxSeconds)
    {
        var clip = GameSounds.Get(name);
        Assert.NotNull(clip);
        Assert.Equal(SoundSynth.SampleRate, clip!.SampleRate);
        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        double sum = 0;
        float peak = 0f;
        foreach (float s in clip.Samples)
        {
            // Checked before the sums, so a NaN or infinity is reported here and not as a puzzling
            // peak or level.
            Assert.True(float.IsFinite(s));
            peak = MathF.Max(peak, MathF.Abs(s));
            sum += s * s;
        }
        // The upper bound leaves headroom below full scale at 1; the lower one rejects clips that
        // are too faint.
        Assert.InRange(peak, 0.5f, 0.91f);
        // The peak alone would pass a silent clip with a single spike, so the RMS over all samples
        // has to be above 0.02 too.
        Assert.True(Math.Sqrt(sum / clip.Samples.Length) > 0.02, $"{name} is nearly silent");
    }

    [Theory]
    [InlineData("Pistol")]
    [InlineData("Explosion")]
    [InlineData("Reload")]
    [InlineData("RadioBlip2")]
    public void One_shots_start_and_end_at_silence_so_they_do_not_click(string name)
    {
        // Playback jumps from silence to the first sample and from the last back to silence; a
        // jump above 1 % of full scale could be heard as a click.
        var s = GameSounds.Get(name)!.Samples;
        Assert.True(MathF.Abs(s[0]) < 0.01f);
        Assert.True(MathF.Abs(s[^1]) < 0.01f);
    }

    [Theory]
    [InlineData("MenuMusic")]
    [InlineData("GameplayMusic")]
    [InlineData("ChaseMusic")]
    [InlineData("ThrillerMusic")]
    [InlineData("SuspenseMusic")]
    [InlineData("EngineDrone")]
    [InlineData("Wind")]
    public void Music_loops_are_seamless_the_step_across_the_seam_is_no_bigger_than_the_musics_own(string name)
    {
        var s = GameSounds.Get(name)!.Samples;
        // A clip of n samples has n - 1 steps inside it. The step from the last sample back to the
        // first is left out, as it is the one being judged.
        var steps = new float[s.Length - 1];
        for (int i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(s[i + 1] - s[i]);
        Array.Sort(steps);
        // The 99th percentile: of 1000 sorted steps this is index 990, with nine after it. Taking
        // the maximum would let one sharp drum hit excuse a bad seam.
        float typicalLargeStep = steps[(int)(steps.Length * 0.99)];
        Assert.True(MathF.Abs(s[0] - s[^1]) <= typicalLargeStep, $"seam step {MathF.Abs(s[0] - s[^1])} > {typicalLargeStep}");
    }

    [Theory]
    [InlineData("MenuMusic")]
    [InlineData("GameplayMusic")]
    [InlineData("ThrillerMusic")]
    [InlineData("ChaseMusic")]
    [InlineData("SuspenseMusic")]
    public void Every_music_loop_is_levelled_to_the_same_loudness(string name)
    {
        double sum = 0;
        var s = GameSounds.Get(name)!.Samples;
        foreach (float x in s) sum += x * (double)x;
        // The mean square in decibels: an RMS of 0.1 gives 0.01, or -20 dB. Both sides are rounded
        // to one decimal place before they are compared.
        Assert.Equal(SoundSynth.MusicLevelDb, 10 * Math.Log10(sum / s.Length), 1);
    }

    [Fact]
    public void Recipes_are_deterministic_and_independent_of_the_game_random_source()
    {
        // The two renderings run under different seeds, so a recipe that drew on the game's random
        // source would give different samples the second time.
        Ironvale.Engine.Core.GameRandom.Seed(1);
        var a = SoundSynth.Shot(WeaponSoundClass.Shotgun).Samples;
        var r1 = SoundSynth.RadioBlip(1).Samples;
        Ironvale.Engine.Core.GameRandom.Seed(999);
        Assert.Equal(a, SoundSynth.Shot(WeaponSoundClass.Shotgun).Samples);
        Assert.Equal(r1, SoundSynth.RadioBlip(1).Samples);
        // Guards against a recipe that is repeatable merely because it ignores its index.
        Assert.NotEqual(r1, SoundSynth.RadioBlip(2).Samples);
    }

    [Fact]
    public void The_library_builds_each_clip_once_and_refuses_unknown_names_with_a_log_line()
    {
        var log = Log.AddSink(new MemoryLogSink());
        // Lookup by name ignores case, and the same instance comes back, so the clip is not
        // rendered again.
        Assert.Same(GameSounds.Rifle, GameSounds.Get("rifle"));
        // The index wraps round the four blips: 5 mod 4 is 1.
        Assert.Same(GameSounds.RadioBlip(5), GameSounds.RadioBlip(1));
        Assert.Null(GameSounds.Get("Trumpet"));
        Assert.Equal(1, log.Count("Trumpet"));
        Log.RemoveSink(log);
    }

    [Theory]
    [InlineData(WeaponSoundClass.Pistol, "Pistol")]
    [InlineData(WeaponSoundClass.Sniper, "Sniper")]
    [InlineData(WeaponSoundClass.Knife, "Knife")]
    public void The_packages_play_the_games_sounds_by_name(WeaponSoundClass weapon, string name)
    {
        GameFixture.Create();
        // Sameness of the instance is what counts: a package rendering a like-sounding clip of its
        // own would fail.
        Assert.Same(GameSounds.Get(name), PackageSounds.Shot(weapon));
        Assert.Same(GameSounds.Reload, PackageSounds.Clip(PackageSounds.Reload));
        Assert.Same(GameSounds.Explosion, PackageSounds.Clip(PackageSounds.Explosion));
    }

    [Fact]
    public void A_sound_nobody_registered_plays_nothing_and_says_nothing()
    {
        GameFixture.Create();
        var log = Log.AddSink(new MemoryLogSink());
        // The same unknown name that GameSounds logs is passed over in silence here, so callers
        // must be ready for null.
        Assert.Null(PackageSounds.Clip("Trumpet"));
        Assert.Empty(log.Lines);
        Log.RemoveSink(log);
    }
}
