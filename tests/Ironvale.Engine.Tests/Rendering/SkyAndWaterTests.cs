/*
 * Checks the limits and defaults of the sky settings, the brightness of the stars, the cloud
 * texture, and the mesh of a water sheet. The settings are static, so each settings test calls
 * TestEngine.Create before it writes them and reads them back. The cloud and water checks walk
 * every pixel or vertex and compare it with a value worked out in the test.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Engine.Tests.Rendering;

public class SkySettingsTests
{
    /// <summary>
    /// Positive infinity gives 0 where a plain clamp would give 1, and a clamp would let NaN
    /// through, so values that are not finite need their own handling.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void Cloud_cover_stays_a_share_of_the_sky(float given, float kept)
    {
        TestEngine.Create();
        RenderSettings.CloudCover = given;
        Assert.Equal(kept, RenderSettings.CloudCover);
    }

    /// <summary>
    /// Unlike cloud cover, NaN here brings back the default size rather than 0, while numbers out
    /// of range go to the nearest limit.
    /// </summary>
    [Theory]
    [InlineData(3f, 3f)]
    [InlineData(-1f, 0f)]
    [InlineData(40f, RenderSettings.MaxSunDiscSize)]
    [InlineData(float.NaN, RenderSettings.DefaultSunDiscSize)]
    public void The_sun_disc_keeps_a_drawable_size(float given, float kept)
    {
        TestEngine.Create();
        RenderSettings.SunDiscSize = given;
        Assert.Equal(kept, RenderSettings.SunDiscSize);
    }

    [Fact]
    public void Reset_brings_back_the_clear_day_clouds_and_sun_disc()
    {
        TestEngine.Create();
        RenderSettings.CloudCover = 0.9f;
        RenderSettings.CloudColor = Color.Black;
        RenderSettings.SunDiscSize = 6f;
        RenderSettings.Reset();
        Assert.Equal(RenderSettings.DefaultCloudCover, RenderSettings.CloudCover);
        Assert.Equal(RenderSettings.DefaultSunDiscSize, RenderSettings.SunDiscSize);
        // The colour was set to black above, so a bright red channel shows that Reset replaced it.
        Assert.True(RenderSettings.CloudColor.R > 0.9f);
    }

    [Theory]
    [InlineData(0.31f, 0.44f, 0.68f, 0f)] // a day sky: no stars
    [InlineData(0.14f, 0.16f, 0.28f, 0f)] // an indigo dusk overhead: not yet
    [InlineData(0.07f, 0.1f, 0.2f, 0.3f)] // blue hour: the first stars
    [InlineData(0.02f, 0.03f, 0.06f, 1f)] // night
    public void Stars_come_out_only_as_the_sky_overhead_darkens(float r, float g, float b, float atLeast)
    {
        float stars = SceneRenderer.StarBrightness(new Color(r, g, b));
        // A lower bound of 0 narrows the range to exactly 0, so those skies may show no stars at
        // all; the night case, 1 to 1, demands full brightness.
        Assert.InRange(stars, atLeast, atLeast == 0f ? 0f : 1f);
    }

    [Fact]
    public void The_cloud_texture_tiles_and_spreads_over_the_whole_range()
    {
        var clouds = ProceduralTextures.Clouds;
        Assert.Equal(TextureWrap.Repeat, clouds.Wrap);
        // The extremes start at the opposite ends of the range so that the first pixel replaces
        // them; seam keeps the largest jump found between the first and last column of a row.
        float min = 1f, max = 0f, seam = 0f;
        for (int y = 0; y < clouds.Height; y++)
            for (int x = 0; x < clouds.Width; x++)
            {
                float v = clouds.GetPixel(x, y).R;
                min = MathF.Min(min, v);
                max = MathF.Max(max, v);
            }
        // Opposite edges meet as smoothly as neighbouring pixels do, so the sky shows no seams where the texture repeats.
        for (int y = 0; y < clouds.Height; y++)
            seam = MathF.Max(seam, MathF.Abs(clouds.GetPixel(0, y).R - clouds.GetPixel(clouds.Width - 1, y).R));
        Assert.True(min < 0.15f && max > 0.85f, $"cloud density spans {min}..{max}");
        Assert.True(seam < 0.08f, $"the texture jumps by {seam} across its edge");
    }
}

public class WaterSheetTests
{
    [Theory]
    [InlineData(12f, 8f, 1f)]
    [InlineData(240f, 45f, 2.5f)]
    [InlineData(3f, 2f, 1.5f)] // a shore wider than half the pool: all shore, no crash
    public void The_sheet_covers_its_size_and_marks_the_shore_in_its_vertex_alpha(float width, float depth, float shore)
    {
        var mesh = Primitives.WaterSheet(width, depth, shore, 6f, 6f);

        Assert.Equal(new Vector3(width, 0f, depth), mesh.Bounds.Size);
        Assert.NotNull(mesh.Colors);
        Assert.All(mesh.Normals, n => Assert.Equal(MathUtil.WorldUp, n));
        // The shore cannot reach past the middle of the shorter side: for the 3 by 2 pool with a
        // shore of 1.5 the band is min(1.5, 1) = 1.
        float band = MathF.Min(shore, MathF.Min(width, depth) * 0.5f);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Positions[i];
            // Distance to the nearest edge of a sheet centred on the origin. On the 12 by 8 sheet
            // a vertex at x 5.5, z 0 gives min(0.5, 4) = 0.5, so with a shore of 1 its alpha must
            // be 0.5.
            float edge = MathF.Min(width * 0.5f - MathF.Abs(p.X), depth * 0.5f - MathF.Abs(p.Z));
            Assert.Equal(Math.Clamp(edge / band, 0f, 1f), mesh.Colors![i].A, 3);
        }
        // Every triangle faces up.
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            // The cross product follows the index order, so reversed winding gives a negative Y
            // and a triangle without area gives 0; both fail.
            var n = Vector3.Cross(mesh.Positions[mesh.Indices[t + 1]] - a, mesh.Positions[mesh.Indices[t + 2]] - a);
            Assert.True(n.Y > 0f);
        }
    }

    [Fact]
    public void A_wide_sheet_stays_a_few_hundred_triangles()
    {
        var mesh = Primitives.WaterSheet(500f, 500f, 2.5f, 6f, 32f);
        // Two triangles are the fewest that can cover a rectangle.
        Assert.InRange(mesh.TriangleCount, 2, 1000);
    }
}
