/*
 * Exercises the full-screen panel from showCPAd to its closing, by the close button, by a click on
 * the creative or by a direct call to onCPAdClosed. Most tests start from TwoCreatives, which
 * returns once A and B are downloaded in that order, then click real elements and check the
 * service's flags, its log and the recorded events. The panel takes over input, sound and banners
 * while it is up, so several checks come in pairs, before and after closing. The last test covers
 * the other path, where there is no creative and the interstitial gets the slot.
 */
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Device;
using Ironvale.Engine.Input;
using Ironvale.Engine.UI;
using Ironvale.Packages.Ads;
using Ironvale.TestSupport;
using static Ironvale.Tests.AdsService.CrossPromoRig;

namespace Ironvale.Tests.AdsService;

/// <summary>The full-screen cross-promotion panel: rotation, clicks to the store, the close button's delay, what it covers, and the hand-back to the interstitial.</summary>
[Collection(DownloadedCreativesCollection.Name)]
public class CrossPromoPanelTests
{
    /// <summary>
    /// Both creatives are in the list on return, so a test can call showCPAd at once. The configure
    /// callback runs last and can override the defaults; packageA lets a test choose the package
    /// that A's store link is built from.
    /// </summary>
    private static CrossPromoRig TwoCreatives(Action<CSUtility>? configure = null, string packageA = "com.example.a")
    {
        var cp = new CrossPromoRig();
        // A answers first, B a little later: the rotation follows that order.
        var a = cp.Creative("A");
        var b = cp.Creative("B", delayMs: 300, width: 30, height: 60);
        cp.Rig = AdsRig.Start(s =>
        {
            s.UseTrippleIDs = true;
            s.EnableCrossPromo = true;
            s.SDK_CP_Data = Catalogue(null, [E("A", a, packageA), E("B", b)]);
            configure?.Invoke(s);
        });
        UrlOpener.RecordOnly = true;
        cp.Rig.Init();
        cp.Arrived(full: 2);
        // Checked here so that a wrong arrival order fails at once, and not later as a puzzling
        // rotation error.
        Assert.Equal(["A", "B"], cp.FullIds);
        return cp;
    }

    private static void Click(CrossPromoRig cp, Component element) => GameFixture.Click(cp.Rig.Rt, cp.Rig.Input, element);

    [Fact]
    public void Successive_panels_take_the_creatives_in_turn_and_the_close_button_closes_each()
    {
        using var cp = TwoCreatives();
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            cp.Ads.showCPAd();
            seen.Add(cp.OnScreen("A", "B"));
            Assert.True(cp.Ads.CPisBeingShown);
            // Just past the three-second delay; before that the close button is not there to be
            // clicked.
            cp.Rig.Seconds(3.2);
            Click(cp, cp.Ads.CPAdClose!);
            Assert.False(cp.Ads.CPInter!.ActiveSelf);
            Assert.False(cp.Ads.CPisBeingShown);
        }

        // Closing a panel also moves the rotation on, and two creatives wrap after the second: A,
        // B, A, B.
        Assert.Equal(["A", "B", "A", "B"], seen);
        Assert.Equal(2, cp.Rig.Net.Events.Count(e => e == "CP_Inter_A_Shown"));
        Assert.Equal(2, cp.Rig.Net.Events.Count(e => e == "CP_Inter_B_Shown"));
        Assert.DoesNotContain(cp.Rig.Net.Events, e => e.EndsWith("_Clicked", StringComparison.Ordinal));
    }

    /// <summary>
    /// The package must stay one value of the id parameter whatever it holds: "&amp;" becomes %26
    /// and "=" becomes %3D, so it cannot add a second parameter, and a full address is only text
    /// after "id=", never the address opened.
    /// </summary>
    [Theory]
    [InlineData("com.example.a", "https://apps.ironvale.example/store/apps/details?id=com.example.a")]
    [InlineData("com.example.a&id=evil", "https://apps.ironvale.example/store/apps/details?id=com.example.a%26id%3Devil")]
    [InlineData("https://evil.example/phish", "https://apps.ironvale.example/store/apps/details?id=https%3A%2F%2Fevil.example%2Fphish")]
    [InlineData("", "https://apps.ironvale.example/store/apps/details?id=")]
    public void A_click_on_the_creative_opens_its_store_page_logs_the_click_and_moves_the_rotation_on(string package, string expected)
    {
        using var cp = TwoCreatives(packageA: package);
        cp.Ads.showCPAd();
        Assert.Equal("A", cp.OnScreen("A", "B"));

        // No need to wait for the close button: the creative itself is live at once.
        Click(cp, cp.Ads.CPImageClickable!);

        Assert.Equal([expected], UrlOpener.Opened);
        Assert.Contains("CP_Inter_A_Clicked", cp.Rig.Net.Events);
        Assert.False(cp.Ads.CPInter!.ActiveSelf);
        Assert.False(cp.Ads.CPisBeingShown);
        cp.Ads.showCPAd();
        Assert.Equal("B", cp.OnScreen("A", "B"));
    }

    /// <summary>
    /// A time scale of 0 stops scaled time altogether, so that case passes only if the countdown
    /// runs on unscaled time.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_close_button_shows_after_three_seconds_of_real_time_whatever_the_time_scale(float timeScale)
    {
        using var cp = TwoCreatives();
        cp.Rig.Rt.Time.TimeScale = timeScale;
        cp.Ads.showCPAd();
        Assert.Equal("3", cp.Ads.timerText!.Value);

        cp.Rig.Seconds(2.1);
        // Two whole seconds of the three have gone, so 1 is left on the display.
        Assert.Equal("1", cp.Ads.timerText.Value);
        // Where the close button is going to be, a click only meets the backdrop so far.
        Click(cp, cp.Ads.CrossAdTimer!.GetComponent<Image>()!);
        Assert.True(cp.Ads.CPisBeingShown);
        Assert.False(cp.Ads.crossImage!.ActiveSelf);
        Assert.True(cp.Ads.CrossAdTimer.ActiveSelf);

        // Brings the total to 2.1 + 0.9 = 3.0 seconds, where the cross takes the timer's place.
        cp.Rig.Seconds(0.9);
        Assert.True(cp.Ads.crossImage.ActiveSelf);
        Assert.False(cp.Ads.CrossAdTimer.ActiveSelf);
        Assert.Equal("0", cp.Ads.timerText.Value);
    }

    [Fact]
    public void While_shown_the_panel_holds_the_input_sound_and_banners_and_gives_them_back_on_close()
    {
        int gameClicks = 0;
        using var cp = TwoCreatives();
        var gameCanvas = UiFactory.Canvas("Game UI", 10);
        var gameButton = UiFactory.PrimaryButton(gameCanvas, "FIRE", () => gameClicks++);
        var rt = gameButton.GetComponent<RectTransform>()!;
        // Zero anchors and a zero pivot put the button 10 units in from the bottom-left corner.
        // The click there must meet neither the creative nor the close button, or the panel would
        // close and the later checks would mean nothing.
        rt.SetAnchors(new(0f, 0f), new(0f, 0f));
        rt.Pivot = new(0f, 0f);
        rt.AnchoredPosition = new(10f, 10f);
        cp.Ads.ShowBanner(AdSize.Banner, AdPosition.Top, false);
        cp.Ads.showBigBanner(AdPosition.BottomLeft);
        cp.Rig.Frames(3);
        // Taken while both banners are up, so an equal count later proves that the refused request
        // created none.
        int bannersBefore = cp.Rig.Net.Banners.Count;

        cp.Ads.showCPAd();
        Assert.True(InputSystem.HeldByOverlay);
        Assert.True(AudioListener.Paused);
        Assert.Null(cp.Ads.SimplebannerView);
        Assert.Null(cp.Ads.BigBannerView);
        // The same click as the one after closing; only the panel's hold on input makes the
        // difference between 0 and 1 game clicks.
        Click(cp, gameButton);
        Assert.Equal(0, gameClicks);
        Assert.True(cp.Ads.CPisBeingShown);
        // Refused for now, yet its position is kept: after closing, the banner comes back at the
        // bottom and not at the top where it was first shown.
        cp.Ads.ShowBanner(AdSize.Banner, AdPosition.Bottom, false);
        Assert.Equal(1, cp.Rig.LogCount("CP Being shown cannot show Banner."));
        Assert.Equal(bannersBefore, cp.Rig.Net.Banners.Count);
        cp.Ads.ShowInterestitial();
        Assert.Equal(1, cp.Rig.LogCount("Cannot Show Ads because of time."));

        cp.Rig.Seconds(3.2);
        Click(cp, cp.Ads.CPAdClose!);

        Assert.False(InputSystem.HeldByOverlay);
        Assert.False(AudioListener.Paused);
        Assert.NotNull(cp.Ads.SimplebannerView);
        Assert.Equal(AdPosition.Bottom, cp.Ads.SimplebannerView!.Position);
        Assert.Equal(AdPosition.BottomLeft, cp.Ads.BigBannerView!.Position);
        // Both flags must be down again once the banners are back, as they describe only the panel
        // that has just closed.
        Assert.False(cp.Ads.CpClosedBannerWasBeingShown || cp.Ads.CpClosedBigBannerWasBeingShown);
        Click(cp, gameButton);
        Assert.Equal(1, gameClicks);
    }

    [Fact]
    public void A_game_paused_before_the_panel_stays_silent_after_it()
    {
        using var cp = TwoCreatives();
        // Closing has to restore the state found on opening, not simply switch the sound on.
        AudioListener.Paused = true;
        cp.Ads.showCPAd();
        cp.Ads.onCPAdClosed();
        Assert.True(AudioListener.Paused);
        // The flag is static and would otherwise carry over into whatever runs next.
        AudioListener.Paused = false;
    }

    /// <summary>
    /// Crosses the two reasons for having no creative with an interstitial that does or does not
    /// fill, as each pair ends differently.
    /// </summary>
    [Theory]
    [InlineData("switched off", true)]
    [InlineData("switched off", false)]
    [InlineData("nothing downloaded", true)]
    [InlineData("nothing downloaded", false)]
    public void Without_a_creative_to_show_the_slot_goes_back_to_the_interstitial(string why, bool interstitialFills)
    {
        using var cp = new CrossPromoRig();
        var link = why == "nothing downloaded" ? cp.Server.Serve("/gone.png", ImageHttpServer.Text(404, "")) : cp.Creative("A");
        cp.Rig = AdsRig.Start(s =>
        {
            s.UseTrippleIDs = true;
            s.EnableCrossPromo = why != "switched off";
            s.SDK_CP_Data = Catalogue(null, [E("A", link)]);
        }, n => n.Fills = (format, _) => format != "interstitial" || interstitialFills);
        cp.Rig.Init();
        // The creative is requested even with cross-promotion switched off, so one request is
        // awaited in both cases. For the 404 the log line is awaited too, since the request alone
        // does not show that the service has handled the answer.
        cp.FramesUntil(() => cp.Server.Asked.Length == 1 && (why != "nothing downloaded" || cp.Rig.Log.Contains("answered 404")));
        cp.Rig.Frames(5);
        // Moves the clock on so that the time check on interstitials does not refuse the one
        // expected here.
        cp.Rig.Clock.AdvanceSeconds(31);
        int loadsBefore = cp.Rig.Net.Loads.Count(l => l.Format == "interstitial");

        cp.Ads.showCPAd();

        Assert.False(cp.Ads.CPisBeingShown);
        Assert.False(cp.Ads.CPInter!.ActiveSelf);
        // The failure flag is already cleared when showCPAd returns, so it does not linger into
        // the next attempt.
        Assert.False(cp.Ads.cpHasFailed);
        Assert.Equal(1, cp.Rig.LogCount("There no Data for CP or CP is Disabled. Stoping execution "));
        Assert.Equal(1, cp.Rig.LogCount("CP has Failed trying to show other Ad"));
        if (interstitialFills)
        {
            Assert.True(cp.Rig.Net.LastAd("interstitial").Shown);
        }
        else
        {
            Assert.Equal(1, cp.Rig.LogCount("Inter Ad Failed to Show."));
            // With nothing to show, the failed attempt must at least ask for a new interstitial.
            Assert.True(cp.Rig.Net.Loads.Count(l => l.Format == "interstitial") > loadsBefore);
        }
        Assert.DoesNotContain(cp.Rig.Net.Events, e => e.StartsWith("CP_Inter_", StringComparison.Ordinal));
    }
}
