/*
 * Checks how the first-person player turns and moves under scripted input on flat ground. Each
 * test builds a scene and sets input fields, then runs frames and reads the player's transform,
 * look angles or state. Most run a few frames before giving input, so the rig has started up and
 * stands on the ground. Input fields hold their value until changed, and a single jump therefore
 * goes through Press, which clears it after one frame.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Engine.Tests.Packages.FirstPerson;

public class LookAndMovementTests
{
    [Fact]
    public void The_mouse_look_starts_at_the_hooks_yaw()
    {
        var s = new FirstPersonScene();
        // Set before the first frame, because the look takes its starting yaw when it begins to
        // run. A yaw of 90 turns forward from +Z to +X.
        FirstPersonHooks.StartYaw = () => 90f;
        s.Frames(2);
        Assert.Equal(90f, s.Player.Look.Yaw, 3);
        Assert.True(Vector3.Distance(s.Player.Transform.Forward, Vector3.UnitX) < 1e-3f, $"forward {s.Player.Transform.Forward}");
    }

    [Fact]
    public void Without_the_hook_the_look_keeps_the_bodys_own_yaw()
    {
        var s = new FirstPersonScene();
        s.Player.Transform.Rotation = MathUtil.Euler(0f, -45f, 0f);
        s.Frames(2);
        Assert.Equal(-45f, s.Player.Look.Yaw, 2);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Look_input_turns_by_sensitivity_and_pitch_stops_at_the_limit(float sensitivity)
    {
        var s = new FirstPersonScene();
        s.Player.lookSensitivity = sensitivity;
        // Setting the field is followed by this call, which passes the new value on to the look.
        s.Player.ApplyLookSensitivity();
        s.Frames(2);
        // One frame of input followed by 30 without: smoothing spreads the turn over later frames,
        // and the total must come to baseSpeed times sensitivity, so doubling the latter doubles
        // the yaw.
        s.Input.LookX = 1f;
        s.Frames(1);
        s.Input.LookX = 0f;
        s.Frames(30);
        Assert.Equal(s.Player.Look.baseSpeed * sensitivity, s.Player.Look.Yaw, 2);

        // Positive LookY drives pitch to the negative limit. The way back gets 120 frames, since
        // it crosses the whole range between the limits.
        s.Input.LookY = 5f;
        s.Frames(60);
        Assert.Equal(-SmoothMouseLook.PitchLimit, s.Player.Look.Pitch, 3);
        s.Input.LookY = -5f;
        s.Frames(120);
        Assert.Equal(SmoothMouseLook.PitchLimit, s.Player.Look.Pitch, 3);
    }

    [Theory]
    [InlineData("walk", 3.9f, 4.6f)]
    [InlineData("sprint", 6.3f, 7.1f)]
    [InlineData("crouch", 1.8f, 2.3f)]
    public void The_player_moves_forward_at_the_pace_of_its_gait(string gait, float min, float max)
    {
        var s = new FirstPersonScene();
        s.Frames(2);
        s.Input.MoveY = 1f;
        s.Input.SprintHold = gait == "sprint";
        s.Input.CrouchHold = gait == "crouch";
        s.Seconds(1);
        var p = s.Player.Transform.Position;
        // Starting at Z 0 and moving for one second, the distance in metres is the average speed,
        // including any time spent getting up to pace.
        Assert.InRange(p.Z, min, max);
        Assert.InRange(p.Y, -0.05f, 0.05f);
        Assert.InRange(MathF.Abs(p.X), 0f, 0.01f);
    }

    [Fact]
    public void A_wall_stops_the_player()
    {
        var s = new FirstPersonScene();
        FirstPersonScene.Box("wall", new Vector3(0f, 1.5f, 3.5f), new Vector3(10f, 3f, 1f));
        s.Frames(2);
        s.Input.MoveY = 1f;
        s.Seconds(3);
        float z = s.Player.Transform.Position.Z;
        // The wall's near face is at 3.5 - 0.5 = 3, and the capsule must stop one radius short of
        // it, with 1 cm of slack. The lower bound shows the player did get there.
        Assert.InRange(z, 2.5f, 3f - FirstPersonRig.CapsuleRadius + 0.01f);
    }

    [Fact]
    public void Jumping_lifts_the_player_and_gravity_brings_it_back()
    {
        var s = new FirstPersonScene();
        s.Frames(5);
        Assert.True(s.Player.IsGrounded);
        s.Press(i => i.JumpPress = true);
        float top = 0f;
        // The peak falls somewhere within the second, so the highest point is tracked frame by
        // frame; by the end the player must have landed.
        for (int i = 0; i < 60; i++)
        {
            s.Frames(1);
            top = MathF.Max(top, s.Player.Transform.Position.Y);
        }
        Assert.InRange(top, 0.4f, 0.8f);
        Assert.InRange(s.Player.Transform.Position.Y, -0.02f, 0.02f);
        Assert.True(s.Player.IsGrounded);
    }

    [Fact]
    public void Crouching_lowers_the_camera_and_a_low_ceiling_keeps_the_player_down()
    {
        var s = new FirstPersonScene();
        s.Frames(2);
        s.Input.CrouchHold = true;
        s.Seconds(0.5);
        Assert.True(s.Player.IsCrouching);
        Assert.Equal(FPSPlayer.CrouchEyeHeight, s.Player.Camera.Transform.LocalPosition.Y, 1);

        // The underside is at 1.5 - 0.1 = 1.4 m. The box is added after the player has crouched,
        // so it sits overhead and blocks standing up once the key is released.
        FirstPersonScene.Box("ceiling", new Vector3(0f, 1.5f, 0f), new Vector3(4f, 0.2f, 4f));
        s.Input.CrouchHold = false;
        s.Seconds(0.5);
        Assert.True(s.Player.IsCrouching);
    }

    [Theory]
    [InlineData("paused")]
    [InlineData("disabled")]
    [InlineData("restarting")]
    public void A_paused_or_disabled_player_does_not_move_or_turn(string how)
    {
        var s = new FirstPersonScene();
        s.Frames(2);
        if (how == "paused") s.Player.paused = true;
        else if (how == "disabled") s.Player.Enabled = false;
        else s.Player.restarting = true;
        s.Input.MoveY = 1f;
        s.Input.LookX = 1f;
        s.Seconds(1);
        // The comparison is exact: even a small drift while stopped fails.
        Assert.Equal(Vector3.Zero, s.Player.Transform.Position);
        Assert.Equal(0f, s.Player.Look.Yaw);
    }
}
