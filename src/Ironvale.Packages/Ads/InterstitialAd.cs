namespace Ironvale.Packages.Ads;

/// <summary>A full-screen ad between two moments of play.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    private InterstitialAd(string id) : base(id) { }

    public override AdFormat Format => AdFormat.Interstitial;

    /// <summary>Loads one; the callback gets the ad or an error, on a worker thread after a latency.</summary>
    public static void Load(string adUnitId, AdRequest request, Action<InterstitialAd?, AdError?> onLoaded) =>
        LoadCore(adUnitId, AdFormat.Interstitial, static id => new InterstitialAd(id), onLoaded);

    /// <summary>Puts the ad on screen; one that cannot be shown raises FailedToShow.</summary>
    public void Show() => ShowCore(null);
}
