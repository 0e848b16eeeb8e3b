using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Engine.UI;

/// <summary>Where a text sits in its rect.</summary>
public enum TextAlignment
{
    TopLeft, TopCenter, TopRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    BottomLeft, BottomCenter, BottomRight,
}

/// <summary>How a text that is wider than its rect (without wrapping) is shown.</summary>
public enum TextOverflow
{
    /// <summary>Cut at the rect's edges.</summary>
    Clip = 0,
    /// <summary>Drawn past the rect's edges.</summary>
    Overflow = 1,
}

/// <summary>Which way a filled image grows as its fill amount rises.</summary>
public enum FillMethod { Horizontal = 0, Vertical = 1, Radial360 = 2 }

/// <summary>
/// Where a fill starts: horizontal fills use Left/Right, vertical ones Bottom/Top, radial ones start at the middle
/// of the named edge; an origin that does not fit the method means the method's first one (Left, Bottom).
/// </summary>
public enum FillOrigin { Left = 0, Right = 1, Bottom = 2, Top = 3 }

/// <summary>How a text is drawn, sizes in window pixels.</summary>
public readonly record struct TextStyle(
    float FontSize,
    Color Color,
    TextAlignment Alignment = TextAlignment.TopLeft,
    bool Bold = false,
    bool Italic = false,
    bool Wrap = false,
    float LineSpacing = 1f,
    TextOverflow Overflow = TextOverflow.Clip);

/// <summary>Draws UI primitives in window pixels (origin top-left); a window back end or a recorder for tests.</summary>
public interface IUiPainter
{
    /// <summary>Told which graphic the following calls draw (recorders note it; others may ignore it).</summary>
    void BeginGraphic(Graphic graphic) { }

    /// <summary>A filled rectangle, optionally with rounded corners (radius in pixels).</summary>
    void FillRect(in UiQuad quad, Color color, float cornerRadius = 0f);

    /// <summary>A sprite stretched over the quad, or nine-sliced with borders of <paramref name="borderScale"/> pixels per texel.</summary>
    void DrawSprite(Sprite sprite, in UiQuad quad, Color color, bool sliced = false, float borderScale = 1f);

    /// <summary>A part of the quad (with or without a sprite) filled to <paramref name="amount"/> (0..1).</summary>
    void DrawFilled(Sprite? sprite, in UiQuad quad, Color color, FillMethod method, FillOrigin origin, bool clockwise, float amount);

    /// <summary>A text laid out inside the quad's rect.</summary>
    void DrawText(string text, in UiQuad quad, in TextStyle style);

    /// <summary>Width in pixels of one line of text.</summary>
    float MeasureText(ReadOnlySpan<char> text, float fontSize, bool bold, bool italic);

    /// <summary>Limits drawing to a window rectangle (nested clips intersect) until <see cref="PopClip"/>.</summary>
    void PushClip(UiRect rect);

    void PopClip();
}

/// <summary>Width in pixels of one line of text at a font size in pixels (a painter's measure, or <see cref="UiFonts.MeasureText"/>).</summary>
public delegate float TextMeasure(ReadOnlySpan<char> text, float fontSize, bool bold, bool italic);

/// <summary>One laid-out line: a span of the text and its width in pixels.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>Breaks text into lines and places them in a rect; shared by every painter so they agree on layout.</summary>
public static class TextLayout
{
    /// <summary>Distance between baselines for a font size in pixels.</summary>
    public static float LineHeight(float fontSize, float lineSpacing) =>
        fontSize * 1.2f * (float.IsFinite(lineSpacing) && lineSpacing > 0.05f ? lineSpacing : 1f);

    /// <summary>
    /// Fills <paramref name="lines"/> with the lines of <paramref name="text"/>: new lines always break; with wrapping,
    /// words move to the next line when they would pass <paramref name="maxWidth"/>, and a word wider than the
    /// whole line is broken between characters.
    /// </summary>
    public static void BreakLines(string text, float maxWidth, in TextStyle style, IUiPainter measurer, List<TextLine> lines)
    {
        lines.Clear();
        int n = text.Length;
        int paraStart = 0;
        while (paraStart <= n)
        {
            int paraEnd = text.IndexOf('\n', paraStart);
            if (paraEnd < 0) paraEnd = n;
            if (!style.Wrap || paraEnd == paraStart) AddLine(text, paraStart, paraEnd, style, measurer, lines);
            else WrapParagraph(text, paraStart, paraEnd, maxWidth, style, measurer, lines);
            paraStart = paraEnd + 1;
        }
    }

    private static void WrapParagraph(string text, int start, int end, float maxWidth, in TextStyle style, IUiPainter m, List<TextLine> lines)
    {
        int lineStart = start;
        while (lineStart < end)
        {
            int fitEnd = lineStart;      // end of the longest run of whole words that fits
            int scan = lineStart;
            while (scan < end)
            {
                int wordEnd = scan;
                while (wordEnd < end && text[wordEnd] == ' ') wordEnd++;
                while (wordEnd < end && text[wordEnd] != ' ') wordEnd++;
                if (Width(text, lineStart, wordEnd, style, m) > maxWidth) break;
                fitEnd = wordEnd;
                scan = wordEnd;
            }
            if (fitEnd == lineStart)
            {
                // Not even one word fits: break inside it, keeping at least one character per line.
                fitEnd = lineStart + 1;
                while (fitEnd < end && text[fitEnd] != ' ' && Width(text, lineStart, fitEnd + 1, style, m) <= maxWidth) fitEnd++;
            }
            AddLine(text, lineStart, fitEnd, style, m, lines);
            lineStart = fitEnd;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
        }
    }

    private static void AddLine(string text, int start, int end, in TextStyle style, IUiPainter m, List<TextLine> lines)
    {
        while (end > start && (text[end - 1] == ' ' || text[end - 1] == '\r')) end--;
        lines.Add(new TextLine(start, end - start, Width(text, start, end, style, m)));
    }

    private static float Width(string text, int start, int end, in TextStyle style, IUiPainter m)
    {
        int e = end;
        while (e > start && text[e - 1] == ' ') e--;
        return m.MeasureText(text.AsSpan(start, e - start), style.FontSize, style.Bold, style.Italic);
    }

    /// <summary>How many lines are drawn: all of them, unless wrapping confines the text to the rect's height.</summary>
    public static int VisibleLines(int lineCount, float rectHeight, in TextStyle style)
    {
        if (!style.Wrap) return lineCount;
        float lh = LineHeight(style.FontSize, style.LineSpacing);
        int fit = (int)MathF.Floor(rectHeight / lh + 1e-3f);
        return Math.Min(lineCount, Math.Max(1, fit));
    }

    /// <summary>Top-left corner, in the rect's upright pixel space, of line <paramref name="index"/> of <paramref name="count"/>.</summary>
    public static Vector2 LinePosition(UiRect rect, in TextStyle style, int index, int count, float lineWidth)
    {
        float lh = LineHeight(style.FontSize, style.LineSpacing);
        float block = count * lh;
        int a = (int)style.Alignment;
        int row = a / 3, col = a % 3;
        float top = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - block) * 0.5f,
            _ => rect.YMax - block,
        };
        float x = col switch
        {
            0 => rect.X,
            1 => rect.X + (rect.Width - lineWidth) * 0.5f,
            _ => rect.XMax - lineWidth,
        };
        // Glyphs are fontSize tall; centre them in the line's height.
        return new Vector2(x, top + index * lh + (lh - style.FontSize) * 0.5f);
    }

    /// <summary>True when the text must be cut at the rect's edges.</summary>
    public static bool NeedsClip(in TextStyle style) => style.Wrap || style.Overflow == TextOverflow.Clip;
}
