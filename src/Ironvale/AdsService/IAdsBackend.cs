using Ironvale.Packages.Ads;
using Ironvale.Packages.Analytics;

namespace Ironvale.AdsService;

/// <summary>
/// Everything the ads service asks of the ad network, the analytics and remote-configuration service and the
/// device. The game runs on <see cref="EngineAdsBackend"/>; tests put a scripted network in its place.
/// </summary>
/// <remarks>
/// Load results and ad events may arrive on any thread. The remote-configuration tasks may complete on any
/// thread too: the service moves their continuations onto the main thread itself.
/// </remarks>
public interface IAdsBackend
{
    // ---- The ad network ----------------------------------------------------------------------

    void Initialize(Action onComplete);
    void SetRequestConfiguration(RequestConfiguration configuration);

    /// <summary>Raised when the game goes to the background or comes back to the foreground.</summary>
    event Action<AppState>? AppStateChanged;

    IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position);
    void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded);
    void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded);
    void LoadRewardedInterstitial(string adUnitId, AdRequest request, Action<IRewardedInterstitialAd?, AdError?> onLoaded);
    void LoadAppOpen(string adUnitId, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded);

    // ---- Analytics and remote configuration ----------------------------------------------------

    Task<DependencyStatus> CheckAndFixDependenciesAsync();
    void LogEvent(string name);
    void LogEvent(string name, string parameterName, string parameterValue);
    Task SetDefaultsAsync(IDictionary<string, object> defaults);
    Task<FetchStatus> FetchAsync(TimeSpan cacheExpiration);
    Task<bool> ActivateAsync();
    ConfigValue GetValue(string key);

    // ---- Device ------------------------------------------------------------------------------

    void CallNativeStatic(string className, string method);
}

/// <summary>What every full-screen ad offers; its events may arrive on any thread.</summary>
public interface IFullScreenAd
{
    string AdUnitId { get; }
    event Action? Opened;
    event Action? Closed;
    event Action? ImpressionRecorded;
    event Action? Clicked;
    event Action<AdError>? FailedToShow;
    event Action<AdValue>? Paid;
    bool CanShowAd();
    void Destroy();
}

/// <summary>A loaded interstitial.</summary>
public interface IInterstitialAd : IFullScreenAd
{
    void Show();
}

/// <summary>A loaded rewarded video; the reward handler runs only for a video watched to its end.</summary>
public interface IRewardedAd : IFullScreenAd
{
    void Show(Action<AdReward> onRewardEarned);
}

/// <summary>A loaded rewarded interstitial.</summary>
public interface IRewardedInterstitialAd : IFullScreenAd
{
    void Show(Action<AdReward> onRewardEarned);
}

/// <summary>A loaded app-open ad.</summary>
public interface IAppOpenAd : IFullScreenAd
{
    void Show();
}

/// <summary>A banner view; its events may arrive on any thread.</summary>
public interface IBannerAd
{
    string AdUnitId { get; }
    AdSize Size { get; }
    AdPosition Position { get; }
    event Action? Loaded;
    event Action<AdError>? LoadFailed;
    event Action? Opened;
    event Action? Closed;
    event Action<AdValue>? Paid;
    void LoadAd(AdRequest request);
    void Destroy();
}
