using Ironvale.Engine.Core;
using Ironvale.Engine.Device;
using Ironvale.Engine.Storage;

namespace Ironvale.Level;

/// <summary>
/// Asks for a rating once per installation, in place of the level-complete dialog of the first campaign level
/// won from level 3 on; the prompt's buttons lead back to the dialog. It sits on the prompt itself; the star panel
/// and the thank-you card are its own too. The controller's <c>rateUSbtn</c>, <c>rateUSButton</c> and
/// <c>not_now_rate</c> lead here.
/// </summary>
public class RatingPrompt : Component
{
    public const string AskedKey = PlayerProgress.Keys.RatingPromptShown;

    /// <summary>The application's identifier on the app store, for the rating page.</summary>
    public const string ApplicationId = "com.kvr.Ironvale";

    public Gameplay_Script_Handler? controller;

    /// <summary>The star panel and the thank-you card.</summary>
    public SceneObject? rate_img, thankyou_img;

    /// <summary>The five star images of the star panel.</summary>
    public List<SceneObject?> star_img = new();

    private static SoundManager_Script? Sound => SoundManager_Script._instance.Exists() ? SoundManager_Script._instance : null;
    private static CSUtility? Ads => CSUtility.Instance.Exists() ? CSUtility.Instance : null;

    // Watches the dialog from the prompt's own (hidden) object, so it needs no change to the win flow.
    private bool _wasShown;

    /// <summary>Called every frame by the controller's HUD helper; swaps the dialog for the prompt when due.</summary>
    public void Check()
    {
        var c = controller;
        if (!c.Exists() || c!.level_complete == null) return;
        bool shown = c.level_complete.ActiveSelf;
        if (shown && !_wasShown && Due(c))
        {
            PlayerProgress.Current.RatingPromptShown = true;
            c.level_complete.SetActive(false);
            SceneObject.SetActive(true);
        }
        _wasShown = shown;
    }

    private static bool Due(Gameplay_Script_Handler c) =>
        MyGameConstants.ModSelected == MyGameConstants.FPSMod && c.selectedLevel_Prefs >= 3
        && !PlayerProgress.Current.RatingPromptShown;

    /// <summary>The rate button: the prompt gives way to the star panel.</summary>
    public void RateUs()
    {
        SceneObject.SetActive(false);
        rate_img?.SetActive(true);
    }

    /// <summary>A star button, with 1 to 5: high marks lead to the store page, low ones to thanks.</summary>
    public void Rate(int ind)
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

    /// <summary>The dismiss button: back to the level-complete dialog.</summary>
    public void NotNow()
    {
        Sound?.buttonClickSound();
        SceneObject.SetActive(false);
        if (controller.Exists()) controller!.level_complete?.SetActive(true);
    }
}
