/*
 * Drives the dive's control panel through scripted mouse, key and button calls, then checks its
 * movement flags, published key codes, the paratrooper's pose and the music. Build assembles a
 * headless world and a sky dive, subscribes a recorder to KeyPressed and runs past start-up.
 * HoldStick turns a deflection into a mouse press on the joystick, so stick tests go through the
 * input device rather than setting flags. Frames have to run between an input and its assertion,
 * because flags and publications come out of the running frames.
 */
using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.UI;

namespace Ironvale.Tests.Insertion;

public class ControlPanelTests
{
    /// <summary>
    /// Bundles a world and its panel with the latest published array and a running count. Published
    /// stays null until the first event, which lets a test tell an empty publication from none at
    /// all.
    /// </summary>
    private sealed class Panel
    {
        public required DiveWorld World;
        public required ControlPanel Control;
        public PressedKeyCode[]? Published;
        public int Publications;

        /// <summary>Holds the movement stick with the mouse at a deflection (y up) and lets a few frames pass.</summary>
        public void HoldStick(float x, float y)
        {
            // Screen y grows downward, so an upward deflection is subtracted. With a radius of
            // 100, (0.5, 0.7) lands 50 to the right of the centre and 70 above it. The mouse moves
            // before the button goes down, so the press lands at the deflected point.
            var centre = Control.joystickValue!.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
            float radius = Control.joystickValue.Radius;
            World.Input.MoveMouseTo(centre.X + x * radius, centre.Y - y * radius);
            World.Input.Press(MouseButton.Left);
            World.Frames(4);
        }
    }

    private static Panel Build()
    {
        var world = new DiveWorld();
        var dive = SkyDiveSetup.Build(new SceneObject("Level").Transform, new Vector3(0f, 500f, 0f), 0f, UiFactory.Canvas("HUD"), 0);
        // The setup leaves this group inactive, so it is switched on before the frames run.
        dive.gp_4.SetActive(true);
        var panel = new Panel { World = world, Control = dive.ControlPanel };
        dive.ControlPanel.KeyPressed += codes =>
        {
            panel.Published = codes;
            panel.Publications++;
        };
        // Past the first second, when the divers' one-off camera hook-ups have run.
        world.Seconds(1.2f);
        return panel;
    }

    /// <summary>
    /// In the (0.5, 0.7) row both forward and right are set, yet only ForwardPressed is published.
    /// The last two rows set no flag: 0.55 up and 0.75 down fall short, though 0.7 up and a full
    /// pull down register.
    /// </summary>
    [Theory]
    // stick x, y → forward, back, left, right, the lift stick's up flag, the published code (-1: none)
    [InlineData(0f, -1f, false, true, false, false, false, (int)PressedKeyCode.BackPressed)]
    [InlineData(0.5f, 0.7f, true, false, false, true, false, (int)PressedKeyCode.ForwardPressed)]
    [InlineData(-0.6f, 0f, false, false, true, false, true, (int)PressedKeyCode.LeftPressed)]
    [InlineData(0.6f, -0.3f, false, false, false, true, false, (int)PressedKeyCode.RightPressed)]
    [InlineData(0.35f, 0.55f, false, false, false, false, false, -1)]
    [InlineData(0f, -0.75f, false, false, false, false, false, -1)]
    public void The_stick_sets_the_movement_flags_each_frame_and_the_first_pressed_one_is_published(float x, float y,
        bool forward, bool back, bool left, bool right, bool liftUp, int code)
    {
        var p = Build();
        p.HoldStick(x, y);
        var c = p.Control;

        Assert.Equal((forward, back, left, right), (c.IsForward, c.IsBack, c.IsLeft, c.IsRight));
        Assert.Equal(liftUp, c.LiftInput_Joystick!.UpFlag);
        // With no flag set the panel still publishes, but an empty array, so null and empty are
        // checked apart.
        Assert.NotNull(p.Published);
        if (code < 0) Assert.Empty(p.Published!);
        else Assert.Equal(new[] { (PressedKeyCode)code }, p.Published);
    }

    [Fact]
    public void Letting_go_of_the_stick_clears_its_flags()
    {
        var p = Build();
        p.HoldStick(0.6f, 0.9f);
        Assert.True(p.Control.IsForward && p.Control.IsRight);
        p.World.Input.Release(MouseButton.Left);
        p.World.Frames(3);
        Assert.False(p.Control.IsForward || p.Control.IsRight);
        Assert.Empty(p.Published!);
    }

    [Theory]
    [InlineData(new[] { "SpeedUp", "TurnLeft" }, PressedKeyCode.SpeedUpPressed)]
    [InlineData(new[] { "TurnRight", "SpeedDown" }, PressedKeyCode.SpeedDownPressed)]
    [InlineData(new[] { "TurnRight", "TurnLeft" }, PressedKeyCode.TurnLeftPressed)]
    [InlineData(new[] { "TurnRight" }, PressedKeyCode.TurnRightPressed)]
    public void Held_buttons_publish_only_the_first_in_priority_order_every_physics_step(string[] held, PressedKeyCode expected)
    {
        var p = Build();
        // No release handler is called, so the buttons stay held through the second below.
        // Pressing order does not matter: TurnRight before SpeedDown still publishes
        // SpeedDownPressed.
        foreach (var b in held)
        {
            switch (b)
            {
                case "SpeedUp": p.Control.SpeedUpPressed(); break;
                case "SpeedDown": p.Control.SpeedDownPressed(); break;
                case "TurnLeft": p.Control.TrunedLeftButtonPressed(); break;
                default: p.Control.TrunedRightButtonPressed(); break;
            }
        }
        // Build has already run 72 frames with their own publications, so only the difference
        // counts.
        int before = p.Publications;
        p.World.Seconds(1f);
        // 50 physics steps a second, one publication each.
        Assert.InRange(p.Publications - before, 49, 51);
        Assert.Equal(new[] { expected }, p.Published);
    }

    [Fact]
    public void Speed_up_outranks_the_stick_held_forward()
    {
        var p = Build();
        p.Control.SpeedUpPressed();
        p.HoldStick(0f, 1f);
        Assert.True(p.Control.IsForward);
        Assert.Equal(new[] { PressedKeyCode.SpeedUpPressed }, p.Published);
        // The mouse button is still down, so the stick's forward code takes over once speed-up is
        // let go.
        p.Control.SpeedUpReleaseed();
        p.World.Frames(3);
        Assert.Equal(new[] { PressedKeyCode.ForwardPressed }, p.Published);
    }

    [Fact]
    public void Holding_the_stick_sideways_leans_the_paratrooper_for_three_seconds_with_one_turn_running()
    {
        var p = Build();
        var anim = p.Control.anim!;
        Assert.NotNull(anim);
        p.HoldStick(0.9f, 0f);
        Assert.True(anim.GetBool("isRight"));
        Assert.False(anim.GetBool("isIdle"));
        Assert.Equal(PoseNames.CanopyRight, anim.CurrentPose);

        // Counted while the turn is running: an equal count 1.5 s later shows that holding the
        // stick adds no second routine. The two waits total 3.1 s, just past the three-second
        // lean.
        int routines = p.World.Runtime.Routines.Count;
        p.World.Seconds(1.5f);
        Assert.Equal(routines, p.World.Runtime.Routines.Count);
        p.World.Seconds(1.6f);
        Assert.False(anim.GetBool("isRight"));
        Assert.True(anim.GetBool("isIdle"));

        // Going over to the other side starts that side's turn.
        p.World.Input.Release(MouseButton.Left);
        p.World.Frames(2);
        p.HoldStick(-0.9f, 0f);
        Assert.True(anim.GetBool("isLeft"));
        Assert.False(anim.GetBool("isIdle"));
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(1f, false)]
    public void The_music_key_turns_the_music_up_and_starts_it_unless_it_is_already_up(float volume, bool starts)
    {
        var p = Build();
        var music = p.Control.MusicSound!;
        // One second of silence at 8000 Hz mono, longer than the three frames run below, so a
        // started clip is still playing when checked. From 0.5 the key raises the volume to 1 and
        // starts it; at 1 it stays stopped.
        music.Clip = AudioClip.FromSamples("Music", 8000, 1, new float[8000]);
        music.Volume = volume;
        p.World.Input.Press(Key.M);
        p.World.Frames(3);
        Assert.Equal(1f, music.Volume);
        Assert.Equal(starts, music.IsPlaying);
    }
}
