/*
 * Checks when down, held and up are reported for keys, mouse buttons and the named buttons bound
 * to them. An edge belongs to the one frame in which it was sampled: sampling again in that frame
 * keeps it, and a later frame drops it even if nothing was sampled then. The held state, by
 * contrast, lasts until a sample changes it.
 */
using Ironvale.Engine.Input;

namespace Ironvale.Engine.Tests.Input;

public class EdgeTests : InputTestBase
{
    [Fact]
    public void A_held_key_goes_down_in_one_frame_stays_held_and_comes_up_once()
    {
        var seen = new List<(bool Down, bool Held, bool Up, bool ButtonDown, bool Button, bool ButtonUp)>();
        // Reads the key and the button bound to it side by side, so each row shows that both
        // change in the same frame. It must run after Frame, as it records what that frame
        // settled.
        void Record() => seen.Add((GameInput.GetKeyDown(Key.Space), GameInput.GetKey(Key.Space), GameInput.GetKeyUp(Key.Space),
            GameInput.GetButtonDown("Jump"), GameInput.GetButton("Jump"), GameInput.GetButtonUp("Jump")));

        Device.Press(Key.Space);
        Frame(); Record();
        Frame(); Record();
        Frame(); Record();
        Device.Release(Key.Space);
        Frame(); Record();
        Frame(); Record();

        Assert.Equal(new[]
        {
            (true, true, false, true, true, false),
            (false, true, false, false, true, false),
            (false, true, false, false, true, false),
            (false, false, true, false, false, true),
            (false, false, false, false, false, false),
        }, seen);
    }

    [Fact]
    public void A_tap_within_one_frame_gives_one_down_and_one_up_in_that_frame()
    {
        Device.Tap(Key.R);
        Device.Tap(MouseButton.Left);
        Frame();
        Assert.True(GameInput.GetKeyDown(Key.R));
        Assert.True(GameInput.GetKeyUp(Key.R));
        Assert.False(GameInput.GetKey(Key.R));
        Assert.True(GameInput.GetButtonDown("Reload"));
        Assert.True(GameInput.GetButtonUp("Reload"));
        Assert.True(GameInput.GetMouseButtonDown(MouseButton.Left));
        Assert.True(GameInput.GetButtonDown("Fire"));
        Assert.True(GameInput.AnyKeyDown);

        Frame();
        Assert.False(GameInput.GetKeyDown(Key.R));
        Assert.False(GameInput.GetKeyUp(Key.R));
        Assert.False(GameInput.GetButtonDown("Fire"));
        Assert.False(GameInput.AnyKeyDown);
    }

    [Fact]
    public void Sampling_again_in_the_same_frame_keeps_the_edges_of_that_frame()
    {
        Device.Press(Key.E);
        Frame();
        // This samples without starting a new frame. E is not newly pressed in this second sample,
        // yet the down edge must remain.
        System.Sample();
        Assert.True(GameInput.GetKeyDown(Key.E));
        Assert.True(GameInput.GetButtonDown("Lean Right"));
    }

    [Fact]
    public void A_frame_that_was_not_sampled_reports_no_edges_from_an_earlier_frame()
    {
        Device.Press(Key.G);
        Frame();
        Assert.True(GameInput.GetButtonDown("Throw Grenade"));

        // Without an input system the next frame takes no sample. The edges expire because the
        // frame has moved on, while G still reads as held from the last sample.
        Runtime.Input = null;
        Frame();
        Assert.False(GameInput.GetButtonDown("Throw Grenade"));
        Assert.False(GameInput.GetKeyDown(Key.G));
        Assert.True(GameInput.GetButton("Throw Grenade"));
    }

    [Fact]
    public void Each_number_key_selects_its_weapon()
    {
        for (int n = 0; n <= 9; n++)
        {
            // The sum relies on the digit keys having consecutive values from Digit0 up, so 3
            // gives Digit3.
            var key = Key.Digit0 + n;
            Device.Press(key);
            Frame();
            Assert.True(GameInput.GetButtonDown($"Select Weapon {n}"), $"Select Weapon {n}");
            Device.Release(key);
            Frame();
        }
    }
}
