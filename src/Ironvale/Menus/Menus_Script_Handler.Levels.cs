using Ironvale.Engine.Core;

namespace Ironvale.Menus;

// Level locks, choosing a level and the rewarded unlock of the next level.
public partial class Menus_Script_Handler
{
    public void level_FPS_selection_initaliztion()
    {
        GameTime.TimeScale = 1f;
        if (PlayerProgress.Current.UnlockedLevelsOrZero >= level.Count) rewardedAdsButton?.SetActive(false);
        MenuServices.Ads?.logSimpleEvent("Level_Selection_Screen");
        levelFPSCheck();
    }

    public void level_Sniper_selection_initaliztion()
    {
        GameTime.TimeScale = 1f;
        // Compared with the FPS list's length on purpose: both modes have the same number of cards.
        if (PlayerProgress.Current.UnlockedSniperLevelsOrZero >= level.Count) rewardedAdsButton?.SetActive(false);
        MenuServices.Ads?.logSimpleEvent("Level_Selection_Screen");
        levelSniperCheck();
    }

    public void levelFPSCheck()
    {
        int count = ApplyLocks(PlayerProgress.Current.UnlockedLevels, level, RewardedimagesMode1);
        if (count >= SniperOpensAt)
        {
            SniperLock?.SetActive(false);
            SniperLockDialog?.SetActive(false);
        }
    }

    public void levelSniperCheck() =>
        ApplyLocks(PlayerProgress.Current.UnlockedSniperLevels, levelSniper, RewardedimagesMode2);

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
            PlayerProgress.Current.SelectedLevel = levelNumber;
            WeaponSelection?.SetActive(true);
        }
        SwitchToCameraSpace();
    }

    public void PlayLevelSniper(int levelNumber)
    {
        if (IsOpen(levelSniper, levelNumber))
        {
            MenuServices.Click();
            PlayerProgress.Current.SelectedLevel = levelNumber;
            PlayerProgress.Current.EquippedWeapon = SniperWeaponSlot;
            loadingScreenObject?.SetActive(true);
            Engine.Core.Scenes.LoadAsync(GamePlaySceneName);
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
        var progress = PlayerProgress.Current;
        int before = progress.UnlockedLevels;
        MenuServices.Ads?.logSimpleEvent("User_Unlocked_Level_No " + MenuServices.Dec(before) + " from Rewarded Ad");

        bool campaign;
        if (MyGameConstants.IsMode(MyGameConstants.FPSMod)) campaign = true;
        else if (MyGameConstants.IsMode(MyGameConstants.SniperMod)) campaign = false;
        else return;

        int unlocked = (campaign ? progress.UnlockedLevels : progress.UnlockedSniperLevels) + 1;
        if (campaign) progress.UnlockedLevels = unlocked;
        else progress.UnlockedSniperLevels = unlocked;
        if (unlocked >= level.Count) rewardedAdsButton?.SetActive(false);
        if (campaign) levelFPSCheck();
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
        int count = Math.Min(PlayerProgress.Current.UnlockedLevelsOrZero, MaxLevelCards);
        for (int i = 0; i < count; i++) MenuServices.FirstChild(MenuServices.At(level, i))?.SetActive(false);
        if (count >= SniperOpensAt) SniperLock?.SetActive(false);
    }
}
