using Ironvale.Engine.Core;
using Ironvale.Engine.Packages.Ads;

/// <summary>
/// The ads, analytics and remote-configuration service the gameplay and menus call. The object lives in the
/// start-up scene; where it is absent, <see cref="Instance"/> is null and every caller skips its ad step.
/// </summary>
public partial class CSUtility : Component
{
    /// <summary>The registered service object, or null.</summary>
    public static CSUtility? Instance { get; private set; }

    protected override void OnCreated()
    {
        if (Instance.Exists() && Instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
        SceneObject.KeepAcrossLoads();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Forgets the registered service (tests and fresh sessions).</summary>
    public static void ResetInstance() => Instance = null;

    /// <summary>Puts the small banner on screen, replacing any previous one.</summary>
    public virtual void ShowBanner(AdSize adSize, AdPosition bannerPosition, bool isBannerAdaptive) { }

    /// <summary>Removes the small banner.</summary>
    public virtual void hideBanner() { }

    /// <summary>Puts the medium-rectangle banner on screen at the position.</summary>
    public virtual void showBigBanner(AdPosition bigBannerPosition) { }

    /// <summary>Removes the medium-rectangle banner.</summary>
    public virtual void hideBigBanner() { }

    /// <summary>Asks for a full-screen ad at a natural break; the caller carries on at once.</summary>
    public virtual void ShowInterestitial() { }

    /// <summary>Shows a rewarded video; <paramref name="onRewarded"/> runs at most once, on the main thread, after a watched video.</summary>
    public virtual void showRewardedVideoAds(Action onRewarded) { }

    /// <summary>Logs an analytics event by name.</summary>
    public virtual void logSimpleEvent(string eventName) { }
}
