/*
 * Opens the four dialogs of a gameplay level one after another in a single running scene and lets
 * a LayoutProbe inspect each. The probe gathers faults and texts at every Look, and the two
 * assertions at the end report them together, so one failing run lists the faults of all four
 * dialogs.
 */
using Ironvale.Engine.Storage;
using Ironvale.Packages.Ads;
using Ironvale.Tests.Level;

namespace Ironvale.Tests.Scenes;

/// <summary>The gameplay scene's dialogs, at two window sizes, under the banner the level shows at the top: texts apart, buttons inside.</summary>
public class GameplayLayoutTests
{
    [Theory]
    [InlineData(MyGameConstants.FPSMod, 3, 1280, 720)]
    [InlineData(MyGameConstants.FPSMod, 3, 800, 450)]
    [InlineData(MyGameConstants.SniperMod, 2, 1280, 720)]
    [InlineData(MyGameConstants.SniperMod, 2, 800, 450)]
    public void No_text_of_the_objectives_pause_complete_or_fail_dialog_overlaps_another_and_every_button_lies_inside_the_window(
        string mode, int level, int width, int height)
    {
        // Runs before the scene is built, because the layout follows the window size set at that
        // time.
        var rig = GameplayRig.Start(mode, level, beforeLoad: () =>
        {
            LayoutProbe.UseWindow(width, height);
            Preferences.SetInt(MyGameConstants.unlockedLevelPref, level);
            Preferences.SetInt(MyGameConstants.unlockedSniperLevelPref, level);
        });
        using var probe = new LayoutProbe(rig.Runtime);
        probe.ShowTopBanner();
        var gsh = rig.Controller;

        Assert.True(rig.WaitForObjectives());
        probe.Look("objectives", "MISSION OBJECTIVE");
        gsh.Ok_dailoug_pressed();

        // The pause and the outcomes put the big banner up at the bottom left.
        gsh.pause_game_play();
        var big = probe.ShowBanner(AdSize.MediumRectangle, AdPosition.BottomLeft);
        probe.Look("pause", "PAUSED");
        // Removed before play resumes; a new one is put up for the outcome dialogs.
        big.Destroy();
        gsh.resume_game_play();
        gsh.level_complete_dailoug();
        big = probe.ShowBanner(AdSize.MediumRectangle, AdPosition.BottomLeft);
        probe.Look("level complete", "MISSION COMPLETE", 7.5f);
        // Closes the first outcome and clears its flag by hand, so that the failure dialog can be
        // shown in the same scene.
        gsh.level_complete!.SetActive(false);
        gsh.level_complete_or_fail_event = false;
        gsh.level_fail_dailoug();
        probe.Look("level fail", "MISSION FAILED");
        big.Destroy();
        probe.AssertClean();
        probe.AssertSpelledRight();
    }
}
