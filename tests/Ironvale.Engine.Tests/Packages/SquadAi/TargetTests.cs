/*
 * Checks when a squad fights a target and where on that target it aims. The combat tests put a
 * captain 12 m from a player at the origin, run simulated seconds, then compare engagement, shot
 * counts and hit points. The aiming tests run no frames: they set the body list and the index on
 * the target and read the aim straight back.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Packages.SquadAi;

namespace Ironvale.Engine.Tests.Packages.SquadAi;

public class TargetTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_an_enabled_target_is_engaged(bool enabled)
    {
        using var s = new SquadScene(targetEnabled: enabled);
        // At 12 m the captain is inside the helper's default engage range of 15 m and sight range
        // of 35 m, so the target's Enabled flag alone decides the outcome.
        var captain = SquadScene.Captain(new Vector3(0f, 0f, 12f), followers: 1);
        s.Seconds(4);
        Assert.Equal(enabled, captain.IsEngaging);
        Assert.Equal(enabled, captain.squadMembers[0].IsEngaging);
        Assert.Equal(enabled, captain.ShotsFired > 0);
        Assert.Equal(enabled, s.Player.hitPoints < 100f);
    }

    [Fact]
    public void A_target_switched_off_mid_fight_is_dropped_at_once_and_fire_stops()
    {
        using var s = new SquadScene();
        var captain = SquadScene.Captain(new Vector3(0f, 0f, 12f), followers: 2);
        s.Seconds(4);
        Assert.True(captain.IsEngaging);

        s.Target.Enabled = false;
        s.Frames(1);
        // The baseline is taken one frame after the switch, which gives the soldiers a single
        // update to notice it. Any shot or damage in the following three seconds breaks the
        // equalities below.
        int shots = captain.ShotsFired + captain.squadMembers.Sum(m => m.ShotsFired);
        float hp = s.Player.hitPoints;
        s.Seconds(3);
        Assert.False(captain.IsEngaging);
        Assert.All(captain.squadMembers, m => Assert.False(m.IsEngaging));
        Assert.Equal(shots, captain.ShotsFired + captain.squadMembers.Sum(m => m.ShotsFired));
        Assert.Equal(hp, s.Player.hitPoints);
        Assert.DoesNotContain(s.Target, SquadTarget.EnabledTargets);
    }

    [Theory]
    [InlineData(0, "Body 0")]
    [InlineData(2, "Body 2")]
    [InlineData(7, "Player")]
    [InlineData(-1, "Player")]
    public void The_character_index_picks_the_body_aimed_at_and_a_bad_one_falls_back_to_the_object(int index, string expected)
    {
        using var s = new SquadScene();
        var log = Log.AddSink(new MemoryLogSink());
        try
        {
            for (int i = 0; i < 3; i++)
            {
                var body = new SceneObject($"Body {i}", s.Player.Transform);
                body.Transform.LocalPosition = new Vector3(0.5f * i, 0f, 0f);
                s.Target.bodies.Add(body.Transform);
            }
            s.Target.characterIndex = index;
            Assert.Equal(expected, s.Target.AimTransform.SceneObject.Name);
            Assert.Equal(s.Target.AimTransform.Position + new Vector3(0f, s.Target.aimHeight, 0f), s.Target.AimPoint);
            // One more read of the aim, after several above: a bad index must be logged once in
            // total, not once per read.
            _ = s.Target.AimPoint;
            Assert.Equal(expected == "Player" ? 1 : 0, log.Count("has no body"));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void Without_bodies_the_object_itself_is_aimed_at()
    {
        using var s = new SquadScene(playerAt: new Vector3(3f, 0f, 1f));
        s.Target.characterIndex = 2;
        Assert.Same(s.Player.Transform, s.Target.AimTransform);
    }

    [Fact]
    public void A_dead_player_is_not_fought()
    {
        using var s = new SquadScene();
        var captain = SquadScene.Captain(new Vector3(0f, 0f, 12f));
        s.Seconds(2);
        Assert.True(captain.IsEngaging);
        // The target component stays enabled here, so only the player's death can end the fight.
        s.Player.ApplyDamage(1000f);
        s.Frames(1);
        int shots = captain.ShotsFired;
        s.Seconds(2);
        Assert.False(captain.IsEngaging);
        Assert.Equal(shots, captain.ShotsFired);
    }
}
