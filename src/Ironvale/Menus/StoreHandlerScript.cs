/*
 * Sells items for cash and hands out video rewards, keeping no balance of its own. Each handler
 * changes the stored grenades, health factor or cash first and then redraws the labels from
 * storage, so that order matters. Cash purchases finish by opening the warning dialog, whether
 * they succeeded or not. Video rewards arrive later through a callback, except when testing is
 * set.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;

namespace Ironvale.Menus;

/// <summary>
/// The store screen: three grenades or double health for cash, one grenade or 200 cash for a rewarded video.
/// Cash purchases need more cash than the price and report their outcome in a text dialog.
/// </summary>
public class StoreHandlerScript : Component
{
    /// <summary>Cash the store's video pays.</summary>
    public const int VideoCash = 200;

    /// <summary>
    /// When true, the video buttons pay their reward at once and no video is requested.
    /// </summary>
    public bool testing;
    public int priceOfHealth;
    public int priceOfGernades;
    public SceneObject? DoubleHealthBtn;
    public Text? WarningText;
    public SceneObject? TextDialogue;
    public Text? cashText;
    public Text? gernadeText;
    /// <summary>
    /// Which reward RewardedVideoComplete pays. The two video buttons set them as opposites, so one
    /// video pays one reward.
    /// </summary>
    public bool forCash, forGernade;

    /// <summary>
    /// Double health is bought once: a stored factor of 2 hides its button whenever the store
    /// opens.
    /// </summary>
    protected override void OnEnabled()
    {
        if (PlayerProgress.Current.HealthFactor == 2) DoubleHealthBtn?.SetActive(false);
        RefreshCash();
        RefreshGernades();
    }

    public void Buy3Gernades()
    {
        MenuServices.Click();
        int cash = MyGameConstants.getCash();
        // Strictly more than the price is needed: at a price of 500, 500 cash is refused and 501
        // buys, leaving 1.
        if (priceOfGernades < cash)
        {
            PlayerProgress.Current.Grenades = Gernades + 3;
            MyGameConstants.SetCash(cash - priceOfGernades);
            SetWarning("You have bought 3 grenades for " + MenuServices.Dec(priceOfGernades) + " cash.");
        }
        else
        {
            SetWarning(NotEnoughCash(priceOfGernades));
        }
        WarningDialogue(1);
        RefreshGernades();
        RefreshCash();
    }

    public void DoubleHealth()
    {
        MenuServices.Click();
        int cash = MyGameConstants.getCash();
        if (priceOfHealth < cash)
        {
            // Sets the factor rather than multiplying it, so it cannot grow past 2 through this
            // method.
            PlayerProgress.Current.HealthFactor = 2;
            MyGameConstants.SetCash(cash - priceOfHealth);
            SetWarning("You have bought double health for " + MenuServices.Dec(priceOfHealth) + " cash.");
            DoubleHealthBtn?.SetActive(false);
        }
        else
        {
            SetWarning(NotEnoughCash(priceOfHealth));
        }
        WarningDialogue(1);
        RefreshCash();
    }

    /// <summary>
    /// Passes Add1Gernades itself as the callback, so this reward does not depend on the flags,
    /// unlike the cash video.
    /// </summary>
    public void WatchVideoClickedForGernades()
    {
        MenuServices.Click();
        forCash = false;
        forGernade = true;
        if (testing) Add1Gernades();
        else MenuServices.Ads?.showRewardedVideoAds(Add1Gernades);
    }

    public void WatchVideoClickedForCash()
    {
        MenuServices.Click();
        forCash = true;
        forGernade = false;
        if (testing) Add200Cash();
        else MenuServices.Ads?.showRewardedVideoAds(RewardedVideoComplete);
    }

    public void RewardedVideoComplete()
    {
        if (forCash) Add200Cash();
        if (forGernade) Add1Gernades();
    }

    public void Add1Gernades()
    {
        PlayerProgress.Current.Grenades = Gernades + 1;
        RefreshGernades();
    }

    public void Add200Cash()
    {
        MyGameConstants.AddCash(VideoCash);
        RefreshCash();
    }

    /// <summary>
    /// Opens the dialog for any nonzero value and closes it for 0. The text must be set beforehand
    /// with SetWarning.
    /// </summary>
    public void WarningDialogue(int temp)
    {
        MenuServices.Click();
        TextDialogue?.SetActive(temp != 0);
    }

    /// <summary>
    /// Hides only the text's own object; TextDialogue keeps its state.
    /// </summary>
    public void Disable() => WarningText?.SceneObject.SetActive(false);

    // A purchase needs more cash than the price, so the message says so: "enough" would mislead at exactly the price.
    private static string NotEnoughCash(int price) => "You don't have enough cash: you need more than " + MenuServices.Dec(price) + ".";

    private static int Gernades => PlayerProgress.Current.Grenades;

    private void SetWarning(string text)
    {
        if (WarningText.Exists()) WarningText!.Value = text;
    }

    private void RefreshCash()
    {
        if (cashText.Exists()) cashText!.Value = MenuServices.Dec(MyGameConstants.getCash());
    }

    private void RefreshGernades()
    {
        if (gernadeText.Exists()) gernadeText!.Value = MenuServices.Dec(Gernades);
    }
}
