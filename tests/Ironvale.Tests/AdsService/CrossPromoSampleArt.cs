/*
 * Paints each title from back to front: a scene method covers the whole texture, then FullScreen
 * or Icon lays a translucent band and block lettering over it. Scenes take their sizes mostly as
 * fractions of the texture's width and height, so one method serves both formats. Row 0 is the
 * top, later calls paint over earlier ones, and divisions are whole-number ones. Random details
 * come from fixed seeds, so drawing again gives the same picture.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Tests.AdsService;

/// <summary>
/// Draws the sample cross-promotion creatives shipped in Content/crosspromo (made-up titles, drawn from shapes and
/// a small block font) and writes them as PNG. The shipped files were written by this code; the sample tests
/// rewrite them when IRONVALE_WRITE_CP_SAMPLES=1.
/// </summary>
internal static class CrossPromoSampleArt
{
    /// <summary>
    /// Lines needs two entries, because FullScreen reads both. The flag passed to Scene is true for
    /// the icon and false for the full-screen creative.
    /// </summary>
    public sealed record Title(string Id, string Package, string[] Lines, string Initials, Action<Texture, bool> Scene);

    /// <summary>
    /// Lettering must keep to characters present in Glyphs; others leave a gap.
    /// </summary>
    public static readonly Title[] Titles =
    [
        new("skyline", "com.example.skylineracer", ["SKYLINE", "RACER"], "SR", DrawSkyline),
        new("harbor", "com.example.harbordefense", ["HARBOR", "DEFENSE"], "HD", DrawHarbor),
        new("orchard", "com.example.orchardtycoon", ["ORCHARD", "TYCOON"], "OT", DrawOrchard),
    ];

    /// <summary>The full-screen creative, 256 × 256.</summary>
    public static Texture FullScreen(Title t)
    {
        var tex = new Texture(t.Id + "-full", 256, 256);
        t.Scene(tex, false);
        // The band is 64 rows high to hold two lines of lettering: at scale 3 a glyph is 21 pixels
        // tall, so they fill rows 8 to 28 and 36 to 56.
        FillRect(tex, 0, 0, 256, 64, new Color(0.03f, 0.03f, 0.05f, 0.78f), blend: true);
        TextCentered(tex, t.Lines[0], 128, 8, 3, Color.White);
        TextCentered(tex, t.Lines[1], 128, 36, 3, new Color(1f, 0.82f, 0.3f));
        // Centred on x = 128, as 68 + 120 / 2. The caption is 14 pixels tall from row 220, leaving
        // 8 rows of the button above and below it.
        RoundRect(tex, 68, 212, 120, 30, 8, new Color(0.95f, 0.62f, 0.15f));
        TextCentered(tex, "PLAY NOW", 128, 220, 2, new Color(0.12f, 0.08f, 0.03f));
        tex.MarkChanged();
        return tex;
    }

    /// <summary>The icon creative, 128 × 128.</summary>
    public static Texture Icon(Title t)
    {
        var tex = new Texture(t.Id + "-icon", 128, 128);
        t.Scene(tex, true);
        FillRect(tex, 0, 96, 128, 32, new Color(0.03f, 0.03f, 0.05f, 0.8f), blend: true);
        TextCentered(tex, t.Initials, 64, 100, 3, Color.White);
        tex.MarkChanged();
        return tex;
    }

    // ---- Scenes ---------------------------------------------------------------------------------

    private static void DrawSkyline(Texture tex, bool icon)
    {
        int w = tex.Width, h = tex.Height;
        Gradient(tex, new Color(0.98f, 0.55f, 0.25f), new Color(0.35f, 0.16f, 0.45f));
        Disc(tex, w / 2, h * 55 / 100, w / 6, new Color(1f, 0.85f, 0.45f));
        // One generator feeds building sizes and lit windows in turn, so changing the window grid
        // also changes each building after the first.
        var rng = new Random(7);
        for (int x = 0; x < w;)
        {
            // At 256 pixels a building is 16 to 36 wide and 42 to 126 high. Its top is measured up
            // from row 192, so all of them stand on the road.
            int bw = w / 16 + rng.Next(w / 12), bh = h / 6 + rng.Next(h / 3);
            int top = h * 3 / 4 - bh;
            FillRect(tex, x, top, bw, bh, new Color(0.12f, 0.08f, 0.2f));
            for (int wy = top + 4; wy < h * 3 / 4 - 4; wy += 8)
                for (int wx = x + 3; wx < x + bw - 4; wx += 7)
                    if (rng.Next(3) == 0) FillRect(tex, wx, wy, 3, 4, new Color(1f, 0.9f, 0.5f));
            x += bw + 2;
        }
        FillRect(tex, 0, h * 3 / 4, w, h / 4, new Color(0.16f, 0.16f, 0.2f));
        for (int x = 4; x < w; x += w / 6) FillRect(tex, x, h * 7 / 8 - 2, w / 12, 3, new Color(0.95f, 0.9f, 0.7f));
        // The car is centred: at 256 pixels it starts at 128 - 51 = 77 and is 102 wide. The icon
        // flag only changes how far below the road's edge it sits.
        int cx = w / 2 - w / 5, cy = h * 3 / 4 + (icon ? 2 : 6), cw = w * 2 / 5, ch = h / 14;
        RoundRect(tex, cx, cy, cw, ch, ch / 3, new Color(0.85f, 0.1f, 0.12f));
        RoundRect(tex, cx + cw / 4, cy - ch * 2 / 3, cw / 2, ch, ch / 3, new Color(0.7f, 0.06f, 0.1f));
        FillRect(tex, cx + cw / 4 + 3, cy - ch * 2 / 3 + 2, cw / 2 - 6, ch / 2, new Color(0.6f, 0.8f, 0.95f));
        // Wheel centres lie on the body's lower edge, a fifth of its width in from either end, and
        // are drawn last to cover it.
        Disc(tex, cx + cw / 5, cy + ch, ch / 2 + 1, new Color(0.05f, 0.05f, 0.05f));
        Disc(tex, cx + cw * 4 / 5, cy + ch, ch / 2 + 1, new Color(0.05f, 0.05f, 0.05f));
    }

    private static void DrawHarbor(Texture tex, bool icon)
    {
        int w = tex.Width, h = tex.Height;
        Gradient(tex, new Color(0.45f, 0.72f, 0.95f), new Color(0.85f, 0.93f, 1f));
        FillRect(tex, 0, h * 3 / 5, w, h * 2 / 5, new Color(0.08f, 0.32f, 0.55f));
        // Rows are 9 apart, so y / 9 grows by one each time and its parity shifts every other row
        // by 10 pixels. At 256 pixels, row 159 gives 17 and starts at 10; row 168 gives 18 and
        // starts at 0.
        for (int y = h * 3 / 5 + 6; y < h; y += 9)
            for (int x = (y / 9 % 2) * 10; x < w; x += 22) FillRect(tex, x, y, 12, 2, new Color(0.55f, 0.78f, 0.95f));
        // Drawn after the water and before the tower, so that the tower stands on it.
        Disc(tex, w * 3 / 4, h * 3 / 5 + 4, w / 6, new Color(0.32f, 0.3f, 0.26f));
        int tx = w * 3 / 4 - w / 20, tw = w / 10, tt = h / 4;
        FillRect(tex, tx, tt, tw, h * 3 / 5 - tt, new Color(0.9f, 0.88f, 0.82f));
        for (int y = tt + 8; y < h * 3 / 5; y += 16) FillRect(tex, tx, y, tw, 6, new Color(0.8f, 0.15f, 0.15f));
        FillRect(tex, tx - 3, tt - 10, tw + 6, 10, new Color(0.2f, 0.2f, 0.22f));
        Disc(tex, tx + tw / 2, tt - 5, 4, new Color(1f, 0.9f, 0.4f));
        int sx = w / 8, sy = h * 3 / 5 - h / 12, sw = w / 2;
        // The hull dips below the waterline: at 256 pixels it covers rows 142 to 157 and the water
        // starts at 153.
        FillRect(tex, sx, sy + h / 24, sw, h / 16, new Color(0.3f, 0.33f, 0.36f));
        FillRect(tex, sx + sw / 3, sy - h / 24, sw / 3, h / 12, new Color(0.42f, 0.45f, 0.48f));
        FillRect(tex, sx + sw / 2, sy - h / 8, 4, h / 12, new Color(0.25f, 0.25f, 0.28f));
        FillRect(tex, sx - w / 16, sy + h / 16 - 2, w / 16, 4, new Color(0.25f, 0.25f, 0.28f));
    }

    private static void DrawOrchard(Texture tex, bool icon)
    {
        int w = tex.Width, h = tex.Height;
        Gradient(tex, new Color(0.55f, 0.85f, 1f), new Color(0.95f, 0.97f, 0.85f));
        Disc(tex, w / 5, h * 3 / 10, w / 10, new Color(1f, 0.88f, 0.3f));
        // The centres of both hills lie below the picture, so only their caps show. At 256 pixels
        // this one is centred on row 341 with radius 170 and peaks at row 171.
        Disc(tex, w / 4, h + h / 3, h * 2 / 3, new Color(0.35f, 0.65f, 0.25f));
        Disc(tex, w, h + h / 4, h * 2 / 3, new Color(0.28f, 0.56f, 0.2f));
        int[] xs = [w / 5, w / 2, w * 4 / 5];
        foreach (int x in xs)
        {
            int baseY = h * 7 / 10;
            FillRect(tex, x - 3, baseY - h / 10, 7, h / 6, new Color(0.42f, 0.26f, 0.12f));
            Disc(tex, x, baseY - h / 6, w / 9, new Color(0.18f, 0.5f, 0.16f));
            // Seeded with the tree's own x, so the trees differ from each other but stay the same
            // on each drawing.
            var rng = new Random(x);
            for (int i = 0; i < 6; i++)
                Disc(tex, x - w / 14 + rng.Next(w / 7), baseY - h / 4 + rng.Next(h / 7), 2 + w / 128, new Color(0.9f, 0.12f, 0.1f));
        }
    }

    // ---- Drawing --------------------------------------------------------------------------------

    private static void Gradient(Texture tex, Color top, Color bottom)
    {
        for (int y = 0; y < tex.Height; y++)
        {
            // Dividing by the height less one makes the last row exactly the bottom colour; the
            // texture needs at least two rows.
            float k = y / (float)(tex.Height - 1);
            var c = new Color(top.R + (bottom.R - top.R) * k, top.G + (bottom.G - top.G) * k, top.B + (bottom.B - top.B) * k);
            for (int x = 0; x < tex.Width; x++) tex.SetPixel(x, y, c);
        }
    }

    /// <summary>
    /// Clips to the texture, so callers may run over an edge, as the last building of the skyline
    /// can. Blending needs the clipping too, as it reads each pixel before writing it.
    /// </summary>
    private static void FillRect(Texture tex, int x0, int y0, int w, int h, Color c, bool blend = false)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(tex.Height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(tex.Width, x0 + w); x++)
                tex.SetPixel(x, y, blend ? Blend(tex.GetPixel(x, y), c) : c);
    }

    private static void RoundRect(Texture tex, int x0, int y0, int w, int h, int r, Color c)
    {
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                // Distance beyond the nearest corner centre, or 0 between the centres, so only
                // corners are trimmed. For the button (x 68, width 120, radius 8) the centres are
                // at 76 and 179; its corner pixel has dx = dy = 8, and 128 > 64 leaves it
                // unpainted.
                int dx = Math.Max(Math.Max(x0 + r - x, x - (x0 + w - 1 - r)), 0);
                int dy = Math.Max(Math.Max(y0 + r - y, y - (y0 + h - 1 - r)), 0);
                if (dx * dx + dy * dy <= r * r) tex.SetPixel(x, y, c);
            }
    }

    /// <summary>
    /// The edge is inclusive, so a radius of 4 spans 9 pixels. There is no clipping here: the
    /// orchard's hills pass rows beyond the bottom edge straight to SetPixel.
    /// </summary>
    private static void Disc(Texture tex, int cx, int cy, int r, Color c)
    {
        for (int y = cy - r; y <= cy + r; y++)
            for (int x = cx - r; x <= cx + r; x++)
                if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r) tex.SetPixel(x, y, c);
    }

    /// <summary>
    /// Moves each channel from under towards over by over's alpha: 0.98 under 0.03 at alpha 0.78
    /// gives about 0.24. The result is opaque.
    /// </summary>
    private static Color Blend(Color under, Color over) =>
        new(under.R + (over.R - under.R) * over.A, under.G + (over.G - under.G) * over.A, under.B + (over.B - under.B) * over.A, 1f);

    private static void TextCentered(Texture tex, string text, int cx, int y, int scale, Color c)
    {
        // A character takes 5 columns and a gap, and the gap after the last is dropped: "RACER" at
        // scale 3 is 5 * 18 - 3 = 87 wide and starts at 128 - 43 = 85.
        int width = text.Length * 6 * scale - scale;
        int x = cx - width / 2;
        foreach (char ch in text)
        {
            // A character without a glyph draws nothing but still takes up its width.
            if (Glyphs.TryGetValue(ch, out var rows))
                for (int gy = 0; gy < 7; gy++)
                    for (int gx = 0; gx < 5; gx++)
                        if (rows[gy][gx] == '#') FillRect(tex, x + gx * scale, y + gy * scale, scale, scale, c);
            x += 6 * scale;
        }
    }

    /// <summary>
    /// Each glyph must be seven rows of five characters, because TextCentered indexes them without
    /// checking lengths. Letters are stored in upper case only.
    /// </summary>
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['B'] = ["####.", "#...#", "#...#", "####.", "#...#", "#...#", "####."],
        ['C'] = [".###.", "#...#", "#....", "#....", "#....", "#...#", ".###."],
        ['D'] = ["####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####."],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['F'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#...."],
        ['H'] = ["#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['I'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "#####"],
        ['K'] = ["#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#"],
        ['L'] = ["#....", "#....", "#....", "#....", "#....", "#....", "#####"],
        ['N'] = ["#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#", "#...#"],
        ['O'] = [".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['P'] = ["####.", "#...#", "#...#", "####.", "#....", "#....", "#...."],
        ['R'] = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
        ['S'] = [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
        ['T'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.."],
        ['W'] = ["#...#", "#...#", "#...#", "#.#.#", "#.#.#", "##.##", "#...#"],
        ['Y'] = ["#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.."],
        [' '] = [".....", ".....", ".....", ".....", ".....", ".....", "....."],
    };
}
