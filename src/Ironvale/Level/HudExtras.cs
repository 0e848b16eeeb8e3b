using System.Collections;
using Ironvale.Engine.Core;
using Ironvale.Engine.Storage;
using Ironvale.Engine.UI;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Level;

/// <summary>
/// The HUD extras of a level: auto-fire earned by a video, its one-time tutorial, the health packs carried for the
/// medkit button and the two screen tints. The controller's entry points of the same names lead here.
/// </summary>
public class HudExtras : Component
{
    public bool checkk;
    public SceneObject? autoFireTutorial, changeFPSTP;
    public int healthsPacks;
    public Text? healthPacksText;
    public Image? BoostImage, SimpleImage;

    /// <summary>The HUD's auto-fire button and health-pack button.</summary>
    public SceneObject? autofireButton, healthPackButton;

    /// <summary>The "ON" badge of the auto-fire button (the level hides it when it starts).</summary>
    public SceneObject? autofireCheck;

    /// <summary>The player the medkits heal.</summary>
    public FPSPlayer? player;

    private FPSPlayer? PlayerComponent => player.Exists() ? player : null;

    private static CSUtility? Ads => CSUtility.Instance.Exists() ? CSUtility.Instance : null;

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
}
