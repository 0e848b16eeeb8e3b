/*
 * Checks how key, direction-pad and stick input become axis values. Each test sets the state of
 * the fake Device, calls Frame to let the input system read it, then compares GetAxis, which eases
 * key axes, with GetAxisRaw, which does not. Device, Frame, Runtime and System come from the base
 * class. The expected numbers rest on frames of 1/60 second and a rate of 3 per second, or 0.05 a
 * frame.
 */
using Ironvale.Engine.Input;

namespace Ironvale.Engine.Tests.Input;

public class AxisSmoothingTests : InputTestBase
{
    [Fact]
    public void A_key_axis_eases_in_at_the_sensitivity_while_the_raw_axis_jumps()
    {
        Device.Press(Key.W);
        Frame();
        Assert.Equal(1f, GameInput.GetAxisRaw("Vertical"));
        Assert.Equal(3f / 60f, GameInput.GetAxis("Vertical"), 4);

        for (int i = 0; i < 9; i++) Frame();
        Assert.Equal(0.5f, GameInput.GetAxis("Vertical"), 4);

        // Forty frames would add up to 2, so this also checks that the axis stops at exactly 1.
        for (int i = 0; i < 30; i++) Frame();
        Assert.Equal(1f, GameInput.GetAxis("Vertical"));
    }

    [Fact]
    public void A_released_key_axis_falls_back_at_the_gravity()
    {
        Device.Press(Key.Right);
        // Twenty frames reach full deflection; thirty make sure the fall starts from exactly 1.
        for (int i = 0; i < 30; i++) Frame();
        Device.Release(Key.Right);
        Frame();
        Assert.Equal(0f, GameInput.GetAxisRaw("Horizontal"));
        Assert.Equal(1f - 3f / 60f, GameInput.GetAxis("Horizontal"), 4);

        for (int i = 0; i < 19; i++) Frame();
        Assert.Equal(0f, GameInput.GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void Reversing_direction_starts_from_zero_rather_than_sliding_through_it()
    {
        Device.Press(Key.D);
        for (int i = 0; i < 30; i++) Frame();
        Device.Release(Key.D);
        Device.Press(Key.A);
        Frame();
        // Sliding back from 1 would read 0.95 here. The axis drops to 0 first and then takes one
        // step of 0.05 the new way.
        Assert.Equal(-3f / 60f, GameInput.GetAxis("Joystick Move X"), 4);
    }

    [Fact]
    public void Opposite_keys_together_cancel()
    {
        Device.Press(Key.A);
        Device.Press(Key.D);
        Frame();
        Assert.Equal(0f, GameInput.GetAxisRaw("Joystick Move X"));
        Assert.Equal(0f, GameInput.GetAxis("Joystick Move X"));
    }

    [Fact]
    public void The_direction_pad_axes_jump_at_once()
    {
        Device.Press(PadButton.DpadLeft);
        Frame();
        Assert.Equal(-1f, GameInput.GetAxis("Xbox Dpad X"));
        Device.Release(PadButton.DpadLeft);
        Frame();
        Assert.Equal(0f, GameInput.GetAxis("Xbox Dpad X"));
    }

    /// <summary>
    /// Values below 0.1 in size read as 0, while 0.1 itself passes. What passes is not rescaled:
    /// 0.35 stays 0.35.
    /// </summary>
    [Theory]
    [InlineData(PadAxis.LeftX, "Joystick Move X", 0.05f, 0f)]
    [InlineData(PadAxis.LeftX, "Joystick Move X", -0.099f, 0f)]
    [InlineData(PadAxis.LeftY, "Joystick Move Y", 0.1f, 0.1f)]
    [InlineData(PadAxis.RightX, "Joystick Look X", 0.6f, 0.6f)]
    [InlineData(PadAxis.RightY, "Joystick Look Y", -1f, -1f)]
    [InlineData(PadAxis.RightTrigger, "Xbox R Trigger", 0.35f, 0.35f)]
    [InlineData(PadAxis.LeftTrigger, "Xbox L Trigger", 0.02f, 0f)]
    public void Pad_axes_pass_through_outside_the_dead_zone_unchanged(PadAxis axis, string name, float value, float expected)
    {
        Device.SetPadAxis(axis, value);
        Frame();
        Assert.Equal(expected, GameInput.GetAxis(name), 5);
        Assert.Equal(expected, GameInput.GetAxisRaw(name), 5);
    }

    [Fact]
    public void A_disconnected_pad_reads_nothing()
    {
        Device.SetPadAxis(PadAxis.LeftX, 1f);
        Device.Press(PadButton.FaceDown);
        // The stick and button are set before the pad goes, so held values left on the device must
        // be ignored too.
        Device.PadConnected = false;
        Frame();
        Assert.Equal(0f, GameInput.GetAxis("Joystick Move X"));
        Assert.False(GameInput.GetButton("Jump"));
        Assert.False(System.PadConnected);
    }

    [Fact]
    public void Smoothing_follows_real_time_so_a_paused_game_still_eases_its_keys()
    {
        Runtime.Time.TimeScale = 0f;
        Device.Press(Key.W);
        for (int i = 0; i < 10; i++) Frame();
        // Ten frames at 0.05 give 0.5. With scaled time, which stands still here, the axis would
        // stay at 0.
        Assert.Equal(0.5f, GameInput.GetAxis("Vertical"), 4);
    }
}
