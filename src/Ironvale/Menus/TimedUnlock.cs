using System.Collections;
using System.Globalization;
using Ironvale.Engine.Core;
using Ironvale.Engine.Storage;
using Ironvale.Engine.UI;

/// <summary>
/// A cover over a button that keeps it disabled for a number of minutes from the first time it is shown, with a
/// countdown; the unlock moment is saved, so the wait goes on across scenes and restarts.
/// </summary>
public class TimedUnlock : Component
{
    public TimeSpan timeSpan;
    public DateTime dateTime;
    public string timePrefString = "TIMED_UNLOCK_";
    public string unlockPrefString = "UNLOCK_STATUS_";
    public int minutesToUnlock = 10;
    public Text? timerTextComponent;
    public Button? normalButton;

    protected override void OnEnabled()
    {
        if (Preferences.GetInt(unlockPrefString, 0) == 1)
        {
            EndTimer();
            return;
        }
        if (!Preferences.HasKey(timePrefString))
            Preferences.SetString(timePrefString, StoredDateTime.ToText(GameClock.Now.AddMinutes(minutesToUnlock)));
        if (!StoredDateTime.TryParse(Preferences.GetString(timePrefString, ""), out dateTime))
        {
            // Keeps the button covered rather than guessing a moment.
            if (normalButton.Exists()) normalButton!.Interactable = false;
            return;
        }
        timeSpan = dateTime - GameClock.Now;
        StartRoutine(TimeManager());
    }

    private IEnumerator TimeManager()
    {
        if (normalButton.Exists()) normalButton!.Interactable = false;
        while (true)
        {
            if (timeSpan.Minutes < 0 || timeSpan.Seconds < 0)
            {
                Preferences.SetInt(unlockPrefString, 1);
                EndTimer();
                yield break;
            }
            if (timerTextComponent.Exists()) timerTextComponent!.Value = CountdownText(timeSpan);
            yield return Wait.RealSeconds(1f);
            timeSpan = dateTime - GameClock.Now;
        }
    }

    /// <summary>"UNLOCKS IN", a line break and the hours, minutes and seconds parts, each at least two digits.</summary>
    public static string CountdownText(TimeSpan span) =>
        string.Create(CultureInfo.InvariantCulture, $"UNLOCKS IN\n{span.Hours:00}:{span.Minutes:00}:{span.Seconds:00}");

    public void EndTimer()
    {
        if (normalButton.Exists()) normalButton!.Interactable = true;
        SceneObject.SetActive(false);
        if (timerTextComponent.Exists()) timerTextComponent!.Value = "";
    }
}
