using Ironvale.Engine.Core;
using Ironvale.Engine.Input;

namespace Ironvale.Packages.Ads;

/// <summary>What the network has on screen: open full-screen ads and visible banners; the overlay draws from it.</summary>
/// <remarks>Written from any thread; the overlay copies it on the main thread only when <see cref="Version"/> moved.</remarks>
internal static class AdPresenter
{
    private static readonly object Gate = new();
    private static readonly List<ShownAd> Shown = new();
    private static readonly List<BannerView> Banners = new();
    private static int _version;

    public static int Version => Volatile.Read(ref _version);

    public static void Present(ShownAd ad)
    {
        lock (Gate)
        {
            Shown.Add(ad);
            Changed();
        }
        RequestOverlay();
    }

    public static void Remove(ShownAd ad)
    {
        lock (Gate)
        {
            if (Shown.Remove(ad)) Changed();
        }
    }

    public static void ShowBanner(BannerView banner)
    {
        lock (Gate)
        {
            if (Banners.Contains(banner)) return;
            Banners.Add(banner);
            Changed();
        }
        RequestOverlay();
    }

    public static void HideBanner(BannerView banner)
    {
        lock (Gate)
        {
            if (Banners.Remove(banner)) Changed();
        }
    }

    public static void CopyShown(List<ShownAd> into)
    {
        lock (Gate)
        {
            into.Clear();
            into.AddRange(Shown);
        }
    }

    public static void CopyBanners(List<BannerView> into)
    {
        lock (Gate)
        {
            into.Clear();
            into.AddRange(Banners);
        }
    }

    public static ShownAd? Top
    {
        get { lock (Gate) return Shown.Count > 0 ? Shown[^1] : null; }
    }

    public static void Reset()
    {
        lock (Gate)
        {
            Shown.Clear();
            Banners.Clear();
            Changed();
        }
    }

    // Called under the gate: the input is the overlay's exactly while a full-screen ad is open.
    private static void Changed()
    {
        _version++;
        InputSystem.SetOverlayHold(Gate, Shown.Count > 0);
    }

    // Scene objects are made on the main thread only; the request may come from the network thread.
    private static void RequestOverlay()
    {
        var runtime = EngineRuntime.CurrentIfAny;
        runtime?.Post(() => AdOverlay.EnsureIn(runtime));
    }
}
