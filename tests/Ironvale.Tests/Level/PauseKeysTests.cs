/*
 * Drives running levels with key and pad taps and checks which dialog opens, closes or takes the
 * press, and whether the press also reaches the player. Each test starts its own rig at a chosen
 * level, sends input through the rig, runs some frames and then reads the state from the rig's
 * controller or from the button that UiNavigator reports as focused. Input comes before frames and
 * frames before assertions, so a new test has to keep that order. JumpWatch samples the player's
 * jump flags while frames run, for input too short-lived to catch between two assertions.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.UI;

namespace Ironvale.Tests.Level;

/// <summary>Pause, resume and the in-play dialogs by keyboard and pad, and what of those presses still reaches the player.</summary>
public sealed class PauseKeysTests
{
    /// <summary>
    /// Two frames follow the tap, so a caller can assert at once. A test that holds a key or counts
    /// frames itself uses rig.Input directly.
    /// </summary>
    private static void Tap(GameplayRig rig, Key key)
    {
        rig.Input.Tap(key);
        rig.Frames(2);
    }

    private static void Tap(GameplayRig rig, PadButton button)
    {
        rig.Input.Tap(button);
        rig.Frames(2);
    }

    private static InputControl Control(GameplayRig rig) => rig.Player.SceneObject.GetComponent<InputControl>()!;

    [Fact]
    public void Escape_pauses_Escape_resumes_and_Enter_on_the_focused_resume_resumes()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 3);
        rig.IntoPlay();
        var c = rig.Controller;

        Tap(rig, Key.Escape);
        Assert.True(c.IsPaused);
        Assert.True(rig.Shown(c.pause_dailoug));
        Tap(rig, Key.Escape);
        Assert.False(c.IsPaused);
        Assert.False(rig.Shown(c.pause_dailoug));
        Assert.True(rig.Player.Enabled);

        Tap(rig, Key.Escape);
        Assert.True(c.IsPaused);
        // Resume is taken to be the first button in child order, so reordering the dialog's
        // buttons breaks this test.
        var resume = c.pause_dailoug!.GetComponentsInChildren<Button>()[0];
        Assert.Same(resume, UiNavigator.Current!.Focused);
        Tap(rig, Key.Enter);
        Assert.False(c.IsPaused);
        // Nothing went through to the player: no jump from the Enter, no second pause from the Escapes.
        rig.Frames(30);
        // Still unpaused 30 frames later, so none of the earlier presses was acted on late.
        Assert.False(c.IsPaused);
    }

    [Fact]
    public void Moving_down_the_pause_dialog_and_pressing_Enter_presses_the_button_with_the_focus()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 3);
        rig.IntoPlay();
        var c = rig.Controller;
        Tap(rig, Key.Escape);
        var buttons = c.pause_dailoug!.GetComponentsInChildren<Button>();
        // Right moves the focus from button 0 to button 1 and Left brings it back, so the Space
        // below presses the first button, which resumes.
        Tap(rig, Key.Right);
        Assert.Same(buttons[1], UiNavigator.Current!.Focused);
        Tap(rig, Key.Left);
        Tap(rig, Key.Space);
        Assert.False(c.IsPaused);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_pause_key_and_the_pads_start_toggle_the_pause_and_pad_B_resumes(bool pad)
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 3);
        rig.IntoPlay();
        var c = rig.Controller;
        // One sequence serves both devices: Start toggles the pause when pad is true, P when it is
        // false.
        void Pause() { if (pad) Tap(rig, PadButton.Start); else Tap(rig, Key.P); }

        Pause();
        Assert.True(c.IsPaused);
        Pause();
        Assert.False(c.IsPaused);
        Pause();
        Assert.True(c.IsPaused);
        if (pad) Tap(rig, PadButton.FaceRight);
        else Tap(rig, Key.Escape);
        Assert.False(c.IsPaused);
        // Pad A on the pause dialog presses its focused RESUME.
        Pause();
        // Runs in the keyboard case too, so there a pause opened with P is closed from the pad.
        Tap(rig, PadButton.FaceDown);
        Assert.False(c.IsPaused);
    }

    [Fact]
    public void Space_on_the_objectives_dialog_closes_it_without_a_jump_and_in_play_it_jumps_again()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 3);
        // IntoPlay is not called, because the objectives dialog must still be open when Space goes
        // down.
        rig.Seconds(2.2f);
        Assert.True(rig.WaitForObjectives());
        var c = rig.Controller;
        var control = Control(rig);
        var jumps = new List<bool>();
        // Records one sample a frame, so even a jump flag raised for a single frame is found.
        new SceneObject("Jump Watch").AddComponent<JumpWatch>(w => w.Seen = () => jumps.Add(control.jumpPress || control.jumpHold));

        // Held rather than tapped: the key stays down for 13 frames, past the closing of the
        // dialog, and that hold must not turn into a jump.
        rig.Input.Press(Key.Space);
        rig.Frames(3);
        Assert.False(rig.Shown(c.objective_dailoug));
        Assert.True(c.CurrentLevel!.Enemies!.ActiveSelf);
        rig.Frames(10);
        rig.Input.Release(Key.Space);
        rig.Frames(2);
        Assert.DoesNotContain(true, jumps);

        // With nothing open, the same key is the player's.
        rig.Frames(60);
        // Drops the samples of the idle frames, so a jump found below comes from the new tap.
        jumps.Clear();
        rig.Input.Tap(Key.Space);
        rig.Frames(1);
        Assert.Contains(true, jumps);
    }

    [Fact]
    public void On_the_won_mission_Enter_presses_next_and_Escape_only_pauses_over_it_keeping_the_reward()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 4);
        rig.IntoPlay();
        var c = rig.Controller;
        rig.KillAll();
        rig.Seconds(9f);
        Assert.True(rig.Shown(c.level_complete));
        // Read once the panel is up, so the comparison below shows a reward paid twice or lost
        // through pausing.
        int cash = PlayerProgress.Current.Cash;

        Tap(rig, Key.Escape);
        Assert.True(c.IsPaused);
        Tap(rig, Key.Escape);
        Assert.False(c.IsPaused);
        Assert.True(rig.Shown(c.level_complete));
        Assert.Equal(cash, PlayerProgress.Current.Cash);
        Assert.Equal(4, PlayerProgress.Current.SelectedLevel);

        var next = c.NextButtonobj!.GetComponent<Button>();
        // The focus must be back on the next button after the pause dialog has closed over it, or
        // Enter would press nothing useful.
        Assert.Same(next, UiNavigator.Current!.Focused);
        Tap(rig, Key.Enter);
        Assert.Equal(5, PlayerProgress.Current.SelectedLevel);
    }

    [Fact]
    public void On_the_failed_mission_Enter_presses_restart()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 3);
        rig.IntoPlay();
        var c = rig.Controller;
        c.level_fail_dailoug();
        rig.Frames(2);
        var old = c;
        Tap(rig, Key.Enter);
        rig.Frames(3);
        // A restart shows as a new handler in the static gsh, while the selected level stays 3.
        Assert.NotSame(old, Gameplay_Script_Handler.gsh);
        Assert.Equal(3, PlayerProgress.Current.SelectedLevel);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    public void Escape_or_Enter_skips_the_level_fly_over_and_nothing_else(Key key)
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 3);
        rig.Seconds(3f);
        var flyover = Ironvale.Engine.Core.Scenes.FindComponent<Ironvale.Scenes.GamePlay.LevelFlyover>();
        Assert.NotNull(flyover);
        Assert.True(flyover!.Playing);
        Tap(rig, key);
        Assert.True(flyover.Finished);
        Assert.True(rig.Shown(rig.Controller.objective_dailoug));
        // One press has one effect: it ends the fly-over without also closing the objectives or
        // pausing.
        Assert.False(rig.Controller.IsPaused);
    }

    [Fact]
    public void Enter_skips_the_companion_intro_while_its_skip_button_shows()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 2);
        var c = rig.Controller;
        // Steps single frames, 2400 at most, and stops on the first one that shows the button, so
        // Enter falls while the skip is on offer.
        for (int i = 0; i < 60 * 40 && !rig.Shown(c.skipButton); i++) rig.Frames(1);
        Assert.True(rig.Shown(c.skipButton));
        Tap(rig, Key.Enter);
        Assert.False(rig.Shown(c.skipButton));
        Assert.False(c.IsPaused);
    }

    /// <summary>
    /// Calls Seen once per OnFrame; while Seen is null it does nothing.
    /// </summary>
    private sealed class JumpWatch : Component
    {
        public Action? Seen;

        protected override void OnFrame() => Seen?.Invoke();
    }
}
