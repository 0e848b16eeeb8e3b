namespace Ironvale.Packages.Ads;

/// <summary>The ad network's published test unit identifiers, one per format.</summary>
/// <remarks>Every identifier starting with <see cref="Prefix"/> always fills, whatever the settings say.</remarks>
public static class AdTestIds
{
    public const string Banner = "test/banner";
    public const string Interstitial = "test/interstitial";
    public const string Rewarded = "test/rewarded";
    public const string RewardedInterstitial = "test/rewarded-interstitial";
    public const string AppOpen = "test/app-open";

    /// <summary>What every test identifier starts with.</summary>
    public const string Prefix = "test/";

    /// <summary>True for a test identifier.</summary>
    public static bool IsTest(string? adUnitId) => adUnitId != null && adUnitId.StartsWith(Prefix, StringComparison.Ordinal);
}
