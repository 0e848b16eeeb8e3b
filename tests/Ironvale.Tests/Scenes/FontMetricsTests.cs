using Ironvale.Engine.UI;

namespace Ironvale.Tests.Scenes;

/// <summary>The UI faces' widths read without a window, which the layout checks measure text with.</summary>
public class FontMetricsTests
{
    private static string Fonts => Path.Combine(AppContext.BaseDirectory, "Content", "Fonts");

    [Fact]
    public void The_faces_are_read_without_a_window_and_measure_glyph_by_glyph()
    {
        try
        {
            Assert.True(UiFonts.LoadMetrics(Fonts));
            Assert.True(UiFonts.MetricsOnly);
            float w = UiFonts.MeasureText("W", 24f, false, false), i = UiFonts.MeasureText("i", 24f, false, false);
            Assert.True(w > 2f * i, $"W {w}, i {i}");
            float regular = UiFonts.MeasureText("CAMPAIGN MISSIONS", 34f, false, false);
            float bold = UiFonts.MeasureText("CAMPAIGN MISSIONS", 34f, true, false);
            Assert.True(bold > regular);
            // Twice the size is about twice as wide (sizes are drawn from different rasterisations, so not exactly).
            Assert.InRange(UiFonts.MeasureText("CAMPAIGN", 48f, true, false) / UiFonts.MeasureText("CAMPAIGN", 24f, true, false), 1.9f, 2.1f);
            Assert.Equal(UiFonts.MeasureText("ab", 30f, false, false), UiFonts.MeasureText("a", 30f, false, false) + UiFonts.MeasureText("b", 30f, false, false), 0.01f);
        }
        finally
        {
            UiFonts.Unload();
        }
    }

    [Fact]
    public void A_folder_without_the_faces_is_refused_and_leaves_nothing_loaded()
    {
        using var folder = new TempFolder();
        Assert.False(UiFonts.LoadMetrics(folder.Path));
        Assert.False(UiFonts.IsLoaded);
        Assert.False(UiFonts.MetricsOnly);
    }
}
