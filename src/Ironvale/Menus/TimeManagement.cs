using Ironvale.Engine.Core;

/// <summary>
/// Measures once per run how long ago the last daily bonus was claimed, and re-arms the bonus popup when at least
/// one whole day has passed. The first one of a run is kept across scene loads; later ones only re-arm.
/// </summary>
public class TimeManagement : Component
{
    public DateTime currentDate;
    public TimeSpan bonusTimeDifference;

    /// <summary>The object kept for the run, or null.</summary>
    public static TimeManagement? instance;

    protected override void OnCreated()
    {
        if (!instance.Exists())
        {
            instance = this;
            SceneObject.KeepAcrossLoads();
        }
        else if (instance != this)
        {
            SceneObject.Destroy(SceneObject);
        }
        GetTheTimeDifference();
        if (bonusTimeDifference.Days > 0) Constants.SetDailyBonusDontShowAgain(1);
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public void GetTheTimeDifference()
    {
        currentDate = GameClock.Now;
        var lastClaim = currentDate;
        // Unreadable text counts as "now": no difference, so nothing re-arms.
        if (Ironvale.Engine.Storage.Preferences.HasKey(Constants.DAILY_BONUS_LAST_TIME)
            && StoredDateTime.TryParse(Constants.GetDailyBonusLastTime(), out var stored))
            lastClaim = stored;
        bonusTimeDifference = currentDate - lastClaim;
    }
}
