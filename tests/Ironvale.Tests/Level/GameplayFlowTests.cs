/*
 * Plays levels from loading screen to outcome and checks dialogs, saved preferences, cash and the
 * scene that follows. GameplayRig starts a mode and level, with an optional callback that writes
 * preferences before the load, and IntoPlay brings it to the point where the player can act. An
 * outcome is then reached by kills, damage or a direct call on the controller, and simulated time
 * is run until its dialogs are due. The waits are tied to the game's own delays, so a changed
 * delay there needs changed numbers here.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Storage;
using Ironvale.Scenes;
using Xunit;

namespace Ironvale.Tests.Level;

public class GameplayFlowTests
{
    [Fact]
    public void Loading_screen_then_objectives_then_play_with_the_enemies_awake()
    {
        // IntoPlay is left out on purpose here, since the opening sequence it would pass through
        // is what is being checked.
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 4);
        rig.Frames(2);
        var c = rig.Controller;
        Assert.True(rig.Shown(c.loadingScreenObject));
        Assert.False(rig.Shown(c.objective_dailoug));
        // Together with the two frames above this passes the loading screen's time of about two
        // seconds.
        rig.Seconds(2.1f);
        Assert.False(rig.Shown(c.loadingScreenObject));
        // The level's fly-over comes first and ends in the objectives.
        Assert.True(rig.WaitForObjectives(15f));
        Assert.Equal(GamePlayScene.Catalog[(MyGameConstants.FPSMod, 4)].Objective, c.objectives!.Value);
        // The enemies' root stays switched off behind the objectives dialog; pressing OK is what
        // wakes them, one frame later.
        Assert.False(rig.Level!.Enemies!.ActiveSelf);

        c.Ok_dailoug_pressed();
        rig.Frames(1);
        Assert.False(rig.Shown(c.objective_dailoug));
        Assert.True(rig.Level.Enemies.ActiveSelf);
        Assert.True(rig.Shown(c.MiniMap));
        Assert.NotEmpty(rig.LiveEnemies());
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Fact]
    public void Last_kill_opens_the_trophy_after_two_seconds_then_the_dialog_pays_and_unlocks()
    {
        var store = PreferenceStore.InMemory();
        // The highest unlocked level equals the one played, so this win must raise it from 3 to 4.
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 3, store, () => Preferences.SetInt(MyGameConstants.unlockedLevelPref, 3));
        rig.IntoPlay();
        int total = rig.Level!.TotalNoEnemies;
        Assert.Equal($"0 / {total}", rig.Controller.TargetsKilled!.Value);
        rig.KillAll();
        Assert.Equal($"{total} / {total}", rig.Controller.TargetsKilled.Value);
        // 1.9 seconds and then 0.2 more put the two checks on either side of the two-second delay,
        // at 1.9 and 2.1.
        rig.Seconds(1.9f);
        Assert.False(rig.Shown(rig.Controller.TrophyPanel));
        rig.Seconds(0.2f);
        Assert.True(rig.Shown(rig.Controller.TrophyPanel));
        // The unlock and the reward are already saved while the trophy is up, before the
        // completion dialog opens. Cash starts at zero, so equality with the reward also shows
        // that it was paid once.
        Assert.Equal(4, Preferences.GetInt(MyGameConstants.unlockedLevelPref, 1));
        int reward = rig.Controller.LevelRewards[3];
        Assert.Equal(reward, MyGameConstants.getCash());
        // Long enough for the trophy panel to give way to the completion dialog.
        rig.Seconds(7f);
        Assert.True(rig.Shown(rig.Controller.level_complete));
        Assert.False(rig.Shown(rig.Controller.TrophyPanel));
        Assert.Equal(reward.ToString(System.Globalization.CultureInfo.InvariantCulture),
            rig.Controller.LevelRewardCash!.GetComponentInChildren<Ironvale.Engine.UI.Text>()!.Value);
    }

    [Fact]
    public void Replaying_an_earlier_level_pays_but_unlocks_nothing()
    {
        // With 4 unlocked, a win on level 2 would only earn level 3, so the stored 4 must stand.
        // The reward is still paid.
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 2, null, () => Preferences.SetInt(MyGameConstants.unlockedLevelPref, 4));
        rig.IntoPlay();
        rig.Controller.level_complete_dailoug();
        Assert.Equal(4, Preferences.GetInt(MyGameConstants.unlockedLevelPref, 1));
        Assert.Equal(rig.Controller.LevelRewards[2], MyGameConstants.getCash());
    }

    [Fact]
    public void The_first_outcome_wins_and_later_ones_change_nothing()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 2);
        rig.IntoPlay();
        rig.Controller.PlayerDied();
        // The death comes first and the kills that would win the level come straight after, with
        // no frame between them.
        rig.KillAll();
        rig.Seconds(2.5f);
        Assert.True(rig.Shown(rig.Controller.level_fail));
        Assert.False(rig.Shown(rig.Controller.TrophyPanel));
        // The extra time outlasts the wait between trophy and completion dialog, so a win that was
        // merely late would show up here.
        rig.Seconds(8f);
        Assert.False(rig.Shown(rig.Controller.level_complete));
        Assert.Equal(0, MyGameConstants.getCash());
        // The fallback of 5 tells a stored 0 from a key that was not written at all.
        Assert.Equal(0, Preferences.GetInt(MyGameConstants.AutoFireKey, 5));
    }

    [Fact]
    public void Free_mode_ends_with_the_players_death_and_pays()
    {
        var rig = GameplayRig.Start(MyGameConstants.FreeMod, 1);
        rig.IntoPlay();
        // Damage far above the player's health, so that one call is fatal. In this mode death
        // leads to the trophy and the level's reward, not to the fail dialog.
        rig.Player.ApplyDamage(10000f);
        rig.Seconds(2.2f);
        Assert.True(rig.Shown(rig.Controller.TrophyPanel));
        Assert.Equal(rig.Controller.LevelRewards[1], MyGameConstants.getCash());
    }

    [Fact]
    public void Free_mode_spawns_one_enemy_every_five_seconds()
    {
        var rig = GameplayRig.Start(MyGameConstants.FreeMod, 1);
        rig.IntoPlay();
        Assert.Empty(rig.LiveEnemies());
        // The first soldier arrives within 1.2 seconds and the second by 6.2, which fits a
        // five-second interval after a short start.
        rig.Seconds(1.2f);
        Assert.Single(rig.LiveEnemies());
        rig.Seconds(5f);
        Assert.Equal(2, rig.LiveEnemies().Count);
    }

    [Fact]
    public void Free_mode_adds_a_spawner_for_every_completed_wave_cycle()
    {
        var rig = GameplayRig.Start(MyGameConstants.FreeMod, 1);
        rig.IntoPlay();
        var level = rig.Level!;
        // A small wave makes the count easy to follow: ten kills bring the remaining number to
        // zero, it is refilled to 10, and the spawners go from one to two. Ten more give three.
        level.TotalNoEnemies = 10;
        level.RemainingNoEnemies = 10;
        for (int i = 0; i < 10; i++) level.EnemiesKilled();
        Assert.Equal(10, level.RemainingNoEnemies);
        Assert.Equal(2, level.SpawnersStarted);
        for (int i = 0; i < 10; i++) level.EnemiesKilled();
        Assert.Equal(3, level.SpawnersStarted);
    }

    [Fact]
    public void However_many_spawners_run_the_arena_never_holds_more_than_its_ceiling_of_standing_soldiers()
    {
        var rig = GameplayRig.Start(MyGameConstants.FreeMod, 1);
        rig.IntoPlay();
        var level = rig.Level!;
        // The player must outlive the whole run, because his death would end the mode. His hit
        // points are also refilled each second below.
        rig.Player.invulnerable = true;
        // Every spawner the arena runs (one per spawn point), each adding a soldier every five seconds, and nobody
        // shooting back.
        level.TotalNoEnemies = 1;
        level.RemainingNoEnemies = 1;
        // With a wave of one, each call completes a wave, so twenty calls ask for far more
        // spawners than one at a time.
        for (int i = 0; i < 20; i++) level.EnemiesKilled();
        for (int s = 0; s < 40; s++)
        {
            rig.Seconds(1f);
            rig.Player.hitPoints = rig.Player.maximumHitPoints;
            Assert.True(rig.LiveEnemies().Count <= LevelModel.MaxArenaSoldiers, $"{rig.LiveEnemies().Count} standing after {s + 1} s");
        }
        // The loop only proves that the ceiling is not passed; this equality proves that it is
        // actually reached.
        Assert.Equal(LevelModel.MaxArenaSoldiers, rig.LiveEnemies().Count);
        // Thinning them out lets the spawners go on.
        rig.Kill(rig.LiveEnemies()[0]);
        // Six seconds cover a full five-second spawn interval, so the freed place must have been
        // filled again.
        rig.Seconds(6f);
        Assert.Equal(LevelModel.MaxArenaSoldiers, rig.LiveEnemies().Count);
    }

    [Fact]
    public void Kills_beyond_the_total_call_the_win_again_but_one_dialog_opens()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 2);
        rig.IntoPlay();
        var level = rig.Level!;
        level.TotalNoEnemies = 3;
        level.RemainingNoEnemies = 3;
        // Three kills win the level and the fourth takes the remaining count from 0 to -1. Unlike
        // the free mode, a campaign level does not refill it.
        for (int i = 0; i < 4; i++) level.EnemiesKilled();
        Assert.Equal(-1, level.RemainingNoEnemies);
        rig.Seconds(2.2f);
        Assert.True(rig.Controller.level_complete_or_fail_event);
        // The exact reward shows that the repeated win did not pay twice.
        Assert.Equal(rig.Controller.LevelRewards[2], MyGameConstants.getCash());
    }

    /// <summary>
    /// The two rows sit on either side of the limit: 14 still offers the button and 15 does not.
    /// </summary>
    [Theory]
    [InlineData(15, false)]
    [InlineData(14, true)]
    public void The_next_button_is_hidden_from_level_fifteen_on(int level, bool shown)
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, level);
        rig.Frames(2);
        rig.Controller.level_complete_dailoug();
        // The button belongs to the completion dialog, so the trophy's time has to pass before it
        // is read.
        rig.Seconds(7f);
        Assert.Equal(shown, rig.Controller.NextButtonobj!.ActiveSelf);
    }

    /// <summary>
    /// From level 4 the selection moves to 5 and the game scene loads again; from level 5 the menu
    /// loads and the selection stays at 5.
    /// </summary>
    [Theory]
    [InlineData(5, "MainMenu", 5)]
    [InlineData(4, "GamePlay", 5)]
    public void Next_goes_on_to_the_next_level_or_back_to_the_menu_after_five(int level, string scene, int selectedAfter)
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, level);
        rig.Frames(2);
        rig.Controller.next_button_pressed();
        rig.Frames(2);
        Assert.Equal(scene, rig.Runtime.ActiveScene.Name);
        Assert.Equal(selectedAfter, Preferences.GetInt(MyGameConstants.currentLevelPref, 1));
        Assert.Equal("Yes", Preferences.GetString(MyGameConstants.ComingFromGameplayKey, ""));
    }

    [Fact]
    public void Next_after_level_two_hands_over_the_shotgun()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 2);
        rig.Frames(2);
        rig.Controller.next_button_pressed();
        // Read right after the press with no frame run, so the weapon must be recorded inside the
        // call, before the next scene loads.
        Assert.Equal(1, Preferences.GetInt(MyGameConstants.weaponsPref + 3, 0));
    }

    /// <summary>
    /// The rows test both sides of the prices. With only the second character missing, 3000 is too
    /// little and 3100 is enough; with the first missing, 2200 is enough, while 2199 is too little
    /// even when none is owned. Owning all three gives 0 whatever the cash.
    /// </summary>
    [Theory]
    [InlineData(3000, 1, 0, 1, 0)]
    [InlineData(3100, 1, 0, 1, 1)]
    [InlineData(2200, 0, 1, 1, 1)]
    [InlineData(2199, 0, 0, 0, 0)]
    [InlineData(5000, 1, 1, 0, 1)]
    [InlineData(9000, 1, 1, 1, 0)]
    public void The_character_prompt_follows_cash_and_owned_characters(int cash, int r1, int r2, int r3, int expected)
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 3, null, () =>
        {
            MyGameConstants.getCash();
            MyGameConstants.SetCash(cash);
            Preferences.SetInt(MyGameConstants.robot1, r1);
            Preferences.SetInt(MyGameConstants.robot2, r2);
            Preferences.SetInt(MyGameConstants.robot3, r3);
        });
        rig.Frames(2);
        rig.Controller.next_button_pressed();
        // The fallback of -1 shows that a result of 0 was really written.
        Assert.Equal(expected, Preferences.GetInt(MyGameConstants.characterSelection, -1));
    }

    [Fact]
    public void Pause_disables_player_and_enemies_without_stopping_time_and_resume_brings_them_back()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 2);
        rig.IntoPlay();
        rig.Input.Tap(Key.Escape);
        rig.Frames(2);
        var c = rig.Controller;
        Assert.True(rig.Shown(c.pause_dailoug));
        Assert.False(rig.Player.Enabled);
        Assert.True(rig.Player.paused);
        Assert.False(c.allowMouseInput);
        Assert.All(rig.Level!.Enemies!.GetComponentsInChildren<Ironvale.Packages.FirstPerson.EnemySoldier>(), e => Assert.False(e.Enabled));
        // Time keeps running under the pause: the scale stays 1 and the clock moves on. Player and
        // soldiers stand still because their components are disabled, so anything new that must
        // stop needs handling of its own.
        Assert.Equal(1f, GameTime.TimeScale);
        float t = GameTime.Time;
        rig.Frames(30);
        Assert.True(GameTime.Time > t);

        c.resume_game_play();
        rig.Frames(1);
        Assert.False(rig.Shown(c.pause_dailoug));
        Assert.True(rig.Player.Enabled);
        Assert.False(rig.Player.paused);
        Assert.All(rig.Level.Enemies.GetComponentsInChildren<Ironvale.Packages.FirstPerson.EnemySoldier>(), e => Assert.True(e.Enabled));
        // Mouse input comes back later than the rest: it is still off one frame after the resume
        // and on again after 0.6 seconds.
        Assert.False(c.allowMouseInput);
        rig.Seconds(0.6f);
        Assert.True(c.allowMouseInput);
    }

    [Fact]
    public void The_back_key_pauses_over_the_objectives_dialog_too()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 4);
        rig.Seconds(2.2f);
        Assert.True(rig.WaitForObjectives(15f));
        rig.Input.Tap(Key.Escape);
        rig.Frames(2);
        Assert.True(rig.Shown(rig.Controller.pause_dailoug));
    }

    /// <summary>
    /// The limit of 25 is inclusive: at 25 a campaign level makes the player invulnerable within a
    /// frame, at 26 it does not.
    /// </summary>
    [Theory]
    [InlineData("FPSMod", 2, true)]
    [InlineData("FPSMod", 4, true)]
    [InlineData("SniperMod", 1, false)]
    [InlineData("FreeMod", 1, false)]
    public void Last_stand_holds_the_player_at_25_on_campaign_levels_only(string mode, int level, bool applies)
    {
        var rig = GameplayRig.Start(mode, level);
        rig.IntoPlay();
        var p = rig.Player;
        p.hitPoints = 25f;
        rig.Frames(1);
        Assert.Equal(applies, p.invulnerable);
        // Cleared by hand, so that the second half shows whether the flag is set anew at 26 and
        // not whether it is taken back.
        p.invulnerable = false;
        p.hitPoints = 26f;
        rig.Frames(1);
        Assert.False(p.invulnerable);
    }

    /// <summary>
    /// In the second row the played level 2 lies below the sniper progress of 7, so nothing moves.
    /// In the last row both counters start at 3 and only the sniper one becomes 4, which shows that
    /// they are kept apart.
    /// </summary>
    [Theory]
    [InlineData(7, 2, 2, 7, 3)]
    [InlineData(2, 7, 2, 2, 7)]
    [InlineData(7, 5, 2, 7, 5)]
    [InlineData(3, 3, 3, 3, 4)]
    public void A_sniper_win_raises_sniper_progress_from_its_own_highest_level_and_leaves_the_campaigns_alone(
        int campaignUnlocked, int sniperUnlocked, int selected, int campaignAfter, int sniperAfter)
    {
        var rig = GameplayRig.Start(MyGameConstants.SniperMod, selected, null, () =>
        {
            Preferences.SetInt(MyGameConstants.unlockedLevelPref, campaignUnlocked);
            Preferences.SetInt(MyGameConstants.unlockedSniperLevelPref, sniperUnlocked);
        });
        rig.IntoPlay();
        rig.Controller.level_complete_dailoug();
        Assert.Equal(campaignAfter, Preferences.GetInt(MyGameConstants.unlockedLevelPref, 1));
        Assert.Equal(sniperAfter, Preferences.GetInt(MyGameConstants.unlockedSniperLevelPref, 1));
    }

    [Theory]
    [InlineData("next", "next", "GamePlay", 4)]
    [InlineData("next", "home", "GamePlay", 4)]
    [InlineData("home", "next", "MainMenu", 3)]
    [InlineData("restart", "next", "GamePlay", 3)]
    [InlineData("next", "restart", "GamePlay", 4)]
    public void A_second_press_before_the_scene_changes_does_nothing(string first, string second, string scene, int selectedAfter)
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 3);
        rig.IntoPlay();
        // Both presses go to this controller with no frame between them, as a quick double press
        // would before the scene has changed.
        var old = rig.Controller;
        Press(old, first);
        Press(old, second);
        rig.Frames(3);
        Assert.Equal(scene, rig.Runtime.ActiveScene.Name);
        Assert.Equal(selectedAfter, Preferences.GetInt(MyGameConstants.currentLevelPref, 1));
        if (scene == "GamePlay")
        {
            // A different handler instance proves that the scene was really loaded again, which
            // its unchanged name cannot show.
            Assert.NotSame(old, Gameplay_Script_Handler.gsh);
            Assert.Equal(selectedAfter, rig.Controller.selectedLevel_Prefs);
        }
        // The new scene takes a press of its own.
        rig.Frames(30);
        // Half a second later the scene is still the expected one, so the ignored press was not
        // kept back to act afterwards.
        Assert.Equal(scene, rig.Runtime.ActiveScene.Name);
    }

    /// <summary>
    /// Maps the names used in the test rows to the controller's button handlers. An unknown name
    /// presses nothing.
    /// </summary>
    private static void Press(Gameplay_Script_Handler c, string button)
    {
        switch (button)
        {
            case "next": c.next_button_pressed(); break;
            case "home": c.home(); break;
            case "restart": c.restart_game_play(); break;
        }
    }

    [Theory]
    [InlineData("win")]
    [InlineData("fail")]
    public void The_player_stays_where_the_level_ended_until_the_next_scene(string outcome)
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 3);
        rig.IntoPlay();
        // The player gets a second to settle on the ground, so the height noted next is a resting
        // height and not a point in a fall.
        rig.Seconds(1f);
        Assert.True(rig.Player.IsGrounded);
        float y = rig.Player.Transform.Position.Y;
        if (outcome == "win")
        {
            rig.KillAll();
            rig.Seconds(2.2f);
            Assert.True(rig.Shown(rig.Controller.TrophyPanel));
        }
        else
        {
            rig.Controller.level_fail_dailoug();
            Assert.True(rig.Shown(rig.Controller.level_fail));
        }
        // The level object is switched off once the outcome is shown. The height checks that
        // follow prove that the player does not sink after it has gone.
        Assert.False(rig.Level!.SceneObject.ActiveSelf);
        for (int s = 0; s < 6; s++)
        {
            rig.Seconds(1f);
            // Compared to three decimals once a second, so a slow slide is caught as well as a
            // fall.
            Assert.Equal(y, rig.Player.Transform.Position.Y, 3);
        }
        // Pausing over the dialog and resuming does not let him drop either.
        rig.Controller.pause_game_play();
        rig.Frames(2);
        rig.Controller.resume_game_play();
        rig.Seconds(2f);
        Assert.Equal(y, rig.Player.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData("timer", false)]
    [InlineData("kills", true)]
    [InlineData("death", false)]
    [InlineData("companion", false)]
    [InlineData("fail zone", false)]
    [InlineData("destination", true)]
    public void An_outcome_reached_while_paused_waits_for_the_resume(string source, bool completes)
    {
        // Level 3 is timed; level 2 has the companion.
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, source == "companion" ? 2 : 3);
        rig.IntoPlay();
        var c = rig.Controller;
        // The pause comes before the outcome is triggered, which is the order under test.
        c.pause_game_play();
        rig.Frames(2);
        switch (source)
        {
            case "timer":
                // Sets the clock to zero directly instead of waiting for the level's time to run
                // out.
                rig.Level!.SceneObject.GetComponentInChildren<TimeScript>()!.TimerVal = 0f;
                break;
            case "kills": rig.KillAll(); break;
            case "death": rig.Player.ApplyDamage(100000f); break;
            case "companion": c.CompanionDied(); break;
            case "fail zone": c.level_fail_dailoug(); break;
            case "destination": c.level_complete_dailoug(); break;
        }
        // Ten seconds are more than the trophy's delay and the completion dialog's together, so an
        // outcome that ignored the pause would have shown itself.
        rig.Seconds(10f);
        Assert.True(rig.Shown(c.pause_dailoug));
        Assert.False(c.level_complete_or_fail_event);
        Assert.False(rig.Shown(c.level_fail));
        Assert.False(rig.Shown(c.level_complete));
        Assert.False(rig.Shown(c.TrophyPanel));

        c.resume_game_play();
        // Two frames after the resume the outcome is in force and its panel is up; the usual
        // two-second wait before the trophy is not served again.
        rig.Frames(2);
        Assert.True(c.level_complete_or_fail_event);
        Assert.Equal(completes, rig.Shown(c.TrophyPanel));
        Assert.Equal(!completes, rig.Shown(c.level_fail));
        Assert.False(rig.Shown(c.pause_dailoug));
        // The held outcome keeps its cause: the dialog opened after the resume still names what ended the level.
        string? reason = source switch
        {
            "timer" => LevelFailReasons.TimeUp,
            "death" => LevelFailReasons.PlayerDown,
            "companion" => LevelFailReasons.CompanionDown,
            _ => null,
        };
        // Kills, destination and fail zone map to null, so for them no reason text is checked.
        if (reason != null)
        {
            if (source != "timer") rig.Seconds(2.2f);
            Assert.Equal(reason, c.LevelFailText!.Value);
        }
        if (completes)
        {
            rig.Seconds(7f);
            Assert.True(rig.Shown(c.level_complete));
        }
    }

    [Fact]
    public void A_win_presented_while_paused_shows_its_dialog_only_after_the_resume()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 3);
        rig.IntoPlay();
        var c = rig.Controller;
        c.level_complete_dailoug();
        rig.Seconds(1f);
        c.pause_game_play();
        // The trophy's time runs out during the pause. The completion dialog is held back
        // meanwhile, yet opens within two frames of the resume without a new wait.
        rig.Seconds(10f);
        Assert.False(rig.Shown(c.level_complete));
        Assert.True(rig.Shown(c.TrophyPanel));
        c.resume_game_play();
        rig.Frames(2);
        Assert.True(rig.Shown(c.level_complete));
        Assert.False(rig.Shown(c.TrophyPanel));
    }

    [Fact]
    public void The_back_key_still_pauses_over_an_open_outcome_dialog()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 3);
        rig.IntoPlay();
        var c = rig.Controller;
        // The fail dialog is opened first, then the pause over it. Both must be up together, and
        // the resume must close only the pause.
        c.level_fail_dailoug();
        rig.Input.Tap(Key.Escape);
        rig.Frames(2);
        Assert.True(rig.Shown(c.pause_dailoug));
        Assert.True(rig.Shown(c.level_fail));
        c.resume_game_play();
        rig.Frames(2);
        Assert.True(rig.Shown(c.level_fail));
        Assert.False(rig.Shown(c.level_complete));
    }

    [Theory]
    [InlineData(1, "briefing")]
    [InlineData(3, "objectives")]
    [InlineData(3, "trophy")]
    [InlineData(3, "fail")]
    public void The_pause_dialog_opens_on_top_of_the_dialog_that_is_up(int level, string up)
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, level);
        var c = rig.Controller;
        // Brings the named dialog up by the way it appears in play: level 1 opens with the
        // briefing, and the objectives follow the loading screen.
        switch (up)
        {
            case "briefing": rig.Frames(3); break;
            case "objectives": rig.Seconds(2.2f); rig.WaitForObjectives(); break;
            case "trophy": rig.IntoPlay(); rig.KillAll(); rig.Seconds(2.5f); break;
            case "fail": rig.IntoPlay(); c.level_fail_dailoug(); break;
        }
        var under = up switch
        {
            "briefing" => c.Starting_Dialogue,
            "objectives" => c.objective_dailoug,
            "trophy" => c.TrophyPanel,
            _ => c.level_fail,
        };
        // Guards the setup: without a dialog underneath, the pause dialog would be on top for no
        // reason worth testing.
        Assert.True(rig.Shown(under));
        rig.Input.Tap(Key.Escape);
        rig.Frames(2);
        Assert.True(rig.Shown(c.pause_dailoug));
        // What the pointer meets at the middle of the window belongs to the pause dialog, not to the one beneath.
        var hit = rig.Runtime.Ui is Ironvale.Engine.UI.UiSystem ui
            ? ui.Raycast(new System.Numerics.Vector2(Screen.Width / 2f, Screen.Height / 2f))
            : null;
        Assert.NotNull(hit);
        // The raycast returns one graphic inside the dialog, not the dialog itself, so the test
        // asks for its ancestor.
        Assert.True(hit!.Transform.IsChildOf(c.pause_dailoug!.Transform), $"the middle of the window shows '{hit.SceneObject.Name}'");
    }

    [Fact]
    public void Restart_reloads_the_scene_at_the_same_level_with_the_physics_step_reset()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 2);
        rig.Frames(2);
        // Moved away from 0.02 beforehand, so the value read after the reload can only be right if
        // the restart sets it back.
        GameTime.PhysicsStep = 0.01f;
        var old = rig.Controller;
        old.restart_game_play();
        rig.Frames(2);
        Assert.NotSame(old, Gameplay_Script_Handler.gsh);
        Assert.Equal(0.02f, GameTime.PhysicsStep, 5);
        Assert.Equal(2, rig.Controller.selectedLevel_Prefs);
    }
}
