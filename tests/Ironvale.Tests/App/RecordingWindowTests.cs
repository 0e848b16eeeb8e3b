using Ironvale.Engine.UI;
using StbImageSharp;

namespace Ironvale.Tests.App;

/// <summary>A level's opening recorded frame by frame in a real window, on a fixed step so frames land on set moments.</summary>
[Collection(VirtualDisplayCollection.Name)]
public class RecordingWindowTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public RecordingWindowTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    [WindowFact]
    public async Task The_recording_shows_the_fly_over_between_letterbox_bars_then_the_objectives()
    {
        using var dir = new TempFolder();
        string folder = Path.Combine(dir.Path, "recording");
        await WindowedRun.RunAsync(_output, dir, "The recorded run did not finish within 90 s.",
                "--mode", "FPSMod", "--level", "3", "--fixed-step", "--frames", "660", "--record", folder, "--record-every", "60",
                "--mute", "--seed", "3");
        ImageResult Frame(int n) => ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(folder, $"frame-{n:D5}.png")), ColorComponents.RedGreenBlue);
        Assert.Equal(11, Directory.GetFiles(folder, "frame-*.png").Length);

        // Two seconds of loading, then seven of fly-over: bars above and below, the level between, the camera moving.
        var early = Frame(240);
        var later = Frame(360);
        foreach (var shot in new[] { early, later })
        {
            var (r, g, b) = WindowedRun.Pixel(shot, 640, 20);
            Assert.True(r < 40 && g < 40 && b < 40, $"the top bar is ({r}, {g}, {b})");
            Assert.True(WindowedRun.ColourCount(shot, 120, 600) > 300, "no level between the bars");
        }
        Assert.True(Difference(early, later) > 20.0, "the fly-over camera did not move");

        // Played out, it leaves the objectives dialog waiting for its OK.
        WindowedRun.AssertColour(Frame(660), 560, 490, UiTheme.Accent);
    }

    // Mean absolute difference per channel over the picture between the bars.
    private static double Difference(ImageResult a, ImageResult b)
    {
        long sum = 0;
        int from = 100 * a.Width * 3, to = 600 * a.Width * 3;
        for (int i = from; i < to; i++) sum += Math.Abs(a.Data[i] - b.Data[i]);
        return (double)sum / (to - from);
    }
}
