/*
 * Starts a level with an aim pose arranged and steps frames until the weapon is fully aimed, then
 * checks that the M4 is in hand while the player's progress still counts none owned.
 */
using Ironvale.Engine.Core;
using Ironvale.Packages.FirstPerson;
using Ironvale.Scenes.GamePlay;
using Xunit;

namespace Ironvale.Tests.Level;

public class AimPoseTests
{
    [Fact]
    public void The_pose_plays_past_the_fly_over_and_objectives_and_aims_the_weapon_without_storing_it()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 3, null, () => AimPose.Arrange(EngineRuntime.Current, WeaponCatalog.M4, aim: true));
        bool aimed = false;
        // The wait is capped at 1200 frames, and the player is looked up anew in each, as he may
        // not exist yet.
        for (int i = 0; i < 60 * 20 && !aimed; i++)
        {
            rig.Frames(1);
            aimed = Gameplay_Script_Handler.gsh.Exists() && rig.Controller.PlayerComponent is { } p && p.Zoom.AimBlend >= 1f;
        }
        Assert.True(aimed, "never came to aim");
        Assert.Equal(WeaponCatalog.M4, rig.Player.Weapons.currentWeapon);
        Assert.Equal(0, PlayerProgress.Current.GetWeaponOwned(WeaponCatalog.M4));
    }
}
