/*
 * Checks that a press which starts and ends between two frames still shows up in the next one, and
 * shows up only there. Each test scripts the device, runs frames through the fixture and reads the
 * result from the static GameInput and Pointers. Keys, mouse buttons, pad buttons, the direction
 * pad and touches are covered. The last test settles a frame repeatedly to check that this neither
 * advances easing nor drops edges.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;

namespace Ironvale.Engine.Tests.Input;

/// <summary>Presses that begin and end between two frames, and what keeps them from counting twice.</summary>
public class BetweenFramesTests : InputTestBase
{
    public enum Source { Key, MouseButton, PadButton }

    private void Tap(Source source)
    {
        switch (source)
        {
            case Source.Key: Device.Tap(Key.Space); break;
            case Source.MouseButton: Device.Tap(MouseButton.Left); break;
            case Source.PadButton: Device.Tap(PadButton.FaceDown); break;
        }
    }

    [Theory]
    [InlineData(Source.Key, "Jump")]
    [InlineData(Source.MouseButton, "Fire")]
    [InlineData(Source.PadButton, "Jump")]
    public void A_press_and_release_between_two_frames_is_one_press_in_the_next_frame(Source source, string name)
    {
        // An idle frame runs first, so the tap falls between two frames and not before the first
        // one.
        Frame();
        Tap(source);
        var seen = new List<(bool Down, bool Held, bool Up, bool Any)>();
        for (int i = 0; i < 3; i++)
        {
            Frame();
            seen.Add((GameInput.GetButtonDown(name), GameInput.GetButton(name), GameInput.GetButtonUp(name), GameInput.AnyKeyDown));
        }
        // The release came before the sample, so the first frame reads down and up but not held.
        // The two idle rows show that the tap does not leak into later frames.
        Assert.Equal(new[] { (true, false, true, true), (false, false, false, false), (false, false, false, false) }, seen);
    }

    [Fact]
    public void A_held_pad_button_goes_down_once_and_stays_held_until_let_up()
    {
        Device.Press(PadButton.FaceDown);
        int downs = 0, held = 0;
        for (int i = 0; i < 5; i++)
        {
            Frame();
            if (GameInput.GetButtonDown("Jump")) downs++;
            if (GameInput.GetButton("Jump")) held++;
        }
        Assert.Equal((1, 5), (downs, held));
        Device.Release(PadButton.FaceDown);
        Frame();
        Assert.True(GameInput.GetButtonUp("Jump"));
        Assert.False(GameInput.GetButton("Jump"));
    }

    [Fact]
    public void A_direction_pad_tap_between_frames_moves_its_axis_for_one_frame()
    {
        Frame();
        Device.Tap(PadButton.DpadRight);
        Frame();
        Assert.Equal(1f, GameInput.GetAxisRaw("Xbox Dpad X"));
        Frame();
        Assert.Equal(0f, GameInput.GetAxisRaw("Xbox Dpad X"));
    }

    [Fact]
    public void A_finger_that_touches_and_lifts_between_two_frames_is_pressed_and_released_on_an_id_of_its_own()
    {
        // With the mouse outside the window pointer 0 is absent, so the count of two below is made
        // up of touches alone.
        Device.MouseOverWindow = false;
        var held = new Vector2(100f, 100f);
        var tapped = new Vector2(500f, 300f);
        Device.TouchDown(4, held);
        Frame();

        // The first finger lifts as the second taps: the tap must not take the id the lift still reports.
        Device.TouchUp(4);
        Device.TouchTap(9, tapped);
        Frame();
        Assert.Equal(2, Pointers.Current.Count);
        Assert.Contains(new PointerSample(1, held, false, false, true), Pointers.Current);
        Assert.Contains(new PointerSample(2, tapped, false, true, true), Pointers.Current);

        Frame();
        Assert.Empty(Pointers.Current);
    }

    [Fact]
    public void Settling_a_frame_again_counts_nothing_twice()
    {
        Device.Press(Key.D);
        Device.Tap(Key.Space);
        Frame();
        float eased = GameInput.GetAxis("Joystick Move X");
        Assert.InRange(eased, 0.01f, 0.99f);

        // Settling runs again inside the same frame, so the eased value must stay as it was and
        // both edges of the tap must survive.
        System.Settle(null);
        System.Settle(null);
        Assert.Equal(eased, GameInput.GetAxis("Joystick Move X"));
        Assert.True(GameInput.GetButtonDown("Jump"));
        Assert.True(GameInput.GetButtonUp("Jump"));

        Frame();
        // D is still held, so one more frame adds one more equal step: 0.05 becomes 0.1, capped at
        // 1. Had the extra settling counted, the value would be further along.
        Assert.Equal(MathF.Min(1f, 2f * eased), GameInput.GetAxis("Joystick Move X"), 4);
        Assert.False(GameInput.GetButtonDown("Jump"));
    }
}
