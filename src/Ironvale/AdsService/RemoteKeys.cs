/*
 * Holds the exact key strings under which remote settings are looked up, as constants for single
 * reads and as one ordered array for walking through them all.
 */
namespace Ironvale.AdsService;

/// <summary>The service's twelve remote-configuration keys, in the order they are registered and applied.</summary>
public static class RemoteKeys
{
    public const string EnableLogs = "SDKEnableLogs";
    public const string TestMode = "SDKTestMode";
    /// <summary>
    /// The spelling is part of the key: altering the string would ask for a different remote value.
    /// </summary>
    public const string UseTrippleIDs = "SDKUseTrippleIDs";
    public const string DoubleBannerAds = "SDKDoubleBannerAds";
    public const string EnableOpenAds = "SDKEnableOpenAds";
    public const string MultipleOpenAds = "SDKMultipleOpenAds";
    public const string EnableCrossPromo = "SDKEnableCrossPromo";
    public const string EnableCrossPromoIcon = "SDKEnableCrossPromoIcon";
    public const string CrossPromoCount = "SDKCrossPromoCount";
    public const string EnableQualityControl = "SDKEnableQualityControl";
    /// <summary>
    /// This key and the next don't follow the "SDK" plus constant name pattern, so key strings
    /// can't be built from the constants' names.
    /// </summary>
    public const string CrossPromoData = "SDK_CP_Data";
    public const string AdTimerInter = "SDK_adTimerInter";

    /// <summary>All twelve, in table order.</summary>
    public static readonly string[] All =
    {
        EnableLogs, TestMode, UseTrippleIDs, DoubleBannerAds, EnableOpenAds, MultipleOpenAds,
        EnableCrossPromo, EnableCrossPromoIcon, CrossPromoCount, EnableQualityControl, CrossPromoData, AdTimerInter,
    };
}
