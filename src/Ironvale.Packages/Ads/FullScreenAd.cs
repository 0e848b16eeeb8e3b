using Ironvale.Engine.Core;

namespace Ironvale.Packages.Ads;

/// <summary>Common events of the full-screen formats. Every event may arrive on a worker thread.</summary>
/// <remarks>
/// An ad is shown at most once: loaded, then on screen, then used. Opened, impression and (for formats that
/// do not count down) paid follow a show at once; a rewarded format is paid when its countdown has run out;
/// closed comes last.
/// </remarks>
public abstract class FullScreenAd
{
    private enum Stage { Loaded, OnScreen, Used }

    private readonly object _gate = new();
    private Stage _stage = Stage.Loaded;
    private bool _destroyed;

    public string AdUnitId { get; }

    protected FullScreenAd(string adUnitId)
    {
        AdUnitId = adUnitId;
        Network = AdRun.Current;
    }

    /// <summary>The network (of one engine) the ad was loaded from; its events and its screen go through it only.</summary>
    internal AdRun Network { get; set; }

    public event Action? Opened;
    public event Action? Closed;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action<AdError>? FailedToShow;
    public event Action<AdValue>? Paid;

    /// <summary>The kind of ad this is.</summary>
    public abstract AdFormat Format { get; }

    /// <summary>True while the ad is loaded, unexpired and not yet shown.</summary>
    public bool CanShowAd()
    {
        lock (_gate) return _stage == Stage.Loaded && !_destroyed;
    }

    /// <summary>True once <see cref="Destroy"/> was called.</summary>
    public bool IsDestroyed
    {
        get { lock (_gate) return _destroyed; }
    }

    /// <summary>Frees the ad; it can no longer be shown.</summary>
    /// <remarks>An ad on screen stays there until the user closes it; only a new show is refused.</remarks>
    public void Destroy()
    {
        lock (_gate) _destroyed = true;
    }

    protected void RaiseOpened() => Opened?.Invoke();
    protected void RaiseClosed() => Closed?.Invoke();
    protected void RaiseImpression() => ImpressionRecorded?.Invoke();
    protected void RaiseClicked() => Clicked?.Invoke();
    protected void RaiseFailedToShow(AdError e) => FailedToShow?.Invoke(e);
    protected void RaisePaid(AdValue v) => Paid?.Invoke(v);

    /// <summary>What one impression of this format earns.</summary>
    internal AdValue Value => new(Format switch
    {
        AdFormat.Rewarded => 15_000,
        AdFormat.RewardedInterstitial => 12_000,
        AdFormat.Interstitial => 8_000,
        AdFormat.AppOpen => 5_000,
        _ => 200,
    }, "USD", 1);

    internal bool ShowFails { get; set; }

    internal double RewardSeconds { get; set; }

    /// <summary>Puts the ad on screen, or reports why it cannot be.</summary>
    internal void ShowCore(Action<AdReward>? onRewardEarned)
    {
        AdError? refusal = null;
        lock (_gate)
        {
            if (_destroyed) refusal = new AdError(AdError.InvalidRequest, "The ad was destroyed.");
            else if (_stage != Stage.Loaded) refusal = new AdError(AdError.NotReady, "The ad was already shown.");
            else if (ShowFails)
            {
                refusal = new AdError(AdError.InternalError, "The ad could not be presented.");
                _stage = Stage.Used;
            }
            else _stage = Stage.OnScreen;
        }
        if (refusal != null)
        {
            Log.Debug($"Ad network: {AdFormats.DisplayName(Format)} '{AdUnitId}' not shown: {refusal.Message}");
            Dispatch("failed-to-show event", () => RaiseFailedToShow(refusal));
            return;
        }
        var shown = new ShownAd(this, RewardSeconds, onRewardEarned);
        Network.Presenter.Present(shown);
        Dispatch("opened event", RaiseOpened);
        Dispatch("impression event", RaiseImpression);
        if (!AdFormats.IsRewarded(Format)) Dispatch("paid event", () => RaisePaid(Value));
    }

    internal void OnClicked() => Dispatch("clicked event", RaiseClicked);

    internal void OnCountdownDone(Action<AdReward>? onRewardEarned)
    {
        Dispatch("paid event", () => RaisePaid(Value));
        if (onRewardEarned != null) Dispatch("reward", () => onRewardEarned(ShownAd.Reward));
    }

    internal void OnClosed()
    {
        lock (_gate) _stage = Stage.Used;
        Dispatch("closed event", RaiseClosed);
    }

    private void Dispatch(string what, Action raise) =>
        Network.Dispatcher.Schedule(0, $"{what} of {AdFormats.DisplayName(Format)} '{AdUnitId}'", raise);

    /// <summary>Requests an ad; the result arrives on the network thread after the unit's latency.</summary>
    internal static void LoadCore<T>(string adUnitId, AdFormat format, Func<string, T> make, Action<T?, AdError?> onLoaded) where T : FullScreenAd
    {
        if (onLoaded == null)
        {
            Log.Warning($"Ad network: a {AdFormats.DisplayName(format)} request without a result handler was ignored.");
            return;
        }
        var run = AdRun.Current;
        var settings = run.Settings;
        string id = adUnitId ?? "";
        var outcome = settings.DrawOutcome(id);
        var unit = settings.UnitFor(id);
        run.Dispatcher.Schedule(settings.LatencyFor(id), $"{AdFormats.DisplayName(format)} load of '{id}'", () =>
        {
            if (outcome != null)
            {
                onLoaded(null, outcome);
                return;
            }
            var ad = make(id);
            ad.Network = run;
            ad.ShowFails = unit?.ShowFails ?? false;
            ad.RewardSeconds = settings.RewardSeconds;
            onLoaded(ad, null);
        });
    }
}
