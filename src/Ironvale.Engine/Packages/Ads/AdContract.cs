// PLACEHOLDER BODIES: the network's files replace them; the signatures are fixed.
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Packages.Ads;

/// <summary>Why a load or a show failed.</summary>
public sealed record AdError(int Code, string Message);

/// <summary>What an ad earned, as the network reports it.</summary>
public readonly record struct AdValue(long ValueMicros, string CurrencyCode, int Precision);

/// <summary>A reward a rewarded format pays when watched to the end.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>Whether the application is in front of the user.</summary>
public enum AppState { Foreground = 0, Background = 1 }

/// <summary>Options for every request made after they are set.</summary>
public sealed record RequestConfiguration
{
    /// <summary>Off: ads are not personalised from what other apps of the same maker know.</summary>
    public bool SameAppKeyEnabled { get; init; } = true;
}

/// <summary>One ad request; formats that honour consent read the "npa" extra ("1" = not personalised).</summary>
public sealed class AdRequest
{
    public Dictionary<string, string> Extras { get; } = new();
}

/// <summary>The ad network's published test unit identifiers, one per format.</summary>
public static class AdTestIds
{
    public const string Banner = "test/banner";
    public const string Interstitial = "test/interstitial";
    public const string Rewarded = "test/rewarded";
    public const string RewardedInterstitial = "test/rewarded-interstitial";
    public const string AppOpen = "test/app-open";
}

/// <summary>The network itself: start-up, request options, application-state notifications.</summary>
public static class AdNetwork
{
    /// <summary>Starts the network; <paramref name="onComplete"/> runs on a worker thread after a short latency.</summary>
    public static void Initialize(Action onComplete) { }

    public static bool IsInitialized => false;

    public static void SetRequestConfiguration(RequestConfiguration configuration) { }

    public static RequestConfiguration CurrentConfiguration { get; } = new();

    /// <summary>Raised (on a worker thread) when the window loses or regains focus.</summary>
    public static event Action<AppState>? AppStateChanged;

    internal static void RaiseAppState(AppState state) => AppStateChanged?.Invoke(state);
}

/// <summary>Common events of the full-screen formats. Every event may arrive on a worker thread.</summary>
public abstract class FullScreenAd
{
    public string AdUnitId { get; }

    protected FullScreenAd(string adUnitId) => AdUnitId = adUnitId;

    public event Action? Opened;
    public event Action? Closed;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action<AdError>? FailedToShow;
    public event Action<AdValue>? Paid;

    /// <summary>True while the ad is loaded, unexpired and not yet shown.</summary>
    public bool CanShowAd() => false;

    /// <summary>Frees the ad; it can no longer be shown.</summary>
    public void Destroy() { }

    protected void RaiseOpened() => Opened?.Invoke();
    protected void RaiseClosed() => Closed?.Invoke();
    protected void RaiseImpression() => ImpressionRecorded?.Invoke();
    protected void RaiseClicked() => Clicked?.Invoke();
    protected void RaiseFailedToShow(AdError e) => FailedToShow?.Invoke(e);
    protected void RaisePaid(AdValue v) => Paid?.Invoke(v);
}

/// <summary>A full-screen ad between two moments of play.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    private InterstitialAd(string id) : base(id) { }

    /// <summary>Loads one; the callback gets the ad or an error, on a worker thread after a latency.</summary>
    public static void Load(string adUnitId, AdRequest request, Action<InterstitialAd?, AdError?> onLoaded) { }

    public void Show() { }
}

/// <summary>A video that pays its reward only when watched to the end.</summary>
public sealed class RewardedAd : FullScreenAd
{
    private RewardedAd(string id) : base(id) { }

    public static void Load(string adUnitId, AdRequest request, Action<RewardedAd?, AdError?> onLoaded) { }

    /// <summary>Shows it; <paramref name="onRewardEarned"/> runs (worker thread) only if the video ran to its end.</summary>
    public void Show(Action<AdReward> onRewardEarned) { }
}

/// <summary>A rewarded full-screen ad shown at a natural break.</summary>
public sealed class RewardedInterstitialAd : FullScreenAd
{
    private RewardedInterstitialAd(string id) : base(id) { }

    public static void Load(string adUnitId, AdRequest request, Action<RewardedInterstitialAd?, AdError?> onLoaded) { }

    public void Show(Action<AdReward> onRewardEarned) { }
}

/// <summary>A full-screen ad shown while the app opens or returns to the foreground.</summary>
public sealed class AppOpenAd : FullScreenAd
{
    private AppOpenAd(string id) : base(id) { }

    public static void Load(string adUnitId, AdRequest request, Action<AppOpenAd?, AdError?> onLoaded) { }

    public void Show() { }
}

/// <summary>A banner view at one of the seven positions.</summary>
public sealed class BannerView
{
    public BannerView(string adUnitId, AdSize size, AdPosition position)
    {
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }

    public event Action? Loaded;
    public event Action<AdError>? LoadFailed;
    public event Action? Opened;
    public event Action? Closed;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action<AdValue>? Paid;

    public void LoadAd(AdRequest request) { }

    internal void RaiseAll()
    {
        Loaded?.Invoke();
        LoadFailed?.Invoke(new AdError(0, ""));
        Opened?.Invoke();
        Closed?.Invoke();
        ImpressionRecorded?.Invoke();
        Clicked?.Invoke();
        Paid?.Invoke(default);
    }
    public void Show() { }
    public void Hide() { }
    public void Destroy() { }
}
