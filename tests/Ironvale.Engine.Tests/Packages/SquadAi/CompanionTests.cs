/*
 * Follows a companion soldier through walking with the player, fighting from cover, holding fire
 * and dying. SquadSoldierBuilder makes him and SquadScene steps time, while the tests read his
 * Follower for slots and cover and his rifle for shots and hits. The player's own target is
 * switched off in these scenes, so enemies have no reason to shoot at the player.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Packages;
using Ironvale.Packages.SquadAi;

namespace Ironvale.Engine.Tests.Packages.SquadAi;

public class CompanionTests
{
    /// <summary>
    /// He starts 1.6 m to the side of the player and 1.8 m behind, facing the same way at yaw 0.
    /// </summary>
    private static CompanionSoldier Companion(SquadScene s) =>
        SquadSoldierBuilder.CreateCompanion(s.Player.Transform.Position + new Vector3(1.6f, 0f, -1.8f), 0f, null, 3);

    [Fact]
    public void The_companion_follows_the_walking_player_within_a_few_metres()
    {
        using var s = new SquadScene(targetEnabled: false, playerAt: new Vector3(0f, 0f, -20f));
        var c = Companion(s);
        s.Seconds(1);
        // The test sets no leader, so he must have taken the player as his leader within the first
        // second.
        Assert.Same(s.Player.Transform, c.Follower!.leader);
        var start = c.Transform.Position;
        s.Input.MoveY = 1f;
        float worst = 0f;
        for (int i = 0; i < 360; i++)
        {
            s.Frames(1);
            // The gap is taken on each frame, because a check at the end would miss a time when he
            // fell behind and caught up.
            worst = MathF.Max(worst, Vector3.Distance(c.Transform.Position, s.Player.Transform.Position));
        }
        s.Input.MoveY = 0f;
        s.Seconds(3);
        Assert.True(Vector3.Distance(c.Transform.Position, start) > 20f);
        Assert.True(worst < 6f, $"fell {worst:0.0} m behind");
        Assert.True(Vector3.Distance(c.Follower.SlotPosition, c.Transform.Position) < 1f);
        Assert.Equal(PackageLayers.Friendly, c.SceneObject.Layer);
    }

    /// <summary>
    /// The crate height is compared with the rifle's eye height below, and that decides which way
    /// of firing a row must show.
    /// </summary>
    [Theory]
    [InlineData(1.2f)]
    [InlineData(2.4f)]
    public void The_companion_takes_cover_from_an_enemy_in_sight_and_fires_four_damage_shots_at_it(float crateHeight)
    {
        // A centre at half the height puts the crate on the ground: 1.2 m high gives a centre at
        // 0.6 m.
        var crate = (Center: new Vector3(3f, crateHeight * 0.5f, 3f), Size: new Vector3(1.6f, crateHeight, 0.8f));
        using var s = new SquadScene(targetEnabled: false, crates: crate);
        var c = Companion(s);
        var enemy = SquadScene.Dummy(new Vector3(1f, 0f, 20f));
        bool hid = false;
        for (int i = 0; i < 1200; i++)
        {
            s.Frames(1);
            // Hiding comes and goes during the fight, so it is gathered over the whole run and not
            // read at the end.
            hid |= c.Follower!.IsHiding;
        }

        var f = c.Follower!;
        Assert.Same(enemy, c.Enemy);
        Assert.True(f.HasCover);
        Assert.True(hid, "never crouched behind the crate");
        Assert.InRange(f.CoverPoint.X, crate.Center.X - 1f, crate.Center.X + 1f);
        // The enemy is at Z 20, so cover means the near side of the crate, below 3 - 0.4 = 2.6.
        Assert.True(f.CoverPoint.Z < crate.Center.Z - crate.Size.Z * 0.5f, $"cover at {f.CoverPoint} is not behind the crate");
        // Over a low crate he fires standing where he hides; round a tall one he steps out to the side.
        bool overTheTop = crateHeight < SquadRifle.EyeHeight;
        Assert.Equal(overTheTop, f.FiringPoint == f.CoverPoint);
        if (!overTheTop) Assert.True(MathF.Abs(f.FiringPoint.X - crate.Center.X) > crate.Size.X * 0.5f);
        var rifle = SquadScene.Rifle(c);
        Assert.InRange(rifle.ShotsFired, 8, 20);
        float taken = 1000f - enemy.health;
        // The dummy starts with 1000 health and loses 4 per hit, so 5 hits leave 980.
        Assert.Equal(4f * rifle.ReceiverHits, taken, 3);
        Assert.InRange(rifle.ReceiverHits, 1, rifle.ShotsFired - 1);
    }

    [Fact]
    public void The_companion_holds_fire_at_an_enemy_behind_a_wall_and_at_a_dead_one()
    {
        using var s = new SquadScene(targetEnabled: false, crates: (new Vector3(0f, 2f, 10f), new Vector3(20f, 4f, 0.5f)));
        var c = Companion(s);
        SquadScene.Dummy(new Vector3(0f, 0f, 16f));
        // This one stands on the near side of the wall in plain view, so only its death can keep
        // him from choosing it.
        var dead = SquadScene.Dummy(new Vector3(-4f, 0f, 5f), 5f);
        s.Frames(1);
        dead.ApplyDamage(10f, Vector3.UnitZ);
        s.Seconds(4);
        Assert.Null(c.Enemy);
        Assert.False(c.Follower!.IsEngaging);
        Assert.Equal(0, SquadScene.Rifle(c).ShotsFired);
    }

    [Fact]
    public void Enemy_soldiers_shoot_the_companion_and_his_death_is_raised_once()
    {
        // The player stands well off to the side, which leaves the companion as the captain's
        // target.
        using var s = new SquadScene(targetEnabled: false, playerAt: new Vector3(-15f, 0f, -10f));
        var c = SquadSoldierBuilder.CreateCompanion(new Vector3(0f, 0f, 0f), 0f, null, 3);
        var captain = SquadScene.Captain(new Vector3(0f, 0f, 14f));
        var health = c.GetComponent<SquadHealth>()!;
        int died = 0, killed = 0;
        c.Died += () => died++;
        health.Killed += () => killed++;
        Assert.True(s.Until(() => health.health < 100f, 10), "the captain never hit him");
        Assert.Same(c.GetComponent<SquadTarget>(), captain.Target);
        Assert.Equal(100f, s.Player.hitPoints);

        // Two deadly blows land with no frame between them, and both events must still be raised
        // just once.
        health.ApplyDamage(500f, Vector3.UnitZ);
        health.ApplyDamage(500f, Vector3.UnitZ);
        s.Seconds(2);
        Assert.Equal(1, died);
        Assert.Equal(1, killed);
        Assert.True(c.IsDead);
        Assert.False(captain.IsEngaging);
    }
}
