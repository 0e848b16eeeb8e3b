namespace Ironvale.Core;

// The welcome bonus, the daily bonus and the timed unlocks.
public sealed partial class PlayerProgress
{
    /// <summary>True once the first-run welcome dialog has been shown.</summary>
    public bool WelcomeBonusShown
    {
        get => Store.GetInt(Keys.WelcomeBonusShown, 0) != 0;
        set => Store.SetInt(Keys.WelcomeBonusShown, value ? 1 : 0);
    }

    /// <summary>1 while a daily bonus may be offered (1 when absent), 0 after a claim until a day has passed.</summary>
    public int DailyBonusDontShowAgain
    {
        get => Store.GetInt(Keys.DailyBonusDontShowAgain, Defaults.DailyBonusDontShowAgain);
        set => Store.SetInt(Keys.DailyBonusDontShowAgain, value);
    }

    /// <summary>The index of the next bonus of the table (0 when absent).</summary>
    public int DailyBonusNumber
    {
        get => Store.GetInt(Keys.DailyBonusNumber, 0);
        set => Store.SetInt(Keys.DailyBonusNumber, value);
    }

    /// <summary>The stored date-time text of the last claim ("" when absent).</summary>
    public string DailyBonusLastTime
    {
        get => Store.GetString(Keys.DailyBonusLastTime, "");
        set => Store.SetString(Keys.DailyBonusLastTime, value);
    }

    /// <summary>True while a claim time is stored (of any type: a damaged one counts too).</summary>
    public bool HasDailyBonusLastTime => Store.HasKey(Keys.DailyBonusLastTime);

    /// <summary>Forgets the last claim, so the table starts again from its first day.</summary>
    public void ClearDailyBonusLastTime() => Store.DeleteKey(Keys.DailyBonusLastTime);

    // A timed unlock's two keys are named by the component (the scene may give each cover its own), so these take them.

    /// <summary>True once the wait under <paramref name="doneKey"/> is over.</summary>
    public bool IsTimedUnlockDone(string doneKey) => Store.GetInt(doneKey, 0) == 1;

    /// <summary>Records that the wait under <paramref name="doneKey"/> is over, for good.</summary>
    public void SetTimedUnlockDone(string doneKey) => Store.SetInt(doneKey, 1);

    /// <summary>True while an unlock moment is stored under <paramref name="momentKey"/>.</summary>
    public bool HasTimedUnlockMoment(string momentKey) => Store.HasKey(momentKey);

    /// <summary>The stored date-time text of the unlock moment ("" when absent).</summary>
    public string GetTimedUnlockMoment(string momentKey) => Store.GetString(momentKey, "");

    public void SetTimedUnlockMoment(string momentKey, string text) => Store.SetString(momentKey, text);
}
