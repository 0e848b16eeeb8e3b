/*
 * Follows the second level's companion intro, the cut scene between the loading screen and the
 * objectives, and checks its timetable, its skip, its hold on the player and the moves of the two
 * figures in it. AtIntroStart brings a test to the frame in which the intro has begun, and times
 * count from there. ShootingFun(0) skips the intro, and Ok_dailoug_pressed closes the objectives
 * so that play starts.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Device;
using Ironvale.Engine.Input;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Xunit;

namespace Ironvale.Tests.Level;

public class CompanionIntroTests
{
    // Through the loading screen to the first frame of the intro.
    private static GameplayRig AtIntroStart(Action? beforeLoad = null)
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 2, beforeLoad: beforeLoad);
        // Polled frame by frame, so the tests' clock starts with the intro however long the
        // loading took. After 180 frames the wait gives up and the check below fails.
        for (int i = 0; i < 60 * 3 && !rig.Controller.CurrentLevel!.CompanionIntroStarted; i++) rig.Frames(1);
        Assert.True(rig.Controller.CurrentLevel!.CompanionIntroStarted);
        return rig;
    }

    /// <summary>
    /// Takes a time on the intro's clock and runs only the gap since the last one: from 5.6 to 7.2
    /// it runs 1.6 s. A check can so be put in between without moving the later ones, but the times
    /// must rise.
    /// </summary>
    private static void To(GameplayRig rig, ref float now, float t)
    {
        rig.Seconds(t - now);
        now = t;
    }

    [Fact]
    public void The_intro_starts_from_the_cut_scene_after_the_loading_screen_not_with_the_objectives()
    {
        var rig = AtIntroStart();
        var c = rig.Controller;
        Assert.False(rig.Shown(c.loadingScreenObject));
        Assert.True(rig.Shown(c.CurrentLevel!.cutSceneObj));
        Assert.False(rig.Shown(c.objective_dailoug));
        Assert.False(c.CurrentLevel.Enemies!.ActiveSelf);
        // The cut-scene's camera ranks above the player's while it plays.
        var top = Camera.AllCameras.Where(cam => cam.IsActiveAndEnabled).MaxBy(cam => cam.Depth)!;
        Assert.True(top.Transform.IsChildOf(c.CurrentLevel.cutSceneObj!.Transform));
    }

    [Fact]
    public void The_intro_keeps_its_timetable_and_ends_in_the_objectives_then_play()
    {
        var rig = AtIntroStart();
        var c = rig.Controller;
        var level = c.CurrentLevel!;
        float now = 0f;
        To(rig, ref now, 0.85f);
        Assert.Equal("I'm Moving Forward!", rig.SpokenLine());
        Assert.False(rig.Shown(c.CrossHair));
        Assert.False(rig.Shown(c.MiniMap));
        Assert.False(rig.Shown(c.skipButton));
        To(rig, ref now, 5.6f);
        Assert.True(rig.Shown(c.ScreenFader));
        To(rig, ref now, 7.2f);
        Assert.False(rig.Shown(c.ScreenFader));
        Assert.Equal("Take Cover!", rig.SpokenLine());
        To(rig, ref now, 8.2f);
        Assert.True(rig.Shown(c.skipButton));
        To(rig, ref now, 10.7f);
        Assert.True(rig.Shown(c.ScreenFader));
        To(rig, ref now, 14.9f);
        Assert.Equal("Cover Me!", rig.SpokenLine());
        To(rig, ref now, 16.4f);
        Assert.False(rig.Shown(c.ConversationDialogue));
        // 20.9 and 21.2 close in on the end of the intro at about 21 s: the cut scene is still up
        // before it, and the objectives have taken its place after it.
        To(rig, ref now, 20.9f);
        Assert.True(rig.Shown(level.cutSceneObj));
        Assert.False(rig.Shown(c.objective_dailoug));
        To(rig, ref now, 21.2f);
        Assert.False(rig.Shown(level.cutSceneObj));
        Assert.False(rig.Shown(c.skipButton));
        Assert.True(rig.Shown(c.CrossHair));
        Assert.True(rig.Shown(c.objective_dailoug));
        Assert.False(c.CutsceneAudio()!.IsPlaying);

        // The enemies were off when the intro began and are expected only once the objectives are
        // closed.
        c.Ok_dailoug_pressed();
        rig.Frames(2);
        Assert.True(level.Enemies!.ActiveSelf);
        Assert.True(level.CompanionObj!.ActiveSelf);
        Assert.False(rig.Player.paused);
    }

    [Fact]
    public void Skipping_gives_the_natural_end_state_and_nothing_of_the_intro_plays_on()
    {
        var rig = AtIntroStart();
        var c = rig.Controller;
        var level = c.CurrentLevel!;
        // By 8.2 s the skip button is known to be up, and the second black-out is still ahead at
        // 10.7 s, so the skip has to cancel steps that have not run yet.
        rig.Seconds(8.5f);
        Assert.True(rig.Shown(c.skipButton));
        c.ShootingFun(0);
        rig.Frames(1);
        Assert.False(level.CompanionIntroRunning);
        Assert.False(rig.Shown(level.cutSceneObj));
        Assert.False(rig.Shown(c.skipButton));
        Assert.False(rig.Shown(c.ConversationDialogue));
        Assert.False(rig.Shown(c.ScreenFader));
        Assert.True(rig.Shown(c.CrossHair));
        Assert.True(rig.Shown(c.AmmoCounter));
        Assert.True(rig.Shown(c.objective_dailoug));
        Assert.True(level.CompanionObj!.ActiveSelf);
        Assert.False(c.CutsceneAudio()!.IsPlaying);

        c.Ok_dailoug_pressed();
        // Well past where the intro would have blacked the screen out and ended.
        for (int i = 0; i < 60 * 15; i++)
        {
            // 900 frames carry the clock from 8.5 s to about 23.5 s, past the natural end at 21 s.
            // Every frame is checked, because a leftover fade or dialog might show only briefly.
            rig.Frames(1);
            Assert.False(rig.Shown(c.ScreenFader));
            Assert.False(rig.Shown(c.objective_dailoug));
        }
        Assert.True(level.Enemies!.ActiveSelf);
    }

    [Theory]
    [InlineData(MyGameConstants.FPSMod, 4)]
    [InlineData(MyGameConstants.SniperMod, 2)]
    public void The_skip_of_the_second_level_does_nothing_elsewhere(string mode, int number)
    {
        var rig = GameplayRig.Start(mode, number);
        rig.IntoPlay();
        var c = rig.Controller;
        // Called in the middle of play, in levels where this intro is not running. If the skip ran
        // the intro's ending anyway, the objectives would come up over the game.
        c.ShootingFun(0);
        rig.Frames(2);
        Assert.False(rig.Shown(c.objective_dailoug));
    }

    [Fact]
    public void The_player_is_held_still_through_the_intro_and_handed_back_after_it()
    {
        var rig = AtIntroStart();
        var start = rig.Player.Transform.Position;
        // The key is held to make the player try to walk; without it he would stay put even if
        // nothing held him. It is let go before the skip, so he does not walk off when he is
        // handed back.
        rig.Input.Press(Key.W);
        rig.Seconds(6f);
        Assert.True(rig.Player.paused);
        Assert.True(Vector3.Distance(start, rig.Player.Transform.Position) < 0.05f);
        rig.Input.Release(Key.W);
        rig.Controller.ShootingFun(0);
        rig.Controller.Ok_dailoug_pressed();
        rig.Frames(2);
        Assert.False(rig.Player.paused);
    }

    [Theory]
    [InlineData(4096, true)]
    [InlineData(1024, false)]
    public void The_intros_dust_needs_enough_memory_and_the_timings_do_not_change(int memoryMB, bool dust)
    {
        try
        {
            // The override is passed in as the step before loading, so that it is in force when
            // the level decides on the dust.
            var rig = AtIntroStart(() => DeviceServices.SystemMemoryOverrideMB = memoryMB);
            rig.Frames(1);
            Assert.Equal(dust, rig.Shown(rig.Controller.secondcutsceneParticles));
            // With the first frame this comes to just over 21.3 s, past the end at 21 s, so the
            // objectives must be up with the dust or without it.
            rig.Seconds(21.3f);
            Assert.True(rig.Shown(rig.Controller.objective_dailoug));
        }
        finally
        {
            // The override is static and would carry over into other tests, so it is cleared even
            // when a check fails.
            DeviceServices.SystemMemoryOverrideMB = null;
        }
    }

    [Fact]
    public void The_pair_walk_to_cover_crouch_and_the_partner_breaks_out()
    {
        var rig = AtIntroStart();
        var director = rig.Controller.CurrentLevel!.cutSceneObj!.GetComponent<CutsceneDirector>()!;
        var partner = director.SceneObject.Transform.Find("Partner")!;
        var you = director.SceneObject.Transform.Find("You")!;
        // Vector3 is a struct, so this keeps the starting place while the partner walks on.
        var startPartner = partner.Position;
        rig.Seconds(7.5f);
        var atCover = partner.Position;
        Assert.True(Vector3.Distance(startPartner, atCover) > 5f);
        Assert.True(Vector3.Distance(you.Position, atCover) < 2f);
        Assert.True(partner.SceneObject.GetComponent<Ironvale.Engine.Animation.Animator>()!.GetBool("crouch"));
        // That makes 20 s, shortly before the cut scene ends. The partner has left the cover by
        // then, while the other figure must still be within 2 m of it.
        rig.Seconds(12.5f);
        Assert.True(Vector3.Distance(partner.Position, atCover) > 5f);
        Assert.True(Vector3.Distance(you.Position, atCover) < 2f);
    }
}
