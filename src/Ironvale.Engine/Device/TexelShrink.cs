namespace Ironvale.Engine.Device;

/// <summary>Shrinks an RGBA picture by averaging the block of texels behind each texel it keeps.</summary>
internal static class TexelShrink
{
    /// <summary>
    /// <paramref name="src"/> (<paramref name="width"/> × <paramref name="height"/>, rows from the top) at
    /// <paramref name="toWidth"/> × <paramref name="toHeight"/>, neither larger than the source. Colours are
    /// averaged by their coverage, so transparent texels do not darken the edges of what is drawn.
    /// </summary>
    public static byte[] Shrink(byte[] src, int width, int height, int toWidth, int toHeight)
    {
        if (toWidth < 1 || toHeight < 1 || toWidth > width || toHeight > height || src.Length != width * height * 4)
            throw new ArgumentException($"cannot shrink a {width}×{height} picture of {src.Length} bytes to {toWidth}×{toHeight}");
        var dst = new byte[toWidth * toHeight * 4];
        var colStart = Spans(width, toWidth);
        var rowStart = Spans(height, toHeight);
        // Per kept column: colour times coverage for R, G, B, then the coverage itself.
        var sums = new long[toWidth * 4];
        for (int ty = 0; ty < toHeight; ty++)
        {
            Array.Clear(sums);
            for (int sy = rowStart[ty]; sy < rowStart[ty + 1]; sy++)
            {
                int row = sy * width * 4;
                for (int tx = 0; tx < toWidth; tx++)
                {
                    long r = 0, g = 0, b = 0, a = 0;
                    for (int i = row + colStart[tx] * 4, end = row + colStart[tx + 1] * 4; i < end; i += 4)
                    {
                        int alpha = src[i + 3];
                        r += src[i] * alpha;
                        g += src[i + 1] * alpha;
                        b += src[i + 2] * alpha;
                        a += alpha;
                    }
                    int k = tx * 4;
                    sums[k] += r;
                    sums[k + 1] += g;
                    sums[k + 2] += b;
                    sums[k + 3] += a;
                }
            }
            int rows = rowStart[ty + 1] - rowStart[ty];
            for (int tx = 0; tx < toWidth; tx++)
            {
                int k = tx * 4, o = (ty * toWidth + tx) * 4;
                long cover = sums[k + 3];
                long count = (long)rows * (colStart[tx + 1] - colStart[tx]);
                dst[o + 3] = (byte)((cover + count / 2) / count);
                if (cover == 0) continue;
                dst[o] = (byte)((sums[k] + cover / 2) / cover);
                dst[o + 1] = (byte)((sums[k + 1] + cover / 2) / cover);
                dst[o + 2] = (byte)((sums[k + 2] + cover / 2) / cover);
            }
        }
        return dst;
    }

    // Where each kept texel's block starts along one side; the last entry is the side's length.
    private static int[] Spans(int from, int to)
    {
        var start = new int[to + 1];
        for (int i = 0; i <= to; i++) start[i] = (int)((long)i * from / to);
        return start;
    }
}
