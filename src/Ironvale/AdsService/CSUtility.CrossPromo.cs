// Cross-promotion as far as the ad formats need it today: the catalogue is not downloaded yet, so every
// cross-promotion attempt finds nothing to show and hands its slot back to the interstitial.
public partial class CSUtility
{
    /// <summary>At least one full-screen cross-promotion creative has arrived.</summary>
    internal bool CPDataReady;

    /// <summary>The cross-promotion panel is on screen; banner requests are refused meanwhile.</summary>
    internal volatile bool CPisBeingShown;

    /// <summary>The last cross-promotion attempt found nothing to show and handed the slot back to the interstitial.</summary>
    internal bool cpHasFailed;

    /// <summary>Reads the catalogue from the remote value; called once at ads initialisation.</summary>
    public void fetchCPData()
    {
        if (SDK_CP_Data.Length < 10)
        {
            log("There is no CP Data to load. Check configurations.");
            return;
        }
        if (CPDataReady) return;
        log("CP catalogue received; its creatives are not downloaded in this build.");
    }

    /// <summary>Tries to show the next full-screen creative; without one the interstitial gets the slot back.</summary>
    public void showCPAd()
    {
        log("Trying to Show CP Ad.");
        // No creative is ever downloaded yet (CPDataReady stays false), so this is the no-data path.
        log("There no Data for CP or CP is Disabled. Stoping execution ");
        cpHasFailed = true;
        ShowInterestitial();
    }
}
