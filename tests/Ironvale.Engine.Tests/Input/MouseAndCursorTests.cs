/*
 * Checks how mouse movement, the wheel and the cursor state reach the game. Movement feeds the
 * look axes only while the cursor is locked or, with drag look on, while the right button is held.
 * The wheel acts as an axis and also as buttons that go down without ever being held. Cursor
 * changes are passed to the device when a frame runs, and only if something differs.
 */
using System.Numerics;
using Ironvale.Engine.Input;

namespace Ironvale.Engine.Tests.Input;

public class MouseAndCursorTests : InputTestBase
{
    [Fact]
    public void Mouse_movement_feeds_the_look_axes_only_while_the_cursor_is_locked()
    {
        Device.MoveMouseBy(20f, -30f);
        Frame();
        Assert.Equal(0f, GameInput.GetAxisRaw("Mouse X"));
        Assert.Equal(0f, GameInput.GetAxisRaw("Mouse Y"));
        // The pixel movement is still available with a free cursor; only the look axes are held at
        // zero.
        Assert.Equal(new Vector2(20f, -30f), GameInput.MouseDelta);

        CursorState.Locked = true;
        Device.MoveMouseBy(20f, -30f);
        Frame();
        // 0.1 per pixel; moving the mouse up (negative y in the window) looks up.
        Assert.Equal(2f, GameInput.GetAxisRaw("Mouse X"), 4);
        Assert.Equal(3f, GameInput.GetAxis("Mouse Y"), 4);

        Frame();
        // Mouse axes do not ease out: a frame without movement reads zero at once.
        Assert.Equal(0f, GameInput.GetAxis("Mouse X"));

        CursorState.Locked = false;
        Device.MoveMouseBy(5f, 5f);
        Frame();
        Assert.Equal(0f, GameInput.GetAxis("Mouse X"));
    }

    [Theory]
    [InlineData(true, true, 2f)]
    [InlineData(true, false, 0f)]
    [InlineData(false, true, 0f)]
    public void A_free_cursor_dragged_with_the_right_button_turns_the_view_only_where_drag_look_is_on(bool dragLook, bool held, float expected)
    {
        try
        {
            CursorState.DragLook = dragLook;
            if (held) Device.Press(MouseButton.Right);
            Device.MoveMouseBy(20f, 0f);
            Frame();
            // At 0.1 per pixel, 20 pixels give 2, the same scale as with a locked cursor.
            Assert.Equal(expected, GameInput.GetAxisRaw("Mouse X"), 4);
            Assert.False(CursorState.Locked);
        }
        finally
        {
            CursorState.Reset();
        }
    }

    [Fact]
    public void Each_frame_the_wheel_turns_is_one_weapon_switch_and_feeds_the_wheel_axis()
    {
        Device.Scroll(1f);
        Frame();
        Assert.True(GameInput.GetButtonDown("Select Next Weapon"));
        Assert.False(GameInput.GetButtonDown("Select Previous Weapon"));
        Assert.Equal(0.1f, GameInput.GetAxis("Mouse Scroll Wheel"), 4);
        Assert.Equal(1f, GameInput.MouseWheel);

        // The wheel turns in two frames running, and the second must also read as a down edge,
        // unlike a key held across both.
        Device.Scroll(1f);
        Frame();
        Assert.True(GameInput.GetButtonDown("Select Next Weapon"));

        Device.Scroll(-2f);
        Frame();
        Assert.True(GameInput.GetButtonDown("Select Previous Weapon"));
        // A turn of -2 in one frame is a single switch to the previous weapon, and the button is
        // not held even in that frame.
        Assert.False(GameInput.GetButton("Select Previous Weapon"));

        Frame();
        Assert.False(GameInput.GetButtonDown("Select Previous Weapon"));
        Assert.Equal(0f, GameInput.GetAxis("Mouse Scroll Wheel"));
    }

    [Fact]
    public void The_device_gets_the_cursor_once_at_start_and_again_only_when_it_changes()
    {
        Frame();
        Assert.Equal(1, Device.CursorChanges);
        Assert.False(Device.CursorLocked);

        CursorState.Locked = true;
        Frame();
        Frame();
        Assert.Equal(2, Device.CursorChanges);
        Assert.True(Device.CursorLocked);

        // Two properties change before one frame, yet the device is told once, so the count goes
        // from 2 to 3.
        CursorState.Locked = false;
        CursorState.Visible = false;
        Frame();
        Assert.Equal(3, Device.CursorChanges);
        Assert.False(Device.CursorVisible);
    }
}
