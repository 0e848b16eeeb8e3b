using Ironvale.Engine.Core;
using Ironvale.Engine.Storage;

namespace Ironvale.Menus;

using Scenes = Ironvale.Engine.Core.Scenes;

// Level locks, choosing a level and the rewarded unlock of the next level.
public partial class Menus_Script_Handler
{
    public void level_FPS_selection_initaliztion()
    {
        GameTime.TimeScale = 1f;
        if (Preferences.GetInt(MyGameConstants.unlockedLevelPref, 0) >= level.Count) rewardedAdsButton?.SetActive(false);
        MenuServices.Ads?.logSimpleEvent("Level_Selection_Screen");
        levelFPSCheck();
    }

    public void level_Sniper_selection_initaliztion()
    {
        GameTime.TimeScale = 1f;
        // Compared with the FPS list's length on purpose: both modes have the same number of cards.
        if (Preferences.GetInt(MyGameConstants.unlockedSniperLevelPref, 0) >= level.Count) rewardedAdsButton?.SetActive(false);
        MenuServices.Ads?.logSimpleEvent("Level_Selection_Screen");
        levelSniperCheck();
    }

    public void levelFPSCheck()
    {
        int count = ApplyLocks(Preferences.GetInt(MyGameConstants.unlockedLevelPref, MyGameConstants.Defaults.UnlockedLevels), level, RewardedimagesMode1);
        if (count >= SniperOpensAt)
        {
            SniperLock?.SetActive(false);
            SniperLockDialog?.SetActive(false);
        }
    }

    public void levelSniperCheck() =>
        ApplyLocks(Preferences.GetInt(MyGameConstants.unlockedSniperLevelPref, MyGameConstants.Defaults.UnlockedSniperLevels), levelSniper, RewardedimagesMode2);

    // Only ever hides overlays and badges: nothing re-locks a card.
    private int ApplyLocks(int unlocked, List<SceneObject?> cards, List<SceneObject?>? badges)
    {
        if (unlocked < 1)
        {
            // Only a damaged store holds this; the first level is always open, or the mode could never be played.
            Log.Warning($"Menu: stored unlocked level count {unlocked} is below 1; level 1 stays open.");
            unlocked = 1;
        }
        int count = Math.Min(unlocked, MaxLevelCards);
        playerPrefUnlockValue = count;
        if (count <= 0) return count;
        for (int i = 0; i < count; i++)
        {
            MenuServices.FirstChild(MenuServices.At(cards, i))?.SetActive(false);
            MenuServices.At(badges, i)?.SetActive(false);
        }
        return count;
    }

    public void PlayLevelFPS(int levelNumber)
    {
        if (IsOpen(level, levelNumber))
        {
            MenuServices.Click();
            Preferences.SetInt(MyGameConstants.currentLevelPref, levelNumber);
            WeaponSelection?.SetActive(true);
        }
        SwitchToCameraSpace();
    }

    public void PlayLevelSniper(int levelNumber)
    {
        if (IsOpen(levelSniper, levelNumber))
        {
            MenuServices.Click();
            Preferences.SetInt(MyGameConstants.currentLevelPref, levelNumber);
            Preferences.SetInt(MyGameConstants.equippedWeapon, SniperWeaponSlot);
            loadingScreenObject?.SetActive(true);
            Scenes.LoadAsync(GamePlaySceneName);
        }
        SwitchToCameraSpace();
    }

    /// <summary>The weapon slot of the sniper rifle, which the Sniper mode starts with.</summary>
    public const int SniperWeaponSlot = 7;

    public const string GamePlaySceneName = "GamePlay";

    // A card that does not exist counts as locked.
    private static bool IsOpen(List<SceneObject?> cards, int levelNumber)
    {
        var card = MenuServices.At(cards, levelNumber - 1);
        var overlay = MenuServices.FirstChild(card);
        return card.Exists() && (overlay == null || !overlay.ActiveSelf);
    }

    /// <summary>The rewarded-unlock button: the level is granted by the video's completion alone.</summary>
    public void showRewardedAd() => MenuServices.Ads?.showRewardedVideoAds(RewardedVideoComplete);

    public void RewardedVideoComplete()
    {
        // Every watched unlock video is counted, in every mode and before any mode was chosen, with the campaign's
        // count before the unlock, even where the video unlocks nothing (free mode has no levels to open).
        int before = Preferences.GetInt(MyGameConstants.unlockedLevelPref, MyGameConstants.Defaults.UnlockedLevels);
        MenuServices.Ads?.logSimpleEvent("User_Unlocked_Level_No " + MenuServices.Dec(before) + " from Rewarded Ad");

        string key;
        if (MyGameConstants.IsMode(MyGameConstants.FPSMod)) key = MyGameConstants.unlockedLevelPref;
        else if (MyGameConstants.IsMode(MyGameConstants.SniperMod)) key = MyGameConstants.unlockedSniperLevelPref;
        else return;

        int unlocked = Preferences.GetInt(key, 1) + 1;
        Preferences.SetInt(key, unlocked);
        if (unlocked >= level.Count) rewardedAdsButton?.SetActive(false);
        if (key == MyGameConstants.unlockedLevelPref) levelFPSCheck();
        else levelSniperCheck();
    }

    public void showRewardedAd1(int ad)
    {
        modeVideoRequested = ad;
        MenuServices.Ads?.showRewardedVideoAds(ShowRewardedVideo1);
    }

    /// <summary>Re-applies the FPS lock display after a mode video; which reward such a video gives is still open.</summary>
    public void ShowRewardedVideo1()
    {
        int count = Math.Min(Preferences.GetInt(MyGameConstants.unlockedLevelPref, 0), MaxLevelCards);
        for (int i = 0; i < count; i++) MenuServices.FirstChild(MenuServices.At(level, i))?.SetActive(false);
        if (count >= SniperOpensAt) SniperLock?.SetActive(false);
    }
}
