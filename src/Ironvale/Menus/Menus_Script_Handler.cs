using System.Collections;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Session;

namespace Ironvale.Menus;

/// <summary>
/// The menu scene's controller: moves the player from the main screen through the character screen, the mode
/// cards and a mode's level cards into the weapon shop and the gameplay scene, keeps the level locks in step
/// with saved progress and hosts the settings, about, rating and welcome dialogs and every cash label.
/// </summary>
public partial class Menus_Script_Handler : Component
{
    /// <summary>Level cards per mode; unlocked counts are clamped to this before they drive a panel.</summary>
    public const int MaxLevelCards = 15;

    /// <summary>FPS levels that must be unlocked before the Sniper mode opens.</summary>
    public const int SniperOpensAt = 6;

    /// <summary>The live menu controller, or null outside the menu scene.</summary>
    public static Menus_Script_Handler? msh => GameSession.Current.Menu.Value;

    public SceneObject? modSelection;
    public SceneObject? loadingScreenObject;
    public SceneObject? main_menu_screen;
    public SceneObject? CharacterSelection;
    public SceneObject? level_fps_selection;
    public SceneObject? level_sniper_selection;
    public SceneObject? rewardedAdsButton;
    public SceneObject? WeaponSelection;
    public SceneObject? aboutUs_Dialoug;
    public string aboutUs_text = "";
    public Text? aboutUs_Text_UI;
    public List<SceneObject?> aboutUsDialoug_InteractiveButtons = new();
    public SceneObject? settings_Dialoug;
    public Image? lowButton, mediumButton, highButton;
    public Sprite? lowButton_ON, mediumButton_ON, highButton_ON, lowButton_OFF, mediumButton_OFF, highButton_OFF;
    public string fb_Link = "", youTube_Link = "", gPlus_Link = "", twitterLink = "";
    public List<SceneObject?> level = new();
    public List<SceneObject?> levelSniper = new();
    public int playerPrefUnlockValue;
    public bool inLevelSelection;
    public bool showSocialMediaButtons;
    public SceneObject? StoreDialogue;
    public SceneObject? CharacterObj;
    public Text[] CoinsTextarray = Array.Empty<Text>();
    public SceneObject? welcomeDialogue;
    public Canvas? CanScaler;
    public SceneObject? SniperLock;
    public SceneObject? SniperLockDialog;
    public SceneObject? DailyRewardDia;
    public List<SceneObject?> RewardedimagesMode1 = new();
    public List<SceneObject?> RewardedimagesMode2 = new();
    public SceneObject? rate_img;
    public SceneObject? thankyou_img;
    public List<SceneObject?> star_img = new();

    /// <summary>The mode video last asked for by <see cref="showRewardedAd1"/>; kept, nothing reads it yet.</summary>
    public int modeVideoRequested;

    /// <summary>Adds a label to <see cref="CoinsTextarray"/> (scene building).</summary>
    public void AddCoinLabel(Text label)
    {
        Array.Resize(ref CoinsTextarray, CoinsTextarray.Length + 1);
        CoinsTextarray[^1] = label;
    }

    // The progress whose cash the labels follow; kept so the same one is let go when the menu goes.
    private PlayerProgress? _cashSource;

    private static PlayerProgress Progress => PlayerProgress.Current;

    protected override void OnCreated()
    {
        GameTime.TimeScale = 1f;
        GameSession.Current.Menu.Value = this;
        _cashSource = Progress;
        _cashSource.CashChanged += ShowCash;
        CursorState.Visible = true;
        CursorState.Locked = false;
        if (aboutUs_Text_UI.Exists()) aboutUs_Text_UI!.Value = aboutUs_text;
        if (!showSocialMediaButtons)
            foreach (var b in aboutUsDialoug_InteractiveButtons) b?.SetActive(false);
    }

    protected override void OnEnabled() => levelFPSCheck();

    protected override void OnDestroyed()
    {
        GameSession.Current.Menu.Withdraw(this);
        if (_cashSource != null) _cashSource.CashChanged -= ShowCash;
        _cashSource = null;
    }

    protected override void OnFirstFrame()
    {
        SetCashText();
        CursorState.Locked = false;
        var sound = MenuServices.Sound;
        sound?.playMusic_Sound(sound.mmSound);
        StartRoutine(LoadingScreenRoutine());
        if (ComingFromGameplay)
        {
            if (Progress.CharacterScreenRequested)
            {
                playButton_new();
                Progress.CharacterScreenRequested = false;
                // The gameplay scene asks for the character screen when a new character became affordable: show it.
                RobotSelectionHandler.rsh?.OntoSpecificCharacter();
            }
            else
            {
                ModSelection();
            }
        }
        if (!Progress.WelcomeBonusShown)
        {
            welcomeDialogue?.SetActive(true);
            // Stored before anything is claimed, so closing the game on the dialog never shows it twice.
            Progress.WelcomeBonusShown = true;
        }
    }

    protected override void OnFrame()
    {
        CursorState.Visible = true;
        CursorState.Locked = false;
    }

    protected override void OnLateFrame()
    {
        if (GameInput.BackPressed && inLevelSelection) backButton();
    }

    private static bool ComingFromGameplay => Progress.ComingFromGameplay;

    private IEnumerator LoadingScreenRoutine()
    {
        loadingScreenObject?.SetActive(true);
        yield return Wait.Seconds(5f);
        loadingScreenObject?.SetActive(false);
        if (Progress.ChartBoastPart) Progress.ChartBoastPart = false;
        if (ComingFromGameplay)
        {
            Progress.ComingFromGameplay = false;
            Progress.ChartBoastPart = true;
        }
    }

    private IEnumerator ShowInterstitialCR()
    {
        yield return Wait.RealSeconds(1f);
        MenuServices.Ads?.ShowInterestitial();
    }

    // ---- Panels -------------------------------------------------------------------------------

    public void playButton_new()
    {
        MenuServices.Ads?.logSimpleEvent("User_PlayeButton_Clicked");
        MenuServices.Click();
        main_menu_screen?.SetActive(false);
        CharacterSelection?.SetActive(true);
        StartRoutine(ShowInterstitialCR());
    }

    public void ModSelection()
    {
        MenuServices.Click();
        CharacterSelection?.SetActive(false);
        main_menu_screen?.SetActive(false);
        modSelection?.SetActive(true);
    }

    public void PlayFPSMod()
    {
        MenuServices.Click();
        CharacterSelection?.SetActive(false);
        main_menu_screen?.SetActive(false);
        level_fps_selection?.SetActive(true);
        inLevelSelection = true;
        MyGameConstants.ModSelected = MyGameConstants.FPSMod;
        level_FPS_selection_initaliztion();
        StartRoutine(ShowInterstitialCR());
    }

    public void PlayFPSSniperMod()
    {
        MenuServices.Click();
        CharacterSelection?.SetActive(false);
        main_menu_screen?.SetActive(false);
        level_sniper_selection?.SetActive(true);
        inLevelSelection = true;
        MyGameConstants.ModSelected = MyGameConstants.SniperMod;
        level_Sniper_selection_initaliztion();
        StartRoutine(ShowInterstitialCR());
    }

    public void PlayFreeMod()
    {
        MenuServices.Click();
        CharacterSelection?.SetActive(false);
        main_menu_screen?.SetActive(false);
        WeaponSelection?.SetActive(true);
        inLevelSelection = true;
        SwitchToCameraSpace();
        MyGameConstants.ModSelected = MyGameConstants.FreeMod;
        MenuServices.Ads?.ShowInterestitial();
    }

    public void ModelockFun()
    {
        SniperLockDialog?.SetActive(true);
        CallLater(nameof(HideSniperLockDialog), 3f);
    }

    /// <summary>Ends the Sniper lock message (a delayed call).</summary>
    public void HideSniperLockDialog() => SniperLockDialog?.SetActive(false);

    public void backButton()
    {
        MenuServices.Click();
        modSelection?.SetActive(true);
        level_fps_selection?.SetActive(false);
        level_sniper_selection?.SetActive(false);
        inLevelSelection = false;
    }

    private void SwitchToCameraSpace()
    {
        if (CanScaler.Exists()) CanScaler!.RenderMode = CanvasRenderMode.ScreenCamera;
    }
}
