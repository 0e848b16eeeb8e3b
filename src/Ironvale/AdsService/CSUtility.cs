using Ironvale.AdsService;
using Ironvale.Engine.Core;
using Ironvale.Engine.Device;
using Ironvale.Packages.Ads;
using Ironvale.Session;

namespace Ironvale.AdsService;

/// <summary>
/// The ads, analytics and remote-configuration service the gameplay and menus call. The object lives in the
/// start-up scene and is kept across loads; where it is absent, <see cref="Instance"/> is null and every caller
/// skips its ad step.
/// </summary>
/// <remarks>
/// Threads: the engine calls this component on the main thread, and so do the remote-configuration
/// continuations (they are posted back there). The ad network's load results and ad events may arrive on a
/// worker thread; those handlers only write ad objects, counters, flags and timestamps and start loads.
/// Whatever reaches the game or a scene object from them — rewarded completions, the open-ad cover, banner
/// views, scene loads, analytics, game callbacks — runs on the main thread: through the per-frame update or a
/// post to the engine's main-thread queue.
/// </remarks>
public partial class CSUtility : Component
{
    private const string LogPrefix = "CustomUtilitiesSettings: ";

    /// <summary>What the service talks to; tests put a scripted network here before the service object is built.</summary>
    public static IAdsBackend Backend
    {
        get => GameSession.Current.AdsBackend;
        set => GameSession.Current.AdsBackend = value ?? new EngineAdsBackend();
    }

    /// <summary>The UTC wall clock the time gates and the open-ad expiry read; tests put a manual clock here.</summary>
    public static TimeProvider WallClock
    {
        get => GameSession.Current.AdsWallClock;
        set => GameSession.Current.AdsWallClock = value ?? TimeProvider.System;
    }

    // ---- Authored configuration ----------------------------------------------------------------

    public string SplashSceneName = "Splash";
    public string MainMenuSceneName = "MainMenu";
    public bool FetchRemoteValues;
    public bool EnableLogs;
    public bool UseTrippleIDs;
    public bool DoubleBannerAds;
    public bool EnableOpenAds = true;
    public bool EnableCrossPromo;
    public bool EnableCrossPromoIcon;
    public int CrossPromoCount = 2;
    public bool EnableBannerOnInit;
    public bool EnableRewardedInterestitial;

    public string OpenAdIDHigh = "", OpenAdIDMed = "", OpenAdIDLow = "";
    public string SimpleBannerIdHigh = "", SimpleBannerIdMed = "", SimpleBannerIdLow = "";
    public string BigBannerIdHigh = "", BigBannerIdMed = "", BigBannerIdLow = "";
    public string InterestitialIdHigh = "", InterestitialIdMed = "", InterestitialIdLow = "";
    public string RewardedVideoIdHigh = "", RewardedVideoIdMed = "", RewardedVideoIdLow = "";
    public string RewardedInterestitialIdHigh = "", RewardedInterestitialIdMed = "", RewardedInterestitialIdLow = "";

    /// <summary>Class-wide: at the next ads initialisation every identifier becomes the network's test identifier.</summary>
    public static bool EnableTestMode
    {
        get => GameSession.Current.AdsTestMode;
        set => GameSession.Current.AdsTestMode = value;
    }

    // ---- Internal state ------------------------------------------------------------------------

    internal string sdkVersion = "4.0";
    internal volatile bool _Consent = true;
    internal volatile bool AdsSDKInitialized;
    internal bool RemoteServiceReady;
    internal bool EnableQualityControl;
    internal volatile bool ShowMultipleOpenAds = true;
    internal Action<IDictionary<string, object>>? customRemoteValuesFuntion;
    internal Action? SDKInitSuccessCallback;
    internal RoutineHandle? startupWait;
    internal AdSize CurrentSimpleBannerSize = AdSize.Banner;
    internal AdPosition CurrentSimpleBannerPosition = AdPosition.Top;
    internal bool CurrentBannerTypeIsAdaptive;
    internal AdPosition CurrentBigBannerPosition = AdPosition.BottomLeft;

    // 64-bit UTC ticks, written by ad handlers on worker threads and read on the main thread.
    private long _lastAdShownTicks;
    private long _loadTimeTicks;
    private int _logOnce = 1;

    // The run this service belongs to. Ad handlers on the network's thread read the run's wall clock through it:
    // that thread outlives runs, so what it sees as the current session is not necessarily this one.
    private readonly GameSession _session = GameSession.Current;
    private IAdsBackend _backend = Backend;
    private EngineRuntime? _runtime;
    private int _mainThreadId = -1;
    private bool _registered;
    private bool _initRequested;
    private bool _startupAdStepDone;
    private bool _menuRequested;
    private bool _appStateSubscribed;

    public CSUtility()
    {
        long now = _session.AdsWallClock.GetUtcNow().UtcTicks;
        _lastAdShownTicks = now;
        _loadTimeTicks = now;
    }

    /// <summary>The registered service object, or null; looks the loaded scenes over when none is registered yet.</summary>
    public static CSUtility? Instance
    {
        get
        {
            var registered = GameSession.Current.Ads.Value;
            if (registered.Exists()) return registered;
            var found = EngineRuntime.Current.FindComponent<CSUtility>();
            found?.Register();
            return found;
        }
    }

    /// <summary>When an interstitial, rewarded or app-open ad last opened or closed, or a cross-promotion was shown (UTC).</summary>
    internal DateTime lastAdShownTime
    {
        get => new(Volatile.Read(ref _lastAdShownTicks), DateTimeKind.Utc);
        set => Volatile.Write(ref _lastAdShownTicks, value.ToUniversalTime().Ticks);
    }

    /// <summary>When the current app-open ad loaded (UTC).</summary>
    internal DateTime loadTime
    {
        get => new(Volatile.Read(ref _loadTimeTicks), DateTimeKind.Utc);
        set => Volatile.Write(ref _loadTimeTicks, value.ToUniversalTime().Ticks);
    }

    /// <summary>The notice that logging is off is still due.</summary>
    internal bool logOnce => Volatile.Read(ref _logOnce) == 1;

    private DateTime UtcNow => _session.AdsWallClock.GetUtcNow().UtcDateTime;

    private bool OnMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    // ---- Life ----------------------------------------------------------------------------------

    protected override void OnCreated()
    {
        var registered = _session.Ads.Value;
        if (registered.Exists() && registered != this)
        {
            // A second service would run its own start-up, loads and scene hand-over next to the first.
            Log.Warning($"{LogPrefix}A second service object '{Name}' was found; it is removed and the first one stays.");
            SceneObject.Destroy(SceneObject);
            return;
        }
        Register();
    }

    private void Register()
    {
        if (_registered) return;
        _registered = true;
        _session.Ads.Value = this;
        _backend = Backend;
        _runtime = Runtime;
        _mainThreadId = Environment.CurrentManagedThreadId;
        SceneObject.KeepAcrossLoads();
    }

    protected override void OnDestroyed()
    {
        if (_appStateSubscribed)
        {
            _backend.AppStateChanged -= AppStateArrived;
            _appStateSubscribed = false;
        }
        if (CPisBeingShown) ReleaseCPHold();
        _session.Ads.Withdraw(this);
    }

    /// <summary>Start-up: the analytics dependency check and the wait that hands over to the menu.</summary>
    protected override void OnFirstFrame()
    {
        if (_session.Ads.Value != this) return;
        log("Start Method Called.");
        DeviceServices.ScreenSleepAllowed = false;
        var check = Guard(() => _backend.CheckAndFixDependenciesAsync());
        startupWait = StartRoutine(StartupWait());
        ContinueOnMain(check, OnDependencyCheckFinished);
    }

    private System.Collections.IEnumerator StartupWait()
    {
        yield return Wait.Seconds(7f);
        if (InSplashScene && !_menuRequested)
        {
            log("Scene Switched after Waiting for Ad.");
            _menuRequested = true;
            Runtime.Scenes.LoadAsync(MainMenuSceneName);
        }
    }

    private bool InSplashScene => _runtime != null && _runtime.ActiveScene.Name == SplashSceneName;

    /// <summary>Leaves the start-up scene for the menu once, stopping the start-up wait; elsewhere does nothing.</summary>
    private void LoadMainMenuFromSplash()
    {
        if (!InSplashScene) return;
        StopRoutine(startupWait);
        if (_menuRequested) return;
        _menuRequested = true;
        _runtime!.Scenes.LoadAsync(MainMenuSceneName);
    }

    /// <summary>Per-frame hand-over of what ad handlers left for the main thread.</summary>
    protected override void OnFrame()
    {
        if (_session.Ads.Value != this) return;
        DeliverRewardedVideo();
        DeliverRewardedInterstitial();
        if (OpenAdDismissed)
        {
            OpenAdDismissed = false;
            OpenAdBG?.SetActive(false);
        }
    }

    // ---- Consent and ads initialisation --------------------------------------------------------

    /// <summary>Records the consent choice and the small banner's defaults, and initialises the ads network once.</summary>
    public void initCSUtility(bool PersonalizedContent, AdSize DefaultBannerSize, AdPosition DefaultBannerPosition, bool isDefaultBannerAdaptive)
    {
        Register();
        Log.Info("SDK VERSION: " + sdkVersion);
        CurrentSimpleBannerSize = DefaultBannerSize;
        _Consent = PersonalizedContent;
        CurrentBannerTypeIsAdaptive = isDefaultBannerAdaptive;
        CurrentSimpleBannerPosition = DefaultBannerPosition;
        // A second call while the network is still starting (the consent answer right after the provisional
        // start) must not start it again: that would load every format twice and double the handlers.
        if (AdsSDKInitialized || _initRequested) return;
        _initRequested = true;

        if (EnableTestMode) UseTestIdentifiers();
        if (EnableQualityControl)
        {
            Guard(() => _backend.CallNativeStatic("QualityControl", "create"));
            Guard(() => _backend.CallNativeStatic("QualityControl", "start"));
            log("QC Started");
        }
        if (!_Consent)
        {
            Guard(() => _backend.SetRequestConfiguration(new RequestConfiguration { SameAppKeyEnabled = false }));
            log("Personalized Ads Disabled.");
        }
        Guard(() => _backend.Initialize(OnAdsInitialized));
        fetchCPData();
        AttachCPHandlers();
    }

    private void UseTestIdentifiers()
    {
        OpenAdIDHigh = OpenAdIDMed = OpenAdIDLow = AdTestIds.AppOpen;
        SimpleBannerIdHigh = SimpleBannerIdMed = SimpleBannerIdLow = AdTestIds.Banner;
        BigBannerIdHigh = BigBannerIdMed = BigBannerIdLow = AdTestIds.Banner;
        InterestitialIdHigh = InterestitialIdMed = InterestitialIdLow = AdTestIds.Interstitial;
        RewardedVideoIdHigh = RewardedVideoIdMed = RewardedVideoIdLow = AdTestIds.Rewarded;
        RewardedInterestitialIdHigh = RewardedInterestitialIdMed = RewardedInterestitialIdLow = AdTestIds.RewardedInterstitial;
    }

    // The completion arrives on a worker thread; it shows a banner and may call game code, so it runs on the main thread.
    private void OnAdsInitialized() => OnMain(AdsInitializedOnMain);

    private void AdsInitializedOnMain()
    {
        AdsSDKInitialized = true;
        log("Ads SDK Initialized");
        if (EnableBannerOnInit || bannerCalledBeforeInit)
        {
            bool adaptive = CurrentBannerTypeIsAdaptive;
            CurrentBannerTypeIsAdaptive = false;
            ShowBanner(CurrentSimpleBannerSize, CurrentSimpleBannerPosition, adaptive);
            bannerCalledBeforeInit = false;
            RunGameCallback(SDKInitSuccessCallback, "the ads-initialised callback");
        }
        loadInterestitials();
        if (EnableRewardedInterestitial) loadRewardedInterestitial();
        loadRewardedVideoAds();
    }

    /// <summary>Stores the callback run after the banner shown at initialisation.</summary>
    public void setSDKInitCallback(Action callback) => SDKInitSuccessCallback = callback;

    /// <summary>Reports <see cref="DoubleBannerAds"/>.</summary>
    public bool canShowDoubleBanners() => DoubleBannerAds;

    // ---- Diagnostics ---------------------------------------------------------------------------

    /// <summary>Writes a diagnostic line when logging is on; with logging off, says so once per run.</summary>
    public void log(string msg)
    {
        if (EnableLogs)
        {
            Log.Info(LogPrefix + msg);
            return;
        }
        if (Interlocked.Exchange(ref _logOnce, 0) == 1) Log.Info(LogPrefix + "All Logs are Disabled");
    }

    // ---- Threads -------------------------------------------------------------------------------

    /// <summary>Runs <paramref name="action"/> now on the main thread, or posts it there from any other thread.</summary>
    private void OnMain(Action action)
    {
        if (OnMainThread || _runtime == null) action();
        else _runtime.Post(action);
    }

    private void Post(Action action)
    {
        if (_runtime != null) _runtime.Post(action);
        else action();
    }

    private void RunGameCallback(Action? callback, string what)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Log.Error($"{LogPrefix}{what} failed: {e}"); }
    }

    private static void Guard(Action call)
    {
        try { call(); }
        catch (Exception e) { Log.Error($"{LogPrefix}a call into the ads or analytics service failed: {e.Message}"); }
    }

    private static Task<T> Guard<T>(Func<Task<T>> call)
    {
        try { return call() ?? Task.FromException<T>(new InvalidOperationException("no task")); }
        catch (Exception e) { return Task.FromException<T>(e); }
    }

    private static Task Guard(Func<Task> call)
    {
        try { return call() ?? Task.FromException(new InvalidOperationException("no task")); }
        catch (Exception e) { return Task.FromException(e); }
    }

    // Remote-configuration continuations always resume on the main thread, in a later frame, whatever
    // thread completes the task.
    private void ContinueOnMain<T>(T task, Action<T> then) where T : Task
    {
        if (task.IsCompleted)
        {
            Post(() => then(task));
            return;
        }
        task.ContinueWith(_ => Post(() => then(task)), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
