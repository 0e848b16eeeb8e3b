namespace Ironvale.Core;

/// <summary>The daily bonus's keys and accessors.</summary>
public static class Constants
{
    // The trailing underscores are part of the stored keys.
    public const string DAILY_BONUS_DONT_SHOW_AGAIN = PlayerProgress.Keys.DailyBonusDontShowAgain;
    public const string DAILY_BONUS_NUMBER = PlayerProgress.Keys.DailyBonusNumber;
    public const string DAILY_BONUS_LAST_TIME = PlayerProgress.Keys.DailyBonusLastTime;

    public static void SetDailyBonusDontShowAgain(int value) => PlayerProgress.Current.DailyBonusDontShowAgain = value;

    /// <summary>1 while a bonus may be offered (the default on a fresh install).</summary>
    public static int GetDailyBonusDontShowAgain() => PlayerProgress.Current.DailyBonusDontShowAgain;

    public static void SetDailyBonusNumber(int value) => PlayerProgress.Current.DailyBonusNumber = value;

    public static int GetDailyBonusNumber() => PlayerProgress.Current.DailyBonusNumber;

    public static void SetDailyBonusLastTime(string value) => PlayerProgress.Current.DailyBonusLastTime = value;

    public static string GetDailyBonusLastTime() => PlayerProgress.Current.DailyBonusLastTime;
}
