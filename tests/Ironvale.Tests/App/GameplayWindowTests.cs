using Ironvale.Engine.UI;

namespace Ironvale.Tests.App;

/// <summary>The gameplay scene drawn in a real window: level, HUD and the objectives dialog.</summary>
[Collection(VirtualDisplayCollection.Name)]
public class GameplayWindowTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public GameplayWindowTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    [WindowFact]
    public async Task A_campaign_level_opens_with_its_world_hud_and_objectives()
    {
        using var dir = new TempFolder();
        // Past the two-second loading screen and the level's fly-over: the objectives dialog waits for its OK over the level.
        var image = await WindowedRun.ScreenshotAsync(_output, dir, 700, "--mode", "FPSMod", "--level", "4", "--mute", "--seed", "3");
        Assert.True(WindowedRun.ColourCount(image) > 500, "the level was not drawn");
        // The dialog's OK button in the accent colour, centred below the objective text.
        WindowedRun.AssertColour(image, 560, 490, UiTheme.Accent);
        // The health bar's fill at the top left shows through the dimmed backdrop: green above red.
        var (r, g, _) = WindowedRun.Pixel(image, 120, 65);
        Assert.True(g > r + 15, $"health bar pixel ({r}, {g}) is not green");
    }
}
