/*
 * Checks how anchors, pivots, sizes and the canvas scale turn into rectangles. Tests read Rect, in
 * reference units with y pointing up from the bottom-left, and ScreenRect, in window pixels with y
 * pointing down from the top-left. The canvas reference is 1280×720, so a 1920×1080 window scales
 * by 1.5. Rects are read straight after a change, with no layout call between.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;

namespace Ironvale.Engine.Tests.UI;

public class LayoutTests
{
    private const float Tol = 0.01f;

    private static void AssertRect(UiRect actual, float x, float y, float w, float h)
    {
        Assert.Equal(x, actual.X, Tol);
        Assert.Equal(y, actual.Y, Tol);
        Assert.Equal(w, actual.Width, Tol);
        Assert.Equal(h, actual.Height, Tol);
    }

    /// <summary>
    /// 800×600 gives 0.625 by width and 0.8333 by height; an even blend is the square root of their
    /// product, 0.72169. Match 0 takes the width ratio alone, 1 the height ratio.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(2560, 720, 0.5f, 1.41421f)]   // twice as wide, same height: halfway in log space
    [InlineData(720, 1280, 0f, 0.5625f)]
    [InlineData(720, 1280, 1f, 1.77778f)]
    [InlineData(800, 600, 0.5f, 0.72169f)]
    public void Scale_factor_blends_width_and_height_logarithmically(int w, int h, float match, float expected)
    {
        using var f = new UiFixture(w, h);
        f.Canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, f.Canvas.ScaleFactor, 0.0001f);
    }

    [Theory]
    // window, anchor = pivot, anchored position → window-pixel rect of a 100×50 element
    [InlineData(1280, 720, 0f, 0f, 10f, 20f, 10f, 650f, 100f, 50f)]
    [InlineData(1280, 720, 1f, 1f, -10f, -20f, 1170f, 20f, 100f, 50f)]
    [InlineData(1280, 720, 0.5f, 0.5f, 0f, 0f, 590f, 335f, 100f, 50f)]
    [InlineData(1920, 1080, 1f, 1f, -10f, -20f, 1755f, 30f, 150f, 75f)]
    [InlineData(1920, 1080, 0.5f, 0.5f, 0f, 0f, 885f, 502.5f, 150f, 75f)]
    [InlineData(800, 600, 0f, 0f, 10f, 20f, 7.2169f, 549.4817f, 72.169f, 36.0845f)]
    [InlineData(720, 1280, 0.5f, 1f, 0f, -10f, 310f, 10f, 100f, 50f)]
    [InlineData(720, 1280, 1f, 0f, 0f, 0f, 620f, 1230f, 100f, 50f)]
    public void Anchors_and_pivot_place_an_element_in_window_pixels(int w, int h, float ax, float ay, float px, float py,
        float ex, float ey, float ew, float eh)
    {
        // In the first row the element's bottom lies 20 above the window's, so its top is 720 - 20
        // - 50 = 650. At 720×1280 the even blend comes to 1, so units and pixels are equal there.
        using var f = new UiFixture(w, h);
        var rt = UiFixture.Element("e", f.Canvas, px, py, 100, 50);
        rt.SetAnchors(new Vector2(ax, ay), new Vector2(ax, ay));
        rt.Pivot = new Vector2(ax, ay);
        AssertRect(rt.ScreenRect, ex, ey, ew, eh);
    }

    [Fact]
    public void Layout_follows_a_window_resize_without_being_told()
    {
        using var f = new UiFixture();
        var rt = UiFixture.Element("e", f.Canvas, 0, 0, 100, 50);
        rt.SetAnchors(Vector2.One, Vector2.One);
        rt.Pivot = Vector2.One;
        AssertRect(rt.ScreenRect, 1180, 0, 100, 50);
        Screen.SetSize(1920, 1080);
        AssertRect(rt.ScreenRect, 1770, 0, 150, 75);
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    public void Stretch_anchors_with_a_size_delta_inset_the_parent_rect(int w, int h, float k)
    {
        using var f = new UiFixture(w, h);
        var rt = UiFixture.Element("panel", f.Canvas, 0, 0, 0, 0);
        rt.Stretch();
        // Under stretched anchors the size delta is added to the parent's size: 1280 - 40 = 1240,
        // with 20 taken from each side.
        rt.SizeDelta = new Vector2(-40, -20);
        AssertRect(rt.Rect, 20, 10, 1240, 700);
        AssertRect(rt.ScreenRect, 20 * k, 10 * k, 1240 * k, 700 * k);
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    public void A_nested_rect_lays_out_inside_its_parent_and_follows_it(int w, int h, float k)
    {
        using var f = new UiFixture(w, h);
        var parent = UiFixture.Element("parent", f.Canvas, 0, 0, 400, 200);
        var child = UiFixture.Element("child", parent, 10, -10, 50, 50);
        child.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        child.Pivot = new Vector2(0, 1);
        // The parent spans x 440 to 840 and y 260 to 460. Ten in from its top-left corner, the
        // child's top is at 450 and its bottom, the rect's y, at 400; on screen the top is 720 -
        // 450 = 270.
        AssertRect(child.Rect, 450, 400, 50, 50);
        AssertRect(child.ScreenRect, 450 * k, 270 * k, 50 * k, 50 * k);

        parent.AnchoredPosition = new Vector2(100, 0);
        parent.SizeDelta = new Vector2(400, 300);
        AssertRect(child.Rect, 550, 450, 50, 50);
    }

    [Fact]
    public void Set_size_gives_the_asked_size_under_stretched_anchors()
    {
        using var f = new UiFixture();
        var rt = UiFixture.Element("e", f.Canvas, 0, 0, 0, 0);
        rt.SetAnchors(new Vector2(0, 0), new Vector2(0.5f, 1));
        // The anchors span 640×720, so reaching 300×200 takes a size delta of -340 and -520, not
        // the asked size itself.
        rt.SetSize(300, 200);
        Assert.Equal(300, rt.Rect.Width, Tol);
        Assert.Equal(200, rt.Rect.Height, Tol);
    }

    [Fact]
    public void Scale_on_the_transform_grows_children_about_the_parent_pivot_but_keeps_the_layout_rect()
    {
        using var f = new UiFixture();
        var parent = UiFixture.Element("parent", f.Canvas, 0, 0, 400, 200);
        var child = UiFixture.Element("child", parent, 10, -10, 50, 50);
        child.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        child.Pivot = new Vector2(0, 1);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        AssertRect(child.Rect, 450, 400, 50, 50);
        // The child's left edge lies 190 left of the parent's pivot at 640, so doubling puts it at
        // 640 - 380 = 260; its top goes from 90 to 180 above the centre.
        AssertRect(child.ScreenRect, 260, 180, 100, 100);
    }

    [Fact]
    public void Bad_values_are_refused_with_a_log_line_and_the_old_value_kept()
    {
        using var f = new UiFixture();
        var sink = Log.AddSink(new MemoryLogSink());
        try
        {
            var rt = UiFixture.Element("e", f.Canvas, 0, 0, 100, 50);
            // One bad component refuses the whole vector: the valid 3 is not taken over either.
            rt.SizeDelta = new Vector2(float.NaN, 3);
            f.Canvas.ReferenceWidth = 0;
            Assert.Equal(new Vector2(100, 50), rt.SizeDelta);
            Assert.Equal(1280, f.Canvas.ReferenceWidth);
            Assert.True(sink.Contains("non-finite"));
            Assert.True(sink.Contains("ReferenceWidth"));
        }
        finally { Log.RemoveSink(sink); }
    }
}
