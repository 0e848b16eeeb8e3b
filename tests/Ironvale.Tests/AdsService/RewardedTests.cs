/*
 * Checks the callback contract of the two rewarded formats on a scripted ad network. A test shows
 * an ad, plays the user's part on the fake ad (open, earn, pay, close) and then runs frames,
 * because completion is deferred from the close to a later update on the main thread. Failure
 * callbacks, by contrast, run inside the show call. The formats differ when nothing is loaded:
 * rewarded video only writes a log line, while the rewarded interstitial calls its failure
 * callback.
 */
namespace Ironvale.Tests.AdsService;

/// <summary>Rewarded video and rewarded interstitial: when, where and how often the game is called back.</summary>
public class RewardedTests
{
    /// <summary>
    /// Completions are stored as thread identifiers, so one list answers both how often and on
    /// which thread the callback ran. Failures are only counted.
    /// </summary>
    private sealed class Calls
    {
        public readonly List<int> Threads = new();
        public int Failures;
        public void Completed() => Threads.Add(Environment.CurrentManagedThreadId);
        public void Failed() => Failures++;
    }

    /// <summary>
    /// Init is part of the setup because a show before it only logs and returns. The caller owns
    /// the returned rig and disposes of it.
    /// </summary>
    private static AdsRig Ready()
    {
        var rig = AdsRig.Start(s =>
        {
            s.UseTrippleIDs = true;
            s.EnableRewardedInterestitial = true;
        });
        rig.Init();
        return rig;
    }

    /// <summary>
    /// Either signal is enough for the reward: runs equals earned or paid, and having both still
    /// gives one completion, not two. With neither, the close only writes a log line; the failure
    /// callback stays at zero because the ad was in fact shown.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void Completion_runs_once_on_the_main_thread_in_the_first_update_after_the_close(bool earned, bool paid, bool runs)
    {
        using var rig = Ready();
        var calls = new Calls();
        rig.Ads.showRewardedVideoAds(calls.Completed, calls.Failed);
        var ad = rig.Net.LastAd("rewarded");
        Assert.True(ad.Shown);

        ad.Open();
        if (earned) ad.Earn();
        if (paid) ad.Pay();
        ad.Close();
        // The close itself must not call the game; the callback waits for the update in the next
        // frame.
        Assert.Empty(calls.Threads);

        // Delivery is switched off for a single frame, so the callback has to come from that first
        // update. The thirty frames that follow, with delivery on again, would expose a repeated
        // call.
        rig.AutoDeliver = false;
        rig.Frames(1);
        Assert.Equal(runs ? new[] { rig.Net.MainThreadId } : Array.Empty<int>(), calls.Threads);
        rig.AutoDeliver = true;
        rig.Frames(30);
        Assert.Equal(runs ? 1 : 0, calls.Threads.Count);
        Assert.Equal(0, calls.Failures);
        Assert.Equal(runs ? 0 : 1, rig.LogCount("Rewarded Video Ad is not completed or callback is Null."));
    }

    /// <summary>
    /// The second video is closed without earning or paying, so the count staying at one shows that
    /// the reward state of the first video was cleared and did not carry over.
    /// </summary>
    [Fact]
    public void The_next_video_is_loaded_with_the_high_identifier_after_a_close_and_pays_only_for_itself()
    {
        using var rig = Ready();
        var calls = new Calls();
        rig.Ads.showRewardedVideoAds(calls.Completed);
        rig.Net.LastAd("rewarded").WatchToEnd();
        rig.Frames(3);
        Assert.Single(calls.Threads);
        Assert.Equal("ironvale/rewarded/high", rig.Net.LoadIds("rewarded").Last());
        Assert.False(rig.Ads.AdShowingAtTheMoment);

        // Taken before the show, because a close starts another load and LastAd would then no
        // longer mean this ad.
        var second = rig.Net.LastAd("rewarded");
        rig.Ads.showRewardedVideoAds(calls.Completed);
        second.Open();
        second.Close();
        rig.Frames(3);
        Assert.Single(calls.Threads);
    }

    /// <summary>
    /// No frame is run between these steps, so the flag has to follow the open and close
    /// notifications directly and not wait for an update.
    /// </summary>
    [Fact]
    public void While_a_video_is_open_another_full_screen_ad_is_on_screen()
    {
        using var rig = Ready();
        rig.Ads.showRewardedVideoAds(() => { });
        rig.Net.LastAd("rewarded").Open();
        Assert.True(rig.Ads.AdShowingAtTheMoment);
        rig.Net.LastAd("rewarded").Close();
        Assert.False(rig.Ads.AdShowingAtTheMoment);
    }

    /// <summary>
    /// Loaded but unshowable is the case in which rewarded video does report failure, and it does
    /// so before the show call returns. The used-up ad is destroyed and exactly one replacement is
    /// requested; the later frames check that neither callback follows.
    /// </summary>
    [Fact]
    public void A_loaded_video_that_cannot_be_shown_calls_the_failure_callback_inside_the_call_and_reloads()
    {
        using var rig = Ready();
        var calls = new Calls();
        var ad = rig.Net.LastAd("rewarded");
        ad.Unshowable = true;
        int loads = rig.Net.LoadIds("rewarded").Count();

        rig.Ads.showRewardedVideoAds(calls.Completed, calls.Failed);

        Assert.Equal(1, calls.Failures);
        Assert.Equal(loads + 1, rig.Net.LoadIds("rewarded").Count());
        Assert.True(ad.Destroyed);
        rig.Frames(5);
        Assert.Empty(calls.Threads);
        Assert.Equal(1, calls.Failures);
    }

    /// <summary>
    /// Two separate ways of having no ad: first without Init, then after Init with rewarded loads
    /// refused. Both end in a log line only, so a game waiting on either callback would wait
    /// forever; isRewardedVideoAdAvailable tells it beforehand.
    /// </summary>
    [Fact]
    public void Before_the_network_reports_in_or_with_nothing_loaded_neither_callback_ever_runs()
    {
        using var rig = AdsRig.Start(net: n => n.Fills = (format, _) => format != "rewarded");
        var calls = new Calls();
        rig.Ads.showRewardedVideoAds(calls.Completed, calls.Failed);
        Assert.Equal(1, rig.LogCount("SDK is not Initialized. Make sure you have called init funtion."));

        rig.Init();
        rig.Ads.showRewardedVideoAds(calls.Completed, calls.Failed);
        rig.Frames(10);
        Assert.Equal(1, rig.LogCount("Rewarded Ad is Null or SDK Not Initialized, Returning."));
        Assert.Empty(calls.Threads);
        Assert.Equal(0, calls.Failures);
        Assert.False(rig.Ads.isRewardedVideoAdAvailable());
    }

    /// <summary>
    /// One list collects all three outcomes with their threads, so comparing it whole proves that a
    /// single callback ran. Closing early counts as "not completed", which is distinct from
    /// "failed".
    /// </summary>
    [Theory]
    [InlineData(true, "completed")]
    [InlineData(false, "not completed")]
    public void A_rewarded_interstitial_calls_exactly_one_outcome_on_the_main_thread_after_it_closes(bool watched, string expected)
    {
        using var rig = Ready();
        var outcomes = new List<(string What, int Thread)>();
        rig.Ads.showRewardedIntertitial(
            () => outcomes.Add(("completed", Environment.CurrentManagedThreadId)),
            () => outcomes.Add(("not completed", Environment.CurrentManagedThreadId)),
            () => outcomes.Add(("failed", Environment.CurrentManagedThreadId)));
        var ad = rig.Net.LastAd("rewarded-interstitial");
        if (watched) ad.WatchToEnd();
        else { ad.Open(); ad.Close(); }
        Assert.Empty(outcomes);
        rig.Frames(5);
        Assert.Equal(new[] { (expected, rig.Net.MainThreadId) }, outcomes);
    }

    /// <summary>
    /// Null is accepted for the two callbacks that are not needed. The show call both reports the
    /// failure and starts a new load, beginning again at the high identifier.
    /// </summary>
    [Fact]
    public void A_rewarded_interstitial_with_none_loaded_calls_the_failure_callback_at_once_and_loads_the_high_identifier()
    {
        using var rig = AdsRig.Start(s =>
        {
            s.UseTrippleIDs = true;
            s.EnableRewardedInterestitial = true;
        }, n => n.Fills = (format, _) => format != "rewarded-interstitial");
        rig.Init();
        int failed = 0;
        rig.Ads.showRewardedIntertitial(null, null, () => failed++);
        Assert.Equal(1, failed);
        Assert.Equal("ironvale/rewarded-interstitial/high", rig.Net.LoadIds("rewarded-interstitial").Last());
    }
}
