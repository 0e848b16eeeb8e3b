/*
 * Assembles the menu scene in one pass. The handler component on the canvas is the shared hub: the
 * builders receive it, store their screens and dialogs in its fields, and wire buttons to its
 * methods, while later steps read those fields back. The order of calls therefore decides both
 * what draws on top and what is already set when a step needs it. The sound manager and MenuStage
 * come last, since they connect to sliders, screens and figures made earlier.
 */
using System.Numerics;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using static Ironvale.Scenes.GamePlay.HudLayout;
using static Ironvale.Scenes.Menu.MenuWidgets;

namespace Ironvale.Scenes.Menu;

/// <summary>
/// Builds the menu scene: the 3D backdrop, the sound manager and time manager, and one canvas holding every
/// screen in draw order (screens first, then dialogs, popups and the loading overlay on top), wired to the menu's components.
/// </summary>
public static class MenuSceneBuilder
{
    public static void Build()
    {
        // The stage comes first because the handler, the character screens, the shop and MenuStage
        // all take objects from it.
        var stage = MenuBackdrop.Build();
        new SceneObject("TimeManagement").AddComponent<TimeManagement>();

        var canvas = UiFactory.Canvas("Menu Canvas");
        // The layouts are designed across 1280 units; taller windows get more room, not larger buttons.
        canvas.MatchWidthOrHeight = 0f;
        // The screens are walked with the keyboard and pad; each screen with a back button is a scope of its own.
        canvas.Navigable = true;
        var menu = canvas.SceneObject.AddComponent<Menus_Script_Handler>(m =>
        {
            m.CanScaler = canvas;
            m.showSocialMediaButtons = true;
            m.aboutUs_text = AboutText;
            m.fb_Link = "https://community.ironvale.example/";
            m.youTube_Link = "https://videos.ironvale.example/";
            m.twitterLink = "https://news.ironvale.example/";
            m.gPlus_Link = "https://forum.ironvale.example/";
            m.CharacterObj = stage.Podium;
        });
        var cards = canvas.SceneObject.AddComponent<AnimationHandler>();

        var main = MainScreen(canvas, menu);
        var characters = CharacterScreens.Build(canvas, menu, stage);
        ModeScreens.BuildModeCards(canvas, menu, cards);
        var levelFooter = ModeScreens.BuildLevelPanels(canvas, menu);
        var shop = ShopScreen.Build(canvas, menu, stage);
        var store = StoreScreens.BuildStore(canvas, menu, shop);
        // Shop and store refer to each other: BuildStore needs the finished shop, so the link back
        // can only be set once the store exists.
        shop._storeDialogue = store;
        var sliders = MenuDialogs.Build(canvas, menu);
        StoreScreens.BuildDailyBonus(canvas, menu);
        MenuDialogs.BuildWelcome(canvas, menu);
        MenuDialogs.BuildSniperLockDialog(canvas, menu);
        MenuDialogs.BuildLoading(canvas, menu);
        // Copies the handler's field, so it must run after BuildLoading has filled it.
        shop._loadingObject = menu.loadingScreenObject;

        BuildSoundManager(sliders.Effects, sliders.Music);
        canvas.SceneObject.AddComponent<MenuStage>(s =>
        {
            s.menu = menu;
            s.mainFigure = stage.MainFigure;
            s.skinFigure = stage.SkinFigure;
            s.skinScreen = characters.SkinScreen;
            s.levelFooter = levelFooter;
            // MenuStage sets these groups' alpha to 0 while the armory is shown and to 1
            // otherwise. The fields are read here once, so the mode and level panels must be built
            // by now; null ones are left out.
            foreach (var screen in new[] { menu.modSelection, menu.level_fps_selection, menu.level_sniper_selection })
                if (screen != null) s.underShop.Add(screen.AddComponent<CanvasGroup>());
        });
        _ = main;
    }

    /// <summary>
    /// Has to fit the 200-unit-high body at font size 20 that the about dialog lays out above its
    /// FOLLOW US label.
    /// </summary>
    private const string AboutText =
        "Ironvale puts you at the head of a small strike team on the frontier. Fight through campaign missions, " +
        "take out marked targets from a sniper's nest, or hold the line against endless waves in free mode.\n\n" +
        "Earn cash in every mission, gear up in the armory and pick the operator that suits your style.";

    private static void BuildSoundManager(Slider effects, Slider music)
    {
        var manager = SoundManagerBuilder.Build(effects, music);
        // The handlers ignore the event's value and call methods without arguments. They are
        // attached after Build returns, so slider changes made during Build do not reach them.
        effects.ValueChanged += _ => manager.changeVolume();
        music.ValueChanged += _ => manager.changeMusic_Vol();
    }

    private static RectTransform MainScreen(Canvas canvas, Menus_Script_Handler menu)
    {
        var screen = ScreenPanel(canvas, "main_menu_screen");
        menu.main_menu_screen = screen.SceneObject;

        // A soft shade on the right keeps the buttons readable over the yard.
        var shade = UiFactory.Panel(screen, 520f, 0f, Wash, "Side Shade");
        shade.CornerRadius = 0f;
        // Pins the shade to the right edge at full height: with the vertical anchors at 0 and 1, a
        // height delta of 0 means exactly as tall as the screen.
        shade.RectTransform.SetAnchors(new Vector2(1f, 0f), new Vector2(1f, 1f));
        shade.RectTransform.Pivot = new Vector2(1f, 0.5f);
        shade.RectTransform.SizeDelta = new Vector2(520f, 0f);
        shade.RaycastTarget = false;

        var plate = UiFactory.Panel(screen, 560f, 150f, Wash, "Title Plate");
        plate.RaycastTarget = false;
        Place(plate, TopLeft, TopLeft, new Vector2(24f, -20f));
        var title = Label(screen, "IRONVALE", 84f, 640f, 100f, TopLeft, TopLeft, new Vector2(40f, -28f), UiTheme.Khaki, bold: true, name: "Title");
        title.Alignment = TextAlignment.MiddleLeft;
        var subtitle = Label(screen, "FRONTLINE OPERATIONS", 24f, 640f, 34f, TopLeft, TopLeft, new Vector2(46f, -122f), UiTheme.Accent, bold: true, name: "Subtitle");
        subtitle.Alignment = TextAlignment.MiddleLeft;
        // CashPlate registers its label with the menu itself, so the returned text can be ignored.
        CashPlate(screen, menu, TopRight, TopRight, new Vector2(-32f, -28f));
        // The title block slides in from the left each time the main screen comes back.
        SlideIn(plate, new Vector2(-620f, 0f), 0.4f, whoosh: true);
        // The title and subtitle are siblings of the plate, not its children, so they do not move
        // with it and need slides of their own.
        SlideIn(title, new Vector2(-660f, 0f), 0.4f, 0.05f);
        SlideIn(subtitle, new Vector2(-660f, 0f), 0.4f, 0.12f);

        // The offsets give the vertical centres of the button column: PLAY covers 98 to 202 and
        // ARMORY 7 to 73, so a taller button means moving its neighbours. At 400 wide and 60 from
        // the edge, the column stays within the 520-wide shade.
        var play = Button(screen, "PLAY", menu.playButton_new, 400f, 104f, Right, Right, new Vector2(-60f, 150f));
        play.SceneObject.Name = "Play Button";
        play.SceneObject.GetComponentInChildren<Text>()!.FontSize = 46f;
        // The one thing to press: it beats gently.
        play.SceneObject.AddComponent<HeartTweener>();
        var armory = Button(screen, "ARMORY", () => ShopScreen.OpenFromMain(menu), 400f, 66f, Right, Right, new Vector2(-60f, 40f), primary: false);
        armory.SceneObject.Name = "Armory Button";
        var store = Button(screen, "STORE", () =>
        {
            MenuServices.Click();
            // The store is built after this screen, so the field is read at click time, not
            // captured now. While it is null, a click only runs MenuServices.Click.
            menu.StoreDialogue?.SetActive(true);
        }, 400f, 66f, Right, Right, new Vector2(-60f, -38f), primary: false);
        store.SceneObject.Name = "Store Button";
        // Shares its handler with PLAY, so a change to playButton_new affects both buttons.
        var operators = Button(screen, "OPERATORS", menu.playButton_new, 400f, 66f, Right, Right, new Vector2(-60f, -116f), primary: false);
        operators.SceneObject.Name = "Operators Button";

        var row = new SceneObject("Small Buttons", screen.Transform).AddComponent<RectTransform>();
        row.SizeDelta = new Vector2(400f, 60f);
        Place(row, Right, Right, new Vector2(-60f, -206f));
        string[] labels = { "SETTINGS", "ABOUT", "RATE" };
        // Paired with the labels by index. The argument 1 opens a dialog, where the dialogs' own
        // close actions pass 0.
        Action[] actions = { () => menu.settingsDialoug(1), () => menu.aboutUsDialoug(1), menu.rateUSbtn };
        for (int i = 0; i < labels.Length; i++)
        {
            // The third button starts at 276 and ends at 400, the full row width, so a fourth
            // would not fit. Being under 56 high, these buttons get smaller text from the Button
            // helper, at most 54 * 0.42 = 22.68.
            var b = Button(row, labels[i], actions[i], 124f, 54f, Left, Left, new Vector2(i * 138f, 0f), primary: false);
            b.SceneObject.Name = labels[i] + " Button";
        }

        // The bottom-centre pivot makes 360 the caption's middle, so it spans 200 to 520.
        var hint = Label(screen, "Your operator", UiTheme.SmallSize, 320f, 26f, BottomLeft, Bottom, new Vector2(360f, 40f), UiTheme.TextMuted, name: "Operator Caption");
        hint.Alignment = TextAlignment.MiddleCenter;

        // A promotion icon for the maker's other games; it hides itself when there is nothing to promote.
        var promo = IconAds.Create(screen, 96f);
        Place(promo, BottomLeft, BottomLeft, new Vector2(32f, 32f));
        return screen;
    }
}
