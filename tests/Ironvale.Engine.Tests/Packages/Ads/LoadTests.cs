/*
 * Exercises loading on the simulated ad network: which unit entry decides the outcome, when the
 * callback runs and on which thread, and how seeded fill draws and start-up behave. Each test puts
 * its settings into an AdsFixture first, since loads draw on those settings. AdsFixture.Await
 * turns the load callback into an ad and error pair, so most tests read as plain calls. The tests
 * about latency switch to the manual clock before the call they time, then advance it just short
 * of the delay and just past it.
 */
using Ironvale.Packages.Ads;

namespace Ironvale.Engine.Tests.Packages.Ads;

public class LoadTests
{
    /// <summary>
    /// The network-wide fill of 0 means an ad here can come only from a unit entry. "inter-low"
    /// matches "inter-*", "inter-l*" and "*"; the winner stands between the other two, so neither
    /// the first nor the last match would give the expected answer.
    /// </summary>
    private static AdNetworkSettings Settings() => new()
    {
        LatencySeconds = 0,
        Fill = 0,
        Units =
        {
            ["inter-high"] = new AdUnitSettings { Fill = 0 },
            ["inter-*"] = new AdUnitSettings { ErrorCode = AdError.NetworkError },
            ["inter-l*"] = new AdUnitSettings { Fill = 1 },
            ["*"] = new AdUnitSettings { Fill = 1 },
        },
    };

    [Theory]
    [InlineData("inter-high", AdError.NoFill)]        // the exact entry wins over both prefixes
    [InlineData("inter-med", AdError.NetworkError)]  // prefix
    [InlineData("inter-low", -1)]                    // the longer prefix wins
    [InlineData("elsewhere", -1)]                    // the catch-all prefix
    [InlineData("", AdError.InvalidRequest)]
    public void Fill_and_failure_follow_the_unit_entries(string id, int expectedCode)
    {
        using var f = new AdsFixture(Settings());
        var (ad, error) = AdsFixture.Await<InterstitialAd>(cb => InterstitialAd.Load(id, new AdRequest(), cb));
        // A negative code in the rows stands for a load that fills. The empty identifier has to
        // fail with InvalidRequest even though the catch-all entry has a fill of 1.
        if (expectedCode < 0)
        {
            Assert.NotNull(ad);
            Assert.Null(error);
            Assert.True(ad!.CanShowAd());
        }
        else
        {
            Assert.Null(ad);
            Assert.Equal(expectedCode, error!.Code);
        }
    }

    [Theory]
    [InlineData(AdTestIds.Interstitial)]
    [InlineData(AdTestIds.AppOpen)]
    public void Test_identifiers_fill_even_when_nothing_else_does(string id)
    {
        using var f = new AdsFixture(new AdNetworkSettings { LatencySeconds = 0, Fill = 0, Units = { ["test/*"] = new AdUnitSettings { Fill = 0 } } });
        var (ad, error) = AdsFixture.Await<AppOpenAd>(cb => AppOpenAd.Load(id, new AdRequest(), cb));
        Assert.NotNull(ad);
        Assert.Null(error);
    }

    [Fact]
    public void A_result_arrives_after_the_units_latency_and_on_the_network_thread()
    {
        using var f = new AdsFixture(new AdNetworkSettings { LatencySeconds = 5, Units = { ["slow"] = new AdUnitSettings { LatencySeconds = 0.5 } } });
        // The clock is taken over before the load, so the latency runs only through Advance.
        AdNetwork.Testing.UseManualClock();
        int? thread = null;
        RewardedAd? loaded = null;
        RewardedAd.Load("slow", new AdRequest(), (ad, _) => { loaded = ad; thread = Environment.CurrentManagedThreadId; });

        Assert.True(AdNetwork.Testing.Advance(0.45));
        Assert.Null(thread);
        // 0.45 + 0.1 = 0.55 s passes the unit's own 0.5 s but is far from the network-wide 5 s, so
        // an answer now proves the unit's value was used.
        Assert.True(AdNetwork.Testing.Advance(0.1));
        Assert.NotNull(loaded);
        Assert.NotEqual(f.TestThread, thread);
        Assert.Equal(AdNetwork.Testing.NetworkThreadId, thread);
    }

    /// <summary>
    /// Loads the unit n times, each load awaited before the next, and writes 'x' for an ad and '.'
    /// for none, so two draw sequences can be compared as strings.
    /// </summary>
    private static string Draws(string id, int n)
    {
        var chars = new char[n];
        for (int i = 0; i < n; i++)
            chars[i] = AdsFixture.Await<InterstitialAd>(cb => InterstitialAd.Load(id, new AdRequest(), cb)).Ad != null ? 'x' : '.';
        return new string(chars);
    }

    [Fact]
    public void Fill_draws_repeat_under_the_same_seed_whatever_other_units_ask()
    {
        using var f = new AdsFixture(new AdNetworkSettings { Seed = 7, LatencySeconds = 0, Fill = 0.5 });
        string first = Draws("unit-a", 24);
        // Both outcomes must occur, or a unit that gave one constant answer would pass the
        // comparison below.
        Assert.Contains('x', first);
        Assert.Contains('.', first);

        // New settings with the same seed start the draws again. A "unit-b" load before each
        // "unit-a" load would shift the sequence if the units shared one.
        AdNetworkSettings.Current = new AdNetworkSettings { Seed = 7, LatencySeconds = 0, Fill = 0.5 };
        var interleaved = new char[24];
        for (int i = 0; i < 24; i++)
        {
            Draws("unit-b", 1);
            interleaved[i] = Draws("unit-a", 1)[0];
        }
        Assert.Equal(first, new string(interleaved));

        AdNetworkSettings.Current = new AdNetworkSettings { Seed = 8, LatencySeconds = 0, Fill = 0.5 };
        Assert.NotEqual(first, Draws("unit-a", 24));
    }

    [Fact]
    public void Start_up_completes_after_its_latency_on_a_worker_thread()
    {
        using var f = new AdsFixture(new AdNetworkSettings { LatencySeconds = 0, InitLatencySeconds = 0.3 });
        AdNetwork.Testing.UseManualClock();
        int? thread = null;
        AdNetwork.Initialize(() => thread = Environment.CurrentManagedThreadId);
        // 0.2 s is short of the 0.3 s start-up latency; the second step brings the total to 0.4 s.
        AdNetwork.Testing.Advance(0.2);
        Assert.False(AdNetwork.IsInitialized);
        AdNetwork.Testing.Advance(0.2);
        Assert.True(AdNetwork.IsInitialized);
        Assert.NotEqual(f.TestThread, thread);
    }

    [Fact]
    public void The_request_configuration_is_kept_and_an_empty_one_refused()
    {
        using var f = new AdsFixture();
        Assert.True(AdNetwork.CurrentConfiguration.SameAppKeyEnabled);
        AdNetwork.SetRequestConfiguration(new RequestConfiguration { SameAppKeyEnabled = false });
        // SameAppKeyEnabled starts out true, so false afterwards shows both that the first call
        // was stored and that null did not bring the default back. The single log line comes from
        // the refusal.
        AdNetwork.SetRequestConfiguration(null!);
        Assert.False(AdNetwork.CurrentConfiguration.SameAppKeyEnabled);
        Assert.Equal(1, f.LogSink.Count("request configuration"));
    }
}
