/*
 * Follows the three jumpers that accompany the player through formation, free fall, canopy and
 * landing, and checks that they move independently of the player's body. Build joins a level
 * controller to a complete sky dive 320 m up and collects the DriftingParachutist carriers. The
 * jumpers hold position while the player's body is kinematic, so a test starts the drop by
 * clearing that flag and then steps frames, reading phase, sway and canopy from the carriers. The
 * last case drops a lone carrier where there is no ground.
 */
using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;

namespace Ironvale.Tests.Insertion;

public class FellowJumperTests
{
    private static (DiveWorld World, SkyDive Dive, List<DriftingParachutist> Jumpers) Build()
    {
        var world = new DiveWorld();
        var controller = world.AddController();
        var dive = SkyDiveSetup.Build(new SceneObject("Level 1").Transform, new Vector3(0f, 320f, 0f), 30f, UiFactory.Canvas("HUD"), 0);
        // Replaces the placeholder group made by AddController with the dive's own and gives the
        // diver the controller's events, so a landing reaches the controller and acts on the group
        // the dive built.
        controller.gp_4 = dive.gp_4;
        dive.Diver.Events = controller.Events;
        world.Frames(5);
        // Inactive objects are included, so a jumper hidden at this point would still be counted.
        var jumpers = dive.Root.GetComponentsInChildren<DriftingParachutist>(includeInactive: true).ToList();
        return (world, dive, jumpers);
    }

    [Fact]
    public void The_companions_and_the_paratrooper_fly_on_carriers_of_their_own_not_on_the_player()
    {
        var (_, dive, jumpers) = Build();
        Assert.Equal(3, jumpers.Count);
        var body = dive.ParachuteRigidBody.Transform;
        foreach (var companion in dive.Companions)
        {
            Assert.NotNull(companion.GetComponentInParent<DriftingParachutist>());
            // Walks from the companion up to the root, since a parent at any depth that is the
            // player's body would carry the companion along with it.
            for (var t = companion.Transform; t != null; t = t.Parent) Assert.NotSame(body, t);
        }
        Assert.NotNull(dive.ControlPanel.ParaTrooper!.GetComponentInParent<DriftingParachutist>());
    }

    [Fact]
    public void Over_the_drop_each_jumper_falls_at_its_own_rate_beside_the_player_then_opens_sways_and_lands()
    {
        var (world, dive, jumpers) = Build();
        var body = dive.ParachuteRigidBody;
        var held = jumpers.Select(j => j.Transform.Position).ToArray();
        world.Seconds(2f);
        // Held in formation while the player's body is held.
        for (int i = 0; i < jumpers.Count; i++) Assert.Equal(held[i], jumpers[i].Transform.Position);

        // Handing the player's body to physics is what releases the jumpers from formation.
        body.IsKinematic = false;
        int n = jumpers.Count;
        // Positions 4 and 10 s into the fall, once everyone has reached speed.
        var at4 = new Vector3[n];
        var moved = new Vector3[n];
        Vector3 playerAt4 = default, playerMoved = default;
        float nearest = float.MaxValue, farthest = 0f;
        var swayed = new bool[n];
        // Zero means the opening has not been seen yet, so only the first opening height is kept.
        // A jumper that never opens stays at 0 and fails the 30 to 70 m check below.
        var pulledAt = new float[n];
        // 40 s at 60 frames a second is 2400 steps, by which time the jumpers must have come down
        // from 320 m and landed.
        for (int frame = 1; frame <= 60 * 40; frame++)
        {
            world.Frames(1);
            var player = body.Transform.Position;
            for (int i = 0; i < n; i++)
            {
                var j = jumpers[i];
                var p = j.Transform.Position;
                if (frame == 4 * 60) at4[i] = p;
                if (frame == 10 * 60) moved[i] = p - at4[i];
                if (j.phase == DriftingParachutist.Phase.Opening && pulledAt[i] == 0f) pulledAt[i] = p.Y;
                if (j.sway != null && j.sway.Enabled && j.phase == DriftingParachutist.Phase.Canopy) swayed[i] = true;
                // The pattern groups both phases, so the landing condition applies to free fall
                // and canopy alike. Distances are not sampled while a canopy is opening, after a
                // jumper has landed, or once the player's own landing has begun.
                if (!dive.Diver.landingStarted && j.phase is DriftingParachutist.Phase.FreeFall or DriftingParachutist.Phase.Canopy)
                {
                    float d = Vector3.Distance(p, player);
                    nearest = MathF.Min(nearest, d);
                    farthest = MathF.Max(farthest, d);
                }
            }
            if (frame == 4 * 60) playerAt4 = player;
            if (frame == 10 * 60) playerMoved = player - playerAt4;
        }

        // Each falls its own way: over those six seconds none moves as the player does, and no two drop alike.
        Assert.InRange(-playerMoved.Y, 130f, 170f);
        // Losing 130 to 170 m in six seconds is an average of about 22 to 28 m/s. The inner loop
        // keeps k below i, so a pair is compared once and a jumper is not compared with itself.
        for (int i = 0; i < n; i++)
        {
            Assert.InRange(-moved[i].Y, 130f, 170f);
            Assert.True(Vector3.Distance(moved[i], playerMoved) > 1.5f, $"jumper {i} moved with the player ({moved[i]} against {playerMoved})");
            for (int k = 0; k < i; k++)
                Assert.True(MathF.Abs(moved[i].Y - moved[k].Y) > 1f, $"jumpers {k} and {i} fell together ({moved[i].Y:F1} m and {moved[k].Y:F1} m)");
        }
        // Never into the player, never out of the picture.
        Assert.True(nearest > 3f, $"a jumper came within {nearest:F1} m of the player");
        Assert.True(farthest < 40f, $"a jumper strayed {farthest:F1} m from the player");
        for (int i = 0; i < n; i++)
        {
            var j = jumpers[i];
            Assert.InRange(pulledAt[i], 30f, 70f);
            Assert.Equal(DriftingParachutist.Phase.Landed, j.phase);
            Assert.InRange(j.Transform.Position.Y, 0.8f, 1.0f);
            Assert.False(j.canopy!.ActiveSelf);
        }
        // The first two entries are the companions; the third jumper carries the paratrooper and
        // is not required to sway.
        Assert.True(swayed[0] && swayed[1], "the companions never swayed under their canopies");
    }

    [Fact]
    public void A_jumper_under_its_canopy_leans_through_the_companion_sway_cycle()
    {
        var (world, dive, jumpers) = Build();
        dive.ParachuteRigidBody.IsKinematic = false;
        var companion = dive.Companions[0];
        var drop = companion.GetComponentInParent<DriftingParachutist>()!;
        var anim = companion.GetComponent<Animator>()!;
        world.Seconds(4f);
        Assert.Equal(DriftingParachutist.Phase.FreeFall, drop.phase);
        Assert.False(drop.canopy!.ActiveSelf);
        Assert.Equal(0, companion.counter);
        Assert.False(anim.GetBool("isRight"));

        // The 30 s limit makes a jumper that never opens fail the checks below instead of looping
        // forever. Two extra frames let the sway start its first run and move the counter on.
        for (int guard = 0; drop.phase != DriftingParachutist.Phase.Canopy && guard < 60 * 30; guard++) world.Frames(1);
        world.Frames(2);
        Assert.True(drop.canopy.ActiveSelf);
        Assert.True(companion.counter >= 1);
        Assert.True(anim.GetBool("isRight"));
    }

    [Fact]
    public void A_jumper_with_no_ground_below_is_put_away_once_it_has_fallen_past_the_levels()
    {
        var world = new DiveWorld();
        var carrier = new SceneObject("Lost Jumper");
        // The ground box reaches only 200 m from the origin, so at x = 5000 nothing lies below the
        // carrier.
        carrier.Transform.Position = new Vector3(5000f, 40f, 0f);
        carrier.AddComponent<DriftingParachutist>();
        // Capturing starts before the frames run, so the message logged during the fall is
        // recorded.
        using var log = new LogCapture();
        world.Seconds(10f);
        Assert.False(carrier.ActiveSelf);
        Assert.Contains(log.Sink.Lines, l => l.Message.Contains("found no ground", StringComparison.Ordinal));
    }
}
