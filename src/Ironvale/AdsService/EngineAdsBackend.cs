/*
 * Passes the ads service's calls on to the engine's static ad network, analytics,
 * remote-configuration and native-class APIs, with no state, thread switching or error handling of
 * its own. Ad objects are the one thing it converts: each load callback, and banner creation, puts
 * the network's object inside a private adapter that implements the matching service interface.
 * The full-screen adapters inherit their events and common calls from one generic base and add
 * only their own Show. Handlers are attached to the network's object itself, so they run on
 * whatever thread it raises the event.
 */
using Ironvale.Engine.Device;
using Ironvale.Packages.Ads;
using Ironvale.Packages.Analytics;

namespace Ironvale.AdsService;

/// <summary>The ads service's link to the engine's ad network, analytics service and native-class calls.</summary>
public sealed class EngineAdsBackend : IAdsBackend
{
    public void Initialize(Action onComplete) => AdNetwork.Initialize(onComplete);

    public void SetRequestConfiguration(RequestConfiguration configuration) => AdNetwork.SetRequestConfiguration(configuration);

    /// <summary>
    /// Handlers go onto the network's static event, not onto this object, so they stay subscribed
    /// until removed, even after the backend itself is dropped.
    /// </summary>
    public event Action<AppState>? AppStateChanged
    {
        add => AdNetwork.AppStateChanged += value;
        remove => AdNetwork.AppStateChanged -= value;
    }

    /// <summary>
    /// Returns the banner at once instead of through a callback. The request is given later to its
    /// LoadAd, which leaves the caller time to attach Loaded and LoadFailed first.
    /// </summary>
    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position) =>
        new EngineBanner(new BannerView(adUnitId, size, position));

    /// <summary>
    /// A missing ad must stay null: a wrapper around null would pass the caller's null check and
    /// then throw on first use. A failed load thus arrives as (null, error), and the error is
    /// handed on untouched in either case.
    /// </summary>
    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded) =>
        InterstitialAd.Load(adUnitId, request, (ad, error) => onLoaded(ad == null ? null : new EngineInterstitial(ad), error));

    public void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded) =>
        RewardedAd.Load(adUnitId, request, (ad, error) => onLoaded(ad == null ? null : new EngineRewarded(ad), error));

    public void LoadRewardedInterstitial(string adUnitId, AdRequest request, Action<IRewardedInterstitialAd?, AdError?> onLoaded) =>
        RewardedInterstitialAd.Load(adUnitId, request, (ad, error) => onLoaded(ad == null ? null : new EngineRewardedInterstitial(ad), error));

    /// <summary>
    /// The lambda runs on the thread the network calls back on; moving to the main thread is left
    /// to the receiver.
    /// </summary>
    public void LoadAppOpen(string adUnitId, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded) =>
        AppOpenAd.Load(adUnitId, request, (ad, error) => onLoaded(ad == null ? null : new EngineAppOpen(ad), error));

    /// <summary>
    /// The engine's task is returned as it is, so a failure surfaces where the caller awaits it.
    /// </summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => AnalyticsService.CheckAndFixDependenciesAsync();

    public void LogEvent(string name) => AnalyticsService.LogEvent(name);

    public void LogEvent(string name, string parameterName, string parameterValue) =>
        AnalyticsService.LogEvent(name, parameterName, parameterValue);

    public Task SetDefaultsAsync(IDictionary<string, object> defaults) => RemoteConfig.SetDefaultsAsync(defaults);

    public Task<FetchStatus> FetchAsync(TimeSpan cacheExpiration) => RemoteConfig.FetchAsync(cacheExpiration);

    public Task<bool> ActivateAsync() => RemoteConfig.ActivateAsync();

    /// <summary>
    /// Hands back the value unconverted; RemoteValueText does the strict reading of its text.
    /// </summary>
    public ConfigValue GetValue(string key) => RemoteConfig.GetValue(key);

    public void CallNativeStatic(string className, string method) => NativeClasses.CallStatic(className, method);

    // The network's ad classes are sealed; these wrappers forward their events unchanged.
    private abstract class EngineFullScreen<T>(T ad) : IFullScreenAd where T : FullScreenAd
    {
        /// <summary>
        /// Typed as T rather than FullScreenAd, because Show is called on the concrete ad type and
        /// its parameters differ between formats.
        /// </summary>
        protected readonly T Ad = ad;

        public string AdUnitId => Ad.AdUnitId;
        /// <summary>
        /// Adding and removing both reach the ad's own event, so the wrapper keeps no handler list,
        /// and unsubscribing needs an equal delegate.
        /// </summary>
        public event Action? Opened { add => Ad.Opened += value; remove => Ad.Opened -= value; }
        public event Action? Closed { add => Ad.Closed += value; remove => Ad.Closed -= value; }
        public event Action? ImpressionRecorded { add => Ad.ImpressionRecorded += value; remove => Ad.ImpressionRecorded -= value; }
        public event Action? Clicked { add => Ad.Clicked += value; remove => Ad.Clicked -= value; }
        public event Action<AdError>? FailedToShow { add => Ad.FailedToShow += value; remove => Ad.FailedToShow -= value; }
        public event Action<AdValue>? Paid { add => Ad.Paid += value; remove => Ad.Paid -= value; }
        public bool CanShowAd() => Ad.CanShowAd();
        public void Destroy() => Ad.Destroy();
    }

    private sealed class EngineInterstitial(InterstitialAd ad) : EngineFullScreen<InterstitialAd>(ad), IInterstitialAd
    {
        public void Show() => Ad.Show();
    }

    private sealed class EngineRewarded(RewardedAd ad) : EngineFullScreen<RewardedAd>(ad), IRewardedAd
    {
        public void Show(Action<AdReward> onRewardEarned) => Ad.Show(onRewardEarned);
    }

    private sealed class EngineRewardedInterstitial(RewardedInterstitialAd ad) : EngineFullScreen<RewardedInterstitialAd>(ad), IRewardedInterstitialAd
    {
        public void Show(Action<AdReward> onRewardEarned) => Ad.Show(onRewardEarned);
    }

    private sealed class EngineAppOpen(AppOpenAd ad) : EngineFullScreen<AppOpenAd>(ad), IAppOpenAd
    {
        public void Show() => Ad.Show();
    }

    /// <summary>
    /// Stands outside the full-screen base because a banner has its own set of events and is loaded
    /// through its view, with no Show or CanShowAd.
    /// </summary>
    private sealed class EngineBanner(BannerView view) : IBannerAd
    {
        public string AdUnitId => view.AdUnitId;
        public AdSize Size => view.Size;
        public AdPosition Position => view.Position;
        public event Action? Loaded { add => view.Loaded += value; remove => view.Loaded -= value; }
        public event Action<AdError>? LoadFailed { add => view.LoadFailed += value; remove => view.LoadFailed -= value; }
        public event Action? Opened { add => view.Opened += value; remove => view.Opened -= value; }
        public event Action? Closed { add => view.Closed += value; remove => view.Closed -= value; }
        public event Action<AdValue>? Paid { add => view.Paid += value; remove => view.Paid -= value; }
        public void LoadAd(AdRequest request) => view.LoadAd(request);
        public void Destroy() => view.Destroy();
    }
}
