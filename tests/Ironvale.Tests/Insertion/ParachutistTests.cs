/*
 * Checks the companion's repeating sway, and the enemy sky diver, which opens its canopy like the
 * player's diver but neither steers nor lands. The sway is followed by counting runs: UntilRun
 * steps frames and notes a run when the companion's counter changes, keeping its progress in the
 * caller's variables. Positions are compared with Start plus a number of steps, with Vector3Within
 * absorbing rounding. The enemy is placed over ground on different layers with the stick held,
 * then lowered to landing height.
 */
using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;

namespace Ironvale.Tests.Insertion;

public class ParachutistTests
{
    /// <summary>
    /// Non-zero and different on each axis, so a drift that lost the starting offset or mixed up
    /// the axes would show.
    /// </summary>
    private static readonly Vector3 Start = new(1f, 2f, 3f);

    private static (DiveWorld World, DummyCampanionHandler Companion, Animator Animator) Companion()
    {
        var world = new DiveWorld();
        var obj = new SceneObject("Companion");
        obj.Transform.LocalPosition = Start;
        var animator = obj.AddComponent<Animator>(a => a.Controller = AnimatorController.Humanoid(PoseNames.Canopy, "Companion"));
        var companion = obj.AddComponent<DummyCampanionHandler>();
        return (world, companion, animator);
    }

    // Runs frames until the sway has started its n-th run (a run starts by moving the counter on).
    private static void UntilRun(DiveWorld world, DummyCampanionHandler companion, ref int runs, ref int seen, int n)
    {
        // Progress lives with the caller, so a later call resumes the count instead of restarting
        // it. The limit of 200 s keeps a stalled sway from hanging the test; the assertion after
        // the loop then fails.
        for (int guard = 0; runs < n && guard < 60 * 200; guard++)
        {
            world.Frames(1);
            // A change in either direction counts, because the counter falls back to 0 at the end
            // of a cycle. Run 49 is therefore seen as counter 0 and run 50 as counter 1.
            if (companion.counter != seen)
            {
                seen = companion.counter;
                runs++;
            }
        }
        Assert.Equal(n, runs);
    }

    [Fact]
    public void The_companion_leans_right_for_24_runs_then_left_for_25_drifting_a_frame_scaled_step_each_run()
    {
        var (world, companion, animator) = Companion();
        int runs = 0, seen = 0;
        // At 60 frames a second a step is 0.01 × (1/60 × 15) = 0.0025 per axis.
        const float step = 0.0025f;

        UntilRun(world, companion, ref runs, ref seen, 1);
        Assert.True(animator.GetBool("isRight"));
        Assert.False(animator.GetBool("isIdle"));
        Assert.Equal(Start + new Vector3(step), companion.Transform.LocalPosition, new Vector3Within(1e-5f));
        world.Seconds(1.6f);
        Assert.False(animator.GetBool("isRight"));
        Assert.True(animator.GetBool("isIdle"));

        UntilRun(world, companion, ref runs, ref seen, 24);
        Assert.Equal(24, companion.counter);
        Assert.Equal(Start + new Vector3(24 * step), companion.Transform.LocalPosition, new Vector3Within(1e-4f));
        Assert.Equal(companion.Transform.LocalPosition, companion.NegativeStartPosition);
        Assert.True(animator.GetBool("isRight"));

        UntilRun(world, companion, ref runs, ref seen, 25);
        Assert.True(animator.GetBool("isLeft"));
        Assert.False(animator.GetBool("isRight"));
        // In left runs X and Y step back while Z keeps going forward: after 24 right runs and one
        // left, X and Y stand at 24 - 1 = 23 steps and Z at 25.
        Assert.Equal(Start + new Vector3(23 * step, 23 * step, 25 * step), companion.Transform.LocalPosition, new Vector3Within(1e-4f));

        UntilRun(world, companion, ref runs, ref seen, 49);
        Assert.Equal(0, companion.counter);
        Assert.True(animator.GetBool("isLeft"));
        // 25 left runs against 24 right ones leave X and Y one step below the start, with Z 49
        // steps ahead.
        Assert.Equal(Start + new Vector3(-step, -step, 49 * step), companion.Transform.LocalPosition, new Vector3Within(1e-4f));

        UntilRun(world, companion, ref runs, ref seen, 50);
        Assert.Equal(1, companion.counter);
        Assert.True(animator.GetBool("isRight"));
        Assert.False(animator.GetBool("isLeft"));
        // StartPosition still holds the first position after a whole cycle, although the companion
        // has drifted away from it.
        Assert.Equal(Start, companion.StartPosition);
    }

    [Fact]
    public void A_companion_hung_under_a_moving_body_moves_with_it()
    {
        var world = new DiveWorld();
        var carrier = new SceneObject("Carrier");
        var obj = new SceneObject("Companion", carrier.Transform);
        obj.AddComponent<Animator>();
        obj.AddComponent<DummyCampanionHandler>();
        world.Frames(1);
        carrier.Transform.Position = new Vector3(0f, -40f, 10f);
        world.Frames(1);
        // One decimal place leaves room for the sway's own drift of 0.0025 a run, while the
        // carrier's 40 m move must show in full.
        Assert.Equal(-40f, obj.Transform.Position.Y, 1);
    }

    [Theory]
    [InlineData(Layers.Default, true)]
    [InlineData(GameLayers.Player, false)]
    [InlineData(GameLayers.Diver, false)]
    [InlineData(GameLayers.Friendly, false)]
    public void The_enemy_opens_over_ground_keeps_its_clouds_and_never_turns_or_lands(int groundLayer, bool opens)
    {
        var world = new DiveWorld();
        // 1000 m out is beyond the world's ground box, so the box made here is the only ground
        // below the enemy and its layer decides whether the canopy opens.
        var sky = new Vector3(1000f, 0f, 0f);
        DiveWorld.Box("Below", sky + new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), groundLayer);
        var controller = world.AddController();
        DiveWorld.CameraRig(0f);
        var facing = MathUtil.Euler(0f, 40f, 0f);
        var enemy = DiveWorld.Diver<EnemySkyDiver>(sky + new Vector3(0f, 30f, 0f), d => d.Transform.Rotation = facing);
        // Both axes are held fully over, so x and y staying at 0 and the unchanged facing show
        // that the enemy ignores the stick.
        VirtualControls.SetAxis("Joystick Move X", 1f);
        VirtualControls.SetAxis("Joystick Move Y", 1f);
        world.Frames(2);

        Assert.Equal(opens ? SkyDiver.DiveState.parachute : SkyDiver.DiveState.dive, enemy.curSate);
        Assert.True(enemy.cloudParticles!.IsPlaying);
        Assert.Equal(0f, enemy.x);
        Assert.Equal(0f, enemy.y);
        Assert.Equal(opens ? new Vector3(0f, -50f, 0f) : new Vector3(0f, -200f, 0f), enemy.constForce!.RelativeForce);
        Assert.Equal(opens ? new Vector3(0f, -100f, 0f) : Vector3.Zero, enemy.constForce.Force);
        // The canopy object appears some time after the state changes, so it is checked 0.6 s
        // later.
        world.Seconds(0.6f);
        Assert.Equal(opens, enemy.Parachute!.ActiveSelf);

        enemy.Transform.Position = sky + new Vector3(0f, 2f, 0f);
        world.Seconds(3f);
        // The near-ground check still turns true under an open canopy, but no landing starts and
        // the level carries on. In free fall even that check stays false at 2 m.
        Assert.Equal(opens, enemy.parachuteGroundCheck);
        Assert.False(enemy.landingStarted);
        Assert.True(controller.gp_4!.ActiveSelf);
        Assert.False(controller.level_complete_or_fail_event);
        Assert.True(MathUtil.Angle(facing, enemy.Transform.Rotation) < 1e-3f);
        Assert.Equal(opens ? SkyDiver.DiveState.parachute : SkyDiver.DiveState.dive, enemy.curSate);
        // Its shared start-up hooked the camera up too.
        Assert.NotNull(enemy.camHandler);
    }
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
internal sealed class Vector3Within(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The limits are inclusive, and a NaN component makes the vectors unequal because its
    /// comparison is false.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) =>
        MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;

    /// <summary>
    /// Vectors that differ slightly can still count as equal, and equal items must share a hash
    /// code, so a constant keeps that rule.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
