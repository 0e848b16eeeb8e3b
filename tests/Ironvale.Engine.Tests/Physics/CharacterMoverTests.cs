/*
 * Drives a character mover through small box-built levels and checks where it ends up and which
 * contact flags it reports. Most tests build a scene, place a mover with its feet at the given
 * point and call Walk, which alternates one Move with one engine frame. The others call Move
 * directly, because its position and flags can be read as soon as it returns. Expected positions
 * follow from the level's faces, the walking speed and the frame count.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;

namespace Ironvale.Engine.Tests.Physics;

public class CharacterMoverTests
{
    private const float Speed = 3f;
    private const float Fall = 0.2f;

    private static CharacterMover Walker(Vector3 at)
    {
        var mover = new SceneObject("player").AddComponent<CharacterMover>();
        mover.Transform.Position = at;
        return mover;
    }

    // Walks for the given frames at 3 m/s along a direction while pressed down, as a first-person controller does.
    private static void Walk(PhysicsScene scene, CharacterMover mover, Vector3 direction, int frames)
    {
        // Normalizing makes the speed independent of the vector passed in: each frame covers 3 ×
        // 0.02 = 0.06 m, so 60 frames are 3.6 m and 100 frames are 6 m. A zero direction would
        // give NaN.
        var step = Vector3.Normalize(direction) * (Speed * (float)PhysicsScene.Step);
        for (int i = 0; i < frames; i++)
        {
            // Adds 0.2 × 0.02 × 10 = 0.04 m of downward travel per frame. The grounded checks
            // after a walk depend on it, since it keeps pushing the mover onto the floor.
            mover.Move(step - MathUtil.WorldUp * Fall * (float)PhysicsScene.Step * 10f);
            scene.Frames(1);
        }
    }

    [Fact]
    public void Walking_diagonally_into_a_wall_slides_along_it()
    {
        var scene = new PhysicsScene();
        PhysicsScene.Ground();
        PhysicsScene.Box("wall", new Vector3(0, 1.5f, 2), new Vector3(20, 3, 1));
        var mover = Walker(Vector3.Zero);

        Walk(scene, mover, new Vector3(1, 0, 1), 100);
        var p = mover.Transform.Position;
        // Stopped by the wall's face at z = 1.5 less the radius, and kept going sideways.
        Assert.InRange(p.Z, 0.9f, 1.0f);
        // Unhindered, 6 m along the diagonal is about 4.24 m on each axis, so passing 3 m in X
        // shows that the wall took away little more than the Z part.
        Assert.True(p.X > 3f, $"slid only to {p}");
        Assert.Equal(0f, p.Y, 0.05f);
        Assert.True((mover.CollisionFlags & CollisionFlags.Sides) != 0);
        Assert.True(mover.IsGrounded);
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.5f, false)]
    public void A_step_below_the_step_height_is_climbed_and_a_higher_one_blocks(float height, bool climbs)
    {
        var scene = new PhysicsScene();
        PhysicsScene.Ground();
        // Centring the box at half its height puts its base on the ground and its top at exactly
        // the tested height. It spans z = 2 to 4, so a 3.6 m walk ends on top of it, while a
        // blocked mover stops a radius short of z = 2.
        PhysicsScene.Box("step", new Vector3(0, height / 2f, 3), new Vector3(4, height, 2));
        var mover = Walker(Vector3.Zero);
        // The two heights, 0.25 and 0.5, only test the limit while the default step offset lies
        // between them.
        Assert.Equal(0.3f, mover.StepOffset);

        Walk(scene, mover, new Vector3(0, 0, 1), 60);
        var p = mover.Transform.Position;
        if (climbs)
        {
            Assert.Equal(height, p.Y, 0.05f);
            Assert.True(p.Z > 2.5f, $"stopped at {p}");
        }
        else
        {
            Assert.Equal(0f, p.Y, 0.05f);
            Assert.InRange(p.Z, 1.4f, 1.5f);
        }
        Assert.True(mover.IsGrounded);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(40f, true)]
    [InlineData(55f, false)]
    [InlineData(70f, false)]
    public void A_slope_within_the_limit_is_walked_up_and_a_steeper_one_is_not(float degrees, bool climbs)
    {
        var scene = new PhysicsScene();
        PhysicsScene.Ground();
        // A long plank tilted about X that rises towards +Z, its bottom edge buried at z ≈ 2.
        float length = 12f;
        // Rise and run are half the plank's extent in Y and Z. Placing the centre at (rise − 0.5,
        // 2 + run) puts the middle of the low end at y = −0.5, z = 2, so the top surface starts
        // just below ground and leaves no lip to climb. At 30° the centre is at y = 2.5, z ≈ 7.2.
        var rise = MathF.Sin(degrees * MathUtil.Deg2Rad) * length / 2f;
        var run = MathF.Cos(degrees * MathUtil.Deg2Rad) * length / 2f;
        PhysicsScene.Box("ramp", new Vector3(0, rise - 0.5f, 2 + run), new Vector3(4, 1, length), rotation: MathUtil.Euler(-degrees, 0, 0));
        var mover = Walker(Vector3.Zero);

        Walk(scene, mover, new Vector3(0, 0, 1), 100);
        var p = mover.Transform.Position;
        if (climbs) Assert.True(p.Y > 1.5f, $"at {p} after walking up a {degrees}° slope");
        else Assert.True(p.Y < 0.35f, $"at {p}: a {degrees}° slope should not be climbable");
    }

    [Fact]
    public void The_grounded_flag_follows_whether_the_mover_stands_on_something()
    {
        var scene = new PhysicsScene();
        PhysicsScene.Ground();
        var mover = Walker(new Vector3(0, 2, 0));
        mover.Move(new Vector3(0, -0.1f, 0));
        Assert.False(mover.IsGrounded);
        Assert.Equal(1.9f, mover.Transform.Position.Y, 0.001f);

        mover.Move(new Vector3(0, -5f, 0));
        Assert.True(mover.IsGrounded);
        Assert.Equal(0f, mover.Transform.Position.Y, 0.03f);
        Assert.Equal(CollisionFlags.Below, mover.CollisionFlags);

        // Walking off the edge of the ground leaves it in the air.
        mover.Transform.Position = new Vector3(29.9f, 0, 0);
        mover.Move(new Vector3(1f, -0.05f, 0));
        Assert.False(mover.IsGrounded);
        scene.Frames(1);
    }

    [Fact]
    public void A_kinematic_collider_blocks_the_mover_and_a_dynamic_one_does_not()
    {
        var scene = new PhysicsScene();
        PhysicsScene.Ground();
        var door = PhysicsScene.Crate("door", new Vector3(-3, 1.5f, 3), 1f);
        // Scaling the 1 m crate makes a door from z = 2.5 to 3.5 that reaches the floor, which is
        // why the left walker must stop near 2.5 less its radius.
        door.Transform.LocalScale = new Vector3(4, 3, 1);
        door.IsKinematic = true;
        var crate = PhysicsScene.Crate("crate", new Vector3(3, 0.5f, 3));
        var left = Walker(new Vector3(-3, 0, 0));
        var right = Walker(new Vector3(3, 0, 0));
        scene.Frames(1);

        Walk(scene, left, new Vector3(0, 0, 1), 60);
        Walk(scene, right, new Vector3(0, 0, 1), 60);
        Assert.InRange(left.Transform.Position.Z, 1.9f, 2.0f);
        // Sixty frames at 3 m/s is 3.6 m: the whole way, through where the crate stood.
        Assert.True(right.Transform.Position.Z > 3.55f, $"the dynamic crate should not stop the mover ({right.Transform.Position})");
    }

    [Fact]
    public void A_move_that_is_not_finite_is_ignored()
    {
        _ = new PhysicsScene();
        var sink = Log.AddSink(new MemoryLogSink());
        try
        {
            var mover = Walker(new Vector3(1, 0, 1));
            // A NaN that reached the transform would spoil every later position, so the call must
            // return no flags, leave the mover in place and log the reason.
            Assert.Equal(CollisionFlags.None, mover.Move(new Vector3(float.NaN, 0, 0)));
            Assert.Equal(new Vector3(1, 0, 1), mover.Transform.Position);
            Assert.True(sink.Contains("not finite"));
        }
        finally { Log.RemoveSink(sink); }
    }
}
