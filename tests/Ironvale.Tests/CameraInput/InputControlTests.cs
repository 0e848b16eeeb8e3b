/*
 * Drives the first-person input mapping with a scripted pad, mouse and keyboard and checks the
 * values it publishes after each simulated frame. Each rig test calls Make for a running scene,
 * sets device state, steps whole frames through Rig.Frames and then reads fields of the
 * InputControl. Device changes take effect only when a frame runs, so the order is always set,
 * step, assert. The tests cover stick dead zones and curves, trigger thresholds, press against
 * hold, the flags that freeze or clear input, and allocation per frame.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Packages.FirstPerson;
using Xunit;

namespace Ironvale.Tests.CameraInput;

public class InputControlTests
{
    /// <summary>
    /// Bundles what one test touches: the runtime that steps time, the device that feeds input, the
    /// mapping under test, and the controller whose allowMouseInput flag gates looking.
    /// </summary>
    private sealed class Rig
    {
        public required EngineRuntime Runtime;
        public required ScriptedInputDevice Input;
        public required InputControl Control;
        public required Gameplay_Script_Handler Controller;

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) Runtime.RunFrame(GameFixture.Frame);
        }
    }

    // A player with the mapping on it, past its first second (so the forced forward walk is over) unless asked.
    // A mapping added between frames first maps in the input step of the frame after its first-frame callback,
    // so even the early rig runs two frames.
    private static Rig Make(bool pastFirstSecond = true)
    {
        var runtime = GameFixture.Create(out var input);
        input.PadConnected = true;
        var controller = new SceneObject("Controller").AddComponent<Gameplay_Script_Handler>();
        var player = FirstPersonRig.Create();
        // Reuses a mapping the player already carries, so that two of them never run on one
        // object.
        var control = player.SceneObject.GetComponent<InputControl>() ?? player.SceneObject.AddComponent<InputControl>();
        control.playerComponent = player;
        var rig = new Rig { Runtime = runtime, Input = input, Control = control, Controller = controller };
        // At 60 frames a second, 70 frames is about 1.17 seconds, just beyond the forced walk,
        // which would otherwise hold moveY at 1 and spoil stick readings.
        rig.Frames(pastFirstSecond ? 70 : 2);
        return rig;
    }

    /// <summary>
    /// The zone works on the length of the stick vector, not on each axis: (0.36, 0.48) has length
    /// 0.6, and (0.6 − 0.2) / 0.8 = 0.5, the same as a straight 0.6. A push of 0.19 stays inside
    /// the zone and gives zero, while full travel still reaches 1.
    /// </summary>
    [Theory]
    [InlineData(0.19f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.5f)]
    [InlineData(0.6f * 0.6f, 0.6f * 0.8f, 0.5f)]
    [InlineData(1f, 0f, 1f)]
    public void Move_stick_passes_a_radial_dead_zone(float x, float y, float expectedLength)
    {
        var rig = Make();
        rig.Input.SetPadAxis(PadAxis.LeftX, x);
        rig.Input.SetPadAxis(PadAxis.LeftY, y);
        rig.Frames(2);
        var move = new Vector2(rig.Control.moveX, rig.Control.moveY);
        Assert.Equal(expectedLength, move.Length(), 3);
        // Direction is compared only for a non-zero result, because normalizing a zero vector
        // yields NaN.
        if (expectedLength > 0f) Assert.Equal(Vector2.Normalize(new Vector2(x, y)).X, Vector2.Normalize(move).X, 3);
    }

    /// <summary>
    /// Order matters here. For (0.6, 0.8) squaring gives (0.36, 0.64) with length 0.7343; the zone
    /// turns that into 0.6679, and scaling both axes by 0.6679 / 0.7343 gives (0.3274, 0.5821). The
    /// pair (0.3, 0.4) squares to (0.09, 0.16), length 0.184, and vanishes, though its raw length
    /// of 0.5 is well outside the zone. The last case shows that squaring keeps the sign.
    /// </summary>
    [Theory]
    // At the default curve each axis is squared at 60 frames a second, then the 0.2 radial dead zone applies.
    [InlineData(0.14f, 0f, 0f, 0f)]
    [InlineData(0.5f, 0f, 0.0625f, 0f)]
    [InlineData(0.3f, 0.4f, 0f, 0f)]
    [InlineData(0.6f, 0.8f, 0.3274f, 0.5821f)]
    [InlineData(0f, -0.5f, 0f, -0.0625f)]
    public void Look_stick_follows_the_response_curve_then_a_radial_dead_zone(float x, float y, float expectedX, float expectedY)
    {
        var rig = Make();
        rig.Input.SetPadAxis(PadAxis.RightX, x);
        rig.Input.SetPadAxis(PadAxis.RightY, y);
        rig.Frames(30);
        Assert.Equal(expectedX, rig.Control.lookX, 3);
        Assert.Equal(expectedY, rig.Control.lookY, 3);
    }

    [Fact]
    public void Look_follows_the_players_look_settings_for_mouse_and_pad_alike()
    {
        var rig = Make();
        var settings = rig.Control.playerComponent!.LookSettings;
        // The cursor is locked and one frame run before the mouse moves, so the first measured
        // movement happens entirely under the lock.
        CursorState.Locked = true;
        rig.Frames(1);
        rig.Input.MoveMouseBy(20f, -10f);
        rig.Frames(1);
        // 20 pixels right and 10 up at 0.1 units a pixel, times the mouse scale.
        Assert.Equal(2f * LookSettings.MouseScale, rig.Control.lookX, 4);
        // Pointer y grows downward, so a movement of −10 is upward and gives a positive lookY.
        Assert.Equal(1f * LookSettings.MouseScale, rig.Control.lookY, 4);

        // The settings object is the player's own and is read live: with sensitivity 2 the same
        // movement gives 20 × 0.1 × 2 = 4 across, and inversion turns the vertical 1 × 2 into −2.
        settings.MouseSensitivity = 2f;
        settings.InvertMouseY = true;
        rig.Input.MoveMouseBy(20f, -10f);
        rig.Frames(1);
        Assert.Equal(4f * LookSettings.MouseScale, rig.Control.lookX, 4);
        Assert.Equal(-2f * LookSettings.MouseScale, rig.Control.lookY, 4);

        settings.PadSensitivity = 2f;
        settings.InvertPadY = true;
        // A curve of 1 leaves the stick linear, so the expected value depends only on dead zone,
        // sensitivity and inversion. The mouse stays still in these frames and adds nothing to
        // lookY.
        settings.PadCurve = 1f;
        rig.Input.SetPadAxis(PadAxis.RightY, 0.6f);
        rig.Frames(2);
        // (0.6 − 0.2) / 0.8 = 0.5, linear, doubled, inverted.
        Assert.Equal(-1f, rig.Control.lookY, 3);
    }

    [Fact]
    public void Triggers_hold_fire_and_aim_above_a_tenth_of_their_travel_and_one_pull_is_one_press()
    {
        var rig = Make();
        // The three arrays run in step, one entry a frame. Dips from 0.15 to 0.12 and 0.11 stay
        // above a tenth and keep the hold without a new press; 0.09 lets go, and only then can 0.2
        // count as a second press.
        float[] pulls = [0.08f, 0.15f, 0.12f, 0.11f, 0.09f, 0.05f, 0.2f];
        bool[] held = [false, true, true, true, false, false, true];
        bool[] pressed = [false, true, false, false, false, false, true];
        for (int i = 0; i < pulls.Length; i++)
        {
            rig.Input.SetPadAxis(PadAxis.RightTrigger, pulls[i]);
            rig.Input.SetPadAxis(PadAxis.LeftTrigger, pulls[i]);
            rig.Frames(1);
            Assert.True(held[i] == rig.Control.fireHold, $"fire at step {i} (pull {pulls[i]})");
            Assert.True(held[i] == rig.Control.zoomHold, $"aim at step {i} (pull {pulls[i]})");
            Assert.True(pressed[i] == rig.Control.firePress, $"fire press at step {i}");
            Assert.True(pressed[i] == rig.Control.zoomPress, $"aim press at step {i}");
        }
    }

    [Fact]
    public void Pad_look_with_the_curve_mouse_look_and_trigger_fire_with_recoil_allocate_nothing_per_frame()
    {
        var rig = Make();
        var rifle = rig.Control.playerComponent!.Weapons.Get(WeaponCatalog.M4)!;
        rifle.haveWeapon = true;
        // The huge clip keeps the rifle firing throughout, so no reload interrupts the measured
        // frames.
        rifle.bulletsPerClip = rifle.bulletsLeft = 100000;
        rig.Control.playerComponent.Weapons.SelectWeapon(WeaponCatalog.M4);
        CursorState.Locked = true;
        rig.Input.SetPadAxis(PadAxis.RightX, 0.7f);
        rig.Input.SetPadAxis(PadAxis.RightY, -0.3f);
        rig.Input.SetPadAxis(PadAxis.RightTrigger, 0.9f);
        // Warm-up frames with the same input as the measured loop, so that one-time allocations on
        // these paths fall before the mark.
        for (int i = 0; i < 60; i++)
        {
            rig.Input.MoveMouseBy(3f, -1f);
            rig.Frames(1);
        }

        long before = GameFixture.AllocationMark();
        for (int i = 0; i < 120; i++)
        {
            rig.Input.MoveMouseBy(3f, -1f);
            rig.Frames(1);
        }
        // The counter covers the current thread only, and it is read before the asserts so that
        // their own allocations stay out of the figure.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against an empty pass: zero bytes would prove little if the trigger had not
        // really fired the rifle.
        Assert.True(rifle.ShotsFired > 20);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The analog axis and the digital button feed one fire state. Since the axis already holds it
    /// at 0.4, the button arriving at 0.8 must not raise firePress again, which would turn one pull
    /// into two presses.
    /// </summary>
    [Fact]
    public void A_trigger_whose_click_comes_after_its_travel_is_still_one_pull()
    {
        var rig = Make();
        rig.Input.SetPadAxis(PadAxis.RightTrigger, 0.4f);
        rig.Frames(1);
        Assert.True(rig.Control.firePress);
        // Further in, the pad also reports the trigger's digital button.
        rig.Input.SetPadAxis(PadAxis.RightTrigger, 0.8f);
        rig.Input.Press(PadButton.RightTrigger);
        rig.Frames(1);
        Assert.False(rig.Control.firePress);
        Assert.True(rig.Control.fireHold);
    }

    [Fact]
    public void Dead_zone_keeps_direction_and_rescales_length()
    {
        // The vector (0.1, 0.1) is about 0.141 long, under the 0.2 zone. The NaN case below must
        // also give zero, or a bad reading would spread into movement and look.
        Assert.Equal(Vector2.Zero, InputControl.RadialDeadZone(new Vector2(0.1f, 0.1f), 0.2f));
        var v = InputControl.RadialDeadZone(new Vector2(0f, -0.6f), 0.2f);
        Assert.Equal(0f, v.X, 5);
        Assert.Equal(-0.5f, v.Y, 5);
        Assert.Equal(Vector2.Zero, InputControl.RadialDeadZone(new Vector2(float.NaN, 0f), 0.2f));
    }

    /// <summary>
    /// Rescaled by the 0.2 dead zone, 0.92 becomes 0.9 and sprints while 0.84 becomes 0.8 and does
    /// not; sideways, 0.99 becomes 0.9875 and sprints while 0.9 becomes 0.875 and does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.92f, true)]
    [InlineData(0f, 0.84f, false)]
    [InlineData(0.99f, 0f, true)]
    [InlineData(0.9f, 0f, false)]
    public void Sprint_follows_a_stick_pushed_to_its_edge(float x, float y, bool sprint)
    {
        var rig = Make();
        rig.Input.SetPadAxis(PadAxis.LeftX, x);
        rig.Input.SetPadAxis(PadAxis.LeftY, y);
        rig.Frames(2);
        Assert.Equal(sprint, rig.Control.sprintHold);
    }

    [Fact]
    public void Player_walks_forward_by_himself_for_the_first_second()
    {
        // No stick or key is touched, so the moveY of 1 comes from the forced walk alone; chapie
        // turns true once that walk is over.
        var rig = Make(pastFirstSecond: false);
        Assert.False(rig.Control.chapie);
        Assert.Equal(1f, rig.Control.moveY, 3);
        rig.Frames(70);
        Assert.True(rig.Control.chapie);
        Assert.Equal(0f, rig.Control.moveY, 3);
    }

    [Fact]
    public void Look_freezes_at_its_last_value_while_mouse_input_is_not_allowed()
    {
        var rig = Make();
        rig.Input.SetPadAxis(PadAxis.RightX, 1f);
        rig.Frames(3);
        float before = rig.Control.lookX;
        Assert.True(before > 0.5f);
        rig.Controller.allowMouseInput = false;
        rig.Input.SetPadAxis(PadAxis.RightX, 0f);
        rig.Frames(3);
        // Compared without tolerance: the stick is back at zero, yet lookX must keep the very
        // value it had, neither decaying nor being recomputed until the flag returns.
        Assert.Equal(before, rig.Control.lookX);
        rig.Controller.allowMouseInput = true;
        rig.Frames(3);
        Assert.Equal(0f, rig.Control.lookX);
    }

    [Fact]
    public void Auto_fire_holds_fire_without_pressing_it()
    {
        // With no trigger or button down, autoFire alone raises fireHold, and code waiting for
        // firePress sees nothing. Clearing the flag drops the hold on the next frame.
        var rig = Make();
        rig.Control.autoFire = true;
        rig.Frames(1);
        Assert.True(rig.Control.fireHold);
        Assert.False(rig.Control.firePress);
        rig.Control.autoFire = false;
        rig.Frames(1);
        Assert.False(rig.Control.fireHold);
    }

    [Fact]
    public void Movement_buttons_cancel_each_other_and_add_to_the_stick()
    {
        var rig = Make();
        // These buttons are set by name on the static VirtualControls, not on the scripted device.
        // Left and Right sum to zero, and Forward's +1 meets the stick's −1, so moveY is zero as
        // well.
        VirtualControls.SetButton("Left", true);
        VirtualControls.SetButton("Right", true);
        VirtualControls.SetButton("Forward", true);
        rig.Input.SetPadAxis(PadAxis.LeftY, -1f);
        rig.Frames(3);
        Assert.Equal(0f, rig.Control.moveXButton);
        Assert.Equal(0f, rig.Control.moveY, 3);
    }

    [Fact]
    public void Restarting_player_only_clears_fire()
    {
        var rig = Make();
        rig.Input.Press(MouseButton.Left);
        rig.Input.SetPadAxis(PadAxis.LeftX, 1f);
        rig.Frames(2);
        Assert.True(rig.Control.fireHold);
        float moveX = rig.Control.moveX;
        // The mouse button is still down, so fireHold can only fall because of the restarting
        // flag; moveX must come through unchanged.
        rig.Control.playerComponent!.restarting = true;
        rig.Frames(1);
        Assert.False(rig.Control.fireHold);
        Assert.Equal(moveX, rig.Control.moveX);
    }

    [Fact]
    public void Dpad_press_fires_on_the_first_frame_only()
    {
        var rig = Make();
        rig.Input.Press(PadButton.DpadRight);
        rig.Frames(1);
        Assert.True(rig.Control.xboxDpadRightPress);
        Assert.True(rig.Control.xboxDpadRightHold);
        rig.Frames(1);
        Assert.False(rig.Control.xboxDpadRightPress);
        Assert.True(rig.Control.xboxDpadRightHold);
        // One button is released and another pressed between the same two frames, so a single step
        // has to show both the new press and the ended hold.
        rig.Input.Release(PadButton.DpadRight);
        rig.Input.Press(PadButton.DpadLeft);
        rig.Frames(1);
        Assert.True(rig.Control.xboxDpadLeftPress);
        Assert.False(rig.Control.xboxDpadRightHold);
    }
}
