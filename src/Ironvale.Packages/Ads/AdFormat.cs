namespace Ironvale.Packages.Ads;

/// <summary>The kinds of ad the network serves.</summary>
public enum AdFormat
{
    Banner = 0,
    Interstitial = 1,
    Rewarded = 2,
    RewardedInterstitial = 3,
    AppOpen = 4,
}

/// <summary>Names and traits of the formats.</summary>
public static class AdFormats
{
    /// <summary>The name shown on a test creative.</summary>
    public static string DisplayName(AdFormat format) => format switch
    {
        AdFormat.Banner => "Banner",
        AdFormat.Interstitial => "Interstitial",
        AdFormat.Rewarded => "Rewarded video",
        AdFormat.RewardedInterstitial => "Rewarded interstitial",
        AdFormat.AppOpen => "App open",
        _ => format.ToString(),
    };

    /// <summary>True for the formats that count down and pay a reward.</summary>
    public static bool IsRewarded(AdFormat format) => format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;
}
