using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Ironvale.Engine.Core;
using Ironvale.Engine.Storage;

namespace Ironvale.Engine.Rendering;

/// <summary>The camouflage patterns a weapon can wear.</summary>
public enum CamouflageSkin { Woodland = 0, Desert = 1, Urban = 2 }

/// <summary>The game's textures, painted in code from a fixed seed on first use and kept; tiling ones wrap seamlessly.</summary>
/// <remarks>Generation uses its own random hash, not <see cref="GameRandom"/>, so painting never shifts gameplay randomness.</remarks>
public static class ProceduralTextures
{
    /// <summary>The seed the game paints with.</summary>
    public const int DefaultSeed = 7321;

    /// <summary>How many character uniforms there are.</summary>
    public const int UniformCount = 4;

    // Shared by every engine: a painted texture depends only on its name and the seed, and is never changed after
    // painting. Each entry is painted once, even when runs side by side ask for it at the same moment.
    private static readonly ConcurrentDictionary<(int Seed, string Name, int A, int B), Lazy<Texture>> Shared = new();

    // What belongs to one engine: its seed, its sky (which follows that engine's render settings), and its own
    // cache once it asked to forget the painted textures, so that never takes textures from under another engine.
    private sealed class State
    {
        public int Seed = DefaultSeed;
        public Texture? Sky;
        public ConcurrentDictionary<(int Seed, string Name, int A, int B), Lazy<Texture>>? Own;
    }

    private static State S => EngineRuntime.Current.Local<State>();

    /// <summary>The seed the current engine's textures are painted from; textures of another seed are painted afresh.</summary>
    public static int Seed
    {
        get => S.Seed;
        set
        {
            var s = S;
            if (value == s.Seed) return;
            s.Seed = value;
            s.Sky = null;
        }
    }

    /// <summary>Grass with patches of bare earth.</summary>
    public static Texture Ground => Get("Ground", 0, 0, seed => PaintGround(256, seed));

    /// <summary>Bare, trodden earth.</summary>
    public static Texture Dirt => Get("Dirt", 0, 0, seed => PaintDirt(256, seed));

    /// <summary>Poured concrete with stains.</summary>
    public static Texture Concrete => Get("Concrete", 0, 0, seed => PaintConcrete(256, seed));

    /// <summary>Concrete blocks laid in a running bond.</summary>
    public static Texture Wall => Get("Wall", 0, 0, seed => PaintWall(256, seed));

    /// <summary>Planks in a frame with a diagonal brace.</summary>
    public static Texture CrateWood => Get("CrateWood", 0, 0, seed => PaintCrate(128, seed));

    /// <summary>Layered, cracked stone for cliffs and boulders.</summary>
    public static Texture Rock => Get("Rock", 0, 0, seed => PaintRock(256, seed));

    /// <summary>Still, dark water with faint ripples and a sky sheen.</summary>
    public static Texture Water => Get("Water", 0, 0, seed => PaintWater(128, seed));

    /// <summary>Billowing cloud density in the red channel and finer wisps in the green, tiling, for the sky pass.</summary>
    public static Texture Clouds => Get("Clouds", 0, 0, seed => PaintClouds(256, seed));

    /// <summary>Brushed steel panels.</summary>
    public static Texture Metal => Get("Metal", 0, 0, seed => PaintMetal(128, seed));

    /// <summary>The sky from top (row 0) through the horizon to the ground, from the current <see cref="RenderSettings"/>.</summary>
    public static Texture SkyGradient
    {
        get
        {
            var s = S;
            return s.Sky ??= PaintSky(256);
        }
    }

    /// <summary>A soft white disc fading to transparent, for smoke, fire and clouds.</summary>
    public static Texture SoftParticle => Get("SoftParticle", 0, 0, _ => PaintSoftDisc(64));

    /// <summary>The camouflage of one weapon; each slot varies the pattern so weapons side by side differ.</summary>
    public static Texture Camouflage(int weaponSlot, int skin)
    {
        int s = Math.Clamp(skin, 0, 2);
        int slot = Math.Clamp(weaponSlot, 0, 63);
        return Get("Camouflage", slot, s, seed => PaintCamouflage(128, slot, (CamouflageSkin)s, seed));
    }

    /// <summary>The camouflage of one weapon.</summary>
    public static Texture Camouflage(int weaponSlot, CamouflageSkin skin) => Camouflage(weaponSlot, (int)skin);

    /// <summary>One of the four character uniforms (index wraps around).</summary>
    public static Texture Uniform(int index)
    {
        int i = ((index % UniformCount) + UniformCount) % UniformCount;
        return Get("Uniform", i, 0, seed => PaintUniform(128, i, seed));
    }

    /// <summary>How many camouflage patterns soldiers can wear: the four character uniforms, then the enemy factions' five.</summary>
    public const int CamoCount = 9;

    /// <summary>A soldier's camouflage: 0–3 are the character uniforms (as <see cref="Uniform"/>), 4–8 the factions' (index wraps around).</summary>
    public static Texture Camo(int index)
    {
        int i = ((index % CamoCount) + CamoCount) % CamoCount;
        return Get("Uniform", i, 0, seed => PaintUniform(128, i, seed));
    }

    /// <summary>Paints every texture now (start-up) so none is painted mid-play; returns the milliseconds it took.</summary>
    public static double WarmUp(int weaponSlots = 6)
    {
        var sw = Stopwatch.StartNew();
        _ = Ground; _ = Dirt; _ = Concrete; _ = Wall; _ = CrateWood; _ = Metal; _ = SkyGradient; _ = SoftParticle; _ = Clouds;
        for (int slot = 0; slot < weaponSlots; slot++)
            for (int skin = 0; skin < 3; skin++) _ = Camouflage(slot, skin);
        for (int i = 0; i < CamoCount; i++) _ = Camo(i);
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>Forgets every texture the current engine was given (its next use paints it again); other engines keep theirs.</summary>
    public static void ClearCache()
    {
        var s = S;
        s.Own = new();
        s.Sky = null;
    }

    private static Texture Get(string name, int a, int b, Func<int, Texture> paint)
    {
        var s = S;
        var cache = s.Own ?? Shared;
        var key = (s.Seed, name, a, b);
        if (cache.TryGetValue(key, out var found)) return found.Value;
        return Add(cache, key, paint);
    }

    // Kept apart so that finding a painted texture allocates nothing for the closures of painting one.
    private static Texture Add(ConcurrentDictionary<(int Seed, string Name, int A, int B), Lazy<Texture>> cache, (int Seed, string Name, int A, int B) key, Func<int, Texture> paint) =>
        cache.GetOrAdd(key, k => new Lazy<Texture>(() => PaintOrRead(k, paint))).Value;

    /// <summary>
    /// Starts painting every texture <see cref="WarmUp"/> paints on worker threads and returns at once; one asked for
    /// before its turn is painted (or waited for) then. The task ends when all are painted.
    /// </summary>
    public static Task WarmUpInBackground(int weaponSlots = 6)
    {
        var s = S;
        var jobs = new List<Func<Texture>>
        {
            () => Ground, () => Dirt, () => Concrete, () => Wall, () => CrateWood, () => Metal, () => SoftParticle, () => Clouds,
        };
        for (int slot = 0; slot < weaponSlots; slot++)
            for (int skin = 0; skin < 3; skin++)
            {
                int a = slot, b = skin;
                jobs.Add(() => Camouflage(a, b));
            }
        for (int i = 0; i < CamoCount; i++)
        {
            int c = i;
            jobs.Add(() => Camo(c));
        }
        // The sky follows the engine's render settings, which a scene may still change: it is painted when drawn.
        return Task.Run(() => Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) },
            job => job()));
    }

    // The painting, read from the run's cache when an earlier run of the same code left it there.
    internal static Texture PaintOrRead((int Seed, string Name, int A, int B) key, Func<int, Texture> paint)
    {
        var cache = GeneratedAssetCache.Current;
        if (cache == null) return paint(key.Seed);
        string file = $"texture.{key.Name}.{key.Seed}.{key.A}.{key.B}";
        ulong version = GeneratedAssetCache.VersionOf(file, GeneratedAssetCache.CodeVersion(typeof(ProceduralTextures).Assembly));
        if (cache.Read(file, version) is { } stored)
        {
            if (Decode(stored.Span) is { } cached) return cached;
            Log.Warning($"Cache file '{cache.PathOf(file)}' holds no texture; it is painted again.");
        }
        var painted = paint(key.Seed);
        cache.Write(file, version, Encode(painted));
        return painted;
    }

    /// <summary>A texture as cache bytes: size, filter, wrap, its name, then the texels.</summary>
    internal static byte[] Encode(Texture texture)
    {
        byte[] name = System.Text.Encoding.UTF8.GetBytes(texture.Name);
        int start = 20 + name.Length;
        var bytes = new byte[start + texture.Pixels.Length];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, texture.Width);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), texture.Height);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), (int)texture.Filter);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(12), (int)texture.Wrap);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), name.Length);
        name.CopyTo(bytes.AsSpan(20));
        texture.Pixels.CopyTo(bytes.AsSpan(start));
        return bytes;
    }

    /// <summary>The texture in cache bytes made by <see cref="Encode"/>; null when they do not hold one.</summary>
    internal static Texture? Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 20) return null;
        int width = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        int height = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(4));
        int filter = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(8));
        int wrap = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(12));
        int nameLength = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(16));
        if (width < 1 || height < 1 || width > 8192 || height > 8192 || !Enum.IsDefined((TextureFilter)filter) || !Enum.IsDefined((TextureWrap)wrap)
            || nameLength < 0 || nameLength > bytes.Length - 20 || (long)width * height * 4 != bytes.Length - 20 - nameLength) return null;
        string name = System.Text.Encoding.UTF8.GetString(bytes.Slice(20, nameLength));
        var texture = Texture.FromPixels(name, width, height, bytes.Slice(20 + nameLength).ToArray());
        texture.Filter = (TextureFilter)filter;
        texture.Wrap = (TextureWrap)wrap;
        texture.MarkChanged();
        return texture;
    }

    // ---- Painters -------------------------------------------------------------------------------

    private static Texture PaintGround(int size, int seed)
    {
        var noise = new TileNoise(seed * 31 + 1);
        return Paint("Ground", size, (u, v) =>
        {
            float grass = noise.Fbm(u, v, 8, 5);
            float patch = noise.Fbm(u + 0.37f, v + 0.11f, 3, 3);
            float speck = noise.Hash01((int)(u * size), (int)(v * size), 7);
            var g = Color.Lerp(new Color(0.25f, 0.37f, 0.15f), new Color(0.40f, 0.50f, 0.22f), grass);
            var d = Color.Lerp(new Color(0.38f, 0.30f, 0.20f), new Color(0.50f, 0.41f, 0.28f), grass);
            float dirt = Smooth(0.56f, 0.66f, patch);
            var c = Color.Lerp(g, d, dirt);
            return Shade(c, 0.9f + speck * 0.2f);
        });
    }

    private static Texture PaintDirt(int size, int seed)
    {
        var noise = new TileNoise(seed * 31 + 2);
        return Paint("Dirt", size, (u, v) =>
        {
            float n = noise.Fbm(u, v, 6, 5);
            float pebble = noise.Hash01((int)(u * size / 2), (int)(v * size / 2), 3);
            var c = Color.Lerp(new Color(0.34f, 0.26f, 0.17f), new Color(0.55f, 0.45f, 0.31f), n);
            return pebble > 0.94f ? Shade(c, 1.25f) : Shade(c, 0.92f + pebble * 0.12f);
        });
    }

    private static Texture PaintConcrete(int size, int seed)
    {
        var noise = new TileNoise(seed * 31 + 3);
        return Paint("Concrete", size, (u, v) =>
        {
            float n = noise.Fbm(u, v, 16, 4);
            float stain = Smooth(0.55f, 0.75f, noise.Fbm(u, v, 2, 3));
            float grit = noise.Hash01((int)(u * size), (int)(v * size), 11);
            var c = Shade(Palette.ConcreteGrey, 0.85f + n * 0.25f + grit * 0.06f);
            return Color.Lerp(c, Shade(c, 0.7f), stain * 0.6f);
        });
    }

    private static Texture PaintWall(int size, int seed)
    {
        var noise = new TileNoise(seed * 31 + 4);
        const int rows = 4, perRow = 2;
        return Paint("Wall", size, (u, v) =>
        {
            float fy = v * rows;
            int row = (int)fy;
            float fx = u * perRow + (row % 2 == 0 ? 0f : 0.5f);
            int col = (int)MathF.Floor(fx);
            float bx = fx - col, by = fy - row;
            // Wrapping the column keeps the bond seamless across the texture's edge.
            int block = (col % perRow + perRow) % perRow + row * perRow;
            float tone = 0.85f + noise.Hash01(block, row, 5) * 0.2f;
            float n = noise.Fbm(u, v, 16, 3);
            const float mortar = 0.04f;
            bool joint = bx < mortar * 0.5f || bx > 1f - mortar * 0.5f || by < mortar || by > 1f - mortar;
            var baseColor = new Color(0.62f, 0.61f, 0.57f);
            return joint ? Shade(baseColor, 0.55f + n * 0.1f) : Shade(baseColor, tone * (0.9f + n * 0.2f));
        });
    }

    private static Texture PaintCrate(int size, int seed)
    {
        var noise = new TileNoise(seed * 31 + 5);
        return Paint("CrateWood", size, (u, v) =>
        {
            const int planks = 4;
            int plank = (int)(v * planks);
            float grain = noise.Fbm(u + plank * 0.31f, v, 4, 32, 3);
            float tone = 0.85f + noise.Hash01(plank, 0, 9) * 0.25f;
            var wood = Shade(Palette.Wood, tone * (0.85f + grain * 0.3f));
            float pv = v * planks - plank;
            if (pv < 0.05f || pv > 0.95f) wood = Shade(wood, 0.6f);
            const float frame = 0.12f;
            bool onFrame = u < frame || u > 1f - frame || v < frame || v > 1f - frame;
            bool onBrace = MathF.Abs(u - v) < frame * 0.6f;
            if (onFrame || onBrace)
            {
                var board = Shade(Palette.Wood, 0.75f * (0.85f + grain * 0.3f));
                bool edge = onFrame && (MathF.Abs(u - frame) < 0.01f || MathF.Abs(u - (1f - frame)) < 0.01f || MathF.Abs(v - frame) < 0.01f || MathF.Abs(v - (1f - frame)) < 0.01f);
                return edge ? Shade(board, 0.55f) : board;
            }
            return wood;
        });
    }

    private static Texture PaintMetal(int size, int seed)
    {
        var noise = new TileNoise(seed * 31 + 6);
        return Paint("Metal", size, (u, v) =>
        {
            float brushed = noise.Fbm(u, v, 4, 64, 2);
            float n = noise.Fbm(u, v, 4, 3);
            var c = Shade(new Color(0.42f, 0.44f, 0.45f), 0.8f + brushed * 0.2f + n * 0.15f);
            // Seams sit inside the texture, not on its edge, so the wrap itself stays invisible.
            float pu = (u * 2f + 0.5f) % 1f, pv = (v * 2f + 0.5f) % 1f;
            if (pu < 0.015f || pv < 0.015f) return Shade(c, 0.55f);
            float rx = pu - 0.06f, ry = pv - 0.06f;
            if (rx * rx + ry * ry < 0.0006f) return Shade(c, 1.3f);
            return c;
        });
    }

    private static Texture PaintRock(int size, int seed)
    {
        var noise = new TileNoise(seed * 31 + 7);
        return Paint("Rock", size, (u, v) =>
        {
            // Bedding planes: bands along u that wander with low noise, so a cliff face shows strata rather than blotches.
            float wobble = noise.Fbm(u, v, 3, 2) - 0.5f;
            float bed = (v + wobble * 0.25f) * 3f;
            float layer = bed - MathF.Floor(bed);
            int band = (int)MathF.Floor(bed) % 3;
            float tone = 0.8f + noise.Hash01(band, 0, 13) * 0.3f;
            float grain = noise.Fbm(u, v, 8, 4);
            var c = Color.Lerp(new Color(0.36f, 0.33f, 0.3f), new Color(0.64f, 0.59f, 0.52f), grain);
            c = Shade(c, tone);
            // A thin dark seam under each band and ridged-noise cracks across them.
            if (layer > 0.95f) c = Shade(c, 0.7f);
            float crack = MathF.Abs(noise.Fbm(u + 0.21f, v * 0.5f, 6, 3) - 0.5f);
            if (crack < 0.018f) c = Shade(c, 0.55f + crack * 12f);
            float lichen = Smooth(0.68f, 0.78f, noise.Fbm(u + 0.5f, v + 0.3f, 5, 3));
            return Color.Lerp(c, new Color(0.5f, 0.52f, 0.38f), lichen * 0.35f);
        });
    }

    private static Texture PaintWater(int size, int seed)
    {
        var noise = new TileNoise(seed * 31 + 8);
        return Paint("Water", size, (u, v) =>
        {
            float ripple = noise.Fbm(u, v, 8, 2, 3);
            float sheen = Smooth(0.62f, 0.8f, noise.Fbm(u, v, 3, 3));
            var c = Shade(new Color(0.55f, 0.6f, 0.62f), 0.82f + ripple * 0.3f);
            return Color.Lerp(c, new Color(0.85f, 0.9f, 0.92f), sheen * 0.35f);
        });
    }

    private static Texture PaintClouds(int size, int seed)
    {
        var noise = new TileNoise(seed * 31 + 9);
        return Paint("Clouds", size, (u, v) =>
        {
            // Contrast is stretched so the sky pass's cover threshold has the whole range to work with.
            float billow = Math.Clamp((noise.Fbm(u, v, 4, 5) - 0.5f) * 2.2f + 0.5f, 0f, 1f);
            float wisps = Math.Clamp((noise.Fbm(u + 0.43f, v + 0.17f, 8, 4) - 0.5f) * 2f + 0.5f, 0f, 1f);
            return new Color(billow, wisps, 0f);
        });
    }

    private static Texture PaintSky(int height)
    {
        var t = new Texture("SkyGradient", 4, height) { Wrap = TextureWrap.Clamp };
        for (int y = 0; y < height; y++)
        {
            // Row 0 looks straight up, the middle row at the horizon, the last straight down.
            float elevation = 1f - 2f * y / (height - 1f);
            var c = RenderSettings.SkyColor(new System.Numerics.Vector3(MathF.Sqrt(MathF.Max(0f, 1f - elevation * elevation)), elevation, 0f));
            for (int x = 0; x < 4; x++) t.SetPixel(x, y, c);
        }
        t.MarkChanged();
        return t;
    }

    private static Texture PaintSoftDisc(int size)
    {
        var t = new Texture("SoftParticle", size, size) { Wrap = TextureWrap.Clamp };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = Smooth(1f, 0f, r);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a));
            }
        t.MarkChanged();
        return t;
    }

    private static readonly Color[][] CamoColours =
    {
        new[] { Palette.OliveDrab, new Color(0.42f, 0.32f, 0.20f), new Color(0.16f, 0.22f, 0.12f), new Color(0.08f, 0.08f, 0.07f) },
        new[] { Palette.Sand, Palette.Khaki, new Color(0.60f, 0.46f, 0.30f), new Color(0.45f, 0.36f, 0.26f) },
        new[] { new Color(0.62f, 0.63f, 0.63f), new Color(0.42f, 0.43f, 0.45f), new Color(0.24f, 0.25f, 0.27f), new Color(0.12f, 0.12f, 0.13f) },
    };

    private static Texture PaintCamouflage(int size, int slot, CamouflageSkin skin, int seed)
    {
        var palette = CamoColours[(int)skin];
        var noise = new TileNoise(seed * 977 + slot * 131 + (int)skin * 17);
        // Heavier weapons wear larger blotches; the period stays a whole number so the pattern still tiles.
        int period = 3 + slot % 3;
        bool digital = skin == CamouflageSkin.Urban;
        int cells = size / 8;
        return Paint($"Camouflage{slot}-{skin}", size, (u, v) =>
        {
            if (digital)
            {
                u = (MathF.Floor(u * cells) + 0.5f) / cells;
                v = (MathF.Floor(v * cells) + 0.5f) / cells;
            }
            float a = noise.Fbm(u, v, period, 3);
            float b = noise.Fbm(u + 0.5f, v + 0.25f, period + 1, 3);
            float c = noise.Fbm(u + 0.2f, v + 0.7f, period * 2, 2);
            var col = palette[0];
            if (a > 0.55f) col = palette[1];
            if (b > 0.6f) col = palette[2];
            if (c > 0.68f) col = palette[3];
            return Shade(col, 0.95f + noise.Hash01((int)(u * size), (int)(v * size), 2) * 0.08f);
        });
    }

    private static readonly Color[][] UniformColours =
    {
        new[] { Palette.OliveDrab, Palette.DarkOlive, new Color(0.40f, 0.34f, 0.22f) },
        new[] { Palette.Khaki, new Color(0.58f, 0.50f, 0.34f), new Color(0.76f, 0.70f, 0.54f) },
        new[] { new Color(0.36f, 0.38f, 0.40f), new Color(0.24f, 0.26f, 0.28f), new Color(0.50f, 0.51f, 0.52f) },
        new[] { new Color(0.30f, 0.27f, 0.22f), new Color(0.18f, 0.17f, 0.14f), new Color(0.45f, 0.20f, 0.14f) },
        // The enemy factions' own patterns: desert, woodland, urban, snow and night.
        new[] { new Color(0.74f, 0.63f, 0.45f), new Color(0.55f, 0.42f, 0.28f), new Color(0.84f, 0.77f, 0.60f) },
        new[] { new Color(0.30f, 0.33f, 0.20f), new Color(0.38f, 0.27f, 0.17f), new Color(0.14f, 0.15f, 0.10f) },
        new[] { new Color(0.45f, 0.46f, 0.50f), new Color(0.20f, 0.21f, 0.24f), new Color(0.62f, 0.62f, 0.64f) },
        new[] { new Color(0.86f, 0.88f, 0.90f), new Color(0.62f, 0.65f, 0.68f), new Color(0.96f, 0.97f, 0.98f) },
        new[] { new Color(0.13f, 0.15f, 0.19f), new Color(0.07f, 0.08f, 0.10f), new Color(0.20f, 0.22f, 0.22f) },
    };

    private static Texture PaintUniform(int size, int index, int seed)
    {
        var colours = UniformColours[index];
        var noise = new TileNoise(seed * 613 + index * 71);
        return Paint($"Uniform{index}", size, (u, v) =>
        {
            float a = noise.Fbm(u, v, 4, 3);
            float b = noise.Fbm(u + 0.4f, v + 0.9f, 5, 3);
            var c = colours[0];
            if (a > 0.58f) c = colours[1];
            if (b > 0.64f) c = colours[2];
            // A faint weave so cloth does not read as plastic.
            int x = (int)(u * size), y = (int)(v * size);
            float weave = ((x + y) & 1) == 0 ? 1.03f : 0.97f;
            return Shade(c, weave * (0.95f + noise.Hash01(x, y, 4) * 0.08f));
        });
    }

    private static Texture Paint(string name, int size, Func<float, float, Color> colourAt)
    {
        var t = new Texture(name, size, size);
        var px = t.Pixels;
        float inv = 1f / size;
        // Rows are independent and the painters pure, so spreading rows over cores keeps the result exact.
        Parallel.For(0, size, y =>
        {
            int i = y * size * 4;
            for (int x = 0; x < size; x++, i += 4)
            {
                var c = colourAt(x * inv, y * inv);
                px[i] = ToByte(c.R);
                px[i + 1] = ToByte(c.G);
                px[i + 2] = ToByte(c.B);
                px[i + 3] = ToByte(c.A);
            }
        });
        t.MarkChanged();
        return t;
    }

    private static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    private static float Smooth(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);
}

// Value noise on a lattice that repeats every `period` cells over [0, 1), so textures built from it tile.
internal sealed class TileNoise
{
    private readonly int _seed;

    public TileNoise(int seed) => _seed = seed;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Hash01(int x, int y, int salt)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + _seed * 1442695041 + salt * 1103515245);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Value(float u, float v, int periodX, int periodY)
    {
        float x = Wrap01(u) * periodX, y = Wrap01(v) * periodY;
        int x0 = (int)x, y0 = (int)y;
        float fx = x - x0, fy = y - y0;
        int x1 = (x0 + 1) % periodX, y1 = (y0 + 1) % periodY;
        x0 %= periodX;
        y0 %= periodY;
        int period = periodX * 131 + periodY;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Hash01(x0, y0, period), b = Hash01(x1, y0, period), c = Hash01(x0, y1, period), d = Hash01(x1, y1, period);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    // Octaves double the period, so every octave tiles too; the sum is scaled back into [0, 1].
    public float Fbm(float u, float v, int period, int octaves) => Fbm(u, v, period, period, octaves);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Fbm(float u, float v, int periodX, int periodY, int octaves)
    {
        float sum = 0f, amp = 0.5f, norm = 0f;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(u, v, Math.Max(1, periodX), Math.Max(1, periodY)) * amp;
            norm += amp;
            amp *= 0.5f;
            periodX *= 2;
            periodY *= 2;
        }
        return sum / norm;
    }

    private static float Wrap01(float t) => t - MathF.Floor(t);
}
