using System.Globalization;
using Ironvale.Engine.Storage;

namespace Ironvale.Core;

/// <summary>
/// Everything the game remembers for the player, typed: cash, levels, loadout, characters, rewards, settings and the
/// markers the scenes leave each other. Values live in the preference store under the keys of <see cref="Keys"/>,
/// with the types they have always had, so saves written before this type existed read back unchanged.
/// </summary>
/// <remarks>
/// Nothing is cached: every read goes to the store and every write lands there at once, so the store stays the one
/// place that knows the player's progress (swap it and the next read sees the new one). Each getter returns what an
/// absent key has always read as. Main thread only, like the store.
/// </remarks>
public sealed partial class PlayerProgress
{
    /// <summary>The progress of the running game (the current session's).</summary>
    public static PlayerProgress Current => Session.GameSession.Current.Progress;

    /// <summary>Progress over whatever store the run's preference facade holds at each read or write.</summary>
    public static PlayerProgress OverPreferences() => new(static () => Preferences.Store);

    private readonly Func<PreferenceStore> _store;

    /// <summary>Progress kept in <paramref name="store"/>.</summary>
    public PlayerProgress(PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        _store = () => store;
    }

    /// <summary>Progress kept in whichever store <paramref name="store"/> names at the moment of each read or write.</summary>
    public PlayerProgress(Func<PreferenceStore> store)
    {
        ArgumentNullException.ThrowIfNull(store);
        _store = store;
    }

    private PreferenceStore Store => _store();

    /// <summary>What an absent key reads as, where that is not 0.</summary>
    public static class Defaults
    {
        public const int SelectedLevel = 1;
        public const int UnlockedLevels = 1;
        public const int UnlockedSniperLevels = 1;
        public const float EffectsVolume = 0.8f;
        public const float MusicVolume = 0.4f;
        public const int HealthFactor = 1;
        public const int EquippedWeapon = 2;
        public const int DailyBonusDontShowAgain = 1;
    }

    /// <summary>
    /// The stored keys, letter for letter, and how the composite ones are spelled. A key renamed here would silently
    /// lose every player's value stored under the old spelling.
    /// </summary>
    public static class Keys
    {
        public const string Cash = "cashEarned";
        public const string CashInitialised = "DefaultCash";
        public const string TotalCoinsEarned = "totalCoinsEarned";

        public const string SelectedLevel = "SelectedLevelPrefs";
        public const string UnlockedLevels = "UnlockedLevelsPrefs";
        public const string UnlockedSniperLevels = "UnlockedSniperLevelsPrefs";

        public const string WeaponPrefix = "Weapons";
        public const string WeaponSkinEquippedSuffix = "textureEquipped";
        public const string WeaponSkinUnlockedInfix = "textureNo";
        public const string EquippedWeapon = "equippedWeapon";
        public const string Grenades = "GernadesGiven";
        public const string HealthFactor = "HealthmultiplyFactor";

        public const string Character = "characterPrefs";
        public const string ConfirmedCharacter = "robot";
        public const string Character1Owned = "robot1";
        public const string Character2Owned = "robot2";
        public const string Character3Owned = "robot3";
        public const string CharacterSkinPrefix = "CharacterUnlocked";
        public const string CharacterWalkthroughShown = "RobotSelectionFirstTime";

        public const string WelcomeBonusShown = "welcomeBonus";
        public const string DailyBonusDontShowAgain = "DAILY_BONUS_DONT_SHOW_AGAIN";
        public const string DailyBonusNumber = "DAILY_BONUS_NUMBER_";
        public const string DailyBonusLastTime = "DAILY_BONUS_LAST_TIME_";
        public const string TimedUnlockMoment = "TIMED_UNLOCK_";
        public const string TimedUnlockDone = "UNLOCK_STATUS_";

        public const string EffectsVolume = "savedVolume";
        public const string MusicVolume = "savedMusicVolume";
        public const string ConsentAccepted = "ConsentAccepted";
        public const string AutoFire = "AutoFire";
        public const string AutoFireTutorialShown = "AutoFireTutorial";
        public const string RatingPromptShown = "RatingPromptShown";

        public const string CharacterScreenRequested = "characterSelection";
        public const string ComingFromGameplay = "Coming_From_GP";
        public const string ComingFromGameplayYes = "Yes";
        public const string ChartBoastPart = "ChartBoastPart";

        // Desktop settings. Absent keys read as the defaults, so older saves start with them.
        public const string MouseSensitivity = "MouseSensitivity";
        public const string AimSensitivity = "AimSensitivity";
        public const string ScopeSensitivity = "ScopeSensitivity";
        public const string InvertLookY = "InvertLookY";
        public const string FieldOfView = "FieldOfView";
        public const string PadLookSensitivity = "PadLookSensitivity";
        public const string PadInvertLookY = "PadInvertLookY";
        public const string PadLookCurve = "PadLookCurve";
        public const string KeyBindings = "KeyBindings";
        public const string Fullscreen = "DisplayFullscreen";
        public const string VSync = "DisplayVSync";
        public const string FrameCap = "DisplayFrameCap";
        public const string ResolutionScale = "DisplayResolutionScale";
        public const string GraphicsQuality = "GraphicsQuality";
        public const string Subtitles = "SubtitlesOn";
        public const string ShowTouchControls = "ShowTouchControls";

        /// <summary>"Weapons" + slot: 1 when the weapon in that slot is owned.</summary>
        public static string WeaponOwned(int slot) => WeaponPrefix + Decimal(slot);

        /// <summary>"Weapons" + slot + "textureEquipped": the skin applied to that weapon.</summary>
        public static string WeaponSkinEquipped(int slot) => WeaponPrefix + Decimal(slot) + WeaponSkinEquippedSuffix;

        /// <summary>"Weapons" + slot + "textureNo" + skin: 1 when that skin of the weapon is unlocked.</summary>
        public static string WeaponSkinUnlocked(int slot, int skin) =>
            WeaponPrefix + Decimal(slot) + WeaponSkinUnlockedInfix + Decimal(skin);

        /// <summary>"CharacterUnlocked" + n: 1 when character skin n is unlocked.</summary>
        public static string CharacterSkinUnlocked(int skin) => CharacterSkinPrefix + Decimal(skin);

        /// <summary>"robot1" to "robot3" for characters 1 to 3; null for the others, which have no key.</summary>
        public static string? CharacterOwned(int character) => character switch
        {
            1 => Character1Owned,
            2 => Character2Owned,
            3 => Character3Owned,
            _ => null,
        };

        private static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);
    }

    // ---- Cash ---------------------------------------------------------------------------------------------

    /// <summary>Raised with the new balance whenever a write changes it; a write of the same balance raises nothing.</summary>
    public event Action<int>? CashChanged;

    /// <summary>The balance as stored (0 when absent); writing it raises <see cref="CashChanged"/> when it changes.</summary>
    /// <remarks>Unclamped: a negative balance is kept as it is.</remarks>
    public int Cash
    {
        get => Store.GetInt(Keys.Cash, 0);
        set
        {
            int before = Cash;
            Store.SetInt(Keys.Cash, value);
            if (before != value) CashChanged?.Invoke(value);
        }
    }

    /// <summary>True once the balance has been set up by the first <see cref="GetCash"/> in the life of the saved data.</summary>
    public bool CashInitialised => Store.GetInt(Keys.CashInitialised, 0) == 1;

    /// <summary>The balance the last <see cref="GetCash"/> returned; 0 before the first.</summary>
    public int LastReadCash { get; private set; }

    /// <summary>
    /// The balance, set up on first use: until the set-up marker is stored, the balance is reset to 0 and the marker
    /// written (a balance stored before that point does not count).
    /// </summary>
    public int GetCash()
    {
        if (CashInitialised)
        {
            LastReadCash = Cash;
        }
        else
        {
            Store.SetInt(Keys.CashInitialised, 1);
            LastReadCash = 0;
            Cash = 0;
        }
        return LastReadCash;
    }

    /// <summary>Adds to the balance, setting it up first; a negative amount lowers it, unclamped and unchecked.</summary>
    public void AddCash(int amount) => Cash = unchecked(amount + GetCash());

    /// <summary>The running total of cash paid by the character screen's video; nothing reads it back.</summary>
    public int TotalCoinsEarned
    {
        get => Store.GetInt(Keys.TotalCoinsEarned, 0);
        set => Store.SetInt(Keys.TotalCoinsEarned, value);
    }

    // ---- Levels -------------------------------------------------------------------------------------------

    /// <summary>The 1-based level chosen for play in the current mode's list (1 when absent).</summary>
    public int SelectedLevel
    {
        get => Store.GetInt(Keys.SelectedLevel, Defaults.SelectedLevel);
        set => Store.SetInt(Keys.SelectedLevel, value);
    }

    /// <summary>The highest unlocked campaign level (1 when absent); unbounded, only displays clamp it.</summary>
    public int UnlockedLevels
    {
        get => Store.GetInt(Keys.UnlockedLevels, Defaults.UnlockedLevels);
        set => Store.SetInt(Keys.UnlockedLevels, value);
    }

    /// <summary>The highest unlocked Sniper level (1 when absent).</summary>
    public int UnlockedSniperLevels
    {
        get => Store.GetInt(Keys.UnlockedSniperLevels, Defaults.UnlockedSniperLevels);
        set => Store.SetInt(Keys.UnlockedSniperLevels, value);
    }

    /// <summary>The campaign's unlocked count as the level panel's unlock button and the mode video read it: 0 when absent.</summary>
    public int UnlockedLevelsOrZero => Store.GetInt(Keys.UnlockedLevels, 0);

    /// <summary>The Sniper unlocked count as the level panel's unlock button reads it: 0 when absent.</summary>
    public int UnlockedSniperLevelsOrZero => Store.GetInt(Keys.UnlockedSniperLevels, 0);
}
