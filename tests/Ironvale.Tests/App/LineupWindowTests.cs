using StbImageSharp;

namespace Ironvale.Tests.App;

/// <summary>The soldiers' skinned bodies drawn by the window back end: the line-up scene's operators in a real window.</summary>
[Collection(VirtualDisplayCollection.Name)]
public class LineupWindowTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public LineupWindowTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    // Pixels of the box that look grey (camouflage, no grass or earth is) and that look like skin.
    private static (int Grey, int Skin) Count(ImageResult image, int x0, int y0, int x1, int y1)
    {
        int grey = 0, skin = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = WindowedRun.Pixel(image, x, y);
                if (Math.Abs(r - g) < 15 && Math.Abs(g - b) < 20 && r > 80 && r < 220) grey++;
                if (r > 150 && r > g + 20 && g > b + 15) skin++;
            }
        return (grey, skin);
    }

    [WindowFact]
    public async Task The_operators_stand_drawn_in_their_kit_with_faces()
    {
        using var dir = new TempFolder();
        var image = await WindowedRun.ScreenshotAsync(_output, dir, 60, "--scene", "Lineup", "--fixed-step", "--mute", "--seed", "5");
        // Operator 2's legs in grey camouflage, and operator 0's face under his helmet.
        var (legs, _) = Count(image, 715, 440, 765, 500);
        var (_, face) = Count(image, 325, 295, 360, 335);
        // The grass along the bottom has neither.
        var (groundGrey, groundSkin) = Count(image, 0, 620, WindowedRun.Width, 720);
        _output.WriteLine($"grey legs {legs}, face {face}, ground grey {groundGrey} skin {groundSkin}");
        Assert.True(legs > 1000, $"only {legs} grey pixels where operator 2's legs stand");
        Assert.True(face > 200, $"only {face} skin pixels where operator 0's face is");
        Assert.True(groundGrey < 50, $"{groundGrey} grey pixels in the grass");
    }
}
