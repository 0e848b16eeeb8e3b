/*
 * Runs the splash component on a bare runtime and checks which clip it picks and what ends it.
 * Play registers the clips, adds the component with the caller's flags and runs two frames, after
 * which MoviePlayer's shared state tells what is playing. The last test skips the component and
 * asks MoviePlayer for a clip that is not registered.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Device;
using Ironvale.Engine.Input;
using Ironvale.Scenes.Splash;

namespace Ironvale.Tests.Menus;

/// <summary>The brand clip: which one plays, and how it ends.</summary>
public class SplashTests
{
    /// <summary>
    /// Clips are registered before the component is added, because a name that is not registered
    /// plays nothing.
    /// </summary>
    private static EngineRuntime Play(out ScriptedInputDevice input, Action<SplashVideo> flags)
    {
        var rt = GameFixture.Create(out input);
        BrandClips.RegisterAll();
        new SceneObject("Splash Video").AddComponent(flags);
        rt.RunFrames(2);
        return rt;
    }

    /// <summary>
    /// The rows set several flags to pin the order: Emberline wins with all five set, Northgate
    /// beats Brightfall, and Oakridge beats Korvane.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, false, true, "Northgate.mp4")]
    [InlineData(true, true, true, true, true, "Emberline.mp4")]
    [InlineData(false, false, true, true, false, "Oakridge.mp4")]
    [InlineData(false, false, false, false, true, "Brightfall.mp4")]
    [InlineData(false, false, false, false, false, null)]
    public void The_first_set_flag_picks_the_clip(bool ember, bool north, bool oak, bool korv, bool bright, string? clip)
    {
        Play(out _, v =>
        {
            v.emberlineSplash = ember;
            v.northgateSplash = north;
            v.oakridgeSplash = oak;
            v.korvaneSplash = korv;
            v.brightfallSplash = bright;
        });
        Assert.Equal(clip, MoviePlayer.NowPlaying);
    }

    [Fact]
    public void The_clip_plays_to_its_end_in_real_time_then_goes()
    {
        var rt = Play(out _, v => v.northgateSplash = true);
        // With game time stopped, a clip timed by it would never end. It is still playing after
        // 3.0 seconds and gone by 3.8, together with its canvas.
        GameTime.TimeScale = 0f;
        rt.RunSeconds(3.0);
        Assert.Equal("Northgate.mp4", MoviePlayer.NowPlaying);
        rt.RunSeconds(0.8);
        Assert.Null(MoviePlayer.NowPlaying);
        Assert.Empty(rt.FindComponents<Engine.UI.Canvas>());
    }

    [Theory]
    [InlineData("key")]
    [InlineData("click")]
    [InlineData("touch")]
    public void A_key_press_click_or_touch_ends_the_clip(string how)
    {
        var rt = Play(out var input, v => v.korvaneSplash = true);
        rt.RunSeconds(0.5);
        Assert.True(MoviePlayer.IsPlaying);
        switch (how)
        {
            case "key": input.Tap(Key.Space); break;
            case "click": input.Tap(MouseButton.Left); break;
            default: input.TouchDown(1, new Vector2(300f, 300f)); break;
        }
        rt.RunFrames(2);
        Assert.False(MoviePlayer.IsPlaying);
    }

    [Fact]
    public void An_unknown_clip_plays_nothing_and_says_so()
    {
        GameFixture.Create();
        // The log is shared, so the sink is removed in the finally block even when an assertion
        // fails.
        var log = Log.AddSink(new MemoryLogSink());
        try
        {
            Assert.False(MoviePlayer.Play("Missing.mp4", Color.Black));
            Assert.False(MoviePlayer.IsPlaying);
            Assert.Equal(1, log.Count("no clip called 'Missing.mp4'"));
        }
        finally { Log.RemoveSink(log); }
    }
}
