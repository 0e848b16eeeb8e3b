using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Engine.UI;

/// <summary>What a <see cref="RecordingUiPainter"/> saw drawn.</summary>
public enum UiDrawKind { Rect, Sprite, Filled, Text, PushClip, PopClip }

/// <summary>One recorded draw call.</summary>
/// <param name="Source">Name of the object whose graphic made the call.</param>
/// <param name="Lines">For text: each drawn line and its top-left corner in upright window pixels.</param>
/// <param name="Owner">The graphic that made the call.</param>
public sealed record UiDrawCall(
    UiDrawKind Kind,
    string Source,
    UiQuad Quad,
    Color Color,
    float CornerRadius = 0f,
    Sprite? Sprite = null,
    float FillAmount = 1f,
    FillMethod FillMethod = FillMethod.Horizontal,
    string? Text = null,
    TextStyle Style = default,
    IReadOnlyList<(string Line, Vector2 Position, float Width)>? Lines = null,
    Graphic? Owner = null);

/// <summary>
/// Records draw calls instead of drawing, and measures text with a fixed advance of half the font size per character,
/// or with the measure it is given (the real faces' metrics, <see cref="UiFonts.MeasureText"/>).
/// </summary>
/// <remarks>For tests: layout comes out the same on every machine. Allocates per call; not for frames of the game.</remarks>
public sealed class RecordingUiPainter : IUiPainter
{
    private readonly List<TextLine> _lines = new();
    private readonly TextMeasure? _measure;
    private string _source = string.Empty;
    private Graphic? _owner;

    public RecordingUiPainter(TextMeasure? measure = null) => _measure = measure;

    /// <summary>Advance of every character as a fraction of the font size.</summary>
    public const float Advance = 0.5f;

    public List<UiDrawCall> Calls { get; } = new();

    /// <summary>The calls of one kind, in order.</summary>
    public List<UiDrawCall> Of(UiDrawKind kind) => Calls.FindAll(c => c.Kind == kind);

    public void Clear() => Calls.Clear();

    public void BeginGraphic(Graphic graphic)
    {
        _source = graphic.Name;
        _owner = graphic;
    }

    public void FillRect(in UiQuad quad, Color color, float cornerRadius = 0f) =>
        Calls.Add(new UiDrawCall(UiDrawKind.Rect, _source, quad, color, cornerRadius, Owner: _owner));

    public void DrawSprite(Sprite sprite, in UiQuad quad, Color color, bool sliced = false, float borderScale = 1f) =>
        Calls.Add(new UiDrawCall(UiDrawKind.Sprite, _source, quad, color, Sprite: sprite, Owner: _owner));

    public void DrawFilled(Sprite? sprite, in UiQuad quad, Color color, FillMethod method, FillOrigin origin, bool clockwise, float amount) =>
        Calls.Add(new UiDrawCall(UiDrawKind.Filled, _source, quad, color, Sprite: sprite, FillAmount: amount, FillMethod: method, Owner: _owner));

    public void DrawText(string text, in UiQuad quad, in TextStyle style)
    {
        TextLayout.BreakLines(text, quad.Rect.Width, style, this, _lines);
        int count = TextLayout.VisibleLines(_lines.Count, quad.Rect.Height, style);
        var drawn = new List<(string, Vector2, float)>(count);
        for (int i = 0; i < count; i++)
        {
            var l = _lines[i];
            drawn.Add((text.Substring(l.Start, l.Length), TextLayout.LinePosition(quad.Rect, style, i, count, l.Width), l.Width));
        }
        Calls.Add(new UiDrawCall(UiDrawKind.Text, _source, quad, style.Color, Text: text, Style: style, Lines: drawn, Owner: _owner));
    }

    public float MeasureText(ReadOnlySpan<char> text, float fontSize, bool bold, bool italic) =>
        _measure != null ? _measure(text, fontSize, bold, italic) : text.Length * fontSize * Advance;

    public void PushClip(UiRect rect) => Calls.Add(new UiDrawCall(UiDrawKind.PushClip, _source, UiQuad.Upright(rect), Color.Clear));

    public void PopClip() => Calls.Add(new UiDrawCall(UiDrawKind.PopClip, _source, default, Color.Clear));
}
