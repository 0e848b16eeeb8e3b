/*
 * Tests CameraManager on a small hierarchy of rig, pivot, holder and camera: the rig follows a
 * target and yaws, the pivot tilts, and the holder slides along Z to keep its distance or avoid
 * walls. Make builds that hierarchy and leaves it in a level state, after which a test adds
 * obstacles, input or a target and steps the runtime frame by frame. Expected values often depend
 * on how many frames have run, since distance and field of view ease a fixed share of the
 * remaining way per frame.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;

namespace Ironvale.Tests.CameraInput;

public class CameraManagerTests
{
    private const string Level = "Level";

    /// <summary>A rig at the origin looking along +Z with a level (untilted) state of the given distance and field of view.</summary>
    private sealed class Rig
    {
        public required EngineRuntime Runtime;
        public required CameraManager Manager;
        public Transform Holder => Manager.cameraTrans!;
        public Camera Camera => Manager.MainCamera!;

        /// <summary>
        /// Tests of physics timing pass a shorter dt, so that some frames end without a physics
        /// step.
        /// </summary>
        public void Frames(int n, double dt = GameFixture.Frame)
        {
            for (int i = 0; i < n; i++) Runtime.RunFrame(dt);
        }
    }

    /// <summary>
    /// The holder starts at -4 and the camera at 60° whatever the arguments say, so a state with
    /// other values begins easing at once. Turning is unsmoothed, so input shows in full in the
    /// same frame. Configure runs after the defaults and can override them or add states.
    /// </summary>
    private static Rig Make(float cameraZ = -4f, float fov = 60f, UpdateType update = UpdateType.PerFrame, Action<CameraManager>? configure = null)
    {
        var runtime = GameFixture.Create();
        var root = new SceneObject("Rig");
        var pivot = new SceneObject("Pivot", root.Transform);
        var holder = new SceneObject("Holder", pivot.Transform);
        holder.Transform.LocalPosition = new Vector3(0f, 0f, -4f);
        var cam = new SceneObject("Camera", holder.Transform) { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>(c => c.FieldOfView = 60f);
        var manager = root.AddComponent<CameraManager>(m =>
        {
            m.turnSmooth = 0f;
            m.cameraStates.Add(new CameraState { id = Level, minAngle = 0f, maxAngle = 0f, cameraZ = cameraZ, cameraFov = fov, updateType = update });
            configure?.Invoke(m);
        });
        var rig = new Rig { Runtime = runtime, Manager = manager };
        // Runs one frame in the default state, so that the change below is a real switch between
        // two states.
        rig.Frames(1);
        manager.ChangeState(Level);
        // Once more, so the pivot has left the default state's smallest tilt for this state's level view.
        rig.Frames(1);
        return rig;
    }

    /// <summary>
    /// Several tests call AvoidWalls straight after this, so they count on a new collider being hit
    /// by rays before any frame has run.
    /// </summary>
    private static void Wall(Vector3 centre, Vector3 size, int layer = Layers.Default)
    {
        var o = new SceneObject("Obstacle") { Layer = layer };
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>(b => b.Size = size);
    }

    /// <summary>
    /// Only 0.1 m wide, so that it stands at one sample depth and is not met by the rays at
    /// neighbouring ones.
    /// </summary>
    private static readonly Vector3 Pillar = new(0.1f, 10f, 0.1f);

    [Fact]
    public void A_wall_3_m_behind_the_pivot_pulls_the_camera_to_two_thirds_of_the_way_and_the_holder_eases_there()
    {
        var rig = Make();
        Wall(new Vector3(0f, 0f, -3.1f), new Vector3(10f, 10f, 0.2f));
        // The wall is 0.2 m thick and centred at -3.1, so its near face is at -3, and two thirds
        // of that is -2.
        Assert.Equal(-2f, rig.Manager.AvoidWalls(-4f), 3);

        rig.Frames(1);
        // The way left is 2 m, from -4 to -2, and one frame covers DiveFraction of it. Later
        // frames take the same share of what remains, so the holder closes in without
        // overshooting.
        Assert.Equal(-4f + 2f * DiveFraction, rig.Holder.LocalPosition.Z, 3);
        rig.Frames(120);
        Assert.Equal(-2f, rig.Holder.LocalPosition.Z, 2);
    }

    // The holder covers frame time × 5 of the remaining way each update.
    private const float DiveFraction = (float)(GameFixture.Frame * 5.0);

    /// <summary>
    /// The result is two thirds of the obstacle's depth: -2 gives -1.3333 and -4 gives -2.6667. A
    /// pillar 1.3 m aside is out of reach of the one-metre side rays and leaves the full -4.
    /// </summary>
    [Theory]
    // obstacles near the line behind the pivot → the distance the camera is pulled to
    [InlineData(0.8f, 0f, -2f, -1.3333f)]
    [InlineData(-0.8f, 0f, -2f, -1.3333f)]
    [InlineData(0f, 0.8f, -2f, -1.3333f)]
    [InlineData(0f, -0.8f, -2f, -1.3333f)]
    [InlineData(0.8f, 0f, 0f, 0f)]
    [InlineData(1.3f, 0f, -2f, -4f)]
    [InlineData(0.8f, 0f, -4f, -2.6667f)]
    public void Obstacles_within_a_metre_beside_the_line_pull_the_camera_to_their_sample_point(float x, float y, float z, float expected)
    {
        var rig = Make();
        // A thin pillar standing across the side ray: upright for the side rays, lying along x for the up and down ones.
        Wall(new Vector3(x, y, z), y == 0f ? Pillar : new Vector3(10f, 0.1f, 0.1f));
        Assert.Equal(expected, rig.Manager.AvoidWalls(-4f), 3);
    }

    [Fact]
    public void The_farthest_sample_with_an_obstacle_decides()
    {
        var rig = Make();
        // Taken alone, the pillar at -1 would pull the camera in to about -0.667; the expected -2
        // is two thirds of the other one's -3.
        Wall(new Vector3(0.8f, 0f, -1f), Pillar);
        Wall(new Vector3(-0.8f, 0f, -3f), Pillar);
        Assert.Equal(-2f, rig.Manager.AvoidWalls(-4f), 3);
    }

    [Theory]
    [InlineData(GameLayers.Diver, false)]
    [InlineData(GameLayers.Friendly, false)]
    [InlineData(Layers.Default, true)]
    public void Obstacles_on_layers_outside_the_mask_and_trigger_volumes_are_seen_through(int layer, bool trigger)
    {
        // Despite its name, ignoreLayers holds the layers that do block the camera: here all but
        // the diver and friendly ones.
        var rig = Make(configure: m => m.ignoreLayers = Layers.AllExcept(GameLayers.Diver, GameLayers.Friendly));
        var wall = new SceneObject("Wall") { Layer = layer };
        // The same wall that gives -2 in the first test, so an unchanged -4 shows that it was seen
        // through.
        wall.Transform.Position = new Vector3(0f, 0f, -3.1f);
        wall.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(10f, 10f, 0.2f);
            b.IsTrigger = trigger;
        });
        Assert.Equal(-4f, rig.Manager.AvoidWalls(-4f), 3);
    }

    /// <summary>
    /// The first two rows fall below 1 and are raised to 2, while exactly 1 is kept as it is.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 2f)]
    [InlineData(1f, 1f)]
    [InlineData(75f, 75f)]
    public void The_field_of_view_eases_to_the_states_and_below_1_counts_as_2(float stateFov, float goal)
    {
        var rig = Make(fov: stateFov);
        // Read instead of assumed to be 60, because Make has already run a frame in which the view
        // began to ease.
        float before = rig.Camera.FieldOfView;
        rig.Frames(1);
        Assert.Equal(before + (goal - before) * DiveFraction, rig.Camera.FieldOfView, 2);
        rig.Frames(180);
        Assert.Equal(goal, rig.Camera.FieldOfView, 1);
    }

    /// <summary>
    /// Positive Mouse Y lowers the tilt and negative raises it. With no input the tilt rests at 5,
    /// the lower limit it starts from.
    /// </summary>
    [Theory]
    [InlineData(1f, 5f)]
    [InlineData(-1f, 60f)]
    [InlineData(0f, 5f)]
    public void The_default_state_keeps_the_tilt_between_5_and_60_degrees(float mouseY, float tilt)
    {
        // Lists the default state under NormalStateId as well, without which it could not be
        // chosen by id.
        var rig = Make(configure: m => m.addDefualtAsNormal = true);
        rig.Manager.ChangeState(CameraManager.NormalStateId);
        Assert.Same(rig.Manager.defualtState, rig.Manager.activeState);
        VirtualControls.SetAxis("Mouse Y", mouseY);
        // 1.5° per frame at full input: 40 frames reach either limit from anywhere between them.
        rig.Frames(40);
        // The whole range is 55°, which at 1.5° per frame takes 37 frames, so 40 end at the limit.
        Assert.Equal(tilt, rig.Manager.tiltAngle, 3);
        Assert.Equal(tilt, rig.Manager.pivot!.LocalEulerAngles.X, 2);
    }

    [Fact]
    public void The_yaw_follows_the_input_and_restarts_from_0_past_360()
    {
        var rig = Make(configure: m => m.lookAngle = 359f);
        VirtualControls.SetAxis("Mouse X", 1f);
        rig.Frames(1);
        // Passing 360 sets the angle to exactly 0; the amount by which it overshot is dropped, not
        // carried over.
        Assert.Equal(0f, rig.Manager.lookAngle);
        rig.Frames(1);
        Assert.Equal(rig.Manager.turnSpeed, rig.Manager.lookAngle, 4);
        // The third argument turns controller mode on, which changes the speed used for turning.
        rig.Manager.ChangeState(Level, false, true);
        rig.Frames(1);
        // The turnSpeed in this sum is left from the frame before; in controller mode this frame
        // adds turnSpeedController instead.
        Assert.Equal(rig.Manager.turnSpeed + rig.Manager.turnSpeedController, rig.Manager.lookAngle, 4);
    }

    [Fact]
    public void Changing_state_by_id_ignores_the_active_and_unknown_ids_but_the_long_form_always_sets_the_modes()
    {
        var rig = Make(configure: m =>
        {
            m.addDefualtAsNormal = true;
            m.cameraStates.Add(new CameraState { id = "Dive", cameraZ = -9f });
        });
        var m = rig.Manager;
        Assert.Equal(CameraManager.NormalStateId, m.defualtState!.id);
        Assert.Same(m.defualtState, m.GetState(CameraManager.NormalStateId));
        Assert.Equal(Level, m.activeStateID);

        // The unknown id leaves the state alone, yet both modes are still set.
        m.ChangeState("Nope", true, true);
        Assert.Equal(Level, m.activeStateID);
        Assert.True(m.isSmoothFollow);
        Assert.True(m.isController);

        // Naming the active state again changes no state, but it can still switch both modes off.
        m.ChangeState(Level, false, false);
        Assert.Equal(Level, m.activeStateID);
        Assert.False(m.isSmoothFollow || m.isController);

        m.ChangeState("Dive", true);
        Assert.Equal("Dive", m.activeStateID);
        Assert.Same(m.GetState("Dive"), m.activeState);
        Assert.True(m.isSmoothFollow);
        Assert.Null(m.GetState("Nope"));
    }

    private sealed class Mover : Component
    {
        protected override void OnFrame() => Transform.Position += new Vector3(1f, 0f, 0f);
    }

    /// <summary>
    /// The target is made after the rig, so a per-frame manager reads its position before Mover has
    /// moved it and ends up 1 unit behind. A late one follows once the move is done.
    /// </summary>
    [Theory]
    [InlineData(UpdateType.PerFrame, 1f)]
    [InlineData(UpdateType.LateFrame, 0f)]
    public void A_late_state_follows_what_moved_this_frame_and_a_per_frame_one_can_trail_it(UpdateType update, float lag)
    {
        var rig = Make(update: update);
        var target = new SceneObject("Target");
        target.AddComponent<Mover>();
        rig.Manager.target = target.Transform;
        rig.Frames(3);
        Assert.Equal(target.Transform.Position.X - lag, rig.Manager.Transform.Position.X, 3);
        // The manager exposes the active state's update type as a plain number, which has to stay
        // in line with the enum.
        Assert.Equal((int)update, rig.Manager.targetUpdate);
    }

    [Fact]
    public void A_physics_step_state_moves_the_rig_only_in_frames_with_a_step()
    {
        var rig = Make(update: UpdateType.PhysicsStep);
        var target = new SceneObject("Target");
        rig.Manager.target = target.Transform;
        var time = rig.Runtime.Time;
        // Short frames until one ends with a step: the next one then cannot reach another.
        for (double total = time.PhysicsTotal; time.PhysicsTotal == total;) rig.Frames(1, 0.005);
        // Moved just after a step, so the next short frame offers the rig a new position but no
        // step in which to take it.
        target.Transform.Position = new Vector3(5f, 0f, 0f);

        double steps = time.PhysicsTotal;
        rig.Frames(1, 0.005);
        // Confirms that no physics step ran; without this, a rig still at 0 would prove nothing.
        Assert.Equal(steps, time.PhysicsTotal);
        Assert.Equal(0f, rig.Manager.Transform.Position.X);
        while (time.PhysicsTotal == steps) rig.Frames(1, 0.005);
        Assert.Equal(5f, rig.Manager.Transform.Position.X, 3);
    }

    [Fact]
    public void Smooth_follow_turns_the_rig_toward_the_targets_level_heading_with_a_fixed_10_degree_tilt()
    {
        var rig = Make();
        var target = new SceneObject("Target");
        // The target is pitched by 40° as well as turned by 90°, so the checks can tell whether
        // its pitch leaks into the rig.
        target.Transform.SetPositionAndRotation(new Vector3(3f, 10f, 0f), MathUtil.Euler(40f, 90f, 0f));
        rig.Manager.target = target.Transform;
        // An offset is set so that the position check below shows smooth follow leaving it out.
        rig.Manager.targetPosOffset = new Vector3(0f, 2f, 0f);
        rig.Manager.ChangeState(Level, true);
        rig.Frames(1);
        // The position is taken over in a single frame, whereas the heading eases and needs the
        // 240 frames below.
        Assert.Equal(target.Transform.Position, rig.Manager.Transform.Position);
        // The pivot takes neither the target's 40° nor the level state's 0.
        Assert.Equal(10f, rig.Manager.pivot!.LocalEulerAngles.X, 3);
        rig.Frames(240);
        Assert.True(MathUtil.Angle(MathUtil.Euler(0f, 90f, 0f), rig.Manager.Transform.Rotation) < 0.1f);
    }

    [Fact]
    public void The_instance_is_found_on_demand_and_a_missing_manager_or_camera_is_logged()
    {
        var log = Log.AddSink(new MemoryLogSink());
        // The log is shared by the process, so the sink is removed even when a check fails.
        try
        {
            GameFixture.Create();
            Assert.Null(CameraManager.Instance);
            Assert.True(log.Contains("There Is No CameraManager In The Scene"));

            // A fresh runtime with a manager but no camera tagged as main, to provoke the second
            // message.
            var runtime = GameFixture.Create();
            var manager = new SceneObject("Rig").AddComponent<CameraManager>();
            Assert.Same(manager, CameraManager.Instance);
            runtime.RunFrames(3);
            Assert.True(log.Contains("There is No Camera Taged as Main Camera"));
            Assert.Equal(CameraManager.DefaultStateId, manager.activeStateID);

            SceneObject.Destroy(manager.SceneObject);
            // A frame passes after the destruction, so the old manager is gone before the next
            // lookup has to find its successor.
            runtime.RunFrames(1);
            var second = new SceneObject("Second Rig").AddComponent<CameraManager>();
            Assert.Same(second, CameraManager.Instance);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void The_follow_camera_turns_when_the_free_pointer_is_dragged_with_the_right_button()
    {
        // This overload also hands out the input device, so the test can drive a real button and
        // pointer instead of the virtual axes.
        var runtime = GameFixture.Create(out var input);
        var root = new SceneObject("Rig");
        var pivot = new SceneObject("Pivot", root.Transform);
        var holder = new SceneObject("Holder", pivot.Transform);
        new SceneObject("Camera", holder.Transform) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var manager = root.AddComponent<CameraManager>(m => m.turnSmooth = 0f);
        runtime.RunFrame(GameFixture.Frame);
        // The active manager has asked for drag-look, in which the pointer stays free and turns
        // the view while the right button is held.
        Assert.True(CursorState.DragLook);
        float before = manager.lookAngle;
        // Pressed once and never released, so the button counts as held through all ten frames of
        // movement.
        input.Press(MouseButton.Right);
        for (int i = 0; i < 10; i++)
        {
            input.MoveMouseBy(10f, 0f);
            runtime.RunFrame(GameFixture.Frame);
        }
        Assert.True(manager.lookAngle > before + 1f, $"look angle {manager.lookAngle}");
        Assert.False(CursorState.Locked);
        // Deactivating the rig has to withdraw the drag-look request, or it would outlive the
        // camera that made it.
        root.SetActive(false);
        Assert.False(CursorState.DragLook);
    }
}
