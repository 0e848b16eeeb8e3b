/*
 * Compares the text on the in-play HUD with the game state behind it: grenades left, kills, and
 * rounds in the clip and reserve. Each test starts a level with GameplayRig, finds the label
 * through the controller or a scene search, and builds the expected string from live values rather
 * than fixed numbers. Missions and the arena word the same labels differently, so both are
 * covered.
 */
using System.Globalization;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.UI;
using Ironvale.Scenes.GamePlay;
using Xunit;
using SceneQuery = Ironvale.Engine.Core.Scenes;

namespace Ironvale.Tests.Level;

/// <summary>What the in-play HUD reads: the grenade counter, the arena's kill count and its unlimited reserve.</summary>
public class HudReadoutTests
{
    /// <summary>
    /// Formats without regard to the machine's culture, so expected strings do not vary with
    /// regional settings.
    /// </summary>
    private static string Dec(int n) => n.ToString(CultureInfo.InvariantCulture);

    [Theory]
    [InlineData("FPSMod", 4, true)]
    [InlineData("FreeMod", 1, true)]
    [InlineData("SniperMod", 1, false)]
    public void Levels_with_grenades_show_their_count_on_the_hud_and_a_throw_takes_one_off_within_a_second(string mode, int level, bool grenades)
    {
        var rig = GameplayRig.Start(mode, level);
        rig.IntoPlay();
        // Inactive objects are searched too, so null in the sniper case means there is no counter
        // at all, not merely a hidden one.
        var counter = SceneQuery.FindComponent<GernadeCountHandler>(includeInactive: true);
        if (!grenades)
        {
            Assert.Null(counter);
            return;
        }
        Assert.NotNull(counter);
        Assert.True(counter!.SceneObject.ActiveInHierarchy, "the grenade counter is not on screen");
        var grenade = rig.Player.Weapons.weaponOrder[rig.Level!.GernadesIndex];
        // The counter must watch the very weapon the player throws from, or the two counts could
        // drift apart.
        Assert.Same(grenade, counter.Ref);
        int before = grenade.ammo;
        Assert.True(before > 0);
        var text = counter.SceneObject.GetComponent<Text>()!;
        Assert.Equal(Dec(before), text.Value);

        rig.Input.Press(Key.G);
        rig.Frames(2);
        rig.Input.Release(Key.G);
        rig.Frames(1);
        // The ammunition drops within these three frames, while the label is given up to a second
        // more to follow.
        Assert.Equal(before - 1, grenade.ammo);
        rig.Seconds(1f);
        Assert.Equal(Dec(before - 1), text.Value);
    }

    [Fact]
    public void The_counter_shows_the_count_from_its_first_frame()
    {
        var rig = GameplayRig.Start("FPSMod", 4);
        // Only two frames run and the objectives dialog is not passed, so the label must be right
        // before play begins.
        rig.Frames(2);
        var counter = SceneQuery.FindComponent<GernadeCountHandler>()!;
        Assert.Equal(Dec(counter.Ref!.ammo), counter.SceneObject.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_arena_counts_kills_without_a_total_and_reads_its_huge_reserve_as_unlimited()
    {
        var rig = GameplayRig.Start("FreeMod", 1);
        rig.IntoPlay();
        var c = rig.Controller;
        var caption = c.EnemyCounterBar!.GetComponentsInChildren<Text>().Find(t => t.SceneObject.Name == "Caption")!;
        Assert.Equal(GameplayHudBuilder.KillsCaption, caption.Value);
        Assert.Equal("0", c.TargetsKilled!.Value);

        rig.Player.invulnerable = true;
        // More kills than one wave cycle holds, so the count must run past the cycle's reset.
        int wave = rig.Level!.TotalNoEnemies;
        for (int i = 0; i < wave + 2; i++) rig.Level.EnemiesKilled();
        // With a wave of 10, for example, twelve kills must read 12. No frame runs in between, so
        // the kill report itself has to update the label.
        Assert.Equal(Dec(wave + 2), c.TargetsKilled.Value);

        rig.Frames(1);
        var weapon = rig.Player.Weapons.Current!;
        // A reserve at or above this threshold is what the HUD shows as ∞; the rounds in the clip
        // are still written as a number.
        Assert.True(weapon.ammo >= PlayerHud.UnlimitedReserve);
        var ammo = c.AmmoCounter!.GetComponent<Text>()!;
        Assert.Equal(Dec(weapon.bulletsLeft) + " / ∞", ammo.Value);
    }

    [Fact]
    public void A_mission_keeps_its_targets_out_of_their_total_and_its_reserve_in_figures()
    {
        var rig = GameplayRig.Start("FPSMod", 4);
        rig.IntoPlay();
        var c = rig.Controller;
        var caption = c.EnemyCounterBar!.GetComponentsInChildren<Text>().Find(t => t.SceneObject.Name == "Caption")!;
        Assert.Equal(GameplayHudBuilder.TargetsCaption, caption.Value);
        // No one has been killed yet, so the label starts at zero out of the level's total.
        Assert.Equal("0 / " + Dec(rig.Level!.TotalNoEnemies), c.TargetsKilled!.Value);
        var weapon = rig.Player.Weapons.Current!;
        Assert.Equal(Dec(weapon.bulletsLeft) + " / " + Dec(weapon.ammo), c.AmmoCounter!.GetComponent<Text>()!.Value);
    }
}
