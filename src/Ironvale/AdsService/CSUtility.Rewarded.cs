using Ironvale.AdsService;
using Ironvale.Packages.Ads;

namespace Ironvale.AdsService;

// Rewarded formats hand their outcome to the game only from the per-frame update: the ad's handlers, which may
// run on a worker thread, just set the completed and closed marks.
public partial class CSUtility
{
    internal int currentRewardedAdID = 1;
    internal IRewardedAd? rewardedVideoAd;
    internal string currentRewardVideoAdID = "";
    internal Action? rewardedVideoAdCallbackAction;
    internal volatile bool rewardedVideoAdisCompleted;
    internal volatile bool rewardedVideoAdClosed;

    internal int currentRewardedInterID = 1;
    internal IRewardedInterstitialAd? rewardedInterstitialAd;
    internal Action? rewardedInterCompletedCallBack;
    internal Action? rewardedInterNotCompletedCallBack;
    internal volatile bool rewardedInterAdCompleted;
    internal volatile bool rewardedInterAdClosed;

    /// <summary>Shows a rewarded video; <paramref name="onRewarded"/> runs at most once, on the main thread, after a watched video.</summary>
    public void showRewardedVideoAds(Action onRewarded) => showRewardedVideoAds(onRewarded, null);

    /// <summary>
    /// Shows a rewarded video. <paramref name="rewardedAdCompleted"/> runs at most once, on the main thread, in the
    /// first update after the video closed with its reward earned or a paid event; <paramref name="rewardedFailedCallback"/>
    /// runs inside this call when a loaded video cannot be shown. Before initialisation, or with no video loaded, neither runs.
    /// </summary>
    public void showRewardedVideoAds(Action rewardedAdCompleted, Action? rewardedFailedCallback)
    {
        if (!AdsSDKInitialized)
        {
            log("SDK is not Initialized. Make sure you have called init funtion.");
            return;
        }
        var ad = rewardedVideoAd;
        if (ad == null)
        {
            log("Rewarded Ad is Null or SDK Not Initialized, Returning.");
            return;
        }
        if (!ad.CanShowAd())
        {
            RunGameCallback(rewardedFailedCallback, "the rewarded-video failure callback");
            loadRewardedVideoAds();
            return;
        }
        // An earlier video's outcome still waiting for the update is delivered first; after that no old
        // mark may pay for this one.
        DeliverRewardedVideo();
        rewardedVideoAdisCompleted = false;
        rewardedVideoAdClosed = false;
        ad.Show(OnRewardedVideoEarned);
        rewardedVideoAdCallbackAction = rewardedAdCompleted;
    }

    /// <summary>A rewarded video is loaded and can be shown.</summary>
    public bool isRewardedVideoAdAvailable()
    {
        var ad = rewardedVideoAd;
        return ad != null && ad.CanShowAd();
    }

    private void OnRewardedVideoEarned(AdReward reward) => rewardedVideoAdisCompleted = true;

    /// <summary>Starts loading a rewarded video with the identifier the counter stands for.</summary>
    internal void loadRewardedVideoAds()
    {
        var old = rewardedVideoAd;
        if (old != null) Guard(old.Destroy);
        if (!UseTrippleIDs) currentRewardedAdID = 3;
        currentRewardVideoAdID = Pick(currentRewardedAdID, RewardedVideoIdHigh, RewardedVideoIdMed, RewardedVideoIdLow);
        string id = currentRewardVideoAdID;
        var request = ConsentRequest();
        Guard(() => _backend.LoadRewarded(id, request, OnRewardedVideoLoaded));
    }

    private void OnRewardedVideoLoaded(IRewardedAd? ad, AdError? error)
    {
        if (error != null || ad == null)
        {
            log(error != null
                ? "HandleRewardedAdFailedToLoad event received with message: " + error.Message
                : "HandleRewardedAdFailedToLoad event received");
            if (UseTrippleIDs)
            {
                log("Starting Tripple Ads Configuration.");
                currentRewardedAdID++;
                if (currentRewardedAdID <= 3)
                {
                    loadRewardedVideoAds();
                    log("Loading RewardedVideoAd No." + currentRewardedAdID);
                }
                else
                {
                    currentRewardedAdID = 1;
                    log("Tried 3 RewardedAds, None Available.");
                    logSimpleEvent("SDK_3_RewardedVideoFailtoLoad");
                }
            }
            else
            {
                log("Tripple Ads Not Enabled. Discontinuing RewardedAds");
                logSimpleEvent("SDK_RewardedVideoFailedtoLoad");
            }
            return;
        }
        rewardedVideoAd = ad;
        log("HandleRewardedVideoAdLoaded event received");
        ad.Opened += OnRewardedOpened;
        ad.Closed += OnRewardedClosed;
        ad.ImpressionRecorded += OnRewardedImpression;
        ad.Clicked += OnRewardedClicked;
        ad.FailedToShow += OnRewardedFailedToShow;
        ad.Paid += OnRewardedPaid;
    }

    private void OnRewardedOpened()
    {
        log("HandleRewardedAdOpening event received");
        lastAdShownTime = UtcNow;
        AdShowingAtTheMoment = true;
    }

    private void OnRewardedClosed()
    {
        log("HandleRewardedVideoAdClosed event received");
        lastAdShownTime = UtcNow;
        currentRewardedAdID = 1;
        loadRewardedVideoAds();
        AdShowingAtTheMoment = false;
        rewardedVideoAdClosed = true;
    }

    private void OnRewardedImpression() => log("HandleRewardedVideoAdImpressionRecorded event received");
    private void OnRewardedClicked() => log("HandleRewardedVideoAdClicked event received");
    private void OnRewardedFailedToShow(AdError error) => log("HandleRewardedAdFailedToShow event received with message: " + error?.Message);

    private void OnRewardedPaid(AdValue value)
    {
        rewardedVideoAdisCompleted = true;
        log(PaidLine("HandleRewardedAdPaid event received", value));
    }

    private void DeliverRewardedVideo()
    {
        if (!rewardedVideoAdClosed) return;
        var callback = rewardedVideoAdCallbackAction;
        bool completed = rewardedVideoAdisCompleted;
        rewardedVideoAdClosed = false;
        // Consumed either way, so a video closed early later on cannot pay on an old mark.
        rewardedVideoAdisCompleted = false;
        if (callback != null && completed) RunGameCallback(callback, "the rewarded-video completion");
        else log("Rewarded Video Ad is not completed or callback is Null.");
    }

    // ---- Rewarded interstitial -------------------------------------------------------------------

    /// <summary>
    /// Shows a rewarded interstitial; after it closes exactly one of the first two callbacks runs in the per-frame
    /// update; the third runs at once when none has loaded.
    /// </summary>
    public void showRewardedIntertitial(Action? rewardedInterestitalCompleted, Action? rewardedInterestitalNotCompleted, Action? rewardedInterFailedCallback = null)
    {
        if (!AdsSDKInitialized)
        {
            log("SDK is not Initialized. Make sure you have called init funtion.");
            return;
        }
        DeliverRewardedInterstitial();
        rewardedInterCompletedCallBack = rewardedInterestitalCompleted;
        rewardedInterNotCompletedCallBack = rewardedInterestitalNotCompleted;
        if (!EnableRewardedInterestitial)
        {
            log("Rewarded Intertitial is disabled or SDK not Initiailized. Returning.");
            return;
        }
        log("Calling Rewarded Intertitial.");
        var ad = rewardedInterstitialAd;
        if (ad != null)
        {
            rewardedInterAdCompleted = false;
            rewardedInterAdClosed = false;
            ad.Show(OnRewardedInterEarned);
            return;
        }
        RunGameCallback(rewardedInterFailedCallback, "the rewarded-interstitial failure callback");
        log("rewardedInterstitialAd is Null");
        currentRewardedInterID = 1;
        loadRewardedInterestitial();
    }

    /// <summary>A rewarded interstitial is loaded and can be shown.</summary>
    public bool isRewardedIntertitialAvailable()
    {
        var ad = rewardedInterstitialAd;
        return ad != null && ad.CanShowAd();
    }

    private void OnRewardedInterEarned(AdReward reward) => rewardedInterAdCompleted = true;

    /// <summary>Starts loading a rewarded interstitial with the identifier the counter stands for.</summary>
    internal void loadRewardedInterestitial()
    {
        var request = ConsentRequest();
        if (!UseTrippleIDs) currentRewardedInterID = 3;
        string id = Pick(currentRewardedInterID, RewardedInterestitialIdHigh, RewardedInterestitialIdMed, RewardedInterestitialIdLow);
        Guard(() => _backend.LoadRewardedInterstitial(id, request, OnRewardedInterLoaded));
    }

    private void OnRewardedInterLoaded(IRewardedInterstitialAd? ad, AdError? error)
    {
        if (error != null || ad == null)
        {
            log("Error in Loading adLoadCallback: " + error?.Message);
            if (UseTrippleIDs)
            {
                currentRewardedInterID++;
                if (currentRewardedInterID <= 3)
                {
                    loadRewardedInterestitial();
                    log("Showing RewardedInter No." + currentRewardedInterID);
                }
                else
                {
                    currentRewardedInterID = 1;
                    log("Tried 3 RewardedInters, None Available.");
                }
            }
            else
            {
                currentRewardedInterID = 1;
                log("Halting Tripple Rewarded Inters: Its disabled.");
            }
            return;
        }
        rewardedInterstitialAd = ad;
        ad.FailedToShow += OnRewardedInterFailedToPresent;
        ad.Opened += OnRewardedInterOpened;
        ad.Closed += OnRewardedInterClosed;
        ad.Paid += OnRewardedInterPaid;
    }

    private void OnRewardedInterFailedToPresent(AdError error) => log("Rewarded interstitial ad has failed to present. " + error?.Message);

    private void OnRewardedInterOpened()
    {
        log("Rewarded interstitial ad has presented.");
        lastAdShownTime = UtcNow;
        AdShowingAtTheMoment = true;
    }

    private void OnRewardedInterClosed()
    {
        log("Rewarded interstitial ad has dismissed presentation.");
        currentRewardedInterID = 1;
        lastAdShownTime = UtcNow;
        loadRewardedInterestitial();
        AdShowingAtTheMoment = false;
        rewardedInterAdClosed = true;
    }

    private void OnRewardedInterPaid(AdValue value)
    {
        log("Rewarded interstitial ad has received a paid event.");
        rewardedInterAdCompleted = true;
    }

    private void DeliverRewardedInterstitial()
    {
        if (!rewardedInterAdClosed) return;
        rewardedInterAdClosed = false;
        bool completed = rewardedInterAdCompleted;
        // Consumed at every close, so the next ad's outcome is its own.
        rewardedInterAdCompleted = false;
        if (completed)
        {
            var callback = rewardedInterCompletedCallBack;
            rewardedInterCompletedCallBack = null;
            if (callback != null) RunGameCallback(callback, "the rewarded-interstitial completion");
            else log("Rewarded Inter Ad is not completed or callback is Null.");
        }
        else
        {
            var callback = rewardedInterNotCompletedCallBack;
            rewardedInterNotCompletedCallBack = null;
            if (callback != null) RunGameCallback(callback, "the rewarded-interstitial not-completed callback");
            else log("Rewarded Inter Ad is not completed or callback is Null.");
        }
    }
}
