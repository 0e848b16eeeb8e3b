using System.Collections;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;

namespace Ironvale.Level;

/// <summary>
/// A countdown in whole seconds of game time that fails the level at exactly zero. It can be frozen from outside
/// (<see cref="Stop"/>), and turns red once less than half of its starting time is left.
/// </summary>
public class TimeScript : Component, ILevelPiece
{
    public float minutes, seconds;
    public Text? TimerText;
    public float TimerVal;
    public bool mm_ss;
    public bool Stop;
    public float intialTimerVal;

    public LevelEvents? Events { get; set; }

    protected override void OnEnabled()
    {
        StartRoutine(Counting());
        StartRoutine(FailWatcher());
    }

    protected override void OnFirstFrame()
    {
        if (TimerText != null)
        {
            TimerText.Value = NumberText.Plain(TimerVal);
            TimerText.Color = Color.White;
            TimerText.Bold = false;
            TimerText.Italic = false;
        }
        intialTimerVal = TimerVal;
    }

    private IEnumerator Counting()
    {
        while (true)
        {
            yield return UnpausedSecond();
            if (!Stop) TimerVal -= 1f;
            if (mm_ss)
            {
                minutes = MathF.Floor(TimerVal / 60f);
                seconds = TimerVal % 60f;
                if (!Stop && TimerText != null)
                    TimerText.Value = NumberText.Clock(TimerVal);
            }
            else if (!Stop && TimerText != null)
            {
                TimerText.Value = NumberText.Plain(TimerVal);
            }
            if (TimerVal < intialTimerVal * 0.5f && TimerText != null)
            {
                TimerText.Color = UiTheme.Danger;
                TimerText.Bold = true;
                TimerText.Italic = true;
            }
        }
    }

    private IEnumerator FailWatcher()
    {
        while (true)
        {
            yield return HalfSecond;
            if (TimerVal == 0f) Events?.ReportFail(LevelFailCause.TimeUp);
        }
    }

    // One second of game time during which the game was not paused: the pause leaves game time running, and a
    // countdown that ran on behind the pause dialog would fail the level while the player is away.
    private IEnumerator UnpausedSecond()
    {
        double last = Runtime.Time.ScaledTotal, counted = 0.0;
        while (counted + 1e-7 < 1.0)
        {
            yield return null;
            double now = Runtime.Time.ScaledTotal;
            if (!GamePaused) counted += now - last;
            last = now;
        }
    }

    private bool GamePaused => Events?.IsPaused ?? false;

    // Waits hold no state of their own, so one serves every check.
    private static readonly Wait HalfSecond = Wait.Seconds(0.5f);
}
