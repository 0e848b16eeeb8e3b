/*
 * Takes the menu through its screens and dialogs at a given window size and lets a LayoutProbe
 * look at each one, naming a text that belongs to that state. The three Walk methods share one rig
 * and one probe, and each ends back on the main screen. Their order matters, because stored cash
 * and unlocked levels carry over from one walk to the next. A second test measures the screen area
 * each armory weapon sweeps as it turns and compares it with the shop's visible panels.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.Storage;
using Ironvale.Engine.UI;
using Ironvale.Scenes.Splash;
using Ironvale.Tests.Scenes;

namespace Ironvale.Tests.Menus;

/// <summary>Every screen and dialog of the menu, at two window sizes, under the banner the game keeps at the top: texts apart, buttons inside.</summary>
public class MenuLayoutTests
{
    /// <summary>
    /// Both sizes have the same 16:9 shape, so the rows differ in scale and not in proportion.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 450)]
    public void No_text_of_any_menu_screen_or_dialog_overlaps_another_and_every_button_lies_inside_the_window(int width, int height)
    {
        // The size is set before the menu starts, so its screens are laid out for that window from
        // the beginning.
        var rig = MenuRig.Start(before: () => LayoutProbe.UseWindow(width, height));
        using var probe = new LayoutProbe(rig.Runtime);
        // Placed before the first look, so every state below is judged with the banner taking up
        // its space.
        probe.ShowTopBanner();
        var menu = rig.Menu;

        // A first run: the welcome bonus over the daily bonus, then the consent question over both.
        probe.Look("welcome over daily bonus", "WELCOME, SOLDIER");
        var consent = ConsentDialog.Build();
        probe.Look("consent", "PERSONALISED ADS");
        consent.Yes();
        // The dialogs are stacked, so they are taken away from the top down, each uncovering the
        // next one to look at.
        menu.welcomeDialogue!.SetActive(false);
        probe.Look("daily bonus", "DAILY BONUS");
        menu.DailyRewardDia!.SetActive(false);
        probe.Look("main menu", "PLAY");

        menu.settingsDialoug(1);
        var settings = menu.settings_Dialoug!.GetComponent<SettingsDialog>()!;
        settings.SelectTab(3);
        probe.Look("settings", "EFFECTS VOLUME");
        // Returns to the first tab before closing, so the dialog is not left on the volume tab.
        settings.SelectTab(0);
        menu.settingsDialoug(0);
        menu.aboutUsDialoug(1);
        probe.Look("about", "FOLLOW US");
        menu.aboutUsDialoug(0);
        menu.rateUSbtn();
        probe.Look("rating", "How many stars");
        // Three stars are needed to reach the thanks; a rating of five closes the dialog without
        // them.
        menu.rateUSButton(3);
        probe.Look("rating thanks", "THANK YOU!");
        menu.thankyou_img!.SetActive(false);

        // The operators come first because their walkthrough needs fresh data. The modes are seen
        // with one open level before the counts are raised, and the shop relies on the zero cash
        // that the first walk leaves behind.
        WalkCharacters(rig, probe);
        WalkModesAndLevels(rig, probe);
        WalkShopAndStore(rig, probe);

        menu.loadingScreenObject!.SetActive(true);
        probe.Look("loading screen", "LOADING", 0.6f);
        probe.AssertClean();
        probe.AssertSpelledRight();
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 450)]
    public void Every_armory_weapon_turns_in_the_open_clear_of_the_arrows_the_stats_card_and_the_buttons(int width, int height)
    {
        var rig = MenuRig.Start(before: () => LayoutProbe.UseWindow(width, height));
        rig.CloseStartDialogs();
        Ironvale.Scenes.Menu.ShopScreen.OpenFromMain(rig.Menu);
        rig.Frames(60);
        var shop = rig.Shop;
        var camera = Camera.Main!;
        var window = new UiRect(0f, 0f, width, height);
        // Collects every collision before failing, so a single run names all the weapons and
        // panels concerned.
        var problems = new List<string>();
        for (int w = 0; w < shop._weapons.Count; w++)
        {
            var gun = shop._weapons[w]!;
            // Read again for each weapon, since only active parts are listed and the buttons on
            // show may differ from one weapon to the next.
            var panels = ShopPanels(shop);
            var swept = SweptBounds(rig, camera, gun);
            if (swept.X < window.X || swept.Y < window.Y || swept.XMax > window.XMax || swept.YMax > window.YMax)
                problems.Add($"weapon {w + 1} at {swept} leaves the window");
            foreach (var (name, rect) in panels)
            {
                var o = swept.Intersect(rect);
                // Both sides of the overlap must exceed one pixel. A strip 40 wide and 0.5 high
                // passes as a touching edge, while 40 by 3 is reported.
                if (o.Width > 1f && o.Height > 1f) problems.Add($"weapon {w + 1} at {swept} goes behind {name} at {rect}");
            }
            shop.RightButtonPressed();
            rig.Frames(2);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // The window area the gun covers over one full swing of the turntable.
    private static UiRect SweptBounds(MenuRig rig, Camera camera, SceneObject gun)
    {
        // Starts inside out, so the first projected corner sets all four edges.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        // Thirty samples, 15 frames apart, follow the gun for 450 frames. A change to the
        // turntable's speed may call for a different count to cover a full swing.
        for (int step = 0; step < 30; step++)
        {
            rig.Frames(15);
            foreach (var r in gun.GetComponentsInChildren<MeshRenderer>())
            {
                if (r.Mesh == null) continue;
                var b = r.Mesh.Bounds;
                for (int c = 0; c < 8; c++)
                {
                    // The three low bits of c choose the minimum or maximum on each axis, so 0 to
                    // 7 gives all eight corners. For c = 5, bits 1 and 4 are set, which gives
                    // maximum X, minimum Y and maximum Z.
                    var local = new Vector3((c & 1) == 0 ? b.Min.X : b.Max.X, (c & 2) == 0 ? b.Min.Y : b.Max.Y, (c & 4) == 0 ? b.Min.Z : b.Max.Z);
                    // The corners belong to the box around the mesh, not to the mesh itself, so
                    // the area may come out somewhat larger than the gun's outline.
                    var p = camera.WorldToScreenPoint(r.Transform.TransformPoint(local));
                    x0 = MathF.Min(x0, p.X);
                    y0 = MathF.Min(y0, p.Y);
                    x1 = MathF.Max(x1, p.X);
                    y1 = MathF.Max(y1, p.Y);
                }
            }
        }
        return new UiRect(x0, y0, x1 - x0, y1 - y0);
    }

    // The shop's solid parts: the header, the stats card, the arrows, the buttons and the camouflage row.
    private static List<(string Name, UiRect Rect)> ShopPanels(WeaponSelectionScript shop)
    {
        var list = new List<(string, UiRect)>();
        foreach (var g in shop.SceneObject.GetComponentsInChildren<Image>())
        {
            string n = g.SceneObject.Name;
            // Parts are recognised by object name alone, so a renamed panel drops out of the check
            // without any failure. "Skin " keeps its trailing space, so it matches names such as
            // "Skin 1".
            bool part = n is "Header" or "Stats Card" or "Left Arrow" or "Right Arrow" || n.EndsWith("Button", StringComparison.Ordinal)
                || n.StartsWith("Skin ", StringComparison.Ordinal);
            // Hidden parts are left out because a gun cannot pass behind something that is not on
            // screen.
            if (part && g.SceneObject.ActiveInHierarchy) list.Add((n, g.RectTransform.ScreenRect));
        }
        return list;
    }

    private static void WalkCharacters(MenuRig rig, LayoutProbe probe)
    {
        var menu = rig.Menu;
        menu.playButton_new();
        var c = rig.Characters;
        probe.Look("operators, walkthrough", "WALKTHROUGH");
        // Argument 0 steps to the next operator and 1 steps back, as the loops further down show.
        c.ArrowClicked(0);
        probe.Look("operators, walkthrough on a locked one", "RANGER");
        c.BuyClicked();
        probe.Look("operators, walkthrough confirmation", "unlock this character");
        c.YesClicked();
        probe.Look("operators, walkthrough success", "Unlocked");
        c.OkButtonClicked(0);
        // The walkthrough left character 1 on show, so the loop looks first and steps afterwards.
        // It skips the step at i = 3 and ends on the last character, which the purchase below
        // needs.
        for (int i = 1; i < 4; i++)
        {
            probe.Look($"operators, character {i}", Ironvale.Scenes.Menu.CharacterScreens.OperatorNames[i]);
            if (i < 3) c.ArrowClicked(0);
        }
        c.BuyClicked();
        probe.Look("operators, buy confirmation", "CONFIRM");
        c.YesClicked();
        probe.Look("operators, not enough cash", "NOT ENOUGH CASH");
        c.OkButtonClicked(1);
        // Raises the cash so that the purchase refused just above now goes through, which brings
        // up the other message.
        MyGameConstants.SetCash(9000);
        c.BuyClicked();
        c.YesClicked();
        probe.Look("operators, purchase success", "Purchased");
        c.OkButtonClicked(0);
        // Three steps back lead from character 3 to character 0.
        for (int i = 0; i < 3; i++) c.ArrowClicked(1);
        probe.Look("operators, first character again", "RECRUIT");

        var uniforms = rig.Menu.CharacterSelection!.GetComponentsInChildren<Ironvale.Engine.UI.Button>()
            .First(b => b.SceneObject.Name == "Uniforms Button");
        uniforms.Click();
        var skins = Ironvale.Engine.Core.Scenes.FindComponent<CharacterSelectionScript>()!;
        probe.Look("uniforms, free one", "CHOOSE A UNIFORM");
        skins.ChangeTexture(1);
        probe.Look("uniforms, locked one", "This uniform is locked");
        // Selecting with a locked uniform on show still leads on to the campaign missions.
        skins.SelectButtonClicked();
        probe.Look("campaign missions from the uniforms", "CAMPAIGN MISSIONS");
        menu.backButton();
        menu.modSelection!.SetActive(false);
        menu.main_menu_screen!.SetActive(true);
        // Takes away the cash left from the purchase, so the refusals in the shop walk can appear.
        MyGameConstants.SetCash(0);
        rig.Frames(1);
    }

    private static void WalkModesAndLevels(MenuRig rig, LayoutProbe probe)
    {
        var menu = rig.Menu;
        menu.playButton_new();
        rig.Characters.SelectClicked();
        probe.Look("mode cards, sniper locked", "SELECT MODE", 2f);
        // Has to come before the counts are raised, while the sniper mode is still locked and the
        // note applies.
        menu.ModelockFun();
        probe.Look("mode cards, sniper lock note", "Sniper contracts open", 0.6f);
        menu.PlayFPSMod();
        probe.Look("campaign missions, one open", "CAMPAIGN MISSIONS");
        menu.backButton();
        // The direct call opens the panel despite the lock, which allows a look at it with a
        // single open contract.
        menu.PlayFPSSniperMod();
        probe.Look("sniper contracts, one open", "SNIPER CONTRACTS");
        menu.backButton();

        // Seven is past the six levels that open the sniper mode, and 15 opens every sniper card.
        Preferences.SetInt(MyGameConstants.unlockedLevelPref, 7);
        Preferences.SetInt(MyGameConstants.unlockedSniperLevelPref, 15);
        // Brings the panels up to date with the counts just stored, as the menu is already
        // running.
        menu.levelFPSCheck();
        probe.Look("mode cards, sniper open", "SELECT MODE", 2f);
        menu.PlayFPSMod();
        probe.Look("campaign missions, seven open", "CAMPAIGN MISSIONS");
        menu.backButton();
        menu.PlayFPSSniperMod();
        probe.Look("sniper contracts, all open", "SNIPER CONTRACTS");
        menu.backButton();
        menu.PlayFreeMod();
        probe.Look("armory for free mode", "ARMORY");
        // Free mode goes straight to the armory with no level panel between, so it is closed
        // through its own entry component and not with backButton.
        menu.WeaponSelection!.GetComponent<Ironvale.Scenes.Menu.ShopEntry>()!.Close();
        menu.modSelection!.SetActive(false);
        menu.main_menu_screen!.SetActive(true);
        rig.Frames(1);
    }

    private static void WalkShopAndStore(MenuRig rig, LayoutProbe probe)
    {
        var menu = rig.Menu;
        Ironvale.Scenes.Menu.ShopScreen.OpenFromMain(menu);
        var shop = rig.Shop;
        for (int i = 0; i < 6; i++)
        {
            probe.Look($"armory, weapon {i + 1}", "ACCURACY");
            shop.RightButtonPressed();
        }
        shop.RightButtonPressed();
        // With zero cash the purchase is refused, which is the dialog wanted here.
        shop.BuyWeapon();
        probe.Look("armory, not enough cash", "NOT ENOUGH CASH");
        shop._notEnoughCoins!.SetActive(false);
        shop._dialogue!.SetActive(true);
        shop.onStoreClick(1);
        probe.Look("store from the armory, cash video waiting", "UNLOCKS IN");
        // Cash is still zero, so the store answers with its message instead of a sale.
        rig.StoreScreen.Buy3Gernades();
        probe.Look("store, purchase message", "enough cash");
        rig.StoreScreen.WarningDialogue(0);
        shop.onStoreClick(0);
        menu.WeaponSelection!.GetComponent<Ironvale.Scenes.Menu.ShopEntry>()!.Close();

        // Moves the rig's clock 11 minutes on without waiting, so the cash video that was counting
        // down above is now open.
        rig.Clock.Advance(TimeSpan.FromMinutes(11));
        menu.StoreDialogue!.SetActive(true);
        probe.Look("store, cash video open", "200 CASH", 2.2f);
        menu.StoreDialogue.SetActive(false);
    }
}
