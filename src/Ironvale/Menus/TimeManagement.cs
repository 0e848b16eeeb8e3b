using Ironvale.Engine.Core;
using Ironvale.Session;

namespace Ironvale.Menus;

/// <summary>
/// Measures once per run how long ago the last daily bonus was claimed, and re-arms the bonus popup when at least
/// one whole day has passed. The first one of a run is kept across scene loads; later ones only re-arm.
/// </summary>
public class TimeManagement : Component
{
    public DateTime currentDate;
    public TimeSpan bonusTimeDifference;

    /// <summary>The object kept for the run, or null.</summary>
    public static TimeManagement? instance => GameSession.Current.TimeManager.Value;

    protected override void OnCreated()
    {
        if (!instance.Exists())
        {
            GameSession.Current.TimeManager.Value = this;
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
        GameSession.Current.TimeManager.Withdraw(this);
    }

    public void GetTheTimeDifference()
    {
        currentDate = GameClock.Now;
        var lastClaim = currentDate;
        if (PlayerProgress.Current.HasDailyBonusLastTime)
        {
            if (StoredDateTime.TryParse(Constants.GetDailyBonusLastTime(), out var stored))
            {
                lastClaim = stored;
            }
            else
            {
                // Left as it is, the damaged text would read as "now" on every start and the bonus would never
                // come back; counted as a claim made now, it returns a day from now.
                Log.Warning("Daily bonus: the stored time of the last claim could not be read; it is set to now, so the next bonus is due in a day.");
                Constants.SetDailyBonusLastTime(StoredDateTime.ToText(currentDate));
            }
        }
        bonusTimeDifference = currentDate - lastClaim;
    }
}
