/*
 * Checks how several sources that feed one named axis or button are merged. An axis takes the
 * value with the larger magnitude, compared separately for the eased and the raw reading. A button
 * counts as held while at least one source holds it, so its edges mark the change of that combined
 * state and not of a single source. On-screen controls enter through VirtualControls and are
 * merged with the device's input when a frame runs.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;

namespace Ironvale.Engine.Tests.Input;

public class CombineTests : InputTestBase
{
    [Theory]
    // keyboard held (+1 raw), stick value, expected raw: the larger magnitude wins, whatever its sign.
    [InlineData(0.5f, 1f)]
    [InlineData(-0.5f, 1f)]
    [InlineData(0f, 1f)]
    public void Keyboard_and_pad_on_one_axis_take_the_larger_magnitude(float stick, float expected)
    {
        Device.Press(Key.D);
        Device.SetPadAxis(PadAxis.LeftX, stick);
        Frame();
        Assert.Equal(expected, GameInput.GetAxisRaw("Joystick Move X"));
    }

    [Fact]
    public void A_stronger_stick_wins_over_a_key_that_is_still_easing_in()
    {
        Device.Press(Key.A);
        Device.SetPadAxis(PadAxis.LeftX, 0.8f);
        Frame();
        // One frame of easing gives the key only 3/60; the stick's 0.8 is larger.
        Assert.Equal(0.8f, GameInput.GetAxis("Joystick Move X"), 4);
        // The raw reading skips easing, so the key counts as a full -1 and beats the stick's 0.8.
        // The same frame can therefore give opposite signs for the two readings.
        Assert.Equal(-1f, GameInput.GetAxisRaw("Joystick Move X"));
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-0.9f, -0.9f)]
    public void On_screen_sticks_join_the_named_axis_and_pass_through(float onScreen, float expected)
    {
        VirtualControls.SetAxis("Joystick Move Y", onScreen);
        Frame();
        Assert.Equal(expected, GameInput.GetAxis("Joystick Move Y"), 4);
        Assert.Equal(expected, GameInput.GetAxisRaw("Joystick Move Y"), 4);

        // W counts as a raw 1, which outweighs both on-screen values, 0.3 and -0.9.
        Device.Press(Key.W);
        Frame();
        Assert.Equal(1f, GameInput.GetAxisRaw("Joystick Move Y"));
    }

    [Fact]
    public void An_on_screen_stick_feeds_axes_that_no_device_is_bound_to()
    {
        VirtualControls.SetAxis("Joystick Look X", -0.4f);
        Frame();
        Assert.Equal(-0.4f, GameInput.GetAxis("Joystick Look X"), 4);
    }

    public enum Source { Key, Mouse, Pad, OnScreen }

    /// <summary>
    /// Key and Mouse ignore the name: Space drives Jump and the left button drives Fire, so test
    /// rows must pair them that way. For the pad, the name picks the right trigger for Fire and the
    /// lower face button otherwise. Only on-screen controls take the name as it is.
    /// </summary>
    private void Hold(Source source, string name, bool held)
    {
        switch (source, held)
        {
            case (Source.Key, true): Device.Press(Key.Space); break;
            case (Source.Key, false): Device.Release(Key.Space); break;
            case (Source.Mouse, true): Device.Press(MouseButton.Left); break;
            case (Source.Mouse, false): Device.Release(MouseButton.Left); break;
            case (Source.Pad, true): Device.Press(name == "Fire" ? PadButton.RightTrigger : PadButton.FaceDown); break;
            case (Source.Pad, false): Device.Release(name == "Fire" ? PadButton.RightTrigger : PadButton.FaceDown); break;
            case (Source.OnScreen, _): VirtualControls.SetButton(name, held); break;
        }
    }

    [Theory]
    [InlineData("Fire", Source.Mouse, Source.Pad)]
    [InlineData("Fire", Source.Pad, Source.OnScreen)]
    [InlineData("Jump", Source.Key, Source.OnScreen)]
    [InlineData("Jump", Source.OnScreen, Source.Pad)]
    public void A_button_held_by_two_sources_goes_down_once_and_up_only_when_both_let_go(string name, Source first, Source second)
    {
        Hold(first, name, true);
        Frame();
        Assert.True(GameInput.GetButtonDown(name));

        // The second source joins while the first still holds, so the combined state does not
        // change and no new down edge may appear.
        Hold(second, name, true);
        Frame();
        Assert.False(GameInput.GetButtonDown(name));
        Assert.True(GameInput.GetButton(name));

        // The source that started the press lets go first. The other one keeps the button held, so
        // the up edge has to wait for the last release.
        Hold(first, name, false);
        Frame();
        Assert.True(GameInput.GetButton(name));
        Assert.False(GameInput.GetButtonUp(name));

        Hold(second, name, false);
        Frame();
        Assert.False(GameInput.GetButton(name));
        Assert.True(GameInput.GetButtonUp(name));
    }

    [Fact]
    public void A_tap_on_one_source_while_another_holds_the_button_is_no_new_press()
    {
        Device.Press(MouseButton.Left);
        Frame();
        // The trigger goes down and up between two frames while the mouse holds Fire. Its own
        // edges must not reach the button, which was held before and after.
        Device.Press(PadButton.RightTrigger);
        Device.Release(PadButton.RightTrigger);
        Frame();
        Assert.True(GameInput.GetButton("Fire"));
        Assert.False(GameInput.GetButtonDown("Fire"));
        Assert.False(GameInput.GetButtonUp("Fire"));
    }
}
