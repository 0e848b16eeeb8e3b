/*
 * Checks that a steered descent costs no managed memory per frame, once in the free dive from 1500
 * m and once under the canopy from 45 m. The test builds a dive, releases the body, holds the
 * mouse on the joystick and lets the start-up pass before it measures 50 frames.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.UI;

namespace Ironvale.Tests.Insertion;

public class SteadyDescentTests
{
    [Theory]
    [InlineData(1500f)]
    [InlineData(45f)]
    public void A_steered_descent_allocates_nothing_from_frame_to_frame(float height)
    {
        var world = new DiveWorld();
        world.AddController();
        var dive = SkyDiveSetup.Build(new SceneObject("Level").Transform, new Vector3(0f, height, 0f), 0f, UiFactory.Canvas("HUD"), 0);
        dive.gp_4.SetActive(true);
        dive.ParachuteRigidBody.IsKinematic = false;
        world.Frames(1);
        // The stick held forward and to the right, with the mouse.
        var stick = dive.ControlPanel.joystickValue!;
        // Screen Y grows downwards, so the minus on Y pushes the stick up, which reaches the diver
        // as a positive y.
        var centre = stick.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        world.Input.MoveMouseTo(centre.X + 50f, centre.Y - 50f);
        world.Input.Press(MouseButton.Left);
        // Past the camera hook-up and the companions' canopies opening, into their 2-second sway runs.
        world.Seconds(2.5f);
        Assert.True(dive.Diver.x > 0.5f && dive.Diver.y > 0.5f);
        Assert.Equal(height > 100f ? SkyDiver.DiveState.dive : SkyDiver.DiveState.parachute, dive.Diver.curSate);

        long before = GameFixture.AllocationMark();
        world.Frames(50);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
