/*
 * Checks the generated textures through their pixel bytes: repeatable for a seed, square, varied
 * in colour, cached, and for the tiling ones continuous across opposite edges. Theories pass
 * names, which ByName turns into textures, so a failing case reads clearly. The measuring helpers
 * build on one another: Diff compares two texels, ColumnStep and RowStep average that along a
 * line, and AverageStep samples those across the texture. The seed and the cache are static and
 * shared, so apart from the seed test the checks have to hold for whichever seed is set.
 */
using Ironvale.Engine.Rendering;

namespace Ironvale.Engine.Tests.Rendering;

public class ProceduralTextureTests
{
    /// <summary>
    /// Each name here needs an arm in ByName, which throws for a name it does not know.
    /// </summary>
    public static TheoryData<string> Tiling => new() { "Ground", "Dirt", "Concrete", "Wall", "Metal" };

    internal static Texture ByName(string name) => name switch
    {
        "Ground" => ProceduralTextures.Ground,
        "Dirt" => ProceduralTextures.Dirt,
        "Concrete" => ProceduralTextures.Concrete,
        "Wall" => ProceduralTextures.Wall,
        "Metal" => ProceduralTextures.Metal,
        "CrateWood" => ProceduralTextures.CrateWood,
        "Camouflage" => ProceduralTextures.Camouflage(0, CamouflageSkin.Woodland),
        "Uniform" => ProceduralTextures.Uniform(0),
        _ => throw new ArgumentException(name),
    };

    [Fact]
    public void The_same_seed_paints_the_same_texels_and_another_seed_different_ones()
    {
        ProceduralTextures.Seed = 11;
        // A copy, so the later comparison cannot end up comparing one array with itself.
        var first = (byte[])ProceduralTextures.Ground.Pixels.Clone();
        var camo = (byte[])ProceduralTextures.Camouflage(2, 1).Pixels.Clone();
        // Without this the properties could hand back the cached textures, and equal bytes would
        // prove nothing about the painting.
        ProceduralTextures.ClearCache();
        Assert.Equal(first, ProceduralTextures.Ground.Pixels);
        Assert.Equal(camo, ProceduralTextures.Camouflage(2, 1).Pixels);
        // No ClearCache follows: changing the seed must be enough to get new texels.
        ProceduralTextures.Seed = 12;
        Assert.NotEqual(first, ProceduralTextures.Ground.Pixels);
    }

    [Theory]
    [InlineData("Ground")]
    [InlineData("Dirt")]
    [InlineData("Concrete")]
    [InlineData("Wall")]
    [InlineData("Metal")]
    [InlineData("CrateWood")]
    [InlineData("Camouflage")]
    [InlineData("Uniform")]
    public void Textures_are_square_sized_for_the_game_and_not_flat(string name)
    {
        var t = ByName(name);
        Assert.Equal(t.Width, t.Height);
        Assert.InRange(t.Width, 128, 256);
        var distinct = new HashSet<int>();
        // Packs red, green and blue into one int and skips alpha, so (1, 2, 3) becomes 1 + 512 +
        // 196608 = 197121.
        for (int i = 0; i < t.Pixels.Length; i += 4) distinct.Add(t.Pixels[i] | t.Pixels[i + 1] << 8 | t.Pixels[i + 2] << 16);
        Assert.True(distinct.Count > 20, $"{name} has only {distinct.Count} colours");
        // A second request must return the same instance, also for the textures that take
        // arguments.
        Assert.Same(t, ByName(name));
    }

    [Theory]
    [MemberData(nameof(Tiling))]
    public void Tiling_textures_join_seamlessly_at_their_edges(string name)
    {
        var t = ByName(name);
        // Across the wrap the step must look like any step inside the texture, not like a cut.
        float wrapX = ColumnStep(t, t.Width - 1, 0), insideX = AverageStep(t, horizontal: true);
        float wrapY = RowStep(t, t.Height - 1, 0), insideY = AverageStep(t, horizontal: false);
        // The average step inside scales the limit to the texture's own roughness: an inside step
        // of 4 allows a seam below 12. The added 2 keeps a nearly flat texture from failing over
        // tiny differences.
        Assert.True(wrapX < insideX * 2.5f + 2f, $"{name}: seam across x {wrapX} vs {insideX}");
        Assert.True(wrapY < insideY * 2.5f + 2f, $"{name}: seam across y {wrapY} vs {insideY}");
    }

    [Fact]
    public void Camouflage_differs_by_skin_and_by_weapon()
    {
        var woodland = ProceduralTextures.Camouflage(0, CamouflageSkin.Woodland).Pixels;
        var desert = ProceduralTextures.Camouflage(0, CamouflageSkin.Desert).Pixels;
        var urban = ProceduralTextures.Camouflage(0, CamouflageSkin.Urban).Pixels;
        var otherWeapon = ProceduralTextures.Camouflage(1, CamouflageSkin.Woodland).Pixels;
        Assert.NotEqual(woodland, desert);
        Assert.NotEqual(desert, urban);
        Assert.NotEqual(woodland, otherWeapon);
        // The skins read as their terrain: desert warm and light, urban grey, woodland dark and green.
        var (dr, _, db) = Mean(desert);
        var (ur, _, ub) = Mean(urban);
        var (wr, wg, _) = Mean(woodland);
        Assert.True(dr > db + 40f);
        Assert.True(MathF.Abs(ur - ub) < 15f);
        Assert.True(wg > wr && wg < dr);
    }

    [Fact]
    public void There_are_four_distinct_uniforms_and_the_index_wraps()
    {
        var all = Enumerable.Range(0, 4).Select(ProceduralTextures.Uniform).ToArray();
        // Arrays compare by reference, so the pixels become Base64 strings for Distinct to compare
        // their contents.
        Assert.Equal(4, all.Select(t => Convert.ToBase64String(t.Pixels)).Distinct().Count());
        Assert.Same(all[0], ProceduralTextures.Uniform(4));
        // The index must wrap below zero as well; a bare -1 % 4 stays -1 in C#.
        Assert.Same(all[3], ProceduralTextures.Uniform(-1));
    }

    private static (float R, float G, float B) Mean(byte[] px)
    {
        double r = 0, g = 0, b = 0;
        for (int i = 0; i < px.Length; i += 4) { r += px[i]; g += px[i + 1]; b += px[i + 2]; }
        int n = px.Length / 4;
        return ((float)(r / n), (float)(g / n), (float)(b / n));
    }

    private static float ColumnStep(Texture t, int a, int b)
    {
        float sum = 0;
        for (int y = 0; y < t.Height; y++) sum += Diff(t, a, y, b, y);
        return sum / t.Height;
    }

    private static float RowStep(Texture t, int a, int b)
    {
        float sum = 0;
        for (int x = 0; x < t.Width; x++) sum += Diff(t, x, a, x, b);
        return sum / t.Width;
    }

    /// <summary>
    /// Samples every seventh neighbouring pair, k = 1, 8, 15 and so on, which is 19 pairs at 128
    /// texels. Under two texels there is no pair and the result is NaN.
    /// </summary>
    private static float AverageStep(Texture t, bool horizontal)
    {
        float sum = 0;
        int n = 0;
        for (int k = 1; k < (horizontal ? t.Width : t.Height); k += 7)
        {
            sum += horizontal ? ColumnStep(t, k - 1, k) : RowStep(t, k - 1, k);
            n++;
        }
        return sum / n;
    }

    /// <summary>
    /// Mean difference of the three colour channels in byte levels, 0 to 255. Texels lie row by
    /// row, four bytes each: (3, 2) in a texture 128 wide starts at byte (2 * 128 + 3) * 4 = 1036.
    /// </summary>
    private static float Diff(Texture t, int x0, int y0, int x1, int y1)
    {
        int i = (y0 * t.Width + x0) * 4, j = (y1 * t.Width + x1) * 4;
        return (MathF.Abs(t.Pixels[i] - t.Pixels[j]) + MathF.Abs(t.Pixels[i + 1] - t.Pixels[j + 1]) + MathF.Abs(t.Pixels[i + 2] - t.Pixels[j + 2])) / 3f;
    }
}
