/*
 * Checks who owns a press when the input system and the UI run together. The side on which a press
 * begins keeps it until the release: a press on a button never becomes Fire, and neither does one
 * made while an overlay holds the input. On-screen buttons are the exception, as they feed the
 * named button themselves. The tests place a control at the screen centre, move the mouse with a
 * frame of its own, then press and compare clicks with Fire.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Tests.UI;
using Ironvale.Engine.UI;

namespace Ironvale.Engine.Tests.Input;

/// <summary>The scripted device, the input system and the UI together: whose a press is, and when on-screen controls count.</summary>
public sealed class UiPressTests : InputTestBase, IDisposable
{
    /// <summary>
    /// The centre of the 1280 by 720 screen set in the constructor; changing that size means
    /// changing this point too.
    /// </summary>
    private static readonly Vector2 OnButton = new(640f, 360f);
    private static readonly Vector2 OffUi = new(100f, 100f);

    private readonly Canvas _canvas;

    public UiPressTests()
    {
        Screen.SetSize(1280, 720);
        Runtime.Ui = new UiSystem(Runtime);
        _canvas = new SceneObject("Canvas").AddComponent<Canvas>();
    }

    /// <summary>
    /// Hides the base method, and since the class lists IDisposable again, a call through the
    /// interface lands here. Without that the base version would run alone and the static
    /// UiSystem.Current would stay set for later tests.
    /// </summary>
    public new void Dispose()
    {
        UiSystem.Current = null;
        base.Dispose();
    }

    /// <summary>
    /// Returns a one-element array because the handler and the test must share one counter; a plain
    /// int would be copied on return.
    /// </summary>
    private int[] ButtonAtCentre()
    {
        var clicks = new int[1];
        UiFixture.ButtonBox("ok", _canvas, 0f, 0f, 200f, 100f).Clicked += () => clicks[0]++;
        return clicks;
    }

    /// <summary>
    /// Runs a frame after the move, so the pointer is already at the new place before a test
    /// presses.
    /// </summary>
    private void MouseTo(Vector2 p)
    {
        Device.MoveMouseTo(p.X, p.Y);
        Frame();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_click_whose_press_and_release_fall_between_two_frames_presses_a_button_exactly_once(bool touch)
    {
        var clicks = ButtonAtCentre();
        // For the touch case the mouse is parked away from the button, so only the finger can
        // cause the click.
        MouseTo(touch ? OffUi : OnButton);
        if (touch) Device.TouchTap(7, OnButton);
        else Device.Tap(MouseButton.Left);
        Frame();
        Assert.Equal(1, clicks[0]);
        Frame();
        Frame();
        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void A_click_on_a_button_is_never_fire()
    {
        var clicks = ButtonAtCentre();
        MouseTo(OnButton);
        var fire = new List<(bool Down, bool Held, bool Up)>();
        Device.Tap(MouseButton.Left);
        Frame();
        fire.Add((GameInput.GetButtonDown("Fire"), GameInput.GetButton("Fire"), GameInput.GetButtonUp("Fire")));
        // Only the bound name is withheld from the game. Asking for the mouse button itself still
        // reports the click.
        Assert.True(GameInput.GetMouseButtonDown(MouseButton.Left));

        Device.Press(MouseButton.Left);
        Frame();
        fire.Add((GameInput.GetButtonDown("Fire"), GameInput.GetButton("Fire"), GameInput.GetButtonUp("Fire")));
        Device.Release(MouseButton.Left);
        Frame();
        fire.Add((GameInput.GetButtonDown("Fire"), GameInput.GetButton("Fire"), GameInput.GetButtonUp("Fire")));

        // The tap is one click, and the press and release over two frames are the second.
        Assert.Equal(2, clicks[0]);
        Assert.All(fire, f => Assert.Equal((false, false, false), f));
    }

    [Fact]
    public void A_press_that_began_on_the_ui_does_not_fire_while_held_off_it_or_once_the_cursor_locks()
    {
        ButtonAtCentre();
        MouseTo(OnButton);
        Device.Press(MouseButton.Left);
        Frame();
        Assert.False(GameInput.GetButton("Fire"));

        MouseTo(OffUi);
        Assert.False(GameInput.GetButton("Fire"));
        // Ownership depends on where the press began, not on where the pointer is now. Neither
        // leaving the button nor locking the cursor hands the press to the game, and even its
        // release gives no up edge.
        CursorState.Locked = true;
        Frame();
        Frame();
        Assert.False(GameInput.GetButton("Fire"));
        Device.Release(MouseButton.Left);
        Frame();
        Assert.False(GameInput.GetButtonUp("Fire"));

        // The next press is the game's again.
        Device.Press(MouseButton.Left);
        Frame();
        Assert.True(GameInput.GetButtonDown("Fire"));
        Assert.True(GameInput.GetButton("Fire"));
    }

    [Fact]
    public void A_press_off_the_ui_fires_in_the_frame_it_went_down()
    {
        ButtonAtCentre();
        MouseTo(OffUi);
        Device.Tap(MouseButton.Left);
        Frame();
        Assert.True(GameInput.GetButtonDown("Fire"));
    }

    [Fact]
    public void A_press_made_while_an_overlay_holds_the_input_stays_away_from_the_game_after_it_lets_go()
    {
        var overlay = new object();
        try
        {
            MouseTo(OffUi);
            InputSystem.SetOverlayHold(overlay, true);
            Device.Press(MouseButton.Left);
            Frame();
            // The hold ends while the button is still down. The press must not turn into Fire at
            // that point; a release and a new press are needed first.
            InputSystem.SetOverlayHold(overlay, false);
            Frame();
            Assert.False(GameInput.GetButton("Fire"));
            Assert.False(GameInput.GetButtonDown("Fire"));

            Device.Release(MouseButton.Left);
            Frame();
            Device.Press(MouseButton.Left);
            Frame();
            Assert.True(GameInput.GetButtonDown("Fire"));
        }
        finally
        {
            // Overlay holds are static, so they are released even when an assertion fails, or
            // later tests would start with input held.
            InputSystem.ReleaseOverlayHolds();
        }
    }

    [Theory]
    [InlineData("Jump")]
    [InlineData("Fire")]
    public void An_on_screen_button_holds_its_input_in_the_frame_the_pointer_went_down_on_it(string name)
    {
        // In the Fire row the mouse press itself belongs to the UI, so the down edge read below
        // has to come from the on-screen button. It must arrive in the same frame as the press,
        // not one later.
        UiFixture.Box(name, _canvas, 0f, 0f, 200f, 100f).SceneObject.AddComponent<OnScreenButton>(b => b.ButtonName = name);
        MouseTo(OnButton);
        Device.Press(MouseButton.Left);
        Frame();
        Assert.True(GameInput.GetButtonDown(name));
        Assert.True(GameInput.GetButton(name));
        Device.Release(MouseButton.Left);
        Frame();
        Assert.True(GameInput.GetButtonUp(name));
        Assert.False(GameInput.GetButton(name));
    }
}
