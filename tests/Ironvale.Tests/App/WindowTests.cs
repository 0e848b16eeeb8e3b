using System.Diagnostics;
using Ironvale.Engine.UI;
using StbImageSharp;

namespace Ironvale.Tests.App;

/// <summary>Runs the real game in a window on a virtual display and checks the picture it saves.</summary>
public class WindowTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public WindowTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    [Fact]
    public async Task The_game_opens_a_window_draws_and_saves_a_screenshot()
    {
        string? xvfbRun = FindOnPath("xvfb-run");
        if (xvfbRun == null)
        {
            // CI installs the virtual display; on a developer machine without it there is nothing to look at.
            Assert.True(Environment.GetEnvironmentVariable("CI") == null, "CI must provide xvfb-run for the window test.");
            _output.WriteLine("Skipped: xvfb-run is not installed, so no virtual display can be started.");
            return;
        }

        using var dir = new TempFolder();
        string shot = Path.Combine(dir.Path, "shots", "splash.png");
        var psi = new ProcessStartInfo(xvfbRun) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", DotnetHost(), typeof(Program).Assembly.Location,
                     "--frames", "30", "--screenshot", shot, "--data-dir", dir.Path, "--seed", "3" })
            psi.ArgumentList.Add(a);

        using var p = Process.Start(psi)!;
        var stderrTask = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        try { await p.WaitForExitAsync(timeout.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("The game did not finish 30 frames within 90 s.");
        }
        string stderr = await stderrTask;
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr}");
        Assert.True(File.Exists(shot), $"no screenshot; log: {stderr}");

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var colours = new HashSet<int>();
        for (int i = 0; i < image.Data.Length; i += 3)
            colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        Assert.True(colours.Count > 500, $"only {colours.Count} colours: the 3D scene was not drawn");

        // The primary button sits at the bottom-right corner (32 px in, 280×64) in the theme's accent colour.
        AssertColour(image, 1000, 640, UiTheme.Accent);
        // The sky at the top: blue stronger than red, not the clear colour.
        var (r, _, b) = Pixel(image, 5, 5);
        Assert.True(b > r + 20, $"top-left pixel ({r}, ?, {b}) is not sky");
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
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Console.SetError(new StringWriter());
            Assert.Equal(0, GameHost.Run(new GameOptions { Frames = 5, DataDir = dir.Path, ScreenshotPath = Path.Combine(dir.Path, "x.png") }));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
            Console.SetError(err);
        }
        var log = File.ReadAllText(Ironvale.Engine.Storage.DataFolder.LogFile(dir.Path));
        Assert.Contains("No display found", log);
        Assert.Contains("--screenshot is ignored", log);
        Assert.Contains("after 5 frames", log);
    }

    private static (int R, int G, int B) Pixel(ImageResult image, int x, int y)
    {
        int i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    private static void AssertColour(ImageResult image, int x, int y, Ironvale.Engine.Core.Color expected)
    {
        var (r, g, b) = Pixel(image, x, y);
        int er = (int)MathF.Round(expected.R * 255f), eg = (int)MathF.Round(expected.G * 255f), eb = (int)MathF.Round(expected.B * 255f);
        Assert.True(Math.Abs(r - er) <= 6 && Math.Abs(g - eg) <= 6 && Math.Abs(b - eb) <= 6,
            $"pixel ({x}, {y}) is ({r}, {g}, {b}), expected about ({er}, {eg}, {eb})");
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
