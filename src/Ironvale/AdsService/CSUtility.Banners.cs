/*
 * Keeps two independent banner slots, a small one and a medium rectangle, each with one live view,
 * an identifier counter and a shown flag. A show call stores its settings, replaces the slot's
 * view, picks an identifier by the counter and starts loading. A load failure is posted to the
 * main thread, where the fallback raises the counter and calls the show method again until the
 * third identifier has failed. A full-screen cover takes the banners down through the hide methods
 * and later shows them again from the stored settings.
 */
using Ironvale.AdsService;
using Ironvale.Packages.Ads;

namespace Ironvale.AdsService;

// Banner views are created and destroyed only on the main thread: their load failures come back through a
// post, so a retry never races the game's own show and hide calls.
public partial class CSUtility
{
    /// <summary>
    /// Runs from 1 to 3 between calls; the fallback raises it to 4 only for a moment before setting
    /// it back to 1.
    /// </summary>
    internal int currentBannerID = 1;
    internal IBannerAd? SimplebannerView;
    /// <summary>
    /// Records that a banner is wanted, not that one is visible: it is already true while the ad
    /// loads, and stays true when a cover holds the banner back.
    /// </summary>
    internal bool bannerBeingShown;
    internal bool bannerCalledBeforeInit;

    internal int currentBigBannerID = 1;
    internal IBannerAd? BigBannerView;
    internal bool BigbannerBeingShown;

    /// <summary>
    /// Kept apart from the shown flags because taking a banner down goes through the hide methods,
    /// which clear those flags.
    /// </summary>
    internal bool CpClosedBannerWasBeingShown;
    internal bool CpClosedBigBannerWasBeingShown;

    /// <summary>Puts the small banner on screen, replacing any previous one.</summary>
    public void ShowBanner(AdSize adSize, AdPosition bannerPosition, bool isBannerAdaptive)
    {
        if (!AdsSDKInitialized)
        {
            // Only the fact of the call is kept here; size and position are not stored until the
            // SDK is initialized.
            bannerCalledBeforeInit = true;
            log("SDK is not Initialized. Make sure you have called init funtion.");
            return;
        }
        // Stored before the cover check, so a call made under a cover still updates the position
        // that a later return uses.
        bannerBeingShown = true;
        CurrentSimpleBannerSize = adSize;
        CurrentSimpleBannerPosition = bannerPosition;
        CurrentBannerTypeIsAdaptive = isBannerAdaptive;
        if (CPisBeingShown)
        {
            log("CP Being shown cannot show Banner.");
            return;
        }
        // Overwrites the stored size, so the fallback and the return after a cover, which both
        // pass false for adaptive, still get the full-width size.
        if (isBannerAdaptive) CurrentSimpleBannerSize = AdSize.FullWidthAdaptive;
        // On a retry this removes the view that has just failed, so a slot never holds two views.
        if (SimplebannerView != null) DropSmallBannerView();

        // With a single identifier the counter is forced to 3 before each pick, which selects the
        // low one even after a hide has reset it to 1.
        if (!UseTrippleIDs) currentBannerID = 3;
        string id = Pick(currentBannerID, SimpleBannerIdHigh, SimpleBannerIdMed, SimpleBannerIdLow);
        var view = _backend.CreateBanner(id, CurrentSimpleBannerSize, CurrentSimpleBannerPosition);
        SimplebannerView = view;
        // Handlers are attached and the field is set before loading starts, because the fallback
        // gives up when the field is null.
        view.Loaded += OnBannerLoaded;
        view.LoadFailed += OnBannerFailed;
        view.Opened += OnBannerOpened;
        view.Closed += OnBannerClosed;
        view.LoadAd(new AdRequest());
    }

    /// <summary>Removes the small banner.</summary>
    public void hideBanner()
    {
        if (SimplebannerView == null) return;
        bannerBeingShown = false;
        DropSmallBannerView();
        currentBannerID = 1;
        log("Hiding BannerAds");
    }

    /// <summary>
    /// Needs a non-null view, which both callers check first. The handlers removed must match those
    /// ShowBanner attaches.
    /// </summary>
    private void DropSmallBannerView()
    {
        var view = SimplebannerView!;
        // Detached here too, so a late failure of a removed view cannot bring a hidden banner back.
        view.Loaded -= OnBannerLoaded;
        view.LoadFailed -= OnBannerFailed;
        view.Opened -= OnBannerOpened;
        view.Closed -= OnBannerClosed;
        view.Destroy();
        SimplebannerView = null;
    }

    private void OnBannerLoaded() => log("BannerHandleAdLoaded event received");
    private void OnBannerOpened() => log("BannerHandleAdOpened event received");
    private void OnBannerClosed() => log("BannerHandleAdClosed event received");

    private void OnBannerFailed(AdError error) => OnMain(() => SmallBannerFallback(error));

    private void SmallBannerFallback(AdError error)
    {
        log("BannerHandleFailedToReceiveAd event received with message: " + error?.Message);
        // The banner may have been hidden between the failure and this posted call; leaving before
        // the counter changes keeps the reset that hideBanner made.
        if (SimplebannerView == null) return;
        if (UseTrippleIDs)
        {
            log("Starting Tripple Ads Configuration.    ");
            // With the counter at 1, a failed high identifier makes it 2 and loads medium; the
            // next failure makes it 3 and loads low; a third makes it 4, which ends the round.
            currentBannerID++;
            if (currentBannerID <= 3)
            {
                ShowBanner(CurrentSimpleBannerSize, CurrentSimpleBannerPosition, false);
                log("Showing Banner No." + currentBannerID);
            }
            else
            {
                // No further load starts here, but the next show begins again at the high
                // identifier. The failed view and the shown flag stay, so a cover that comes and
                // goes also starts a new round.
                currentBannerID = 1;
                log("Tried 3 Banners, None Available.");
                logSimpleEvent("SDK_3_BannerFailtoLoad");
            }
        }
        else
        {
            log("Tripple Ads Not Enabled. Discontinuing Banner Ads");
            logSimpleEvent("SDK_BannerFailedtoLoad");
        }
    }

    /// <summary>Puts the medium-rectangle banner on screen at the position.</summary>
    public void showBigBanner(AdPosition bigBannerPosition)
    {
        if (!AdsSDKInitialized)
        {
            log("SDK is not Initialized. Make sure you have called init function.");
            return;
        }
        // Position is all that needs storing, as this slot's size is fixed.
        CurrentBigBannerPosition = bigBannerPosition;
        BigbannerBeingShown = true;
        if (CPisBeingShown)
        {
            log("CP Being shown cannot show BigBanner.");
            return;
        }
        if (BigBannerView != null) DropBigBannerView();

        if (!UseTrippleIDs) currentBigBannerID = 3;
        string id = Pick(currentBigBannerID, BigBannerIdHigh, BigBannerIdMed, BigBannerIdLow);
        var view = _backend.CreateBanner(id, AdSize.MediumRectangle, CurrentBigBannerPosition);
        BigBannerView = view;
        view.Loaded += OnBigBannerLoaded;
        view.LoadFailed += OnBigBannerFailed;
        view.Opened += OnBigBannerOpened;
        view.Closed += OnBigBannerClosed;
        view.LoadAd(new AdRequest());
    }

    /// <summary>Removes the medium-rectangle banner.</summary>
    public void hideBigBanner()
    {
        if (BigBannerView == null) return;
        BigbannerBeingShown = false;
        DropBigBannerView();
        currentBigBannerID = 1;
        log("Hiding BigBannerAds: ");
    }

    private void DropBigBannerView()
    {
        var view = BigBannerView!;
        view.Loaded -= OnBigBannerLoaded;
        view.LoadFailed -= OnBigBannerFailed;
        view.Opened -= OnBigBannerOpened;
        view.Closed -= OnBigBannerClosed;
        view.Destroy();
        BigBannerView = null;
    }

    private void OnBigBannerLoaded() => log("BigBannerHandleAdLoaded event received");
    private void OnBigBannerOpened() => log("BigBannerHandleAdOpened event received");
    private void OnBigBannerClosed() => log("BigBannerHandleAdClosed event received");

    private void OnBigBannerFailed(AdError error) => OnMain(() => BigBannerFallback(error));

    private void BigBannerFallback(AdError error)
    {
        log("BigBannerHandleFailedToReceiveAd event received with message: " + error?.Message);
        if (BigBannerView == null) return;
        if (UseTrippleIDs)
        {
            log("Starting Tripple Ads Configuration.    ");
            // Same ladder as the small banner, on its own counter, so failures in one slot do not
            // move the other on.
            currentBigBannerID++;
            if (currentBigBannerID <= 3)
            {
                showBigBanner(CurrentBigBannerPosition);
                log("Showing BigBanner No." + currentBigBannerID);
            }
            else
            {
                currentBigBannerID = 1;
                log("Tried 3 BigBanners, None Available.");
                logSimpleEvent("SDK_3_B_BanerFailtoLoad");
            }
        }
        else
        {
            log("Tripple Ads Not Enabled. Discontinuing BigBanner Ads");
            logSimpleEvent("BigBanerFailedtoLoad");
        }
    }

    /// <summary>Takes the banners on screen down for a full-screen cover and marks them for return.</summary>
    private void TakeDownBannersForCover()
    {
        if (bannerBeingShown && SimplebannerView != null)
        {
            // Marked only when a view exists, and before hiding, since hideBanner clears both
            // conditions just tested.
            CpClosedBannerWasBeingShown = true;
            hideBanner();
        }
        if (BigbannerBeingShown && BigBannerView != null)
        {
            CpClosedBigBannerWasBeingShown = true;
            hideBigBanner();
        }
    }

    /// <summary>Shows again the banners a cover took down, and clears their marks.</summary>
    private void ReturnCoveredBanners()
    {
        // CPisBeingShown must be false by now: otherwise the show call returns early with the mark
        // already cleared, and the banner does not come back.
        if (CpClosedBannerWasBeingShown)
        {
            CpClosedBannerWasBeingShown = false;
            ShowBanner(CurrentSimpleBannerSize, CurrentSimpleBannerPosition, false);
        }
        if (CpClosedBigBannerWasBeingShown)
        {
            CpClosedBigBannerWasBeingShown = false;
            showBigBanner(CurrentBigBannerPosition);
        }
    }

    /// <summary>The identifier a counter stands for: 1 high, 2 medium, anything else low.</summary>
    private static string Pick(int counter, string high, string medium, string low) => counter switch
    {
        1 => high,
        2 => medium,
        _ => low,
    };

    /// <summary>A request for the formats that honour consent: "npa" is "1" when ads must not be personalised.</summary>
    private AdRequest ConsentRequest()
    {
        var request = new AdRequest();
        // Written in both cases, so consent is stated outright and not implied by a missing entry.
        request.Extras["npa"] = _Consent ? "0" : "1";
        return request;
    }
}
