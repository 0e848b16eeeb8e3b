using System.Collections;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Device;
using Ironvale.Engine.Storage;
using Ironvale.Engine.UI;

namespace Ironvale.Level;

/// <summary>The HUD extras: auto-fire earned by a video, its tutorial, health packs, screen tints, chest box, rating.</summary>
public partial class Gameplay_Script_Handler
{
    public bool checkk;
    public SceneObject? autoFireTutorial, changeFPSTP;
    public int healthsPacks;
    public Text? healthPacksText;
    public Image? BoostImage, SimpleImage;
    public SceneObject? ChestBox;
    public LegacyAnimationPlayer? ChestBoxAnim;
    public SceneObject? ChestBoxOpenButton;
    public Text? TapToOpen;
    public SceneObject? ClaimButton;
    public SceneObject? Sunshine;
    public AudioSource? Swoosh, Reload;
    public SceneObject? ChestBoxBase, ChestBoxHead;
    public List<SceneObject?> ChestBoxItems = new();
    public SceneObject? rate_us_dialoug, rate_img, thankyou_img;
    public List<SceneObject?> star_img = new();

    /// <summary>The application's identifier on the app store, for the rating page.</summary>
    public const string ApplicationId = "com.kvr.Ironvale";

    public void AutoFireOnOff(SceneObject? check)
    {
        if (!checkk)
        {
            Ads?.showRewardedVideoAds(() => AutoFireTurnON(check));
            return;
        }
        PlayerProgress.Current.AutoFire = false;
        check?.SetActive(false);
        checkk = false;
    }

    public void AutoFireTurnON(SceneObject? check2)
    {
        check2?.SetActive(true);
        PlayerProgress.Current.AutoFire = true;
        checkk = true;
    }

    public void tutorialAuto()
    {
        if (PlayerProgress.Current.AutoFireTutorialShown) return;
        autoFireTutorial?.SetActive(true);
        StartRoutine(TutorialCards());
        PlayerProgress.Current.AutoFireTutorialShown = true;
    }

    private IEnumerator TutorialCards()
    {
        yield return Wait.RealSeconds(3f);
        autoFireTutorial?.SetActive(false);
        changeFPSTP?.SetActive(true);
        yield return Wait.RealSeconds(3f);
        changeFPSTP?.SetActive(false);
    }

    public void PickUpHealthPack()
    {
        healthsPacks++;
        RefreshHealthPacks();
    }

    public void HealthPackUsed()
    {
        if (healthsPacks <= 0) return;
        PlayerComponent?.HealPlayer(50f);
        healthsPacks--;
        RefreshHealthPacks();
    }

    private void RefreshHealthPacks()
    {
        if (healthPacksText != null) healthPacksText.Value = NumberText.Of(healthsPacks);
    }

    public void ScreenColorUp()
    {
        SimpleImage?.SceneObject.SetActive(true);
        BoostImage?.SceneObject.SetActive(false);
    }

    public void ScreenColorDown()
    {
        BoostImage?.SceneObject.SetActive(true);
        SimpleImage?.SceneObject.SetActive(false);
    }

    /// <summary>The reward object of the level just completed, or null.</summary>
    private SceneObject? ChestReward => At(ChestBoxItems, selectedLevel_Prefs);

    public void chestBoxHandler()
    {
        AmmoCounter?.SetActive(false);
        AmmoCounterBg?.SetActive(false);
        CrossHair?.SetActive(false);
        MiniMap?.SetActive(false);
        level_complete?.SetActive(false);
        ChestBox?.SetActive(true);
        ChestReward?.SetActive(true);
        ChestBoxOpenButton?.SetActive(true);
        TapToOpen?.SceneObject.SetActive(true);
        Ads?.hideBigBanner();
    }

    public void ChestBoxOpener()
    {
        ChestBoxAnim?.Play("Opening");
        var reward = ChestReward;
        if (TapToOpen != null && reward != null)
        {
            if (reward.Name == "GunGroup") TapToOpen.Value = "New Weapon Available";
            else if (reward.Name == "GernadeGroup") TapToOpen.Value = "Grenade Available";
        }
        StartRoutine(ChestReveal(reward));
    }

    private IEnumerator ChestReveal(SceneObject? reward)
    {
        if (Swoosh != null) Swoosh.Enabled = true;
        yield return Wait.Seconds(1.6f);
        TapToOpen?.SceneObject.SetActive(false);
        Sunshine?.SetActive(true);
        yield return Wait.Seconds(3f);
        bool gun = reward?.Name == "GunGroup";
        if (gun && Reload != null) Reload.Enabled = true;
        Sunshine?.SetActive(false);
        ChestBoxHead?.SetActive(false);
        ChestBoxBase?.SetActive(false);
        if (reward != null)
        {
            if (gun)
            {
                reward.Transform.LocalScale = new System.Numerics.Vector3(3f, 3f, 3f);
                if (reward.Transform.ChildCount > 1) reward.Transform.GetChild(1).LocalRotation = MathUtil.Euler(0f, 90f, 0f);
            }
            else if (reward.Name == "GernadeGroup")
            {
                reward.Transform.LocalScale = new System.Numerics.Vector3(3f, 3f, 3f);
            }
        }
        ClaimButton?.SetActive(true);
    }

    public void rateUSbtn()
    {
        rate_us_dialoug?.SetActive(false);
        rate_img?.SetActive(true);
    }

    public void rateUSButton(int ind)
    {
        Sound?.buttonClickSound();
        for (int i = 0; i < star_img.Count && i < ind; i++) star_img[i]?.SetActive(true);
        if (ind is 1 or 2 or 3) thankyou_img?.SetActive(true);
        if (ind is 4 or 5)
        {
            Ads?.logSimpleEvent("User_Rated_from_Gameplay");
            UrlOpener.Open(GameLinks.StorePage(ApplicationId));
        }
        rate_img?.SetActive(false);
    }

    public void not_now_rate()
    {
        Sound?.buttonClickSound();
        rate_us_dialoug?.SetActive(false);
        level_complete?.SetActive(true);
    }
}
