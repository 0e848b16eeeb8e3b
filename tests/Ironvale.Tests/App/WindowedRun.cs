using System.Diagnostics;
using StbImageSharp;

namespace Ironvale.Tests.App;

/// <summary>Runs the real game in a window on a virtual display and reads back the screenshot it saves.</summary>
/// <remarks>Tests that use it are marked <see cref="WindowFactAttribute"/>, which skips them where no virtual display can be started.</remarks>
internal static class WindowedRun
{
    public const int Width = 1280, Height = 720;

    /// <summary>Runs the game for <paramref name="frames"/> frames with the extra arguments and returns its last frame.</summary>
    public static async Task<ImageResult> ScreenshotAsync(Xunit.Abstractions.ITestOutputHelper output, TempFolder dir, int frames, params string[] extra)
    {
        string shot = Path.Combine(dir.Path, "shots", "frame.png");
        var args = new List<string> { "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot };
        args.AddRange(extra);
        await RunAsync(output, dir, $"The game did not finish {frames} frames within 90 s.", args.ToArray());
        Assert.True(File.Exists(shot), "no screenshot");

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((Width, Height), (image.Width, image.Height));
        return image;
    }

    /// <summary>
    /// Runs the game on a virtual display with its data in <paramref name="dir"/> and asserts it exits cleanly within
    /// 90 s. Without a virtual display the test fails: outside CI its <see cref="WindowFactAttribute"/> has skipped it.
    /// </summary>
    public static async Task RunAsync(Xunit.Abstractions.ITestOutputHelper output, TempFolder dir, string tooSlow, params string[] args)
    {
        if (VirtualDisplay.Missing is { } missing)
            Assert.Fail((VirtualDisplay.UnderCi ? "CI must provide the window tests' virtual display. " : "Mark window tests [WindowFact]. ") + missing);
        string xvfbRun = VirtualDisplay.FindOnPath("xvfb-run")!;

        var psi = new ProcessStartInfo(xvfbRun) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", $"-screen 0 {Width}x{Height}x24", DotnetHost(), typeof(Program).Assembly.Location, "--data-dir", dir.Path })
            psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);

        using var p = Process.Start(psi)!;
        var stderrTask = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        try { await p.WaitForExitAsync(timeout.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail(tooSlow);
        }
        string stderr = await stderrTask;
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr}");
        output.WriteLine($"The game ran on a virtual display: {string.Join(' ', args)}");
    }

    public static (int R, int G, int B) Pixel(ImageResult image, int x, int y)
    {
        int i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>Asserts a pixel is within a few steps of the expected colour.</summary>
    public static void AssertColour(ImageResult image, int x, int y, Ironvale.Engine.Core.Color expected)
    {
        var (r, g, b) = Pixel(image, x, y);
        int er = (int)MathF.Round(expected.R * 255f), eg = (int)MathF.Round(expected.G * 255f), eb = (int)MathF.Round(expected.B * 255f);
        Assert.True(Math.Abs(r - er) <= 6 && Math.Abs(g - eg) <= 6 && Math.Abs(b - eb) <= 6,
            $"pixel ({x}, {y}) is ({r}, {g}, {b}), expected about ({er}, {eg}, {eb})");
    }

    /// <summary>The distinct colours in a band of rows.</summary>
    public static int ColourCount(ImageResult image, int fromRow = 0, int toRow = int.MaxValue)
    {
        var colours = new HashSet<int>();
        int end = Math.Min(toRow, image.Height) * image.Width * 3;
        for (int i = Math.Max(fromRow, 0) * image.Width * 3; i < end; i += 3)
            colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        return colours.Count;
    }

    /// <summary>Asserts that the sky shows at the top-left corner: blue stronger than red, not the clear colour.</summary>
    public static void AssertSkyAtTopLeft(ImageResult image)
    {
        var (r, _, b) = Pixel(image, 5, 5);
        Assert.True(b > r + 20, $"top-left pixel ({r}, ?, {b}) is not sky");
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
}
