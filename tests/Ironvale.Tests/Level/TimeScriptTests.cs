/*
 * Drives a TimeScript countdown frame by frame against a real Gameplay_Script_Handler and checks
 * its value, its label and whether the level is marked as ended. Make wires the timer to the
 * controller's Events, and Run then advances the shared runtime by seconds. The value drops by one
 * per tick, so the tests run slightly past a whole second where they need a tick to be over. The
 * last test checks the clock text of NumberText without any timer.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using Xunit;

namespace Ironvale.Tests.Level;

public class TimeScriptTests
{
    /// <summary>
    /// The fields are set in the AddComponent callback, and one frame is run so that the timer has
    /// started before a test reads it.
    /// </summary>
    private static (EngineRuntime Runtime, TimeScript Timer, Gameplay_Script_Handler Controller) Make(float value, bool mmss)
    {
        var runtime = GameFixture.Create();
        MyGameConstants.ModSelected = MyGameConstants.FPSMod;
        var controller = new SceneObject("Controller").AddComponent<Gameplay_Script_Handler>();
        var canvas = UiFactory.Canvas("HUD");
        var text = UiFactory.Label(canvas, "", 24f, 200f, 40f);
        var timer = new SceneObject("Timer").AddComponent<TimeScript>(t =>
        {
            t.Events = controller.Events;
            t.TimerText = text;
            t.TimerVal = value;
            t.mm_ss = mmss;
        });
        runtime.RunFrame(GameFixture.Frame);
        return (runtime, timer, controller);
    }

    /// <summary>
    /// Counts 60 frames to a second and rounds: 1.02 seconds gives 61 frames, one more than a full
    /// tick.
    /// </summary>
    private static void Run(EngineRuntime runtime, float seconds)
    {
        for (int i = 0, n = (int)MathF.Round(seconds * 60f); i < n; i++) runtime.RunFrame(GameFixture.Frame);
    }

    [Fact]
    public void Counts_down_in_minutes_and_seconds_turns_red_below_half_and_fails_at_zero()
    {
        var (runtime, timer, controller) = Make(90f, mmss: true);
        Assert.Equal("90", timer.TimerText!.Value);
        Run(runtime, 1.02f);
        Assert.Equal("01:29", timer.TimerText.Value);
        Run(runtime, 44f);
        // 1 + 44 ticks take 90 to 45, exactly half, which is not yet red; the next tick to 44 is.
        Assert.Equal(45f, timer.TimerVal);
        Assert.False(timer.TimerText.Bold);
        Run(runtime, 1f);
        Assert.Equal(44f, timer.TimerVal);
        Assert.True(timer.TimerText.Bold && timer.TimerText.Italic);
        Assert.Equal(UiTheme.Danger, timer.TimerText.Color);
        Run(runtime, 44f);
        Assert.Equal(0f, timer.TimerVal);
        Run(runtime, 0.55f);
        Assert.True(controller.level_complete_or_fail_event);
    }

    [Fact]
    public void A_start_between_whole_seconds_never_reaches_zero_and_never_fails()
    {
        var (runtime, timer, controller) = Make(3.5f, mmss: false);
        Run(runtime, 6f);
        Assert.True(timer.TimerVal < 0f);
        Assert.False(controller.level_complete_or_fail_event);
        // Six ticks from 3.5 go 2.5, 1.5, 0.5, -0.5, -1.5, -2.5, so the value steps over zero
        // without ever equalling it.
        Assert.Equal("-2.5", timer.TimerText!.Value);
    }

    [Fact]
    public void A_stopped_timer_holds_its_value_and_resumes_at_the_next_tick()
    {
        var (runtime, timer, controller) = Make(14f, mmss: false);
        Run(runtime, 2.02f);
        Assert.Equal(12f, timer.TimerVal);
        timer.Stop = true;
        Run(runtime, 20f);
        Assert.Equal(12f, timer.TimerVal);
        Assert.False(controller.level_complete_or_fail_event);
        timer.Stop = false;
        // One second after the restart takes off one, not the 20 seconds that passed while
        // stopped.
        Run(runtime, 1f);
        Assert.Equal(11f, timer.TimerVal);
    }

    /// <summary>
    /// Minutes are not capped at two digits, as 6000 / 60 = 100 shows, and 12.5 is shown as 13.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(65f, "01:05")]
    [InlineData(5999f, "99:59")]
    [InlineData(6000f, "100:00")]
    [InlineData(12.5f, "00:13")]
    public void The_clock_text_reads_the_same_from_the_cache_as_formatted(float total, string expected)
    {
        Assert.Equal(expected, NumberText.Clock(total));
    }
}
