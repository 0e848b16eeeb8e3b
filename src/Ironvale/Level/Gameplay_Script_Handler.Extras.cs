using Ironvale.Engine.Animation;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;

namespace Ironvale.Level;

/// <summary>
/// The HUD extras, the chest box and the rating prompt are components of their own; the controller keeps the
/// operations the scene's buttons and the level's pieces call, and their references, and hands them on.
/// </summary>
public partial class Gameplay_Script_Handler
{
    /// <summary>Auto-fire, its tutorial, health packs and screen tints; set by the scene.</summary>
    public HudExtras? Hud;

    /// <summary>The chest box after campaign levels 2 and 3; set by the scene.</summary>
    public ChestBoxReward? Chest;

    /// <summary>The rating prompt, on the prompt's own object; set by the scene.</summary>
    public RatingPrompt? Rating;

    public bool checkk => Hud != null && Hud.checkk;
    public SceneObject? autoFireTutorial => Hud?.autoFireTutorial;
    public SceneObject? changeFPSTP => Hud?.changeFPSTP;
    public int healthsPacks => Hud?.healthsPacks ?? 0;
    public Text? healthPacksText => Hud?.healthPacksText;
    public Image? BoostImage => Hud?.BoostImage;
    public Image? SimpleImage => Hud?.SimpleImage;

    /// <summary>The "ON" badge of the auto-fire button (the level hides it when it starts).</summary>
    public SceneObject? autofireCheck => Hud?.autofireCheck;

    public SceneObject? ChestBox => Chest?.ChestBox;
    public LegacyAnimationPlayer? ChestBoxAnim => Chest?.ChestBoxAnim;
    public SceneObject? ChestBoxOpenButton => Chest?.ChestBoxOpenButton;
    public Text? TapToOpen => Chest?.TapToOpen;
    public SceneObject? ClaimButton => Chest?.ClaimButton;
    public SceneObject? Sunshine => Chest?.Sunshine;
    public AudioSource? Swoosh => Chest?.Swoosh;
    public AudioSource? Reload => Chest?.Reload;
    public SceneObject? ChestBoxBase => Chest?.ChestBoxBase;
    public SceneObject? ChestBoxHead => Chest?.ChestBoxHead;
    public IReadOnlyList<SceneObject?> ChestBoxItems => Chest?.ChestBoxItems ?? (IReadOnlyList<SceneObject?>)Array.Empty<SceneObject?>();

    public SceneObject? rate_us_dialoug => Rating.Exists() ? Rating!.SceneObject : null;
    public SceneObject? rate_img => Rating?.rate_img;
    public SceneObject? thankyou_img => Rating?.thankyou_img;
    public IReadOnlyList<SceneObject?> star_img => Rating?.star_img ?? (IReadOnlyList<SceneObject?>)Array.Empty<SceneObject?>();

    /// <summary>The application's identifier on the app store, for the rating page.</summary>
    public const string ApplicationId = RatingPrompt.ApplicationId;

    public void AutoFireOnOff(SceneObject? check) => Hud?.AutoFireOnOff(check);

    public void AutoFireTurnON(SceneObject? check2) => Hud?.AutoFireTurnON(check2);

    public void tutorialAuto() => Hud?.tutorialAuto();

    public void PickUpHealthPack() => Hud?.PickUpHealthPack();

    public void HealthPackUsed() => Hud?.HealthPackUsed();

    public void ScreenColorUp() => Hud?.ScreenColorUp();

    public void ScreenColorDown() => Hud?.ScreenColorDown();

    public void chestBoxHandler()
    {
        AmmoCounter?.SetActive(false);
        AmmoCounterBg?.SetActive(false);
        CrossHair?.SetActive(false);
        MiniMap?.SetActive(false);
        level_complete?.SetActive(false);
        Chest?.Show(selectedLevel_Prefs);
        Ads?.hideBigBanner();
    }

    public void ChestBoxOpener() => Chest?.Open(selectedLevel_Prefs);

    public void rateUSbtn() => Rating?.RateUs();

    public void rateUSButton(int ind) => Rating?.Rate(ind);

    public void not_now_rate() => Rating?.NotNow();
}
