/*
 * Checks how LookSettings shapes the player's camera and look input. Two tests drive a
 * FirstPersonScene and let 0.6 seconds pass so that the zoom has finished before it is measured;
 * the other two work on a bare LookSettings. Expected zoom values are read from the live Zoom
 * component, so retuning a weapon's zoom leaves the tests valid.
 */
using System.Numerics;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Engine.Tests.Packages.FirstPerson;

public class LookSettingsTests
{
    [Theory]
    [InlineData(WeaponCatalog.M4, false)]
    [InlineData(WeaponCatalog.Sniper, true)]
    public void The_field_of_view_follows_the_setting_and_aiming_zooms_from_it_while_the_scope_keeps_its_own(int slot, bool scoped)
    {
        var s = new FirstPersonScene();
        s.Arm(slot);
        s.Player.LookSettings.FieldOfView = 90f;
        s.Player.ApplyLookSettings();
        Assert.Equal(90f, s.Player.Camera.FieldOfView, 3);

        s.Input.ZoomHold = true;
        s.Seconds(0.6);
        // The scope ignores the setting, while plain sights divide it: a sightZoom of 1.5 would
        // turn 90 into 60.
        float expected = scoped ? s.Player.Zoom.scopedFieldOfView : 90f / s.Player.Zoom.sightZoom;
        Assert.Equal(expected, s.Player.Camera.FieldOfView, 2);

        s.Input.ZoomHold = false;
        s.Seconds(0.6);
        Assert.Equal(90f, s.Player.Camera.FieldOfView, 2);
    }

    [Theory]
    [InlineData(WeaponCatalog.M4, 0.5f, 1f)]
    [InlineData(WeaponCatalog.Sniper, 1f, 2f)]
    public void Aiming_and_scope_multipliers_scale_the_look_while_aimed(int slot, float aim, float scope)
    {
        var s = new FirstPersonScene();
        s.Arm(slot);
        s.Player.LookSettings.AimSensitivity = aim;
        s.Player.LookSettings.ScopeSensitivity = scope;
        s.Input.ZoomHold = true;
        s.Seconds(0.6);
        var z = s.Player.Zoom;
        // The player's multiplier stacks on the weapon's own factor, and only the one for the
        // current mode counts, so the M4 row expects sightSensitivity * 0.5.
        float expected = z.IsScoped ? z.scopedSensitivity * scope : z.sightSensitivity * aim;
        Assert.Equal(expected, s.Player.Look.SensitivityScale, 4);
        s.Input.ZoomHold = false;
        // A single frame must bring the scale back to exactly 1, whereas the field of view is
        // given time to ease.
        s.Frames(1);
        Assert.Equal(1f, s.Player.Look.SensitivityScale);
    }

    [Fact]
    public void The_pad_response_rises_with_the_deflection_and_keeps_the_squared_stick_at_the_defaults()
    {
        var look = new LookSettings();
        float previous = 0f;
        for (int i = 0; i <= 20; i++)
        {
            float d = i / 20f;
            float v = look.PadLook(new Vector2(d, 0f), 1f).X;
            // The squared deflection is held against the dead zone of 0.2: step 8 gives 0.16 and
            // must be exactly zero, step 9 gives 0.2025 and must already rise.
            if (d * d < look.PadDeadZone) Assert.Equal(0f, v);
            else Assert.True(v > previous, $"deflection {d}: {v} after {previous}");
            previous = v;
        }
        Assert.Equal(1f, look.PadLook(new Vector2(0f, 1f), 1f).Y, 4);
        // Half a push: 0.5 squared is 0.25, and past the 0.2 dead zone that is 0.05 / 0.8.
        Assert.Equal(0.0625f, look.PadLook(new Vector2(0.5f, 0f), 1f).X, 4);
        // A linear curve keeps the stick's direction.
        look.PadCurve = 1f;
        var diagonal = look.PadLook(new Vector2(0.6f, 0.6f), 1f);
        Assert.Equal(diagonal.X, diagonal.Y, 5);
        // One NaN axis zeroes the whole vector, so the valid Y is dropped too.
        Assert.Equal(Vector2.Zero, look.PadLook(new Vector2(float.NaN, 1f), 1f));
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(-3f, LookSettings.MinSensitivity)]
    [InlineData(1000f, LookSettings.MaxSensitivity)]
    [InlineData(2.5f, 2.5f)]
    public void Unusable_values_become_the_nearest_usable_one(float given, float kept)
    {
        var look = new LookSettings { MouseSensitivity = given, PadSensitivity = given };
        Assert.Equal(kept, look.MouseSensitivity);
        Assert.Equal(kept, look.PadSensitivity);
        // Infinity falls back to the rig's angle rather than to a limit, while a zero curve is
        // raised to its minimum.
        look.FieldOfView = float.PositiveInfinity;
        Assert.Equal(FirstPersonRig.FieldOfView, look.FieldOfView);
        look.PadCurve = 0f;
        Assert.Equal(LookSettings.MinCurve, look.PadCurve);
    }
}
