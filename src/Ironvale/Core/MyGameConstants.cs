using System.Globalization;
using Ironvale.Engine.Core;
using Ironvale.Engine.Storage;
using Ironvale.Session;

/// <summary>
/// The vocabulary of saved progress: preference keys, the game modes, the selected mode and the cash and
/// character-skin accessors every scene shares.
/// </summary>
public static class MyGameConstants
{
    // Keys, in the order the game has always declared them.
    public const string weaponsPref = "Weapons";
    public const string currentLevelPref = "SelectedLevelPrefs";
    public const string unlockedLevelPref = "UnlockedLevelsPrefs";
    public const string unlockedSniperLevelPref = "UnlockedSniperLevelsPrefs";
    public const string fxVolume = "savedVolume";
    public const string musicVolume = "savedMusicVolume";
    public const string healthFactor = "HealthmultiplyFactor";
    public const string gernadesQuantity = "GernadesGiven";
    public const string cashPref = "cashEarned";
    public const string defaultCash = "DefaultCash";
    public const string totalCoinsEarned = "totalCoinsEarned";
    public const string RobotSelectionFirstTime = "RobotSelectionFirstTime";
    public const string textureEquipped = "textureEquipped";
    public const string equippedWeapon = "equippedWeapon";
    public const string textureNo = "textureNo";
    public const string robot1 = "robot1";
    public const string robot2 = "robot2";
    public const string robot3 = "robot3";
    public const string prev_robot = "robot";
    public const string characterPrefs = "characterPrefs";
    public const string characterSelection = "characterSelection";
    public const string welcomeBonus = "welcomeBonus";
    public const string charcterUnlocked = "CharacterUnlocked";

    // Keys owned by single screens, named here so every scene spells them the same way.
    public const string ConsentAcceptedKey = "ConsentAccepted";
    public const string ComingFromGameplayKey = "Coming_From_GP";
    public const string ComingFromGameplayYes = "Yes";
    public const string ChartBoastPartKey = "ChartBoastPart";
    public const string AutoFireKey = "AutoFire";
    public const string AutoFireTutorialKey = "AutoFireTutorial";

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

    /// <summary>The balance read by the last <see cref="getCash"/>.</summary>
    public static int cash;

    /// <summary>The character skin shown on the character-skin screen.</summary>
    public static int textureNoint
    {
        get => GameSession.Current.ShownCharacterSkin;
        set => GameSession.Current.ShownCharacterSkin = value;
    }

    /// <summary>What each reader passes when a key is absent (a fresh install).</summary>
    public static class Defaults
    {
        public const int SelectedLevel = 1;
        public const int UnlockedLevels = 1;
        public const int UnlockedSniperLevels = 1;
        public const float FxVolume = 0.8f;
        public const float MusicVolume = 0.4f;
        public const int HealthFactor = 1;
        public const int GrenadesInStore = 0;
        public const int Cash = 0;
        public const int EquippedWeapon = 2;
        public const int Character = 0;
    }

    /// <summary>The balance, initialised to 0 on first use; refreshes the menu's coin labels when the menu is up.</summary>
    public static int getCash()
    {
        if (Preferences.GetInt(defaultCash, 0) == 1)
        {
            cash = Preferences.GetInt(cashPref, 0);
            var menu = Menus_Script_Handler.msh;
            if (menu.Exists() && menu!.CoinsTextarray != null)
            {
                string text = cash.ToString(CultureInfo.InvariantCulture);
                foreach (var label in menu.CoinsTextarray)
                    if (label.Exists()) label!.Value = text;
            }
        }
        else
        {
            Preferences.SetInt(defaultCash, 1);
            cash = 0;
            Preferences.SetInt(cashPref, 0);
        }
        return cash;
    }

    /// <summary>Writes the balance as given; callers pass the old balance minus a price or plus a reward.</summary>
    public static void SetCash(int cashParam) => Preferences.SetInt(cashPref, cashParam);

    /// <summary>Adds to the balance (initialising it first); a negative amount lowers it, unclamped.</summary>
    public static void AddCash(int cashParam) => Preferences.SetInt(cashPref, unchecked(cashParam + getCash()));

    public static void SetCharacterUnlocked(int characterNo, int val) => Preferences.SetInt(CharacterUnlockedKey(characterNo), val);

    public static int GetCharacterUnlocked(int characterNo) => Preferences.GetInt(CharacterUnlockedKey(characterNo), 0);

    /// <summary>"Weapons" + slot: 1 when the weapon in that slot is owned.</summary>
    public static string WeaponOwnedKey(int slot) => weaponsPref + Decimal(slot);

    /// <summary>"Weapons" + slot + "textureEquipped": the skin applied to that weapon.</summary>
    public static string WeaponSkinEquippedKey(int slot) => weaponsPref + Decimal(slot) + textureEquipped;

    /// <summary>"Weapons" + slot + "textureNo" + skin: 1 when that skin of the weapon is unlocked.</summary>
    public static string WeaponSkinUnlockedKey(int slot, int skin) => weaponsPref + Decimal(slot) + textureNo + Decimal(skin);

    /// <summary>"CharacterUnlocked" + n: 1 when character skin n is unlocked.</summary>
    public static string CharacterUnlockedKey(int characterNo) => charcterUnlocked + Decimal(characterNo);

    /// <summary>True when the selected mode is <paramref name="mode"/>; never true while no mode is selected.</summary>
    public static bool IsMode(string mode) => ModSelected != null && ModSelected == mode;

    private static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);
}
