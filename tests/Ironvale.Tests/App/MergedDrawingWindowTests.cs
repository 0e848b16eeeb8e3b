using StbImageSharp;

namespace Ironvale.Tests.App;

/// <summary>The level's pieces merged by surface and chunk, copies drawn instanced: the picture must not change for it.</summary>
/// <remarks>FPS level 3 shows the merged pieces and their shadows; the line-up, nine soldiers holding copies of a few rifles, the instanced draws.</remarks>
[Collection(VirtualDisplayCollection.Name)]
public class MergedDrawingWindowTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public MergedDrawingWindowTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    private static async Task<ImageResult> Shot(Xunit.Abstractions.ITestOutputHelper output, string scene, params string[] extra)
    {
        using var dir = new TempFolder();
        string[] where = scene == "Lineup" ? ["--scene", "Lineup"] : ["--mode", "FPSMod", "--level", "3", "--aim"];
        return await WindowedRun.ScreenshotAsync(output, dir, scene == "Lineup" ? 60 : 420, [.. where, "--fixed-step", "--mute", "--seed", "4", .. extra]);
    }

    // FPS 3's stacked crates touch face to face, and which of two faces in one plane shows depends on drawing order:
    // a few seams differ. The line-up has no such faces.
    [WindowTheory]
    [InlineData("FPS 3", 200)]
    [InlineData("Lineup", 5000)]
    public async Task A_scene_drawn_merged_looks_as_it_does_drawn_piece_by_piece(string scene, int oneIn)
    {
        var merged = await Shot(_output, scene);
        var each = await Shot(_output, scene, "--draw-each");
        int differing = 0, total = merged.Width * merged.Height;
        for (int i = 0; i < merged.Data.Length; i += 3)
        {
            int d = Math.Max(Math.Abs(merged.Data[i] - each.Data[i]), Math.Max(Math.Abs(merged.Data[i + 1] - each.Data[i + 1]), Math.Abs(merged.Data[i + 2] - each.Data[i + 2])));
            if (d > 24) differing++;
        }
        _output.WriteLine($"{differing} of {total} pixels differ");
        // A lit level fills the frame (not a blank or a failed draw), and the two pictures agree but for a few edges.
        Assert.True(WindowedRun.ColourCount(merged) > 2000, "the merged frame shows hardly any colours");
        Assert.True(differing < total / oneIn, $"{differing} of {total} pixels differ between merged and one-by-one drawing");
    }
}
