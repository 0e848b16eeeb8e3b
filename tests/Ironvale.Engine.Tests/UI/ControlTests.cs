/*
 * Checks the slider, the on-screen stick and the on-screen button by sending them pointer events
 * through a UiFixture, which supplies the canvas. Screen y grows downwards while UI offsets grow
 * upwards, and sizes are in reference units that Canvas.ScaleFactor turns into pixels, so expected
 * positions depend on both. The stick and button publish their state by name in VirtualControls,
 * and the tests read it there as game code would. Press, Hold and Release are sent in that order
 * to form one gesture.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;

namespace Ironvale.Engine.Tests.UI;

public class SliderTests
{
    /// <summary>
    /// Builds a track 200 units long and 20 across, centred on the canvas, lying or standing to
    /// suit the direction. With the default range of 0 to 10, 20 units of travel along it are worth
    /// 1.
    /// </summary>
    private static Slider Make(UiFixture f, SliderDirection dir, float min = 0, float max = 10)
    {
        bool horizontal = dir is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var bg = UiFixture.Box("slider", f.Canvas, 0, 0, horizontal ? 200 : 20, horizontal ? 20 : 200);
        var fill = UiFixture.Element("fill", bg, 0, 0, 0, 0);
        fill.SceneObject.AddComponent<Image>();
        return bg.SceneObject.AddComponent<Slider>(s =>
        {
            s.Direction = dir;
            s.MinValue = min;
            s.MaxValue = max;
            s.FillRect = fill;
        });
    }

    // The slider's rect spans x 540..740 or screen y 460 (bottom) .. 260 (top); a quarter from the start.
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 590, 360, 2.5f)]
    [InlineData(SliderDirection.RightToLeft, 590, 360, 7.5f)]
    [InlineData(SliderDirection.BottomToTop, 640, 410, 2.5f)]
    [InlineData(SliderDirection.TopToBottom, 640, 410, 7.5f)]
    public void Clicking_maps_the_pointer_along_the_rect_in_each_direction(SliderDirection dir, float x, float y, float expected)
    {
        using var f = new UiFixture();
        var slider = Make(f, dir);
        f.Click(new Vector2(x, y));
        // 590 is 50 units from the left end, so 50 / 200 of the range gives 2.5, and counted from
        // the right end 7.5. Likewise 410 is 50 above the bottom at 460.
        Assert.Equal(expected, slider.Value, 0.001f);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Dragging_follows_the_pointer_and_clamps_past_the_ends(int w, int h)
    {
        using var f = new UiFixture(w, h);
        float k = f.Canvas.ScaleFactor;
        var slider = Make(f, SliderDirection.LeftToRight);
        var centre = new Vector2(w / 2f, h / 2f);
        f.Press(centre);
        Assert.Equal(5f, slider.Value, 0.001f);
        // Scaled by k so that the move is 50 reference units at either resolution, a quarter of
        // the track and thus 2.5 more.
        f.Hold(centre + new Vector2(50 * k, 0));
        Assert.Equal(7.5f, slider.Value, 0.001f);
        // Far beyond the track's end and also outside it vertically: a drag in progress keeps
        // following the pointer and the value clamps.
        f.Hold(centre + new Vector2(900, 40));
        Assert.Equal(10f, slider.Value);
        f.Hold(new Vector2(-50, centre.Y));
        Assert.Equal(0f, slider.Value);
        f.Release(new Vector2(-50, centre.Y));
    }

    [Fact]
    public void Whole_numbers_round_and_the_fill_spans_to_the_value()
    {
        using var f = new UiFixture();
        var slider = Make(f, SliderDirection.LeftToRight);
        slider.WholeNumbers = true;
        f.Click(new Vector2(594, 360)); // 2.7
        Assert.Equal(3f, slider.Value);
        // The fill's far anchor is the rounded value as a share of the range, 3 / 10, not the 0.27
        // under the pointer.
        Assert.Equal(new Vector2(0.3f, 1f), slider.FillRect!.AnchorMax);
        slider.Value = 42;
        Assert.Equal(10f, slider.Value);
    }

    [Fact]
    public void Value_changed_fires_only_when_the_value_changes()
    {
        using var f = new UiFixture();
        var slider = Make(f, SliderDirection.LeftToRight);
        var seen = new List<float>();
        slider.ValueChanged += seen.Add;
        slider.Value = 4;
        slider.Value = 4;
        f.Press(new Vector2(620, 360));   // 4 again
        f.Hold(new Vector2(640, 360));    // 5
        f.Hold(new Vector2(640, 380));    // still 5
        f.Release(new Vector2(640, 380));
        // Changes the value without raising the event, so 9 is missing from the list; the refused
        // NaN then leaves that 9 in place.
        slider.SetValueWithoutNotify(9);
        slider.Value = float.NaN;         // refused
        Assert.Equal(new[] { 4f, 5f }, seen);
        Assert.Equal(9f, slider.Value);
    }
}

public class OnScreenControlTests
{
    private static OnScreenStick Stick(UiFixture f)
    {
        // The box is 200 wide, which gives a radius of 100: an offset of 50 deflects by 0.5.
        var img = UiFixture.Box("stick", f.Canvas, 0, 0, 200, 200);
        var knob = UiFixture.Element("knob", img, 0, 0, 60, 60);
        return img.SceneObject.AddComponent<OnScreenStick>(s => s.Knob = knob);
    }

    [Theory]
    // offset from the stick's centre in reference units (y up) → deflection
    [InlineData(1280, 720, 50, 0, 0.5f, 0f)]
    [InlineData(1280, 720, 0, 50, 0f, 0.5f)]
    [InlineData(1280, 720, -300, 0, -1f, 0f)]
    [InlineData(1280, 720, 300, 300, 0.70711f, 0.70711f)]
    [InlineData(1920, 1080, 50, -25, 0.5f, -0.25f)]
    public void The_stick_deflects_by_the_offset_over_its_radius_and_stays_inside_the_circle(int w, int h, float dx, float dy, float ex, float ey)
    {
        using var f = new UiFixture(w, h);
        float k = f.Canvas.ScaleFactor;
        var stick = Stick(f);
        var centre = new Vector2(w / 2f, h / 2f);
        // Pressed off centre on purpose. Deflection counts from the stick's centre, not from the
        // press point, or the 50-unit case would give 0.4.
        f.Press(centre + new Vector2(10, 0));
        // dy is negated because it is given with y up and the screen has y down.
        f.Hold(centre + new Vector2(dx * k, -dy * k));
        Assert.False(stick.IsUp);
        Assert.Equal(ex, VirtualControls.GetAxis("Joystick Move X"), 0.001f);
        Assert.Equal(ey, VirtualControls.GetAxis("Joystick Move Y"), 0.001f);
        // The knob moves in reference units, deflection times the radius of 100, whatever the
        // resolution. An offset of (300, 300) is cut back to length 1 along its direction, so each
        // axis reads 0.70711.
        Assert.Equal(new Vector2(ex, ey) * 100f, stick.Knob!.AnchoredPosition, new Vector2EqualityWithin(0.1f));
    }

    /// <summary>
    /// The ways a held control can lose its pointer: a normal release, the component being disabled
    /// in mid-press, or a frame in which the pointer is no longer reported.
    /// </summary>
    public enum LetGo { Release, Disable, Vanish }

    [Theory]
    [InlineData(LetGo.Release)]
    [InlineData(LetGo.Disable)]
    [InlineData(LetGo.Vanish)]
    public void The_stick_returns_to_centre_and_writes_zero_when_let_go(LetGo how)
    {
        using var f = new UiFixture();
        var stick = Stick(f);
        f.Press(new Vector2(700, 360));
        Assert.True(VirtualControls.GetAxis("Joystick Move X") > 0.5f);
        switch (how)
        {
            case LetGo.Release: f.Release(new Vector2(700, 360)); break;
            case LetGo.Disable: stick.Enabled = false; break;
            case LetGo.Vanish: f.Frame(); break;
        }
        // Gives the control another frame with a pointer well outside it, so the checks see the
        // state that lasts.
        f.Hover(new Vector2(10, 10));
        Assert.True(stick.IsUp);
        Assert.Equal(0f, VirtualControls.GetAxis("Joystick Move X"));
        Assert.Equal(Vector2.Zero, stick.Knob!.AnchoredPosition);
    }

    [Theory]
    [InlineData(LetGo.Release)]
    [InlineData(LetGo.Disable)]
    [InlineData(LetGo.Vanish)]
    public void The_button_is_held_only_while_a_pointer_is_down_on_it(LetGo how)
    {
        using var f = new UiFixture();
        var button = UiFixture.Box("fire", f.Canvas, 0, 0, 100, 100).SceneObject.AddComponent<OnScreenButton>(b => b.ButtonName = "Fire");
        f.Hover(new Vector2(640, 360));
        Assert.False(VirtualControls.GetButton("Fire"));
        // Uses a pointer id other than the default; Hold and Release have to repeat it to belong
        // to the same press.
        f.Press(new Vector2(640, 360), id: 2);
        f.Hold(new Vector2(645, 360), id: 2);
        Assert.True(VirtualControls.GetButton("Fire"));
        switch (how)
        {
            case LetGo.Release: f.Release(new Vector2(645, 360), id: 2); break;
            case LetGo.Disable: button.Enabled = false; break;
            case LetGo.Vanish: f.Frame(); break;
        }
        // Checked with no further frame, so each way of letting go has to clear the button at
        // once.
        Assert.False(VirtualControls.GetButton("Fire"));
        Assert.False(button.IsHeld);
    }

    [Fact]
    public void Moving_the_mouse_off_a_held_button_releases_it()
    {
        using var f = new UiFixture();
        UiFixture.Box("jump", f.Canvas, 0, 0, 100, 100).SceneObject.AddComponent<OnScreenButton>(b => b.ButtonName = "Jump");
        f.Press(new Vector2(640, 360));
        // The button spans x 590 to 690. Unlike the slider, it does not keep the press once the
        // pointer leaves it.
        f.Hold(new Vector2(900, 360));
        Assert.False(VirtualControls.GetButton("Jump"));
    }
}

/// <summary>
/// Lets Assert.Equal compare vectors by distance, so small rounding from canvas scaling does not
/// fail a test.
/// </summary>
internal sealed class Vector2EqualityWithin(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash, and nearness cannot be split into buckets
    /// without parting some close pair, so one constant serves for all.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
