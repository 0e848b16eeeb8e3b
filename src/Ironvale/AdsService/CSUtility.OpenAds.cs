using System.Collections;
using System.Globalization;
using Ironvale.AdsService;
using Ironvale.Engine.Core;
using Ironvale.Packages.Ads;

namespace Ironvale.AdsService;

public partial class CSUtility
{
    /// <summary>How long a loaded app-open ad may wait before it is too old to show.</summary>
    public static readonly TimeSpan OpenAdMaxAge = TimeSpan.FromHours(4);

    /// <summary>Seconds after the last full-screen ad before a return to the foreground may show an app-open ad.</summary>
    public const double ForegroundOpenAdGapSeconds = 30.0;

    /// <summary>Full-screen cover shown behind the app-open ad; it belongs to the service's kept object.</summary>
    public SceneObject? OpenAdBG;

    internal int CurrentOpenAdID = 1;
    internal string? _OpenAdID;
    internal IAppOpenAd? Openad;
    internal volatile bool isShowingOpenAd;
    internal volatile bool OpenAdDismissed;
    internal bool openAdIsShownOnceOnStart;

    // Between showOpenAd and the ad opening, a second show must be refused as well.
    private volatile bool _openAdShowPending;

    /// <summary>Runs once, after the remote configuration has been applied or has failed.</summary>
    private void StartupAdStep()
    {
        if (_startupAdStepDone) return;
        _startupAdStepDone = true;
        if (EnableOpenAds)
        {
            if (!IsOpenAdAvailable)
            {
                LoadOpenAd();
                log("Call sent to load OpenAds.");
            }
            if (ShowMultipleOpenAds && !_appStateSubscribed)
            {
                _appStateSubscribed = true;
                _backend.AppStateChanged += AppStateArrived;
            }
            return;
        }
        if (!InSplashScene) return;
        StopRoutine(startupWait);
        log("Open Ads are disabled. Cannot Show.");
        LoadMainMenuFromSplash();
    }

    /// <summary>Starts loading an app-open ad with the identifier its counter stands for.</summary>
    public void LoadOpenAd()
    {
        log("Loading Open Ads. ");
        var request = new AdRequest();
        // Unlike the other formats the counter is not forced to the low identifier when the fallback is off.
        switch (CurrentOpenAdID)
        {
            case 1: _OpenAdID = OpenAdIDHigh; break;
            case 2: _OpenAdID = OpenAdIDMed; break;
            case 3: _OpenAdID = OpenAdIDLow; break;
        }
        string id = _OpenAdID ?? OpenAdIDHigh;
        Guard(() => _backend.LoadAppOpen(id, request, OnOpenAdLoaded));
    }

    private void OnOpenAdLoaded(IAppOpenAd? ad, AdError? error)
    {
        if (error != null || ad == null)
        {
            log("Failed to load the open ad. (reason: {0}) " + error?.Message);
            if (!UseTrippleIDs && AdsSDKInitialized)
            {
                log("Tripple IDs are not enabled. Returning.");
            }
            else
            {
                CurrentOpenAdID++;
                if (CurrentOpenAdID <= 3)
                {
                    log("Trying OpenAd No: " + CurrentOpenAdID);
                    LoadOpenAd();
                    return;
                }
                CurrentOpenAdID = 1;
                log("Tried 3 Open Ads None Available; Returning.");
            }
            OnMain(LoadMainMenuFromSplash);
            return;
        }
        log("Open Ad ID: " + CurrentOpenAdID + " Loaded.");
        Openad = ad;
        loadTime = UtcNow;
        OnMain(OpenAdArrivedOnMain);
    }

    private void OpenAdArrivedOnMain()
    {
        if (!InSplashScene || openAdIsShownOnceOnStart) return;
        LoadMainMenuFromSplash();
        openAdIsShownOnceOnStart = true;
        // The ad covers the screen while the menu loads beneath it.
        showOpenAd();
    }

    /// <summary>An app-open ad is loaded and younger than four hours.</summary>
    public bool IsOpenAdAvailable
    {
        get
        {
            double hours = (UtcNow - loadTime).TotalHours;
            log(string.Create(CultureInfo.InvariantCulture, $"IsOpenAdAvailable Values: {hours:0.###}"));
            var ad = Openad;
            log(ad != null ? "OpenAd is not Null." : "OpenAd is Null.");
            return ad != null && hours < OpenAdMaxAge.TotalHours;
        }
    }

    /// <summary>More than thirty seconds of wall-clock time passed since the last full-screen ad.</summary>
    public bool shouldShowOpenAdOnAppStateChanged
    {
        get
        {
            double elapsed = (UtcNow - lastAdShownTime).TotalSeconds;
            log(string.Create(CultureInfo.InvariantCulture, $"LastAdShow Time: {elapsed:0.###}"));
            return elapsed > ForegroundOpenAdGapSeconds;
        }
    }

    /// <summary>Shows the loaded app-open ad, with its cover behind it, if one is available and none is on screen.</summary>
    public void showOpenAd()
    {
        if (!IsOpenAdAvailable)
        {
            log("Open Ad is not Available at the moment.");
            return;
        }
        log("Open Ad Show call Started.");
        if (isShowingOpenAd || _openAdShowPending)
        {
            log("Open Ad Not Available, Already Showing. Returning.");
            return;
        }
        var ad = Openad!;
        ad.Opened -= OnOpenAdOpened;
        ad.Closed -= OnOpenAdClosed;
        ad.FailedToShow -= OnOpenAdFailedToPresent;
        ad.ImpressionRecorded -= OnOpenAdImpression;
        ad.Paid -= OnOpenAdPaid;
        ad.Opened += OnOpenAdOpened;
        ad.Closed += OnOpenAdClosed;
        ad.FailedToShow += OnOpenAdFailedToPresent;
        ad.ImpressionRecorded += OnOpenAdImpression;
        ad.Paid += OnOpenAdPaid;
        OpenAdBG?.SetActive(true);
        _openAdShowPending = true;
        StartRoutine(ShowOpenAdSoon(ad));
    }

    private IEnumerator ShowOpenAdSoon(IAppOpenAd ad)
    {
        yield return Wait.Seconds(0.2f);
        if (Openad != ad)
        {
            // Dropped while the cover went up (a failure elsewhere): take the cover down again.
            _openAdShowPending = false;
            OpenAdBG?.SetActive(false);
            yield break;
        }
        Guard(ad.Show);
    }

    private void OnOpenAdOpened()
    {
        _openAdShowPending = false;
        isShowingOpenAd = true;
        OnMain(TakeDownBannersForCover);
        log("Displayed app open ad");
    }

    private void OnOpenAdClosed()
    {
        log("Closed app open ad");
        Openad = null;
        _openAdShowPending = false;
        isShowingOpenAd = false;
        CurrentOpenAdID = 1;
        lastAdShownTime = UtcNow;
        if (ShowMultipleOpenAds) LoadOpenAd();
        OnMain(ReturnCoveredBanners);
        OpenAdDismissed = true;
    }

    private void OnOpenAdFailedToPresent(AdError error)
    {
        log("Failed to present the ad (reason: {0}) " + error?.Message);
        Openad = null;
        _openAdShowPending = false;
        isShowingOpenAd = false;
        LoadOpenAd();
        OnMain(ReturnCoveredBanners);
        OpenAdDismissed = true;
    }

    private void OnOpenAdImpression() => log("Recorded ad impression");

    private void OnOpenAdPaid(AdValue value) =>
        log(string.Create(CultureInfo.InvariantCulture, $"App open ad paid: currency {value.CurrencyCode}, value {value.ValueMicros}"));

    // Notifications arrive on a worker thread; the foreground handler raises the cover, so it runs on the main thread.
    private void AppStateArrived(AppState state) => OnMain(() => OnAppStateChanged(state));

    /// <summary>Shows an app-open ad when the game comes back to the foreground, if the gates allow it.</summary>
    public void OnAppStateChanged(AppState state)
    {
        log("App State changed to: " + state);
        bool foreground = state == AppState.Foreground;
        if (foreground && ShowMultipleOpenAds && shouldShowOpenAdOnAppStateChanged && !AdShowingAtTheMoment && EnableOpenAds)
        {
            Instance?.showOpenAd();
            log("Showing OpenAd on State Changed.");
            return;
        }
        log("Cannot Show Open Ads on State Changed." + ShowMultipleOpenAds + " : " + shouldShowOpenAdOnAppStateChanged
            + " : " + !AdShowingAtTheMoment + " : " + EnableOpenAds);
    }
}
