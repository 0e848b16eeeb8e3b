/*
 * Plays levels headless and checks how the scene's systems act together: music and listener, the
 * level timer, the starting view, the companion and enemy squads. A test starts a level with
 * GameplayRig, usually passes the objectives dialog with IntoPlay, then calls the controller or
 * damages a soldier and runs frames before reading the result. Time moves only when the rig runs
 * frames, so the seconds given to it decide which timer ticks and delayed dialogs have happened.
 */
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Scenes;
using Xunit;

namespace Ironvale.Tests.Level;

public class GameplaySceneTests
{
    [Fact]
    public void A_carried_sound_manager_switches_to_gameplay_music_and_its_listener_follows_the_level()
    {
        // The callback runs after the mode and level are chosen but before the gameplay scene
        // loads, so the scene finds a sound manager already there, as when one is carried over
        // from the menu.
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 2, null, () =>
        {
            GameSounds.BuildAll();
            var obj = new SceneObject("SoundManager");
            // The object stays inactive while it is put together and is switched on only once its
            // channels, listener and clips are in place.
            obj.SetActive(false);
            SoundChannels.Build(obj);
            var listener = obj.AddComponent<AudioListener>();
            // Starts switched off, so finding it enabled after two frames shows that the level
            // turned it on.
            listener.Enabled = false;
            obj.AddComponent<SoundManager_Script>(m =>
            {
                m.gpSound = GameSounds.GameplayMusic;
                m.levelComplete = GameSounds.LevelComplete;
            });
            obj.SetActive(true);
        });
        rig.Frames(2);
        var manager = SoundManager_Script._instance!;
        Assert.Same(GameSounds.GameplayMusic, manager.Channel(0)!.Clip);
        Assert.True(manager.Channel(0)!.IsPlaying);
        Assert.True(manager.GetComponent<AudioListener>()!.Enabled);

        rig.Controller.level_complete_dailoug();
        Assert.False(manager.Channel(0)!.IsPlaying);
        Assert.Same(GameSounds.LevelComplete, manager.Channel(3)!.Clip);
        Assert.False(manager.GetComponent<AudioListener>()!.Enabled);
    }

    [Fact]
    public void A_timed_level_counts_down_on_the_hud_once_play_starts()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 3);
        var label = rig.Controller.TimerLabel!;
        rig.IntoPlay();
        Assert.True(label.SceneObject.ActiveInHierarchy);
        // The label holds plain seconds until the first tick; after that it reads minutes and
        // seconds, so 299 becomes 04:59 and ten ticks later 289 becomes 04:49.
        Assert.Equal("300", label.Value);
        rig.Seconds(1.05f);
        Assert.Equal("04:59", label.Value);
        rig.Seconds(10f);
        Assert.Equal("04:49", label.Value);
    }

    [Fact]
    public void A_paused_timer_holds_its_time_and_counts_on_after_the_resume()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 3);
        var label = rig.Controller.TimerLabel!;
        rig.IntoPlay();
        var timer = rig.Level!.SceneObject.GetComponentInChildren<TimeScript>()!;
        rig.Seconds(2.5f);
        // Two whole ticks fit into 2.5 seconds, 300 to 298, with the third about half done.
        Assert.Equal(298f, timer.TimerVal);
        rig.Controller.pause_game_play();
        rig.Seconds(40f);
        Assert.Equal(298f, timer.TimerVal);
        Assert.Equal("04:58", label.Value);
        rig.Controller.resume_game_play();
        // Half a second of the tick had passed before the pause; the other half comes after it.
        rig.Seconds(0.45f);
        // Play time is now about 2.95 seconds, just short of the third tick. The next 0.1 passes
        // it, so a pause that dropped or restarted the partial tick would fail one of these
        // checks.
        Assert.Equal(298f, timer.TimerVal);
        rig.Seconds(0.1f);
        Assert.Equal(297f, timer.TimerVal);
        rig.Seconds(1f);
        Assert.Equal(296f, timer.TimerVal);
        Assert.Equal("04:56", label.Value);
    }

    [Theory]
    [InlineData(MyGameConstants.SniperMod, 1)]
    [InlineData(MyGameConstants.SniperMod, 3)]
    [InlineData(MyGameConstants.FreeMod, 1)]
    [InlineData(MyGameConstants.FPSMod, 5)]
    public void The_player_starts_facing_the_start_point_of_the_level_played(string mode, int level)
    {
        var rig = GameplayRig.Start(mode, level);
        rig.Frames(3);
        // Free mode looks up catalog entry 1 whatever level was asked for. The yaws are normalised
        // before they are compared to two decimals, so the same heading written differently still
        // matches.
        var file = GamePlayScene.Catalog[(mode, mode == MyGameConstants.FreeMod ? 1 : level)];
        Assert.Equal(MathUtil.SignedAngle(file.Player.Yaw), MathUtil.SignedAngle(rig.Player.Look.Yaw), 2);
        Assert.Equal(MathUtil.SignedAngle(file.Player.Yaw), MathUtil.SignedAngle(rig.Controller.GetYRotation()), 2);
    }

    [Fact]
    public void Untimed_levels_show_no_timer()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 2);
        rig.IntoPlay();
        Assert.False(rig.Controller.TimerLabel!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_companion_joins_at_the_objectives_ok_and_his_death_fails_the_level_with_the_notice()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 2);
        // Waits out the loading screen without pressing OK, which IntoPlay would do, so the
        // companion can still be seen inactive.
        rig.Seconds(2.2f);
        var companion = rig.Level!.CompanionObj!;
        Assert.False(companion.ActiveSelf);
        rig.Controller.Ok_dailoug_pressed();
        rig.Frames(2);
        Assert.True(companion.ActiveSelf);
        companion.GetComponent<Ironvale.Packages.SquadAi.SquadHealth>()!.ApplyDamage(10000f, new System.Numerics.Vector3(0f, 0f, 1f));
        rig.Frames(1);
        Assert.True(rig.Controller.LevelFailReason!.ActiveSelf);
        // The notice is switched on within a frame of the death, while the fail dialog that
        // displays it comes about two seconds later.
        rig.Seconds(2.2f);
        Assert.True(rig.Shown(rig.Controller.level_fail));
        Assert.True(rig.Shown(rig.Controller.LevelFailReason));
    }

    [Fact]
    public void Squads_hunt_the_player_where_the_level_turns_his_target_on_and_pause_with_him()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 2);
        rig.IntoPlay();
        Assert.True(rig.Player.GetComponent<Ironvale.Packages.SquadAi.SquadTarget>()!.Enabled);
        var captain = rig.Level!.Enemies!.GetComponentInChildren<Ironvale.Packages.SquadAi.SquadCaptain>()!;
        // Assert.All passes on an empty list, so the check on the members below needs at least one
        // to mean anything.
        Assert.NotEmpty(captain.squadMembers);
        rig.Controller.pause_game_play();
        rig.Frames(1);
        Assert.False(captain.Enabled);
        Assert.All(captain.squadMembers, f => Assert.False(f.Enabled));
        Assert.False(rig.Level.CompanionObj!.GetComponent<Ironvale.Packages.SquadAi.CompanionSoldier>()!.Enabled);
        rig.Controller.resume_game_play();
        // Read without running a frame: the resume call itself must switch the captain back on.
        Assert.True(captain.Enabled);
    }

    [Fact]
    public void Squad_kills_count_toward_the_win()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 4);
        rig.IntoPlay();
        var captain = rig.Level!.Enemies!.GetComponentInChildren<Ironvale.Packages.SquadAi.SquadCaptain>()!;
        int before = rig.Level.RemainingNoEnemies;
        // Kill chooses the damage call by the component's type and ignores a type it does not
        // know, so the health component is passed here rather than the captain.
        rig.Kill(captain.GetComponent<Ironvale.Packages.SquadAi.SquadHealth>()!);
        rig.Frames(1);
        Assert.Equal(before - 1, rig.Level.RemainingNoEnemies);
    }
}
