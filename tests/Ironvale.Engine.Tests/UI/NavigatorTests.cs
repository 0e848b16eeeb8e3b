/*
 * Drives a UiNavigator with simulated keyboard, pad and mouse input and checks who ends up with
 * each press: a dialog, a navigable canvas or the game. The constructor gives the runtime a
 * UiSystem and one canvas at sort order 0. A test then builds dialogs, runs Frame so the navigator
 * takes them in, sends input through Device and runs Frame again before it looks at clicks, focus
 * and open scopes. Probe components stand for the game: they read GameInput during the frame,
 * because a key-down shows only on the frame of its press.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Tests.Input;
using Ironvale.Engine.UI;

namespace Ironvale.Engine.Tests.UI;

/// <summary>Dialogs and screens worked by keyboard and pad: which scope has the keys, what confirm and back do, where the focus goes, and what the game still sees.</summary>
public sealed class NavigatorTests : InputTestBase
{
    private readonly Canvas _canvas;

    /// <summary>
    /// xUnit creates the class anew for each test case, so each starts with its own UiSystem and
    /// canvas. The fixed 1280×720 window is what the button offsets below are reckoned from.
    /// </summary>
    public NavigatorTests()
    {
        Screen.SetSize(1280, 720);
        Runtime.Ui = new UiSystem(Runtime);
        _canvas = NewCanvas("Canvas", 0);
    }

    private UiNavigator Navigator => ((UiSystem)Runtime.Ui!).Navigator;

    private static Canvas NewCanvas(string name, int sort) => new SceneObject(name).AddComponent<Canvas>(c => c.SortOrder = sort);

    /// <summary>
    /// Clicks is the very array the button handlers count into, so a test reads current totals from
    /// it at any time.
    /// </summary>
    private sealed record TestDialog(DialogScope Scope, Button[] Buttons, int[] Clicks)
    {
        public SceneObject Root => Scope.SceneObject;
    }

    // A full-window backdrop that swallows clicks, with buttons 120×60 at the given offsets from the centre.
    private static TestDialog Dialog(Component parent, string name, params (float X, float Y)[] at)
    {
        var root = UiFixture.Element(name, parent, 0f, 0f, 0f, 0f);
        root.Stretch();
        root.SceneObject.AddComponent<Image>(i => i.Color = new Color(0f, 0f, 0f, 0.5f));
        var clicks = new int[at.Length];
        var buttons = new Button[at.Length];
        for (int i = 0; i < at.Length; i++)
        {
            // Each handler needs its own copy of the index: a lambda that captured i would see its
            // final value, at.Length, and index past the end of clicks.
            int k = i;
            buttons[i] = UiFixture.ButtonBox($"{name} {i}", root, at[i].X, at[i].Y, 120f, 60f);
            buttons[i].Clicked += () => clicks[k]++;
        }
        // Added after the buttons, since the first of them becomes the default; with no offsets
        // given, the default is null.
        var scope = root.SceneObject.AddComponent<DialogScope>(s => s.DefaultButton = buttons.Length > 0 ? buttons[0] : null);
        return new TestDialog(scope, buttons, clicks);
    }

    private void Tap(Key key)
    {
        Device.Tap(key);
        Frame();
    }

    private void Tap(PadButton button)
    {
        Device.Tap(button);
        Frame();
    }

    // ---- Which scope has the keys ------------------------------------------------------------

    [Fact]
    public void The_topmost_scope_takes_the_keys_higher_canvas_first_then_the_one_opened_last()
    {
        // The dialog on the high canvas is opened first on purpose, so the sort order has to
        // outweigh the later opening of the other two.
        var top = NewCanvas("Top", 10);
        var high = Dialog(top, "High", (0f, 0f));
        var first = Dialog(_canvas, "First", (0f, 0f));
        var second = Dialog(_canvas, "Second", (0f, 0f));
        Frame();

        Tap(Key.Enter);
        Assert.Equal((1, 0, 0), (high.Clicks[0], first.Clicks[0], second.Clicks[0]));
        Assert.Same(high.Scope, Navigator.TopScope);

        // With equal sort orders the second dialog wins, being both the later sibling and the one
        // opened last. The two steps after this tell those reasons apart.
        high.Root.SetActive(false);
        Frame();
        Tap(Key.Enter);
        Assert.Equal((1, 0, 1), (high.Clicks[0], first.Clicks[0], second.Clicks[0]));

        // Opened again but drawn beneath the second, the first cannot be worked: the keys stay with the one that shows.
        first.Root.SetActive(false);
        first.Root.SetActive(true);
        Frame();
        Tap(Key.Enter);
        Assert.Equal((1, 0, 2), (high.Clicks[0], first.Clicks[0], second.Clicks[0]));
        // Brought to the front, it is on top.
        first.Root.Transform.SetAsLastSibling();
        Frame();
        Tap(Key.Enter);
        Assert.Equal((1, 1, 2), (high.Clicks[0], first.Clicks[0], second.Clicks[0]));
    }

    [Fact]
    public void A_scope_inside_an_open_scope_is_above_it_whenever_it_opened()
    {
        var outer = Dialog(_canvas, "Outer", (-300f, 0f));
        var inner = Dialog(outer.Root.GetComponent<RectTransform>()!, "Inner", (0f, 0f));
        // The outer one opens again after the inner: still beneath it.
        outer.Root.SetActive(false);
        outer.Root.SetActive(true);
        Frame();
        // Both scopes sit on one canvas, so it is the nesting that decides: a child is drawn over
        // its parent, and reopening the outer scope changes nothing.
        Assert.Same(inner.Scope, Navigator.TopScope);
        Tap(Key.Enter);
        Assert.Equal((0, 1), (outer.Clicks[0], inner.Clicks[0]));
    }

    // ---- Confirm and back ----------------------------------------------------------------------

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.KeypadEnter)]
    [InlineData(Key.Space)]
    public void A_confirm_key_presses_the_default_button_once_per_press(Key key)
    {
        var d = Dialog(_canvas, "Ask", (-100f, 0f), (100f, 0f));
        Frame();
        Tap(key);
        Frame();
        Frame();
        Assert.Equal(new[] { 1, 0 }, d.Clicks);
        // Held over three frames, the key still counts as one press, which brings the total to 2
        // and not 4.
        Device.Press(key);
        Frame();
        Frame();
        Frame();
        Device.Release(key);
        Frame();
        Assert.Equal(new[] { 2, 0 }, d.Clicks);
    }

    [Fact]
    public void The_pad_bottom_button_presses_the_default_and_the_focus_starts_on_it()
    {
        var d = Dialog(_canvas, "Ask", (-100f, 0f), (100f, 0f));
        // Replaced before the first frame, so the navigator has not yet settled its focus on the
        // first button.
        d.Scope.DefaultButton = d.Buttons[1];
        Frame();
        Assert.Same(d.Buttons[1], Navigator.Focused);
        Tap(PadButton.FaceDown);
        Assert.Equal(new[] { 0, 1 }, d.Clicks);
    }

    public enum BackKind { Action, Button, Nothing }

    [Theory]
    [InlineData(BackKind.Action, Key.Escape, null)]
    [InlineData(BackKind.Button, null, PadButton.FaceRight)]
    [InlineData(BackKind.Nothing, null, PadButton.Back)]
    public void Back_runs_the_back_action_else_clicks_the_back_button_else_hides_the_scope(BackKind kind, Key? key, PadButton? pad)
    {
        var d = Dialog(_canvas, "Box", (-100f, 0f), (100f, 0f));
        int actions = 0;
        // At most one of the two is set per case, and a scope with neither is hidden by the
        // navigator itself. With an action or a button the scope stays open, as closing it is then
        // up to them.
        if (kind == BackKind.Action) d.Scope.Back = () => actions++;
        if (kind == BackKind.Button) d.Scope.BackButton = d.Buttons[1];
        Frame();
        if (key is { } k) Tap(k);
        if (pad is { } p) Tap(p);

        Assert.Equal(kind == BackKind.Action ? 1 : 0, actions);
        Assert.Equal(new[] { 0, kind == BackKind.Button ? 1 : 0 }, d.Clicks);
        Assert.Equal(kind != BackKind.Nothing, d.Root.ActiveSelf);
        // The game never saw the back key the dialog used.
        Assert.False(GameInput.BackPressed);
    }

    [Fact]
    public void Back_with_no_scope_open_is_left_to_the_screen_and_never_quits()
    {
        _canvas.Navigable = true;
        UiFixture.ButtonBox("Play", _canvas, 0f, 0f, 200f, 80f);
        Frame();
        Device.Tap(Key.Escape);
        bool seen = false;
        // Added before the frame that handles the tap, so the probe reads BackPressed during that
        // frame and keeps what it saw.
        new SceneObject("Reader").AddComponent<Probe>(p => p.OnFrameAction = _ => seen |= GameInput.BackPressed);
        Frame();
        Assert.True(seen);
        Assert.False(Runtime.QuitRequested);
    }

    [Fact]
    public void While_a_scope_captures_keys_the_navigator_leaves_every_key_to_its_owner()
    {
        var d = Dialog(_canvas, "Bind", (-100f, 0f), (100f, 0f));
        d.Scope.CapturingKeys = true;
        var seen = new List<Key>();
        new SceneObject("Owner").AddComponent<Probe>(p => p.OnFrameAction = _ =>
        {
            foreach (var k in new[] { Key.Escape, Key.Enter, Key.Right, Key.Space })
                if (GameInput.GetKeyDown(k)) seen.Add(k);
        });
        Frame();
        // Kept before the taps: Right would move the focus from the first button to the second if
        // the navigator acted on it.
        var focused = Navigator.Focused;
        foreach (var k in new[] { Key.Escape, Key.Enter, Key.Right, Key.Space }) Tap(k);

        Assert.Equal(new[] { Key.Escape, Key.Enter, Key.Right, Key.Space }, seen);
        Assert.Equal(new[] { 0, 0 }, d.Clicks);
        Assert.True(d.Root.ActiveSelf);
        Assert.Same(focused, Navigator.Focused);
    }

    // ---- Focus ------------------------------------------------------------------------------

    // 0 1 2
    // 3 4 5   (columns 200 apart, rows 120 apart)
    private TestDialog Grid() =>
        Dialog(_canvas, "Grid", (-200f, 60f), (0f, 60f), (200f, 60f), (-200f, -60f), (0f, -60f), (200f, -60f));

    /// <summary>
    /// Arrows stop at the edge, as Right from 2 and Down from 3 show, whereas Tab goes in reading
    /// order and wraps from 5 to 0.
    /// </summary>
    [Theory]
    [InlineData(0, Key.Right, 1)]
    [InlineData(1, Key.Down, 4)]
    [InlineData(5, Key.Up, 2)]
    [InlineData(4, Key.Left, 3)]
    [InlineData(2, Key.Right, 2)]
    [InlineData(3, Key.Down, 3)]
    [InlineData(2, Key.Tab, 3)]
    [InlineData(5, Key.Tab, 0)]
    public void Arrows_move_the_focus_to_the_nearest_button_that_way_and_Tab_to_the_next(int from, Key key, int to)
    {
        var g = Grid();
        Frame();
        Navigator.Focus(g.Buttons[from]);
        Tap(key);
        Assert.Same(g.Buttons[to], Navigator.Focused);
        Assert.Equal(new int[6], g.Clicks);
    }

    [Fact]
    public void Shift_Tab_goes_back_and_the_pad_direction_buttons_move_like_the_arrows()
    {
        var g = Grid();
        Frame();
        Navigator.Focus(g.Buttons[0]);
        // Shift gets a frame of its own first, so that it is already held when Tab goes down; from
        // 0 the step back wraps to 5.
        Device.Press(Key.LeftShift);
        Frame();
        Tap(Key.Tab);
        Device.Release(Key.LeftShift);
        Assert.Same(g.Buttons[5], Navigator.Focused);
        Tap(PadButton.DpadLeft);
        Assert.Same(g.Buttons[4], Navigator.Focused);
        Tap(PadButton.DpadUp);
        Assert.Same(g.Buttons[1], Navigator.Focused);
    }

    [Fact]
    public void The_stick_moves_the_focus_past_its_dead_zone_and_repeats_while_held()
    {
        var row = Dialog(_canvas, "Row", (-450f, 0f), (-300f, 0f), (-150f, 0f), (0f, 0f), (150f, 0f), (300f, 0f), (450f, 0f));
        Frame();
        Navigator.Focus(row.Buttons[0]);

        // A lean of 0.35 has to stay inside the dead zone however long it lasts: 60 frames would
        // show a delayed or repeated step too.
        Device.SetPadAxis(PadAxis.LeftX, 0.35f);
        for (int i = 0; i < 60; i++) Frame();
        Assert.Same(row.Buttons[0], Navigator.Focused);

        Device.SetPadAxis(PadAxis.LeftX, 0.9f);
        Frame();
        Assert.Same(row.Buttons[1], Navigator.Focused);
        // Held: nothing more until the repeat delay, then one step per repeat interval.
        int delayFrames = (int)(UiNavigator.RepeatDelay * 60f) - 2;
        // Stops two frames short of the repeat delay, reckoned at 60 frames a second, and the four
        // frames that follow run past it. The margin on both sides keeps the rounding of frame
        // times from deciding the test.
        for (int i = 0; i < delayFrames; i++) Frame();
        Assert.Same(row.Buttons[1], Navigator.Focused);
        for (int i = 0; i < 4; i++) Frame();
        Assert.Same(row.Buttons[2], Navigator.Focused);
        // One repeat interval and a spare frame: enough for one more step but not for two.
        for (int i = 0; i < (int)(UiNavigator.RepeatInterval * 60f) + 1; i++) Frame();
        Assert.Same(row.Buttons[3], Navigator.Focused);

        // Let go and lean again: a fresh step at once.
        Device.SetPadAxis(PadAxis.LeftX, 0.1f);
        // A frame at 0.1 ends the lean, so the next one counts as new and does not wait for the
        // delay.
        Frame();
        Device.SetPadAxis(PadAxis.LeftX, 0.9f);
        Frame();
        Assert.Same(row.Buttons[4], Navigator.Focused);
    }

    [Fact]
    public void Only_buttons_a_click_could_reach_take_the_focus()
    {
        _canvas.Navigable = true;
        var start = UiFixture.ButtonBox("Start", _canvas, -450f, 0f, 120f, 60f);
        var hidden = UiFixture.ButtonBox("Hidden", _canvas, -300f, 0f, 120f, 60f);
        hidden.SceneObject.SetActive(false);
        var off = UiFixture.ButtonBox("Off", _canvas, -150f, 0f, 120f, 60f);
        off.Interactable = false;
        var covered = UiFixture.ButtonBox("Covered", _canvas, 0f, 0f, 120f, 60f);
        // Created after Covered and larger than it, so it lies on top and would take a click
        // there.
        UiFixture.Box("Cover", _canvas, 0f, 0f, 200f, 200f);
        var beyond = UiFixture.ButtonBox("Offscreen", _canvas, 900f, 0f, 120f, 60f);
        var open = UiFixture.ButtonBox("Open", _canvas, 300f, 0f, 120f, 60f);
        Frame();
        Assert.Same(start, Navigator.Focused);
        // Right passes the three unreachable buttons between -450 and 300. The second Right finds
        // only the one at 900, beyond the window's edge at 640, and stays; Tab then wraps to the
        // start.
        Tap(Key.Right);
        Assert.Same(open, Navigator.Focused);
        Tap(Key.Right);
        Tap(Key.Tab);
        Assert.Same(start, Navigator.Focused);

        // A dialog's scope holds the keys: nothing outside it takes the focus.
        var d = Dialog(_canvas, "Over", (200f, 0f));
        Frame();
        Assert.Same(d.Buttons[0], Navigator.Focused);
        foreach (var k in new[] { Key.Left, Key.Tab, Key.Up }) Tap(k);
        Assert.Same(d.Buttons[0], Navigator.Focused);
        _ = (covered, beyond);
    }

    [Fact]
    public void A_scope_whose_buttons_are_all_covered_acts_on_no_key_and_leaves_them_to_the_game()
    {
        var d = Dialog(_canvas, "Under", (0f, 0f));
        int backs = 0;
        d.Scope.Back = () => backs++;
        // A loading screen drawn over it on a higher canvas, with no scope of its own.
        var cover = UiFixture.Box("Loading", NewCanvas("Loading", 50), 0f, 0f, 0f, 0f);
        cover.RectTransform.Stretch();
        bool backSeen = false;
        new SceneObject("Game").AddComponent<Probe>(p => p.OnFrameAction = _ => backSeen |= GameInput.BackPressed);
        Frame();
        Tap(Key.Enter);
        Tap(Key.Escape);
        // Neither Enter nor Escape is acted on, and the game gets the Escape: a scope the player
        // cannot reach must not swallow it.
        Assert.Equal((0, 0, true), (d.Clicks[0], backs, backSeen));
        cover.SceneObject.SetActive(false);
        Frame();
        Tap(Key.Enter);
        Assert.Equal(1, d.Clicks[0]);
    }

    [Fact]
    public void Moving_the_mouse_hides_the_focus_until_the_next_key_which_shows_it_where_it_was()
    {
        var g = Grid();
        // Past the first readings, in which a new window puts its cursor in place.
        for (int i = 0; i < 12; i++) Frame();
        Navigator.Focus(g.Buttons[1]);
        Device.MoveMouseBy(30f, 5f);
        Frame();
        Assert.False(Navigator.FocusShown);

        // The first key after the mouse only brings the focus back: it stays on button 1, and it
        // takes a second Right to reach 2.
        Tap(Key.Right);
        Assert.True(Navigator.FocusShown);
        Assert.Same(g.Buttons[1], Navigator.Focused);
        Tap(Key.Right);
        Assert.Same(g.Buttons[2], Navigator.Focused);

        // Hidden, confirm presses the default rather than a button the player cannot see is focused.
        Device.MoveMouseBy(-30f, 0f);
        Frame();
        Tap(Key.Enter);
        // The hidden focus is on button 2, yet the click lands on 0, the scope's default.
        Assert.Equal(new[] { 1, 0, 0, 0, 0, 0 }, g.Clicks);
    }

    [Fact]
    public void Left_and_right_change_a_focused_slider_and_up_and_down_leave_it()
    {
        var d = Dialog(_canvas, "Volume", (0f, 100f));
        var slider = UiFactory.SliderWidget(d.Scope.GetComponent<RectTransform>()!, 0f, 1f, 0.5f);
        float changed = -1f;
        slider.ValueChanged += v => changed = v;
        Frame();
        Navigator.Focus(slider);
        Tap(Key.Right);
        // One press moves the value by 0.05 on this range, so 0.5 becomes 0.55 and two presses
        // back give 0.45.
        Assert.Equal(0.55f, slider.Value, 3);
        Assert.Equal(0.55f, changed, 3);
        Tap(Key.Left);
        Tap(Key.Left);
        Assert.Equal(0.45f, slider.Value, 3);
        Tap(Key.Up);
        Assert.Same(d.Buttons[0], Navigator.Focused);
    }

    [Fact]
    public void Closing_a_dialog_gives_the_focus_back_to_the_button_that_had_it()
    {
        _canvas.Navigable = true;
        var a = UiFixture.ButtonBox("A", _canvas, -200f, 0f, 120f, 60f);
        var b = UiFixture.ButtonBox("B", _canvas, 200f, 0f, 120f, 60f);
        Frame();
        // The focus starts on A; moving it to B first makes sure that it returns to the remembered
        // button and not to the starting one.
        Tap(Key.Right);
        Assert.Same(b, Navigator.Focused);
        var d = Dialog(_canvas, "Settings", (0f, 0f));
        Frame();
        Tap(Key.Escape);
        Assert.False(d.Root.ActiveSelf);
        Frame();
        Assert.Same(b, Navigator.Focused);
        _ = a;
    }

    [Fact]
    public void The_focused_button_is_ringed_while_the_focus_shows()
    {
        var d = Dialog(_canvas, "Ask", (0f, 0f));
        // A cursor set in place by the window on its first readings does not hide the focus.
        Device.MoveMouseBy(200f, 100f);
        for (int i = 0; i < 12; i++) Frame();
        var painter = new RecordingUiPainter();
        UiRenderer.Draw(painter, Runtime);
        var rect = d.Buttons[0].GetComponent<RectTransform>()!.ScreenRect;
        var ring = painter.Of(UiDrawKind.Rect).FindAll(c => c.Color == UiTheme.FocusRing);
        // Four bars are laid round the button. None may overlap its rect, though they may touch
        // it, since an intersection with zero width or height passes.
        Assert.Equal(4, ring.Count);
        Assert.All(ring, c => Assert.False(c.Quad.Rect.Intersect(rect).Width > 0f && c.Quad.Rect.Intersect(rect).Height > 0f));
        float left = ring.Min(c => c.Quad.Rect.X), right = ring.Max(c => c.Quad.Rect.XMax);
        Assert.True(left < rect.X && right > rect.XMax);

        Device.MoveMouseBy(10f, 0f);
        Frame();
        painter.Clear();
        UiRenderer.Draw(painter, Runtime);
        Assert.DoesNotContain(painter.Calls, c => c.Color == UiTheme.FocusRing);
    }

    // ---- What the game still sees -------------------------------------------------------------

    [Fact]
    public void A_press_a_dialog_used_never_reaches_the_named_buttons_or_the_keys_the_game_reads()
    {
        var d = Dialog(_canvas, "Objectives", (0f, 0f));
        var jump = new List<(bool Down, bool Held)>();
        bool spaceSeen = false, moved = false;
        new SceneObject("Game").AddComponent<Probe>(p => p.OnFrameAction = _ =>
        {
            // Down and held are both kept for every frame, so a press that leaks through on a
            // single frame is still caught.
            jump.Add((GameInput.GetButtonDown("Jump"), GameInput.GetButton("Jump")));
            spaceSeen |= GameInput.GetKeyDown(Key.Space) || GameInput.GetKey(Key.Space);
            moved |= GameInput.GetAxisRaw("Horizontal") != 0f || GameInput.GetAxisRaw("Joystick Move X") != 0f;
        });
        Frame();
        Device.Press(Key.Space);
        Frame();
        // The dialog closed on the press; the key is still held over the game now.
        Assert.Equal(1, d.Clicks[0]);
        // Closed by hand, because the dialog's button only counts its click. The key stays down
        // across the two frames that follow, and the game must read neither Jump nor Space in
        // them.
        d.Root.SetActive(false);
        Frame();
        Frame();
        Device.Release(Key.Space);
        Frame();
        Assert.All(jump, j => Assert.Equal((false, false), j));
        Assert.False(spaceSeen);

        // The next press is the game's again.
        Device.Tap(Key.Space);
        Frame();
        // Also shows that Jump answers to Space, without which the checks above would prove
        // nothing.
        Assert.True(jump[^1].Down);
        Assert.False(moved);
    }

    [Fact]
    public void While_a_dialog_is_open_its_arrows_and_the_stick_leave_the_move_axes_at_rest()
    {
        Dialog(_canvas, "Pause", (0f, 60f), (0f, -60f));
        var readings = new List<float>();
        // Absolute values are added so that a push on one axis cannot cancel a push on the other.
        new SceneObject("Game").AddComponent<Probe>(p => p.OnFrameAction = _ =>
            readings.Add(Math.Abs(GameInput.GetAxisRaw("Vertical")) + Math.Abs(GameInput.GetAxisRaw("Joystick Move X"))));
        Frame();
        Device.Press(Key.Down);
        Frame();
        Frame();
        Device.Release(Key.Down);
        Device.SetPadAxis(PadAxis.LeftX, 0.9f);
        Frame();
        Frame();
        Assert.All(readings, r => Assert.Equal(0f, r));
    }

    [Fact]
    public void In_play_with_no_dialog_open_the_navigator_takes_nothing()
    {
        // A HUD canvas: buttons, but not navigable.
        int clicks = 0;
        // Has neither a navigable canvas nor a scope round it, so Space must not press it.
        UiFixture.ButtonBox("Fire", _canvas, 0f, 0f, 200f, 200f).Clicked += () => clicks++;
        bool jumped = false, back = false, moved = false;
        new SceneObject("Game").AddComponent<Probe>(p => p.OnFrameAction = _ =>
        {
            jumped |= GameInput.GetButtonDown("Jump");
            back |= GameInput.BackPressed;
            moved |= GameInput.GetAxisRaw("Horizontal") > 0f;
        });
        Frame();
        Tap(Key.Space);
        Tap(Key.Escape);
        Device.Press(Key.Right);
        Frame();
        Assert.Equal((true, true, true, 0), (jumped, back, moved, clicks));
        Assert.Null(Navigator.Focused);
    }

    [Fact]
    public void While_an_overlay_holds_the_input_nothing_of_its_frame_reaches_the_dialog_or_the_game_beneath()
    {
        var d = Dialog(_canvas, "Under", (0f, 0f));
        int backs = 0;
        d.Scope.Back = () => backs++;
        var overlay = new object();
        bool seen = false;
        // The overlay closes on its back press during the frame's late phase and lets go of the input there.
        new SceneObject("Overlay").AddComponent<LateProbe>(p => p.Late = () =>
        {
            // InputSystem.Current still reports the press while the hold stands. GameInput is
            // asked right after the hold is dropped, within the same callback, because the rest of
            // that frame must stay blocked too.
            if (InputSystem.Current is { BackPressed: true }) InputSystem.SetOverlayHold(overlay, false);
            seen |= GameInput.BackPressed || GameInput.GetKeyDown(Key.Escape);
        });
        InputSystem.SetOverlayHold(overlay, true);
        Frame();
        Tap(Key.Escape);
        // Makes sure the overlay did see the press and let go; otherwise the frames below would be
        // quiet only because of the hold.
        Assert.False(InputSystem.HeldByOverlay);
        Frame();
        Frame();
        Assert.Equal((0, false, true), (backs, seen, d.Root.ActiveSelf));
    }

    /// <summary>
    /// Runs whatever Late holds in the frame's late phase, and does nothing while it is null; the
    /// overlay test needs this to let go of the input late in the frame.
    /// </summary>
    private sealed class LateProbe : Component
    {
        public Action? Late;

        protected internal override void OnLateFrame() => Late?.Invoke();
    }
}
