namespace Ironvale.Packages.Ads;

/// <summary>A full-screen ad shown while the app opens or returns to the foreground.</summary>
/// <remarks>The network never expires a loaded one; how long one stays worth showing is the caller's business.</remarks>
public sealed class AppOpenAd : FullScreenAd
{
    private AppOpenAd(string id) : base(id) { }

    public override AdFormat Format => AdFormat.AppOpen;

    /// <summary>Loads one; the callback gets the ad or an error, on a worker thread after a latency.</summary>
    public static void Load(string adUnitId, AdRequest request, Action<AppOpenAd?, AdError?> onLoaded) =>
        LoadCore(adUnitId, AdFormat.AppOpen, static id => new AppOpenAd(id), onLoaded);

    /// <summary>Puts the ad on screen; one that cannot be shown raises FailedToShow.</summary>
    public void Show() => ShowCore(null);
}
