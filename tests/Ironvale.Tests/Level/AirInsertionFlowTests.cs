/*
 * Plays the first level's air insertion through the game's controller: the cabin scene on its
 * timetable, the skip, the drop and the level's end. ParachuteFun(1) starts the cabin scene and
 * ParachuteFun(0) skips it; SkippedToTheJump does both for the tests that only need the fall. The
 * last test uses another level to check when reaching the ground may bring up the objectives.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.UI;
using Xunit;

namespace Ironvale.Tests.Level;

public class AirInsertionFlowTests
{
    [Fact]
    public void The_cabin_intro_keeps_its_timetable_and_ends_with_the_jump()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 1);
        rig.Frames(2);
        var c = rig.Controller;
        Assert.True(rig.Shown(c.Starting_Dialogue));
        Assert.False(rig.Player.SceneObject.ActiveSelf);
        var cabin = c.CurrentLevel!.FirstLevelCutScene!;
        c.ParachuteFun(1);
        rig.Frames(1);
        Assert.True(rig.Shown(c.ScreenFader));
        // The waits add up from the start of the scene: the first line is checked at about 7 s,
        // the next two at 8 and 10 s, and the jump just before 25 s.
        rig.Seconds(2.05f);
        Assert.False(rig.Shown(c.ScreenFader));
        Assert.True(cabin.ActiveSelf);
        rig.Seconds(5f);
        Assert.True(rig.Shown(c.skipButton));
        Assert.Equal("It's Time to Jump!", rig.SpokenLine());
        rig.Seconds(1f);
        Assert.Equal("Let's GO!", rig.SpokenLine());
        rig.Seconds(2f);
        Assert.Equal("Buckle Up!", rig.SpokenLine());
        // The kinematic flag holds the diver in place during the cabin scene; clearing it is what
        // lets him fall.
        Assert.True(c.ParachuteRigidBody!.IsKinematic);
        rig.Seconds(14.9f);
        Assert.False(cabin.ActiveSelf);
        Assert.False(c.ParachuteRigidBody.IsKinematic);
        Assert.True(rig.Shown(c.gp_4));
        Assert.False(rig.Shown(c.skipButton));
    }

    [Fact]
    public void Skipping_gives_the_same_end_state_and_the_landing_completes_the_level()
    {
        var rig = SkippedToTheJump();
        var c = rig.Controller;
        Assert.False(c.CurrentLevel!.FirstLevelCutScene!.ActiveSelf);
        Assert.False(rig.Shown(c.ConversationDialogue));
        Assert.False(c.ParachuteRigidBody!.IsKinematic);
        Assert.True(rig.Shown(c.gp_4));
        // The fall from the drop height, the canopy and the landing take well under a minute.
        for (int i = 0; i < 60 * 90 && !c.level_complete_or_fail_event; i++) rig.Frames(1);
        Assert.True(c.level_complete_or_fail_event);
        // The default of 1 comes back when nothing is stored, so a 2 shows that the completion was
        // saved.
        Assert.Equal(2, Ironvale.Engine.Storage.Preferences.GetInt(MyGameConstants.unlockedLevelPref, 1));
        // The landing roll's signal comes after the outcome and must not bring the objectives over the dialog.
        rig.Seconds(FirstLevelInsertionRoll + 1f);
        Assert.False(rig.Shown(c.objective_dailoug));
    }

    [Fact]
    public void A_diver_steered_out_past_the_edge_of_the_map_comes_down_on_the_fields_beyond_and_the_level_still_ends()
    {
        var rig = SkippedToTheJump();
        var c = rig.Controller;
        // Look back over the shoulder, away from the map's middle, and push on all the way down.
        rig.Input.Press(MouseButton.Right);
        for (int i = 0; i < 60; i++)
        {
            rig.Input.MoveMouseBy(20f, 0f);
            rig.Frames(1);
        }
        rig.Input.Release(MouseButton.Right);
        rig.Input.Press(Key.W);
        var body = c.ParachuteRigidBody!;
        var diver = body.SceneObject.GetComponent<SkyDiver>()!;
        for (int i = 0; i < 60 * 90 && !c.level_complete_or_fail_event; i++) rig.Frames(1);
        rig.Input.Release(Key.W);

        var ground = Ironvale.Scenes.GamePlayScene.Catalog[(MyGameConstants.FPSMod, 1)].Ground;
        var at = body.Transform.Position;
        // The map is centred on the origin, so passing half its size on either axis is enough to
        // be outside. Without this check a diver who came down on the map would pass as well.
        Assert.True(MathF.Abs(at.X) > ground.Width / 2 || MathF.Abs(at.Z) > ground.Depth / 2, $"the diver stayed over the map, at {at}");
        Assert.True(diver.landingStarted, $"the diver never landed; he is at {at}");
        Assert.InRange(at.Y, 0.5f, 1.3f);
        Assert.True(c.level_complete_or_fail_event);
    }

    // The first level with its cabin scene started and skipped part-way, the diver just out of the door.
    private static GameplayRig SkippedToTheJump()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 1);
        rig.Frames(2);
        rig.Controller.ParachuteFun(1);
        // The skip button is up by about 7 s, so at 8 s the scene is well under way and has some
        // 17 s left to skip.
        rig.Seconds(8f);
        rig.Controller.ParachuteFun(0);
        rig.Frames(1);
        return rig;
    }

    /// <summary>
    /// Taken from the game's own constant, so the wait above follows the roll if its length
    /// changes.
    /// </summary>
    private const float FirstLevelInsertionRoll = Ironvale.Scenes.GamePlay.FirstLevelInsertion.LandingRollSeconds;

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Reaching_the_ground_shows_the_objectives_only_while_the_level_is_still_open(bool ended, bool objectives)
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 4);
        rig.IntoPlay();
        var c = rig.Controller;
        // The outcome need not come in the frame of the last kill, so it gets up to 300 frames
        // before the landing signal is sent.
        if (ended)
        {
            rig.KillAll();
            for (int i = 0; i < 60 * 5 && !c.level_complete_or_fail_event; i++) rig.Frames(1);
            Assert.True(c.level_complete_or_fail_event);
        }
        // The signal is called directly, so no drop is needed to test what follows it.
        c.CurrentLevel!.OnReachedGround();
        rig.Frames(1);
        Assert.Equal(objectives, rig.Shown(c.objective_dailoug));
    }
}
