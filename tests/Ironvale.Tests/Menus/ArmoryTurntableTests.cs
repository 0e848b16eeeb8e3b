/*
 * Steps through the shop's weapons on the menu's turntable and measures each gun's pose against
 * the main camera while it swings. Every gun is sampled 24 times, 20 frames apart, and each breach
 * is added to a list instead of stopping the test. One failure therefore names several guns and
 * faults at once.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Tests.Menus;

/// <summary>The armory's turntable shows each gun as a shop does: in profile, level, muzzle to the right, turning about its middle.</summary>
public class ArmoryTurntableTests
{
    [Fact]
    public void Every_gun_shows_in_profile_level_and_centred_on_the_turntable_through_its_whole_swing()
    {
        var rig = MenuRig.Start();
        rig.CloseStartDialogs();
        Ironvale.Scenes.Menu.ShopScreen.OpenFromMain(rig.Menu);
        rig.Frames(30);
        var shop = rig.Shop;
        var camera = Camera.Main!;
        var problems = new List<string>();
        for (int w = 0; w < shop._weapons.Count; w++)
        {
            var gun = shop._weapons[w]!;
            // The shop's list starts at 0 while the weapon models are looked up by slot, which
            // starts at FirstSlot.
            int slot = w + WeaponSelectionScript.FirstSlot;
            var centre = WeaponModels.Bounds(slot).Center;
            var pivot = gun.Transform.Parent!.Position;
            for (int step = 0; step < 24; step++)
            {
                rig.Frames(20);
                var barrel = gun.Transform.Forward;
                var view = camera.Transform.Forward;
                // Seen from the side: the barrel runs across the view, to the right, and stays level on screen.
                float across = MathF.Asin(Math.Clamp(MathF.Abs(Vector3.Dot(barrel, view)), 0f, 1f)) * 180f / MathF.PI;
                // The sine of this angle is the dot product of barrel and view: 0 is a pure
                // profile, and about 0.34 is the 20 degree limit.
                if (across > 20f) problems.Add($"weapon {w + 1} turns {across:0} degrees towards the camera");
                if (Vector3.Dot(barrel, camera.Transform.Right) < 0.9f) problems.Add($"weapon {w + 1} does not point to the right ({barrel})");
                if (Vector3.Dot(gun.Transform.Up, MathUtil.WorldUp) < 0.95f) problems.Add($"weapon {w + 1} leans ({gun.Transform.Up})");
                // The model's centre, taken to world space, must stay on the parent's position;
                // otherwise the gun would circle the pivot instead of turning in place.
                float off = Vector3.Distance(gun.Transform.TransformPoint(centre), pivot);
                if (off > 0.01f) problems.Add($"weapon {w + 1} turns {off:0.000} m off its middle");
            }
            shop.RightButtonPressed();
            rig.Frames(2);
        }
        // Repeated messages are merged and twelve at most are printed, since one bad gun can fail
        // at many steps.
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct().Take(12)));
    }
}
