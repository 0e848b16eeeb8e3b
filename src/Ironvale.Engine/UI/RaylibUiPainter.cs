/*
 * Turns the UI's rectangles, sprites, partial fills and text into immediate Raylib calls, so it
 * has to run while a frame is being drawn. The quad-drawing methods take a rect in window pixels
 * and bracket their output with Begin and End, which turn it about the quad's pivot through the
 * Rlgl matrix stack. Clipping is separate state: PushClip and PopClip must be paired by the
 * caller, and DrawText adds a pair of its own when a style needs it. Line breaking and placement
 * come from TextLayout, which measures through this same object.
 */
using System.Numerics;
using Ironvale.Engine.Rendering;
using Raylib_cs;
using CoreColor = Ironvale.Engine.Core.Color;
using RlColor = Raylib_cs.Color;

namespace Ironvale.Engine.UI;

/// <summary>Draws the UI through Raylib inside the window's frame; texts use <see cref="UiFonts"/>, sprites <see cref="RaylibTextureCache"/>.</summary>
public sealed class RaylibUiPainter : IUiPainter
{
    private const int MaxClipDepth = 32;
    /// <summary>
    /// Entry i holds clip i already intersected with the ones outside it, so the top entry alone is
    /// the area in force.
    /// </summary>
    private readonly UiRect[] _clips = new UiRect[MaxClipDepth];
    private int _clipDepth;
    /// <summary>
    /// Scratch list refilled by each DrawText call to avoid allocating per text; its contents mean
    /// nothing between calls.
    /// </summary>
    private readonly List<TextLine> _lines = new();

    public void FillRect(in UiQuad quad, CoreColor color, float cornerRadius = 0f)
    {
        var r = quad.Rect;
        var c = RaylibWindow.ToRaylib(color);
        Begin(quad);
        float half = MathF.Min(r.Width, r.Height) * 0.5f;
        // Raylib takes roundness as a fraction of half the shorter side: a 100 by 40 rect with
        // radius 10 gives 10 / 20 = 0.5. Larger radii stop at 1, and an empty rect takes the plain
        // path, avoiding division by zero.
        if (cornerRadius > 0.5f && half > 0f)
            Raylib.DrawRectangleRounded(ToRec(r), Math.Clamp(cornerRadius / half, 0f, 1f), 8, c);
        else
            Raylib.DrawRectangleRec(ToRec(r), c);
        End(quad);
    }

    public void DrawSprite(Sprite sprite, in UiQuad quad, CoreColor color, bool sliced = false, float borderScale = 1f)
    {
        var tex = RaylibTextureCache.Get(sprite.Texture);
        var tint = RaylibWindow.ToRaylib(color);
        Begin(quad);
        var r = quad.Rect;
        var b = sprite.Border;
        if (!sliced || (b.Left | b.Top | b.Right | b.Bottom) == 0)
        {
            Raylib.DrawTexturePro(tex, new Rectangle(sprite.X, sprite.Y, sprite.Width, sprite.Height), ToRec(r), Vector2.Zero, 0f, tint);
        }
        else
        {
            // Nine pieces: borders keep their size (scaled to the canvas), shrinking only when the rect is too small.
            float l = b.Left * borderScale, t = b.Top * borderScale, rr = b.Right * borderScale, bb = b.Bottom * borderScale;
            // With scaled left and right borders of 30 each in a rect 40 wide, fx is 40 / 60, so
            // both shrink to 20 and meet without overlapping. The 1e-3 floor guards against zero
            // borders on an axis.
            float fx = MathF.Min(1f, r.Width / MathF.Max(l + rr, 1e-3f)), fy = MathF.Min(1f, r.Height / MathF.Max(t + bb, 1e-3f));
            l *= fx; rr *= fx; t *= fy; bb *= fy;
            // Source cuts use the unscaled borders in texture pixels; only the destination cuts
            // below carry borderScale and the shrink factors.
            Span<float> sx = stackalloc float[] { sprite.X, sprite.X + b.Left, sprite.X + sprite.Width - b.Right, sprite.X + sprite.Width };
            Span<float> sy = stackalloc float[] { sprite.Y, sprite.Y + b.Top, sprite.Y + sprite.Height - b.Bottom, sprite.Y + sprite.Height };
            Span<float> dx = stackalloc float[] { r.X, r.X + l, r.XMax - rr, r.XMax };
            Span<float> dy = stackalloc float[] { r.Y, r.Y + t, r.YMax - bb, r.YMax };
            for (int j = 0; j < 3; j++)
                for (int i = 0; i < 3; i++)
                {
                    // A zero border or a squeezed-out centre leaves an empty cell, which is
                    // skipped.
                    if (dx[i + 1] - dx[i] <= 0f || dy[j + 1] - dy[j] <= 0f) continue;
                    Raylib.DrawTexturePro(tex,
                        new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]),
                        new Rectangle(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]), Vector2.Zero, 0f, tint);
                }
        }
        End(quad);
    }

    public void DrawFilled(Sprite? sprite, in UiQuad quad, CoreColor color, FillMethod method, FillOrigin origin, bool clockwise, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        // Returns before Begin, so no matrix is left pushed.
        if (amount <= 0f) return;
        var r = quad.Rect;
        var tint = RaylibWindow.ToRaylib(color);
        Begin(quad);
        if (method == FillMethod.Radial360)
        {
            DrawRadial(sprite, r, tint, origin, clockwise, amount);
        }
        else
        {
            // The part of the rect that shows, as fractions (u0..u1 across, v0..v1 down).
            float u0 = 0f, u1 = 1f, v0 = 0f, v1 = 1f;
            if (method == FillMethod.Horizontal)
            {
                // An amount of 0.25 from the right shows u 0.75 to 1; any other origin fills from
                // the left.
                if (origin == FillOrigin.Right) u0 = 1f - amount; else u1 = amount;
            }
            else
            {
                if (origin == FillOrigin.Top) v1 = amount; else v0 = 1f - amount;
            }
            var part = new Rectangle(r.X + r.Width * u0, r.Y + r.Height * v0, r.Width * (u1 - u0), r.Height * (v1 - v0));
            if (sprite == null) Raylib.DrawRectangleRec(part, tint);
            else
            {
                var tex = RaylibTextureCache.Get(sprite.Texture);
                // The source is cut by the same fractions as the target, so the fill uncovers the
                // image instead of squeezing it.
                var src = new Rectangle(sprite.X + sprite.Width * u0, sprite.Y + sprite.Height * v0, sprite.Width * (u1 - u0), sprite.Height * (v1 - v0));
                Raylib.DrawTexturePro(tex, src, part, Vector2.Zero, 0f, tint);
            }
        }
        End(quad);
    }

    private static void DrawRadial(Sprite? sprite, UiRect r, RlColor tint, FillOrigin origin, bool clockwise, float amount)
    {
        // Without a sprite, Raylib's default white texture lets the tint come out as a plain
        // colour.
        uint texId = Rlgl.GetTextureIdDefault();
        float su0 = 0f, sv0 = 0f, su1 = 1f, sv1 = 1f;
        if (sprite != null)
        {
            var tex = RaylibTextureCache.Get(sprite.Texture);
            texId = tex.Id;
            su0 = sprite.X / (float)tex.Width; su1 = (sprite.X + sprite.Width) / (float)tex.Width;
            sv0 = sprite.Y / (float)tex.Height; sv1 = (sprite.Y + sprite.Height) / (float)tex.Height;
        }
        // Angles are measured with y down, so 90 degrees points to the bottom and a positive sweep
        // runs clockwise on screen. Origins not listed start at the top.
        float start = origin switch { FillOrigin.Right => 0f, FillOrigin.Bottom => 90f, FillOrigin.Left => 180f, _ => -90f } * MathF.PI / 180f;
        float sweep = amount * MathF.PI * 2f * (clockwise ? 1f : -1f);
        // A full circle gets 96 triangles; an amount of 0.25 gets 24, each spanning 3.75 degrees.
        int segments = Math.Max(1, (int)MathF.Ceiling(amount * 96f));
        var c = r.Center;
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        Rlgl.SetTexture(texId);
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var prev = EdgePoint(c, hw, hh, start);
        for (int i = 1; i <= segments; i++)
        {
            var next = EdgePoint(c, hw, hh, start + sweep * i / segments);
            // Screen-anticlockwise winding, or the triangle is culled.
            if (clockwise) { Vertex(c, r, su0, sv0, su1, sv1); Vertex(next, r, su0, sv0, su1, sv1); Vertex(prev, r, su0, sv0, su1, sv1); }
            else { Vertex(c, r, su0, sv0, su1, sv1); Vertex(prev, r, su0, sv0, su1, sv1); Vertex(next, r, su0, sv0, su1, sv1); }
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector2 EdgePoint(Vector2 c, float hw, float hh, float angle)
    {
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        // Distance along the ray to whichever side it meets first. With hw 50, hh 20 and 45
        // degrees the candidates are about 70.7 and 28.3, so the point lands 20 right and 20 down,
        // on the bottom edge. Rays nearly parallel to a side ignore it rather than divide by zero.
        float t = MathF.Min(MathF.Abs(cos) > 1e-6f ? hw / MathF.Abs(cos) : float.MaxValue, MathF.Abs(sin) > 1e-6f ? hh / MathF.Abs(sin) : float.MaxValue);
        return c + new Vector2(cos, sin) * t;
    }

    private static void Vertex(Vector2 p, UiRect r, float u0, float v0, float u1, float v1)
    {
        float fu = r.Width > 0f ? (p.X - r.X) / r.Width : 0f, fv = r.Height > 0f ? (p.Y - r.Y) / r.Height : 0f;
        // Rlgl attaches the current texture coordinate to the next vertex, so this must come
        // before Vertex2f.
        Rlgl.TexCoord2f(u0 + (u1 - u0) * fu, v0 + (v1 - v0) * fv);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public void DrawText(string text, in UiQuad quad, in TextStyle style)
    {
        var r = quad.Rect;
        TextLayout.BreakLines(text, r.Width, style, this, _lines);
        int count = TextLayout.VisibleLines(_lines.Count, r.Height, style);
        // The scissor area is always upright, so turned text is drawn unclipped.
        bool clip = TextLayout.NeedsClip(style) && quad.Rotation == 0f;
        if (clip) PushClip(r);
        Begin(quad);
        var face = UiFonts.Pick(style.Bold, style.Italic, style.FontSize);
        var tint = RaylibWindow.ToRaylib(style.Color);
        for (int i = 0; i < count; i++)
        {
            var line = _lines[i];
            var pos = TextLayout.LinePosition(r, style, i, count, line.Width);
            float x = pos.X;
            for (int k = 0; k < line.Length; k++)
            {
                char ch = text[line.Start + k];
                // Characters are drawn one UTF-16 unit at a time, so a surrogate pair shows as two
                // question marks.
                if (char.IsSurrogate(ch)) ch = '?';
                // Only the drawn position is rounded to whole pixels; x keeps its fraction so
                // rounding errors don't add up along the line.
                if (ch != ' ' && ch != '\t') Raylib.DrawTextCodepoint(face.Font, ch, new Vector2(MathF.Round(x), MathF.Round(pos.Y)), style.FontSize, tint);
                x += UiFonts.Advance(face, ch, style.FontSize);
            }
        }
        End(quad);
        if (clip) PopClip();
    }

    public float MeasureText(ReadOnlySpan<char> text, float fontSize, bool bold, bool italic) => UiFonts.MeasureText(text, fontSize, bold, italic);

    public void PushClip(UiRect rect)
    {
        // Raylib keeps a single scissor rect, so nesting is done here: an inner clip can only
        // narrow the outer one.
        if (_clipDepth > 0) rect = rect.Intersect(_clips[_clipDepth - 1]);
        if (_clipDepth < MaxClipDepth) _clips[_clipDepth] = rect;
        _clipDepth++;
        Apply(rect);
    }

    public void PopClip()
    {
        // A pop without a matching push is ignored.
        if (_clipDepth == 0) return;
        _clipDepth--;
        if (_clipDepth == 0) Raylib.EndScissorMode();
        else Apply(_clips[Math.Min(_clipDepth, MaxClipDepth) - 1]);
    }

    private static void Apply(UiRect r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    private static void Begin(in UiQuad quad)
    {
        if (quad.Rotation == 0f) return;
        Rlgl.PushMatrix();
        // Rlgl applies the last transform to vertices first: the pivot moves to the origin, the
        // turn happens, then it moves back.
        Rlgl.Translatef(quad.Pivot.X, quad.Pivot.Y, 0f);
        Rlgl.Rotatef(quad.Rotation, 0f, 0f, 1f);
        Rlgl.Translatef(-quad.Pivot.X, -quad.Pivot.Y, 0f);
    }

    private static void End(in UiQuad quad)
    {
        // Tests the same condition as Begin, so pushes and pops stay matched.
        if (quad.Rotation != 0f) Rlgl.PopMatrix();
    }

    private static Rectangle ToRec(UiRect r) => new(r.X, r.Y, r.Width, r.Height);
}
