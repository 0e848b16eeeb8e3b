using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.UI;

/// <summary>What a layout check found wrong in the drawn UI.</summary>
public enum UiLayoutFaultKind
{
    /// <summary>Two texts that both show are drawn over each other.</summary>
    TextsOverlap,
    /// <summary>A shape drawn later covers part of a text that shows (the text is cut, not hidden).</summary>
    TextCovered,
    /// <summary>A button that shows lies partly or wholly outside the window.</summary>
    ButtonOutsideWindow,
    /// <summary>A nearly opaque ground over the whole window lets a text beneath show through as a faint ghost.</summary>
    TextShowsThrough,
}

/// <summary>One fault: what is wrong, the two elements involved (the second may be empty) and where, in window pixels.</summary>
public sealed record UiLayoutFault(UiLayoutFaultKind Kind, string First, string Second, UiRect Where)
{
    public override string ToString() =>
        $"{Kind}: {First}{(Second.Length > 0 ? " / " + Second : "")} at ({Where.X:0},{Where.Y:0} {Where.Width:0}×{Where.Height:0})";
}

/// <summary>What a layout check saw: the texts that show (their values, in drawing order) and the faults.</summary>
public sealed record UiLayoutReport(IReadOnlyList<string> TextsSeen, IReadOnlyList<UiLayoutFault> Faults);

/// <summary>
/// Checks the UI as it would be drawn this frame: no two texts the player can see overlap, no shape cuts into a
/// text, and every button that shows lies inside the window.
/// </summary>
/// <remarks>
/// The UI is drawn into a recorder that lays text out with the measure it is given (the real faces' metrics make
/// the check see what the window shows). A text counts by the boxes of its drawn lines, cut to its rect where the
/// painter clips. Layers drawn over a text let through (1 − alpha) of it each; a text or a part of it of which less
/// than <see cref="SeenShare"/> shows through is hidden and counts for nothing. A shape that fills the whole window
/// (a screen's ground, a dialog's dimming backdrop) starts a new layer: shapes above it do not cut texts below it,
/// though texts still showing through it may overlap the texts above. Such a ground either dims what lies beneath
/// (it lets through at least <see cref="GhostShare"/>) or hides it; one in between leaves faint ghosts of the texts.
/// </remarks>
public static class UiLayoutAudit
{
    /// <summary>The share of a text's contrast that must still show through the layers drawn over it for it to be seen.</summary>
    public const float SeenShare = 0.01f;

    /// <summary>A ground over the whole window that lets through less than this (but not nothing) leaves ghosts of what lies beneath.</summary>
    public const float GhostShare = 0.15f;

    /// <summary>Overlaps thinner than this many pixels are rounding, not faults.</summary>
    private const float Slack = 1f;

    /// <summary>Shapes fainter than this are not seen as covering anything.</summary>
    private const float FaintAlpha = 0.05f;

    private sealed class TextItem
    {
        public required int Index;
        public required Graphic Graphic;
        public required string Value;
        public required List<UiRect> Lines;
        public UiRect Bounds;
    }

    private readonly struct Shape
    {
        public Shape(int index, Graphic? graphic, UiRect rect, float alpha, bool turned, bool fullWindow)
        {
            Index = index;
            Graphic = graphic;
            Rect = rect;
            Alpha = alpha;
            Turned = turned;
            FullWindow = fullWindow;
        }

        public int Index { get; }
        public Graphic? Graphic { get; }
        public UiRect Rect { get; }
        public float Alpha { get; }
        public bool Turned { get; }
        public bool FullWindow { get; }
    }

    /// <summary>The faults of the UI of <paramref name="runtime"/> as drawn now, texts measured with <paramref name="measure"/>.</summary>
    public static UiLayoutReport Check(EngineRuntime runtime, TextMeasure measure)
    {
        var painter = new RecordingUiPainter(measure);
        // The focus ring is a passing mark, not part of the layout.
        UiRenderer.Draw(painter, runtime, drawFocus: false);
        var calls = painter.Calls;

        var texts = new List<TextItem>();
        var shapes = new List<Shape>();
        var drawnIndex = new Dictionary<Graphic, int>();
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.Owner != null) drawnIndex.TryAdd(c.Owner, i);
            switch (c.Kind)
            {
                case UiDrawKind.Text:
                    var item = TextOf(i, c);
                    if (item != null) texts.Add(item);
                    break;
                case UiDrawKind.Rect:
                case UiDrawKind.Sprite:
                case UiDrawKind.Filled:
                    if (c.Color.A < FaintAlpha) break;
                    var rect = ShapeRect(c);
                    if (rect.Width <= 0f || rect.Height <= 0f) break;
                    bool turned = c.Quad.Rotation != 0f;
                    bool full = !turned && rect.X <= 0.5f && rect.Y <= 0.5f && rect.XMax >= Screen.Width - 0.5f && rect.YMax >= Screen.Height - 0.5f;
                    shapes.Add(new Shape(i, c.Owner, turned ? Bounds(c.Quad) : rect, c.Color.A, turned, full));
                    break;
            }
        }

        var faults = new List<UiLayoutFault>();
        var seen = new List<TextItem>();
        foreach (var t in texts)
            if (ShowsThrough(shapes, t.Bounds, t.Index, int.MaxValue) >= SeenShare) seen.Add(t);

        for (int a = 0; a < seen.Count; a++)
            for (int b = a + 1; b < seen.Count; b++)
            {
                var overlap = FirstOverlap(seen[a], seen[b], shapes);
                if (overlap is { } where)
                    faults.Add(new UiLayoutFault(UiLayoutFaultKind.TextsOverlap, Describe(seen[a]), Describe(seen[b]), where));
            }

        foreach (var t in seen)
        {
            foreach (var s in shapes)
            {
                if (s.Index <= t.Index || !s.FullWindow) continue;
                if (1f - s.Alpha < GhostShare)
                {
                    faults.Add(new UiLayoutFault(UiLayoutFaultKind.TextShowsThrough, Describe(t), Describe(s.Graphic), t.Bounds));
                    break;
                }
            }
        }

        foreach (var t in seen)
        {
            foreach (var s in shapes)
            {
                if (s.Index <= t.Index || s.Alpha < FaintAlpha) continue;
                if (s.FullWindow) break;
                if (CoversAll(s.Rect, t.Lines)) continue;
                var cut = FirstCut(t, s, shapes);
                if (cut is not { } where) continue;
                faults.Add(new UiLayoutFault(UiLayoutFaultKind.TextCovered, Describe(t), Describe(s.Graphic), where));
                break;
            }
        }

        foreach (var b in VisibleButtons(runtime, drawnIndex, shapes))
        {
            var r = Bounds(b.SceneObject.GetComponent<RectTransform>()!.ScreenQuad);
            if (r.X < -Slack || r.Y < -Slack || r.XMax > Screen.Width + Slack || r.YMax > Screen.Height + Slack)
                faults.Add(new UiLayoutFault(UiLayoutFaultKind.ButtonOutsideWindow, PathOf(b.SceneObject), "", r));
        }
        return new UiLayoutReport(seen.ConvertAll(t => t.Value), faults);
    }

    private static TextItem? TextOf(int index, UiDrawCall c)
    {
        if (c.Owner == null || c.Lines == null || c.Color.A < FaintAlpha) return null;
        bool clip = TextLayout.NeedsClip(c.Style) && c.Quad.Rotation == 0f;
        var lines = new List<UiRect>();
        foreach (var (line, position, width) in c.Lines)
        {
            if (string.IsNullOrWhiteSpace(line) || width <= 0f) continue;
            var box = new UiRect(position.X, position.Y, width, c.Style.FontSize);
            if (c.Quad.Rotation != 0f) box = Bounds(c.Quad.WithRect(box));
            else if (clip) box = box.Intersect(c.Quad.Rect);
            if (box.Width > 0f && box.Height > 0f) lines.Add(box);
        }
        if (lines.Count == 0) return null;
        var item = new TextItem { Index = index, Graphic = c.Owner, Value = c.Text ?? "", Lines = lines };
        item.Bounds = Union(lines);
        return item;
    }

    // The part of the quad a shape paints: the whole of it, or the filled part of a bar.
    private static UiRect ShapeRect(UiDrawCall c)
    {
        var r = c.Quad.Rect;
        if (c.Kind != UiDrawKind.Filled || c.FillMethod == FillMethod.Radial360) return r;
        float amount = Math.Clamp(c.FillAmount, 0f, 1f);
        return c.FillMethod == FillMethod.Horizontal
            ? new UiRect(r.X, r.Y, r.Width * amount, r.Height)
            : new UiRect(r.X, r.Y + r.Height * (1f - amount), r.Width, r.Height * amount);
    }

    // How much of what is drawn at index 'after' still shows inside 'region' through the shapes drawn before index 'before'.
    private static float ShowsThrough(List<Shape> shapes, UiRect region, int after, int before)
    {
        float share = 1f;
        foreach (var s in shapes)
        {
            if (s.Index <= after) continue;
            if (s.Index >= before) break;
            if (!s.Turned && Contains(s.Rect, region)) share *= 1f - Math.Clamp(s.Alpha, 0f, 1f);
        }
        return share;
    }

    private static UiRect? FirstOverlap(TextItem a, TextItem b, List<Shape> shapes)
    {
        foreach (var la in a.Lines)
            foreach (var lb in b.Lines)
            {
                var i = la.Intersect(lb);
                if (i.Width < Slack || i.Height < Slack) continue;
                // Whatever lies between the two layers may hide the lower text where they meet.
                if (ShowsThrough(shapes, i, a.Index, b.Index) >= SeenShare) return i;
            }
        return null;
    }

    private static UiRect? FirstCut(TextItem t, Shape s, List<Shape> shapes)
    {
        foreach (var line in t.Lines)
        {
            var i = line.Intersect(s.Rect);
            if (i.Width < Slack || i.Height < Slack) continue;
            if (ShowsThrough(shapes, i, t.Index, s.Index) >= SeenShare) return i;
        }
        return null;
    }

    private static bool CoversAll(UiRect cover, List<UiRect> lines)
    {
        foreach (var l in lines)
            if (!Contains(cover, l)) return false;
        return true;
    }

    private static bool Contains(UiRect outer, UiRect inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    private static UiRect Union(List<UiRect> rects)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in rects)
        {
            x0 = MathF.Min(x0, r.X);
            y0 = MathF.Min(y0, r.Y);
            x1 = MathF.Max(x1, r.XMax);
            y1 = MathF.Max(y1, r.YMax);
        }
        return new UiRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The upright box around a turned quad.</summary>
    private static UiRect Bounds(UiQuad q)
    {
        if (q.Rotation == 0f) return q.Rect;
        float a = q.Rotation * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var r = q.Rect;
        Span<Vector2> corners = stackalloc Vector2[] { new(r.X, r.Y), new(r.XMax, r.Y), new(r.X, r.YMax), new(r.XMax, r.YMax) };
        foreach (var corner in corners)
        {
            var d = corner - q.Pivot;
            var p = new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c) + q.Pivot;
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        return new UiRect(x0, y0, x1 - x0, y1 - y0);
    }

    // Buttons whose own or target graphic was drawn and still shows through what lies over it.
    private static List<Button> VisibleButtons(EngineRuntime runtime, Dictionary<Graphic, int> drawnIndex, List<Shape> shapes)
    {
        var found = new List<Button>();
        foreach (var canvas in CanvasRegistry.For(runtime).Sorted())
            foreach (var b in canvas.SceneObject.GetComponentsInChildren<Button>())
            {
                if (!b.IsActiveAndEnabled) continue;
                int index = int.MaxValue;
                var own = b.SceneObject.GetComponent<Graphic>();
                if (own != null && drawnIndex.TryGetValue(own, out var i)) index = i;
                if (b.TargetGraphic != null && drawnIndex.TryGetValue(b.TargetGraphic, out var j)) index = Math.Min(index, j);
                if (index == int.MaxValue) continue;
                var rect = Bounds(b.SceneObject.GetComponent<RectTransform>()!.ScreenQuad);
                var visible = rect.Intersect(new UiRect(0f, 0f, Screen.Width, Screen.Height));
                var probe = visible.Width > 0f && visible.Height > 0f ? visible : rect;
                if (ShowsThrough(shapes, probe, index, int.MaxValue) >= SeenShare) found.Add(b);
            }
        return found;
    }

    private static string Describe(TextItem t) => $"'{Short(t.Value)}' ({PathOf(t.Graphic.SceneObject)})";

    private static string Describe(Graphic? g) => g == null ? "?" : PathOf(g.SceneObject);

    private static string Short(string s)
    {
        s = s.Replace('\n', ' ');
        return s.Length > 40 ? s[..37] + "..." : s;
    }

    /// <summary>The object's name with its two nearest ancestors, enough to find it in a scene.</summary>
    private static string PathOf(SceneObject obj)
    {
        var parts = new List<string> { obj.Name };
        var t = obj.Transform.Parent;
        for (int i = 0; i < 2 && t != null; i++, t = t.Parent) parts.Insert(0, t.SceneObject.Name);
        return string.Join("/", parts);
    }
}
