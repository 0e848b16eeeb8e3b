using Ironvale.Engine.Core;

namespace Ironvale.Engine.Rendering;

/// <summary>How a texture is sampled between texels.</summary>
public enum TextureFilter { Point = 0, Bilinear = 1 }

/// <summary>What a texture does outside [0, 1].</summary>
public enum TextureWrap { Repeat = 0, Clamp = 1 }

/// <summary>An RGBA image kept in memory; back ends upload it on first use and again after it changes.</summary>
/// <remarks>Textures are made at start-up (procedural art) or loaded from files; headless runs never upload them.</remarks>
public sealed class Texture
{
    /// <summary>Creates a texture of the given size, filled with transparent black.</summary>
    public Texture(string name, int width, int height)
    {
        Name = name;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Pixels = new byte[Width * Height * 4];
    }

    private Texture(string name, int width, int height, byte[] pixels)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    /// <summary>A texture that takes over <paramref name="rgba"/> (width × height × 4 bytes, rows from the top) without copying it.</summary>
    public static Texture FromPixels(string name, int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width < 1 || height < 1 || (long)width * height * 4 != rgba.Length)
            throw new ArgumentException($"{rgba.Length} bytes are not a {width}×{height} RGBA image.", nameof(rgba));
        return new Texture(name, width, height, rgba);
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Texels row by row from the top, four bytes each (R, G, B, A).</summary>
    public byte[] Pixels { get; }

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;

    /// <summary>Goes up whenever the texels change, so back ends know to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Call after writing <see cref="Pixels"/> directly.</summary>
    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Fills every texel with one colour.</summary>
    public void Fill(Color c)
    {
        byte r = ToByte(c.R), g = ToByte(c.G), b = ToByte(c.B), a = ToByte(c.A);
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = r;
            Pixels[i + 1] = g;
            Pixels[i + 2] = b;
            Pixels[i + 3] = a;
        }
        MarkChanged();
    }

    /// <summary>A 1×1 texture of one colour.</summary>
    public static Texture Solid(string name, Color c)
    {
        var t = new Texture(name, 1, 1) { Filter = TextureFilter.Point };
        t.Fill(c);
        return t;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);
}

/// <summary>A rectangle of a texture drawn as a UI image, with an optional nine-slice border.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture) : this(texture, 0, 0, texture.Width, texture.Height) { }

    public Sprite(Texture texture, int x, int y, int width, int height)
    {
        Texture = texture;
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public Texture Texture { get; }

    /// <summary>The sprite's rectangle in texels, from the texture's top-left corner.</summary>
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Texels kept unstretched at each edge when drawn sliced (left, top, right, bottom).</summary>
    public (int Left, int Top, int Right, int Bottom) Border { get; set; }

    public string Name => Texture.Name;
}
