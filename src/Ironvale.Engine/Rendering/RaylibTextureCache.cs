using Raylib_cs;

namespace Ironvale.Engine.Rendering;

/// <summary>Uploads textures to the graphics card on first use and again after they change (window back end only).</summary>
public static class RaylibTextureCache
{
    private static readonly Dictionary<Texture, (Texture2D Gpu, int Version)> Uploaded = new();

    /// <summary>The uploaded copy of <paramref name="texture"/>, uploading it now if needed.</summary>
    public static unsafe Texture2D Get(Texture texture)
    {
        if (Uploaded.TryGetValue(texture, out var entry) && entry.Version == texture.Version) return entry.Gpu;
        if (entry.Gpu.Id != 0) Raylib.UnloadTexture(entry.Gpu);
        // Surfaces that repeat across a level are seen from far off and at grazing angles; without smaller copies
        // of themselves their pattern crawls and sparkles in the distance. The copies are made here, by the
        // processor: the software renderer's own way first compiles a program of its own for it, a tenth of a
        // second in the middle of the first frame that draws a tiled surface.
        bool tiled = texture.Wrap != TextureWrap.Clamp && texture.Filter != TextureFilter.Point;
        Texture2D gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            if (tiled)
            {
                var chain = Raylib.ImageCopy(image);
                Raylib.ImageMipmaps(&chain);
                gpu = Raylib.LoadTextureFromImage(chain);
                Raylib.UnloadImage(chain);
            }
            else gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, texture.Filter == TextureFilter.Point ? Raylib_cs.TextureFilter.Point
            : tiled && gpu.Mipmaps > 1 ? Raylib_cs.TextureFilter.Trilinear : Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, texture.Wrap == TextureWrap.Clamp ? Raylib_cs.TextureWrap.Clamp : Raylib_cs.TextureWrap.Repeat);
        Uploaded[texture] = (gpu, texture.Version);
        return gpu;
    }

    /// <summary>Frees every uploaded texture (before the window closes).</summary>
    public static void Clear()
    {
        foreach (var (gpu, _) in Uploaded.Values) Raylib.UnloadTexture(gpu);
        Uploaded.Clear();
    }
}
