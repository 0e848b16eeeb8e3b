/*
 * Checks where the ad settings come from and which source wins: values set in code, then the
 * environment variable, then ads.json, then the defaults. Each test starts with an empty data
 * folder and the variable cleared, writes its sources, and only then reads
 * AdNetworkSettings.Current. The folder and the variable belong to the whole process, so the class
 * runs in the process-environment collection and Dispose puts the folder back and clears the
 * variable.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Storage;
using Ironvale.Packages.Ads;

namespace Ironvale.Engine.Tests.Packages.Ads;

/// <summary>ads.json in a temporary data folder, and the environment override.</summary>
[Collection(ProcessEnvironmentCollection.Name)]
public sealed class SettingsFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ironvale-ads-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the folder that was
    /// current before the constructor replaces it.
    /// </summary>
    private readonly string? _previousFolder = DataFolder.Current;
    private readonly MemoryLogSink _log = Log.AddSink(new MemoryLogSink());

    public SettingsFileTests()
    {
        Directory.CreateDirectory(_folder);
        DataFolder.Current = _folder;
        // A value already set on the machine would otherwise override the files the tests write.
        Environment.SetEnvironmentVariable(AdNetworkSettings.EnvironmentVariable, null);
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(AdNetworkSettings.EnvironmentVariable, null);
        DataFolder.Current = _previousFolder;
        Log.RemoveSink(_log);
        // A folder that cannot be deleted because of an I/O error is left behind rather than
        // failing a test that has passed.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private void WriteFile(string json) => File.WriteAllText(Path.Combine(_folder, AdNetworkSettings.FileName), json);

    [Fact]
    public void The_file_sets_fill_latency_and_unit_entries()
    {
        WriteFile("""
            {
              // comments are allowed
              "seed": 3, "latency": 0.5, "initLatency": 0.1, "fill": 0.25, "rewardSeconds": 2,
              "units": {
                "banner-high": { "fill": 0 },
                "inter-*": { "latency": 1.5, "error": "network" },
                "open-high": { "showFails": true }
              }
            }
            """);
        var s = AdNetworkSettings.Current;
        Assert.Equal(3, s.Seed);
        Assert.Equal(0.5, s.LatencySeconds);
        Assert.Equal(0.1, s.InitLatencySeconds);
        Assert.Equal(0.25, s.Fill);
        Assert.Equal(2, s.RewardSeconds);
        Assert.Equal(0, s.UnitFor("banner-high")!.Fill);
        Assert.Equal(1.5, s.LatencyFor("inter-low"));
        // The "banner-high" entry sets only a fill, so its latency falls back to the file's
        // general 0.5 s, while "inter-low" takes 1.5 s from its prefix entry.
        Assert.Equal(0.5, s.LatencyFor("banner-high"));
        Assert.Equal(AdError.NetworkError, s.DrawOutcome("inter-low")!.Code);
        Assert.True(s.UnitFor("open-high")!.ShowFails);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Without_a_file_everything_fills_after_the_default_latency()
    {
        var s = AdNetworkSettings.Current;
        Assert.Equal(AdNetworkSettings.DefaultLatencySeconds, s.LatencyFor("any"));
        // A null outcome means that the load fills; otherwise the error is returned.
        Assert.Null(s.DrawOutcome("any"));
    }

    /// <summary>
    /// The rows go from broken syntax and a root that is no object, through numbers out of range (a
    /// fill of 2, a negative latency) and a fractional seed, to unit entries of the wrong type or
    /// with an unknown error name.
    /// </summary>
    [Theory]
    [InlineData("{ \"fill\": ")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"fill\": 2 }")]
    [InlineData("{ \"latency\": -1 }")]
    [InlineData("{ \"seed\": 1.5 }")]
    [InlineData("{ \"units\": { \"a\": 3 } }")]
    [InlineData("{ \"units\": { \"a\": { \"error\": \"boom\" } } }")]
    [InlineData("{ \"units\": { \"a\": { \"showFails\": \"yes\" } } }")]
    public void A_malformed_file_is_reported_in_one_line_and_the_defaults_apply(string json)
    {
        WriteFile(json);
        var s = AdNetworkSettings.Current;
        // The second read must not report the file again; the single log line below depends on it.
        _ = AdNetworkSettings.Current;
        Assert.Equal(AdNetworkSettings.DefaultLatencySeconds, s.LatencySeconds);
        Assert.Equal(1.0, s.Fill);
        Assert.Empty(s.Units);
        Assert.Single(_log.Lines);
        Assert.Contains(AdNetworkSettings.FileName, _log.Lines[0].Message);
    }

    [Fact]
    public void The_environment_override_wins_over_the_file_and_settings_set_in_code_win_over_both()
    {
        WriteFile("{ \"fill\": 0 }");
        Environment.SetEnvironmentVariable(AdNetworkSettings.EnvironmentVariable, "{ \"fill\": 0.5, \"latency\": 0 }");
        // Assigning null drops the settings in use, so the next read goes back to the sources.
        AdNetworkSettings.Current = null;
        Assert.Equal(0.5, AdNetworkSettings.Current.Fill);

        // The variable is still set here, so 0.75 shows that code wins over it.
        AdNetworkSettings.Current = new AdNetworkSettings { Fill = 0.75 };
        Assert.Equal(0.75, AdNetworkSettings.Current.Fill);

        AdNetworkSettings.Current = null;
        Environment.SetEnvironmentVariable(AdNetworkSettings.EnvironmentVariable, null);
        // With the variable gone, the file's 0 shows through; the default fill would have been 1.
        Assert.Equal(0, AdNetworkSettings.Current.Fill);
    }
}
