/*
 * Follows ads from show to close without drawing them, using AdNetwork.Testing in place of the
 * player to click, watch, close early or advance the time. Each test loads an ad or banner,
 * attaches an EventLog before showing or loading it, and compares the names of the events in
 * order. Together the tests hold the rules that a full-screen ad can be shown once, that a
 * rewarded one pays only when watched to the end, and that events and rewards arrive off the
 * test's thread. Lists filled by callbacks are therefore locked while adding, or read after
 * WaitIdle.
 */
using Ironvale.Packages.Ads;

namespace Ironvale.Engine.Tests.Packages.Ads;

public class ShowTests
{
    [Fact]
    public void A_shown_interstitial_reports_opened_impression_paid_and_closed_in_order_off_the_main_thread()
    {
        using var f = new AdsFixture();
        var ad = AdsFixture.LoadedInterstitial();
        var log = new EventLog(ad);
        ad.Show();
        Assert.Equal(new[] { "opened", "impression", "paid" }, log.Names);
        Assert.True(AdNetwork.Testing.Click());
        Assert.True(AdNetwork.Testing.CloseEarly());
        Assert.Equal(new[] { "opened", "impression", "paid", "clicked", "closed" }, log.Names);
        Assert.DoesNotContain(f.TestThread, log.Threads);
        Assert.Null(AdNetwork.Testing.TopAd);
    }

    [Fact]
    public void An_ad_can_be_shown_once_and_never_after_it_was_destroyed()
    {
        using var f = new AdsFixture();
        var shown = AdsFixture.LoadedInterstitial();
        Assert.True(shown.CanShowAd());
        shown.Show();
        // The ad is spent as soon as it opens, not only once it has closed.
        Assert.False(shown.CanShowAd());
        AdNetwork.Testing.CloseEarly();
        Assert.False(shown.CanShowAd());
        // Events of the first showing have to be delivered before the next log is attached, or a
        // late "closed" could end up in it.
        Assert.True(AdNetwork.Testing.WaitIdle());

        var log = new EventLog(shown);
        shown.Show();
        Assert.Equal(new[] { "failed" }, log.Names);

        var destroyed = AdsFixture.LoadedInterstitial();
        destroyed.Destroy();
        Assert.False(destroyed.CanShowAd());
        var destroyedLog = new EventLog(destroyed);
        // Showing a destroyed ad does not throw; it reports "failed" just as a second showing
        // does.
        destroyed.Show();
        Assert.Equal(new[] { "failed" }, destroyedLog.Names);
        Assert.Null(AdNetwork.Testing.TopAd);
    }

    [Fact]
    public void A_unit_set_to_fail_on_show_loads_but_reports_failed_to_show()
    {
        using var f = new AdsFixture(new AdNetworkSettings { LatencySeconds = 0, Units = { ["broken"] = new AdUnitSettings { ShowFails = true } } });
        var ad = AdsFixture.LoadedInterstitial("broken");
        Assert.True(ad.CanShowAd());
        var log = new EventLog(ad);
        ad.Show();
        Assert.Equal(new[] { "failed" }, log.Names);
        // A failed showing uses the ad up too, so another attempt needs a new load.
        Assert.False(ad.CanShowAd());
        Assert.Null(AdNetwork.Testing.TopAd);
    }

    /// <summary>
    /// The two rewarded types each have their own Show with a reward callback, so the call is
    /// wrapped in an action and one test body can run both. The ad comes back as its common base
    /// type for the event log.
    /// </summary>
    private static (FullScreenAd Ad, Action Show) LoadRewardedKind(bool interstitial, List<AdReward> rewards)
    {
        if (interstitial)
        {
            var ri = AdsFixture.Await<RewardedInterstitialAd>(cb => RewardedInterstitialAd.Load("ri", new AdRequest(), cb)).Ad!;
            return (ri, () => ri.Show(r => { lock (rewards) rewards.Add(r); }));
        }
        var rv = AdsFixture.LoadedRewarded();
        return (rv, () => rv.Show(r => { lock (rewards) rewards.Add(r); }));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rewarded_format_pays_once_when_watched_to_the_end(bool interstitial)
    {
        using var f = new AdsFixture(new AdNetworkSettings { LatencySeconds = 0, RewardSeconds = 5 });
        var rewards = new List<AdReward>();
        var (ad, show) = LoadRewardedKind(interstitial, rewards);
        var log = new EventLog(ad);
        show();
        var top = AdNetwork.Testing.TopAd!;
        Assert.False(top.CanClose);
        // 4.9 s is just short of the 5 s reward time, and the next step brings it to 5.1 s. Until
        // the reward is earned the ad cannot be closed in the normal way.
        top.Advance(4.9);
        Assert.False(top.RewardEarned);
        top.Advance(0.2);
        Assert.True(top.RewardEarned);
        Assert.True(top.CanClose);
        // More watching after the reward must not pay a second time.
        top.Advance(10);
        top.Close();
        Assert.Equal(new[] { "opened", "impression", "paid", "closed" }, log.Names);
        Assert.Equal(new[] { ShownAd.Reward }, rewards);
    }

    /// <summary>
    /// Closing at once and closing 0.1 s before the 5 s reward time must both leave the player
    /// without pay, for either format at the later point.
    /// </summary>
    [Theory]
    [InlineData(false, 0.0)]
    [InlineData(false, 4.9)]
    [InlineData(true, 4.9)]
    public void A_rewarded_format_closed_early_pays_nothing(bool interstitial, double watched)
    {
        using var f = new AdsFixture(new AdNetworkSettings { LatencySeconds = 0, RewardSeconds = 5 });
        var rewards = new List<AdReward>();
        var (ad, show) = LoadRewardedKind(interstitial, rewards);
        var log = new EventLog(ad);
        show();
        AdNetwork.Testing.TopAd!.Advance(watched);
        Assert.True(AdNetwork.Testing.CloseEarly());
        // Closing leaves no ad on top in the normal case, so the call is skipped. Were the ad
        // still running, ten more seconds would earn the reward and fail the checks below.
        AdNetwork.Testing.TopAd?.Advance(10);
        // "paid" is missing, unlike for an interstitial, which reports it on opening.
        Assert.Equal(new[] { "opened", "impression", "closed" }, log.Names);
        Assert.Empty(rewards);
    }

    [Fact]
    public void The_test_hook_watches_to_the_end()
    {
        using var f = new AdsFixture();
        var rewards = new List<AdReward>();
        var ad = AdsFixture.LoadedRewarded();
        int? rewardThread = null;
        ad.Show(r => { rewards.Add(r); rewardThread = Environment.CurrentManagedThreadId; });
        Assert.True(AdNetwork.Testing.WatchToEnd());
        Assert.True(AdNetwork.Testing.WaitIdle());
        Assert.Single(rewards);
        Assert.NotEqual(f.TestThread, rewardThread);
        // With the ad already watched there is nothing left for the hook to act on, and it says so
        // by returning false.
        Assert.False(AdNetwork.Testing.WatchToEnd());
    }

    [Fact]
    public void Focus_changes_reach_the_application_state_listeners_once_per_change_on_the_network_thread()
    {
        using var f = new AdsFixture();
        var states = new List<(AppState State, int Thread)>();
        AdNetwork.AppStateChanged += s => { lock (states) states.Add((s, Environment.CurrentManagedThreadId)); };
        // Frames run before and after each change, so an event sent at start-up or repeated on
        // each unfocused frame would show up as an extra entry.
        f.Frames(2);
        f.Device.Focused = false;
        f.Frames(3);
        f.Device.Focused = true;
        f.Frames(3);
        // The listener runs on the network thread, so the list is read only after that thread has
        // finished its work.
        Assert.True(AdNetwork.Testing.WaitIdle());
        Assert.Equal(new[] { AppState.Background, AppState.Foreground }, states.Select(s => s.State));
        Assert.DoesNotContain(states, s => s.Thread == f.TestThread);
    }

    [Fact]
    public void A_banner_appears_when_filled_and_goes_on_hide_and_destroy()
    {
        using var f = new AdsFixture(new AdNetworkSettings { LatencySeconds = 0, Units = { ["empty"] = new AdUnitSettings { Fill = 0 } } });
        var view = new BannerView("banner", AdSize.Banner, AdPosition.Top);
        var log = new EventLog(view);
        Assert.False(view.IsVisible);
        view.LoadAd(new AdRequest());
        Assert.Equal(new[] { "loaded", "impression", "paid" }, log.Names);
        Assert.True(view.IsVisible);
        Assert.Contains(view, AdNetwork.Testing.VisibleBanners);

        view.Hide();
        Assert.Empty(AdNetwork.Testing.VisibleBanners);
        // Show brings a hidden banner back without a new load.
        view.Show();
        Assert.Contains(view, AdNetwork.Testing.VisibleBanners);
        view.Destroy();
        Assert.Empty(AdNetwork.Testing.VisibleBanners);
        // Destroy is final: neither a new load nor Show makes the banner visible again.
        view.LoadAd(new AdRequest());
        view.Show();
        Assert.Empty(AdNetwork.Testing.VisibleBanners);

        // The "empty" unit has a fill of 0, so its only event is the failed load and the view does
        // not become visible.
        var empty = new BannerView("empty", AdSize.Banner, AdPosition.Bottom);
        var emptyLog = new EventLog(empty);
        empty.LoadAd(new AdRequest());
        Assert.Equal(new[] { "load-failed" }, emptyLog.Names);
        Assert.False(empty.IsVisible);
    }
}
