/*
 * Drops a parachutist from 300 m and follows the fall through canopy, touchdown and level
 * completion, with and without a landing target. Both tests get their world from Build, which
 * leaves the body kinematic, so nobody falls until a test clears that flag. The soldiers in
 * dive.Enemies wait for the same release.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;

namespace Ironvale.Tests.Insertion;

public class WholeDropTests
{
    /// <summary>
    /// The target, the diver and the controller share one Events object, so an entry or a landing
    /// reaches the controller. The optional zone is centred 6 m up with a height of 12, so it rests
    /// on the ground.
    /// </summary>
    private static (DiveWorld World, SkyDive Dive) Build(float height, bool landingTarget)
    {
        var world = new DiveWorld();
        var controller = world.AddController();
        if (landingTarget)
        {
            var zone = DiveWorld.Box("Landing Target", new Vector3(0f, 6f, 0f), new Vector3(60f, 12f, 60f), Layers.IgnoreRaycast, trigger: true);
            zone.AddComponent<DestinationTriggered>(d => d.Events = controller.Events);
        }
        var dive = SkyDiveSetup.Build(new SceneObject("Level 1").Transform, new Vector3(0f, height, 0f), 30f, UiFactory.Canvas("HUD"), 0);
        controller.gp_4 = dive.gp_4;
        dive.Diver.Events = controller.Events;
        world.Frames(5);
        return (world, dive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Released_at_300_m_the_diver_falls_opens_at_50_m_lands_and_the_level_completes_once(bool landingTarget)
    {
        var (world, dive) = Build(300f, landingTarget);
        var body = dive.ParachuteRigidBody;
        var controller = world.Controller!;
        world.Seconds(2f);
        Assert.Equal(300f, body.Transform.Position.Y, 3);
        Assert.Equal(SkyDiveSetup.DiveStateId, dive.CameraManager.activeStateID);

        body.IsKinematic = false;
        dive.gp_4.SetActive(true);
        float openedAt = -1f, touchDownSpeed = -1f;
        int frame = 0, landingFrame = -1, enteredFrame = -1, completeFrame = -1;
        // Waits for both the landing and the completion, because with a target the completion can
        // come first. The cap of 3600 frames ends the loop if either never happens.
        while (frame < 60 * 60 && (completeFrame < 0 || landingFrame < 0))
        {
            world.Frames(1);
            frame++;
            if (openedAt < 0f && dive.Diver.curSate == SkyDiver.DiveState.parachute) openedAt = body.Transform.Position.Y;
            if (landingFrame < 0 && dive.Diver.landingStarted)
            {
                landingFrame = frame;
                touchDownSpeed = body.Velocity.Length();
            }
            if (enteredFrame < 0 && controller.DiverInTrigger) enteredFrame = frame;
            if (completeFrame < 0 && controller.level_complete_or_fail_event) completeFrame = frame;
        }

        // The height is read after the frame in which the state changed, so it lies a little under
        // 50: at about 25 m/s one frame of 1/60 s is some 0.4 m.
        Assert.InRange(openedAt, 49f, 50f);
        Assert.True(landingFrame > 0, "the diver never landed");
        // Under the filled canopy the fall has slowed from about 25 m/s to a landing one can walk away from.
        Assert.InRange(touchDownSpeed, 3f, 9f);
        // With the target, completion follows a few frames after entry, before touchdown. Without
        // it, completion waits about 108 frames after the landing, 1.8 s at 60 frames a second.
        if (landingTarget)
        {
            Assert.True(enteredFrame > 0 && enteredFrame < landingFrame, "the target should take the diver in above 5 m");
            Assert.InRange(completeFrame - enteredFrame, 5, 8);
        }
        else
        {
            Assert.InRange(completeFrame - landingFrame, 107, 109);
        }
        Assert.False(dive.gp_4.ActiveSelf);
        // The extra seconds give a second completion event time to show up, and the body time to
        // settle.
        world.Seconds(5f);
        Assert.Equal(1, world.Ads!.Count(DiveWorld.CompleteEvent));
        Assert.InRange(body.Transform.Position.Y, 0.5f, 1.3f);
        Assert.True(Vector3.Dot(body.Transform.Up, MathUtil.WorldUp) > 0.999f, "the parachutist toppled over");
    }

    [Fact]
    public void The_enemies_jump_only_with_the_parachutist_and_open_their_canopies_above_the_ground()
    {
        var (world, dive) = Build(300f, landingTarget: false);
        // ToArray takes the positions now; a lazy query would read the current ones later and
        // compare them with themselves.
        var starts = dive.Enemies.Select(e => e.Transform.Position).ToArray();
        world.Seconds(3f);
        for (int i = 0; i < starts.Length; i++) Assert.Equal(starts[i], dive.Enemies[i].Transform.Position);

        dive.ParachuteRigidBody.IsKinematic = false;
        world.Seconds(20f);
        foreach (var enemy in dive.Enemies)
        {
            Assert.Equal(SkyDiver.DiveState.parachute, enemy.curSate);
            Assert.True(enemy.Parachute!.ActiveSelf);
            Assert.InRange(enemy.Transform.Position.Y, 0.5f, 1.3f);
            // They come to rest at the same height as the parachutist, but must not start a
            // landing of their own.
            Assert.False(enemy.landingStarted);
            Assert.Equal("Untagged", enemy.SceneObject.Tag);
        }
    }
}
