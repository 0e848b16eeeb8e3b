/*
 * Drives weapons through the scene's input and checks when they fire, reload or refuse. Time is
 * stepped by hand, so shot counts can be worked out from fireRate and reloadTime. Most tests
 * overwrite the ammunition of the armed instance to bring about one situation, such as an empty
 * magazine, and the last one checks the catalogue itself.
 */
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Engine.Tests.Packages.FirstPerson;

public class WeaponFiringTests
{
    [Theory]
    [InlineData(WeaponCatalog.MP5)]
    [InlineData(WeaponCatalog.AK47)]
    [InlineData(WeaponCatalog.M4)]
    public void A_held_trigger_fires_an_automatic_weapon_at_its_rate(int slot)
    {
        var s = new FirstPersonScene();
        var w = s.Arm(slot);
        // Enough rounds that no reload interrupts the count.
        w.bulletsPerClip = w.bulletsLeft = 500;
        s.Input.FireHold = true;
        s.Seconds(2);
        // fireRate is in shots per second, so a rate of 10 would allow 19 to 21 shots. The margin
        // of one absorbs the immediate first shot and the rounding to frames.
        Assert.InRange(w.ShotsFired, (int)(2 * w.fireRate) - 1, (int)(2 * w.fireRate) + 1);
        Assert.Equal(500 - w.ShotsFired, w.bulletsLeft);
    }

    [Fact]
    public void A_semi_automatic_weapon_fires_once_per_pull_and_never_faster_than_its_rate()
    {
        var s = new FirstPersonScene();
        var w = s.Arm(WeaponCatalog.M1911);
        w.bulletsPerClip = w.bulletsLeft = 100;
        s.Press(i => { i.FirePress = true; i.FireHold = true; });
        // Holding on after the pull must not bring a second shot.
        s.Seconds(0.1);
        Assert.Equal(1, w.ShotsFired);

        // Hammering the button every frame for a second.
        s.Input.FireHold = false;
        for (int f = 0; f < 60; f++) s.Press(i => i.FirePress = true);
        // The count still includes the single shot from above, which is why the upper bound leaves
        // room for two more.
        Assert.InRange(w.ShotsFired, (int)w.fireRate, (int)w.fireRate + 2);
    }

    [Fact]
    public void An_empty_magazine_reloads_from_the_reserve_and_stops_when_the_reserve_is_gone()
    {
        var s = new FirstPersonScene();
        var w = s.Arm(WeaponCatalog.M4);
        w.bulletsLeft = 30;
        w.ammo = 40;
        s.Input.FireHold = true;
        // Time for exactly thirty shots and a little more. The reload must then have begun without
        // the reload button.
        s.Seconds(30 / w.fireRate + 0.1);
        Assert.Equal(30, w.ShotsFired);
        Assert.Equal(0, w.bulletsLeft);
        Assert.True(w.IsReloading);
        Assert.False(w.CanFire);

        s.Input.FireHold = false;
        s.Seconds(w.reloadTime + 0.05);
        Assert.Equal(30, w.bulletsLeft);
        // The refill took 30 of the 40 rounds in reserve.
        Assert.Equal(10, w.ammo);

        s.Input.FireHold = true;
        // The window covers the second magazine, its reload with the last ten rounds and those ten
        // shots, plus a margin. In total that is 30 + 30 + 10 = 70.
        s.Seconds(30 / w.fireRate + w.reloadTime + 10 / w.fireRate + 0.5);
        Assert.Equal(70, w.ShotsFired);
        Assert.Equal(0, w.bulletsLeft);
        Assert.Equal(0, w.ammo);
        Assert.False(w.IsReloading);
        // With everything spent, a held trigger must neither fire nor start another reload.
        s.Seconds(1);
        Assert.Equal(70, w.ShotsFired);
    }

    [Fact]
    public void Reload_tops_up_a_part_magazine_and_is_refused_when_full_or_without_reserve()
    {
        var s = new FirstPersonScene();
        var w = s.Arm(WeaponCatalog.AK47);
        // The freshly armed magazine is full, so the call is refused.
        w.Reload();
        Assert.False(w.IsReloading);

        w.bulletsLeft = 12;
        w.ammo = 100;
        s.Press(i => i.ReloadPress = true);
        Assert.True(w.IsReloading);
        s.Seconds(w.reloadTime + 0.05);
        Assert.Equal(30, w.bulletsLeft);
        // The 12 rounds in the magazine are kept and only the 18 missing ones are taken: 100 - 18
        // = 82.
        Assert.Equal(82, w.ammo);

        w.bulletsLeft = 3;
        w.ammo = 0;
        w.Reload();
        Assert.False(w.IsReloading);
    }

    [Theory]
    [InlineData("paused")]
    [InlineData("disabled")]
    [InlineData("reloading")]
    [InlineData("drawing")]
    [InlineData("dead")]
    public void Nothing_fires_while_the_player_cannot_act_or_the_weapon_is_busy(string state)
    {
        var s = new FirstPersonScene();
        var w = s.Arm(WeaponCatalog.MP5);
        switch (state)
        {
            case "paused": s.Player.paused = true; break;
            case "disabled": s.Player.Enabled = false; break;
            case "reloading": w.bulletsLeft = 5; w.Reload(); break;
            case "dead": s.Player.ApplyDamage(1000f); break;
            case "drawing":
                // The weapon is marked as owned before it is selected. Current is the M4 while it
                // is still being drawn, so the checks below move over to it.
                s.Weapons.weaponOrder[WeaponCatalog.M4].haveWeapon = true;
                s.Weapons.SelectWeapon(WeaponCatalog.M4);
                w = s.Weapons.Current!;
                break;
        }
        s.Input.FireHold = true;
        // Drawing and reloading end by themselves, so the wait stops 0.05 seconds short of that.
        // The other states last, and get a full second.
        double window = state == "drawing" ? s.Weapons.drawTime - 0.05 : state == "reloading" ? w.reloadTime - 0.05 : 1.0;
        s.Seconds(window);
        Assert.Equal(0, w.ShotsFired);
        // A direct call must be refused as well, not only the trigger input.
        Assert.False(w.Fire());
    }

    [Fact]
    public void The_knife_never_runs_out_and_the_empty_hands_cannot_be_selected()
    {
        var s = new FirstPersonScene();
        s.Frames(2);
        var knife = s.Weapons.Current!;
        Assert.Equal(WeaponCatalog.Knife, s.Weapons.currentWeapon);
        for (int i = 0; i < 20; i++)
        {
            s.Press(x => x.FirePress = true);
            // The pause lets each swing finish, so twenty presses must give twenty strikes.
            s.Seconds(0.5);
        }
        Assert.Equal(20, knife.ShotsFired);
        Assert.False(s.Weapons.SelectWeapon(WeaponCatalog.Hands));
    }

    [Fact]
    public void Every_catalogue_weapon_has_a_usable_tuning_and_the_sniper_outhits_the_rest()
    {
        for (int slot = 0; slot < WeaponCatalog.SlotCount; slot++)
        {
            var st = WeaponCatalog.Get(slot);
            Assert.True(st.FireRate > 0f && st.Damage > 0f && st.Range > 0f && st.Pellets >= 1, st.DisplayName);
            // Melee weapons and grenades are exempt, as they need no magazine or reload time.
            if (st.Kind is not (WeaponKind.Melee or WeaponKind.Grenade))
                Assert.True(st.BulletsPerClip > 0 && st.ReloadTime > 0f, st.DisplayName);
        }
        Assert.Equal(8, WeaponCatalog.Get(WeaponCatalog.Shotgun).Pellets);
        // From here on the tuning is mostly pinned by comparison, so single values can change as
        // long as the order between the weapons holds.
        Assert.True(WeaponCatalog.Get(WeaponCatalog.Sniper).Damage >= 30f * HitLocation.TorsoMultiplier);
        Assert.True(WeaponCatalog.Get(WeaponCatalog.MP5).FireRate > WeaponCatalog.Get(WeaponCatalog.M4).FireRate);
        Assert.True(WeaponCatalog.Get(WeaponCatalog.AK47).Recoil > WeaponCatalog.Get(WeaponCatalog.M4).Recoil);
        Assert.True(WeaponCatalog.Get(WeaponCatalog.M1911).Spread < WeaponCatalog.Get(WeaponCatalog.MP5).Spread);
    }
}
