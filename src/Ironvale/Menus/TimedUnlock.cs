using System.Collections;
using System.Globalization;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;

namespace Ironvale.Menus;

/// <summary>
/// A cover over a button that keeps it disabled for a number of minutes from the first time it is shown, with a
/// countdown; the unlock moment is saved, so the wait goes on across scenes and restarts.
/// </summary>
public class TimedUnlock : Component
{
    public TimeSpan timeSpan;
    public DateTime dateTime;
    public string timePrefString = PlayerProgress.Keys.TimedUnlockMoment;
    public string unlockPrefString = PlayerProgress.Keys.TimedUnlockDone;
    public int minutesToUnlock = 10;
    public Text? timerTextComponent;
    public Button? normalButton;

    // The unlock moment as an instant: wall-clock arithmetic in local time gains or loses the hour the clocks change by.
    private DateTime _unlockUtc;

    protected override void OnEnabled()
    {
        if (Progress.IsTimedUnlockDone(unlockPrefString))
        {
            EndTimer();
            return;
        }
        if (!Progress.HasTimedUnlockMoment(timePrefString))
            Progress.SetTimedUnlockMoment(timePrefString, StoredDateTime.ToText(GameClock.UtcNow + WaitLength()));
        if (!StoredDateTime.TryParseUtc(Progress.GetTimedUnlockMoment(timePrefString), out _unlockUtc))
        {
            // Left as it is, damaged text would keep the button covered for good; the wait starts over instead.
            Log.Warning($"Timed unlock: the stored unlock moment under '{timePrefString}' could not be read; the {minutesToUnlock}-minute wait starts again from now.");
            _unlockUtc = GameClock.UtcNow + WaitLength();
            Progress.SetTimedUnlockMoment(timePrefString, StoredDateTime.ToText(_unlockUtc));
        }
        dateTime = _unlockUtc.ToLocalTime();
        timeSpan = Remaining();
        StartRoutine(TimeManager());
    }

    private IEnumerator TimeManager()
    {
        if (normalButton.Exists()) normalButton!.Interactable = false;
        while (true)
        {
            if (timeSpan.Minutes < 0 || timeSpan.Seconds < 0)
            {
                Progress.SetTimedUnlockDone(unlockPrefString);
                EndTimer();
                yield break;
            }
            if (timerTextComponent.Exists()) timerTextComponent!.Value = CountdownText(timeSpan);
            yield return Wait.RealSeconds(1f);
            timeSpan = Remaining();
        }
    }

    private static PlayerProgress Progress => PlayerProgress.Current;

    private TimeSpan WaitLength() => TimeSpan.FromMinutes(Math.Max(0, minutesToUnlock));

    /// <summary>The time left until the unlock moment, never more than the wait itself.</summary>
    private TimeSpan Remaining()
    {
        var wait = WaitLength();
        var left = _unlockUtc - GameClock.UtcNow;
        if (left <= wait) return left;
        // More left than the whole wait means the clock was set back since the moment was fixed (or the stored
        // moment lies far ahead): the wait starts again at its full length from now, and the moved moment is
        // stored so a restart agrees, instead of the wait growing by however far the clock went back.
        _unlockUtc = GameClock.UtcNow + wait;
        dateTime = _unlockUtc.ToLocalTime();
        Progress.SetTimedUnlockMoment(timePrefString, StoredDateTime.ToText(_unlockUtc));
        return wait;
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
