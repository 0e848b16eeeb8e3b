/*
 * Exercises four pieces of static rendering state: the screen fade and flash, the quality level
 * with the settings it brings, the tracer pool, and the sun and sky colours. Fade and tracer tests
 * create an engine first, which starts them from a clean state, and then move time on with
 * RunSeconds, whose arguments are the total and the step in seconds. Quality settings are read
 * back straight after being set and need no frames. Tests that expect a log line add a sink and
 * remove it in a finally block, so a failing assert does not leave it attached.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Engine.Tests.Rendering;

public class ScreenFaderTests
{
    [Theory]
    [InlineData(false, 1f, 0.5f)]
    [InlineData(false, 0f, 0f)]
    [InlineData(true, 0f, 0.5f)]
    [InlineData(true, 0.25f, 0.5f)]
    public void A_fade_runs_on_game_time_or_real_time(bool realTime, float timeScale, float expected)
    {
        var rt = TestEngine.Create();
        // The arguments are target, duration and whether real time drives the fade. Half a second
        // into a one-second fade gives 0.5, unless the fade follows game time and the time scale
        // is 0, when it stays at 0.
        ScreenFader.FadeTo(1f, 1f, realTime);
        rt.Time.TimeScale = timeScale;
        rt.RunSeconds(0.5, 0.05);
        Assert.Equal(expected, ScreenFader.Alpha, 2);
        // A fade held still by a time scale of 0 counts as fading too, since it has not reached
        // its target.
        Assert.True(ScreenFader.IsFading);
    }

    [Fact]
    public void A_fade_ends_at_its_target_and_can_fade_back()
    {
        var rt = TestEngine.Create();
        ScreenFader.FadeTo(1f, 0.5f);
        // The run lasts twice as long as the fade, so the exact comparison also shows that alpha
        // stops at the target and does not overshoot.
        rt.RunSeconds(1.0, 0.05);
        Assert.Equal(1f, ScreenFader.Alpha);
        Assert.False(ScreenFader.IsFading);
        // The new fade starts from the current alpha of 1. Halfway to 0.2 it has lost half of 0.8,
        // which leaves 0.6.
        ScreenFader.FadeTo(0.2f, 1f);
        rt.RunSeconds(0.5, 0.05);
        Assert.Equal(0.6f, ScreenFader.Alpha, 2);
    }

    [Fact]
    public void A_flash_shows_at_once_and_fades_out()
    {
        var rt = TestEngine.Create();
        ScreenFader.Flash(new Color(1f, 0f, 0f, 0.8f), 0.4f);
        Assert.Equal(0.8f, ScreenFader.FlashColor.A, 3);
        rt.RunSeconds(0.2, 0.05);
        // Half of the 0.4 seconds has passed, so the alpha of 0.8 is down to 0.4. Red stays at 1,
        // because only the alpha fades.
        Assert.Equal(0.4f, ScreenFader.FlashColor.A, 2);
        Assert.Equal(1f, ScreenFader.FlashColor.R);
        rt.RunSeconds(0.3, 0.05);
        Assert.Equal(0f, ScreenFader.FlashColor.A);
    }

    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Alpha_is_kept_in_range(float set, float expected)
    {
        TestEngine.Create();
        ScreenFader.Alpha = set;
        Assert.Equal(expected, ScreenFader.Alpha);
        // A NaN duration applies the target at once, and the target goes through the same limits
        // as a direct set: 2 gives 1, while -1 and NaN give 0.
        ScreenFader.FadeTo(set, float.NaN);
        Assert.Equal(expected, ScreenFader.Alpha);
    }

    [Fact]
    public void A_new_engine_starts_with_a_clear_view()
    {
        TestEngine.Create();
        ScreenFader.Alpha = 1f;
        TestEngine.Create();
        Assert.Equal(0f, ScreenFader.Alpha);
    }
}

/// <summary>
/// The level is an index into QualitySettings.Levels, and choosing one replaces the settings that
/// come from that row. Rows run from 0, the cheapest, to 5.
/// </summary>
public class QualitySettingsTests
{
    [Theory]
    [InlineData(-3, 0, true)]
    [InlineData(0, 0, false)]
    [InlineData(2, 2, false)]
    [InlineData(5, 5, false)]
    [InlineData(9, 5, true)]
    public void Levels_are_clamped_to_the_table_with_a_log_line(int set, int expected, bool logged)
    {
        var log = Log.AddSink(new MemoryLogSink());
        try
        {
            // With six rows, -3 goes to 0 and 9 goes to 5. The log line must appear for those two
            // and stay away for a level already in range.
            QualitySettings.Level = set;
            Assert.Equal(expected, QualitySettings.Level);
            Assert.Equal(logged, log.Contains("outside"));
        }
        finally { Log.RemoveSink(log); }
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(5, true)]
    public void The_sky_is_shaded_from_medium_up_and_plain_on_the_two_lowest_levels(int level, bool shaded)
    {
        QualitySettings.Level = level;
        Assert.Equal(shaded, QualitySettings.ShadedSky);
    }

    [Fact]
    public void The_game_starts_at_level_three_and_text_that_is_not_a_number_keeps_the_level()
    {
        Assert.Equal(3, QualitySettings.Level);
        // Refused text is reported through the return value, and the level chosen before it stays
        // in force.
        Assert.False(QualitySettings.TrySetLevel("ultra"));
        Assert.Equal(3, QualitySettings.Level);
        Assert.True(QualitySettings.TrySetLevel("1"));
        Assert.Equal(1, QualitySettings.Level);
    }

    // The level brings its own sample count; one set after it stands until the next level is chosen.
    [Theory]
    [InlineData(5, -1, 4, true)]
    [InlineData(5, 1, 1, false)]
    [InlineData(5, 0, 0, false)]
    [InlineData(1, 2, 2, true)]
    [InlineData(3, 12, 8, true)]
    [InlineData(3, -2, 0, false)]
    public void Anti_aliasing_set_after_the_level_overrides_it_and_only_more_than_one_sample_asks_the_window_to_multisample(
        int level, int set, int samples, bool hinted)
    {
        QualitySettings.Level = level;
        // In these cases -1 means that no override is set, which is why the negative override is
        // tested with -2.
        if (set != -1) QualitySettings.AntiAliasing = set;
        // Overrides are limited to 0 through 8, so 12 becomes 8 and -2 becomes 0. On level 1,
        // whose own count is 0, an override of 2 stands.
        Assert.Equal(samples, QualitySettings.AntiAliasing);
        // The window flag is only on or off: 2, 4 and 8 samples all set it, and 0 and 1 leave it
        // out.
        Assert.Equal(hinted, SceneRenderer.WindowHints().HasFlag(Raylib_cs.ConfigFlags.Msaa4xHint));

        // Choosing a level drops the earlier override and brings back the count from the table.
        QualitySettings.Level = 2;
        Assert.Equal(QualitySettings.Levels[2].AntiAliasing, QualitySettings.AntiAliasing);
    }

    [Fact]
    public void Higher_levels_never_cost_less_than_lower_ones()
    {
        var levels = QualitySettings.Levels;
        Assert.Equal(6, levels.Count);
        for (int i = 1; i < levels.Count; i++)
        {
            // Comparing each row with the one before it orders the whole table. Neighbours may
            // share a value, except for the particle budget, which must strictly grow.
            Assert.True(levels[i].RenderScale >= levels[i - 1].RenderScale);
            Assert.True(levels[i].ShadowMapSize >= levels[i - 1].ShadowMapSize);
            Assert.True(levels[i].FogDistance >= levels[i - 1].FogDistance);
            Assert.True(levels[i].ParticleBudget > levels[i - 1].ParticleBudget);
            Assert.True(levels[i].AntiAliasing >= levels[i - 1].AntiAliasing);
        }
    }

    [Theory]
    [InlineData(0, 0.5f, false, false, 0)]
    [InlineData(1, 0.75f, false, false, 0)]
    [InlineData(2, 1f, true, false, 0)]
    [InlineData(3, 1f, true, false, 4)]
    [InlineData(4, 1f, true, true, 4)]
    [InlineData(5, 1f, true, true, 4)]
    public void Each_level_sets_scale_shadows_filtering_and_multisampling(int level, float scale, bool shadows, bool soft, int msaa)
    {
        QualitySettings.Level = level;
        Assert.Equal(scale, QualitySettings.RenderScale);
        Assert.Equal(shadows, QualitySettings.ShadowsEnabled);
        Assert.Equal(soft, QualitySettings.SoftShadows);
        Assert.Equal(msaa, QualitySettings.AntiAliasing);
        // The map size is checked only where shadows are on; levels 0 and 1 draw none, so their
        // size is left open.
        if (shadows) Assert.True(QualitySettings.ShadowMapSize >= 1024);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(2, 2)]
    [InlineData(7, 4)]
    public void Vertical_sync_count_is_clamped(int set, int expected)
    {
        QualitySettings.VSyncCount = set;
        Assert.Equal(expected, QualitySettings.VSyncCount);
    }
}

public class TracerTests
{
    [Fact]
    public void Tracers_live_for_their_lifetime_on_game_time()
    {
        var rt = TestEngine.Create();
        Tracers.Add(Vector3.Zero, new Vector3(0f, 0f, 50f), Palette.MuzzleYellow, 0.03f, 0.1f);
        Tracers.Add(Vector3.Zero, new Vector3(0f, 0f, 50f), Palette.MuzzleYellow, 0.03f, 0.5f);
        Assert.Equal(2, Tracers.ActiveCount);
        // At 0.2 seconds the tracer of 0.1 is gone and the one of 0.5 is left; at 0.6 seconds both
        // are gone.
        rt.RunSeconds(0.2, 0.05);
        Assert.Equal(1, Tracers.ActiveCount);
        rt.RunSeconds(0.4, 0.05);
        Assert.Equal(0, Tracers.ActiveCount);
    }

    [Fact]
    public void A_full_pool_gives_way_to_new_tracers()
    {
        TestEngine.Create();
        // No frame runs and each tracer would last 5 seconds, so none expires. Only the limit of
        // the pool can hold the count at Capacity.
        for (int i = 0; i < Tracers.Capacity + 40; i++) Tracers.Add(Vector3.Zero, new Vector3(i, 0f, 10f), Color.White, 0.02f, 5f);
        Assert.Equal(Tracers.Capacity, Tracers.ActiveCount);
    }

    [Fact]
    public void A_tracer_with_a_broken_end_point_is_ignored_with_a_log_line()
    {
        TestEngine.Create();
        var log = Log.AddSink(new MemoryLogSink());
        try
        {
            // One NaN coordinate is enough for the tracer to be refused before it takes a place in
            // the pool.
            Tracers.Add(Vector3.Zero, new Vector3(float.NaN, 0f, 0f), Color.White);
            Assert.Equal(0, Tracers.ActiveCount);
            Assert.True(log.Contains("non-finite"));
        }
        finally { Log.RemoveSink(log); }
    }
}

public class RenderSettingsTests
{
    [Fact]
    public void The_default_sun_lights_the_scene_until_a_light_is_live()
    {
        TestEngine.Create();
        Assert.Equal(Vector3.Normalize(RenderSettings.DefaultSunDirection), RenderSettings.CurrentSun().Direction);
        var obj = new SceneObject("sun");
        // The light shines along the forward axis of its object. This vector is not of unit
        // length, so the expected direction is normalised before the comparison.
        obj.Transform.Rotation = MathUtil.LookRotation(new Vector3(0f, -1f, 1f));
        obj.AddComponent<Light>(l => l.Intensity = 2f);
        var (dir, _, intensity) = RenderSettings.CurrentSun();
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0f, -1f, 1f)), dir) < 1e-4f);
        Assert.Equal(2f, intensity);
    }

    [Fact]
    public void The_sky_blends_from_ground_through_horizon_to_top()
    {
        RenderSettings.Reset();
        // Straight up, level and straight down are the fixed points of the blend, so the colours
        // must match exactly there.
        Assert.Equal(RenderSettings.SkyTopColor, RenderSettings.SkyColor(MathUtil.WorldUp));
        Assert.Equal(RenderSettings.SkyHorizonColor, RenderSettings.SkyColor(Vector3.UnitZ));
        Assert.Equal(RenderSettings.SkyGroundColor, RenderSettings.SkyColor(-MathUtil.WorldUp));
    }
}
