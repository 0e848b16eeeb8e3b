/*
 * Builds small canvases and checks what UiLayoutAudit.Check reports about them, passing in a text
 * measure so that the results rest on no real font. Helpers add labels and full-size grounds;
 * later siblings are drawn over earlier ones, so the order in which a scene creates its elements
 * decides what covers what. The audit is called without a drawing pass before it, while the last
 * test does draw, to see the size a shrinking text ends up with.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;

namespace Ironvale.Engine.Tests.UI;

/// <summary>The layout check: which texts it counts as seen, and when two texts, a text and a shape, or a button and the window clash.</summary>
public class LayoutAuditTests
{
    // Half the font size per character, as the recorder measures by default: the boxes below are easy to reckon.
    private static float Measure(ReadOnlySpan<char> text, float px, bool bold, bool italic) => text.Length * px * 0.5f;

    /// <summary>
    /// The rect is 200×30 by default, but the centred text covers less: at 10 pixels a character,
    /// SNIPER takes 60. The value also serves as the object's name.
    /// </summary>
    private static Text Label(Component parent, string value, float x, float y, float w = 200f, float h = 30f)
    {
        var rt = UiFixture.Element(value, parent, x, y, w, h);
        return rt.SceneObject.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = 20f;
            t.Alignment = TextAlignment.MiddleCenter;
        });
    }

    private static Image Ground(Component parent, string name, float alpha)
    {
        // Created at size zero and then stretched, so it covers its whole parent whatever the
        // window size.
        var img = UiFixture.Box(name, parent, 0f, 0f, 0f, 0f, new Color(0.1f, 0.1f, 0.1f, alpha));
        img.RectTransform.Stretch();
        return img;
    }

    private static List<UiLayoutFaultKind> Kinds(UiFixture f) => UiLayoutAudit.Check(f.Runtime, Measure).Faults.Select(x => x.Kind).ToList();

    public enum Scene
    {
        TwoTextsApart, TwoTextsOverlapping, UnderAnOpaqueCover, UnderADimmingCover, UnderAnOpaqueGround, UnderADimmingGround,
        UnderANearlyOpaqueGround, CutByALaterShape, UnderAWholeShade, ModalPanelOverADimmedScreen,
    }

    [Theory]
    [InlineData(Scene.TwoTextsApart)]
    [InlineData(Scene.TwoTextsOverlapping, UiLayoutFaultKind.TextsOverlap)]
    [InlineData(Scene.UnderAnOpaqueCover)]
    [InlineData(Scene.UnderADimmingCover, UiLayoutFaultKind.TextsOverlap)]
    [InlineData(Scene.UnderAnOpaqueGround)]
    [InlineData(Scene.UnderADimmingGround, UiLayoutFaultKind.TextsOverlap)]
    [InlineData(Scene.UnderANearlyOpaqueGround, UiLayoutFaultKind.TextShowsThrough)]
    [InlineData(Scene.CutByALaterShape, UiLayoutFaultKind.TextCovered)]
    [InlineData(Scene.UnderAWholeShade)]
    [InlineData(Scene.ModalPanelOverADimmedScreen)]
    public void Finds_what_the_player_would_see_clash_and_nothing_else(Scene scene, params UiLayoutFaultKind[] expected)
    {
        using var f = new UiFixture();
        var c = f.Canvas;
        switch (scene)
        {
            case Scene.TwoTextsApart:
                Label(c, "LOCKED", 0f, 40f);
                Label(c, "SNIPER", 0f, 0f);
                break;
            case Scene.TwoTextsOverlapping:
                Label(c, "SNIPER", 0f, 0f);
                // Both texts are 60 wide, so a shift of 30 across and 8 up leaves half of each
                // width crossing the other.
                Label(c, "LOCKED", 30f, 8f);
                break;
            case Scene.UnderAnOpaqueCover:
                Label(c, "SNIPER", 0f, 0f);
                Label(UiFixture.Box("Cover", c, 0f, 0f, 300f, 100f, new Color(0f, 0f, 0f, 1f)), "LOCKED", 0f, 0f);
                break;
            case Scene.UnderADimmingCover:
                Label(c, "SNIPER", 0f, 0f);
                Label(UiFixture.Box("Cover", c, 0f, 0f, 300f, 100f, new Color(0f, 0f, 0f, 0.82f)), "LOCKED", 0f, 0f);
                break;
            case Scene.UnderAnOpaqueGround:
                Label(c, "CAMPAIGN", 0f, 0f);
                Label(Ground(c, "Level Panel", 1f), "MISSION", 0f, 0f);
                break;
            case Scene.UnderADimmingGround:
                Label(c, "CAMPAIGN", 0f, 0f);
                Label(Ground(c, "Backdrop", 0.72f), "MISSION", 0f, 0f);
                break;
            case Scene.UnderANearlyOpaqueGround:
                // The labels lie 200 apart and cannot overlap; what is reported is the text that
                // still shows faintly through a ground of alpha 0.96.
                Label(c, "CAMPAIGN", 0f, 200f);
                Label(Ground(c, "Level Panel", 0.96f), "MISSION", 0f, 0f);
                break;
            case Scene.CutByALaterShape:
                Label(c, "2", 0f, 0f);
                // The box spans 0 to 20 above the centre, so it hides the upper part of the digit
                // and leaves the lower part visible.
                UiFixture.Box("Padlock", c, 0f, 10f, 20f, 20f);
                break;
            case Scene.UnderAWholeShade:
                Label(c, "2", 0f, 0f);
                // Covers the label's whole 200×30 rect: shading a text evenly is no fault, unlike
                // cutting through it.
                UiFixture.Box("Shade", c, 0f, 0f, 200f, 40f, new Color(0f, 0f, 0f, 0.5f));
                break;
            case Scene.ModalPanelOverADimmedScreen:
                // Its top rises past the panel's edge, and the panel's title lies on its lower part.
                Label(c, "DAILY BONUS", 0f, 108f, 400f);
                Ground(c, "Backdrop", 0.72f);
                // The panel ends 110 above the centre, inside the old label's band of 93 to 123,
                // and the title's rect at 75 to 105 crosses that band too. Behind both backdrop
                // and panel, neither counts as a fault.
                var panel = UiFixture.Box("Panel", c, 0f, 0f, 400f, 220f, new Color(0.2f, 0.2f, 0.2f, 0.97f));
                Label(panel, "WELCOME", 0f, 90f);
                break;
        }
        // The whole list is compared, so an extra fault fails a case as surely as a missing one.
        Assert.Equal(expected, Kinds(f));
    }

    [Fact]
    public void A_hidden_text_is_not_seen_and_a_seen_one_is_listed()
    {
        using var f = new UiFixture();
        Label(f.Canvas, "BENEATH", 0f, 0f);
        Ground(f.Canvas, "Screen", 1f);
        Label(f.Canvas, "ON TOP", 0f, 0f);
        var report = UiLayoutAudit.Check(f.Runtime, Measure);
        Assert.Equal(new[] { "ON TOP" }, report.TextsSeen);
        Assert.Empty(report.Faults);
    }

    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(600f, 0f, true)]
    [InlineData(0f, -340f, true)]
    public void A_shown_button_must_lie_inside_the_window(float x, float y, bool outside)
    {
        using var f = new UiFixture();
        // Half the window is 640×360: a button at x 600 reaches 700, and one at y -340 reaches
        // -370. Sticking out in part is enough.
        UiFixture.ButtonBox("Play", f.Canvas, x, y, 200f, 60f);
        var hidden = UiFixture.ButtonBox("Hidden", f.Canvas, 900f, 0f, 200f, 60f);
        hidden.SceneObject.SetActive(false);
        var faults = UiLayoutAudit.Check(f.Runtime, Measure).Faults;
        Assert.Equal(outside, faults.Any(x => x.Kind == UiLayoutFaultKind.ButtonOutsideWindow && x.First.EndsWith("Play", StringComparison.Ordinal)));
        Assert.DoesNotContain(faults, x => x.First.EndsWith("Hidden", StringComparison.Ordinal));
    }

    /// <summary>
    /// 17 characters in 120 pixels need size 120 / 8.5 = 14.1. 24 characters in 60 pixels would
    /// need size 5, so the floor, half of 20, applies.
    /// </summary>
    [Theory]
    [InlineData("SELECT", 200f, 20f)]
    [InlineData("CAMPAIGN MISSIONS", 120f, 14.1f)]
    [InlineData("A VERY LONG TITLE INDEED", 60f, 10f)]
    public void A_shrinking_text_is_drawn_small_enough_to_fit_its_rect_but_not_below_half_its_size(string value, float width, float drawnSize)
    {
        using var f = new UiFixture();
        var label = Label(f.Canvas, value, 0f, 0f, width);
        label.ShrinkToFit = true;
        var painter = new RecordingUiPainter(Measure);
        UiRenderer.Draw(painter, f.Runtime);
        var call = painter.Of(UiDrawKind.Text).Single();
        Assert.Equal(drawnSize, call.Style.FontSize, 0.1f);
        // At the floor of 10 the long title is still 120 wide in a rect of 60, so the width is
        // checked only above it.
        if (drawnSize > 10f) Assert.True(call.Lines![0].Width <= width + 0.01f, $"line {call.Lines[0].Width} wide in {width}");
    }
}
