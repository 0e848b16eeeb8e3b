using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Storage;
using Ironvale.Engine.UI;

namespace Ironvale.Tests.Menus;

/// <summary>The menu worked with the keyboard and a game pad only: dialogs over screens, back a screen at a time, and every screen reached by pad.</summary>
public sealed class MenuKeysAndPadTests
{
    private static MenuRig Start(int unlocked = 1) => MenuRig.Start(before: () =>
    {
        Preferences.SetInt(MyGameConstants.unlockedLevelPref, unlocked);
        PlayerProgress.Current.CharacterWalkthroughShown = true;
    });

    private static UiNavigator Nav => UiNavigator.Current!;

    private static Button Named(SceneObject? root, string name)
    {
        Assert.NotNull(root);
        var found = root!.GetComponentsInChildren<Button>(includeInactive: true).Find(b => b.SceneObject.Name == name);
        Assert.True(found != null, $"no button '{name}' under '{root.Name}'");
        return found!;
    }

    private static void Tap(MenuRig rig, Key key)
    {
        rig.Input.Tap(key);
        rig.Frames(1);
    }

    private static void Tap(MenuRig rig, PadButton button)
    {
        rig.Input.Tap(button);
        rig.Frames(1);
    }

    private static Vector2 Centre(Component c) => c.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;

    // What a player does looking at the screen: the direction pad toward the button, until it has the focus.
    private static void PadTo(MenuRig rig, Component target)
    {
        for (int i = 0; i < 40 && Nav.Focused != target; i++)
        {
            Assert.NotNull(Nav.Focused);
            var d = Centre(target) - Centre(Nav.Focused!);
            var before = Nav.Focused;
            bool across = MathF.Abs(d.X) > MathF.Abs(d.Y);
            Tap(rig, across ? (d.X > 0 ? PadButton.DpadRight : PadButton.DpadLeft) : (d.Y > 0 ? PadButton.DpadDown : PadButton.DpadUp));
            // Nothing further that way (the target lies off the line of buttons): try the other axis.
            if (Nav.Focused == before && MathF.Abs(across ? d.Y : d.X) > 1f)
                Tap(rig, across ? (d.Y > 0 ? PadButton.DpadDown : PadButton.DpadUp) : (d.X > 0 ? PadButton.DpadRight : PadButton.DpadLeft));
        }
        Assert.Same(target, Nav.Focused);
    }

    private static void PressA(MenuRig rig, float settle = 0.6f)
    {
        Tap(rig, PadButton.FaceDown);
        rig.Seconds(settle);
    }

    private static void PressB(MenuRig rig, float settle = 0.4f)
    {
        Tap(rig, PadButton.FaceRight);
        rig.Seconds(settle);
    }

    [Fact]
    public void Escape_and_Enter_work_a_dialog_over_a_screen_and_then_the_screens_one_at_a_time()
    {
        var rig = Start();
        rig.CloseStartDialogs();
        var m = rig.Menu;

        // Settings over the main screen: Enter on its button opens it, Escape closes it.
        Nav.Focus(Named(m.main_menu_screen, "SETTINGS Button"));
        Tap(rig, Key.Enter);
        Assert.True(MenuRig.Shown(m.settings_Dialoug));
        Tap(rig, Key.Escape);
        Assert.False(MenuRig.Shown(m.settings_Dialoug));
        Assert.True(MenuRig.Shown(m.main_menu_screen));
        // Back where it was: Enter opens it again.
        Tap(rig, Key.Enter);
        Assert.True(MenuRig.Shown(m.settings_Dialoug));
        Tap(rig, Key.Escape);

        // The armory, the store over it: each Escape takes one away.
        Nav.Focus(Named(m.main_menu_screen, "Armory Button"));
        Tap(rig, Key.Space);
        Assert.True(MenuRig.Shown(m.WeaponSelection));
        Nav.Focus(Named(m.WeaponSelection, "Store Button"));
        Tap(rig, Key.KeypadEnter);
        Assert.True(MenuRig.Shown(m.StoreDialogue));
        Tap(rig, Key.Escape);
        Assert.Equal((false, true), (MenuRig.Shown(m.StoreDialogue), MenuRig.Shown(m.WeaponSelection)));
        Tap(rig, Key.Escape);
        Assert.Equal((false, true), (MenuRig.Shown(m.WeaponSelection), MenuRig.Shown(m.main_menu_screen)));

        // On the main screen Escape does nothing at all, and never quits.
        int cash = PlayerProgress.Current.Cash;
        for (int i = 0; i < 3; i++) Tap(rig, Key.Escape);
        rig.Frames(5);
        Assert.True(MenuRig.Shown(m.main_menu_screen));
        Assert.Null(Nav.TopScope);
        Assert.Equal(cash, PlayerProgress.Current.Cash);
        Assert.False(rig.Runtime.QuitRequested);
    }

    [Fact]
    public void Enter_claims_the_welcome_bonus_it_offers_and_the_space_bar_does_so_only_once()
    {
        var rig = Start();
        var m = rig.Menu;
        m.DailyRewardDia?.SetActive(false);
        rig.Frames(1);
        Assert.True(MenuRig.Shown(m.welcomeDialogue));
        int cash = PlayerProgress.Current.Cash;
        rig.Input.Press(Key.Space);
        rig.Frames(3);
        rig.Input.Release(Key.Space);
        rig.Frames(2);
        Assert.False(MenuRig.Shown(m.welcomeDialogue));
        Assert.Equal(cash + Menus_Script_Handler.WelcomeBonusCash, PlayerProgress.Current.Cash);
        // The main screen's focus did not also take the press: still on the main screen, nothing else opened.
        Assert.True(MenuRig.Shown(m.main_menu_screen));
        Assert.False(MenuRig.Shown(m.CharacterSelection));
    }

    [Fact]
    public void A_pad_walks_to_a_mode_opens_it_with_A_and_comes_back_with_B()
    {
        var rig = Start();
        rig.CloseStartDialogs();
        var m = rig.Menu;
        m.ModSelection();
        rig.Seconds(1.5f);
        var campaign = Named(m.modSelection, "CAMPAIGN Card");
        Assert.Same(campaign, Nav.Focused);
        PadTo(rig, Named(m.modSelection, "FREE MODE Card"));
        PadTo(rig, campaign);
        PressA(rig);
        Assert.True(MenuRig.Shown(m.level_fps_selection));
        PadTo(rig, Named(m.level_fps_selection, "MISSION 1"));
        PressB(rig);
        Assert.Equal((false, true), (MenuRig.Shown(m.level_fps_selection), MenuRig.Shown(m.modSelection)));
        // Back on the mode screen, the focus is where the player left it.
        Assert.Same(campaign, Nav.Focused);
    }

    [Fact]
    public void Every_menu_screen_and_dialog_is_reached_and_left_by_pad_alone()
    {
        var rig = Start(unlocked: Menus_Script_Handler.SniperOpensAt);
        var m = rig.Menu;
        var visited = new List<string>();
        void Seen(SceneObject? screen)
        {
            Assert.True(MenuRig.Shown(screen), $"'{screen?.Name}' should show");
            visited.Add(screen!.Name);
        }

        // The first-run dialogs: B takes each away (the welcome's only way out claims it).
        for (int i = 0; i < 4 && Nav.TopScope != null; i++) PressB(rig);
        Assert.Null(Nav.TopScope);
        Seen(m.main_menu_screen);
        Assert.Same(Named(m.main_menu_screen, "Play Button"), Nav.Focused);

        // The operators and back.
        PressA(rig);
        Seen(m.CharacterSelection);
        PressB(rig);
        Seen(m.main_menu_screen);

        // The armory, its store, and back out of both.
        PadTo(rig, Named(m.main_menu_screen, "Armory Button"));
        PressA(rig);
        Seen(m.WeaponSelection);
        PadTo(rig, Named(m.WeaponSelection, "Store Button"));
        PressA(rig);
        Seen(m.StoreDialogue);
        PressB(rig);
        PressB(rig);
        Seen(m.main_menu_screen);

        // The main screen's store and its three small dialogs.
        PadTo(rig, Named(m.main_menu_screen, "Store Button"));
        PressA(rig);
        Seen(m.StoreDialogue);
        PressB(rig);
        foreach (var (button, dialog) in new[] { ("SETTINGS Button", m.settings_Dialoug), ("ABOUT Button", m.aboutUs_Dialoug), ("RATE Button", m.rate_img) })
        {
            PadTo(rig, Named(m.main_menu_screen, button));
            PressA(rig);
            Seen(dialog);
            PressB(rig);
            Assert.False(MenuRig.Shown(dialog));
        }

        // Operators → select → modes → each mode's screen and back.
        PadTo(rig, Named(m.main_menu_screen, "Play Button"));
        PressA(rig);
        PadTo(rig, Named(m.CharacterSelection, "Select Button"));
        PressA(rig, settle: 1.5f);
        Seen(m.modSelection);
        foreach (var (card, screen) in new[]
                 {
                     ("CAMPAIGN Card", m.level_fps_selection), ("SNIPER Card", m.level_sniper_selection), ("FREE MODE Card", m.WeaponSelection),
                 })
        {
            PadTo(rig, Named(m.modSelection, card));
            PressA(rig);
            Seen(screen);
            PressB(rig, settle: 1.2f);
            Seen(m.modSelection);
        }

        // A level card opens the armory; B comes back to the cards, and on to the modes and the main screen.
        PadTo(rig, Named(m.modSelection, "CAMPAIGN Card"));
        PressA(rig);
        PadTo(rig, Named(m.level_fps_selection, "MISSION 1"));
        PressA(rig);
        Seen(m.WeaponSelection);
        PressB(rig);
        Seen(m.level_fps_selection);
        PressB(rig, settle: 1.2f);
        PressB(rig);
        Seen(m.main_menu_screen);

        Assert.Equal(20, visited.Count);
        Assert.False(rig.Runtime.QuitRequested);
    }
}
