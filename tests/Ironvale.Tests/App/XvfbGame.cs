/*
 * Starts the game as a process of its own under xvfb-run, waits for it to exit and decodes the
 * picture it was told to save, so tests can look at real rendered pixels. Screenshot does the
 * whole run and needs Launcher to be non-null beforehand. It returns tightly packed RGB bytes, and
 * ColourCount, Pixel and AssertColour all count on that three-byte layout.
 */
using System.Diagnostics;
using StbImageSharp;

namespace Ironvale.Tests.App;

/// <summary>Runs the real game on a virtual display and hands back the screenshot it saved.</summary>
internal static class XvfbGame
{
    /// <summary>The xvfb-run launcher, or null when this machine has none (CI always has it).</summary>
    public static string? Launcher => FindOnPath("xvfb-run");

    /// <summary>Runs the game with <paramref name="args"/> plus a screenshot after <paramref name="frames"/> frames.</summary>
    public static async Task<ImageResult> Screenshot(string dataDir, int frames, params string[] args)
    {
        string shot = Path.Combine(dataDir, "shots", "shot.png");
        var psi = new ProcessStartInfo(Launcher!) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // The server options after -s contain spaces but must stay one list item, since xvfb-run
        // takes them as a single argument. -a makes it look for a free display number.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", DotnetHost(), typeof(Program).Assembly.Location,
                     "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot,
                     "--data-dir", dataDir, "--seed", "3", "--mute" })
            psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);

        using var p = Process.Start(psi)!;
        var stderrTask = p.StandardError.ReadToEndAsync();
        // Standard output is drained although its text is dropped: a full pipe would block the
        // game on a write and it would never exit.
        _ = p.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        try { await p.WaitForExitAsync(timeout.Token); }
        catch (OperationCanceledException)
        {
            // xvfb-run is a parent of the display server and the game, so killing it alone could
            // leave both running.
            p.Kill(entireProcessTree: true);
            Assert.Fail($"The game did not finish {frames} frames within 120 s.");
        }
        string stderr = await stderrTask;
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr}");
        Assert.True(File.Exists(shot), $"no screenshot; log: {stderr}");
        return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
    }

    public static int ColourCount(ImageResult image)
    {
        var colours = new HashSet<int>();
        // Packs a pixel into one integer key, so (255, 128, 0) becomes 0xFF8000 and equal colours
        // collapse in the set.
        for (int i = 0; i < image.Data.Length; i += 3)
            colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        return colours.Count;
    }

    public static (int R, int G, int B) Pixel(ImageResult image, int x, int y)
    {
        // Rows are stored top to bottom without padding: at width 1280, pixel (5, 2) starts at
        // byte (2 × 1280 + 5) × 3 = 7695.
        int i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    public static void AssertColour(ImageResult image, int x, int y, Ironvale.Engine.Core.Color expected, int tolerance = 6)
    {
        var (r, g, b) = Pixel(image, x, y);
        // Engine colours run from 0 to 1, the picture's from 0 to 255: an expected 0.5 becomes
        // 128, and the default tolerance accepts 122 to 134.
        int er = (int)MathF.Round(expected.R * 255f), eg = (int)MathF.Round(expected.G * 255f), eb = (int)MathF.Round(expected.B * 255f);
        Assert.True(Math.Abs(r - er) <= tolerance && Math.Abs(g - eg) <= tolerance && Math.Abs(b - eb) <= tolerance,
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
