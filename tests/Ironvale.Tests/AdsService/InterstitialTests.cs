/*
 * Exercises ShowInterestitial: when its time gate lets an ad through, and which requests go to the
 * cross-promotion instead. Ready gives an initialised rig with the three-identifier fallback on,
 * and the tests move rig.Clock by hand, because the gate follows that clock and not game frames.
 * The cadence tests go through Request, which plays one full cycle of asking, closing, reloading
 * and waiting, and sums it up as a short code. Log lines are counted to tell a refusal from a
 * cross-promotion attempt.
 */
using Ironvale.AdsService;

namespace Ironvale.Tests.AdsService;

/// <summary>The interstitial's wall-clock time gate and its cadence with cross-promotion.</summary>
public class InterstitialTests
{
    /// <summary>
    /// Request counts this log line before and after a call to notice that a cross-promotion was
    /// tried.
    /// </summary>
    private const string CpAttempt = "Trying to Show CP Ad.";

    /// <summary>
    /// The configure action runs after the fallback is switched on, so a test can override it. The
    /// caller owns the rig and disposes it.
    /// </summary>
    private static AdsRig Ready(Action<CSUtility>? configure = null)
    {
        var rig = AdsRig.Start(s =>
        {
            s.UseTrippleIDs = true;
            configure?.Invoke(s);
        });
        rig.Init();
        return rig;
    }

    /// <summary>Asks for an interstitial; returns "I" when one was shown, "CP" when a cross-promotion was tried instead, "-" for nothing.</summary>
    private static string Request(AdsRig rig)
    {
        int before = rig.LogCount(CpAttempt);
        var shownBefore = rig.Net.AdsOf("interstitial").Count(a => a.Shown);
        rig.Ads.ShowInterestitial();
        bool cp = rig.LogCount(CpAttempt) > before;
        var shown = rig.Net.AdsOf("interstitial").Where(a => a.Shown).ToList();
        if (shown.Count > shownBefore)
        {
            // The user closes it; the next one loads; the gate's time passes.
            shown[^1].Open();
            shown[^1].Close();
        }
        rig.Frames(2);
        rig.Clock.AdvanceSeconds(31);
        // An attempt counts as "CP" even when an interstitial filled the slot after it failed. On
        // the third request with a count of two, the log count and the number of shown ads both
        // rise, and the answer is still "CP".
        return cp ? "CP" : shown.Count > shownBefore ? "I" : "-";
    }

    /// <summary>
    /// The comparison is strict: at exactly 30 seconds the gate is still shut, at 30.5 it is open.
    /// </summary>
    [Theory]
    [InlineData(29.0, false)]
    [InlineData(30.0, false)]
    [InlineData(30.5, true)]
    [InlineData(3600.0, true)]
    public void The_gate_opens_only_when_more_than_the_timer_passed_on_the_wall_clock_since_the_last_close(double seconds, bool shows)
    {
        using var rig = Ready();
        // The gate also applies to the first interstitial after start-up, so it has to be passed
        // before anything can show.
        rig.Clock.AdvanceSeconds(31);
        rig.Ads.ShowInterestitial();
        var first = rig.Net.LastAd("interstitial");
        first.Open();
        // Game frames do not count; only the wall clock does.
        rig.Seconds(40);
        // Time spent while the ad is open must not count. In the 29-second case 49 seconds have
        // gone by since the ad was opened, yet the gate is shut because only 29 passed since the
        // close.
        rig.Clock.AdvanceSeconds(20);
        first.Close();
        rig.Frames(2);

        rig.Clock.AdvanceSeconds(seconds);
        rig.Ads.ShowInterestitial();
        // The first ad stays marked as shown, so the newest one must also be a different ad to
        // count.
        Assert.Equal(shows, rig.Net.LastAd("interstitial").Shown && rig.Net.LastAd("interstitial") != first);
        Assert.Equal(shows ? 0 : 1, rig.LogCount("Cannot Show Ads because of time."));
    }

    [Theory]
    [InlineData("rewarded")]
    [InlineData("rewarded-interstitial")]
    public void A_rewarded_format_closing_closes_the_gate_too(string format)
    {
        using var rig = Ready(s => s.EnableRewardedInterestitial = true);
        if (format == "rewarded") rig.Ads.showRewardedVideoAds(() => { });
        else rig.Ads.showRewardedIntertitial(null, null);
        var ad = rig.Net.LastAd(format);
        // The wait comes before the close. Were the gate measured from an earlier moment, it would
        // be open by now; only the close that follows can explain the refusal ten seconds later.
        rig.Clock.AdvanceSeconds(100);
        ad.WatchToEnd();
        rig.Frames(2);

        rig.Clock.AdvanceSeconds(10);
        rig.Ads.ShowInterestitial();
        Assert.False(rig.Net.LastAd("interstitial").Shown);
        Assert.Equal(1, rig.LogCount("Cannot Show Ads because of time."));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Right_after_a_successful_fetch_the_gate_is_open_whatever_the_remote_timer_says(bool fetchSucceeds, bool open)
    {
        using var rig = AdsRig.Start(fetch: true, net: net =>
        {
            net.Remote[RemoteKeys.AdTimerInter] = "600";
            net.FetchResult = fetchSucceeds ? Packages.Analytics.FetchStatus.Success : Packages.Analytics.FetchStatus.Faulted;
        });
        rig.Init();
        // One second is far below both timers, 600 and 30, so an interstitial can show here only
        // if the successful fetch itself opened the gate.
        rig.Clock.AdvanceSeconds(1);
        rig.Ads.ShowInterestitial();
        Assert.Equal(open, rig.Net.LastAd("interstitial").Shown);
        Assert.Equal(fetchSucceeds ? 600 : 30, rig.Ads.adTimerInter);
    }

    [Fact]
    public void With_a_count_of_two_every_third_request_goes_to_the_cross_promotion()
    {
        using var rig = Ready(s =>
        {
            s.EnableCrossPromo = true;
            s.CrossPromoCount = 2;
        });
        rig.Clock.AdvanceSeconds(31);

        // Two interstitials, then one cross-promotion slot, after which the count starts over; six
        // requests cover two full rounds.
        var seen = Enumerable.Range(0, 6).Select(_ => Request(rig)).ToArray();

        Assert.Equal(new[] { "I", "I", "CP", "I", "I", "CP" }, seen);
        // The catalogue is empty, so each cross-promotion slot was handed back and filled by an interstitial.
        Assert.Equal(2, rig.LogCount("CP has Failed trying to show other Ad"));
        // Four from ordinary requests and two from the slots that were handed back.
        Assert.Equal(6, rig.Net.AdsOf("interstitial").Count(a => a.Shown));
    }

    [Fact]
    public void With_a_count_of_zero_the_cross_promotion_only_stands_in_for_a_missing_interstitial()
    {
        using var rig = Ready(s =>
        {
            s.EnableCrossPromo = true;
            s.CrossPromoCount = 0;
        });
        rig.Clock.AdvanceSeconds(31);
        var seen = Enumerable.Range(0, 5).Select(_ => Request(rig)).ToArray();
        Assert.Equal(new[] { "I", "I", "I", "I", "I" }, seen);

        // Nothing loaded: the cross-promotion is tried, hands the slot back, and a fresh high-identifier load starts.
        rig.Net.Fills = (_, _) => false;
        // Stops the ad already loaded from being shown, while the new Fills rule makes each later
        // load fail.
        rig.Net.LastAd("interstitial").Destroy();
        // Used as an index below: the element at this position is the first request made after the
        // failure.
        int loads = rig.Net.LoadIds("interstitial").Count();
        Assert.Equal("CP", Request(rig));
        Assert.Equal("ironvale/interstitial/high", rig.Net.LoadIds("interstitial").ElementAt(loads));
        // The new walk failed on all three identifiers and left the counter at its start.
        Assert.Equal(1, rig.Ads.currrentInterID);
    }

    /// <summary>
    /// Init is never called here, and the clock is past the gate, so the refusal comes from the
    /// missing start-up and not from the timer.
    /// </summary>
    [Fact]
    public void Before_the_network_reports_in_nothing_is_shown_or_loaded()
    {
        using var rig = AdsRig.Start();
        rig.Clock.AdvanceSeconds(31);
        rig.Ads.ShowInterestitial();
        Assert.Empty(rig.Net.Loads);
        Assert.Equal(1, rig.LogCount("SDK is not Initialized. Make sure you have called init funtion."));
    }
}
