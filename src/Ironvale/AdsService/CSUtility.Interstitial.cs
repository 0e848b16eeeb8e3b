/*
 * Fills the interstitial slot from one ad loaded ahead of time. ShowInterestitial checks
 * initialisation and the time gate, then shows the loaded ad or calls showCPAd, which calls back
 * with cpHasFailed set when it has nothing to show. loadInterestitials and OnInterstitialLoaded
 * work as a loop through the backend, stepping to the next identifier after a failure; closing an
 * ad starts the next load. The gate rests on lastAdShownTime, which the cross-promotion panel and
 * app-open ads also write, so those delay the next interstitial too.
 */
using System.Globalization;
using Ironvale.AdsService;
using Ironvale.Packages.Ads;

namespace Ironvale.AdsService;

public partial class CSUtility
{
    /// <summary>
    /// Position in the fallback order: 1 high, 2 medium, 3 low identifier.
    /// </summary>
    internal int currrentInterID = 1;
    internal IInterstitialAd? interstitial;

    /// <summary>Interstitials shown since the last cross-promotion the cadence asked for.</summary>
    internal int adCounter;

    /// <summary>An interstitial, rewarded video or rewarded interstitial is open on screen.</summary>
    internal volatile bool AdShowingAtTheMoment;

    /// <summary>Asks for a full-screen ad at a natural break: an interstitial, a cross-promotion or nothing.</summary>
    public void ShowInterestitial()
    {
        if (!AdsSDKInitialized)
        {
            log("SDK is not Initialized. Make sure you have called init funtion.");
            return;
        }
        if (!InterstitialTimeGateOpen())
        {
            log("Cannot Show Ads because of time.");
            return;
        }
        // Reached from inside showCPAd by way of CPFailed. The flag is cleared first and this
        // branch never asks for a cross-promotion, which keeps the two methods from calling each
        // other endlessly.
        if (cpHasFailed)
        {
            cpHasFailed = false;
            log("CP has Failed trying to show other Ad");
            var ad = interstitial;
            if (ad != null && ad.CanShowAd())
            {
                ad.Show();
                adCounter++;
            }
            else
            {
                log("Inter Ad Failed to Show.");
                currrentInterID = 1;
                loadInterestitials();
            }
            return;
        }
        var current = interstitial;
        if (current == null)
        {
            log("InterAd is Null or No InterAd availebl at the moment.");
            showCPAd();
            return;
        }
        // A count of 0 never matches, so the cross-promotion then only stands in for a missing interstitial.
        if (EnableCrossPromo && adCounter >= 1 && CrossPromoCount != 0 && adCounter % CrossPromoCount == 0)
        {
            // With CrossPromoCount 3, three interstitials bring the counter to 3 and the next
            // request lands here, as 3 % 3 is 0. The reset comes after the call, so an
            // interstitial shown as the fallback for a failed cross-promotion is not counted.
            showCPAd();
            adCounter = 0;
            return;
        }
        if (current.CanShowAd())
        {
            current.Show();
            adCounter++;
        }
        else
        {
            currrentInterID = 1;
            showCPAd();
            loadInterestitials();
        }
    }

    /// <summary>Open when more than <see cref="adTimerInter"/> seconds of wall-clock time passed since the last full-screen ad.</summary>
    private bool InterstitialTimeGateOpen()
    {
        double elapsed = (UtcNow - lastAdShownTime).TotalSeconds;
        log(string.Create(CultureInfo.InvariantCulture, $"LastAdShow Time: {elapsed:0.###}/{adTimerInter}"));
        // Strictly greater: with a gap of 30, exactly 30 seconds is still closed.
        return elapsed > adTimerInter;
    }

    /// <summary>Starts loading an interstitial with the identifier the counter stands for.</summary>
    internal void loadInterestitials()
    {
        // The old ad is freed but stays referenced until a new one arrives; the show path reads that as "cannot show".
        var old = interstitial;
        if (old != null) Guard(old.Destroy);
        // Without the fallback only the low identifier is used, whatever value the callers left in
        // the counter.
        if (!UseTrippleIDs) currrentInterID = 3;
        string id = Pick(currrentInterID, InterestitialIdHigh, InterestitialIdMed, InterestitialIdLow);
        var request = ConsentRequest();
        Guard(() => _backend.LoadInterstitial(id, request, OnInterstitialLoaded));
    }

    private void OnInterstitialLoaded(IInterstitialAd? ad, AdError? error)
    {
        if (error != null || ad == null)
        {
            log(error != null
                ? "InterHandleFailedToReceiveAd event received with message: " + error.Message
                : "InterHandleFailedToReceiveAd event received");
            if (UseTrippleIDs)
            {
                log("Starting Tripple Ads Configuration.");
                // With all loads failing the counter goes 1, 2, 3, then 4, which wraps to 1 and
                // ends the chain; nothing is requested again until a later show request calls for
                // a load.
                currrentInterID++;
                if (currrentInterID > 3)
                {
                    currrentInterID = 1;
                    log("Tried 3 Inters, None Available.");
                    log("Not Loading Inters Any More.");
                    logSimpleEvent("SDK_3_InterFailtoLoad");
                }
                else
                {
                    loadInterestitials();
                    log("Loading Inter No." + currrentInterID);
                }
            }
            else
            {
                log("Tripple IDs not enabled. Cannot move Forward.");
            }
            return;
        }
        interstitial = ad;
        log("InterHandleAdLoaded event received");
        // Handlers belong to the ad object, so each newly loaded ad needs its own set.
        ad.Opened += OnInterOpened;
        ad.Closed += OnInterClosed;
        ad.ImpressionRecorded += OnInterImpression;
        ad.Clicked += OnInterClicked;
        ad.FailedToShow += OnInterFailedToShow;
        ad.Paid += OnInterPaid;
    }

    private void OnInterOpened()
    {
        log("InterHandleAdOpening event received");
        lastAdShownTime = UtcNow;
        // Keeps OnAppStateChanged from putting an app-open ad over this one.
        AdShowingAtTheMoment = true;
    }

    private void OnInterClosed()
    {
        log("InterHandleAdClosed event received");
        // Stamped again so the gap runs from closing: an ad open for 20 seconds with a gap of 30
        // holds the gate shut until 50 seconds after it opened.
        lastAdShownTime = UtcNow;
        currrentInterID = 1;
        loadInterestitials();
        AdShowingAtTheMoment = false;
    }

    private void OnInterImpression() => log("InterHandleAdRecorded event received");
    private void OnInterClicked() => log("InterHandleAdClicked event received");
    private void OnInterFailedToShow(AdError error) => log("InterHandleAdFailedToShowAd event received with error: " + error?.Message);
    private void OnInterPaid(AdValue value) => log(PaidLine("InterHandleAdOnAdPaid event received", value));

    private static string PaidLine(string what, AdValue value) =>
        string.Format(CultureInfo.InvariantCulture, "{0} (currency: {1}, value: {2}", what, value.CurrencyCode, value.ValueMicros);
}
