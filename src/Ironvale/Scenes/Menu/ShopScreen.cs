/*
 * Builds the weapon shop's screen over the 3D stage and handles how it is entered and left. Build
 * wires the widgets into a WeaponSelectionScript, which runs the browsing and buying, and puts a
 * ShopEntry on the same object for SELECT and the back button. The script's lists run parallel:
 * one index stands for the same gun in the models, materials, names, stats and skin rows, and the
 * weapon slot is that index plus FirstSlot. OpenFromMain marks the entry as coming from the main
 * screen before showing the shop, and ShopEntry.Close clears that mark.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Packages.FirstPerson;
using static Ironvale.Scenes.GamePlay.HudLayout;
using static Ironvale.Scenes.Menu.MenuWidgets;

namespace Ironvale.Scenes.Menu;

/// <summary>Builds the weapon shop around the 3D turntable: stats card, arrows, camouflage row, buy/select and the cash video.</summary>
internal static class ShopScreen
{
    public static WeaponSelectionScript Build(Canvas canvas, Menus_Script_Handler menu, MenuBackdrop.Parts stage)
    {
        // Clear, but it takes every click: the screens beneath stay open and must not be pressed through the shop.
        var screen = ScreenPanel(canvas, "WeaponSelection", new Color(0f, 0f, 0f, 0f));
        menu.WeaponSelection = screen.SceneObject;
        // Created before the header and the SELECT button, which both take their click actions
        // from it.
        var entry = screen.SceneObject.AddComponent<ShopEntry>(e => e.menu = menu);
        var shop = screen.SceneObject.AddComponent<WeaponSelectionScript>(s => s.menuScript = menu);
        // Header returns the text that shows the player's cash, and the shop script keeps it to
        // update the amount.
        shop.TotalCashText = Header(screen, "ARMORY", entry.Close, menu);

        var dialog = new SceneObject("Shop Dialog", screen.Transform).AddComponent<RectTransform>();
        dialog.Stretch();
        // Holds the shop's controls but not the header or the message about missing cash, so it
        // can be hidden while those stay up.
        shop._dialogue = dialog.SceneObject;

        var card = UiFactory.Panel(dialog, 390f, 540f, UiTheme.Panel, "Stats Card");
        var shade = UiFactory.Panel(dialog, 0f, 150f, Wash, "Bottom Shade");
        shade.CornerRadius = 0f;
        shade.RaycastTarget = false;
        shade.RectTransform.SetAnchors(Vector2.Zero, new Vector2(1f, 0f));
        shade.RectTransform.Pivot = new Vector2(0.5f, 0f);
        shade.RectTransform.SizeDelta = new Vector2(0f, 150f);
        shade.RectTransform.AnchoredPosition = Vector2.Zero;
        // The shade is made after the card, so it is moved to the front of the child list to be
        // drawn behind everything else in the dialog.
        shade.SceneObject.Transform.SetSiblingIndex(0);
        Place(card, Left, Left, new Vector2(32f, -30f));
        SlideIn(card, new Vector2(-440f, 0f), 0.35f, whoosh: true);
        // One label per gun, all in the same spot, so no more than one may be active at a time.
        // The list index matches stage.Guns.
        for (int i = 0; i < stage.Guns.Count; i++)
        {
            var name = Label(card, WeaponCatalog.Get(i + WeaponSelectionScript.FirstSlot).DisplayName.ToUpperInvariant(), 40f, 350f, 52f,
                TopLeft, TopLeft, new Vector2(24f, -20f), UiTheme.Khaki, bold: true, name: "Weapon Name " + i);
            name.Alignment = TextAlignment.MiddleLeft;
            shop._weaponNames.Add(name.SceneObject);
        }
        var pricePlate = UiFactory.Panel(card, 342f, 58f, UiTheme.BarTrack, "Price Plate");
        Place(pricePlate, TopLeft, TopLeft, new Vector2(24f, -84f));
        var priceCaption = Label(pricePlate, "PRICE", UiTheme.SmallSize, 100f, 30f, Left, Left, new Vector2(14f, 0f), UiTheme.TextMuted, bold: true);
        priceCaption.Alignment = TextAlignment.MiddleLeft;
        shop.PriceText = Label(pricePlate, "0", 28f, 200f, 44f, Right, Right, new Vector2(-56f, 0f), UiTheme.Accent, bold: true, name: "PriceText");
        shop.PriceText.Alignment = TextAlignment.MiddleRight;
        shop._lockedImage = Padlock(pricePlate, 30f, Right, new Vector2(-26f, 0f), UiTheme.Khaki).SceneObject;

        // The order must match the four stat lists filled below: bar 0 shows Accuracy, 1 Damage, 2
        // Reload and 3 Stability.
        string[] captions = { "ACCURACY", "DAMAGE", "RELOAD", "STABILITY" };
        for (int i = 0; i < captions.Length; i++)
            shop.StatsImages.Add(StatBar(card, captions[i], 342f, new Vector2(24f, -166f - i * 64f), i == 1 ? UiTheme.Danger : UiTheme.Accent));
        var camoCaption = Label(card, "Tap a camouflage to apply it. Locked ones open with a short video.", 15f, 342f, 44f,
            Bottom, Bottom, new Vector2(0f, 18f), UiTheme.TextMuted, name: "Camo Hint");
        camoCaption.Wrap = true;

        for (int i = 0; i < stage.Guns.Count; i++)
        {
            // Catalogue and camouflage calls use the slot, while the shop's own lists use i;
            // mixing them up shifts the data to another gun.
            int slot = i + WeaponSelectionScript.FirstSlot;
            var stats = WeaponCatalog.Get(slot);
            shop._weapons.Add(stage.Guns[i]);
            shop._gunsMaterial.Add(stage.GunMaterials[i]);
            // Stats become bar lengths from 0.1 to 1, and the floor keeps a sliver visible for the
            // worst gun. Lower is better for spread, so it is turned round: a spread of 1.5 gives
            // 1 - 0.25 = 0.75, and 6 or more gives 0.1. Reload time and recoil work the same way,
            // against 3.6 and 7.
            shop.Accuracy.Add(Math.Clamp(1f - stats.Spread / 6f, 0.1f, 1f));
            // Counts the whole shot: 8 pellets of 12 damage make 96 and a bar of 0.96; from 100
            // upwards the bar is full.
            shop.Damage.Add(Math.Clamp(stats.Damage * stats.Pellets / 100f, 0.1f, 1f));
            shop.Reload.Add(Math.Clamp(1f - stats.ReloadTime / 3.6f, 0.1f, 1f));
            shop.Stability.Add(Math.Clamp(1f - stats.Recoil / 7f, 0.1f, 1f));
            // This is the shop's own list, not a copy, so the three textures added next land in
            // the shop, with the skin number as index.
            var textures = TexturesOf(shop, i);
            for (int k = 0; k < 3; k++) textures.Add(ProceduralTextures.Camouflage(slot, k));
            shop._skinsParents.Add(SkinRow(dialog, shop, slot).SceneObject);
        }

        // The arrows are centred at 486 and 1000, so their midpoint is 743, the same x that
        // SkinRow uses; move all three together.
        var left = Button(dialog, "‹", shop.LeftButtonPressed, 72f, 72f, BottomLeft, Center, new Vector2(486f, 360f), primary: false);
        left.SceneObject.Name = "Left Arrow";
        left.SceneObject.GetComponentInChildren<Text>()!.FontSize = 48f;
        var right = Button(dialog, "›", shop.RightButtonPressed, 72f, 72f, BottomLeft, Center, new Vector2(1000f, 360f), primary: false);
        right.SceneObject.Name = "Right Arrow";
        right.SceneObject.GetComponentInChildren<Text>()!.FontSize = 48f;

        // BUY and SELECT share one place and size, so just one of them should be active for the
        // gun on show.
        var buy = Button(dialog, "BUY", shop.BuyWeapon, 300f, 80f, BottomRight, BottomRight, new Vector2(-32f, 32f));
        buy.SceneObject.Name = "Buy Button";
        shop._buyImage = buy.SceneObject;
        var select = Button(dialog, "SELECT", entry.Select, 300f, 80f, BottomRight, BottomRight, new Vector2(-32f, 32f));
        select.SceneObject.Name = "Select Button";
        shop._selectImage = select.SceneObject;
        // Kept so the caption can change to EQUIP when the shop is opened from the main screen.
        entry.selectLabel = select.SceneObject.GetComponentInChildren<Text>();
        // The focus starts on SELECT when the weapon is owned (else on the first control that shows).
        var scope = screen.SceneObject.GetComponent<DialogScope>();
        if (scope != null) scope.DefaultButton = select;
        // Stacked above the 80-unit main button, which ends at 112: this one spans 128 to 184 and
        // STORE 198 to 254.
        var video = Button(dialog, "▶  +200 CASH", shop.WatchVideoForCoins, 300f, 56f, BottomRight, BottomRight, new Vector2(-32f, 128f), primary: false);
        video.SceneObject.Name = "Cash Video Button";
        var store = Button(dialog, "STORE", () => shop.onStoreClick(1), 300f, 56f, BottomRight, BottomRight, new Vector2(-32f, 198f), primary: false);
        store.SceneObject.Name = "Store Button";

        var poor = Dialog(screen, "_notEnoughCoins", "NOT ENOUGH CASH",
            "This weapon costs more than you have. Earn cash in missions, watch a video or visit the store.", 620f, 330f,
            ("STORE", null), ("BACK", null));
        // The dialog is built with null actions because these handlers need the finished dialog to
        // hide it.
        poor.Buttons[0].OnClick.Add(() =>
        {
            poor.Group.SceneObject.SetActive(false);
            shop.onStoreClick(1);
        });
        poor.Buttons[1].OnClick.Add(() =>
        {
            MenuServices.Click();
            poor.Group.SceneObject.SetActive(false);
            // BACK switches the controls and the displayed weapon on again, so the shop returns
            // complete even if both were hidden for the message.
            shop._dialogue?.SetActive(true);
            shop.DisplayObject?.SetActive(true);
        });
        shop._notEnoughCoins = poor.Group.SceneObject;
        screen.SceneObject.SetActive(false);
        return shop;
    }

    /// <summary>
    /// The index is the gun's place on the stage, not its slot. Any index from 5 up gets the sniper
    /// list, so a seventh gun needs a list and a case of its own, or its textures would be added
    /// behind the sniper's.
    /// </summary>
    private static List<Texture?> TexturesOf(WeaponSelectionScript shop, int index) => index switch
    {
        0 => shop._pistolTextures,
        1 => shop._rifleTextures,
        2 => shop._thompsonTextures,
        3 => shop._SMG42Textures,
        4 => shop._MG42Textures,
        _ => shop._SniperTextures,
    };

    // Child k is the button of skin k; skins 1 and 2 carry their lock icon (a video button) as first child.
    private static RectTransform SkinRow(Component parent, WeaponSelectionScript shop, int slot)
    {
        var row = new SceneObject("Skins " + slot, parent.Transform).AddComponent<RectTransform>();
        // Three swatches of 84 with two gaps of 16 make 284, which is why the swatches below are
        // placed 100 apart.
        row.SizeDelta = new Vector2(3 * 84f + 2 * 16f, 84f);
        Place(row, BottomLeft, Bottom, new Vector2(743f, 56f));
        for (int k = 0; k < 3; k++)
        {
            int skin = k;
            var swatch = new SceneObject("Skin " + k, row.Transform).AddComponent<Image>(i =>
            {
                i.Sprite = Swatch(ProceduralTextures.Camouflage(slot, skin));
            });
            swatch.RectTransform.SizeDelta = new Vector2(84f, 84f);
            Place(swatch, Left, Left, new Vector2(k * 100f, 0f));
            swatch.SceneObject.AddComponent<Button>().OnClick.Add(() =>
            {
                MenuServices.Click();
                shop.TextureChange(skin);
            });
            // Skin 0 gets no lock, so its swatch can be pressed at any time.
            if (k == 0) continue;
            var lockIcon = UiFactory.Panel(swatch, 84f, 84f, Locked, "Lock");
            // The lock is as large as the swatch and has its own button, so while it shows a press
            // asks for the video and does not apply the skin.
            lockIcon.SceneObject.AddComponent<Button>(b => b.TargetGraphic = lockIcon).OnClick.Add(() =>
            {
                MenuServices.Click();
                shop.WatchVideoForSkin(skin);
            });
            Padlock(lockIcon, 30f, Center, new Vector2(0f, 12f), UiTheme.Khaki);
            Label(lockIcon, "▶ VIDEO", 13f, 84f, 20f, Bottom, Bottom, new Vector2(0f, 8f), UiTheme.Accent, bold: true, name: "Video");
            lockIcon.SceneObject.Transform.SetSiblingIndex(0);
        }
        var caption = Label(row, "CAMOUFLAGE", 15f, 300f, 22f, Top, Bottom, new Vector2(0f, 6f), UiTheme.TextMuted, bold: true, name: "Camo Caption");
        caption.RaycastTarget = false;
        // The rows of all guns share one place, so they start hidden and the shop shows the row it
        // needs.
        row.SceneObject.SetActive(false);
        return row;
    }

    /// <summary>Opens the armory from the main screen to browse and equip, without starting a level.</summary>
    public static void OpenFromMain(Menus_Script_Handler menu)
    {
        var entry = menu.WeaponSelection?.GetComponent<ShopEntry>();
        // Without a built shop nothing happens at all, so the main screen stays open instead of
        // giving way to an empty one.
        if (entry == null) return;
        MenuServices.Click();
        // The mark and the caption are set before the shop is activated, so whatever runs on
        // opening already finds them.
        entry.fromMain = true;
        if (entry.selectLabel != null) entry.selectLabel.Value = "EQUIP";
        menu.main_menu_screen?.SetActive(false);
        menu.WeaponSelection?.SetActive(true);
    }
}

/// <summary>
/// How the weapon shop was reached: from a level card or the free-mode card its select button starts the level;
/// from the main screen it only equips the weapon and goes back. Its back button closes the shop.
/// </summary>
internal sealed class ShopEntry : Component
{
    public Menus_Script_Handler? menu;
    public Text? selectLabel;
    /// <summary>
    /// Set by OpenFromMain and cleared by Close, so a later opening by another way finds it false.
    /// </summary>
    public bool fromMain;

    public void Select()
    {
        var shop = GetComponent<WeaponSelectionScript>();
        if (shop == null) return;
        // Coming from a level or free-mode card, the choice is passed on to the shop script and
        // the shop is not closed here.
        if (!fromMain)
        {
            shop.SelectButtonPressed();
            return;
        }
        MenuServices.Click();
        // Stored before Close hides the shop, while ShownSlot still stands for the gun on the
        // turntable.
        PlayerProgress.Current.EquippedWeapon = shop.ShownSlot;
        Close();
    }

    public void Close()
    {
        MenuServices.Click();
        SceneObject.SetActive(false);
        // The main screen is shown before the mark is cleared, since the mark decides it. Opened
        // any other way, the screens beneath are still active and hiding the shop is enough.
        if (fromMain) menu?.main_menu_screen?.SetActive(true);
        fromMain = false;
        if (selectLabel != null) selectLabel.Value = "SELECT";
    }
}
