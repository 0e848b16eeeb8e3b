using System.Globalization;
using Ironvale.Engine.Core;
using Ironvale.Engine.Storage;
using Ironvale.Session;

namespace Ironvale.Core;

/// <summary>
/// The vocabulary of saved progress: preference keys, the game modes, the selected mode and the cash and
/// character-skin accessors every scene shares. The accessors forward to <see cref="PlayerProgress.Current"/>,
/// which is where the rest of the game reads and writes progress.
/// </summary>
public static class MyGameConstants
{
    // Keys, in the order the game has always declared them. The spelling lives in PlayerProgress.Keys, which reads
    // and writes them; these are the names the rest of the game's vocabulary uses.
    public const string weaponsPref = PlayerProgress.Keys.WeaponPrefix;
    public const string currentLevelPref = PlayerProgress.Keys.SelectedLevel;
    public const string unlockedLevelPref = PlayerProgress.Keys.UnlockedLevels;
    public const string unlockedSniperLevelPref = PlayerProgress.Keys.UnlockedSniperLevels;
    public const string fxVolume = PlayerProgress.Keys.EffectsVolume;
    public const string musicVolume = PlayerProgress.Keys.MusicVolume;
    public const string healthFactor = PlayerProgress.Keys.HealthFactor;
    public const string gernadesQuantity = PlayerProgress.Keys.Grenades;
    public const string cashPref = PlayerProgress.Keys.Cash;
    public const string defaultCash = PlayerProgress.Keys.CashInitialised;
    public const string totalCoinsEarned = PlayerProgress.Keys.TotalCoinsEarned;
    public const string RobotSelectionFirstTime = PlayerProgress.Keys.CharacterWalkthroughShown;
    public const string textureEquipped = PlayerProgress.Keys.WeaponSkinEquippedSuffix;
    public const string equippedWeapon = PlayerProgress.Keys.EquippedWeapon;
    public const string textureNo = PlayerProgress.Keys.WeaponSkinUnlockedInfix;
    public const string robot1 = PlayerProgress.Keys.Character1Owned;
    public const string robot2 = PlayerProgress.Keys.Character2Owned;
    public const string robot3 = PlayerProgress.Keys.Character3Owned;
    public const string prev_robot = PlayerProgress.Keys.ConfirmedCharacter;
    public const string characterPrefs = PlayerProgress.Keys.Character;
    public const string characterSelection = PlayerProgress.Keys.CharacterScreenRequested;
    public const string welcomeBonus = PlayerProgress.Keys.WelcomeBonusShown;
    public const string charcterUnlocked = PlayerProgress.Keys.CharacterSkinPrefix;

    // Keys owned by single screens.
    public const string ConsentAcceptedKey = PlayerProgress.Keys.ConsentAccepted;
    public const string ComingFromGameplayKey = PlayerProgress.Keys.ComingFromGameplay;
    public const string ComingFromGameplayYes = PlayerProgress.Keys.ComingFromGameplayYes;
    public const string ChartBoastPartKey = PlayerProgress.Keys.ChartBoastPart;
    public const string AutoFireKey = PlayerProgress.Keys.AutoFire;
    public const string AutoFireTutorialKey = PlayerProgress.Keys.AutoFireTutorialShown;

    // The three modes, compared by string value.
    public const string FPSMod = "FPSMod";
    public const string SniperMod = "SniperMod";
    public const string FreeMod = "FreeMod";

    /// <summary>The mode chosen in the menu; null until a mode button is pressed. Lives for the run (its session).</summary>
    public static string? ModSelected
    {
        get => GameSession.Current.SelectedMode;
        set => GameSession.Current.SelectedMode = value;
    }

    /// <summary>The balance read by the last <see cref="getCash"/> (0 before the first).</summary>
    public static int cash => PlayerProgress.Current.LastReadCash;

    /// <summary>The character skin shown on the character-skin screen.</summary>
    public static int textureNoint
    {
        get => GameSession.Current.ShownCharacterSkin;
        set => GameSession.Current.ShownCharacterSkin = value;
    }

    /// <summary>What each reader passes when a key is absent (a fresh install).</summary>
    public static class Defaults
    {
        public const int SelectedLevel = PlayerProgress.Defaults.SelectedLevel;
        public const int UnlockedLevels = PlayerProgress.Defaults.UnlockedLevels;
        public const int UnlockedSniperLevels = PlayerProgress.Defaults.UnlockedSniperLevels;
        public const float FxVolume = PlayerProgress.Defaults.EffectsVolume;
        public const float MusicVolume = PlayerProgress.Defaults.MusicVolume;
        public const int HealthFactor = PlayerProgress.Defaults.HealthFactor;
        public const int GrenadesInStore = 0;
        public const int Cash = 0;
        public const int EquippedWeapon = PlayerProgress.Defaults.EquippedWeapon;
        public const int Character = 0;
    }

    /// <summary>The balance, initialised to 0 on first use. Labels showing it follow <see cref="PlayerProgress.CashChanged"/>.</summary>
    public static int getCash() => PlayerProgress.Current.GetCash();

    /// <summary>Writes the balance as given; callers pass the old balance minus a price or plus a reward.</summary>
    public static void SetCash(int cashParam) => PlayerProgress.Current.Cash = cashParam;

    /// <summary>Adds to the balance (initialising it first); a negative amount lowers it, unclamped.</summary>
    public static void AddCash(int cashParam) => PlayerProgress.Current.AddCash(cashParam);

    public static void SetCharacterUnlocked(int characterNo, int val) => PlayerProgress.Current.SetCharacterSkinUnlocked(characterNo, val);

    public static int GetCharacterUnlocked(int characterNo) => PlayerProgress.Current.GetCharacterSkinUnlocked(characterNo);

    /// <summary>"Weapons" + slot: 1 when the weapon in that slot is owned.</summary>
    public static string WeaponOwnedKey(int slot) => PlayerProgress.Keys.WeaponOwned(slot);

    /// <summary>"Weapons" + slot + "textureEquipped": the skin applied to that weapon.</summary>
    public static string WeaponSkinEquippedKey(int slot) => PlayerProgress.Keys.WeaponSkinEquipped(slot);

    /// <summary>"Weapons" + slot + "textureNo" + skin: 1 when that skin of the weapon is unlocked.</summary>
    public static string WeaponSkinUnlockedKey(int slot, int skin) => PlayerProgress.Keys.WeaponSkinUnlocked(slot, skin);

    /// <summary>"CharacterUnlocked" + n: 1 when character skin n is unlocked.</summary>
    public static string CharacterUnlockedKey(int characterNo) => PlayerProgress.Keys.CharacterSkinUnlocked(characterNo);

    /// <summary>True when the selected mode is <paramref name="mode"/>; never true while no mode is selected.</summary>
    public static bool IsMode(string mode) => ModSelected != null && ModSelected == mode;
}
