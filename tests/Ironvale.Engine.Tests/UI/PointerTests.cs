/*
 * Checks how pointer input becomes UI events: which element is hit, which ancestor receives the
 * event and in what order events arrive. Each test builds a fresh UiFixture, places elements on a
 * canvas by their offset from the centre, and usually feeds pointer samples through Press, Hold,
 * Release, Hover or Click, which run engine frames. Listeners or an EventProbe journal record what
 * arrived, and the assertions compare that record. Records are not cleared between the clicks of a
 * test, so a later assertion includes earlier entries.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;

namespace Ironvale.Engine.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// Middle of the fixture's default 1280 × 720 window, so a box at offset (0, 0) on a canvas is
    /// centred here.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>
    /// The boxes cover x 540 to 740 and x 560 to 760, so Centre at x 640 lies in both and only the
    /// stacking and hit rules decide who is clicked. Creation order makes upper the later sibling.
    /// </summary>
    private static (Button Lower, Button Upper, List<string> Clicks) TwoOverlapping(Component parent)
    {
        var clicks = new List<string>();
        var lower = UiFixture.ButtonBox("lower", parent, 0, 0, 200, 100);
        var upper = UiFixture.ButtonBox("upper", parent, 20, 0, 200, 100);
        lower.Clicked += () => clicks.Add("lower");
        upper.Clicked += () => clicks.Add("upper");
        return (lower, upper, clicks);
    }

    [Fact]
    public void The_later_sibling_is_on_top_and_takes_the_click()
    {
        using var f = new UiFixture();
        var (lower, upper, clicks) = TwoOverlapping(f.Canvas);
        f.Click(Centre);
        Assert.Equal(new[] { "upper" }, clicks);

        // As first sibling, upper is drawn beneath lower. The list still holds the first click, so
        // the second shows up as an added entry.
        upper.Transform.SetAsFirstSibling();
        f.Click(Centre);
        Assert.Equal(new[] { "upper", "lower" }, clicks);
    }

    [Fact]
    public void A_higher_sort_order_canvas_takes_the_click_whatever_the_creation_order()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var top = f.NewCanvas("top", 10);
        var bottom = f.NewCanvas("bottom", -1);
        UiFixture.ButtonBox("a", top, 0, 0, 100, 100).Clicked += () => clicks.Add("top");
        UiFixture.ButtonBox("b", bottom, 0, 0, 100, 100).Clicked += () => clicks.Add("bottom");
        UiFixture.ButtonBox("c", f.Canvas, 0, 0, 100, 100).Clicked += () => clicks.Add("default");
        f.Click(Centre);
        // The orders are now 0 for the fixture's canvas, -1 for bottom and -5 for top, so the
        // default canvas wins although it was created first.
        top.SortOrder = -5;
        f.Click(Centre);
        Assert.Equal(new[] { "top", "default" }, clicks);
    }

    [Fact]
    public void A_hit_on_a_child_bubbles_to_the_nearest_ancestor_that_receives_events()
    {
        using var f = new UiFixture();
        int outer = 0, inner = 0;
        var button = UiFixture.ButtonBox("button", f.Canvas, 0, 0, 300, 100);
        button.Clicked += () => outer++;
        var label = new SceneObject("label", button.Transform).AddComponent<Text>(t => t.Value = "OK");
        label.RectTransform.Stretch();
        // Created after the label, so it lies above it. It spans x 720 to 760 and the second click
        // lands at x 740; outer staying at 1 shows that the climb stops at the first receiver.
        UiFixture.ButtonBox("inner", button, 100, 0, 40, 40).Clicked += () => inner++;

        f.Click(Centre);                       // the label is hit, the button clicks
        f.Click(Centre + new Vector2(100, 0)); // the inner button is hit and keeps the click
        Assert.Equal((1, 1), (outer, inner));
    }

    public enum Hide { Inactive, NotRaycastTarget, GraphicDisabled, ButtonOnlyDisabled }

    [Theory]
    [InlineData(Hide.Inactive, "lower")]
    [InlineData(Hide.NotRaycastTarget, "lower")]
    [InlineData(Hide.GraphicDisabled, "lower")]
    [InlineData(Hide.ButtonOnlyDisabled, "")] // its image still blocks, but nothing receives the click
    public void Pointers_skip_what_cannot_be_hit(Hide how, string expected)
    {
        using var f = new UiFixture();
        var (_, upper, clicks) = TwoOverlapping(f.Canvas);
        switch (how)
        {
            case Hide.Inactive: upper.SceneObject.SetActive(false); break;
            case Hide.NotRaycastTarget: upper.GetComponent<Image>()!.RaycastTarget = false; break;
            case Hide.GraphicDisabled: upper.GetComponent<Image>()!.Enabled = false; break;
            case Hide.ButtonOnlyDisabled: upper.Enabled = false; break;
        }
        f.Click(Centre);
        // Joining the list checks who was clicked and how often: a click that reached both buttons
        // would give two names.
        Assert.Equal(expected, string.Join(",", clicks));
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void An_invisible_canvas_group_layer_swallows_clicks_only_while_it_blocks_raycasts(bool blocks, int expectedClicks)
    {
        using var f = new UiFixture();
        int clicks = 0;
        UiFixture.ButtonBox("button", f.Canvas, 0, 0, 200, 100).Clicked += () => clicks++;
        // Created after the button, so this layer lies above it. It starts with no size and gets
        // its extent from Stretch.
        var dialog = UiFixture.Element("dialog", f.Canvas, 0, 0, 0, 0);
        dialog.Stretch();
        // Alpha 0 does not decide whether clicks pass; BlocksRaycasts does, and it also governs
        // the stretched image on the child object.
        dialog.SceneObject.AddComponent<CanvasGroup>(g => { g.Alpha = 0f; g.BlocksRaycasts = blocks; });
        var blocker = new SceneObject("blocker", dialog.Transform).AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0.5f));
        blocker.RectTransform.Stretch();

        f.Click(Centre);
        Assert.Equal(expectedClicks, clicks);
        Assert.True(f.Ui.IsPointerOverUi()); // the button or the layer, either way UI
    }

    [Fact]
    public void A_button_that_is_not_interactable_neither_presses_nor_clicks_and_shows_its_disabled_tint()
    {
        using var f = new UiFixture();
        var button = UiFixture.ButtonBox("b", f.Canvas, 0, 0, 200, 100);
        var events = new List<string>();
        button.Clicked += () => events.Add("click");
        button.PressedDown += () => events.Add("down");
        button.OnClick.Add(() => events.Add("authored"));
        button.Interactable = false;
        f.Click(Centre);
        Assert.Empty(events);
        Assert.Equal(button.DisabledColor, button.TargetGraphic!.Tint);

        button.Interactable = true;
        // The button itself is interactable again here, so only the group can hold the click back.
        var group = button.SceneObject.AddComponent<CanvasGroup>(g => g.Interactable = false);
        f.Click(Centre);
        Assert.Empty(events);

        group.Interactable = true;
        f.Click(Centre);
        // The two refused clicks left nothing in the list, so these entries come from the last
        // click alone. Code listeners on Clicked run before those added to OnClick.
        Assert.Equal(new[] { "down", "click", "authored" }, events);
    }

    [Fact]
    public void A_click_needs_down_and_up_on_the_same_element()
    {
        using var f = new UiFixture();
        var events = new List<string>();
        var a = UiFixture.ButtonBox("a", f.Canvas, -200, 0, 100, 100);
        var b = UiFixture.ButtonBox("b", f.Canvas, 200, 0, 100, 100);
        a.Clicked += () => events.Add("a:click");
        a.Released += () => events.Add("a:released");
        b.Clicked += () => events.Add("b:click");

        // Button a spans x 390 to 490 and b spans x 790 to 890, so the press lands on a and the
        // release on b.
        f.Press(new Vector2(440, 360));
        Assert.True(a.IsPressed);
        Assert.Equal(a.PressedColor, a.TargetGraphic!.Tint);
        f.Hold(new Vector2(840, 360));
        f.Release(new Vector2(840, 360));
        // The button that took the press is told of the release even though the pointer has left
        // it, and neither button counts a click.
        Assert.Equal(new[] { "a:released" }, events);
        Assert.Equal(Color.White, a.TargetGraphic.Tint);
    }

    [Fact]
    public void Events_arrive_in_order_for_a_hover_press_drag_and_release()
    {
        using var f = new UiFixture();
        // The box spans x 440 to 840, so the whole drag, which ends at x 680, stays on it. That is
        // why the click still arrives, between the up and the end of the drag.
        var probe = UiFixture.Box("target", f.Canvas, 0, 0, 400, 100).SceneObject.AddComponent<EventProbe>();
        f.Hover(Centre);
        f.Press(Centre);
        f.Hold(Centre + new Vector2(1, 0));    // under the drag threshold
        f.Hold(Centre + new Vector2(20, 0));
        f.Hold(Centre + new Vector2(40, 0));
        f.Release(Centre + new Vector2(40, 0));
        f.Hover(new Vector2(10, 10));
        Assert.Equal(new[] { "p:enter", "p:down", "p:dragstart", "p:drag", "p:drag", "p:up", "p:click", "p:dragend", "p:exit" }, probe.Journal);
    }

    [Fact]
    public void A_touch_clicks_like_the_mouse_and_hovers_only_while_down()
    {
        using var f = new UiFixture();
        var probe = UiFixture.Box("target", f.Canvas, 0, 0, 200, 100).SceneObject.AddComponent<EventProbe>();
        f.Click(Centre, id: 3);
        // The touch gets its exit without a further frame or a move away, because a lifted finger
        // no longer hovers.
        Assert.Equal(new[] { "p:enter", "p:down", "p:up", "p:click", "p:exit" }, probe.Journal);
        Assert.False(f.Ui.IsPointerOverUi(0));
    }

    [Fact]
    public void A_pointer_that_disappears_lets_go_without_a_click()
    {
        using var f = new UiFixture();
        var probe = UiFixture.Box("target", f.Canvas, 0, 0, 200, 100).SceneObject.AddComponent<EventProbe>();
        f.Press(Centre);
        // A frame without samples means the pointer is gone, not that it was released, so the
        // probe gets exit and up but no click.
        f.Frame();
        Assert.Equal(new[] { "p:enter", "p:down", "p:exit", "p:up" }, probe.Journal);
        Assert.False(f.Ui.IsPointerOverUi());
    }

    [Fact]
    public void A_turned_element_is_hit_where_it_is_drawn()
    {
        using var f = new UiFixture();
        var bar = UiFixture.Box("bar", f.Canvas, 0, 0, 200, 20);
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // Turned by 90 degrees, the bar covers x 630 to 650 and y 260 to 460, so this point is
        // inside. The next point would be inside only if the turn were ignored, when the bar would
        // cover x 540 to 740. No frame has run, so the raycast must work from the current
        // transforms.
        Assert.Same(bar, f.Ui.Raycast(new Vector2(640, 280)));
        Assert.Null(f.Ui.Raycast(new Vector2(720, 360)));
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        using var f = new UiFixture();
        var sink = Log.AddSink(new MemoryLogSink());
        try
        {
            var button = UiFixture.ButtonBox("b", f.Canvas, 0, 0, 200, 100);
            bool second = false;
            // A plain invocation of the event would stop at this exception, so the second listener
            // runs only if the button calls its listeners one by one and catches what each throws.
            button.Clicked += () => throw new InvalidOperationException("boom");
            button.Clicked += () => second = true;
            f.Click(Centre);
            Assert.True(second);
            // The log is static and outlives the test, which is why the sink is removed in the
            // finally block even when an assertion fails.
            Assert.True(sink.Contains("boom"));
        }
        finally { Log.RemoveSink(sink); }
    }
}
