/*
 * Plays two missions through GameplayRig and reads the end panels as a player would, by the
 * visible text. The first test survives for a while in FreeMod, pauses in between, kills three
 * soldiers and then dies; the second clears an FPSMod mission. Both wait 2.2 seconds for the
 * trophy panel and 7 more for the results panel, so the waits must follow the order in which the
 * panels appear.
 */
using System.Globalization;
using Ironvale.Engine.UI;
using Ironvale.Scenes.GamePlay;
using Xunit;

namespace Ironvale.Tests.Level;

/// <summary>Free mode ends as a survival run: kills, time survived and the reward, under a title of its own.</summary>
public class SurvivalRunTests
{
    /// <summary>
    /// Texts under inactive parents are dropped, so a label that is built but hidden cannot satisfy
    /// a Contains or break a DoesNotContain.
    /// </summary>
    private static List<string> Texts(Ironvale.Engine.Core.SceneObject root) =>
        root.GetComponentsInChildren<Text>().Where(t => t.SceneObject.ActiveInHierarchy).Select(t => t.Value).ToList();

    [Fact]
    public void Death_in_the_arena_reports_the_kills_and_the_time_held_out_without_the_paused_time_and_still_pays()
    {
        var rig = GameplayRig.Start("FreeMod", 1);
        rig.IntoPlay();
        var c = rig.Controller;
        // Keeps the soldiers from ending the run early; the time survived has to be exactly what
        // the steps below play out.
        rig.Player.invulnerable = true;
        rig.Seconds(20f);
        c.pause_game_play();
        rig.Seconds(30f);
        c.resume_game_play();
        rig.Seconds(5f);
        var standing = rig.LiveEnemies();
        Assert.True(standing.Count >= 3, $"{standing.Count} soldiers in the arena");
        foreach (var soldier in standing.Take(3)) rig.Kill(soldier);
        rig.Frames(1);
        rig.Player.invulnerable = false;
        rig.Player.ApplyDamage(100000f);

        rig.Seconds(2.2f);
        Assert.True(rig.Shown(c.TrophyPanel));
        // 20 seconds before the pause plus 5 after it make 00:25; had the 30 paused seconds
        // counted, it would read 00:55.
        Assert.Contains(GameplayDialogsBuilder.SurvivalHeadline + "00:25", Texts(c.TrophyPanel!));
        Assert.DoesNotContain("WELL DONE!", Texts(c.TrophyPanel!));
        int reward = c.LevelRewards[c.selectedLevel_Prefs];
        // The cash equals the reward alone, so it is already paid while the trophy panel shows,
        // and paid once.
        Assert.Equal(reward, MyGameConstants.getCash());

        rig.Seconds(7f);
        Assert.True(rig.Shown(c.level_complete));
        var shown = Texts(c.level_complete!);
        Assert.Contains(GameplayDialogsBuilder.SurvivalTitle, shown);
        Assert.DoesNotContain("MISSION COMPLETE", shown);
        Assert.Contains("KILLS", shown);
        Assert.Contains("3", shown);
        Assert.Contains("TIME SURVIVED", shown);
        Assert.Contains("00:25", shown);
        Assert.Contains(reward.ToString(CultureInfo.InvariantCulture), shown);
        // The arena has no next level to offer.
        Assert.DoesNotContain("NEXT", shown);
        Assert.Contains("RESTART", shown);
        Assert.Contains("HOME", shown);
    }

    [Fact]
    public void A_won_mission_keeps_its_trophy_title_and_next_button()
    {
        var rig = GameplayRig.Start("FPSMod", 4);
        rig.IntoPlay();
        rig.KillAll();
        rig.Seconds(2.2f);
        Assert.Contains("WELL DONE!", Texts(rig.Controller.TrophyPanel!));
        rig.Seconds(7f);
        var shown = Texts(rig.Controller.level_complete!);
        Assert.Contains("MISSION COMPLETE", shown);
        Assert.Contains("NEXT", shown);
    }
}
