using Ironvale.Engine.Core;
using Ironvale.Engine.Input;

namespace Ironvale.Packages.Ads;

/// <summary>What the network of one engine has on screen: open full-screen ads and visible banners; that engine's overlay draws from it.</summary>
/// <remarks>Written from any thread; the overlay copies it on the main thread only when <see cref="Version"/> moved.</remarks>
internal sealed class AdPresenter
{
    private readonly AdRun _run;
    private readonly object _gate = new();
    private readonly List<ShownAd> _shown = new();
    private readonly List<BannerView> _banners = new();
    private int _version;

    public AdPresenter(AdRun run) => _run = run;

    public int Version => Volatile.Read(ref _version);

    public void Present(ShownAd ad)
    {
        lock (_gate)
        {
            _shown.Add(ad);
            Changed();
        }
        RequestOverlay();
    }

    public void Remove(ShownAd ad)
    {
        lock (_gate)
        {
            if (_shown.Remove(ad)) Changed();
        }
    }

    public void ShowBanner(BannerView banner)
    {
        lock (_gate)
        {
            if (_banners.Contains(banner)) return;
            _banners.Add(banner);
            Changed();
        }
        RequestOverlay();
    }

    public void HideBanner(BannerView banner)
    {
        lock (_gate)
        {
            if (_banners.Remove(banner)) Changed();
        }
    }

    public void CopyShown(List<ShownAd> into)
    {
        lock (_gate)
        {
            into.Clear();
            into.AddRange(_shown);
        }
    }

    public void CopyBanners(List<BannerView> into)
    {
        lock (_gate)
        {
            into.Clear();
            into.AddRange(_banners);
        }
    }

    public ShownAd? Top
    {
        get { lock (_gate) return _shown.Count > 0 ? _shown[^1] : null; }
    }

    public void Reset()
    {
        lock (_gate)
        {
            _shown.Clear();
            _banners.Clear();
            Changed();
        }
    }

    // Called under the gate: the input is the overlay's exactly while a full-screen ad is open.
    private void Changed()
    {
        _version++;
        InputSystem.SetOverlayHold(_run.Runtime, _gate, _shown.Count > 0);
    }

    // Scene objects are made on the main thread only; the request may come from the network thread.
    private void RequestOverlay()
    {
        var runtime = _run.Runtime;
        runtime.Post(() => AdOverlay.EnsureIn(runtime));
    }
}
