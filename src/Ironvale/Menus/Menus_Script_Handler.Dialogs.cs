/*
 * Handles the cash labels, dialogs, quality buttons, rating panel and web links of the menu
 * controller. Cash text is pushed, not polled: OnCreated subscribes ShowCash to the progress
 * object's CashChanged event and OnDestroyed removes it, while SetCashText forces a refresh. The
 * remaining public methods each answer one request by playing the click, switching a panel or
 * opening a page.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Device;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;

namespace Ironvale.Menus;

// Cash labels, the welcome bonus, settings, about, rating and the web pages.
public partial class Menus_Script_Handler
{
    /// <summary>The game's identifier on the app store.</summary>
    public const string ApplicationId = "com.kvr.Ironvale";

    /// <summary>Cash the first-run welcome dialog gives.</summary>
    public const int WelcomeBonusCash = 1000;

    public void SetCashText()
    {
        MyGameConstants.getCash();
        ShowCash(PlayerProgress.Current.Cash);
    }

    // Every change of the balance lands here while the menu lives, whichever screen made it.
    private void ShowCash(int cash)
    {
        if (CoinsTextarray == null) return;
        // Formatted once with the invariant culture, so the text does not depend on the device's
        // language; labels that are missing or destroyed are skipped.
        string text = MenuServices.Dec(cash);
        foreach (var label in CoinsTextarray)
            if (label.Exists()) label!.Value = text;
    }

    /// <summary>
    /// Pays on each call. The once-only rule sits in OnFirstFrame, which stores WelcomeBonusShown
    /// as it opens the dialog.
    /// </summary>
    public void WelcomeBonus()
    {
        MyGameConstants.AddCash(WelcomeBonusCash);
        MenuServices.Click();
        SetCashText();
    }

    /// <summary>
    /// Zero closes the dialog; any other value opens it.
    /// </summary>
    public void settingsDialoug(int temp)
    {
        MenuServices.Click();
        settings_Dialoug?.SetActive(temp != 0);
    }

    public void aboutUsDialoug(int temp)
    {
        MenuServices.Click();
        aboutUs_Dialoug?.SetActive(temp != 0);
    }

    public void changeQuality_Settings(int temp)
    {
        MenuServices.Click();
        // A refused choice leaves the button pictures as they were. An accepted 2 gives medium its
        // ON sprite and low and high their OFF sprites.
        if (!QualityChoices.Choose(temp)) return;
        SetLook(lowButton, temp == 1 ? lowButton_ON : lowButton_OFF);
        SetLook(mediumButton, temp == 2 ? mediumButton_ON : mediumButton_OFF);
        SetLook(highButton, temp == 3 ? highButton_ON : highButton_OFF);
    }

    private static void SetLook(Image? image, Sprite? sprite)
    {
        if (image.Exists()) image!.Sprite = sprite;
    }

    public void rateUSbtn() => rate_img?.SetActive(true);

    /// <summary>
    /// A rating of 2 lights star_img 0 and 1 and shows the thank-you; 4 lights four stars and opens
    /// the store page instead. Zero or less only closes the panel.
    /// </summary>
    public void rateUSButton(int ind)
    {
        MenuServices.Click();
        for (int i = 0; i < ind && i < star_img.Count; i++) star_img[i]?.SetActive(true);
        if (ind >= 1 && ind <= 3) thankyou_img?.SetActive(true);
        if (ind == 4 || ind == 5)
        {
            MenuServices.Ads?.logSimpleEvent("User_Rated_from_Gameplay");
            UrlOpener.Open(GameLinks.StorePage(ApplicationId));
        }
        rate_img?.SetActive(false);
    }

    /// <summary>
    /// Goes straight to the store page, without the star panel.
    /// </summary>
    public void rateUSButton()
    {
        MenuServices.Click();
        MenuServices.Ads?.logSimpleEvent("User Rated from Main Menu Button");
        UrlOpener.Open(GameLinks.StorePage(ApplicationId));
    }

    public void moreAppsButton()
    {
        MenuServices.Click();
        MenuServices.Ads?.logSimpleEvent("Rated_from_Main_Menu");
        UrlOpener.Open(GameLinks.DeveloperPage());
    }

    public void privacyButton_Click()
    {
        MenuServices.Click();
        UrlOpener.Open(GameLinks.PrivacyPolicy());
    }

    /// <summary>
    /// The social links come from the controller's public fields, unlike the privacy and developer
    /// pages, which GameLinks supplies.
    /// </summary>
    public void visitFacebook()
    {
        MenuServices.Click();
        UrlOpener.Open(fb_Link);
    }

    public void visitYoutube()
    {
        MenuServices.Click();
        UrlOpener.Open(youTube_Link);
    }

    public void visitTwitter()
    {
        MenuServices.Click();
        UrlOpener.Open(twitterLink);
    }

    public void visitGooglePlus() => UrlOpener.Open(gPlus_Link);
}
