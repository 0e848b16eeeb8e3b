using StbImageWriteSharp;

namespace Ironvale.Engine.Rendering;

/// <summary>Writes a texture as a PNG file (RGBA, 8 bits a channel), without a window or a graphics card.</summary>
public static class PngEncoder
{
    /// <summary>The PNG file's bytes for <paramref name="texture"/>.</summary>
    public static byte[] Encode(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        using var png = new MemoryStream();
        new ImageWriter().WritePng(texture.Pixels, texture.Width, texture.Height, ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }
}
