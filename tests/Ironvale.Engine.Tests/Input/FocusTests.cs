/*
 * Checks what losing and regaining window focus does to held input and to the cursor lock. Focus
 * loss releases what is held and unlocks the cursor. Input still down when focus returns is
 * ignored until it is let up, and the first click then restores the lock unless the game has
 * chosen another cursor state meanwhile.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;

namespace Ironvale.Engine.Tests.Input;

public class FocusTests : InputTestBase
{
    [Fact]
    public void Losing_focus_releases_held_keys_and_the_cursor_lock()
    {
        CursorState.Locked = true;
        Device.Press(Key.W);
        Device.Press(MouseButton.Left);
        Frame();
        Assert.True(GameInput.GetButton("Fire"));

        Device.Focused = false;
        Frame();
        Assert.False(GameInput.GetKey(Key.W));
        Assert.True(GameInput.GetKeyUp(Key.W));
        Assert.True(GameInput.GetButtonUp("Fire"));
        Assert.Equal(0f, GameInput.GetAxisRaw("Vertical"));
        Assert.False(CursorState.Locked);
        // CursorState holds what the game asks for and the device shows what was applied to it, so
        // both are checked.
        Assert.False(Device.CursorLocked);
    }

    [Fact]
    public void A_key_held_through_the_focus_change_stays_ignored_until_it_is_let_up()
    {
        Device.Press(Key.W);
        Frame();
        Device.Focused = false;
        Frame();
        Device.Focused = true;
        Frame();
        Assert.False(GameInput.GetKey(Key.W));
        Assert.Equal(0f, GameInput.GetAxisRaw("Vertical"));

        // The release gets a frame of its own, so that it is sampled before W goes down again and
        // the next press counts as new.
        Device.Release(Key.W);
        Frame();
        Device.Press(Key.W);
        Frame();
        Assert.True(GameInput.GetKeyDown(Key.W));
        Assert.Equal(1f, GameInput.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void The_first_click_after_focus_returns_locks_the_cursor_again_without_firing()
    {
        CursorState.Locked = true;
        Frame();
        Device.Focused = false;
        Frame();
        Device.Focused = true;
        Frame();
        Assert.False(CursorState.Locked);

        // This click is spent on taking the lock back, so Fire reads neither down nor held. Only
        // after a release does the next press fire.
        Device.Press(MouseButton.Left);
        Frame();
        Assert.True(CursorState.Locked);
        Assert.True(Device.CursorLocked);
        Assert.False(GameInput.GetButtonDown("Fire"));
        Assert.False(GameInput.GetButton("Fire"));

        Device.Release(MouseButton.Left);
        Frame();
        Device.Press(MouseButton.Left);
        Frame();
        Assert.True(GameInput.GetButtonDown("Fire"));
    }

    [Fact]
    public void A_cursor_chosen_by_the_game_after_the_focus_loss_is_not_overridden()
    {
        CursorState.Locked = true;
        Frame();
        Device.Focused = false;
        Frame();
        // Setting the cursor here, before focus returns, cancels the pending relock. The click is
        // then an ordinary press and fires.
        CursorState.Visible = true; // e.g. the pause menu shows the cursor
        Device.Focused = true;
        Device.Press(MouseButton.Left);
        Frame();
        Assert.False(CursorState.Locked);
        Assert.True(GameInput.GetButtonDown("Fire"));
    }
}
