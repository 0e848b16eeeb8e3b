using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Packages.FirstPerson;
using Xunit;

namespace Ironvale.Tests.Level;

/// <summary>The opening of a level played with nothing but the game pad, through the scripted device and the bindings.</summary>
public class PadPlayTests
{
    // A thumb's press: down for a few frames, then up.
    private static void Tap(GameplayRig rig, PadButton button, int framesAfter = 2)
    {
        rig.Input.Press(button);
        rig.Frames(3);
        rig.Input.Release(button);
        rig.Frames(framesAfter);
    }

    // Degrees the player must still turn to face the point, left negative.
    private static float YawTo(GameplayRig rig, Vector3 point)
    {
        var d = point - rig.Player.Transform.Position;
        return MathUtil.DeltaAngle(rig.Player.Look.Yaw, MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg);
    }

    [Fact]
    public void A_pad_turns_to_a_soldier_moves_fires_reloads_switches_throws_crouches_jumps_heals_and_pauses()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 2, null, () =>
            Ironvale.Engine.Storage.Preferences.SetInt(MyGameConstants.weaponsPref + 5, 1));
        rig.IntoPlay();
        rig.Input.PadConnected = true;
        var player = rig.Player;
        var weapons = player.Weapons;
        player.invulnerable = true;
        var grenade = weapons.Get(WeaponCatalog.Grenade)!;
        grenade.haveWeapon = true;
        grenade.ammo = Math.Max(grenade.ammo, 2);
        if (weapons.currentWeapon != WeaponCatalog.AK47)
        {
            weapons.SelectWeapon(WeaponCatalog.AK47);
            rig.Seconds(0.5f);
        }

        // Look: the right stick turns toward the nearest soldier and lets go once he is ahead.
        // Where he stood: soldiers patrol, and the test is about the stick, not about tracking.
        var soldier = rig.LiveEnemies().OrderBy(e => Vector3.Distance(e.Transform.Position, player.Transform.Position)).First().Transform.Position;
        float before = MathF.Abs(YawTo(rig, soldier));
        for (int i = 0; i < 600 && MathF.Abs(YawTo(rig, soldier)) > 2f; i++)
        {
            float error = YawTo(rig, soldier);
            // Full over, gently (still past the stick's dead zone) for the last few degrees.
            rig.Input.SetPadAxis(PadAxis.RightX, MathF.Sign(error) * (MathF.Abs(error) > 10f ? 1f : 0.6f));
            rig.Frames(1);
        }
        rig.Input.SetPadAxis(PadAxis.RightX, 0f);
        rig.Frames(10);
        Assert.True(MathF.Abs(YawTo(rig, soldier)) < 4f, $"still {YawTo(rig, soldier):0.0}° off the soldier (was {before:0.0}°)");

        // Move: the left stick walks the player.
        var start = player.Transform.Position;
        rig.Input.SetPadAxis(PadAxis.LeftY, 0.6f);
        rig.Seconds(0.8f);
        rig.Input.SetPadAxis(PadAxis.LeftY, 0f);
        rig.Frames(10);
        Assert.True(Vector3.Distance(start, player.Transform.Position) > 1f, $"moved only {Vector3.Distance(start, player.Transform.Position):0.00} m");

        // Fire: the right trigger, pulled part way, empties rounds from the rifle.
        var rifle = weapons.Current!;
        Assert.Equal(WeaponCatalog.AK47, rifle.slot);
        int loaded = rifle.bulletsLeft;
        rig.Input.SetPadAxis(PadAxis.RightTrigger, 0.6f);
        rig.Seconds(0.4f);
        rig.Input.SetPadAxis(PadAxis.RightTrigger, 0f);
        rig.Frames(2);
        Assert.InRange(rifle.bulletsLeft, 0, loaded - 3);

        // Aim: the left trigger brings the sights up.
        rig.Input.SetPadAxis(PadAxis.LeftTrigger, 0.7f);
        rig.Seconds(0.3f);
        Assert.True(player.Zoom.IsAiming);
        rig.Input.SetPadAxis(PadAxis.LeftTrigger, 0f);
        rig.Frames(2);
        Assert.False(player.Zoom.IsAiming);

        // Reload: X.
        Tap(rig, PadButton.FaceLeft);
        Assert.True(rifle.IsReloading);
        rig.Seconds(rifle.reloadTime + 0.2f);
        Assert.Equal(rifle.bulletsPerClip, rifle.bulletsLeft);

        // Switch: Y takes the next weapon, d-pad left comes back.
        Tap(rig, PadButton.FaceUp);
        Assert.NotEqual(WeaponCatalog.AK47, weapons.currentWeapon);
        Tap(rig, PadButton.DpadLeft);
        Assert.Equal(WeaponCatalog.AK47, weapons.currentWeapon);
        rig.Seconds(0.5f);

        // Grenade: the right bumper throws one without putting the rifle away.
        int grenades = grenade.ammo;
        Tap(rig, PadButton.RightShoulder);
        Assert.Equal(grenades - 1, grenade.ammo);
        Assert.Equal(WeaponCatalog.AK47, weapons.currentWeapon);

        // Crouch: a click of the right stick goes down and stays down; the next click stands up.
        Tap(rig, PadButton.RightStick, 20);
        Assert.True(player.IsCrouching);
        rig.Seconds(0.5f);
        Assert.True(player.IsCrouching);
        Tap(rig, PadButton.RightStick, 20);
        Assert.False(player.IsCrouching);

        // Jump: A.
        rig.Seconds(0.3f);
        float ground = player.Transform.Position.Y;
        rig.Input.Press(PadButton.FaceDown);
        float top = ground;
        for (int i = 0; i < 30; i++)
        {
            rig.Frames(1);
            top = MathF.Max(top, player.Transform.Position.Y);
        }
        rig.Input.Release(PadButton.FaceDown);
        Assert.True(top > ground + 0.3f, $"rose {top - ground:0.00} m");
        rig.Seconds(1f);

        // Medkit: d-pad up; auto-fire: d-pad down turns it off again.
        rig.Controller.PickUpHealthPack();
        player.hitPoints = 40f;
        Tap(rig, PadButton.DpadUp);
        Assert.Equal(0, rig.Controller.healthsPacks);
        Assert.True(player.hitPoints > 40f);
        rig.Controller.AutoFireTurnON(null);
        Tap(rig, PadButton.DpadDown);
        Assert.False(rig.Controller.checkk);

        // Pause: Start.
        Tap(rig, PadButton.Start);
        Assert.True(rig.Controller.IsPaused);
        Assert.True(rig.Shown(rig.Controller.pause_dailoug));
        Assert.True(player.paused);
        // Start again resumes.
        Tap(rig, PadButton.Start);
        Assert.False(rig.Controller.IsPaused);
    }
}
