/*
 * Lays out two linked menu screens and hands their parts to the components that run them. Build
 * creates the operator screen, fills a RobotSelectionHandler with figures, stats, prices, buttons
 * and dialogs, then calls BuildSkinScreen for the uniform screen, which a button on the operator
 * card opens. Operators are known only by index, so names, prices, stats and the figures from
 * MenuBackdrop must keep the same order. OperatorName reads the handler's current index while the
 * menu runs and writes the matching name on the card.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using static Ironvale.Scenes.GamePlay.HudLayout;
using static Ironvale.Scenes.Menu.MenuWidgets;

namespace Ironvale.Scenes.Menu;

/// <summary>Builds the character screen (operators on the podium, stats, buying, the first-visit walkthrough) and the uniform screen.</summary>
internal static class CharacterScreens
{
    /// <summary>
    /// Indexed by the handler's currentRobot. Index 2 is COMMANDO, priced at 3100 and described by
    /// the third row of Stats.
    /// </summary>
    public static readonly string[] OperatorNames = { "RECRUIT", "RANGER", "COMMANDO", "SPECTRE" };
    public static readonly int[] Prices = { 0, 2200, 3100, 5000 };
    /// <summary>
    /// One row per operator, with columns in the order stamina, health, energy, power. The loop in
    /// Build reads them by position, so swapping columns here mislabels the bars.
    /// </summary>
    private static readonly float[][] Stats =
    {
        new[] { 0.45f, 0.50f, 0.40f, 0.35f },
        new[] { 0.65f, 0.55f, 0.60f, 0.50f },
        new[] { 0.70f, 0.75f, 0.65f, 0.70f },
        new[] { 0.90f, 0.85f, 0.90f, 0.88f },
    };

    /// <summary>
    /// Carries the operator screen's handler and the uniform screen's root. The operator screen's
    /// own root is handed over through menu.CharacterSelection instead.
    /// </summary>
    public sealed record Screens(RobotSelectionHandler Characters, SceneObject SkinScreen);

    public static Screens Build(Canvas canvas, Menus_Script_Handler menu, MenuBackdrop.Parts stage)
    {
        var screen = ScreenPanel(canvas, "CharacterSelection");
        menu.CharacterSelection = screen.SceneObject;
        var handler = screen.SceneObject.AddComponent<RobotSelectionHandler>();
        handler.totalCoinsText = Header(screen, "OPERATORS", handler.BackClicked, menu);
        // Finds the back button by position, as the first child of the screen's first child. It
        // relies on the order in which ScreenPanel and Header add children, so putting anything
        // ahead of the header or the button stores the wrong object.
        handler.backButton = screen.Transform.GetChild(0).SceneObject.Transform.GetChild(0).SceneObject;
        // Added in stage order, so a figure's place in robotSprites matches its row in the tables
        // above.
        foreach (var rig in stage.Characters) handler.robotSprites.Add(rig.SceneObject);
        // The bound is a literal, matching the four figures MenuBackdrop builds. A fifth operator
        // needs both loops raised and a new entry in each table.
        for (int i = 0; i < 4; i++)
        {
            handler.staminaDetails.Add(Stats[i][0]);
            handler.healthDetails.Add(Stats[i][1]);
            handler.energyDetails.Add(Stats[i][2]);
            handler.powerDetails.Add(Stats[i][3]);
            handler.costDetails.Add(Prices[i]);
        }

        var card = UiFactory.Panel(screen, 440f, 560f, UiTheme.Panel, "Operator Card");
        Place(card, Right, Right, new Vector2(-32f, -30f));
        SlideIn(card, new Vector2(480f, 0f), 0.35f, whoosh: true);
        // The first name is only a starting value; the OperatorName component added below
        // overwrites it as the index changes.
        var name = Label(card, OperatorNames[0], 40f, 392f, 52f, TopLeft, TopLeft, new Vector2(24f, -20f), UiTheme.Khaki, bold: true, name: "Operator Name");
        name.Alignment = TextAlignment.MiddleLeft;
        card.SceneObject.AddComponent<OperatorName>(o => { o.handler = handler; o.label = name; });
        handler.stamina = StatBar(card, "STAMINA", 392f, new Vector2(24f, -86f), UiTheme.Accent);
        handler.health = StatBar(card, "HEALTH", 392f, new Vector2(24f, -146f), UiTheme.Health);
        handler.energy = StatBar(card, "ENERGY", 392f, new Vector2(24f, -206f), UiTheme.Accent);
        handler.power = StatBar(card, "POWER", 392f, new Vector2(24f, -266f), UiTheme.Danger);
        var pricePlate = UiFactory.Panel(card, 392f, 56f, UiTheme.BarTrack, "Price Plate");
        Place(pricePlate, TopLeft, TopLeft, new Vector2(24f, -330f));
        var caption = Label(pricePlate, "PRICE", UiTheme.SmallSize, 120f, 30f, Left, Left, new Vector2(14f, 0f), UiTheme.TextMuted, bold: true);
        caption.Alignment = TextAlignment.MiddleLeft;
        handler.cost = Label(pricePlate, "0", 28f, 200f, 44f, Right, Right, new Vector2(-16f, 0f), UiTheme.Accent, bold: true, name: "Cost");
        handler.cost.Alignment = TextAlignment.MiddleRight;

        // Both sprites are made at the 392 by 72 size of the buy button they are meant for. The
        // button starts with BuySprite, and the handler keeps a reference to each.
        handler.BuySprite = RoundedSprite("BuyButton", 392, 72, 10, UiTheme.Accent);
        handler.UnlockSprite = RoundedSprite("UnlockButton", 392, 72, 10, UiTheme.Health, new Color(0.85f, 0.95f, 0.7f));
        var select = Button(card, "SELECT", handler.SelectClicked, 392f, 72f, Bottom, Bottom, new Vector2(0f, 96f));
        select.SceneObject.Name = "Select Button";
        handler.selectButton = select.SceneObject;
        // Takes exactly the same rectangle as SELECT, so the two overlap if both are visible.
        // Their bottom offset of 96 clears the lower row, which ends at 24 + 58 = 82.
        var buy = Button(card, "BUY", handler.BuyClicked, 392f, 72f, Bottom, Bottom, new Vector2(0f, 96f));
        buy.SceneObject.Name = "Buy Button";
        var buyImage = buy.GetComponent<Image>()!;
        // The sprite already carries the button colour, so the tint is white to leave it
        // unchanged.
        buyImage.Color = Color.White;
        buyImage.Sprite = handler.BuySprite;
        buyImage.Type = ImageType.Sliced;
        buy.SceneObject.AddComponent<ButtonPulse>();
        handler.buyButton = buy.SceneObject;
        var video = Button(card, "▶  +1000 CASH", handler.watchVideoToGetCoins, 190f, 58f, BottomLeft, BottomLeft, new Vector2(24f, 24f), primary: false);
        video.SceneObject.Name = "Cash Video Button";
        handler.watchVideoButton = video.SceneObject;

        // Built before the UNIFORMS button because that button's click handler captures the
        // returned object.
        var skinScreen = BuildSkinScreen(canvas, menu, stage);
        var uniforms = Button(card, "UNIFORMS", () =>
        {
            MenuServices.Click();
            screen.SceneObject.SetActive(false);
            skinScreen.SetActive(true);
        }, 190f, 58f, BottomRight, BottomRight, new Vector2(-24f, 24f), primary: false);
        uniforms.SceneObject.Name = "Uniforms Button";

        // The argument tells the arrows apart: left sends 1 and right sends 0.
        var leftArrow = Button(screen, "‹", () => handler.ArrowClicked(1), 72f, 72f, BottomLeft, Center, new Vector2(130f, 330f), primary: false);
        leftArrow.SceneObject.Name = "Left Arrow";
        leftArrow.SceneObject.GetComponentInChildren<Text>()!.FontSize = 48f;
        handler.leftArrow = leftArrow.SceneObject;
        var rightArrow = Button(screen, "›", () => handler.ArrowClicked(0), 72f, 72f, BottomLeft, Center, new Vector2(590f, 330f), primary: false);
        rightArrow.SceneObject.Name = "Right Arrow";
        rightArrow.SceneObject.GetComponentInChildren<Text>()!.FontSize = 48f;
        handler.rightArrow = rightArrow.SceneObject;

        var mark = UiFactory.Panel(screen, 200f, 44f, UiTheme.Health, "Selected Mark");
        // Lets clicks pass through the badge to whatever lies beneath it.
        mark.RaycastTarget = false;
        // Centred between the arrows: (130 + 590) / 2 = 360.
        Place(mark, BottomLeft, Center, new Vector2(360f, 60f));
        Label(mark, "✔ IN USE", 22f, 200f, 44f, Center, Center, Vector2.Zero, UiTheme.AccentText, bold: true, name: "Text");
        handler.selectedImage = mark.SceneObject;

        // The dialog returns its buttons in the order given here, so Buttons[0] is YES and
        // Buttons[1] is NO. Reordering the pairs means changing the indices below too.
        var confirm = Dialog(screen, "confirmationDialogue", "CONFIRM", "Do you want to buy this character?", 600f, 320f,
            ("YES", handler.YesClicked), ("NO", handler.NoClicked));
        handler.confirmationDialogue = confirm.Group.SceneObject;
        handler.ConfirmationText = confirm.Body;
        handler.yesButton = confirm.Buttons[0].SceneObject;
        handler.yesButton.AddComponent<ButtonPulse>();
        handler.noButton = confirm.Buttons[1].SceneObject;
        var free = UiFactory.Panel(confirm.Panel, 150f, 34f, UiTheme.Health, "FreeOfCost");
        Place(free, TopRight, TopRight, new Vector2(-20f, -20f));
        Label(free, "FREE", 20f, 150f, 34f, Center, Center, Vector2.Zero, UiTheme.AccentText, bold: true, name: "Text");
        handler.FreeOfCost = free.SceneObject;

        // OK sends 0 from this dialog and 1 from the one for too little cash, so a single handler
        // method can tell them apart.
        var success = Dialog(screen, "purchaseSuccessfulDialogue", "OPERATOR", "Character Purchased!", 560f, 300f,
            ("OK", () => handler.OkButtonClicked(0)));
        handler.purchaseSuccessfulDialogue = success.Group.SceneObject;
        handler.PurchaseText = success.Body;
        handler.okButton = success.Buttons[0].SceneObject;
        handler.okButton.AddComponent<ButtonPulse>();
        var poor = Dialog(screen, "notEnoughCoinsDialogue", "NOT ENOUGH CASH",
            "This operator costs more than you have. Earn cash in missions or watch a video.", 600f, 300f,
            ("OK", () => handler.OkButtonClicked(1)));
        handler.notEnoughCoinsDialogue = poor.Group.SceneObject;
        // Last, so it stays bright over the dimmed screen while the walkthrough's dialogs are open.
        handler.walkthroughNote = WalkthroughNote(screen);
        // Left active: the handler is created with the scene and hides its own panel.
        return new Screens(handler, skinScreen);
    }

    // The first visit walks the player through unlocking once, for free and without buying anything: say so.
    private static SceneObject WalkthroughNote(RectTransform screen)
    {
        var note = UiFactory.Panel(screen, 740f, 106f, UiTheme.Panel, "Walkthrough Note");
        note.RaycastTarget = false;
        Place(note, TopLeft, TopLeft, new Vector2(24f, -88f));
        var title = Label(note, "WALKTHROUGH", UiTheme.SmallSize, 700f, 26f, TopLeft, TopLeft, new Vector2(18f, -8f), UiTheme.Accent, bold: true,
            name: "Title");
        title.Alignment = TextAlignment.MiddleLeft;
        var text = Label(note, "This is how unlocking works: go to a locked operator and press the glowing button. This one is free and " +
            "just for practice: nothing is bought, and the operator stays locked.",
            UiTheme.SmallSize, 704f, 66f, TopLeft, TopLeft, new Vector2(18f, -34f), UiTheme.TextPrimary, name: "Text");
        text.Wrap = true;
        text.Alignment = TextAlignment.TopLeft;
        // Starts hidden; the handler receives it as walkthroughNote.
        note.SceneObject.SetActive(false);
        return note.SceneObject;
    }

    private static SceneObject BuildSkinScreen(Canvas canvas, Menus_Script_Handler menu, MenuBackdrop.Parts stage)
    {
        // This name differs from the operator screen's only in the case of its first letter, so a
        // lookup by name has to respect case.
        var screen = ScreenPanel(canvas, "characterSelection");
        var skins = screen.SceneObject.AddComponent<CharacterSelectionScript>(c =>
        {
            // Despite its name, this field holds the uniform screen itself, not the operator
            // screen.
            c.characterSelection = screen.SceneObject;
            c.SelectionMat = stage.SkinFigure.ClothMaterial;
            // Textures go in by uniform number, the same number each swatch passes to
            // ChangeTexture.
            for (int i = 0; i < ProceduralTextures.UniformCount; i++) c.characterTexture.Add(ProceduralTextures.Uniform(i));
        });
        Header(screen, "UNIFORMS", skins.backButtonPressed, menu);
        var card = UiFactory.Panel(screen, 440f, 460f, UiTheme.Panel, "Uniform Card");
        Place(card, Right, Right, new Vector2(-32f, -30f));
        SlideIn(card, new Vector2(480f, 0f), 0.35f, whoosh: true);
        var title = Label(card, "CHOOSE A UNIFORM", 30f, 392f, 44f, TopLeft, TopLeft, new Vector2(24f, -20f), UiTheme.Khaki, bold: true);
        title.Alignment = TextAlignment.MiddleLeft;
        for (int i = 0; i < ProceduralTextures.UniformCount; i++)
        {
            // A copy for the click handler to capture. The loop variable is shared by all passes,
            // so capturing it directly would make every swatch send UniformCount.
            int index = i;
            var swatch = new SceneObject("Uniform " + i, card.Transform).AddComponent<Image>(img => img.Sprite = Swatch(ProceduralTextures.Uniform(index)));
            swatch.RectTransform.SizeDelta = new Vector2(86f, 86f);
            // Swatches are 86 wide with a gap of 16. The fourth starts at 330 and ends at 416,
            // level with the card's 24 margin; a fifth would run off the 440 wide card.
            Place(swatch, TopLeft, TopLeft, new Vector2(24f + i * 102f, -84f));
            swatch.SceneObject.AddComponent<Button>().OnClick.Add(() =>
            {
                MenuServices.Click();
                skins.ChangeTexture(index);
            });
        }
        var locked = UiFactory.Panel(card, 392f, 110f, UiTheme.BarTrack, "lockedImage");
        Place(locked, TopLeft, TopLeft, new Vector2(24f, -194f));
        Padlock(locked, 48f, Left, new Vector2(44f, 0f), UiTheme.Khaki);
        var lockText = Label(locked, "This uniform is locked. Watch a short video to unlock it.", UiTheme.SmallSize, 290f, 80f, Right, Right,
            new Vector2(-12f, 0f), UiTheme.TextPrimary, name: "Text");
        lockText.Wrap = true;
        lockText.Alignment = TextAlignment.MiddleLeft;
        skins.lockedImage = locked.SceneObject;
        var deploy = Button(card, "DEPLOY", skins.SelectButtonClicked, 392f, 72f, Bottom, Bottom, new Vector2(0f, 24f));
        deploy.SceneObject.Name = "Select Button";
        skins.selectButton = deploy.SceneObject;
        // Shares DEPLOY's rectangle, so showing both at once would stack them.
        var video = Button(card, "▶  UNLOCK WITH VIDEO", skins.watchVideoButtonClicked, 392f, 72f, Bottom, Bottom, new Vector2(0f, 24f), primary: false);
        video.SceneObject.Name = "Video Button";
        skins.watchvideoButton = video.SceneObject;
        // Hidden until UNIFORMS is pressed, unlike the operator screen, which Build leaves active.
        screen.SceneObject.SetActive(false);
        return screen.SceneObject;
    }
}

/// <summary>Shows the name of the operator on the podium.</summary>
internal sealed class OperatorName : Component
{
    public RobotSelectionHandler? handler;
    public Text? label;

    /// <summary>
    /// Polls the index in the late step of each frame, so the handler needs no call to keep the
    /// label current.
    /// </summary>
    protected override void OnLateFrame()
    {
        if (handler == null || label == null) return;
        int i = handler.currentRobot;
        // An index outside the table, such as -1 or 4, blanks the label instead of throwing.
        label.Value = i >= 0 && i < CharacterScreens.OperatorNames.Length ? CharacterScreens.OperatorNames[i] : "";
    }
}
