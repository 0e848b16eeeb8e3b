/*
 * Checks the list of pointers that each frame builds from the mouse and the touches. The mouse is
 * pointer 0, and touches get small ids from 1 upwards whatever ids the device uses. A pointer that
 * ends is listed for one last frame as released and then disappears. The final test checks that
 * repeated sampling and reading allocate no memory.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Engine.Tests.Input;

public class PointerTests : InputTestBase
{
    [Fact]
    public void The_mouse_is_pointer_zero_with_its_left_button_edges()
    {
        Device.MoveMouseTo(100f, 50f);
        Frame();
        // After the id and the position, the three flags are held, pressed and released. A click
        // inside one frame would therefore read false, true, true.
        Assert.Equal([new PointerSample(0, new Vector2(100f, 50f), false, false, false)], Pointers.Current);

        Device.Press(MouseButton.Left);
        Frame();
        Assert.Equal([new PointerSample(0, new Vector2(100f, 50f), true, true, false)], Pointers.Current);

        Device.MoveMouseTo(120f, 60f);
        Frame();
        Assert.Equal([new PointerSample(0, new Vector2(120f, 60f), true, false, false)], Pointers.Current);

        Device.Release(MouseButton.Left);
        Frame();
        Assert.Equal([new PointerSample(0, new Vector2(120f, 60f), false, false, true)], Pointers.Current);
    }

    [Fact]
    public void A_click_within_one_frame_is_pressed_and_released_in_that_frame()
    {
        Device.Tap(MouseButton.Left);
        Frame();
        var p = Assert.Single(Pointers.Current);
        Assert.True(p.Pressed);
        Assert.True(p.Released);
        Assert.False(p.Held);
    }

    [Fact]
    public void The_mouse_leaves_the_pointers_while_outside_the_window_or_locked()
    {
        Device.MouseOverWindow = false;
        Frame();
        Assert.Empty(Pointers.Current);

        Device.MouseOverWindow = true;
        Device.Press(MouseButton.Left);
        Frame();
        // The lock arrives while the button is down. The pointer must not simply vanish, so it is
        // reported as released once and is gone in the next frame.
        CursorState.Locked = true;
        Frame();
        var released = Assert.Single(Pointers.Current);
        Assert.True(released.Released);
        Frame();
        Assert.Empty(Pointers.Current);
    }

    [Fact]
    public void A_drag_that_leaves_the_window_keeps_the_mouse_pointer_until_released()
    {
        Device.Press(MouseButton.Left);
        Frame();
        // A held button keeps the pointer alive outside the window, so a drag can finish there. It
        // leaves the list one frame after the release.
        Device.MouseOverWindow = false;
        Frame();
        Assert.True(Assert.Single(Pointers.Current).Held);
        Device.Release(MouseButton.Left);
        Frame();
        Assert.True(Assert.Single(Pointers.Current).Released);
        Frame();
        Assert.Empty(Pointers.Current);
    }

    [Fact]
    public void Touches_get_ids_from_one_with_down_held_and_up_edges_and_free_ids_are_reused()
    {
        // The mouse is moved out of the window so that the exact lists below hold touches only.
        Device.MouseOverWindow = false;
        Device.TouchDown(77, new Vector2(10f, 10f));
        Frame();
        Assert.Equal([new PointerSample(1, new Vector2(10f, 10f), true, true, false)], Pointers.Current);

        Device.TouchDown(91, new Vector2(300f, 200f));
        // A second TouchDown with the device id 77 moves the existing touch. It keeps id 1 and
        // stays held without a new press.
        Device.TouchDown(77, new Vector2(15f, 12f));
        Frame();
        Assert.Equal(
            [new PointerSample(1, new Vector2(15f, 12f), true, false, false), new PointerSample(2, new Vector2(300f, 200f), true, true, false)],
            Pointers.Current);

        // The lifted finger keeps its last position and comes after the touches that are still
        // down. Since the list is compared in order, that order matters here.
        Device.TouchUp(77);
        Frame();
        Assert.Equal(
            [new PointerSample(2, new Vector2(300f, 200f), true, false, false), new PointerSample(1, new Vector2(15f, 12f), false, false, true)],
            Pointers.Current);

        // This frame drops the released touch and so frees id 1. The next finger takes it although
        // touch 2 is still down and the device calls the new one 5.
        Frame();
        Device.TouchDown(5, new Vector2(1f, 2f));
        Frame();
        Assert.Contains(new PointerSample(1, new Vector2(1f, 2f), true, true, false), Pointers.Current);
    }

    [Fact]
    public void Steady_sampling_allocates_nothing()
    {
        // The test drives its own clock and input system, so that the measurement covers sampling
        // and reading and not the rest of an engine frame.
        var time = new FrameTime();
        var system = new InputSystem(Device, time, FirstPersonBindings.Default);
        VirtualControls.SetAxis("Joystick Move X", 0.5f);
        Device.Press(Key.W);
        Device.Press(MouseButton.Left);
        Device.TouchDown(3, new Vector2(5f, 5f));
        Device.SetPadAxis(PadAxis.LeftX, 0.7f);
        // Five rounds run before the mark, so one-time allocations of the first samples are not
        // counted.
        for (int i = 0; i < 5; i++) { time.BeginFrame(Step); system.Sample(); }

        long before = TestEngine.AllocationMark();
        for (int i = 0; i < 200; i++)
        {
            time.BeginFrame(Step);
            Device.MoveMouseBy(1f, 1f);
            system.Sample();
            _ = system.GetAxis("Joystick Move Y") + system.GetAxisRaw("Mouse X");
            // The single bars evaluate every operand. With the short-circuit form, a true Fire
            // would skip the other queries and leave them unmeasured.
            _ = system.GetButtonDown("Fire") | system.GetKey(Key.W) | system.BackPressed | system.GetMouseButtonUp(MouseButton.Left);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
