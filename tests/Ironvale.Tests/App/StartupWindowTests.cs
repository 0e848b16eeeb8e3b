/*
 * Checks what a start of the game leaves in its data folder: one start-up line in the log and a
 * cache of generated sounds and textures. The single test runs the game twice on the same
 * temporary folder, and the order matters, since the second run can only read what the first one
 * wrote. Both runs are judged by log text, the first also by its cache files.
 */
using Ironvale.Audio;
using Ironvale.Engine.Storage;

namespace Ironvale.Tests.App;

/// <summary>The game's start-up in a window: where its time went is told once, and what it generated is kept for the next run.</summary>
[Collection(VirtualDisplayCollection.Name)]
public class StartupWindowTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public StartupWindowTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    private static string[] LogLines(TempFolder dir) => File.ReadAllLines(DataFolder.LogFile(dir.Path));

    [WindowFact]
    public async Task The_first_run_fills_the_cache_the_next_reads_it_and_each_tells_its_start_up_once()
    {
        using var dir = new TempFolder();
        await WindowedRun.RunAsync(_output, dir, "The first run did not finish within 90 s.", "--frames", "3", "--mute", "--scene", "MainMenu");

        var first = LogLines(dir);
        // Assert.Single returns the matching line, so the phases below must all stand in that one
        // line.
        var timeline = Assert.Single(first, l => l.Contains("Start-up: ", StringComparison.Ordinal));
        foreach (var phase in new[] { "runtime ", "window ", "fonts ", "sounds ", "first scene ", "first frame " }) Assert.Contains(phase, timeline);
        // Zero reads show that the first run began with an empty cache, which gives the second
        // run's count its meaning.
        Assert.Contains(first, l => l.Contains("0 of them read from the cache", StringComparison.Ordinal));
        string cache = Path.Combine(dir.Path, GeneratedAssetCache.FolderName);
        foreach (var name in GameSounds.Names) Assert.True(File.Exists(Path.Combine(cache, $"sound.{name}.bin")), $"no cache file for {name}");
        Assert.Contains(Directory.GetFiles(cache), f => Path.GetFileName(f).StartsWith("texture.Ground.", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(cache, "*.tmp"));

        await WindowedRun.RunAsync(_output, dir, "The second run did not finish within 90 s.", "--frames", "3", "--mute", "--scene", "MainMenu");

        // Both runs write to the same log, so the first run's lines are skipped by count.
        var second = LogLines(dir).Skip(first.Length).ToArray();
        Assert.Single(second, l => l.Contains("Start-up: ", StringComparison.Ordinal));
        var ready = Assert.Single(second, l => l.Contains("of them read from the cache", StringComparison.Ordinal));
        // Captures the number before "of them read", so "; 75 of them read" would give 75.
        var read = System.Text.RegularExpressions.Regex.Match(ready, @"; (\d+) of them read");
        Assert.True(read.Success, ready);
        // Every sound and the textures painted at start-up at least; what a screen paints later is read when it asks.
        Assert.InRange(int.Parse(read.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), GameSounds.Names.Count + 30, int.MaxValue);
        Assert.DoesNotContain(second, l => l.Contains("made again", StringComparison.Ordinal));
    }
}
