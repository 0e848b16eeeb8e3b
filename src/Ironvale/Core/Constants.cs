using Ironvale.Engine.Storage;

namespace Ironvale.Core;

/// <summary>The daily bonus's keys and accessors.</summary>
public static class Constants
{
    // The trailing underscores are part of the stored keys.
    public const string DAILY_BONUS_DONT_SHOW_AGAIN = "DAILY_BONUS_DONT_SHOW_AGAIN";
    public const string DAILY_BONUS_NUMBER = "DAILY_BONUS_NUMBER_";
    public const string DAILY_BONUS_LAST_TIME = "DAILY_BONUS_LAST_TIME_";

    public static void SetDailyBonusDontShowAgain(int value) => Preferences.SetInt(DAILY_BONUS_DONT_SHOW_AGAIN, value);

    /// <summary>1 while a bonus may be offered (the default on a fresh install).</summary>
    public static int GetDailyBonusDontShowAgain() => Preferences.GetInt(DAILY_BONUS_DONT_SHOW_AGAIN, 1);

    public static void SetDailyBonusNumber(int value) => Preferences.SetInt(DAILY_BONUS_NUMBER, value);

    public static int GetDailyBonusNumber() => Preferences.GetInt(DAILY_BONUS_NUMBER, 0);

    public static void SetDailyBonusLastTime(string value) => Preferences.SetString(DAILY_BONUS_LAST_TIME, value);

    public static string GetDailyBonusLastTime() => Preferences.GetString(DAILY_BONUS_LAST_TIME, "");
}
