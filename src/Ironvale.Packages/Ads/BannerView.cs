using Ironvale.Engine.Core;
using Ironvale.Engine.UI;

namespace Ironvale.Packages.Ads;

/// <summary>A banner view at one of the seven positions.</summary>
/// <remarks>
/// A view is visible from its creation: it appears once a load has filled it, until <see cref="Hide"/> or
/// <see cref="Destroy"/>. Only its own rectangle takes clicks; the game beneath stays playable.
/// </remarks>
public sealed class BannerView
{
    private readonly object _gate = new();
    private int _loadGeneration;
    private bool _loaded, _hidden, _destroyed;

    // The network of the engine current at creation: the view loads, shows and reports through it only.
    private readonly AdRun _run;

    public BannerView(string adUnitId, AdSize size, AdPosition position)
    {
        _run = AdRun.Current;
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

    /// <summary>A load has filled the view.</summary>
    public bool IsLoaded
    {
        get { lock (_gate) return _loaded && !_destroyed; }
    }

    /// <summary>Filled, not hidden and not destroyed: it is on screen.</summary>
    public bool IsVisible
    {
        get { lock (_gate) return _loaded && !_hidden && !_destroyed; }
    }

    public bool IsDestroyed
    {
        get { lock (_gate) return _destroyed; }
    }

    /// <summary>Where the view sits in the current window, in pixels.</summary>
    public UiRect ScreenRect => AdLayout.BannerRect(Size, Position);

    /// <summary>Requests an ad for the view; Loaded or LoadFailed follows on a worker thread after the unit's latency.</summary>
    public void LoadAd(AdRequest request)
    {
        int generation;
        lock (_gate)
        {
            if (_destroyed)
            {
                Log.Warning($"Ad network: a load into the destroyed banner view '{AdUnitId}' was ignored.");
                return;
            }
            generation = ++_loadGeneration;
        }
        var settings = _run.Settings;
        string id = AdUnitId ?? "";
        var outcome = settings.DrawOutcome(id);
        _run.Dispatcher.Schedule(settings.LatencyFor(id), $"banner load of '{id}'", () => Complete(generation, outcome));
    }

    private void Complete(int generation, AdError? outcome)
    {
        bool visible;
        lock (_gate)
        {
            // A newer load or a destroy since this request makes its result moot.
            if (_destroyed || generation != _loadGeneration) return;
            _loaded = outcome == null;
            visible = _loaded && !_hidden;
        }
        if (outcome != null)
        {
            _run.Presenter.HideBanner(this);
            LoadFailed?.Invoke(outcome);
            return;
        }
        if (visible) _run.Presenter.ShowBanner(this);
        Loaded?.Invoke();
        if (!visible) return;
        ImpressionRecorded?.Invoke();
        Paid?.Invoke(new AdValue(200, "USD", 1));
    }

    /// <summary>Shows the view again after <see cref="Hide"/>.</summary>
    public void Show()
    {
        bool visible;
        lock (_gate)
        {
            if (_destroyed) return;
            _hidden = false;
            visible = _loaded;
        }
        if (visible) _run.Presenter.ShowBanner(this);
    }

    /// <summary>Takes the view off screen; it keeps its ad.</summary>
    public void Hide()
    {
        lock (_gate) _hidden = true;
        _run.Presenter.HideBanner(this);
    }

    /// <summary>Removes the view for good.</summary>
    public void Destroy()
    {
        lock (_gate) _destroyed = true;
        _run.Presenter.HideBanner(this);
    }

    /// <summary>The user clicks the banner: the click-through opens and, the desktop having no landing page, closes again.</summary>
    public void Click()
    {
        if (!IsVisible) return;
        _run.Dispatcher.Schedule(0, $"banner click of '{AdUnitId}'", () =>
        {
            Clicked?.Invoke();
            Opened?.Invoke();
            Closed?.Invoke();
        });
    }
}
