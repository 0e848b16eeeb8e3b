/*
 * Covers app-open ads from start-up, where the menu scene waits for the first ad, to later returns
 * to the foreground. Start sets up a rig with open ads and a remote fetch but leaves Init to the
 * test, since the order of network start and frames matters. Presenting brings the first ad on
 * screen, and closing it starts the time gate and, when repeated open ads are enabled, the next
 * load. Tests then move the clock, raise app states through the fake backend, and read ShowCalls,
 * the cover's state and the log.
 */
using Ironvale.Packages.Ads;

namespace Ironvale.Tests.AdsService;

/// <summary>App-open ads: the start-up hand-over, the cover, the foreground gate, expiry and repeated shows.</summary>
public class OpenAdTests
{
    /// <summary>
    /// Counted to prove that the menu is loaded once, whichever path releases it.
    /// </summary>
    private const string MenuLoaded = "Scene 'MainMenu' loaded.";

    private static AdsRig Start(Action<CSUtility>? configure = null, Action<FakeAdsBackend>? net = null) =>
        AdsRig.Start(s =>
        {
            s.UseTrippleIDs = true;
            configure?.Invoke(s);
        }, net, openAds: true, fetch: true, frames: 12);

    /// <summary>Start-up with an app-open ad that loads and is shown; returns it once it is presenting.</summary>
    private static FakeAd Presenting(AdsRig rig)
    {
        // The ad is not shown the moment it has loaded; this wait covers the short delay before
        // the service calls Show. Open then reports it as on screen, and the extra frame lets the
        // main thread react.
        rig.Seconds(0.3);
        var ad = rig.Net.LastAd("app-open");
        Assert.Equal(1, ad.ShowCalls);
        ad.Open();
        rig.Frames(1);
        return ad;
    }

    [Fact]
    public void With_open_ads_off_the_menu_loads_at_once_and_no_open_ad_is_asked_for()
    {
        using var rig = AdsRig.Start(openAds: false, fetch: true, frames: 8);
        Assert.Equal("MainMenu", rig.SceneName);
        Assert.Empty(rig.Net.LoadIds("app-open"));
        Assert.Equal(1, rig.LogCount("Open Ads are disabled. Cannot Show."));
        // Long enough for the start-up wait for an ad to run out, so a second, late scene load
        // would be noticed.
        rig.Seconds(8);
        Assert.Equal(1, rig.LogCount(MenuLoaded));
        Assert.Equal(0, rig.LogCount("Scene Switched after Waiting for Ad."));
    }

    /// <summary>
    /// The last case is the exception: with the fallback off and the network already started, one
    /// request is made, and it uses the high identifier.
    /// </summary>
    [Theory]
    [InlineData(true, false, 3)]
    [InlineData(false, false, 3)]
    [InlineData(false, true, 1)]
    public void Open_ads_that_keep_failing_at_start_up_release_the_menu_and_are_not_asked_for_again(bool fallback, bool networkFirst, int requests)
    {
        // No frames run at the start, so the test decides whether the network reports in before
        // the first one.
        using var rig = AdsRig.Start(s => s.UseTrippleIDs = fallback, n => n.Fills = (format, _) => format != "app-open",
            openAds: true, fetch: true, frames: 0);
        // Before the network reports in the walk happens even with the fallback off.
        if (networkFirst) rig.Init();
        rig.Frames(12);

        Assert.Equal("MainMenu", rig.SceneName);
        Assert.Equal(new[] { "ironvale/app-open/high", "ironvale/app-open/medium", "ironvale/app-open/low" }.Take(requests),
            rig.Net.LoadIds("app-open"));
        // Runs past the start-up wait to show that no further request is made and the menu is not
        // loaded a second time.
        rig.Seconds(10);
        Assert.Equal(requests, rig.Net.LoadIds("app-open").Count());
        Assert.Equal(1, rig.LogCount(MenuLoaded));
        Assert.Equal(0, rig.LogCount("Scene Switched after Waiting for Ad."));
        Assert.Equal(1, rig.Ads.CurrentOpenAdID);
    }

    [Fact]
    public void The_first_open_ad_at_start_up_loads_the_menu_beneath_it_behind_its_cover_and_reloads_after_closing()
    {
        using var rig = Start();
        rig.Init();
        Assert.Equal("MainMenu", rig.SceneName);
        var cover = rig.Ads.OpenAdBG!;
        // The cover is already up although Show has not been called, and it has survived the
        // change to the menu scene.
        Assert.True(cover.ActiveSelf);
        Assert.True(cover.IsAlive);
        Assert.Equal(0, rig.Net.LastAd("app-open").ShowCalls);

        // Both banners are asked for before the ad appears. They must be gone while it is on
        // screen and come back once it has closed.
        rig.Ads.ShowBanner(AdSize.Banner, AdPosition.Top, false);
        rig.Ads.showBigBanner(AdPosition.BottomLeft);
        var ad = Presenting(rig);
        Assert.True(rig.Ads.isShowingOpenAd);
        Assert.Null(rig.Ads.SimplebannerView);
        Assert.Null(rig.Ads.BigBannerView);
        // This flag is not raised for open ads; they are tracked by isShowingOpenAd.
        Assert.False(rig.Ads.AdShowingAtTheMoment);

        int loads = rig.Net.LoadIds("app-open").Count();
        rig.Clock.AdvanceSeconds(5);
        ad.Close();
        // The cover comes down in the next frame update, on the main thread.
        Assert.True(cover.ActiveSelf);
        // Holds back the network's answers, so the reload after closing is seen as requested but
        // not yet filled. That is why Openad is still null at the end.
        rig.AutoDeliver = false;
        rig.Frames(1);
        Assert.False(cover.ActiveSelf);
        Assert.NotNull(rig.Ads.SimplebannerView);
        Assert.NotNull(rig.Ads.BigBannerView);
        Assert.Equal(AdPosition.BottomLeft, rig.Ads.BigBannerView!.Position);
        Assert.Equal(loads + 1, rig.Net.LoadIds("app-open").Count());
        Assert.Equal("ironvale/app-open/high", rig.Net.LoadIds("app-open").Last());
        // The gate's starting point is the moment of closing, after the five seconds on screen.
        Assert.Equal(rig.Clock.GetUtcNow().UtcDateTime, rig.Ads.lastAdShownTime);
        Assert.Null(rig.Ads.Openad);
    }

    /// <summary>
    /// At exactly 30 seconds the open ad is still held back; at 31 it shows.
    /// </summary>
    [Theory]
    [InlineData(20.0, false)]
    [InlineData(30.0, false)]
    [InlineData(31.0, true)]
    public void Coming_back_to_the_foreground_shows_an_open_ad_only_thirty_seconds_after_the_last_full_screen_ad(double seconds, bool shows)
    {
        using var rig = Start();
        rig.Init();
        Presenting(rig).Close();
        // Gives the reload time to arrive, so a refusal below is due to the gate and not to a
        // missing ad.
        rig.Frames(3);
        var next = rig.Net.LastAd("app-open");

        rig.Clock.AdvanceSeconds(seconds);
        rig.Net.RaiseAppState(AppState.Background);
        rig.Net.RaiseAppState(AppState.Foreground);
        rig.Seconds(0.3);

        Assert.Equal(shows ? 1 : 0, next.ShowCalls);
        Assert.Equal(shows, rig.Ads.OpenAdBG!.ActiveSelf);
        Assert.Equal(shows ? 1 : 0, rig.LogCount("Showing OpenAd on State Changed."));
    }

    [Fact]
    public void Coming_back_while_an_interstitial_is_open_shows_no_open_ad_and_once_it_closed_coming_back_shows_one()
    {
        using var rig = Start();
        rig.Init();
        Presenting(rig).Close();
        rig.Clock.AdvanceSeconds(100);
        rig.Frames(3);
        rig.Ads.ShowInterestitial();
        var interstitial = rig.Net.LastAd("interstitial");
        interstitial.Open();
        Assert.True(rig.Ads.AdShowingAtTheMoment);
        // Takes the time gate out of the question: after 100 seconds only the interstitial still
        // on screen can block the open ad.
        rig.Clock.AdvanceSeconds(100);

        rig.Net.RaiseAppState(AppState.Foreground);
        rig.Seconds(0.3);
        var openAd = rig.Net.LastAd("app-open");
        Assert.Equal(0, openAd.ShowCalls);
        Assert.Equal(1, rig.LogCount("Cannot Show Open Ads on State Changed.True : True : False : True"));

        // Closed, the interstitial no longer counts as showing: past the time gate, coming back shows the open ad.
        interstitial.Close();
        rig.Frames(2);
        Assert.False(rig.Ads.AdShowingAtTheMoment);
        // Closing the interstitial restarted the gate, so it has to be passed again.
        rig.Clock.AdvanceSeconds(31);
        rig.Net.RaiseAppState(AppState.Background);
        rig.Net.RaiseAppState(AppState.Foreground);
        rig.Seconds(0.3);
        // The ad refused earlier is the one shown now; it was kept, not replaced.
        Assert.Equal(1, openAd.ShowCalls);
        Assert.Equal(1, rig.LogCount("Showing OpenAd on State Changed."));
        Assert.True(rig.Ads.OpenAdBG!.ActiveSelf);
    }

    [Fact]
    public void An_ad_loaded_four_hours_ago_is_never_shown()
    {
        using var rig = Start();
        rig.Init();
        Presenting(rig).Close();
        rig.Frames(3);
        var stale = rig.Net.LastAd("app-open");
        // Four hours is also far beyond the thirty-second gate, so only the age of the ad can stop
        // it. The limit is inclusive: exactly four hours is already too old.
        rig.Clock.Advance(TimeSpan.FromHours(4));

        rig.Net.RaiseAppState(AppState.Foreground);
        rig.Seconds(0.3);
        Assert.Equal(0, stale.ShowCalls);
        Assert.False(rig.Ads.OpenAdBG!.ActiveSelf);
        Assert.Equal(1, rig.LogCount("Open Ad is not Available at the moment."));
        // Not replaced either, until something asks for a new one.
        Assert.Same(stale, rig.Ads.Openad);
    }

    [Fact]
    public void A_second_show_while_one_is_on_its_way_or_on_screen_is_refused()
    {
        using var rig = Start();
        rig.Init();
        // Comes while the start-up ad is on its way; the second call comes while it is on screen.
        // Together they give the two refusals counted below.
        rig.Ads.showOpenAd();
        var ad = Presenting(rig);
        rig.Ads.showOpenAd();
        rig.Seconds(0.5);
        Assert.Equal(1, ad.ShowCalls);
        Assert.Equal(2, rig.LogCount("Open Ad Not Available, Already Showing. Returning."));
        // A refused call must not subscribe again, or a single close would be handled twice.
        Assert.Equal(1, ad.Handlers("opened"));
        Assert.Equal(1, ad.Handlers("closed"));
    }

    [Fact]
    public void Without_foreground_ads_only_the_start_up_ad_shows_and_only_a_failure_to_present_reloads()
    {
        // The remote value switches repeated open ads off; with it, the service does not listen
        // for app state changes at all.
        using var rig = Start(net: n => n.Remote[Ironvale.AdsService.RemoteKeys.MultipleOpenAds] = "false");
        rig.Init();
        Assert.False(rig.Ads.ShowMultipleOpenAds);
        Assert.Equal(0, rig.Net.AppStateListeners);
        int loads = rig.Net.LoadIds("app-open").Count();

        Presenting(rig).Close();
        rig.Frames(3);
        // In this mode closing the ad asks for no replacement.
        Assert.Equal(loads, rig.Net.LoadIds("app-open").Count());

        rig.Ads.LoadOpenAd();
        rig.Frames(2);
        rig.Ads.showOpenAd();
        rig.Seconds(0.3);
        rig.Net.LastAd("app-open").FailToPresent();
        rig.Frames(2);
        // One request comes from the explicit LoadOpenAd, the other from the failure to present.
        Assert.Equal(loads + 2, rig.Net.LoadIds("app-open").Count());
        Assert.False(rig.Ads.OpenAdBG!.ActiveSelf);
    }

    [Fact]
    public void An_open_ad_arriving_after_the_start_up_scene_is_kept_for_the_next_return()
    {
        using var rig = Start(net: n => n.Silent.Add("app-open"));
        rig.Init();
        // Outlasts the start-up wait, so the menu is released without an ad.
        rig.Seconds(7.1);
        Assert.Equal("MainMenu", rig.SceneName);
        Assert.Equal(1, rig.LogCount("Scene Switched after Waiting for Ad."));

        // Only new requests are affected; the unanswered one stays lost, so the next line has to
        // ask again.
        rig.Net.Silent.Clear();
        rig.Ads.LoadOpenAd();
        rig.Frames(3);
        Assert.NotNull(rig.Ads.Openad);
        Assert.False(rig.Ads.OpenAdBG!.ActiveSelf);
        // The late ad is stored without raising the cover or loading the menu again.
        Assert.Equal(1, rig.LogCount(MenuLoaded));
    }
}
