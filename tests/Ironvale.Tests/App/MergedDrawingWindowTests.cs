using StbImageSharp;

namespace Ironvale.Tests.App;

/// <summary>The level's pieces merged by surface and chunk, copies drawn instanced: the picture must not change for it.</summary>
[Collection(VirtualDisplayCollection.Name)]
public class MergedDrawingWindowTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public MergedDrawingWindowTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    private static async Task<ImageResult> Shot(Xunit.Abstractions.ITestOutputHelper output, params string[] extra)
    {
        using var dir = new TempFolder();
        return await WindowedRun.ScreenshotAsync(output, dir, 420,
            ["--mode", "FPSMod", "--level", "3", "--aim", "--fixed-step", "--mute", "--seed", "4", .. extra]);
    }

    [WindowFact]
    public async Task A_level_drawn_merged_looks_as_it_does_drawn_piece_by_piece()
    {
        var merged = await Shot(_output);
        var each = await Shot(_output, "--draw-each");
        int differing = 0, total = merged.Width * merged.Height;
        for (int i = 0; i < merged.Data.Length; i += 3)
        {
            int d = Math.Max(Math.Abs(merged.Data[i] - each.Data[i]), Math.Max(Math.Abs(merged.Data[i + 1] - each.Data[i + 1]), Math.Abs(merged.Data[i + 2] - each.Data[i + 2])));
            if (d > 24) differing++;
        }
        _output.WriteLine($"{differing} of {total} pixels differ");
        // A lit level fills the frame (not a blank or a failed draw), and the two pictures agree but for a few edges.
        Assert.True(WindowedRun.ColourCount(merged) > 2000, "the merged frame shows hardly any colours");
        Assert.True(differing < total / 200, $"{differing} of {total} pixels differ between merged and one-by-one drawing");
    }
}
