using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Tests.Insertion;

public class WholeDropTests
{
    private sealed record Drop(float OpenedAt, float TouchDownSpeed, int LandingFrame, int FramesToComplete);

    private static (DiveWorld World, SkyDive Dive) Build(float height)
    {
        var world = new DiveWorld();
        var controller = world.AddController();
        var hud = Ironvale.Engine.UI.UiFactory.Canvas("HUD");
        var dive = SkyDiveSetup.Build(new SceneObject("Level 1").Transform, new Vector3(0f, height, 0f), 30f, hud, 0);
        controller.gp_4 = dive.gp_4;
        world.Frames(5);
        return (world, dive);
    }

    [Fact]
    public void Released_at_300_m_the_diver_falls_opens_at_50_m_lands_and_completes_the_level_once()
    {
        var (world, dive) = Build(300f);
        var body = dive.ParachuteRigidBody;
        world.Seconds(2f);
        Assert.Equal(300f, body.Transform.Position.Y, 3);
        Assert.Equal(0, world.Ads!.Count(DiveWorld.CompleteEvent));

        dive.ParachuteRigidBody.IsKinematic = false;
        dive.gp_4.SetActive(true);
        float openedAt = -1f, touchDownSpeed = -1f;
        int frame = 0, landingFrame = -1, completeFrame = -1;
        while (frame < 60 * 60 && completeFrame < 0)
        {
            world.Frames(1);
            frame++;
            if (openedAt < 0f && dive.Diver.curSate == SkyDiver.DiveState.parachute) openedAt = body.Transform.Position.Y;
            if (landingFrame < 0 && dive.Diver.landingStarted)
            {
                landingFrame = frame;
                touchDownSpeed = body.Velocity.Length();
            }
            if (world.Controller!.level_complete_or_fail_event) completeFrame = frame;
        }

        Assert.InRange(openedAt, 49f, 50f);
        Assert.True(landingFrame > 0, "the diver never landed");
        Assert.InRange(completeFrame - landingFrame, 107, 109);
        // Under the filled canopy the descent has slowed from free fall to a walk-in landing.
        Assert.InRange(touchDownSpeed, 3f, 9f);
        Assert.False(dive.gp_4.ActiveSelf);
        world.Seconds(5f);
        Assert.Equal(1, world.Ads.Count(DiveWorld.CompleteEvent));
        Assert.InRange(body.Transform.Position.Y, 0.5f, 1.3f);
    }
}
