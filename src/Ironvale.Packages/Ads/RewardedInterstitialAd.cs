namespace Ironvale.Packages.Ads;

/// <summary>A rewarded full-screen ad shown at a natural break.</summary>
public sealed class RewardedInterstitialAd : FullScreenAd
{
    private RewardedInterstitialAd(string id) : base(id) { }

    public override AdFormat Format => AdFormat.RewardedInterstitial;

    /// <summary>Loads one; the callback gets the ad or an error, on a worker thread after a latency.</summary>
    public static void Load(string adUnitId, AdRequest request, Action<RewardedInterstitialAd?, AdError?> onLoaded) =>
        LoadCore(adUnitId, AdFormat.RewardedInterstitial, static id => new RewardedInterstitialAd(id), onLoaded);

    /// <summary>Shows it; <paramref name="onRewardEarned"/> runs (worker thread) only if its countdown ran to the end.</summary>
    public void Show(Action<AdReward> onRewardEarned) => ShowCore(onRewardEarned);
}
