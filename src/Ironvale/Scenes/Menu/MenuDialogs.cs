/*
 * Creates the menu's overlays on a shared canvas. The builders lay out the widgets, wire their
 * clicks and store the root scene objects in fields of the menu handler, through which they can
 * later be shown. Build covers settings, about, rating and thanks, and returns the volume sliders
 * so that its caller can connect them to the sound manager. The welcome, sniper-lock and loading
 * builders are called separately and later, which puts their overlays above the earlier ones.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using static Ironvale.Scenes.GamePlay.HudLayout;
using static Ironvale.Scenes.Menu.MenuWidgets;

namespace Ironvale.Scenes.Menu;

/// <summary>Builds the menu's dialogs: settings, about, rating and thanks, the welcome bonus, the sniper-lock note and the loading overlay.</summary>
internal static class MenuDialogs
{
    public sealed record Sliders(Slider Effects, Slider Music);

    public static Sliders Build(Canvas canvas, Menus_Script_Handler menu)
    {
        var sliders = Settings(canvas, menu);
        About(canvas, menu);
        Rating(canvas, menu);
        return sliders;
    }

    private static Sliders Settings(Canvas canvas, Menus_Script_Handler menu)
    {
        // The menu's sound manager listens to the sliders; the handler lights the quality buttons.
        var parts = SettingsDialogBuilder.Build(canvas, () => menu.settingsDialoug(0), menu.changeQuality_Settings, ownVolumes: false);
        menu.settings_Dialoug = parts.Dialog.Group.SceneObject;
        // One on-look and one off-look serve all three levels. Quality must list low, medium and
        // high in that order, because the indexes map straight to the named buttons.
        menu.lowButton_ON = menu.mediumButton_ON = menu.highButton_ON = parts.QualityOn;
        menu.lowButton_OFF = menu.mediumButton_OFF = menu.highButton_OFF = parts.QualityOff;
        menu.lowButton = parts.Quality[0];
        menu.mediumButton = parts.Quality[1];
        menu.highButton = parts.Quality[2];
        return new Sliders(parts.Effects, parts.Music);
    }

    private static void About(Canvas canvas, Menus_Script_Handler menu)
    {
        var d = Dialog(canvas, "aboutUs_Dialoug", "ABOUT IRONVALE", "", 820f, 560f, ("CLOSE", () => menu.aboutUsDialoug(0)));
        menu.aboutUs_Dialoug = d.Group.SceneObject;
        var body = d.Body;
        // The body hangs from its parent's top edge and stretches with it; a width delta of -64
        // leaves 32 units on each side. It starts 86 down and is 200 tall, so it ends at 286, just
        // above the label at 300.
        body.RectTransform.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        body.RectTransform.Pivot = new Vector2(0.5f, 1f);
        body.RectTransform.SizeDelta = new Vector2(-64f, 200f);
        body.RectTransform.AnchoredPosition = new Vector2(0f, -86f);
        body.Alignment = TextAlignment.TopLeft;
        body.FontSize = 20f;
        menu.aboutUs_Text_UI = body;

        var follow = Label(d.Panel, "FOLLOW US", UiTheme.SmallSize, 300f, 26f, TopLeft, TopLeft, new Vector2(32f, -300f), UiTheme.TextMuted, bold: true);
        follow.Alignment = TextAlignment.MiddleLeft;
        string[] social = { "COMMUNITY", "VIDEOS", "NEWS", "FORUM" };
        // Captions and actions pair up by index, so change both arrays together. The last button
        // starts at 32 + 3 * 190 = 602 and ends at 778, inside the 820-wide panel.
        Action[] visits = { menu.visitFacebook, menu.visitYoutube, menu.visitTwitter, menu.visitGooglePlus };
        for (int i = 0; i < social.Length; i++)
        {
            var b = Button(d.Panel, social[i], visits[i], 176f, 50f, TopLeft, TopLeft, new Vector2(32f + i * 190f, -332f), primary: false);
            menu.aboutUsDialoug_InteractiveButtons.Add(b.SceneObject);
        }
        string[] links = { "RATE US", "MORE GAMES", "PRIVACY" };
        // As an Action, rateUSButton binds to the overload without parameters; the star buttons in
        // Rating call the one that takes a count.
        Action[] opens = { menu.rateUSButton, menu.moreAppsButton, menu.privacyButton_Click };
        for (int i = 0; i < links.Length; i++)
            Button(d.Panel, links[i], opens[i], 240f, 50f, TopLeft, TopLeft, new Vector2(32f + i * 256f, -396f), primary: false);
    }

    private static void Rating(Canvas canvas, Menus_Script_Handler menu)
    {
        // The click handler closes over d, which has no value until Dialog returns, so the button
        // is made with a null action and gets its handler afterwards.
        var d = Dialog(canvas, "rate_img", "RATE IRONVALE", "How many stars would you give us?", 620f, 360f, ("NOT NOW", null));
        d.Buttons[0].OnClick.Add(() =>
        {
            MenuServices.Click();
            d.Group.SceneObject.SetActive(false);
        });
        d.Body.RectTransform.AnchoredPosition = new Vector2(0f, 70f);
        menu.rate_img = d.Group.SceneObject;
        for (int i = 0; i < 5; i++)
        {
            // A fresh copy per pass: a lambda that captured i would read its final value, 5,
            // whichever star was clicked.
            int stars = i + 1;
            var slot = UiFactory.Panel(d.Panel, 84f, 84f, UiTheme.PanelRaised, "Star " + stars);
            Place(slot, Center, Center, new Vector2(-200f + 100f * i, -10f));
            slot.SceneObject.AddComponent<Button>(b => b.TargetGraphic = slot).OnClick.Add(() => menu.rateUSButton(stars));
            var outline = UiFactory.Label(slot, "★", 56f, 84f, 84f, "Outline");
            outline.Color = UiTheme.TextMuted;
            var lit = UiFactory.Label(slot, "★", 56f, 84f, 84f, "Lit");
            lit.Color = UiTheme.Accent;
            lit.SceneObject.SetActive(false);
            // Lit stars are added from left to right, so their order in the list follows the
            // rating. The muted star stays active underneath, and activating the lit copy covers
            // it.
            menu.star_img.Add(lit.SceneObject);
        }
        var thanks = Dialog(canvas, "thankyou_img", "THANK YOU!", "Thanks for the feedback, soldier. We read every rating.", 560f, 280f, ("OK", null));
        thanks.Buttons[0].OnClick.Add(() =>
        {
            MenuServices.Click();
            thanks.Group.SceneObject.SetActive(false);
            // Puts the lit stars out, so the rating dialog shows muted ones when it next opens;
            // null entries are skipped.
            foreach (var star in menu.star_img) star?.SetActive(false);
        });
        menu.thankyou_img = thanks.Group.SceneObject;
    }

    public static void BuildWelcome(Canvas canvas, Menus_Script_Handler menu)
    {
        var d = Dialog(canvas, "welcomeDialogue", "WELCOME, SOLDIER",
            "Your first pay is in. Take 1000 cash to gear up in the armory before your first drop.", 640f, 340f, ("CLAIM 1000", null));
        // A reward waiting to be claimed throbs.
        d.Buttons[0].SceneObject.AddComponent<InstallButtonAnimation>();
        d.Buttons[0].OnClick.Add(() =>
        {
            // No amount is passed here, so the 1000 in the dialog's texts has to be kept equal to
            // what WelcomeBonus pays.
            menu.WelcomeBonus();
            d.Group.SceneObject.SetActive(false);
        });
        menu.welcomeDialogue = d.Group.SceneObject;
    }

    public static void BuildSniperLockDialog(Canvas canvas, Menus_Script_Handler menu)
    {
        var toast = UiFactory.Panel(canvas, 640f, 64f, UiTheme.Danger, "SniperLockDialog");
        toast.RaycastTarget = false;
        Place(toast, Bottom, Bottom, new Vector2(0f, 40f));
        Label(toast, "Sniper contracts open once 6 campaign missions are unlocked.", 22f, 620f, 60f, Center, Center, Vector2.Zero,
            UiTheme.TextPrimary, bold: true, name: "Text");
        toast.SceneObject.AddComponent<Sniper.TweenManager>(t =>
        {
            // The toast is 64 tall with its pivot at the bottom, so at -80 its top edge sits at
            // -16, below the canvas. The end value repeats the 40 given to Place; change the two
            // together.
            t.startY = -80f;
            t.endY = 40f;
            t.duration = 0.3f;
            t.ease = Ironvale.Engine.Tweening.Ease.OutCubic;
            t.playSoundOnStart = true;
        });
        toast.SceneObject.SetActive(false);
        menu.SniperLockDialog = toast.SceneObject;
    }

    public static void BuildLoading(Canvas canvas, Menus_Script_Handler menu)
    {
        var root = ScreenPanel(canvas, "loadingScreenObject", new Color(0.07f, 0.08f, 0.06f, 1f));
        Label(root, "IRONVALE", 88f, 900f, 110f, Center, Center, new Vector2(0f, 70f), UiTheme.Khaki, bold: true, name: "Brand");
        Label(root, "FRONTLINE OPERATIONS", 24f, 600f, 34f, Center, Center, new Vector2(0f, 0f), UiTheme.Accent, bold: true, name: "Tagline");
        var bar = UiFactory.Bar(root, UiTheme.Accent, 520f, 20f);
        Place(bar.Track, Center, Center, new Vector2(0f, -80f));
        bar.Fill.FillAmount = 0f;
        root.SceneObject.AddComponent<LoadingBar>(l =>
        {
            l.fill = bar.Fill;
            l.seconds = 5f;
        });
        Label(root, "LOADING…", UiTheme.SmallSize, 300f, 28f, Center, Center, new Vector2(0f, -116f), UiTheme.TextMuted, name: "Caption");
        // Pick runs while the menu is being built, not when the overlay is shown.
        Ironvale.Scenes.GamePlay.GameplayDialogsBuilder.TipCarousel(root, LoadingTips.Pick(), -190f);
        root.SceneObject.SetActive(false);
        menu.loadingScreenObject = root.SceneObject;
    }
}
