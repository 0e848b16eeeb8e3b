/*
 * Runs the game in two ways: in a window on a virtual display, judged by its screenshot, and
 * inside the test process with no display, judged by its exit code and log. The second way changes
 * environment variables and Console.Error, which belong to the whole process, so it saves them
 * first and restores them in a finally block.
 */
using Ironvale.Engine.UI;
using StbImageSharp;

namespace Ironvale.Tests.App;

/// <summary>Runs the real game in a window on a virtual display and checks the picture it saves, and runs it without one.</summary>
[Collection(ProcessEnvironmentCollection.Name)]
public class WindowTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public WindowTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    [WindowFact]
    public async Task The_game_opens_a_window_draws_and_saves_a_screenshot()
    {
        using var dir = new TempFolder();
        var image = await WindowedRun.ScreenshotAsync(_output, dir, 30, "--scene", "Showcase", "--seed", "3");

        int colours = WindowedRun.ColourCount(image);
        Assert.True(colours > 500, $"only {colours} colours: the 3D scene was not drawn");
        // The primary button sits at the bottom-right corner (32 px in, 280×64) in the theme's accent colour.
        WindowedRun.AssertColour(image, 1000, 640, UiTheme.Accent);
        WindowedRun.AssertSkyAtTopLeft(image);
    }

    [Fact]
    public void Without_a_display_the_game_says_so_and_plays_on_without_a_window()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var err = Console.Error;
        using var dir = new TempFolder();
        try
        {
            // Setting null deletes the variable, and the same holds when a saved value that was
            // null is put back.
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Console.SetError(new StringWriter());
            // The screenshot path is given so that the run has a reason to log that it ignores it;
            // exit code 0 shows that a missing display is not an error.
            Assert.Equal(0, GameHost.Run(new GameOptions { Frames = 5, DataDir = dir.Path, ScreenshotPath = Path.Combine(dir.Path, "x.png") }));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
            Console.SetError(err);
        }
        // The log can still be read here because the temporary folder is disposed only when the
        // method ends.
        var log = File.ReadAllText(Ironvale.Engine.Storage.DataFolder.LogFile(dir.Path));
        Assert.Contains("No display found", log);
        Assert.Contains("--screenshot is ignored", log);
        Assert.Contains("after 5 frames", log);
    }
}
