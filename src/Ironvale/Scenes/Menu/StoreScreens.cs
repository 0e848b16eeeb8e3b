/*
 * Builds two menu dialogs from code, the store and the daily-bonus popup, and leaves both inactive
 * so that other code decides when they show. BuildStore lays out the panel, has Offer make four
 * cards and TimedCover lay a countdown over the last one, then returns the root. BuildDailyBonus
 * makes one clickable tile per entry of Days. Both methods store the finished objects and labels
 * in fields of the menu handler and of the script component they add, and the buttons call back
 * into those scripts. The class keeps no state between calls beyond its constants and the bonus
 * table.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using static Ironvale.Scenes.GamePlay.HudLayout;
using static Ironvale.Scenes.Menu.MenuWidgets;

namespace Ironvale.Scenes.Menu;

/// <summary>Builds the store screen and the seven-day daily-bonus popup.</summary>
internal static class StoreScreens
{
    /// <summary>
    /// BuildStore uses each price twice, once for the StoreHandlerScript field and once for the BUY
    /// caption, so a change here keeps the two equal.
    /// </summary>
    public const int GrenadePrice = 1000;
    public const int HealthPrice = 4000;

    /// <summary>The bonus table: six cash days, then a weapon (or 2200 cash once every weapon is owned).</summary>
    public static readonly (BonusType Type, int Amount)[] Days =
    {
        (BonusType.Coins, 100), (BonusType.Coins, 200), (BonusType.Coins, 300), (BonusType.Coins, 400),
        (BonusType.Coins, 500), (BonusType.Coins, 750), (BonusType.WeaponUnlock, 2200),
    };

    /// <summary>
    /// The scripts passed in must outlive the dialog, because its button handlers and labels stay
    /// tied to them. The returned root is inactive.
    /// </summary>
    public static SceneObject BuildStore(Canvas canvas, Menus_Script_Handler menu, WeaponSelectionScript shop)
    {
        var root = ScreenPanel(canvas, "StoreDialogue", UiTheme.Backdrop);
        menu.StoreDialogue = root.SceneObject;
        // Added before any widget, since the labels below are stored in its fields and the offer
        // buttons take its methods as handlers.
        var store = root.SceneObject.AddComponent<StoreHandlerScript>(s =>
        {
            s.priceOfGernades = GrenadePrice;
            s.priceOfHealth = HealthPrice;
        });
        var panel = UiFactory.Panel(root, 980f, 540f, UiTheme.Panel, "Store Panel");
        PopIn(panel, 0.9f);
        var title = Label(panel, "STORE", UiTheme.TitleSize, 400f, 56f, TopLeft, TopLeft, new Vector2(28f, -18f), UiTheme.Khaki, bold: true);
        title.Alignment = TextAlignment.MiddleLeft;
        // Closing goes through the shop script instead of hiding the root here. The same button is
        // also given to DialogScope as its back button.
        var close = Button(panel, "CLOSE", () => shop.onStoreClick(0), 150f, 52f, TopRight, TopRight, new Vector2(-20f, -20f), primary: false);
        close.SceneObject.Name = "Close Button";
        root.SceneObject.AddComponent<DialogScope>(s => s.BackButton = close);

        var cashPlate = UiFactory.Panel(panel, 250f, 48f, UiTheme.BarTrack, "Cash");
        Place(cashPlate, TopLeft, TopLeft, new Vector2(28f, -88f));
        var cashCaption = Label(cashPlate, "CASH", UiTheme.SmallSize, 90f, 30f, Left, Left, new Vector2(14f, 0f), UiTheme.TextMuted, bold: true);
        cashCaption.Alignment = TextAlignment.MiddleLeft;
        store.cashText = Label(cashPlate, "0", 26f, 140f, 40f, Right, Right, new Vector2(-14f, 0f), UiTheme.Accent, bold: true, name: "cashText");
        store.cashText.Alignment = TextAlignment.MiddleRight;
        // The store script and the menu handler now share this one label.
        menu.AddCoinLabel(store.cashText);
        var grenadePlate = UiFactory.Panel(panel, 250f, 48f, UiTheme.BarTrack, "Grenades");
        Place(grenadePlate, TopLeft, TopLeft, new Vector2(296f, -88f));
        var grenadeCaption = Label(grenadePlate, "GRENADES", UiTheme.SmallSize, 120f, 30f, Left, Left, new Vector2(14f, 0f), UiTheme.TextMuted, bold: true);
        grenadeCaption.Alignment = TextAlignment.MiddleLeft;
        store.gernadeText = Label(grenadePlate, "0", 26f, 100f, 40f, Right, Right, new Vector2(-14f, 0f), UiTheme.Accent, bold: true, name: "gernadeText");
        store.gernadeText.Alignment = TextAlignment.MiddleRight;

        Offer(panel, 0, "3 GRENADES", "Three extra grenades at the start of every grenade mission.", "BUY  " + GrenadePrice, store.Buy3Gernades, true);
        // Offer returns the whole card, so DoubleHealthBtn refers to the title, picture and text
        // as well as the button.
        store.DoubleHealthBtn = Offer(panel, 1, "DOUBLE HEALTH", "Twice the hit points in every mission, for good.", "BUY  " + HealthPrice, store.DoubleHealth, true);
        Offer(panel, 2, "1 GRENADE", "Watch a short video for one extra grenade.", "▶  WATCH", store.WatchVideoClickedForGernades, false);
        var cashOffer = Offer(panel, 3, "200 CASH", "Watch a short video for 200 cash.", "▶  WATCH", store.WatchVideoClickedForCash, false);
        TimedCover(cashOffer);

        // Parented to the store root, so it is hidden along with the store. Its body starts empty
        // and is handed to the script as WarningText.
        var message = Dialog(root, "TextDialogue", "STORE", "", 620f, 300f, ("OK", () => store.WarningDialogue(0)));
        store.TextDialogue = message.Group.SceneObject;
        store.WarningText = message.Body;
        root.SceneObject.SetActive(false);
        return root.SceneObject;
    }

    /// <summary>
    /// Makes one card and returns its object. The title also names the card and its button, and
    /// picks the glyph, so rewording a title has effects beyond the text.
    /// </summary>
    private static SceneObject Offer(Component panel, int index, string title, string body, string action, Action onClick, bool primary)
    {
        var card = UiFactory.Panel(panel, 218f, 330f, UiTheme.PanelRaised, title + " Offer");
        // Cards are 218 wide at a step of 234, which leaves gaps of 16. Index 3 starts at 28 + 702
        // = 730 and ends at 948 in the 980-wide panel, so a fifth card would not fit.
        Place(card, BottomLeft, BottomLeft, new Vector2(28f + index * 234f, 28f));
        Label(card, title, 24f, 200f, 36f, Top, Top, new Vector2(0f, -18f), UiTheme.Khaki, bold: true, name: "Title");
        var icon = UiFactory.Panel(card, 96f, 96f, primary ? UiTheme.Accent : UiTheme.Health, "Icon");
        // Half of the 96 side, which turns the square into a circle.
        icon.CornerRadius = 48f;
        icon.RaycastTarget = false;
        Place(icon, Top, Top, new Vector2(0f, -62f));
        // The match is case-sensitive and HEALTH is tested first: "200 CASH" gets the dollar sign,
        // while both grenade titles fall through to the dot.
        Label(icon, title.Contains("HEALTH") ? "✚" : title.Contains("CASH") ? "$" : "●", 48f, 96f, 96f, Center, Center, Vector2.Zero,
            UiTheme.AccentText, bold: true, name: "Glyph");
        var text = Label(card, body, 16f, 190f, 62f, Top, Top, new Vector2(0f, -170f), UiTheme.TextMuted, name: "Body");
        text.Wrap = true;
        var b = Button(card, action, onClick, 190f, 54f, Bottom, Bottom, new Vector2(0f, 16f), primary);
        b.SceneObject.Name = title + " Button";
        if (!primary)
        {
            // A quiet button would vanish into the raised card: video offers get the green of their icon.
            b.GetComponent<Image>()!.Color = UiTheme.Health;
            b.SceneObject.GetComponentInChildren<Text>()!.Color = UiTheme.AccentText;
        }
        return card.SceneObject;
    }

    // The cover stands in for the offer's text and button until the wait is over; the title and the picture stay in view.
    private static void TimedCover(SceneObject offer)
    {
        // Takes the card's first button, so Offer must have built it already; a card without one
        // would throw here.
        var button = offer.GetComponentsInChildren<Button>()[0];
        var cover = UiFactory.Panel(offer.GetComponent<Image>()!, 204f, 160f, LockedPlate, "Timed Cover");
        // Spans 7 to 167 above the card's bottom edge. The button (16 to 70) and body text (98 to
        // 160) lie inside that, and the picture starts at 172, just clear of it.
        Place(cover, Bottom, Bottom, new Vector2(0f, 7f));
        Padlock(cover, 36f, Top, new Vector2(0f, -28f), UiTheme.Khaki);
        var text = Label(cover, "", 22f, 196f, 64f, Bottom, Bottom, new Vector2(0f, 22f), UiTheme.Khaki, bold: true, name: "Countdown");
        cover.SceneObject.AddComponent<TimedUnlock>(t =>
        {
            t.timerTextComponent = text;
            t.normalButton = button;
        });
    }

    public static void BuildDailyBonus(Canvas canvas, Menus_Script_Handler menu)
    {
        var holder = new SceneObject("Daily Bonus", canvas.Transform).AddComponent<RectTransform>();
        holder.Stretch();
        // Sits on the holder, not on the popup, so hiding the popup does not deactivate this
        // component.
        var bonus = holder.SceneObject.AddComponent<DailyBonus>();
        var popup = ScreenPanel(holder, "DailyRewardDia", UiTheme.Backdrop);
        bonus.dailyBonusUIObject = popup.SceneObject;
        menu.DailyRewardDia = popup.SceneObject;
        var panel = UiFactory.Panel(popup, 1040f, 420f, UiTheme.Panel, "Panel");
        PopIn(panel, 0.8f);
        Label(panel, "DAILY BONUS", UiTheme.TitleSize, 600f, 56f, Top, Top, new Vector2(0f, -18f), UiTheme.Khaki, bold: true, name: "Title");
        Label(panel, "Come back every day: each day in a row pays more. Miss two days and it starts over.", UiTheme.SmallSize, 900f, 28f,
            Top, Top, new Vector2(0f, -76f), UiTheme.TextMuted, name: "Hint");
        // The three sprites are made once here and shared by the tiles in the loop.
        var tile = RoundedSprite("BonusDay", 128, 200, 12, UiTheme.PanelRaised, UiTheme.Khaki);
        var coin = RoundedSprite("BonusCoin", 64, 64, 32, UiTheme.Accent);
        var gun = RoundedSprite("BonusWeapon", 64, 64, 12, UiTheme.Danger);
        for (int i = 0; i < Days.Length; i++)
        {
            // A per-pass copy for the click handler. Capturing i itself would make every tile pass
            // 7, its value after the loop.
            int day = i;
            var image = new SceneObject("Day " + (i + 1), panel.Transform).AddComponent<Image>(img =>
            {
                img.Sprite = tile;
                img.Type = ImageType.Sliced;
            });
            image.RectTransform.SizeDelta = new Vector2(128f, 200f);
            // Tiles are 128 wide at a step of 140, centred from -420 to 420. The factor -3 suits
            // exactly seven entries; another length of Days would put the row off centre.
            Place(image, Bottom, Bottom, new Vector2(-3f * 140f + i * 140f, 96f));
            var button = image.SceneObject.AddComponent<Button>();
            button.OnClick.Add(() => bonus.GiveBonus(day));
            Label(image, "DAY " + (i + 1), 22f, 120f, 32f, Top, Top, new Vector2(0f, -12f), UiTheme.Khaki, bold: true, name: "Day");
            bool weapon = Days[i].Type == BonusType.WeaponUnlock;
            var icon = new SceneObject("Icon", image.Transform).AddComponent<Image>(img => img.Sprite = weapon ? gun : coin);
            icon.RectTransform.SizeDelta = new Vector2(64f, 64f);
            // Keeps the picture from catching the pointer over the tile's button.
            icon.RaycastTarget = false;
            Place(icon, Center, Center, new Vector2(0f, 6f));
            Label(icon, weapon ? "▲" : "$", 30f, 64f, 64f, Center, Center, Vector2.Zero, UiTheme.AccentText, bold: true, name: "Glyph");
            // The weapon tile shows a word in place of its amount; the 2200 still reaches the
            // script through the Bonus entry below.
            Label(image, weapon ? "WEAPON" : MenuServices.Dec(Days[i].Amount), 24f, 120f, 34f, Bottom, Bottom, new Vector2(0f, 14f),
                UiTheme.TextPrimary, bold: true, name: "Amount");
            // Added in the order of Days, so the index a tile passes to GiveBonus matches its
            // position in this list.
            bonus.dailyBonuses.Add(new Bonus { bonusType = Days[i].Type, integer = Days[i].Amount, bonusButton = button });
        }
        // Only plays the click and hides the popup; GiveBonus is not called from here.
        var later = Button(panel, "LATER", () =>
        {
            MenuServices.Click();
            popup.SceneObject.SetActive(false);
        }, 200f, 56f, Bottom, Bottom, new Vector2(0f, 22f), primary: false);
        later.SceneObject.Name = "Later Button";
        popup.SceneObject.AddComponent<DialogScope>(s => s.BackButton = later);
        popup.SceneObject.SetActive(false);
    }
}
