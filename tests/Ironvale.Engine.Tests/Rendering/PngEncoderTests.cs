using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using StbImageSharp;

namespace Ironvale.Engine.Tests.Rendering;

/// <summary>What screenshots' neighbours, the contact sheet and the served test creatives rely on from a written PNG.</summary>
public class PngEncoderTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(3, 7)]
    [InlineData(64, 40)]
    public void A_written_png_decodes_to_the_same_size_and_texels_alpha_included(int width, int height)
    {
        var t = new Texture("art", width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                t.Pixels[i] = (byte)(x * 37 + y);
                t.Pixels[i + 1] = (byte)(y * 53 + x * 3);
                t.Pixels[i + 2] = (byte)(x ^ y * 11);
                // Every fourth texel fully transparent: its colour must come back too (the alpha is not premultiplied).
                t.Pixels[i + 3] = (x + y) % 4 == 0 ? (byte)0 : (byte)(255 - x - y);
            }

        var image = ImageResult.FromMemory(PngEncoder.Encode(t), ColorComponents.Default);

        Assert.Equal((width, height), (image.Width, image.Height));
        Assert.Equal(ColorComponents.RedGreenBlueAlpha, image.SourceComp);
        Assert.True(t.Pixels.AsSpan().SequenceEqual(image.Data), "the decoded texels differ from the written ones");
    }
}
