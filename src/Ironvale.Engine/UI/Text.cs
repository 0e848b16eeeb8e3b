using Ironvale.Engine.Core;

namespace Ironvale.Engine.UI;

/// <summary>A UI text label drawn inside its rect.</summary>
/// <remarks>With <see cref="Wrap"/> on, lines break at the rect's width and never spill out of it.</remarks>
public class Text : Graphic
{
    private string _value = string.Empty;
    private float _fontSize = 24f;
    private float _lineSpacing = 1f;

    /// <summary>The text shown; null reads back as empty.</summary>
    public string Value
    {
        get => _value;
        set => _value = value ?? string.Empty;
    }

    /// <summary>Glyph height in reference units; non-positive or non-finite values are refused.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (float.IsFinite(value) && value > 0f) _fontSize = value;
            else Log.Warning($"Text on '{Name}': ignored font size {value}.");
        }
    }

    public bool Bold { get; set; }
    public bool Italic { get; set; }
    public TextAlignment Alignment { get; set; } = TextAlignment.TopLeft;

    /// <summary>Breaks lines at the rect's width and keeps every line inside the rect.</summary>
    public bool Wrap { get; set; }

    /// <summary>Line distance as a multiple of the normal one.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => _lineSpacing = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    /// <summary>What happens to a line wider than the rect when not wrapping.</summary>
    public TextOverflow Overflow { get; set; } = TextOverflow.Overflow;

    /// <summary>Without wrapping, a line wider than the rect is drawn smaller until it fits, down to half the font size.</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>Width of the text's widest line in reference units, as <paramref name="painter"/> measures it (for sizing rects to text).</summary>
    public float PreferredWidth(IUiPainter painter)
    {
        float widest = 0f;
        int start = 0;
        while (start <= _value.Length)
        {
            int end = _value.IndexOf('\n', start);
            if (end < 0) end = _value.Length;
            widest = MathF.Max(widest, painter.MeasureText(_value.AsSpan(start, end - start), _fontSize, Bold, Italic));
            start = end + 1;
        }
        return widest;
    }

    // The largest size at or below px at which the widest line fits the width (faces are picked by size, so widths
    // are not quite proportional: a second step takes up what the first left over).
    private float FittingSize(IUiPainter painter, float px, float width)
    {
        float floor = px * 0.5f;
        for (int step = 0; step < 3; step++)
        {
            float widest = WidestLine(painter, px);
            if (widest <= width || widest <= 0f || px <= floor) break;
            px = MathF.Max(floor, px * width / widest * 0.999f);
        }
        return px;
    }

    private float WidestLine(IUiPainter painter, float px)
    {
        float widest = 0f;
        int start = 0;
        while (start <= _value.Length)
        {
            int end = _value.IndexOf('\n', start);
            if (end < 0) end = _value.Length;
            widest = MathF.Max(widest, painter.MeasureText(_value.AsSpan(start, end - start), px, Bold, Italic));
            start = end + 1;
        }
        return widest;
    }

    protected internal override void Draw(IUiPainter painter, float groupAlpha)
    {
        if (_value.Length == 0) return;
        var color = DrawColor(groupAlpha);
        if (color.A <= 0f) return;
        var rt = RectTransform;
        float px = _fontSize * MathF.Abs(rt.PixelScale.Y);
        if (ShrinkToFit && !Wrap) px = FittingSize(painter, px, rt.ScreenQuad.Rect.Width);
        if (px < 0.5f) return;
        var style = new TextStyle(px, color, Alignment, Bold, Italic, Wrap, _lineSpacing, Overflow);
        painter.DrawText(_value, rt.ScreenQuad, style);
    }
}
