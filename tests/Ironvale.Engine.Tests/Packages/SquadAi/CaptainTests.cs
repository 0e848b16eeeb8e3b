/*
 * Plays out short fights and patrols of a captain with followers, to check who engages, who holds
 * his slot, who is noticed and what a hit costs. Each test builds a SquadScene, places a captain
 * in front of the player, lets simulated seconds pass and then reads state such as IsEngaging,
 * ShotsFired and SlotPosition. Where the target is switched off the captain only patrols, so
 * formation can be measured without a fight.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Packages.SquadAi;

namespace Ironvale.Engine.Tests.Packages.SquadAi;

public class CaptainTests
{
    [Fact]
    public void The_captain_leads_the_very_array_he_was_given()
    {
        using var s = new SquadScene();
        var captain = SquadScene.Captain(new Vector3(0f, 0f, 14f), followers: 2);
        var members = captain.squadMembers;
        // A member put into the array after it was handed over is one he orders, which a copy would miss.
        var late = SquadSoldierBuilder.CreateFollower(new Vector3(3f, 0f, 16f), 180f, null, 0, captain.Transform, new Vector3(3f, 0f, -3f));
        // The replaced follower stays in the scene but not in the array, so he must remain idle
        // while the others fight.
        var replaced = members[1];
        members[1] = late;
        s.Seconds(3);

        Assert.Same(members, captain.squadMembers);
        Assert.True(captain.IsEngaging);
        Assert.True(members[0].IsEngaging);
        Assert.True(late.IsEngaging);
        Assert.False(replaced.IsEngaging);
    }

    [Fact]
    public void Empty_and_inactive_places_in_the_array_are_no_trouble_and_a_member_activated_later_fights_on()
    {
        using var s = new SquadScene();
        // Log is static and outlives the test, so the finally block takes the sink off even when
        // an assertion fails.
        var log = Log.AddSink(new MemoryLogSink());
        try
        {
            var captain = SquadScene.Captain(new Vector3(0f, 0f, 14f));
            var waiting = SquadSoldierBuilder.CreateFollower(new Vector3(2f, 0f, 16f), 180f, null, 0, captain.Transform, new Vector3(2f, 0f, -2f));
            waiting.SceneObject.SetActive(false);
            // One place is null and the other holds an inactive follower while the captain starts
            // his fight.
            captain.squadMembers = new FormationFollower[] { null!, waiting };
            s.Seconds(3);
            Assert.True(captain.IsEngaging);
            // He is switched on in mid-fight and must join in without being handed to the captain
            // again.
            waiting.SceneObject.SetActive(true);
            s.Seconds(4);
            Assert.True(waiting.IsEngaging);
            Assert.True(waiting.ShotsFired > 0);
            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void Followers_hold_their_formation_slots_while_the_captain_walks_and_form_up_again_after_he_turns()
    {
        using var s = new SquadScene(targetEnabled: false);
        var captain = SquadScene.Captain(new Vector3(-12f, 0f, 20f), yaw: 90f, followers: 3);
        // The route runs 24 m east along Z 20 and then 14 m north; with no pause at the corner the
        // captain walks on at once.
        captain.patrolPoints = new List<Vector3> { new(12f, 0f, 20f), new(12f, 0f, 34f) };
        captain.patrolPause = 0f;
        // Two seconds let the followers settle before their starting places are noted.
        s.Seconds(2);
        var starts = captain.squadMembers.Select(m => m.Transform.Position).ToArray();

        float worst = 0f;
        double sum = 0;
        int samples = 0;
        // Each frame adds one sample per follower, so with three of them the limit of 10000 ends
        // the loop after about 3330 frames if the captain gets stuck.
        while (captain.Transform.Position.X < 11f && samples < 10000)
        {
            s.Frames(1);
            foreach (var m in captain.squadMembers)
            {
                float off = Flat(m.Transform.Position - m.SlotPosition);
                worst = MathF.Max(worst, off);
                sum += off;
                samples++;
            }
        }
        // Staying near a slot proves little if nobody moves, so each follower must also have
        // covered most of the captain's walk.
        for (int i = 0; i < starts.Length; i++)
            Assert.True(Flat(captain.squadMembers[i].Transform.Position - starts[i]) > 18f, $"follower {i} stayed near {starts[i]}");
        Assert.True(sum / samples < 1f, $"mean distance from slot {sum / samples:0.00} m");
        Assert.True(worst < 2f, $"worst distance from slot {worst:0.00} m");

        // The turn north wheels the formation; a few seconds on, everyone is back in his slot.
        s.Seconds(5);
        // He started at Z 20, so this shows he is well into the northern leg when the slots are
        // checked again.
        Assert.True(captain.Transform.Position.Z > 26f);
        Assert.All(captain.squadMembers, m => Assert.True(Flat(m.Transform.Position - m.SlotPosition) < 1.5f, $"{Flat(m.Transform.Position - m.SlotPosition):0.00} m off"));
    }

    [Fact]
    public void A_captain_and_followers_that_see_the_target_fire_and_every_hit_costs_two_hit_points()
    {
        using var s = new SquadScene();
        var captain = SquadScene.Captain(new Vector3(0f, 0f, 14f), followers: 2);
        var shooters = new Component[] { captain, captain.squadMembers[0], captain.squadMembers[1] };
        s.Seconds(8);

        var rifles = shooters.Select(SquadScene.Rifle).ToArray();
        Assert.All(rifles, r => Assert.True(r.ShotsFired > 0, $"{r.Name} never fired"));
        int hits = rifles.Sum(r => r.PlayerHits);
        Assert.True(hits > 0);
        // At least one shot must miss, so the rifles are not perfectly accurate.
        Assert.True(hits < rifles.Sum(r => r.ShotsFired), "every shot hit");
        // The player starts with 100 hit points: 10 hits, for example, must leave 80.
        Assert.Equal(100f - 2f * hits, s.Player.hitPoints, 3);
        Assert.Contains(s.Player.LastAttacker, shooters.Select(c => c.SceneObject));
    }

    [Fact]
    public void A_captain_advances_on_a_far_target_and_stands_to_fire_within_his_engage_range()
    {
        using var s = new SquadScene();
        // At 32 m the target is inside his sight range but well outside his engage range, so he
        // has to walk before he can fire.
        var captain = SquadScene.Captain(new Vector3(0f, 0f, 32f), sightRange: 40f, engageRange: 12f);
        Assert.True(s.Until(() => captain.ShotsFired > 0, 15), "he never fired");
        float distance = Flat(captain.Transform.Position - s.Player.Transform.Position);
        // The lower bound shows that he stopped to fire and did not run on up to the player.
        Assert.InRange(distance, 9f, 12.5f);
        var toPlayer = Vector3.Normalize(s.Player.Transform.Position - captain.Transform.Position);
        // A dot product above 0.95 means he faces within about 18 degrees of the player.
        Assert.True(Vector3.Dot(captain.Transform.Forward, new Vector3(toPlayer.X, 0f, toPlayer.Z)) > 0.95f);
    }

    [Theory]
    [InlineData("wall")]
    [InlineData("far")]
    public void A_target_out_of_sight_is_not_noticed(string why)
    {
        // The wall row puts a block 8 m wide and 3 m high between the two; the far row leaves the
        // view open and relies on 40 m of distance.
        using var s = new SquadScene(crates: why == "wall" ? new[] { (new Vector3(0f, 1.5f, 6f), new Vector3(8f, 3f, 0.5f)) } : Array.Empty<(Vector3, Vector3)>());
        var captain = SquadScene.Captain(new Vector3(0f, 0f, why == "far" ? 40f : 12f), followers: 1);
        s.Seconds(4);
        Assert.False(captain.IsEngaging);
        Assert.Equal(0, captain.ShotsFired + captain.squadMembers[0].ShotsFired);
    }

    [Fact]
    public void A_captain_shot_while_unaware_turns_on_the_target()
    {
        using var s = new SquadScene();
        // He looks along +Z, away from the player, who is also beyond his 20 m sight range.
        var captain = SquadScene.Captain(new Vector3(0f, 0f, 30f), yaw: 0f, sightRange: 20f, engageRange: 15f);
        s.Seconds(1);
        Assert.False(captain.IsEngaging);
        captain.GetComponent<SquadHealth>()!.ApplyDamage(10f, new Vector3(0f, 0f, 1f));
        // No frame runs between the damage and this check, so ApplyDamage itself must alert him.
        Assert.True(captain.IsEngaging);
        Assert.True(s.Until(() => captain.ShotsFired > 0, 12));
    }

    /// <summary>
    /// Distance on the ground, leaving height out: (3, 5, 4) gives 5.
    /// </summary>
    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
