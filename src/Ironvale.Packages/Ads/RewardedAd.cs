namespace Ironvale.Packages.Ads;

/// <summary>A video that pays its reward only when watched to the end.</summary>
public sealed class RewardedAd : FullScreenAd
{
    private RewardedAd(string id) : base(id) { }

    public override AdFormat Format => AdFormat.Rewarded;

    /// <summary>Loads one; the callback gets the ad or an error, on a worker thread after a latency.</summary>
    public static void Load(string adUnitId, AdRequest request, Action<RewardedAd?, AdError?> onLoaded) =>
        LoadCore(adUnitId, AdFormat.Rewarded, static id => new RewardedAd(id), onLoaded);

    /// <summary>Shows it; <paramref name="onRewardEarned"/> runs (worker thread) only if the video ran to its end.</summary>
    public void Show(Action<AdReward> onRewardEarned) => ShowCore(onRewardEarned);
}
