using Ironvale.Engine.Core;
using Raylib_cs;

namespace Ironvale.Engine.UI;

/// <summary>The four UI type faces (regular, bold, italic, bold italic), each rasterised at a few pixel sizes on first use (window back end only).</summary>
/// <remarks>
/// Text is drawn from the smallest loaded size at or above the size asked for, scaled down with mipmapped
/// filtering, so it stays crisp at any size. A missing or broken file falls back to the built-in font with one log line.
/// Without a window, <see cref="LoadMetrics"/> reads only the faces' advance widths, so layout checks measure text
/// exactly as the window draws it.
/// </remarks>
public static class UiFonts
{
    /// <summary>File names of the faces, in the order regular, bold, italic, bold italic.</summary>
    public static readonly string[] FileNames = { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Oblique.ttf", "DejaVuSans-BoldOblique.ttf" };

    /// <summary>Pixel sizes each face is rasterised at.</summary>
    public static readonly int[] Sizes = { 24, 48, 96 };

    // Each engine has its own faces: a run that measures with the real faces never changes what another run measures.
    private sealed class State
    {
        public readonly Face?[,] Faces = new Face?[4, 3];
        public readonly string?[] Paths = new string?[4];
        public readonly Task<Raster>?[,] Rasters = new Task<Raster>?[4, 3];
        public readonly bool[] Unreadable = new bool[4];
        public int[]? Codepoints;
        public bool Loaded;
        public bool MetricsOnly;
        public Face? Builtin;
    }

    private static State S => EngineRuntime.Current.Local<State>();

    internal sealed class Face
    {
        public Font Font;
        public bool Builtin;
        /// <summary>The pixel size the advances below were read at.</summary>
        public int BaseSize;
        public readonly float[] Latin = new float[256];
        public readonly Dictionary<int, float> Other = new();
    }

    /// <summary>True once <see cref="Load"/> ran (with or without fallbacks).</summary>
    public static bool IsLoaded => S.Loaded;

    /// <summary>
    /// Gets the faces in <paramref name="folder"/> (e.g. the game's Content/Fonts) ready to draw with; needs an open
    /// window. Every face and size is rasterised on worker threads from now on and put on the graphics card when text
    /// first asks for it, so the first screen waits only for the faces it shows. Returns false when a file is missing
    /// (that face falls back to the built-in font).
    /// </summary>
    public static bool Load(string folder)
    {
        Unload();
        var state = S;
        bool all = true;
        for (int f = 0; f < 4; f++)
        {
            string path = Path.Combine(folder ?? string.Empty, FileNames[f]);
            bool exists = File.Exists(path);
            state.Paths[f] = exists ? path : null;
            if (!exists)
            {
                all = false;
                Log.Warning($"UI font '{path}' not found; using the built-in font for it.");
                continue;
            }
            // Rasterising is plain CPU work, done on worker threads from now on; only the upload waits for first use.
            state.Codepoints ??= Codepoints();
            int[] codepoints = state.Codepoints;
            var file = new Lazy<byte[]?>(() => ReadFont(path), LazyThreadSafetyMode.ExecutionAndPublication);
            for (int s = 0; s < Sizes.Length; s++)
            {
                int size = Sizes[s];
                state.Rasters[f, s] = Task.Run(() => Rasterise(file.Value, size, codepoints));
            }
        }
        state.Loaded = true;
        return all;
    }

    // What a worker made of one face at one size: its glyphs and atlas in the library's memory, or nothing.
    private sealed class Raster
    {
        public nint Glyphs;
        public nint Recs;
        public Raylib_cs.Image Atlas;
        public int Count;
        public int Size;

        public bool Made => Glyphs != 0 && Recs != 0;

        public unsafe void Free()
        {
            if (Glyphs != 0) Raylib.UnloadFontData((GlyphInfo*)Glyphs, Count);
            if (Recs != 0) Raylib.MemFree((void*)Recs);
            if (Atlas.Data != null) Raylib.UnloadImage(Atlas);
            Glyphs = Recs = 0;
            Atlas = default;
        }
    }

    private static byte[]? ReadFont(string path)
    {
        try { return File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return null; }
    }

    // The library's own steps for a font from a file (glyph data, then an atlas with four pixels around each glyph).
    private static unsafe Raster Rasterise(byte[]? data, int size, int[] codepoints)
    {
        var raster = new Raster { Count = codepoints.Length, Size = size };
        if (data == null || data.Length == 0) return raster;
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(bytes, data.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return raster;
        Rectangle* recs = null;
        // The smaller copies text is scaled down with are made here too: the software renderer takes a tenth of a
        // second to make them for the largest atlas on the main thread, in the middle of the first frame.
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        if (atlas.Data != null) Raylib.ImageMipmaps(&atlas);
        raster.Atlas = atlas;
        raster.Glyphs = (nint)glyphs;
        raster.Recs = (nint)recs;
        return raster;
    }

    // The padding the library gives each glyph of a font it loads from a file.
    private const int GlyphPadding = 4;

    // The face of style f at size index s, rasterised on first use.
    private static Face FaceAt(State state, int f, int s)
    {
        var face = state.Faces[f, s];
        if (face != null) return face;
        face = new Face();
        string? path = state.Paths[f];
        if (path != null)
        {
            face.Font = Upload(state, f, s);
            if (!Raylib.IsFontValid(face.Font) || face.Font.Texture.Id == 0 || face.Font.Texture.Id == Rlgl.GetTextureIdDefault())
            {
                if (!state.Unreadable[f]) Log.Warning($"UI font '{path}' could not be read; using the built-in font for it.");
                state.Unreadable[f] = true;
                face.Font = Raylib.GetFontDefault();
                face.Builtin = true;
            }
            else
            {
                if (face.Font.Texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref face.Font.Texture);
                Raylib.SetTextureFilter(face.Font.Texture, TextureFilter.Trilinear);
            }
        }
        else
        {
            face.Font = Raylib.GetFontDefault();
            face.Builtin = true;
        }
        FillAdvances(face);
        state.Faces[f, s] = face;
        return face;
    }

    // The worker's face, waited for if it is still being made, now on the graphics card.
    private static unsafe Font Upload(State state, int f, int s)
    {
        var pending = state.Rasters[f, s];
        state.Rasters[f, s] = null;
        Raster? raster = null;
        try { raster = pending?.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"Rasterising a UI face failed: {e.Message}");
        }
        if (raster == null || !raster.Made)
        {
            raster?.Free();
            return default;
        }
        var font = new Font
        {
            BaseSize = raster.Size,
            GlyphCount = raster.Count,
            GlyphPadding = GlyphPadding,
            Glyphs = (GlyphInfo*)raster.Glyphs,
            Recs = (Rectangle*)raster.Recs,
            Texture = Raylib.LoadTextureFromImage(raster.Atlas),
        };
        Raylib.UnloadImage(raster.Atlas);
        raster.Atlas = default;
        // The glyphs and boxes now belong to the font, which frees them when unloaded.
        raster.Glyphs = raster.Recs = 0;
        if (font.Texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            return default;
        }
        return font;
    }

    /// <summary>
    /// Reads only the advance widths of the faces in <paramref name="folder"/>, at the sizes <see cref="Load"/> uses;
    /// needs no window. Measuring then gives what the window would draw; drawing still needs <see cref="Load"/>.
    /// Returns false (and leaves the faces unloaded) when a file is missing or cannot be read.
    /// </summary>
    public static unsafe bool LoadMetrics(string folder)
    {
        Unload();
        int[] codepoints = Codepoints();
        var faces = new Face[4, Sizes.Length];
        for (int f = 0; f < 4; f++)
        {
            string path = Path.Combine(folder ?? string.Empty, FileNames[f]);
            byte[] data;
            try
            {
                data = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Warning($"UI font '{path}' could not be read for measuring: {e.Message}");
                return false;
            }
            for (int s = 0; s < Sizes.Length; s++)
            {
                var face = new Face { BaseSize = Sizes[s], Builtin = false };
                GlyphInfo* glyphs;
                fixed (byte* bytes = data)
                fixed (int* cps = codepoints)
                    glyphs = Raylib.LoadFontData(bytes, data.Length, Sizes[s], cps, codepoints.Length, FontType.Default);
                if (glyphs == null)
                {
                    Log.Warning($"UI font '{path}' could not be read for measuring.");
                    return false;
                }
                for (int i = 0; i < codepoints.Length; i++)
                {
                    var g = glyphs[i];
                    float adv = g.AdvanceX != 0 ? g.AdvanceX : g.Image.Width;
                    if (g.Value is >= 0 and < 256) face.Latin[g.Value] = adv;
                    else face.Other[g.Value] = adv;
                }
                Raylib.UnloadFontData(glyphs, codepoints.Length);
                faces[f, s] = face;
            }
        }
        var state = S;
        for (int f = 0; f < 4; f++)
            for (int s = 0; s < Sizes.Length; s++)
                state.Faces[f, s] = faces[f, s];
        state.Loaded = true;
        state.MetricsOnly = true;
        return true;
    }

    /// <summary>True while only the advance widths are loaded (<see cref="LoadMetrics"/>): text measures, but cannot be drawn.</summary>
    public static bool MetricsOnly => S is { Loaded: true, MetricsOnly: true };

    /// <summary>Width in pixels of one line of <paramref name="px"/>-pixel text, as the window draws it.</summary>
    public static float MeasureText(ReadOnlySpan<char> text, float px, bool bold, bool italic)
    {
        var face = Pick(bold, italic, px);
        float w = 0f;
        for (int i = 0; i < text.Length; i++) w += Advance(face, char.IsSurrogate(text[i]) ? '?' : text[i], px);
        return w;
    }

    /// <summary>Frees the loaded faces (before the window closes).</summary>
    public static void Unload()
    {
        var state = S;
        if (!state.Loaded) return;
        for (int f = 0; f < 4; f++)
            for (int s = 0; s < Sizes.Length; s++)
            {
                var face = state.Faces[f, s];
                if (face != null && !face.Builtin && !state.MetricsOnly) Raylib.UnloadFont(face.Font);
                state.Faces[f, s] = null;
                // A face never drawn still holds what its worker made.
                if (state.Rasters[f, s] is { } pending) FreeWhenDone(pending);
                state.Rasters[f, s] = null;
            }
        Array.Clear(state.Paths);
        Array.Clear(state.Unreadable);
        state.Loaded = false;
        state.MetricsOnly = false;
    }

    private static void FreeWhenDone(Task<Raster> pending)
    {
        try { pending.Wait(TimeSpan.FromSeconds(10)); }
        catch (AggregateException) { }
        if (pending.IsCompletedSuccessfully) pending.Result.Free();
    }

    /// <summary>The face and its rasterised size to draw <paramref name="px"/>-pixel text with.</summary>
    internal static Face Pick(bool bold, bool italic, float px)
    {
        var state = S;
        if (!state.Loaded)
        {
            if (state.Builtin == null)
            {
                var builtin = new Face { Font = Raylib.GetFontDefault(), Builtin = true };
                FillAdvances(builtin);
                state.Builtin = builtin;
            }
            return state.Builtin;
        }
        int f = (bold ? 1 : 0) + (italic ? 2 : 0);
        int s = 0;
        while (s < Sizes.Length - 1 && Sizes[s] < px * 0.98f) s++;
        return state.MetricsOnly ? state.Faces[f, s]! : FaceAt(state, f, s);
    }

    /// <summary>Advance of one character in pixels at <paramref name="px"/>.</summary>
    internal static float Advance(Face face, char c, float px)
    {
        float scale = px / MathF.Max(1, face.BaseSize);
        float adv = c < 256 ? face.Latin[c] : Lookup(face, c);
        // The built-in bitmap font has no spacing of its own.
        return adv * scale + (face.Builtin ? px * 0.1f : 0f);
    }

    private static float Lookup(Face face, char c)
    {
        if (face.Other.TryGetValue(c, out var a)) return a;
        return face.Latin['?'];
    }

    private static unsafe void FillAdvances(Face face)
    {
        var font = face.Font;
        face.BaseSize = font.BaseSize;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            if (g.Value is >= 0 and < 256) face.Latin[g.Value] = adv;
            else face.Other[g.Value] = adv;
        }
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713,
            0x2039, 0x203A, 0x221E, 0x25B2, 0x25B6, 0x25CF, 0x2714, 0x271A });
        return list.ToArray();
    }
}
