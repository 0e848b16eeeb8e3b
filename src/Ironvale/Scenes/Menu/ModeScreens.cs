/*
 * Builds the mode screen and the two level panels at run time, and hides them until something
 * activates them. BuildModeCards and BuildLevelPanels store what they make in the fields and lists
 * of the menu handler passed in, so that handler is the state they share. ModeCard and Emblem make
 * one card, SniperLock covers the sniper card, and LevelPanel runs once for the campaign and once
 * for the sniper contracts. The card rectangles also go to the AnimationHandler, which
 * ModeCardsEntrance asks to run the slide when the mode screen is enabled.
 */
using System.Numerics;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using static Ironvale.Scenes.GamePlay.HudLayout;
using static Ironvale.Scenes.Menu.MenuWidgets;

namespace Ironvale.Scenes.Menu;

/// <summary>Builds the mode cards (campaign, sniper with its lock, free) and the two panels of fifteen level cards.</summary>
internal static class ModeScreens
{
    /// <summary>
    /// Shared by ModeCard, which first places the cards, and ModeCardsEntrance, which puts them
    /// back, so a reopened screen starts from the same height as a new one.
    /// </summary>
    public const float CardStartY = -760f;

    /// <summary>
    /// Fills menu.modSelection, menu.SniperLock and the fields of the animation handler; the click
    /// actions are taken from the menu handler, so it must exist before this runs.
    /// </summary>
    public static void BuildModeCards(Canvas canvas, Menus_Script_Handler menu, AnimationHandler cards)
    {
        var screen = ScreenPanel(canvas, "modSelection", Wash);
        menu.modSelection = screen.SceneObject;
        // The back action hides this screen before it shows the main one, and skips the second
        // step if the handler has no main screen.
        Header(screen, "SELECT MODE", () =>
        {
            MenuServices.Click();
            screen.SceneObject.SetActive(false);
            menu.main_menu_screen?.SetActive(true);
        }, menu);

        // The heading slides in first; its holder rests 50 units under the top, just below the header bar.
        var headingHolder = new SceneObject("Heading Holder", screen.Transform).AddComponent<RectTransform>();
        headingHolder.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        headingHolder.Pivot = new Vector2(0.5f, 1f);
        headingHolder.SizeDelta = new Vector2(0f, 60f);
        headingHolder.AnchoredPosition = new Vector2(0f, -50f);
        Label(headingHolder, "Choose how you want to fight today", UiTheme.BodySize, 800f, 40f, Top, Top, new Vector2(0f, -36f),
            UiTheme.TextMuted, name: "Mode Heading");

        var promo = IconAds.Create(screen, 88f);
        Place(promo, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(28f, 28f));

        // The row is shifted left so the cards' resting places (-375, 25, 425) sit centred on the screen.
        var row = new SceneObject("Mode Cards", screen.Transform).AddComponent<RectTransform>();
        row.SizeDelta = new Vector2(1200f, 460f);
        Place(row, Center, Center, new Vector2(-25f, 0f));

        // The x values are relative to the shifted row: -375, 25 and 425 less 25 give -400, 0 and
        // 400 on the screen. With cards 330 wide and 400 apart, 70 units stay free between
        // neighbours.
        var fps = ModeCard(row, "CAMPAIGN", "Fifteen missions across the valley. Gear up in the armory before every drop.",
            "15 MISSIONS", menu.PlayFPSMod, -375f, UiTheme.Accent);
        var sniper = ModeCard(row, "SNIPER", "Long-range contracts. Find your nest, read the wind and take out every marked target.",
            "15 CONTRACTS", menu.PlayFPSSniperMod, 25f, new Color(0.55f, 0.72f, 0.86f));
        var free = ModeCard(row, "FREE MODE", "Endless waves in the arena. Hold out as long as you can and bank the cash.",
            "ENDLESS", menu.PlayFreeMod, 425f, UiTheme.Health);
        // Called after ModeCard has filled the card, so the cover becomes the last child and lies
        // over the picture, text and tag.
        SniperLock(sniper, menu);

        // The field names do not match the modes: arenaMod holds the heading, whirlpoolMod the
        // campaign card, stuntMod the sniper card and raceMod the free card. Swapping two of them
        // changes which rectangle the animation handler moves.
        cards.arenaMod = headingHolder;
        cards.whirlpoolMod = fps;
        cards.stuntMod = sniper;
        cards.raceMod = free;
        var sound = new SceneObject("Card Sound", screen.Transform).AddComponent<AudioSource>(a =>
        {
            // Enabling the screen must not start the whoosh by itself; the source is handed over
            // below as modCardsSound for the animation handler to use.
            a.PlayOnEnable = false;
            a.Clip = GameSounds.Get("Whoosh");
            a.Volume = 0.5f;
        });
        cards.modCardsSound = sound;
        // The heading is left out of this list, so the entrance component resets the three cards
        // and does not touch the heading's position.
        screen.SceneObject.AddComponent<ModeCardsEntrance>(e => e.cards = new[] { fps, sniper, free });
        screen.SceneObject.SetActive(false);
    }

    /// <summary>
    /// The whole card is one button with its own panel as the graphic. The panels laid on it have
    /// RaycastTarget off, so a press on the picture or the tag still counts as a press on the card.
    /// The title serves as caption, as part of the object's name and as the key by which Emblem
    /// picks its mark.
    /// </summary>
    private static RectTransform ModeCard(Component row, string title, string body, string tag, Action onClick, float x, Color accent)
    {
        var card = UiFactory.Panel(row, 330f, 440f, UiTheme.Panel, title + " Card");
        card.RectTransform.AnchoredPosition = new Vector2(x, CardStartY);
        var button = card.SceneObject.AddComponent<Button>(b => b.TargetGraphic = card);
        button.OnClick.Add(onClick);

        var art = UiFactory.Panel(card, 290f, 170f, UiTheme.PanelRaised, "Art");
        art.RaycastTarget = false;
        // Down the 440-unit card the picture takes 20 to 190, the title 204 to 250, the
        // description 254 to 350 and the tag 368 to 420. SniperLock relies on these numbers to
        // cover the right parts.
        Place(art, Top, Top, new Vector2(0f, -20f));
        Emblem(art, accent, title);
        Label(card, title, 34f, 300f, 46f, Top, Top, new Vector2(0f, -204f), UiTheme.Khaki, bold: true, name: "Title");
        var text = Label(card, body, UiTheme.SmallSize, 290f, 96f, Top, Top, new Vector2(0f, -254f), UiTheme.TextMuted, name: "Body");
        text.Wrap = true;
        text.Alignment = TextAlignment.TopCenter;
        var plate = UiFactory.Panel(card, 290f, 52f, accent, "Tag");
        plate.RaycastTarget = false;
        Place(plate, Bottom, Bottom, new Vector2(0f, 20f));
        Label(plate, tag + "  ›", 22f, 280f, 48f, Center, Center, Vector2.Zero, UiTheme.AccentText, bold: true, name: "Tag Text");
        return card.RectTransform;
    }

    // A simple drawn mark per mode: a star, a scope reticle or a shield of chevrons.
    private static void Emblem(Image art, Color accent, string title)
    {
        // The mark is chosen by comparing the card's title: SNIPER gets the drawn reticle,
        // CAMPAIGN a star, and any other title the infinity sign. Rewording a title here or in
        // BuildModeCards therefore changes the picture too.
        if (title == "SNIPER")
        {
            // Two discs make the ring: a corner radius of half the size turns each square panel
            // into a circle, and the inner one, in the picture's own background colour, leaves a
            // rim of (120 - 104) / 2 = 8 units.
            var ring = UiFactory.Panel(art, 120f, 120f, accent, "Reticle");
            ring.CornerRadius = 60f;
            ring.RaycastTarget = false;
            var inner = UiFactory.Panel(ring, 104f, 104f, UiTheme.PanelRaised, "Inner");
            inner.CornerRadius = 52f;
            inner.RaycastTarget = false;
            // One upright and one level bar, both as long as the ring is wide; they are added
            // after the inner disc, which would otherwise hide them.
            foreach (var size in new[] { new Vector2(4f, 120f), new Vector2(120f, 4f) })
            {
                var line = UiFactory.Panel(ring, size.X, size.Y, accent, "Cross");
                line.CornerRadius = 0f;
                line.RaycastTarget = false;
            }
            // Added last so that it lies on top of the crossing bars.
            var dot = UiFactory.Panel(ring, 12f, 12f, UiTheme.Danger, "Dot");
            dot.CornerRadius = 6f;
            dot.RaycastTarget = false;
            return;
        }
        string glyph = title == "CAMPAIGN" ? "★" : "∞";
        var mark = UiFactory.Label(art, glyph, 120f, 280f, 160f, "Mark");
        mark.Color = accent;
        mark.Bold = true;
    }

    // The cover takes every click on the card; it shades the picture under a padlock and puts its own plate over
    // the description and the tag, so the card's title stays readable and no text lies on another.
    private static void SniperLock(RectTransform sniperCard, Menus_Script_Handler menu)
    {
        // Same size as the card. It is transparent but still a raycast target, so a press runs
        // menu.ModelockFun in place of the card's own PlayFPSSniperMod.
        var cover = UiFactory.Panel(sniperCard, 330f, 440f, Color.Clear, "SniperLock");
        var button = cover.SceneObject.AddComponent<Button>(b => b.TargetGraphic = cover);
        button.OnClick.Add(menu.ModelockFun);
        // Size and offset repeat those of the card's picture, so both must change together.
        var shade = UiFactory.Panel(cover, 290f, 170f, Locked, "Art Shade");
        shade.RaycastTarget = false;
        Place(shade, Top, Top, new Vector2(0f, -20f));
        Padlock(shade, 84f, Center, Vector2.Zero, UiTheme.Khaki);
        // The plate is 176 high and rests 10 above the bottom, so it spans 254 to 430 on the card:
        // it begins where the description begins and ends below the tag.
        var plate = UiFactory.Panel(cover, 310f, 176f, LockedPlate, "Locked Plate");
        plate.RaycastTarget = false;
        Place(plate, Bottom, Bottom, new Vector2(0f, 10f));
        Label(plate, "LOCKED", 30f, 290f, 40f, Top, Top, new Vector2(0f, -14f), UiTheme.Khaki, bold: true, name: "Locked Title");
        var why = Label(plate, "Unlock 6 campaign missions to open sniper contracts.", UiTheme.SmallSize, 270f, 60f, Top, Top,
            new Vector2(0f, -62f), UiTheme.TextPrimary, name: "Locked Hint");
        why.Wrap = true;
        why.Alignment = TextAlignment.TopCenter;
        // The handler holds the cover itself, so switching this object off gives the clicks back
        // to the card beneath.
        menu.SniperLock = cover.SceneObject;
    }

    /// <summary>Builds both level panels; returns the strip under them that holds the rewarded-unlock button.</summary>
    public static SceneObject BuildLevelPanels(Canvas canvas, Menus_Script_Handler menu)
    {
        menu.level_fps_selection = LevelPanel(canvas, menu, "level_fps_selection", "CAMPAIGN MISSIONS", "MISSION", menu.level,
            menu.RewardedimagesMode1, menu.PlayLevelFPS);
        menu.level_sniper_selection = LevelPanel(canvas, menu, "level_sniper_selection", "SNIPER CONTRACTS", "CONTRACT", menu.levelSniper,
            menu.RewardedimagesMode2, menu.PlayLevelSniper);

        // A child of the canvas made after both panels, so it is drawn over them and one button
        // serves both.
        var footer = new SceneObject("Level Footer", canvas.Transform).AddComponent<RectTransform>();
        footer.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0f));
        footer.Pivot = new Vector2(0.5f, 0f);
        footer.SizeDelta = new Vector2(0f, 100f);
        var unlock = Button(footer, "▶  WATCH VIDEO: UNLOCK NEXT", menu.showRewardedAd, 520f, 64f, Center, Center, new Vector2(0f, 6f));
        unlock.SceneObject.Name = "rewardedAdsButton";
        // The handler gets the button while the caller gets the strip; the button shows only when
        // both are active.
        menu.rewardedAdsButton = unlock.SceneObject;
        unlock.SceneObject.AddComponent<HeartTweener>();
        footer.SceneObject.SetActive(false);
        // The strip lies outside both panels but belongs to whichever is open.
        foreach (var panel in new[] { menu.level_fps_selection, menu.level_sniper_selection })
            panel?.GetComponent<DialogScope>()?.MoreRoots.Add(footer.SceneObject);
        return footer.SceneObject;
    }

    /// <summary>
    /// Appends to the two lists in level order, so index n - 1 in both belongs to level n. This
    /// holds as long as the lists are empty when the panel is built.
    /// </summary>
    private static SceneObject LevelPanel(Canvas canvas, Menus_Script_Handler menu, string name, string title, string caption,
        List<SceneObject?> cards, List<SceneObject?> badges, Action<int> play)
    {
        var screen = ScreenPanel(canvas, name, Solid);
        Header(screen, title, menu.backButton, menu);
        var grid = new SceneObject("Cards", screen.Transform).AddComponent<RectTransform>();
        const float w = 190f, h = 128f, gap = 22f;
        // Five columns and three rows with the gaps between them: 5 * 190 + 4 * 22 = 1038 wide and
        // 3 * 128 + 2 * 22 = 428 high.
        grid.SizeDelta = new Vector2(5 * w + 4 * gap, 3 * h + 2 * gap);
        Place(grid, Center, Center, new Vector2(0f, 6f));
        // A short rise, small enough that a card under the pointer stays under it.
        SlideIn(grid, new Vector2(0f, -36f), 0.3f, whoosh: true);
        for (int n = 1; n <= Menus_Script_Handler.MaxLevelCards; n++)
        {
            // The click handler needs a copy of its own: a for loop has one shared variable, so
            // without it each card would pass the value left after the loop ended.
            int level = n;
            // Cards fill row by row from the top left. Level 7 gives column 6 % 5 = 1 and row 6 /
            // 5 = 1, hence the offset (212, -150).
            int col = (n - 1) % 5, row = (n - 1) / 5;
            var frame = UiFactory.Panel(grid, w, h, UiTheme.PanelRaised, caption + " " + n + " Frame");
            Place(frame, TopLeft, TopLeft, new Vector2(col * (w + gap), -row * (h + gap)));
            Label(frame, caption, 15f, w, 22f, Bottom, Bottom, new Vector2(0f, 14f), UiTheme.TextMuted, bold: true, name: "Caption");

            // The card draws its number itself, so its first child, the lock overlay, covers the whole card.
            var card = new SceneObject(caption + " " + n, frame.Transform).AddComponent<Text>(t =>
            {
                t.Value = MenuServices.Dec(n);
                t.FontSize = 52f;
                t.Bold = true;
                t.Color = UiTheme.Khaki;
                t.Alignment = TextAlignment.MiddleCenter;
            });
            card.RectTransform.Stretch();
            // The button sits on the number's object but uses the frame behind it as its graphic,
            // and it passes the level counted from 1, not the list index.
            card.SceneObject.AddComponent<Button>(b => b.TargetGraphic = frame).OnClick.Add(() => play(level));

            // The lock stands in for the whole card: a padlock where the number was, and the card's name where its caption was.
            var lockCover = UiFactory.Panel(card, w, h, LockedPlate, "Lock");
            // Presses go through the lock to the card's button, so play(level) is also called for
            // a card that shows its lock.
            lockCover.RaycastTarget = false;
            Padlock(lockCover, 44f, Center, new Vector2(0f, 12f), UiTheme.Khaki);
            Label(lockCover, caption + " " + MenuServices.Dec(n), 15f, w, 22f, Bottom, Bottom, new Vector2(0f, 14f),
                UiTheme.TextMuted, bold: true, name: "Locked Text");

            // Drawn above the lock: the badge says a video opens this card.
            var badge = UiFactory.Panel(card, 78f, 26f, UiTheme.Accent, "Video Badge");
            badge.CornerRadius = 8f;
            badge.RaycastTarget = false;
            Place(badge, TopRight, TopRight, new Vector2(-6f, -6f));
            Label(badge, "▶ VIDEO", 13f, 78f, 26f, Center, Center, Vector2.Zero, UiTheme.AccentText, bold: true, name: "Text");
            // Card and badge are added in the same pass to keep the two lists in step.
            cards.Add(card.SceneObject);
            badges.Add(badge.SceneObject);
        }
        screen.SceneObject.SetActive(false);
        return screen.SceneObject;
    }
}

/// <summary>Puts the mode cards back at their starting places each time the mode screen opens and slides them in.</summary>
internal sealed class ModeCardsEntrance : Component
{
    /// <summary>
    /// Starts empty rather than null, so being enabled before the cards are assigned does no harm.
    /// </summary>
    public RectTransform[] cards = Array.Empty<RectTransform>();

    protected override void OnEnabled()
    {
        // Only the height is reset; each card keeps the x given in BuildModeCards. This comes
        // before the handler is looked up, so it does not depend on one being there.
        foreach (var c in cards) c.AnchoredPosition = new Vector2(c.AnchoredPosition.X, ModeScreens.CardStartY);
        var handler = AnimationHandler.animationHandler;
        if (handler == null) return;
        // The reverse call goes first, so that the forward slide is the last one asked for.
        handler.ModsSelectionAnimationReverse();
        handler.ModsSelectionAnimation();
    }
}
