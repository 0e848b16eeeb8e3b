/*
 * Drives the settings dialog with clicks, key taps and direct slider values, and checks what it
 * shows against the saved progress and the settings the engine is running with. The key tests
 * begin in OpenKeys, which leaves the menu's dialog on its keys tab, and then step frame by frame,
 * because a capture is answered in one frame and lets go of the keys in the next. The layout tests
 * open the dialog from the menu or from a paused level at a given window size and pass it to Walk,
 * which shows its tabs and key states to a LayoutProbe.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.Storage;
using Ironvale.Engine.UI;
using Ironvale.Packages.FirstPerson;
using Ironvale.Scenes.Menu;
using Ironvale.Session;
using Ironvale.Tests.Level;
using Ironvale.Tests.Scenes;

namespace Ironvale.Tests.Menus;

/// <summary>The settings dialog played by scripted mouse and keys: rebinding with conflicts, capture and its cancel, live values, and its layout.</summary>
public class SettingsDialogTests
{
    /// <summary>
    /// Starts the menu on an empty in-memory store, so the default keys are in force, and clears
    /// the start dialogs that would otherwise take the clicks. Asserting the selected tab makes a
    /// missed click fail here and not later in a caller.
    /// </summary>
    private static (MenuRig Rig, SettingsDialog Settings) OpenKeys()
    {
        var rig = MenuRig.Start();
        rig.CloseStartDialogs();
        rig.Menu.settingsDialoug(1);
        rig.Frames(20);
        var settings = rig.Menu.settings_Dialoug!.GetComponent<SettingsDialog>()!;
        rig.Click(settings.Tabs[1].Button);
        Assert.Equal(1, settings.SelectedTab);
        return (rig, settings);
    }

    /// <summary>
    /// Reads the caption the player sees on the slot's button, not the stored binding, so callers
    /// compare the two separately.
    /// </summary>
    private static string SlotText(SettingsDialog settings, string action, int slot) =>
        settings.SlotButton(action, slot)!.SceneObject.GetComponentInChildren<Text>()!.Value;

    /// <summary>
    /// By default Reload is on R and Jump on Space. Giving Space to Reload therefore hands R back
    /// to Jump, and the test follows that swap through the message, the captions, the saved text,
    /// the live input and finally the reset.
    /// </summary>
    [Fact]
    public void Clicking_a_slot_and_pressing_a_taken_key_swaps_it_says_so_saves_it_and_plays_at_once()
    {
        var (rig, settings) = OpenKeys();
        rig.Click(settings.SlotButton("Reload", 0)!);
        Assert.True(settings.IsCapturingKey);
        Assert.Equal(("Reload", 0), settings.Capturing);
        Assert.Equal(SettingsDialog.WaitingText, SlotText(settings, "Reload", 0));

        // One frame is enough for the waiting slot to take the key. The dialog's hold on the
        // keyboard ends only after the further frame run below.
        rig.Input.Tap(Key.Space);
        rig.Frames(1);
        Assert.Null(settings.Capturing);
        Assert.Equal("Space was on Jump; Jump now uses R.", settings.Message);
        Assert.Equal("Space", SlotText(settings, "Reload", 0));
        Assert.Equal("R", SlotText(settings, "Jump", 0));
        // Only the two actions touched by the swap appear in the saved text; actions still on
        // their defaults are left out.
        Assert.Equal("Jump=R,;Reload=Space,", PlayerProgress.Current.KeyBindings);
        rig.Frames(1);
        Assert.False(settings.IsCapturingKey);

        // The run's input follows at once: Space reloads and R jumps. (Space itself confirms in the open dialog, so
        // the table in force is read for it.)
        var buttons = InputSystem.Current!.Bindings.Buttons;
        // Both sides are checked, since a key added to Reload but left on Jump would trigger two
        // actions at once.
        Assert.Contains(Key.Space, buttons.Single(b => b.Name == "Reload").Keys);
        Assert.DoesNotContain(Key.Space, buttons.Single(b => b.Name == "Jump").Keys);
        // R is held, not tapped, so the button still reads as down once the frame has run.
        rig.Input.Press(Key.R);
        rig.Frames(1);
        Assert.True(GameInput.GetButton("Jump"));
        rig.Input.Release(Key.R);

        // The reset must undo both halves of the swap, in the saved text as well as in the
        // captions.
        rig.Click(rig.Menu.settings_Dialoug!.GetComponentsInChildren<Button>(true).Single(b => b.SceneObject.Name == "Reset Keys"));
        Assert.Equal("", PlayerProgress.Current.KeyBindings);
        Assert.Equal("Space", SlotText(settings, "Jump", 0));
        Assert.Equal("R", SlotText(settings, "Reload", 0));
    }

    /// <summary>
    /// Jump's second slot starts without a key and shows a dash, so a cancelled or refused capture
    /// has to leave both that dash and the saved bindings as they were.
    /// </summary>
    [Fact]
    public void Escape_cancels_a_capture_and_a_reserved_key_is_refused_with_a_message()
    {
        var (rig, settings) = OpenKeys();
        rig.Click(settings.SlotButton("Jump", 1)!);
        rig.Input.Tap(Key.Escape);
        rig.Frames(1);
        Assert.Null(settings.Capturing);
        // For the rest of that frame the dialog still holds the keys, so the Escape closes nothing else.
        Assert.True(settings.IsCapturingKey);
        // The hold ends with this second frame, and the dialog is still open, which proves that
        // the cancelling Escape was not also taken as the back key.
        rig.Frames(1);
        Assert.False(settings.IsCapturingKey);
        Assert.True(rig.Menu.settings_Dialoug!.ActiveSelf);
        Assert.Equal("", PlayerProgress.Current.KeyBindings);
        Assert.Equal("—", SlotText(settings, "Jump", 1));

        // A refused key differs from a cancel in that it leaves a message behind, while nothing is
        // saved in either case.
        rig.Click(settings.SlotButton("Jump", 1)!);
        rig.Input.Tap(Key.F12);
        rig.Frames(1);
        Assert.Equal("F12 is kept for screenshots.", settings.Message);
        Assert.Equal("", PlayerProgress.Current.KeyBindings);
    }

    /// <summary>
    /// By default Zoom is on Right Mouse and Fire on Left Mouse, so answering Zoom's capture with a
    /// left click swaps the two. The same click lands on a real button, which must ignore it.
    /// </summary>
    [Fact]
    public void A_mouse_button_is_bound_without_pressing_the_button_beneath_it()
    {
        var (rig, settings) = OpenKeys();
        rig.Click(settings.SlotButton("Zoom", 0)!);
        // The left click that answers lands over CLOSE, which must not close the dialog.
        var close = rig.Menu.settings_Dialoug!.GetComponentsInChildren<Button>(true).First(b => b.SceneObject.GetComponentInChildren<Text>()?.Value == "CLOSE");
        GameFixture.Click(rig.Runtime, rig.Input, close);
        rig.Frames(2);
        Assert.True(rig.Menu.settings_Dialoug.ActiveSelf);
        Assert.Equal("Left Mouse", SlotText(settings, "Zoom", 0));
        Assert.Equal("Right Mouse", SlotText(settings, "Fire", 0));
        Assert.Equal("Left Mouse was on Fire; Fire now uses Right Mouse.", settings.Message);
        // Once the button is let go the dialog's buttons work again.
        GameFixture.Click(rig.Runtime, rig.Input, close);
        Assert.False(rig.Menu.settings_Dialoug.ActiveSelf);
    }

    /// <summary>
    /// Assigning a slider's Value runs the dialog's handling within the assignment, so the saved
    /// value and the readout are checked without running a frame in between.
    /// </summary>
    [Fact]
    public void Values_save_as_they_change_and_show_beside_their_controls()
    {
        var rig = MenuRig.Start();
        rig.CloseStartDialogs();
        rig.Menu.settingsDialoug(1);
        var settings = rig.Menu.settings_Dialoug!.GetComponent<SettingsDialog>()!;
        var root = rig.Menu.settings_Dialoug;
        // Controls are found by their object names, built from the caption plus a suffix. Single
        // makes a missing or repeated control fail the test.
        Slider SliderOf(string caption) => root.GetComponentsInChildren<Slider>(true).Single(s => s.SceneObject.Name == caption + " Slider");
        string Readout(string caption) => root.GetComponentsInChildren<Text>(true).Single(t => t.SceneObject.Name == caption + " Value").Value;

        Assert.Equal("1.00×", Readout("MOUSE SENSITIVITY"));
        // The raw value is rounded before it is saved: 2.437 becomes 2.45, which fits steps of
        // 0.05 (48.74 steps round to 49). The readout shows the rounded value too.
        SliderOf("MOUSE SENSITIVITY").Value = 2.437f;
        Assert.Equal(2.45f, PlayerProgress.Current.MouseSensitivity, 3);
        Assert.Equal("2.45×", Readout("MOUSE SENSITIVITY"));
        SliderOf("FIELD OF VIEW").Value = 90f;
        Assert.Equal(90f, PlayerProgress.Current.FieldOfView);
        Assert.Equal("90°", Readout("FIELD OF VIEW"));

        settings.SelectTab(2);
        Assert.Equal("60 fps", Readout("FRAME CAP"));
        // Zero means no cap. It is saved as 0 and reaches the session's display settings as 0,
        // while the readout says Off in place of a number.
        SliderOf("FRAME CAP").Value = 0f;
        Assert.Equal(0, PlayerProgress.Current.FrameCap);
        Assert.Equal("Off", Readout("FRAME CAP"));
        Assert.Equal(0, GameSession.Current.Settings!.Display.FrameCap);
        // 0.62 settles on 0.6, and that rounded share, not the raw one, multiplies the level's
        // render scale below.
        SliderOf("3D RESOLUTION").Value = 0.62f;
        Assert.Equal("60%", Readout("3D RESOLUTION"));
        // The 3D pass follows at once, over the level's own scale.
        Assert.Equal(QualitySettings.Current.RenderScale * 0.6f, QualitySettings.RenderScale, 3);

        var vsync = root.GetComponentsInChildren<Button>(true).Single(b => b.SceneObject.Name == "VERTICAL SYNC Toggle");
        rig.Click(vsync);
        Assert.True(PlayerProgress.Current.VSync);
        Assert.Equal(1, QualitySettings.VSyncCount);
        Assert.Equal("ON", vsync.SceneObject.GetComponentInChildren<Text>()!.Value);
        // A quality button no longer takes the player's vertical sync with it, and its level is kept.
        rig.Click(settings.QualityButtons[0]);
        // The first button, index 0, selects quality level 1, so button indexes and levels must
        // not be mixed up.
        Assert.Equal(1, QualitySettings.Level);
        Assert.Equal(1, PlayerProgress.Current.GraphicsQuality);
        Assert.Equal(1, QualitySettings.VSyncCount);
        Assert.Equal(settings.QualityOn, settings.QualityButtons[0].Sprite);

        settings.SelectTab(3);
        Assert.Equal("80%", Readout("EFFECTS VOLUME"));
        var subtitles = root.GetComponentsInChildren<Button>(true).Single(b => b.SceneObject.Name == "SUBTITLES Toggle");
        rig.Click(subtitles);
        Assert.False(PlayerProgress.Current.Subtitles);
    }

    /// <summary>
    /// Runs the whole dialog at three 16:9 window sizes, where the smallest leaves the least room
    /// for text.
    /// </summary>
    [Theory]
    [InlineData(800, 450)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_tab_of_the_menus_settings_fits_the_window_with_nothing_overlapping(int width, int height)
    {
        // The window size is set before the scene loads, so the menu is laid out for it from the
        // start.
        var rig = MenuRig.Start(before: () => LayoutProbe.UseWindow(width, height));
        using var probe = new LayoutProbe(rig.Runtime);
        probe.ShowTopBanner();
        rig.CloseStartDialogs();
        rig.Menu.settingsDialoug(1);
        Walk(probe, rig.Menu.settings_Dialoug!.GetComponent<SettingsDialog>()!, "menu");
        probe.AssertClean();
        probe.AssertSpelledRight();
    }

    /// <summary>
    /// Follows one paused level through several openings of the settings, leaving by the back key,
    /// by CLOSE and by resuming. After the first two the game must still be paused, and after the
    /// third the next pause must come up uncovered.
    /// </summary>
    [Theory]
    [InlineData(800, 450)]
    [InlineData(1920, 1080)]
    public void The_pause_opens_the_settings_in_its_place_every_tab_fits_and_close_or_the_back_key_goes_back_to_the_pause(int width, int height)
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 3, beforeLoad: () =>
        {
            // Level 3 is marked as unlocked before loading, to match the level the rig starts.
            LayoutProbe.UseWindow(width, height);
            Preferences.SetInt(MyGameConstants.unlockedLevelPref, 3);
        });
        using var probe = new LayoutProbe(rig.Runtime);
        Assert.True(rig.WaitForObjectives());
        // The objectives dialog has to be up before it can be dismissed, and the pause comes only
        // after that.
        rig.Controller.Ok_dailoug_pressed();
        rig.Controller.pause_game_play();
        probe.Look("pause", "SETTINGS");
        var pause = rig.Controller.pause_dailoug!;
        // This button is kept and clicked again after each return, as the same pause dialog comes
        // back every time.
        var open = pause.GetComponentsInChildren<Button>().First(b => b.SceneObject.GetComponentInChildren<Text>()?.Value == "SETTINGS");
        GameFixture.Click(rig.Runtime, rig.Input, open);
        var settings = Ironvale.Engine.Core.Scenes.FindComponent<SettingsDialog>()!;
        Assert.True(settings.SceneObject.ActiveInHierarchy);
        Walk(probe, settings, "pause");
        // While a slot waits, the back key only cancels, and the pause it also reaches stays beneath the settings.
        settings.SelectTab(1);
        GameFixture.Click(rig.Runtime, rig.Input, settings.SlotButton("Jump", 1)!);
        rig.Input.Tap(Key.Escape);
        rig.Frames(2);
        Assert.Null(settings.Capturing);
        Assert.True(settings.SceneObject.ActiveInHierarchy);
        // Being the last sibling keeps the settings in front of the pause dialog even though the
        // pause receives the same Escape.
        Assert.Equal(settings.SceneObject.Transform.Parent!.ChildCount - 1, settings.SceneObject.Transform.GetSiblingIndex());
        // Then it closes them, back to the pause.
        rig.Input.Tap(Key.Escape);
        rig.Frames(2);
        Assert.False(settings.SceneObject.ActiveInHierarchy);
        Assert.True(rig.Controller.IsPaused);
        probe.Look("pause after the back key", "RESUME");
        GameFixture.Click(rig.Runtime, rig.Input, open);
        Assert.True(settings.SceneObject.ActiveInHierarchy);
        // No sound manager listens here: the pause's own volume sliders keep and apply the volume.
        settings.SelectTab(3);
        // The change has to reach both the saved progress and the music group's actual volume, so
        // a slider that only moved on screen would fail.
        settings.SceneObject.GetComponentsInChildren<Slider>().Single(x => x.SceneObject.Name == "musicSilder").Value = 0.25f;
        Assert.Equal(0.25f, PlayerProgress.Current.MusicVolume);
        Assert.Equal(0.25f, Ironvale.Engine.Audio.AudioListener.GroupVolume(Ironvale.Engine.Audio.AudioGroup.Music));
        // CLOSE goes back to the pause, which still holds the game.
        var close = settings.SceneObject.GetComponentsInChildren<Button>().First(b => b.SceneObject.GetComponentInChildren<Text>()?.Value == "CLOSE");
        GameFixture.Click(rig.Runtime, rig.Input, close);
        Assert.False(settings.SceneObject.ActiveInHierarchy);
        Assert.True(rig.Controller.IsPaused);
        probe.Look("pause again", "RESUME");
        // Resuming with the settings open leaves none of them over the next pause.
        GameFixture.Click(rig.Runtime, rig.Input, open);
        // Resuming is called directly while the settings cover the pause, so the resume itself has
        // to hide them.
        rig.Controller.resume_game_play();
        rig.Frames(2);
        Assert.False(settings.SceneObject.ActiveInHierarchy);
        rig.Controller.pause_game_play();
        probe.Look("paused once more", "RESUME");
        probe.AssertClean();
    }

    /// <summary>
    /// Shows the probe four tabs, then the states of the keys tab that a plain visit misses: the
    /// last page, a waiting slot and a conflict message. The label in where tells the menu's looks
    /// from those of the pause.
    /// </summary>
    private static void Walk(LayoutProbe probe, SettingsDialog settings, string where)
    {
        // Each entry is a text expected on the tab with the same index, so the order must follow
        // SettingsDialogBuilder.TabNames.
        string[] shows = { "MOUSE SENSITIVITY", "Move forward", "GRAPHICS QUALITY", "EFFECTS VOLUME" };
        for (int tab = 0; tab < shows.Length; tab++)
        {
            settings.SelectTab(tab);
            probe.Look($"{where} settings {SettingsDialogBuilder.TabNames[tab]}", shows[tab], 0.5f);
        }
        settings.SelectTab(1);
        settings.ShowKeyPage(SettingsDialog.KeyPageCount - 1);
        probe.Look($"{where} settings keys, last page", "Pause", 0.2f);
        // The capture is started and cancelled by method calls, so no key press is left over to
        // affect the next look.
        settings.BeginCapture("Pause", 0);
        probe.Look($"{where} settings keys, waiting for a key", SettingsDialog.CaptureHint, 0.2f);
        settings.CancelCapture();
        // C is taken from Crouch and Fire's second slot gives no key back, so the message reports
        // a loss where the Reload and Jump case reports a swap.
        settings.Bind("Fire", 1, BindableInput.Of(Key.C));
        probe.Look($"{where} settings keys, a conflict", "C was on Crouch, which now has one key less.", 0.2f);
        // Restoring the default keys and the first tab keeps this walk from changing what the
        // caller does next.
        settings.ResetKeys();
        settings.SelectTab(0);
    }
}
