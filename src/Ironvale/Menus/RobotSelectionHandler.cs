/*
 * Turns the index in currentRobot and the player's saved progress into what the character screen
 * shows. Enabling the screen resets the index to 0 and draws that character; an arrow click moves
 * the index and redraws through Refresh. A purchase runs through BuyClicked, YesClicked and
 * OkButtonClicked, and isShowingTutorial turns that same path into a rehearsal that charges
 * nothing. Ownership and cash live in PlayerProgress; totalCoins and the labels are copies, so
 * code here that changes cash calls SetTotalCoins afterwards.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Session;

namespace Ironvale.Menus;

/// <summary>
/// The character screen: four characters shown one at a time with arrows, stats and price; characters 1–3 are
/// bought with cash, a video pays cash, and choosing an owned character saves it for play and opens the mode cards.
/// The first visit walks the player through the buy dialogs once.
/// </summary>
public class RobotSelectionHandler : Component
{
    /// <summary>Cash the character screen's video pays.</summary>
    public const int VideoCash = 1000;

    /// <summary>The live character screen, or null.</summary>
    public static RobotSelectionHandler? rsh => GameSession.Current.CharacterSelection.Value;

    /// <summary>
    /// Index into the sprite, stat and price lists. The visible arrows keep it within 0 to 3, and
    /// OnEnabled puts it back to 0.
    /// </summary>
    public int currentRobot;
    /// <summary>
    /// Copy of the stored cash as of the last SetTotalCoins. OntoSpecificCharacter decides from it,
    /// while YesClicked reads the stored cash itself.
    /// </summary>
    public int totalCoins;
    public Image? stamina, health, energy, power;
    public Text? cost;
    /// <summary>
    /// Stat values by character index, written unscaled to the bars' FillAmount. A list too short
    /// for an index leaves its bar as it was.
    /// </summary>
    public List<float> staminaDetails = new(), healthDetails = new(), energyDetails = new(), powerDetails = new();
    public List<int> costDetails = new();
    public Text? totalCoinsText;
    public SceneObject? selectButton, buyButton, rightArrow, leftArrow, backButton, yesButton, noButton, okButton, watchVideoButton;
    public List<SceneObject?> robotSprites = new();
    public SceneObject? confirmationDialogue;
    public SceneObject? purchaseSuccessfulDialogue;
    public SceneObject? notEnoughCoinsDialogue;
    /// <summary>
    /// While true, YesClicked buys nothing and the next OkButtonClicked ends the walkthrough.
    /// StartWalkthrough sets it and EndWalkthrough clears it.
    /// </summary>
    public bool isShowingTutorial;
    public SceneObject? selectedImage;
    public Sprite? BuySprite, UnlockSprite;
    public Text? ConfirmationText, PurchaseText;
    public SceneObject? FreeOfCost;
    public int charnumber;

    /// <summary>The caption that tells the player the first-visit walkthrough is only a walkthrough; shown while it runs.</summary>
    public SceneObject? walkthroughNote;

    private Canvas? ParentCanvas => SceneObject.Transform.Parent?.SceneObject.GetComponent<Canvas>();

    /// <summary>
    /// Registers the screen before hiding it, so rsh can find it while its object is inactive.
    /// </summary>
    protected override void OnCreated()
    {
        GameSession.Current.CharacterSelection.Value = this;
        SceneObject.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        GameSession.Current.CharacterSelection.Withdraw(this);
    }

    /// <summary>
    /// Starts over from character 0 on each showing. StartWalkthrough must follow SwitchButtons,
    /// whose button states it overrides, and precede the note, which is shown by the flag it sets.
    /// </summary>
    protected override void OnEnabled()
    {
        SetCanvasMode(CanvasRenderMode.ScreenCamera);
        currentRobot = 0;
        HideAllRobots();
        SetTotalCoins();
        ShowDetailsofGun(0);
        SwitchButtons(0);
        ManageArrowButtons();
        if (!Progress.CharacterWalkthroughShown) StartWalkthrough();
        walkthroughNote?.SetActive(isShowingTutorial);
    }

    /// <summary>
    /// Chooses the canvas mode anew each frame, so it follows the loading screen and the daily
    /// reward dialog as they open and close. A missing menu counts as neither being shown.
    /// </summary>
    protected override void OnFrame()
    {
        var menu = Menus_Script_Handler.msh;
        bool overlay = menu.Exists() && (MenuServices.Shown(menu!.loadingScreenObject) || MenuServices.Shown(menu.DailyRewardDia));
        SetCanvasMode(overlay ? CanvasRenderMode.ScreenOverlay : CanvasRenderMode.ScreenCamera);
    }

    /// <summary>
    /// The canvas belongs to the parent object and stays in use after this screen closes, so its
    /// mode is set back to overlay here.
    /// </summary>
    protected override void OnDisabled()
    {
        SetCanvasMode(CanvasRenderMode.ScreenOverlay);
        HideAllRobots();
    }

    private void SetCanvasMode(CanvasRenderMode mode)
    {
        var canvas = ParentCanvas;
        if (canvas != null) canvas.RenderMode = mode;
    }

    // ---- Showing a character --------------------------------------------------------------------

    public void HideAllRobots()
    {
        foreach (var r in robotSprites) r?.SetActive(false);
    }

    /// <summary>
    /// Adds the sprite of one character without hiding the others, so callers run HideAllRobots
    /// first. An index without a price leaves the old price text standing.
    /// </summary>
    public void ShowDetailsofGun(int index)
    {
        MenuServices.At(robotSprites, index)?.SetActive(true);
        SetFill(stamina, staminaDetails, index);
        SetFill(health, healthDetails, index);
        SetFill(energy, energyDetails, index);
        SetFill(power, powerDetails, index);
        if (cost.Exists() && index >= 0 && index < costDetails.Count) cost!.Value = MenuServices.Dec(costDetails[index]);
    }

    private static void SetFill(Image? bar, List<float> values, int index)
    {
        if (bar.Exists() && index >= 0 && index < values.Count) bar!.FillAmount = values[index];
    }

    /// <summary>True when character <paramref name="index"/> is owned: 0 always, 1–3 by their keys, anything else never.</summary>
    public static bool IsOwned(int index) => Progress.GetCharacterOwned(index) == 1;

    private static PlayerProgress Progress => PlayerProgress.Current;

    /// <summary>
    /// Offers either select or buy, depending on stored ownership. The selected mark appears only
    /// on an owned character that is also the confirmed one.
    /// </summary>
    public void SwitchButtons(int index)
    {
        if (IsOwned(index))
        {
            selectButton?.SetActive(true);
            buyButton?.SetActive(false);
            selectedImage?.SetActive(index == Progress.ConfirmedCharacter);
        }
        else
        {
            selectButton?.SetActive(false);
            selectedImage?.SetActive(false);
            buyButton?.SetActive(true);
        }
    }

    /// <summary>
    /// Hides both arrows, then shows those that lead somewhere: 0 gets only the right one, 1 and 2
    /// get both, 3 only the left. This is what bounds currentRobot, as ArrowClicked does not clamp.
    /// </summary>
    public void ManageArrowButtons()
    {
        rightArrow?.SetActive(false);
        leftArrow?.SetActive(false);
        if (currentRobot is >= 0 and <= 2) rightArrow?.SetActive(true);
        if (currentRobot is >= 1 and <= 3) leftArrow?.SetActive(true);
    }

    /// <summary>
    /// Any nonzero argument steps left and 0 steps right: from character 1, ArrowClicked(1) shows 0
    /// and ArrowClicked(0) shows 2.
    /// </summary>
    public void ArrowClicked(int isLeft)
    {
        MenuServices.Click();
        currentRobot += isLeft != 0 ? -1 : 1;
        Refresh();
    }

    private void Refresh()
    {
        HideAllRobots();
        ShowDetailsofGun(currentRobot);
        SwitchButtons(currentRobot);
        ManageArrowButtons();
    }

    public void SetTotalCoins()
    {
        MyGameConstants.getCash();
        totalCoins = Progress.Cash;
        if (totalCoinsText.Exists()) totalCoinsText!.Value = MenuServices.Dec(totalCoins);
    }

    // ---- Buying ---------------------------------------------------------------------------------

    public void BuyClicked()
    {
        MenuServices.Click();
        confirmationDialogue?.SetActive(true);
        if (!isShowingTutorial) return;
        Animate(buyButton, false);
        Animate(yesButton, true);
    }

    /// <summary>
    /// Nothing has been charged at this point, so closing the dialog is enough. A running
    /// walkthrough stays on.
    /// </summary>
    public void NoClicked()
    {
        MenuServices.Click();
        confirmationDialogue?.SetActive(false);
    }

    public void YesClicked()
    {
        MenuServices.Click();
        confirmationDialogue?.SetActive(false);
        if (isShowingTutorial)
        {
            // The rehearsal stops here: no cash is taken and no ownership stored, yet the success
            // dialog opens as after a real purchase.
            SetTotalCoins();
            SwitchButtons(currentRobot);
            purchaseSuccessfulDialogue?.SetActive(true);
            Animate(yesButton, false);
            Animate(okButton, true);
            return;
        }
        int cash = Progress.Cash;
        int price = currentRobot >= 0 && currentRobot < costDetails.Count ? costDetails[currentRobot] : 0;
        // Cash equal to the price is enough: at a price of 2200, a player with 2200 buys and is
        // left with 0. The store screen, by contrast, refuses an exact match.
        if (cash < price)
        {
            notEnoughCoinsDialogue?.SetActive(true);
            return;
        }
        // Stored before SwitchButtons runs, because that reads ownership back to swap the buy
        // button for select.
        Progress.SetCharacterOwned(currentRobot, 1);
        Progress.Cash = cash - price;
        SetTotalCoins();
        SwitchButtons(currentRobot);
        purchaseSuccessfulDialogue?.SetActive(true);
    }

    /// <summary>
    /// Nonzero closes the not-enough-cash dialog, 0 the success dialog. During the walkthrough
    /// either one also ends it.
    /// </summary>
    public void OkButtonClicked(int isNotEnoughCoinsDialogue)
    {
        MenuServices.Click();
        if (isNotEnoughCoinsDialogue != 0) notEnoughCoinsDialogue?.SetActive(false);
        else purchaseSuccessfulDialogue?.SetActive(false);
        if (isShowingTutorial) EndWalkthrough();
    }

    // ---- First-visit walkthrough ------------------------------------------------------------------

    private void StartWalkthrough()
    {
        // Saved at the start rather than the end, so a walkthrough left halfway is not started
        // again on a later visit.
        Progress.CharacterWalkthroughShown = true;
        isShowingTutorial = true;
        SetBuyLook(UnlockSprite);
        SetDialogTexts("Do you want to unlock this character?", "Character Unlocked!");
        SetButtonInteractAbles(true);
        // Overrides what SwitchButtons(0) has just set: the selected mark is lit even if another
        // character is the confirmed one.
        selectedImage?.SetActive(true);
        selectButton?.SetActive(true);
        buyButton?.SetActive(false);
        Animate(buyButton, true);
    }

    /// <summary>
    /// Restores the purchase wording and sprite, then redraws the current character so
    /// SwitchButtons replaces the button states forced by StartWalkthrough.
    /// </summary>
    private void EndWalkthrough()
    {
        SetBuyLook(BuySprite);
        SetDialogTexts("Do you want to buy this character?", "Character Purchased!");
        SetButtonInteractAbles(true);
        isShowingTutorial = false;
        walkthroughNote?.SetActive(false);
        Animate(okButton, false);
        HideAllRobots();
        SetTotalCoins();
        ShowDetailsofGun(currentRobot);
        SwitchButtons(currentRobot);
        ManageArrowButtons();
    }

    private void SetDialogTexts(string confirmation, string purchase)
    {
        if (ConfirmationText.Exists()) ConfirmationText!.Value = confirmation;
        FreeOfCost?.SetActive(false);
        if (PurchaseText.Exists()) PurchaseText!.Value = purchase;
    }

    /// <summary>
    /// Resizes the button along with the sprite, so the new picture is not stretched to the old
    /// one's shape. Without an image or a sprite the button keeps its look.
    /// </summary>
    private void SetBuyLook(Sprite? sprite)
    {
        var image = buyButton?.GetComponent<Image>();
        if (image == null || sprite == null) return;
        image.Sprite = sprite;
        image.RectTransform.SizeDelta = new System.Numerics.Vector2(sprite.Width, sprite.Height);
    }

    /// <summary>
    /// Leaves out the buy, yes and ok buttons, which carry the walkthrough's steps.
    /// </summary>
    public void SetButtonInteractAbles(bool val)
    {
        SetInteractable(selectButton, val);
        SetInteractable(backButton, val);
        SetInteractable(rightArrow, val);
        SetInteractable(leftArrow, val);
        SetInteractable(noButton, val);
        SetInteractable(watchVideoButton, val);
    }

    private static void SetInteractable(SceneObject? o, bool val)
    {
        var b = o?.GetComponent<Button>();
        if (b != null) b.Interactable = val;
    }

    private static void Animate(SceneObject? o, bool play)
    {
        var pulse = o?.GetComponent<ButtonPulse>();
        if (pulse == null) return;
        if (play) pulse.Play();
        else pulse.Stop();
    }

    // ---- Select and back ----------------------------------------------------------------------------

    public void SelectClicked()
    {
        MenuServices.Click();
        // Reads the choice back from the sprite on display. If several were shown the highest
        // index would win, so the redraw has to keep just one visible.
        for (int i = 0; i < robotSprites.Count; i++)
            if (MenuServices.Shown(robotSprites[i])) charnumber = i;
        if (!MenuServices.Shown(buyButton)) Progress.Character = charnumber;
        Progress.ConfirmedCharacter = currentRobot;
        Menus_Script_Handler.msh?.ModSelection();
    }

    /// <summary>
    /// Saves nothing. Deactivating this object comes last and leads to OnDisabled, which resets the
    /// canvas.
    /// </summary>
    public void BackClicked()
    {
        MenuServices.Click();
        Menus_Script_Handler.msh?.main_menu_screen?.SetActive(true);
        SceneObject.SetActive(false);
    }

    // ---- Cash ------------------------------------------------------------------------------------------

    public void watchVideoToGetCoins()
    {
        // The cash is paid in the callback, not here; without an ad service no video is requested
        // and nothing is paid.
        MenuServices.Ads?.showRewardedVideoAds(RewardedVideoComplete);
        MenuServices.Click();
    }

    public void RewardedVideoComplete()
    {
        Progress.Cash = Progress.Cash + VideoCash;
        // Grows with each reward but is not lowered by YesClicked, so it counts earnings while
        // Cash is the balance.
        Progress.TotalCoinsEarned = Progress.TotalCoinsEarned + VideoCash;
        SetTotalCoins();
    }

    /// <summary>Moves the display to the dearest character the cash can buy.</summary>
    public void OntoSpecificCharacter()
    {
        // With 3500 cash this gives 2 presses. They count from the character on display, so they
        // land on character 2 only when starting from 0. The thresholds are fixed here and do not
        // follow costDetails.
        int presses = totalCoins >= 5000 ? 3 : totalCoins >= 3100 ? 2 : totalCoins >= 2200 ? 1 : 0;
        for (int i = 0; i < presses; i++) ArrowClicked(0);
    }
}
