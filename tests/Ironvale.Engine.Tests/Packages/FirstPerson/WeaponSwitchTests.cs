/*
 * Checks which weapon is in hand after direct selection, next and previous presses, the choice of
 * first weapon and a switch in mid-action. The tests set haveWeapon on entries of weaponOrder to
 * decide what the player owns, run frames or presses, and compare currentWeapon with the expected
 * slot. Ownership and firstWeapon have to be set before the first frame where the starting weapon
 * matters, because that frame makes the choice.
 */
using Ironvale.Engine.Core;
using Ironvale.Packages;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Engine.Tests.Packages.FirstPerson;

public class WeaponSwitchTests
{
    [Fact]
    public void The_rig_holds_nine_slots_owning_only_the_knife_and_shows_only_the_weapon_in_hand()
    {
        var s = new FirstPersonScene();
        s.Frames(2);
        Assert.Equal(WeaponCatalog.SlotCount, s.Weapons.weaponOrder.Count);
        for (int slot = 0; slot < WeaponCatalog.SlotCount; slot++)
        {
            var w = s.Weapons.weaponOrder[slot];
            Assert.Equal(slot == WeaponCatalog.Knife, w.haveWeapon);
            // Ownership and visibility agree here only because the one owned weapon is also the
            // one in hand.
            Assert.Equal(slot == WeaponCatalog.Knife, w.SceneObject.ActiveInHierarchy);
            Assert.Equal(WeaponCatalog.Get(slot).DisplayName, w.displayName);
        }
        Assert.Equal("Player", s.Player.Tag);
        Assert.Equal(PackageLayers.Player, s.Player.SceneObject.Layer);
        Assert.Equal("MainCamera", s.Player.Camera.Tag);
    }

    [Fact]
    public void Only_owned_weapons_can_be_selected_and_each_change_is_announced()
    {
        var s = new FirstPersonScene();
        var changes = new List<int>();
        // Subscribing before the first frame lets the list catch the knife being taken out as
        // well.
        s.Weapons.WeaponChanged += changes.Add;
        s.Frames(2);

        Assert.False(s.Weapons.SelectWeapon(WeaponCatalog.AK47));
        // Press 5 asks for the AK47: refused while it is not owned, and granted further down once
        // it is.
        s.Press(i => i.SetWeaponPress(5, true));
        Assert.Equal(WeaponCatalog.Knife, s.Weapons.currentWeapon);

        s.Weapons.weaponOrder[WeaponCatalog.AK47].haveWeapon = true;
        s.Press(i => i.SetWeaponPress(5, true));
        Assert.Equal(WeaponCatalog.AK47, s.Weapons.currentWeapon);
        Assert.Same(s.Weapons.weaponOrder[WeaponCatalog.AK47], s.Weapons.Current);
        Assert.True(s.Weapons.Current!.SceneObject.ActiveInHierarchy);
        Assert.False(s.Weapons.weaponOrder[WeaponCatalog.Knife].SceneObject.ActiveInHierarchy);
        // Two entries, the starting knife and the AK47, show that the refused attempts were not
        // announced.
        Assert.Equal(new[] { WeaponCatalog.Knife, WeaponCatalog.AK47 }, changes);

        // Slots outside the list are turned down with false, not with an exception.
        Assert.False(s.Weapons.SelectWeapon(42));
        Assert.False(s.Weapons.SelectWeapon(-1));
    }

    [Fact]
    public void Next_and_previous_skip_what_is_not_owned_and_grenades_when_none_are_left()
    {
        var s = new FirstPersonScene();
        foreach (int slot in new[] { WeaponCatalog.M1911, WeaponCatalog.M4, WeaponCatalog.Grenade })
            s.Weapons.weaponOrder[slot].haveWeapon = true;
        s.Frames(2);

        var order = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            s.Press(x => x.SelectNextPress = true);
            order.Add(s.Weapons.currentWeapon);
        }
        // From the knife the presses give M1911, M4, the knife again by wrapping round, then
        // M1911; the grenade is owned but has no ammo yet.
        Assert.Equal(new[] { WeaponCatalog.M1911, WeaponCatalog.M4, WeaponCatalog.Knife, WeaponCatalog.M1911 }, order);

        // With ammo the grenade counts again: one step back from M1911 is the knife, and the next
        // wraps round to the grenade.
        s.Weapons.weaponOrder[WeaponCatalog.Grenade].ammo = 2;
        s.Press(x => x.SelectPrevPress = true);
        Assert.Equal(WeaponCatalog.Knife, s.Weapons.currentWeapon);
        s.Press(x => x.SelectPrevPress = true);
        Assert.Equal(WeaponCatalog.Grenade, s.Weapons.currentWeapon);
    }

    /// <summary>
    /// An owned first choice is taken as it is; otherwise the search goes down. That is why M1911
    /// with only the sniper owned ends at the knife, while 99, which is no slot, still finds the
    /// AK47.
    /// </summary>
    [Theory]
    [InlineData(WeaponCatalog.MP5, new[] { WeaponCatalog.MP5 }, WeaponCatalog.MP5)]
    [InlineData(WeaponCatalog.M4, new[] { WeaponCatalog.MP5 }, WeaponCatalog.MP5)]
    [InlineData(WeaponCatalog.Sniper, new int[0], WeaponCatalog.Knife)]
    [InlineData(WeaponCatalog.M1911, new[] { WeaponCatalog.Sniper }, WeaponCatalog.Knife)]
    [InlineData(99, new[] { WeaponCatalog.AK47 }, WeaponCatalog.AK47)]
    public void The_first_weapon_is_taken_on_the_first_frame_falling_back_down_the_list(int first, int[] owned, int expected)
    {
        var s = new FirstPersonScene();
        foreach (int slot in owned) s.Weapons.weaponOrder[slot].haveWeapon = true;
        s.Weapons.firstWeapon = first;
        s.Frames(1);
        Assert.Equal(expected, s.Weapons.currentWeapon);
        Assert.False(s.Weapons.IsDrawing);
    }

    [Fact]
    public void A_switch_drops_a_reload_and_leaves_the_scope()
    {
        var s = new FirstPersonScene();
        s.Weapons.weaponOrder[WeaponCatalog.M4].haveWeapon = true;
        var sniper = s.Arm(WeaponCatalog.Sniper);
        s.Input.ZoomHold = true;
        s.Seconds(0.5);
        Assert.True(s.Player.Zoom.IsScoped);
        Assert.False(sniper.model!.SceneObject.ActiveSelf);

        s.Input.ZoomHold = false;
        // One round is left so that a finished reload would show as a higher count.
        sniper.bulletsLeft = 1;
        sniper.Reload();
        s.Weapons.SelectWeapon(WeaponCatalog.M4);
        // No frame has run since the switch, so the reload and the scope must both end inside
        // SelectWeapon.
        Assert.False(sniper.IsReloading);
        Assert.Equal(1, sniper.bulletsLeft);
        Assert.False(s.Player.Zoom.IsScoped);
        Assert.True(sniper.model.SceneObject.ActiveSelf);
    }
}
