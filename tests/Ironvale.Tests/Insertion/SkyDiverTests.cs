/*
 * Checks the sky diver's forces, canopy opening, model tilt and steering on a bare kinematic
 * diver. Stick feeds the virtual axes, frames run, and results are read from the constant force,
 * animator and transforms; the body does not fall, so its height changes only when a test moves
 * it. The starting place picks the state: 30 m above the ground box the canopy opens, while 500 m
 * up over OpenSky the diver stays in free fall. Steering also needs a camera rig, which the diver
 * hooks up about a second after it starts.
 */
using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;

namespace Ironvale.Tests.Insertion;

public class SkyDiverTests
{
    // Far beyond the ground box, where only what a test puts there lies below the diver.
    private static readonly Vector3 OpenSky = new(1000f, 0f, 0f);

    /// <summary>
    /// Positive y pushes forward and negative y pulls back. The axes are set through static calls,
    /// not on a diver, and must be set before the frames that should use them.
    /// </summary>
    private static void Stick(float x, float y)
    {
        VirtualControls.SetAxis("Joystick Move X", x);
        VirtualControls.SetAxis("Joystick Move Y", y);
    }

    /// <summary>
    /// The forward push is 300 times the stick clamped to 0..1, so 0.5 gives 150 and a pull back
    /// gives none rather than a push backward.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 300f)]
    [InlineData(0.5f, 150f)]
    [InlineData(-1f, 0f)]
    public void Free_fall_pushes_down_by_200_and_forward_only_while_the_stick_is_forward(float stick, float forward)
    {
        var world = new DiveWorld();
        var diver = DiveWorld.Diver<SkyDiver>(OpenSky + new Vector3(0f, 500f, 0f));
        Stick(0f, stick);
        world.Frames(2);

        Assert.Equal(SkyDiver.DiveState.dive, diver.curSate);
        Assert.Equal(new Vector3(0f, -200f, forward), diver.constForce!.RelativeForce);
        Assert.Equal(Vector3.Zero, diver.constForce.Force);
        Assert.Equal(MathUtil.Clamp01(stick), diver.moveAmount);
        // "vertical" approaches the push with a 0.2 s damping time: two frames cover 1 − e^(−2/60/0.2) of the way.
        float expected = MathUtil.Clamp01(stick) * (1f - MathF.Exp(-2f * DiveWorld.Dt / 0.2f));
        Assert.Equal(expected, diver.anim!.GetFloat("vertical"), 3);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 400f)]
    [InlineData(-1f, 0f)]
    public void Under_the_canopy_the_push_weakens_and_the_stick_glides_forward(float stick, float forward)
    {
        var world = new DiveWorld();
        var diver = DiveWorld.Diver<SkyDiver>(new Vector3(0f, 30f, 0f));
        Stick(0f, stick);
        world.Frames(2);

        Assert.Equal(SkyDiver.DiveState.parachute, diver.curSate);
        // Force and RelativeForce together push this unrotated diver down by 100 + 50 = 150,
        // against 200 in free fall.
        Assert.Equal(new Vector3(0f, -100f, 0f), diver.constForce!.Force);
        Assert.Equal(new Vector3(0f, -50f, forward), diver.constForce.RelativeForce);
    }

    [Theory]
    [InlineData(Layers.Default, true)]
    [InlineData(GameLayers.Player, false)]
    [InlineData(GameLayers.Diver, false)]
    [InlineData(GameLayers.Friendly, false)]
    [InlineData(11, true)]
    public void The_canopy_opens_on_the_first_frame_a_50_m_ray_finds_ground_outside_layers_8_to_10(int layer, bool opens)
    {
        var world = new DiveWorld();
        DiveWorld.Box("Below", OpenSky + new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), layer);
        var diver = DiveWorld.Diver<SkyDiver>(OpenSky + new Vector3(0f, 51f, 0f));
        float openedAt = float.NaN;
        // NaN marks a canopy that has not opened. Sinking 0.2 m a frame from 51 m, the diver is at
        // 50.0 on the fifth frame and 49.8 on the sixth, and rounding may decide which ray first
        // reaches the ground. 250 frames bring it down to 1 m, so an ignored layer is tried at
        // close range too.
        for (int frame = 0; frame < 250 && float.IsNaN(openedAt); frame++)
        {
            diver.Transform.Position -= new Vector3(0f, 0.2f, 0f);
            world.Frames(1);
            if (diver.curSate == SkyDiver.DiveState.parachute) openedAt = diver.Transform.Position.Y;
        }

        if (!opens)
        {
            Assert.True(float.IsNaN(openedAt));
            Assert.True(diver.cloudParticles!.IsPlaying);
            return;
        }
        Assert.InRange(openedAt, 49.8f, 50f);
        Assert.True(diver.diveGroundCheck);
        Assert.False(diver.cloudParticles!.IsPlaying);
        Assert.Equal(PoseNames.Canopy, diver.anim!.CurrentPose);
        // Brackets the delay before the canopy object appears: still hidden after 0.45 s, shown by
        // 0.55 s.
        world.Seconds(0.45f);
        Assert.False(diver.Parachute!.ActiveSelf);
        world.Seconds(0.1f);
        Assert.True(diver.Parachute.ActiveSelf);
    }

    /// <summary>
    /// 28.618 is 30 × (1 - 0.95^60), which is 5% of the remaining angle closed in each of 60
    /// frames. Half stick halves the result, and a pull back leaves the model level.
    /// </summary>
    [Theory]
    // stick, the model's yaw at the opening, pitch reached after one second at 60 frames a second
    [InlineData(1f, 0f, 28.618f)]
    [InlineData(0.5f, 0f, 14.309f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(1f, 20f, 28.618f)]
    public void Under_the_canopy_the_model_pitches_toward_30_degrees_times_the_stick(float stick, float yaw, float pitch)
    {
        var world = new DiveWorld();
        var diver = DiveWorld.Diver<SkyDiver>(new Vector3(0f, 30f, 0f), d => d.diver!.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f));
        Stick(0f, stick);
        // This frame opens the canopy and records the model's rotation as the base; the 60 frames
        // after it do the tilting, which is why they are run separately. The yaw must stay at the
        // recorded value.
        world.Frames(1);
        Assert.Equal(SkyDiver.DiveState.parachute, diver.curSate);
        Assert.Equal(yaw, diver.baseRotation.Y, 3);

        world.Frames(60);
        var angles = diver.diver!.Transform.LocalEulerAngles;
        Assert.Equal(pitch, angles.X, 1);
        Assert.Equal(yaw, angles.Y, 2);
        Assert.Equal(0f, MathUtil.SignedAngle(angles.Z), 2);
    }

    /// <summary>
    /// The stick is read from the camera's point of view: with the camera at yaw 90, pushing
    /// forward heads for +X, and at 180 for -Z.
    /// </summary>
    [Theory]
    // camera yaw, stick x, stick y, the heading the body turns to
    [InlineData(0f, 1f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f, -1f, 0f)]
    [InlineData(90f, 0f, 1f, 1f, 0f)]
    [InlineData(180f, 0f, 1f, 0f, -1f)]
    public void Steering_turns_the_body_toward_the_stick_seen_from_the_camera_once_it_is_hooked_up(float cameraYaw, float x, float y, float headingX, float headingZ)
    {
        var world = new DiveWorld();
        var camera = DiveWorld.CameraRig(cameraYaw);
        var diver = DiveWorld.Diver<SkyDiver>(OpenSky + new Vector3(0f, 500f, 0f));
        Stick(x, y);

        // 54 frames end before the hook-up, so the held stick must not have turned the body yet.
        // The next 12 carry it past one second, when the camera is found and set to its dive
        // state.
        world.Seconds(0.9f);
        Assert.Null(diver.camHandler);
        Assert.True(MathUtil.Angle(Quaternion.Identity, diver.Transform.Rotation) < 1e-3f, "the body turned before the camera was hooked up");

        world.Seconds(0.2f);
        Assert.Same(camera, diver.camHandler);
        Assert.Equal("Dive", camera.activeStateID);
        Assert.True(camera.isController);
        Assert.False(camera.isSmoothFollow);

        var goal = MathUtil.LookRotation(new Vector3(headingX, 0f, headingZ));
        // Sampled after the hook-up so that one frame's turn can be computed on its own: at 60
        // frames a second the blend factor is 5/60, about 0.083. Repeated over three more seconds
        // it brings the body within half a degree of the goal.
        var before = diver.Transform.Rotation;
        world.Frames(1);
        var expected = Quaternion.Lerp(before, goal, DiveWorld.Dt * 5f);
        Assert.True(MathUtil.Angle(expected, diver.Transform.Rotation) < 0.01f);
        Assert.True(MathUtil.Angle(goal, diver.Transform.Rotation) < MathUtil.Angle(goal, before));

        world.Seconds(3f);
        Assert.True(MathUtil.Angle(goal, diver.Transform.Rotation) < 0.5f);
    }

    [Fact]
    public void Without_stick_input_the_body_keeps_its_heading()
    {
        var world = new DiveWorld();
        DiveWorld.CameraRig(0f);
        var start = MathUtil.Euler(0f, 70f, 0f);
        var diver = DiveWorld.Diver<SkyDiver>(OpenSky + new Vector3(0f, 500f, 0f), d => d.Transform.Rotation = start);
        // Three seconds is well past the hook-up, and the heading is 70 degrees away from the
        // camera's, so a body that turned toward the camera without stick input would be noticed.
        world.Seconds(3f);
        Assert.True(MathUtil.Angle(start, diver.Transform.Rotation) < 0.01f);
    }
}
