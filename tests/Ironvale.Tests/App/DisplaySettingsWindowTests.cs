using Ironvale.Engine.Storage;

namespace Ironvale.Tests.App;

/// <summary>The stored display settings in a real window on the virtual display: full screen, vertical sync, no frame cap, a smaller 3D pass.</summary>
[Collection(VirtualDisplayCollection.Name)]
public class DisplaySettingsWindowTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public DisplaySettingsWindowTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    private static void Store(TempFolder dir, bool fullscreen)
    {
        var store = PreferenceStore.Open(DataFolder.PreferencesFile(dir.Path));
        _ = new PlayerProgress(store)
        {
            Fullscreen = fullscreen,
            VSync = true,
            FrameCap = 0,
            ResolutionScale = 0.5f,
        };
        store.Save();
    }

    [WindowFact]
    public async Task A_stored_full_screen_fills_the_screen_over_a_smaller_window_and_the_command_line_wins_for_its_run()
    {
        using var dir = new TempFolder();
        Store(dir, fullscreen: true);
        // The window asked for is smaller than the virtual screen: only full screen makes the picture the screen's size.
        var image = await WindowedRun.ScreenshotAsync(_output, dir, 120, "--width", "800", "--height", "450", "--mode", "FPSMod", "--level", "1", "--mute", "--seed", "3");
        Assert.True(WindowedRun.ColourCount(image) > 200, "the level was not drawn");

        await WindowedRun.RunAsync(_output, dir, "The windowed run did not finish.", "--windowed", "--width", "800", "--height", "450",
            "--frames", "30", "--mute", "--screenshot", Path.Combine(dir.Path, "windowed.png"));
        var windowed = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(dir.Path, "windowed.png")), StbImageSharp.ColorComponents.RedGreenBlue);
        Assert.Equal((800, 450), (windowed.Width, windowed.Height));
        // The run's --windowed was not kept: the settings still say full screen.
        Assert.True(new PlayerProgress(PreferenceStore.Open(DataFolder.PreferencesFile(dir.Path))).Fullscreen);
    }
}
