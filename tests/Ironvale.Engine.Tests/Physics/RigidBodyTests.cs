/*
 * Checks how rigid bodies respond to gravity, drag, forces, explosions, layers, teleports and bad
 * settings, and how a box collider's world shape is worked out. Tests build a fresh PhysicsScene,
 * place crates through its static helpers, advance time with scene.Frames and compare the motion
 * with hand-worked numbers. A frame is one step of 0.02 s, so 50 frames are one second; unless a
 * test says otherwise, a crate is 1 m wide with a mass of 1. VelocityGainedInOneSecond serves the
 * tests that measure a steady acceleration.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;

namespace Ironvale.Engine.Tests.Physics;

public class RigidBodyTests
{
    // The simulation starts a new body's motion one step after it appears, so rates are measured from a running start.
    private static Vector3 VelocityGainedInOneSecond(PhysicsScene scene, RigidBody body)
    {
        // Five frames of run-up get past the late start; the 50 after them are the measured
        // second. Callers that look at positions afterwards must count all 55.
        scene.Frames(5);
        var before = body.Velocity;
        scene.Frames(50);
        return body.Velocity - before;
    }

    [Theory]
    [InlineData(true, -9.81f)]
    [InlineData(false, 0f)]
    public void A_body_falls_under_gravity_only_when_it_uses_it(bool gravity, float expectedGain)
    {
        var scene = new PhysicsScene();
        var crate = PhysicsScene.Crate("crate", new Vector3(0, 20, 0), gravity: gravity);
        Assert.Equal(expectedGain, VelocityGainedInOneSecond(scene, crate).Y, 0.02f);
        // The object follows its body.
        Assert.Equal(crate.Position, crate.Transform.Position);
        // By now 55 frames, or 1.1 s, have run, but the body started a step late. The fall
        // therefore lies between 4.9 m (one full second) and 5.94 m (1.1 s), which puts the crate
        // between 14.06 and 15.1.
        if (gravity) Assert.InRange(crate.Transform.Position.Y, 20f - 0.5f * 9.81f * 1.1f * 1.1f, 20f - 0.5f * 9.81f);
        else Assert.Equal(20f, crate.Transform.Position.Y);
    }

    [Fact]
    public void The_world_gravity_can_be_changed_and_bad_values_are_refused()
    {
        var scene = new PhysicsScene();
        var sink = Log.AddSink(new MemoryLogSink());
        try
        {
            scene.World.Gravity = new Vector3(1, -2, 0);
            // The refused vector must leave the earlier gravity in place, which the check after
            // the finally block confirms.
            scene.World.Gravity = new Vector3(float.NaN, 0, 0);
            Assert.True(sink.Contains("not finite"));
        }
        finally { Log.RemoveSink(sink); }
        Assert.Equal(new Vector3(1, -2, 0), scene.World.Gravity);
        var crate = PhysicsScene.Crate("crate", new Vector3(0, 20, 0));
        crate.Drag = 0f;
        QueryTests.AssertNear(new Vector3(1, -2, 0), VelocityGainedInOneSecond(scene, crate), 0.02f);
    }

    [Fact]
    public void A_kinematic_body_is_not_pushed_and_holds_up_what_lands_on_it()
    {
        var scene = new PhysicsScene();
        // The platform is 2 m wide and centred at 2, so its top is at 3 and a 1 m crate rests with
        // its centre at 3.5. The crate's 1.5 m drop takes about 0.55 s of the two seconds allowed.
        var platform = PhysicsScene.Crate("platform", new Vector3(0, 2, 0), 2f);
        platform.IsKinematic = true;
        var crate = PhysicsScene.Crate("crate", new Vector3(0, 5, 0));
        // The heavy load would show up as a shift of the platform, whose position is compared
        // exactly.
        crate.Mass = 50f;
        scene.Frames(100);

        Assert.Equal(new Vector3(0, 2, 0), platform.Transform.Position);
        Assert.Equal(3.5f, crate.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void A_kinematic_body_moved_by_game_code_pushes_a_dynamic_one()
    {
        var scene = new PhysicsScene();
        PhysicsScene.Ground();
        var pusher = PhysicsScene.Crate("pusher", new Vector3(-2, 0.5f, 0));
        pusher.IsKinematic = true;
        var crate = PhysicsScene.Crate("crate", new Vector3(0, 0.5f, 0));
        // Forty moves of 0.05 m, one per step, carry the pusher from -2 to 0. The faces start 1 m
        // apart and meet after about 20 moves; the pusher's front then ends at 0.5, so the crate's
        // centre should be near 1.
        for (int i = 0; i < 40; i++)
        {
            pusher.MovePosition(pusher.Position + new Vector3(0.05f, 0, 0));
            scene.Frames(1);
        }
        Assert.Equal(0f, pusher.Transform.Position.X, 0.01f);
        Assert.True(crate.Transform.Position.X > 0.9f, $"crate at {crate.Transform.Position}");
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(1f, 3.715f)]
    [InlineData(5f, 0.0852f)]
    public void Drag_slows_a_moving_body(float drag, float speedAfterOneSecond)
    {
        var scene = new PhysicsScene();
        var crate = PhysicsScene.Crate("crate", Vector3.Zero, gravity: false);
        crate.Drag = drag;
        crate.Velocity = new Vector3(10, 0, 0);
        // With drag 1 the speed is 10 / 1.02^50 = 3.715, and with drag 5 it is 10 / 1.1^50 =
        // 0.0852. In the last case one missed step would change the result by 10%, well outside
        // the tolerance.
        scene.Frames(50);
        // v / (1 + drag · step) each step.
        Assert.Equal(speedAfterOneSecond, crate.Velocity.X, speedAfterOneSecond * 0.02f + 0.001f);
    }

    [Fact]
    public void Angular_drag_slows_a_spinning_body()
    {
        var scene = new PhysicsScene();
        // The undamped crate is the control, and the 5 m between them keeps the two from touching.
        var free = PhysicsScene.Crate("free", Vector3.Zero, gravity: false);
        var damped = PhysicsScene.Crate("damped", new Vector3(5, 0, 0), gravity: false);
        free.AngularDrag = 0f;
        damped.AngularDrag = 3f;
        free.AngularVelocity = damped.AngularVelocity = new Vector3(0, 4, 0);
        scene.Frames(50);
        Assert.Equal(4f, free.AngularVelocity.Y, 0.01f);
        // Under the rule used for linear drag, 4 / 1.06^50 is about 0.22. The range is wide enough
        // for a slightly different damping formula, such as 4 · e^-3, about 0.2.
        Assert.InRange(damped.AngularVelocity.Y, 0.1f, 0.4f);
    }

    // The body is turned 90° about Y, so its own forward (+Z) is world +X.
    [Theory]
    [InlineData(false, 10f, 0f, 0f, 5f, 0f, 0f)]
    [InlineData(true, 0f, 0f, 10f, 5f, 0f, 0f)]
    [InlineData(true, 10f, 0f, 0f, 0f, 0f, -5f)]
    public void A_constant_force_accelerates_its_body_in_world_or_body_axes(bool relative, float fx, float fy, float fz, float vx, float vy, float vz)
    {
        var scene = new PhysicsScene();
        var crate = PhysicsScene.Crate("rocket", Vector3.Zero, gravity: false);
        crate.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        crate.Mass = 2f;
        crate.AngularDrag = 0f;
        var force = crate.SceneObject.AddComponent<ConstantForce>();
        if (relative) force.RelativeForce = new Vector3(fx, fy, fz);
        else force.Force = new Vector3(fx, fy, fz);
        // a = F / m = 5 m/s² for one second.
        QueryTests.AssertNear(new Vector3(vx, vy, vz), VelocityGainedInOneSecond(scene, crate), 0.02f);
    }

    /// <summary>
    /// For a vector of 10, a mass of 2 and one step of 0.02 s: Force gives 10 / 2 · 0.02 = 0.1,
    /// Acceleration leaves out the mass (0.2), Impulse leaves out the step (5), and VelocityChange
    /// leaves out both (10).
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_differ_in_whether_mass_and_the_step_count(ForceMode mode, float expectedSpeed)
    {
        var scene = new PhysicsScene();
        var crate = PhysicsScene.Crate("crate", Vector3.Zero, gravity: false);
        crate.Mass = 2f;
        crate.AddForce(new Vector3(10, 0, 0), mode);
        // Exactly one frame, because the two modes that count the step are expected to act for a
        // single step.
        scene.Frames(1);
        Assert.Equal(expectedSpeed, crate.Velocity.X, 0.001f);
    }

    [Fact]
    public void An_explosion_pushes_bodies_away_less_with_distance_and_not_at_all_beyond_its_radius()
    {
        var scene = new PhysicsScene();
        var centre = new Vector3(0, 0, 0);
        // Half a metre of crate lies between centre and near face, so the distances that count are
        // 1, 2.5, 4 and 5.1 m. With a radius of 5 the push is scaled by 0.8, 0.5, 0.2 and nothing.
        var bodies = new[]
        {
            PhysicsScene.Crate("east", new Vector3(1.5f, 0, 0), gravity: false),
            PhysicsScene.Crate("north", new Vector3(0, 0, 3f), gravity: false),
            PhysicsScene.Crate("west", new Vector3(-4.5f, 0, 0), gravity: false),
            PhysicsScene.Crate("far", new Vector3(0, 0, -5.6f), gravity: false),
        };
        foreach (var b in bodies) b.AddExplosionForce(50f, centre, 5f, 0f, ForceMode.Impulse);
        scene.Frames(1);

        var speeds = bodies.Select(b => b.Velocity.Length()).ToArray();
        Assert.True(speeds[0] > speeds[1] && speeds[1] > speeds[2] && speeds[2] > 0f, string.Join(", ", speeds));
        Assert.Equal(0f, speeds[3]);
        // Full strength at the centre falling linearly to zero at the radius, measured to the body's nearest point.
        Assert.Equal(50f * (1f - 1f / 5f), speeds[0], 0.01f);
        // The far crate is left out because it stands still, and normalising a zero velocity gives
        // NaN.
        foreach (var b in bodies.Take(3))
        {
            var away = Vector3.Normalize(b.Transform.Position - centre);
            Assert.True(Vector3.Dot(Vector3.Normalize(b.Velocity), away) > 0.999f, $"{b.Name} moves {b.Velocity}");
        }
    }

    [Fact]
    public void An_upwards_modifier_throws_bodies_up_as_well_as_away()
    {
        var scene = new PhysicsScene();
        // The crate is level with the blast, so without the modifier the push would have no upward
        // share.
        var crate = PhysicsScene.Crate("crate", new Vector3(2, 0, 0), gravity: false);
        crate.AddExplosionForce(10f, Vector3.Zero, 10f, 2f, ForceMode.Impulse);
        scene.Frames(1);
        Assert.True(crate.Velocity.X > 0f && crate.Velocity.Y > 0.5f * crate.Velocity.X, $"velocity {crate.Velocity}");
    }

    /// <summary>
    /// Only the pair 8 and 9 is switched off: layer 8 still lands on layer 0, and layer 9 on
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(8, 9, false, -5f)]
    [InlineData(8, 0, true, 0.5f)]
    [InlineData(9, 9, true, 0.5f)]
    public void Layers_set_not_to_collide_pass_through_each_other(int crateLayer, int groundLayer, bool rests, float expectedY)
    {
        var scene = new PhysicsScene();
        scene.World.SetLayerCollision(8, 9, false);
        // Read with the layers swapped, because the setting must hold in both orders.
        Assert.False(scene.World.GetLayerCollision(9, 8));
        PhysicsScene.Ground(groundLayer);
        var crate = PhysicsScene.Crate("crate", new Vector3(0, 1, 0), layer: crateLayer);
        // In 1.2 s a free fall covers about 7 m, taking an unsupported crate from 1 to about -6,
        // below the limit of -5.
        scene.Frames(60);
        if (rests) Assert.Equal(expectedY, crate.Transform.Position.Y, 0.05f);
        else Assert.True(crate.Transform.Position.Y < expectedY, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void Game_code_teleporting_an_object_moves_its_body()
    {
        var scene = new PhysicsScene();
        var crate = PhysicsScene.Crate("crate", Vector3.Zero, gravity: false);
        crate.Velocity = new Vector3(1, 0, 0);
        scene.Frames(1);
        crate.Transform.Position = new Vector3(10, 5, 0);
        crate.Transform.Rotation = MathUtil.Euler(0, 45, 0);
        // The ray is cast before any frame runs, so queries must see the teleport without waiting
        // for a step.
        Assert.True(PhysicsQueries.Raycast(new Vector3(10, 5, -5), new Vector3(0, 0, 1), 10f, out var hit));
        Assert.Same(crate, hit.RigidBody);
        scene.Frames(1);
        // The extra 0.02 is one step at 1 m/s: the velocity survives the teleport.
        QueryTests.AssertNear(new Vector3(10.02f, 5, 0), crate.Transform.Position, 0.001f);
        Assert.True(MathUtil.Angle(MathUtil.Euler(0, 45, 0), crate.Rotation) < 0.01f);
    }

    [Fact]
    public void A_collider_below_a_body_is_part_of_it_and_bad_settings_are_refused()
    {
        var scene = new PhysicsScene();
        var sink = Log.AddSink(new MemoryLogSink());
        try
        {
            var crate = PhysicsScene.Crate("crate", new Vector3(0, 10, 0));
            // The arm has a collider but no body of its own, so the collider attaches to the
            // crate's body above it.
            var arm = new SceneObject("arm", crate.Transform);
            arm.Transform.LocalPosition = new Vector3(2, 0, 0);
            var armBox = arm.AddComponent<BoxCollider>();
            // Three bad inputs must give exactly three warnings, and each setting must keep its
            // earlier value. If the infinite force got through, the velocity would stop being
            // finite.
            crate.Mass = -1f;
            crate.Drag = float.NaN;
            crate.AddForce(new Vector3(float.PositiveInfinity, 0, 0));
            Assert.Equal(1f, crate.Mass);
            Assert.Equal(0f, crate.Drag);
            Assert.Equal(3, sink.Lines.Count(l => l.Level == LogLevel.Warning));
            Assert.Same(crate, armBox.AttachedRigidBody);
            scene.Frames(10);
            Assert.Equal(crate.Transform.Position.Y, arm.Transform.Position.Y, 0.01f);
            Assert.True(crate.Transform.Position.Y < 10f);
            Assert.True(float.IsFinite(crate.Velocity.X));
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void A_box_colliders_world_box_carries_rotation_scale_and_centre()
    {
        _ = new PhysicsScene();
        var box = PhysicsScene.Box("wall", new Vector3(5, 0, 0), new Vector3(2, 4, 1), rotation: MathUtil.Euler(0, 90, 0));
        // Centre and scale are changed after creation and read back with no frame between, so the
        // world box must reflect the current values.
        box.Center = new Vector3(1, 2, 0);
        box.Transform.LocalScale = new Vector3(2, 1, 1);

        // Scaled, the centre is (2, 2, 0); the turn makes it (0, 2, -2), and adding the position
        // gives (5, 2, -2).
        var world = box.GetWorldBox();
        // Local +X (scaled ×2) lies along world −Z after the quarter turn.
        QueryTests.AssertNear(new Vector3(5, 2, -2), world.Center, 1e-4f);
        // Half extents are in the box's own axes, so the scaled 2 stays on X. In the bounds below
        // it shows along world Z, from -4 to 0, while the 0.5 shows along X.
        QueryTests.AssertNear(new Vector3(2, 2, 0.5f), world.HalfExtents, 1e-4f);
        Assert.True(world.Contains(new Vector3(5, 3.9f, -3.9f)));
        Assert.False(world.Contains(new Vector3(5, 2, -4.1f)));
        var bounds = box.GetWorldBounds();
        QueryTests.AssertNear(new Vector3(4.5f, 0, -4), bounds.Min, 1e-4f);
        QueryTests.AssertNear(new Vector3(5.5f, 4, 0), bounds.Max, 1e-4f);
    }
}
