/*
 * Drives the real menu scene through a MenuRig and checks two kinds of result: which objects are
 * switched on, and what is left in the stored preferences. A test seeds preferences in the rig's
 * before callback when the menu must start from them, then calls the menu's handler methods or
 * clicks its cards, and lets frames run where the outcome needs them. Preferences, MyGameConstants
 * and QualitySettings are reached through static members, so the values a test sets there are the
 * ones the menu works with. The analytics test instead starts an ads rig with its own in-memory
 * store and waits for the menu scene to load.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Storage;
using Ironvale.Engine.UI;

namespace Ironvale.Tests.Menus;

/// <summary>The menu controller: saved progress on the level panels, the panels' paths, the rewarded unlock and the return from play.</summary>
public class MenuFlowTests
{
    /// <summary>
    /// Relies on the lock being the card's first child. It reads the lock's own flag rather than
    /// its visibility in the hierarchy, so the answer holds while the level panel is closed. A null
    /// card throws instead of passing for an open one.
    /// </summary>
    private static bool LockShown(SceneObject? card) => card!.Transform.GetChild(0).SceneObject.ActiveSelf;

    /// <summary>
    /// The card arrays count from zero, so index 0 is level 1 and index 1 is the first card that
    /// has to be locked.
    /// </summary>
    [Fact]
    public void Fresh_data_opens_the_first_level_of_each_mode_locks_sniper_and_welcomes_once_with_zero_cash()
    {
        var rig = MenuRig.Start();
        var m = rig.Menu;
        Assert.False(LockShown(m.level[0]));
        Assert.True(LockShown(m.level[1]));
        Assert.False(m.RewardedimagesMode1[0]!.ActiveSelf);
        Assert.True(m.RewardedimagesMode1[1]!.ActiveSelf);
        // Called directly, this sets up the sniper cards even though the mode's lock is still on,
        // as the SniperLock check below confirms.
        m.PlayFPSSniperMod();
        Assert.False(LockShown(m.levelSniper[0]));
        Assert.True(LockShown(m.levelSniper[1]));
        Assert.True(m.SniperLock!.ActiveSelf);
        Assert.True(MenuRig.Shown(m.welcomeDialogue));
        // Assert.All passes on an empty collection, so without this check the next line would
        // prove nothing if no labels had been gathered.
        Assert.NotEmpty(m.CoinsTextarray);
        Assert.All(m.CoinsTextarray, t => Assert.Equal("0", t.Value));
        // The flag is already stored while the dialogue is showing, before the bonus is claimed.
        // That is why the restart below shows no welcome although nobody pressed the button.
        Assert.Equal(1, Preferences.GetInt(MyGameConstants.welcomeBonus));

        var again = rig.Restart(TimeSpan.FromMinutes(1));
        Assert.False(MenuRig.Shown(again.Menu.welcomeDialogue));
    }

    [Fact]
    public void The_welcome_bonus_pays_1000_into_every_cash_label()
    {
        var rig = MenuRig.Start();
        // Takes the first button found under the dialogue, so the order of its children matters
        // here: the claim button has to come first.
        rig.Click(rig.Menu.welcomeDialogue!.GetComponentsInChildren<Button>()[0]);
        Assert.Equal(1000, MyGameConstants.getCash());
        Assert.All(rig.Menu.CoinsTextarray, t => Assert.Equal("1000", t.Value));
        Assert.False(MenuRig.Shown(rig.Menu.welcomeDialogue));
    }

    /// <summary>
    /// The rows sit on both sides of the sniper threshold and above the card count. With 5 stored
    /// the sniper lock stays on, with 6 it goes, and with 20 both the open cards and
    /// playerPrefUnlockValue stop at 15.
    /// </summary>
    [Theory]
    [InlineData(5, true, 5)]
    [InlineData(6, false, 6)]
    [InlineData(20, false, 15)]
    public void The_sniper_mode_opens_at_six_unlocked_campaign_levels_and_at_most_fifteen_cards_open(int unlocked, bool sniperLocked, int open)
    {
        var rig = MenuRig.Start(before: () => Preferences.SetInt(MyGameConstants.unlockedLevelPref, unlocked));
        var m = rig.Menu;
        Assert.Equal(sniperLocked, m.SniperLock!.ActiveSelf);
        Assert.Equal(open, m.level.Count(c => !LockShown(c)));
        Assert.Equal(open, m.playerPrefUnlockValue);
    }

    /// <summary>
    /// Goes through the screens in a player's order and clicks the cards themselves, so the card's
    /// whole click handling is tested and not just one handler method.
    /// </summary>
    [Fact]
    public void A_locked_card_stores_nothing_and_opens_no_shop_but_the_canvas_still_switches()
    {
        var rig = MenuRig.Start();
        rig.CloseStartDialogs();
        rig.Menu.playButton_new();
        rig.Menu.ModSelection();
        rig.Menu.PlayFPSMod();
        rig.Frames(2);
        // Index 2 is level 3, which is locked on fresh data because only level 1 is open.
        rig.Click(rig.Menu.level[2]!);
        Assert.False(Preferences.HasKey(MyGameConstants.currentLevelPref));
        Assert.False(MenuRig.Shown(rig.Menu.WeaponSelection));
        Assert.Equal(CanvasRenderMode.ScreenCamera, rig.Menu.CanScaler!.RenderMode);

        // The open card gives the contrast: index 0 stores level 1, and the armory now shows.
        // Without it, the checks above would also pass if clicks never reached the cards.
        rig.Click(rig.Menu.level[0]!);
        Assert.Equal(1, Preferences.GetInt(MyGameConstants.currentLevelPref));
        Assert.True(MenuRig.Shown(rig.Menu.WeaponSelection));
    }

    [Fact]
    public void An_open_sniper_card_stores_the_level_and_the_sniper_rifle_and_loads_the_gameplay_scene()
    {
        // Two unlocked sniper levels make card 2 open, so the call below is not turned away as
        // locked.
        var rig = MenuRig.Start(before: () => Preferences.SetInt(MyGameConstants.unlockedSniperLevelPref, 2));
        rig.Menu.PlayFPSSniperMod();
        rig.Menu.PlayLevelSniper(2);
        Assert.Equal(2, Preferences.GetInt(MyGameConstants.currentLevelPref));
        // Nothing in this test picks a weapon, so the equipped number can only come from playing
        // the sniper card.
        Assert.Equal(7, Preferences.GetInt(MyGameConstants.equippedWeapon));
        // The scene change is checked one frame after the call that asks for it.
        rig.Frames(1);
        Assert.Equal("GamePlay", rig.Runtime.ActiveScene.Name);
    }

    /// <summary>
    /// The order of the members matters: the test compares with &gt;= Modes to send the mode screen
    /// and both level screens through ModSelection first.
    /// </summary>
    public enum OpenScreen { Main, Characters, Modes, FpsLevels, SniperLevels }

    [Theory]
    [InlineData(OpenScreen.Main)]
    [InlineData(OpenScreen.Characters)]
    [InlineData(OpenScreen.Modes)]
    [InlineData(OpenScreen.FpsLevels)]
    [InlineData(OpenScreen.SniperLevels)]
    public void The_back_key_goes_back_one_screen_and_does_nothing_on_the_main_screen(OpenScreen screen)
    {
        // Six unlocked campaign levels open the sniper mode, so the sniper row starts from a state
        // a player can reach.
        var rig = MenuRig.Start(before: () => Preferences.SetInt(MyGameConstants.unlockedLevelPref, 6));
        rig.CloseStartDialogs();
        var m = rig.Menu;
        if (screen == OpenScreen.Characters) m.playButton_new();
        if (screen >= OpenScreen.Modes) m.ModSelection();
        if (screen == OpenScreen.FpsLevels) m.PlayFPSMod();
        if (screen == OpenScreen.SniperLevels) m.PlayFPSSniperMod();
        rig.Frames(2);
        // Taken once the screens have settled. Only the Main row compares against it, because
        // there the key must change nothing.
        bool[] before = States(m);

        rig.Input.Press(Key.Escape);
        rig.Frames(1);
        rig.Input.Release(Key.Escape);
        // This extra frame after the release would reveal a second step back if letting go of the
        // key also counted.
        rig.Frames(1);

        // main, characters, modes, campaign levels, sniper levels
        bool[] expected = screen switch
        {
            OpenScreen.Main => before,
            OpenScreen.Characters or OpenScreen.Modes => new[] { true, false, false, false, false },
            _ => new[] { false, false, true, false, false },
        };
        // Both the operators and the mode cards lead straight to the main screen, while either
        // level screen leads to the mode cards.
        Assert.Equal(expected, States(m));
        Assert.False(m.inLevelSelection);
        Assert.False(rig.Runtime.QuitRequested);
    }

    /// <summary>
    /// The order here must match the arrays of expected values in the back key test, which are
    /// compared position by position.
    /// </summary>
    private static bool[] States(Menus_Script_Handler m) => new[]
    {
        MenuRig.Shown(m.main_menu_screen), MenuRig.Shown(m.CharacterSelection), MenuRig.Shown(m.modSelection),
        MenuRig.Shown(m.level_fps_selection), MenuRig.Shown(m.level_sniper_selection),
    };

    [Fact]
    public void The_unlock_button_grants_nothing_by_itself_and_each_watched_video_grants_one_level()
    {
        // Starts one below the fifteen cards, so the first grant fills the panel and the second
        // goes past it.
        var rig = MenuRig.Start(before: () => Preferences.SetInt(MyGameConstants.unlockedLevelPref, 14));
        var m = rig.Menu;
        m.PlayFPSMod();
        // No ads service in this run: the request goes nowhere and nothing is granted.
        m.showRewardedAd();
        Assert.Equal(14, Preferences.GetInt(MyGameConstants.unlockedLevelPref));
        Assert.True(m.rewardedAdsButton!.ActiveSelf);

        // Calls the completion handler directly, in place of a video that was watched to the end.
        m.RewardedVideoComplete();
        Assert.Equal(15, Preferences.GetInt(MyGameConstants.unlockedLevelPref));
        Assert.False(m.rewardedAdsButton.ActiveSelf);
        // The stored count has no cap of its own: it goes from 15 to 16, while the open cards stay
        // at 15.
        m.RewardedVideoComplete();
        Assert.Equal(16, Preferences.GetInt(MyGameConstants.unlockedLevelPref));
        Assert.Equal(15, m.level.Count(c => !LockShown(c)));
    }

    [Theory]
    [InlineData(MyGameConstants.SniperMod, 1, 2)]
    [InlineData(MyGameConstants.FreeMod, 1, 1)]
    public void A_watched_video_unlocks_in_the_chosen_mode_only(string mode, int fpsAfter, int sniperAfter)
    {
        var rig = MenuRig.Start();
        MyGameConstants.ModSelected = mode;
        rig.Menu.RewardedVideoComplete();
        // The default of 1 stands for a count that was never stored, so an untouched mode reads as
        // one open level.
        Assert.Equal(fpsAfter, Preferences.GetInt(MyGameConstants.unlockedLevelPref, 1));
        Assert.Equal(sniperAfter, Preferences.GetInt(MyGameConstants.unlockedSniperLevelPref, 1));
        if (mode == MyGameConstants.SniperMod) Assert.False(LockShown(rig.Menu.levelSniper[1]));
    }

    // The event carries the stored campaign count before the unlock, whichever mode the video was watched in.
    [Theory]
    [InlineData(MyGameConstants.FPSMod, 4, 1)]
    [InlineData(MyGameConstants.SniperMod, 3, 2)]
    [InlineData(MyGameConstants.FreeMod, 3, 1)]
    [InlineData(null, 3, 1)]
    public void A_watched_unlock_video_logs_its_analytics_event_in_every_mode(string? mode, int fpsAfter, int sniperAfter)
    {
        // This test seeds and reads its own store object, which is handed to the rig at start.
        var store = PreferenceStore.InMemory();
        store.SetInt(MyGameConstants.unlockedLevelPref, 3);
        using var rig = Ironvale.Tests.AdsService.AdsRig.Start(store: store);
        // Gives the start-up scenes up to 600 frames to reach the menu. The loop also ends quietly
        // when they run out, so the scene name is asserted below.
        for (int i = 0; i < 600 && rig.SceneName != "MainMenu"; i++) rig.Frames(1);
        var menu = Menus_Script_Handler.msh!;
        Assert.Equal("MainMenu", rig.SceneName);
        // Drops the events logged during start-up, so the list compared below holds only what the
        // video caused.
        rig.Net.Events.Clear();

        MyGameConstants.ModSelected = mode;
        menu.RewardedVideoComplete();

        Assert.Equal(["User_Unlocked_Level_No 3 from Rewarded Ad"], rig.Net.Events);
        Assert.Equal(fpsAfter, store.GetInt(MyGameConstants.unlockedLevelPref, 1));
        Assert.Equal(sniperAfter, store.GetInt(MyGameConstants.unlockedSniperLevelPref, 1));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Coming_back_from_play_opens_the_mode_cards_or_the_character_screen(int characterSelection, bool characters)
    {
        var rig = MenuRig.Start(pastLoading: false, before: () =>
        {
            Preferences.SetString(MyGameConstants.ComingFromGameplayKey, "Yes");
            Preferences.SetInt(MyGameConstants.characterSelection, characterSelection);
            // Marks the welcome as already given, so that dialogue plays no part in the return
            // from play.
            Preferences.SetInt(MyGameConstants.welcomeBonus, 1);
        });
        var m = rig.Menu;
        Assert.Equal(characters, MenuRig.Shown(m.CharacterSelection));
        Assert.Equal(!characters, MenuRig.Shown(m.modSelection));
        Assert.False(MenuRig.Shown(m.main_menu_screen));
        // The request for the character screen is used up on arrival, so it cannot steer a later
        // return.
        Assert.Equal(0, Preferences.GetInt(MyGameConstants.characterSelection));
        Assert.True(MenuRig.Shown(m.loadingScreenObject));

        // Runs past the end of the loading screen; the return marker is gone by then as well.
        rig.Seconds(5.2f);
        Assert.False(Preferences.HasKey(MyGameConstants.ComingFromGameplayKey));
        Assert.Equal(1, Preferences.GetInt(MyGameConstants.ChartBoastPartKey));
        Assert.False(MenuRig.Shown(m.loadingScreenObject));
    }

    [Fact]
    public void Returning_to_the_character_screen_with_enough_cash_shows_the_affordable_operator()
    {
        var rig = MenuRig.Start(pastLoading: false, before: () =>
        {
            Preferences.SetString(MyGameConstants.ComingFromGameplayKey, "Yes");
            Preferences.SetInt(MyGameConstants.characterSelection, 1);
            Preferences.SetInt(MyGameConstants.RobotSelectionFirstTime, 1);
            MyGameConstants.getCash();
            MyGameConstants.SetCash(3200);
        });
        // No arrow is pressed in this test, so the screen itself has moved on to operator 2 for
        // the 3200 cash seeded above.
        Assert.Equal(2, rig.Characters.currentRobot);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(5, false)]
    public void A_rating_of_three_stars_thanks_and_a_rating_of_five_does_not(int stars, bool thanks)
    {
        var rig = MenuRig.Start();
        rig.Menu.rateUSbtn();
        rig.Menu.rateUSButton(stars);
        Assert.Equal(thanks, rig.Menu.thankyou_img!.ActiveSelf);
        Assert.False(rig.Menu.rate_img!.ActiveSelf);
        // Three stars light three images and five light five, whether or not the thanks appear.
        Assert.Equal(stars, rig.Menu.star_img.Count(s => s!.ActiveSelf));
    }

    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(2, 3, 0)]
    [InlineData(3, 5, 1)]
    public void The_quality_buttons_set_levels_one_three_and_five_with_their_anti_aliasing_and_light_their_own_button(int choice, int level, int samples)
    {
        var rig = MenuRig.Start();
        // From a level whose own anti-aliasing differs from every button's, so only the button's own count can pass.
        Ironvale.Engine.Rendering.QualitySettings.Level = 4;
        Ironvale.Engine.Rendering.QualitySettings.AntiAliasing = 8;
        rig.Menu.changeQuality_Settings(choice);
        Assert.Equal(level, Ironvale.Engine.Rendering.QualitySettings.Level);
        Assert.Equal(0, Ironvale.Engine.Rendering.QualitySettings.VSyncCount);
        Assert.Equal(samples, Ironvale.Engine.Rendering.QualitySettings.AntiAliasing);
        // One sample per pixel is no multisampling: the window is not asked for it.
        Assert.False(Ironvale.Engine.Rendering.QualitySettings.Multisampling);
        var images = new[] { rig.Menu.lowButton!, rig.Menu.mediumButton!, rig.Menu.highButton! };
        // The three buttons share one pair of sprites. For choice 2 only index 1 matches, so the
        // middle button gets the ON sprite and the other two get OFF.
        for (int i = 0; i < 3; i++) Assert.Equal(i + 1 == choice ? rig.Menu.lowButton_ON : rig.Menu.lowButton_OFF, images[i].Sprite);
        // The settings are static and would otherwise carry over into the next test.
        Ironvale.Engine.Rendering.QualitySettings.Reset();
    }
}
