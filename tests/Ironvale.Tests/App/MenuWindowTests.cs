using Ironvale.Engine.UI;

namespace Ironvale.Tests.App;

/// <summary>The menu scene drawn in a real window on fresh data: the yard behind the welcome dialog.</summary>
[Collection(VirtualDisplayCollection.Name)]
public class MenuWindowTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public MenuWindowTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    [WindowFact]
    public async Task A_first_start_shows_the_welcome_dialog_over_the_menu_after_the_loading_screen()
    {
        using var dir = new TempFolder();
        var image = await WindowedRun.ScreenshotAsync(_output, dir, 480, "--scene", "MainMenu", "--mute");
        Assert.True(WindowedRun.ColourCount(image) > 500, "the menu was not drawn");
        // The welcome dialog's claim button in the accent colour.
        WindowedRun.AssertColour(image, 560, 474, UiTheme.Accent);
    }
}
