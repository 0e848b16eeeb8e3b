/*
 * Checks how the service steps from the high through the medium to the low identifier when loads
 * fail, and how it behaves with UseTrippleIDs off. Each test starts a rig with a scripted Fills
 * function, usually calls Init, makes requests and runs frames so that answers and follow-up
 * requests go through. It then compares the expected identifiers with rig.Net.LoadIds, which lists
 * requests in the order they were made. The last two tests cover banner calls made before the
 * network has started and the consent value carried by requests.
 */
using Ironvale.Packages.Ads;

namespace Ironvale.Tests.AdsService;

/// <summary>The walk over three identifiers per format when loads fail, and what happens without it.</summary>
public class FallbackTests
{
    /// <summary>
    /// The array order is the expected order of requests, so it must stay high, medium, low.
    /// </summary>
    private static string[] Ids(string format) =>
        new[] { $"ironvale/{format}/high", $"ironvale/{format}/medium", $"ironvale/{format}/low" };

    /// <summary>
    /// Asks only for the two banner kinds; the other formats are already requested during start-up.
    /// The frames let the failures arrive and set off the next requests before the test looks.
    /// </summary>
    private static void ShowEach(AdsRig rig)
    {
        rig.Ads.ShowBanner(AdSize.Banner, AdPosition.Top, false);
        rig.Ads.showBigBanner(AdPosition.BottomLeft);
        rig.Frames(3);
    }

    /// <summary>
    /// A null event means that the walk's end is not checked against the analytics log for that
    /// format.
    /// </summary>
    public static TheoryData<string, string?> Formats => new()
    {
        { "banner", "SDK_3_BannerFailtoLoad" },
        { "big-banner", "SDK_3_B_BanerFailtoLoad" },
        { "interstitial", "SDK_3_InterFailtoLoad" },
        { "rewarded", "SDK_3_RewardedVideoFailtoLoad" },
        { "rewarded-interstitial", null },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Every_load_failing_walks_high_medium_low_then_gives_up_once_with_the_counter_back_at_one(string format, string? giveUpEvent)
    {
        using var rig = AdsRig.Start(s => s.UseTrippleIDs = true, net => net.Fills = (_, _) => false);
        rig.Init();
        ShowEach(rig);

        // Equality of the whole list also proves that no fourth request follows the low
        // identifier.
        Assert.Equal(Ids(format), rig.Net.LoadIds(format));
        int counter = format switch
        {
            "banner" => rig.Ads.currentBannerID,
            "big-banner" => rig.Ads.currentBigBannerID,
            "interstitial" => rig.Ads.currrentInterID,
            "rewarded" => rig.Ads.currentRewardedAdID,
            _ => rig.Ads.currentRewardedInterID,
        };
        Assert.Equal(1, counter);
        if (giveUpEvent != null) Assert.Equal(1, rig.Net.Events.Count(e => e == giveUpEvent));
        // These names belong to single failures without the fallback. The give-up events contain
        // "FailtoLoad", not "FailedtoLoad", so they do not trip this check.
        Assert.DoesNotContain(rig.Net.Events, e => e.Contains("FailedtoLoad") || e == "BigBanerFailedtoLoad");
    }

    [Fact]
    public void After_giving_up_the_next_request_of_a_format_starts_again_at_the_high_identifier()
    {
        using var rig = AdsRig.Start(s => s.UseTrippleIDs = true, net => net.Fills = (_, _) => false);
        rig.Init();
        ShowEach(rig);
        // Moves the clock past the thirty-second gate, which would otherwise stop
        // ShowInterestitial before it asks for a new load.
        rig.Clock.AdvanceSeconds(31);

        ShowEach(rig);
        // With nothing loaded, asking to show an interstitial or a rewarded interstitial starts a
        // new walk, as the second round of identifiers below shows.
        rig.Ads.ShowInterestitial();
        rig.Ads.showRewardedIntertitial(null, null);
        rig.Frames(3);

        foreach (var format in new[] { "banner", "big-banner", "interstitial", "rewarded-interstitial" })
            Assert.Equal(Ids(format).Concat(Ids(format)), rig.Net.LoadIds(format));
        // A rewarded video that never loaded is never asked for again: only showing an earlier one reloads it.
        rig.Ads.showRewardedVideoAds(() => { });
        rig.Frames(2);
        Assert.Equal(Ids("rewarded"), rig.Net.LoadIds("rewarded"));
    }

    [Fact]
    public void Without_the_fallback_only_low_identifiers_are_asked_for_and_banners_and_rewarded_video_report_single_failures()
    {
        using var rig = AdsRig.Start(s => s.UseTrippleIDs = false, net => net.Fills = (_, _) => false);
        rig.Init();
        ShowEach(rig);

        foreach (var format in new[] { "banner", "big-banner", "interstitial", "rewarded", "rewarded-interstitial" })
            Assert.Equal(new[] { $"ironvale/{format}/low" }, rig.Net.LoadIds(format));
        // Comparing the complete sorted list also shows that neither interstitial format logs an
        // event for its failure.
        Assert.Equal(
            new[] { "BigBanerFailedtoLoad", "SDK_BannerFailedtoLoad", "SDK_RewardedVideoFailedtoLoad" },
            rig.Net.Events.Order(StringComparer.Ordinal));
        Assert.Equal(1, rig.LogCount("Tripple IDs not enabled. Cannot move Forward."));
        Assert.Equal(1, rig.LogCount("Halting Tripple Rewarded Inters: Its disabled."));
    }

    [Fact]
    public void A_load_that_works_on_the_medium_identifier_keeps_using_it_until_the_banner_is_hidden()
    {
        // Only the banner's high identifier fails, so the walk stops at the second step and the
        // counter stays at 2.
        using var rig = AdsRig.Start(s => s.UseTrippleIDs = true,
            net => net.Fills = (format, id) => format != "banner" || !id.EndsWith("/high", StringComparison.Ordinal));
        rig.Init();
        rig.Ads.ShowBanner(AdSize.Banner, AdPosition.Top, false);
        rig.Frames(3);
        Assert.Equal(2, rig.Ads.currentBannerID);

        // A second show while the banner is up replaces the view and asks with the identifier that worked.
        var first = rig.Ads.SimplebannerView;
        rig.Ads.ShowBanner(AdSize.Banner, AdPosition.Bottom, false);
        rig.Frames(2);
        Assert.True(((FakeBanner)first!).Destroyed);
        Assert.Equal("ironvale/banner/medium", rig.Net.Banners[^1].AdUnitId);
        Assert.Equal(AdPosition.Bottom, rig.Net.Banners[^1].Position);

        rig.Ads.hideBanner();
        // Back at 1, the next banner would start with the high identifier again.
        Assert.Equal(1, rig.Ads.currentBannerID);
        Assert.Null(rig.Ads.SimplebannerView);
        Assert.True(rig.Net.Banners[^1].Destroyed);
        // Hiding must detach the handlers as well as destroy the view.
        Assert.False(rig.Net.Banners[^1].HasListeners);
    }

    [Fact]
    public void A_banner_asked_for_before_the_network_started_is_shown_when_it_reports_in_but_a_big_banner_is_dropped()
    {
        using var rig = AdsRig.Start();
        int calls = 0;
        rig.Ads.setSDKInitCallback(() => calls++);
        rig.Ads.ShowBanner(AdSize.Banner, AdPosition.Bottom, false);
        rig.Ads.showBigBanner(AdPosition.BottomLeft);
        // Hiding at this point does not cancel the remembered banner: one still appears after
        // Init.
        rig.Ads.hideBanner();
        Assert.Empty(rig.Net.Banners);

        rig.Init();
        // The arguments of the early call are not kept: the stored defaults (top) are used.
        var banner = Assert.Single(rig.Net.Banners);
        Assert.Equal(AdPosition.Top, banner.Position);
        Assert.Equal(AdSize.Banner, banner.Size);
        Assert.Equal(1, calls);
        // The flag is cleared once the early request has been served.
        Assert.False(rig.Ads.bannerCalledBeforeInit);
    }

    [Fact]
    public void Requests_carry_the_consent_extra_except_banners_and_open_ads()
    {
        // Open ads and the fetch are switched on so that an app-open load is among the requests
        // examined.
        using var rig = AdsRig.Start(openAds: true, fetch: true);
        rig.Init(consent: false);
        rig.Ads.ShowBanner(AdSize.Banner, AdPosition.Top, false);
        rig.Frames(2);

        foreach (var (format, _, request) in rig.Net.Loads)
        {
            if (format is "banner" or "app-open") Assert.Empty(request.Extras);
            else Assert.Equal("1", request.Extras["npa"]);
        }
        // Without this the loop above could pass without having met an app-open request.
        Assert.Contains(rig.Net.Loads, l => l.Format == "app-open");
        Assert.False(Assert.Single(rig.Net.Configurations).SameAppKeyEnabled);

        // A second call with consent given changes the extra on later requests to "0" but must not
        // initialise the network again, hence the count of 1 below.
        rig.Ads.initCSUtility(true, AdSize.Banner, AdPosition.Top, false);
        rig.Ads.loadInterestitials();
        Assert.Equal("0", rig.Net.Loads[^1].Request.Extras["npa"]);
        Assert.Equal(1, rig.Net.InitializeCalls);
    }
}
