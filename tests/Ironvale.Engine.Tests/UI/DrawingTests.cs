/*
 * Checks what UiRenderer.Draw hands to a painter: call order, colours, rectangles and text lines,
 * and that a settled frame allocates no memory. Tests build a small element tree with UiFixture,
 * draw it into a RecordingUiPainter and compare the recorded calls with figures worked out by
 * hand. The allocation test uses its own LayoutOnlyPainter, which breaks text into lines but
 * records no calls. Elements sit centred in a 1280×720 window at scale 1 unless a test sets
 * another size, so a 200×100 element starts at pixel (540, 310).
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;

namespace Ironvale.Engine.Tests.UI;

public class DrawingTests
{
    private static List<string> Sources(UiFixture f)
    {
        var p = new RecordingUiPainter();
        UiRenderer.Draw(p, f.Runtime);
        return p.Calls.ConvertAll(c => c.Source);
    }

    [Fact]
    public void Draw_order_follows_sort_order_then_hierarchy()
    {
        using var f = new UiFixture();
        var top = f.NewCanvas("top", 5);
        UiFixture.Box("over", top, 0, 0, 10, 10);
        var parent = UiFixture.Box("parent", f.Canvas, 0, 0, 100, 100);
        // The inner Box call is an argument and runs first, so child1 exists before its grandchild
        // and comes ahead of child2 among the parent's children.
        UiFixture.Box("grandchild", UiFixture.Box("child1", parent, 0, 0, 10, 10), 0, 0, 5, 5);
        UiFixture.Box("child2", parent, 0, 0, 10, 10);
        Assert.Equal(new[] { "parent", "child1", "grandchild", "child2", "over" }, Sources(f));

        // Child 1 is child2, so this swaps the two branches, and grandchild must move along with
        // child1. Sort order -1 then puts the top canvas first.
        parent.Transform.GetChild(1).SetAsFirstSibling();
        top.SortOrder = -1;
        Assert.Equal(new[] { "over", "parent", "child2", "child1", "grandchild" }, Sources(f));
    }

    [Fact]
    public void Canvas_group_alphas_multiply_down_the_tree()
    {
        using var f = new UiFixture();
        var outer = UiFixture.Element("outer", f.Canvas, 0, 0, 100, 100);
        outer.SceneObject.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        var inner = UiFixture.Element("inner", outer, 0, 0, 100, 100);
        inner.SceneObject.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        var img = UiFixture.Box("img", inner, 0, 0, 10, 10, new Color(1, 0, 0, 0.8f));
        var painter = new RecordingUiPainter();
        UiRenderer.Draw(painter, f.Runtime);
        // 0.5 × 0.5 from the two groups × 0.8 from the image's own colour gives 0.2; the element
        // must report the same product the painter receives.
        Assert.Equal(0.2f, painter.Calls.Single().Color.A, 0.0001f);
        Assert.Equal(0.2f, img.EffectiveAlpha, 0.0001f);
    }

    public enum Hidden { InactiveParent, DisabledGraphic, GroupAtZero, EmptyText }

    [Theory]
    [InlineData(Hidden.InactiveParent)]
    [InlineData(Hidden.DisabledGraphic)]
    [InlineData(Hidden.GroupAtZero)]
    [InlineData(Hidden.EmptyText)]
    public void Hidden_things_draw_nothing(Hidden how)
    {
        using var f = new UiFixture();
        // A witness that must still be drawn: without it, a renderer that drew nothing at all
        // would pass each case.
        UiFixture.Box("visible", f.Canvas, 0, 0, 10, 10);
        var parent = UiFixture.Box("parent", f.Canvas, 0, 0, 100, 100);
        var label = UiFixture.Element("label", parent, 0, 0, 100, 30).SceneObject.AddComponent<Text>(t => t.Value = "x");
        // An inactive parent or a group at 0 has to silence the label through the tree. The other
        // two cases switch the parent's image off directly and leave the label to be disabled or
        // emptied by itself; a null value must draw nothing rather than throw.
        switch (how)
        {
            case Hidden.InactiveParent: parent.SceneObject.SetActive(false); break;
            case Hidden.DisabledGraphic: parent.Enabled = false; label.Enabled = false; break;
            case Hidden.GroupAtZero: parent.SceneObject.AddComponent<CanvasGroup>(g => g.Alpha = 0f); break;
            case Hidden.EmptyText: parent.Enabled = false; label.Value = null!; break;
        }
        Assert.Equal(new[] { "visible" }, Sources(f));
    }

    [Fact]
    public void Image_kinds_reach_the_painter_with_their_settings()
    {
        using var f = new UiFixture(1920, 1080);
        var sprite = new Sprite(Texture.Solid("dot", Color.White));
        UiFixture.Box("plain", f.Canvas, 0, 0, 100, 50).CornerRadius = 8;
        UiFixture.Box("bar", f.Canvas, 0, 0, 100, 50).Apply(i => { i.Type = ImageType.Filled; i.FillAmount = 0.25f; });
        UiFixture.Box("pic", f.Canvas, 0, 0, 100, 50).Apply(i => { i.Sprite = sprite; i.PreserveAspect = true; });
        var turned = UiFixture.Box("turned", f.Canvas, 0, 0, 100, 50);
        turned.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var p = new RecordingUiPainter();
        UiRenderer.Draw(p, f.Runtime);
        Assert.Equal(12f, p.Calls[0].CornerRadius, 0.001f);              // reference units scaled to pixels
        Assert.Equal((UiDrawKind.Filled, 0.25f), (p.Calls[1].Kind, p.Calls[1].FillAmount));
        // At scale 1.5 the element is 150×75 pixels round (960, 540). The largest square in it is
        // 75 wide, so its corner lies 37.5 left of and above that centre.
        Assert.Equal(new UiRect(922.5f, 502.5f, 75, 75), p.Calls[2].Quad.Rect); // square sprite fitted and centred
        Assert.Equal(-30f, p.Calls[3].Quad.Rotation, 0.01f);              // counter-clockwise in y-up = clockwise-negative on screen
    }

    [Theory]
    [InlineData(TextAlignment.TopLeft, 0f, 0f)]
    [InlineData(TextAlignment.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAlignment.BottomRight, 1f, 1f)]
    public void A_line_is_placed_by_its_alignment(TextAlignment alignment, float fx, float fy)
    {
        using var f = new UiFixture();
        UiFixture.Element("t", f.Canvas, 0, 0, 200, 100).SceneObject.AddComponent<Text>(t =>
        {
            t.Value = "abcd"; t.FontSize = 20; t.Alignment = alignment;
        });
        var p = new RecordingUiPainter();
        UiRenderer.Draw(p, f.Runtime);
        var (_, pos, width) = p.Calls.Single().Lines!.Single();
        Assert.Equal(40f, width);                       // four characters at half the font size
        Assert.Equal(540f + (200f - 40f) * fx, pos.X, 0.01f);
        // For MiddleCenter this is 310 + 76 × 0.5 + 2 = 350; the 2 is half of what the line height
        // of 24 leaves over glyphs of 20.
        Assert.Equal(310f + (100f - 24f) * fy + 2f, pos.Y, 0.01f); // line height 24, glyphs centred in it
    }

    /// <summary>
    /// At 8 pixels a character, the first case wraps between words, the second has a 34-letter word
    /// that must be split to fit 80 pixels, and the third has six lines for a height of 50, so some
    /// must be left out.
    /// </summary>
    [Theory]
    [InlineData("The quick brown fox jumps over the lazy dog", 100f, 60f)]
    [InlineData("Supercalifragilisticexpialidocious words break", 80f, 200f)]
    [InlineData("one\ntwo\nthree\nfour\nfive\nsix", 300f, 50f)]
    public void Wrapped_text_stays_inside_its_rect(string value, float w, float h)
    {
        using var f = new UiFixture();
        var rt = UiFixture.Element("t", f.Canvas, 0, 0, w, h);
        rt.SceneObject.AddComponent<Text>(t => { t.Value = value; t.FontSize = 16; t.Wrap = true; });
        var p = new RecordingUiPainter();
        UiRenderer.Draw(p, f.Runtime);
        var rect = rt.ScreenRect;
        var lines = p.Calls.Single().Lines!;
        Assert.NotEmpty(lines);
        foreach (var (line, pos, width) in lines)
        {
            Assert.True(width <= rect.Width + 0.01f, $"'{line}' is {width} wide");
            Assert.True(pos.X >= rect.X - 0.01f && pos.Y >= rect.Y - 0.01f);
            Assert.True(pos.Y + 16f <= rect.YMax + 0.01f, $"'{line}' spills below");
        }
        // Lines are consecutive pieces of the text: nothing dropped in between, nothing repeated.
        string squeezed = value.Replace("\n", "").Replace(" ", "");
        // StartsWith takes the expected start first, so text missing at the end, where the height
        // ran out, still passes.
        Assert.StartsWith(string.Concat(lines.Select(l => l.Line.Replace(" ", ""))), squeezed);
    }

    [Fact]
    public void Pointer_processing_layout_and_drawing_allocate_nothing_in_steady_state()
    {
        using var f = new UiFixture();
        var panel = UiFixture.Box("panel", f.Canvas, 0, 0, 600, 400);
        panel.SceneObject.AddComponent<CanvasGroup>(g => g.Alpha = 0.9f);
        UiFixture.ButtonBox("b", panel, 0, 0, 200, 60);
        UiFixture.Element("t", panel, 0, 100, 300, 80).SceneObject.AddComponent<Text>(t => { t.Value = "Wrapped words in a box"; t.Wrap = true; });
        var painter = new LayoutOnlyPainter();
        Pointers.Set(new[] { new PointerSample(0, new Vector2(640, 360), true, false, false) });
        // Three warm-up rounds let buffers grow and first-call costs pass before the mark is
        // taken.
        for (int i = 0; i < 3; i++) { f.Ui.ProcessPointers(); UiRenderer.Draw(painter, f.Runtime); }
        long before = TestEngine.AllocationMark();
        for (int i = 0; i < 50; i++)
        {
            f.Ui.ProcessPointers();
            panel.Transform.LocalScale = new Vector3(1f + i * 0.01f, 1f, 1f); // forces a fresh layout every time
            UiRenderer.Draw(painter, f.Runtime);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a hollow pass: had no text been laid out, the zero above would prove
        // little.
        Assert.True(painter.Lines > 0);
    }

    private sealed class LayoutOnlyPainter : IUiPainter
    {
        /// <summary>
        /// Kept for the painter's lifetime and handed to each BreakLines call; a new list per call
        /// would itself break the zero-allocation check.
        /// </summary>
        private readonly List<TextLine> _lines = new();
        public int Lines;
        public void FillRect(in UiQuad quad, Color color, float cornerRadius = 0) { }
        public void DrawSprite(Sprite sprite, in UiQuad quad, Color color, bool sliced = false, float borderScale = 1) { }
        public void DrawFilled(Sprite? sprite, in UiQuad quad, Color color, FillMethod method, FillOrigin origin, bool clockwise, float amount) { }
        public void DrawText(string text, in UiQuad quad, in TextStyle style)
        {
            TextLayout.BreakLines(text, quad.Rect.Width, style, this, _lines);
            Lines = TextLayout.VisibleLines(_lines.Count, quad.Rect.Height, style);
        }
        public float MeasureText(ReadOnlySpan<char> text, float fontSize, bool bold, bool italic) => text.Length * fontSize * 0.5f;
        public void PushClip(UiRect rect) { }
        public void PopClip() { }
    }
}

internal static class ComponentTestExtensions
{
    /// <summary>
    /// Returns the same object, so a change can follow a factory call in one expression. A value
    /// type would be changed only in a copy, and the edit lost.
    /// </summary>
    public static T Apply<T>(this T c, Action<T> change) { change(c); return c; }
}
