/*
 * Holds the recoil to two promises: a burst lifts the view by a bounded amount, and afterwards the
 * view comes back to where the player aimed. The angle is measured from the camera's real forward
 * vector, so it includes whatever the kick adds on top of the player's own look. The last test
 * checks the catalogue numbers alone, without a scene.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Engine.Tests.Packages.FirstPerson;

public class RecoilTests
{
    /// <summary>
    /// Built from the catalogue, so a newly added automatic weapon is tested without a change here.
    /// </summary>
    public static TheoryData<int> AutomaticWeapons()
    {
        var data = new TheoryData<int>();
        for (int slot = 0; slot < WeaponCatalog.SlotCount; slot++)
            if (WeaponCatalog.Get(slot).Automatic) data.Add(slot);
        return data;
    }

    // Degrees between where the camera looks now and a direction.
    private static float AngleTo(FirstPersonScene s, Vector3 direction) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(s.Player.Camera.Transform.Forward), Vector3.Normalize(direction)), -1f, 1f)) * MathUtil.Rad2Deg;

    [Theory]
    [MemberData(nameof(AutomaticWeapons))]
    public void A_full_magazine_climbs_a_few_degrees_and_the_view_settles_back_to_the_point_of_aim(int slot)
    {
        var s = new FirstPersonScene();
        var w = s.Arm(slot);
        var start = s.Player.Camera.Transform.Forward;
        s.Input.FireHold = true;
        float highest = 0f;
        // The loop ends with the thirtieth shot; the limit of 600 frames only stops a weapon that
        // never gets there from hanging the test.
        for (int i = 0; i < 600 && w.ShotsFired < 30; i++)
        {
            s.Frames(1);
            highest = MathF.Max(highest, AngleTo(s, start));
        }
        s.Input.FireHold = false;
        Assert.Equal(30, w.ShotsFired);
        // The kick is felt, but a held trigger settles instead of walking the crosshair into the sky.
        Assert.True(highest >= w.recoil * 0.9f, $"{w.displayName}: the view rose only {highest:0.00}°");
        // The peak is bounded as well as the end, since a view could climb too far and drop back
        // before the last shot.
        Assert.True(highest <= 8f, $"{w.displayName}: the view climbed {highest:0.00}° during the burst");
        Assert.True(AngleTo(s, start) <= 8f, $"{w.displayName}: the burst ended {AngleTo(s, start):0.00}° off");

        s.Seconds(0.5);
        Assert.True(AngleTo(s, start) <= 1f, $"{w.displayName}: half a second later the view is still {AngleTo(s, start):0.00}° off");
        // The kick is kept apart from the player's own pitch, so with no look input this must
        // still read zero.
        Assert.Equal(0f, s.Player.Look.Pitch, 3);
    }

    [Theory]
    [InlineData(WeaponCatalog.AK47)]
    [InlineData(WeaponCatalog.Sniper)]
    public void What_the_player_turns_during_the_recovery_is_kept(int slot)
    {
        // The same look input with and without firing must end on the same view: only the kick settles.
        Quaternion Run(bool fire)
        {
            var s = new FirstPersonScene();
            var w = s.Arm(slot);
            s.Input.FireHold = fire;
            s.Seconds(0.35);
            s.Input.FireHold = false;
            // Makes sure that a climb is still left to recover when the turning starts; otherwise
            // the comparison would prove nothing.
            if (fire) Assert.True(w.ShotsFired >= 1 && s.Player.Look.RecoilClimb > 0.5f);
            s.Input.LookX = 0.8f;
            s.Input.LookY = 0.6f;
            s.Frames(6);
            s.Input.LookX = s.Input.LookY = 0f;
            s.Seconds(1.2);
            return s.Player.Camera.Transform.Rotation;
        }

        var still = Run(fire: false);
        var fired = Run(fire: true);
        // The angle between two rotations is twice the arc cosine of their dot product. Abs is
        // needed because q and -q are the same rotation, and the clamp keeps a rounding error
        // above 1 from giving NaN.
        float apart = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(still, fired)), 0f, 1f)) * MathUtil.Rad2Deg;
        Assert.True(apart < 0.2f, $"firing left the view {apart:0.000}° away from where the player turned it");
    }

    [Fact]
    public void Every_gun_is_tuned_to_recover()
    {
        for (int slot = 0; slot < WeaponCatalog.SlotCount; slot++)
        {
            var st = WeaponCatalog.Get(slot);
            // The kick decays exponentially: a recoil of 3 with a recovery of 4 would leave 3 *
            // e^-2, about 0.41 degrees, after half a second. Weapons without recoil have nothing
            // to recover.
            if (st.Recoil <= 0f) continue;
            // Half a second takes a single kick below a degree.
            Assert.True(st.Recoil * MathF.Exp(-st.RecoilRecovery * 0.5f) < 1f, st.DisplayName);
            // The wobble may not exceed the kick it accompanies.
            Assert.InRange(st.RecoilWobble, 0f, st.Recoil);
        }
    }
}
