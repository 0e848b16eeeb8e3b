/*
 * Checks how SquadHealth takes damage from rifle shots, grenade blasts and direct calls, and what
 * happens at death. Shots and blasts go through the player's weapons and ThrownGrenade, while the
 * other tests call ApplyDamage and ReceiveShot themselves. The tests then look at the remaining
 * health, at how often Killed or Damaged was raised, and at whether a ray on the enemy layer still
 * finds a body.
 */
using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Packages;
using Ironvale.Packages.FirstPerson;
using Ironvale.Packages.SquadAi;

namespace Ironvale.Engine.Tests.Packages.SquadAi;

public class HealthTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_real_shot_of_the_players_rifle_hurts_a_squad_soldier_through_the_shot_receiver(bool head)
    {
        using var s = new SquadScene(targetEnabled: false);
        var captain = SquadScene.Captain(new Vector3(0f, 0f, 10f));
        var health = captain.GetComponent<SquadHealth>()!;
        var enemyLayerHits = new List<SceneObject>();
        FirstPersonHooks.EnemyLayerHit = enemyLayerHits.Add;
        var gun = s.Player.Weapons.weaponOrder[WeaponCatalog.Sniper];
        gun.haveWeapon = true;
        // The first frame picks the starting weapon, so this has to be set before it runs.
        s.Player.Weapons.firstWeapon = WeaponCatalog.Sniper;
        s.Frames(1);
        gun.spread = 0f;
        // At 20 a chest hit leaves 80 health, and the soldier survives a head hit too, so the
        // exact loss can be read.
        gun.damage = 20f;
        // From a 1.65 m eye at 10 m: the head box is at 1.72 m, the chest at about 1.2 m.
        float aimHeight = head ? 1.72f : 1.2f;
        // Looking up is a negative pitch: the head is 0.07 m above the eye, giving about -0.4
        // degrees, and the chest 0.45 m below it, giving about 2.6.
        s.Player.Look.SetAngles(0f, -MathF.Atan2(aimHeight - FPSPlayer.StandingEyeHeight, 10f) * MathUtil.Rad2Deg);
        s.Input.FirePress = true;
        s.Frames(1);
        // The press is set by hand here, so it must be cleared by hand or it would count again on
        // the next frame.
        s.Input.ClearPresses();

        Assert.Equal(1, gun.ShotsFired);
        Assert.Equal(100f - 20f * (head ? HitLocation.HeadMultiplier : 1f), health.health, 3);
        Assert.Single(enemyLayerHits);
    }

    [Fact]
    public void A_grenade_blast_hurts_a_squad_soldier_once_however_many_hit_boxes_it_reaches()
    {
        using var s = new SquadScene(targetEnabled: false);
        var captain = SquadScene.Captain(new Vector3(0f, 0f, 10f));
        var health = captain.GetComponent<SquadHealth>()!;
        int hits = 0;
        health.Damaged += (_, _) => hits++;
        s.Frames(1);
        // With no speed and no fuse it goes off where it is put, 1 m to the side of the captain.
        var grenade = ThrownGrenade.Throw(new Vector3(1f, 0.3f, 10f), Vector3.Zero, 60f, 7f, null, fuse: 0f);
        s.Frames(2);
        Assert.True(grenade.HasExploded);
        Assert.Equal(1, hits);
        // A loss of at most 60, the figure given to Throw, fits a single blast; adding it up per
        // hit box could take more.
        Assert.InRange(health.health, 40f, 90f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Death_comes_once_and_the_body_stops_colliding(bool ragdoll)
    {
        using var s = new SquadScene(targetEnabled: false);
        var captain = SquadScene.Captain(new Vector3(0f, 0f, 10f));
        var health = captain.GetComponent<SquadHealth>()!;
        health.ragdollOnDeath = ragdoll;
        int killed = 0;
        health.Killed += () => killed++;
        s.Frames(2);
        // The ray must find him while he lives, or the miss after his death would prove nothing.
        Assert.True(PhysicsQueries.Raycast(new Vector3(0f, 1f, 5f), Vector3.UnitZ, 10f, Layers.Mask(PackageLayers.Enemy)));

        health.ApplyDamage(60f, Vector3.UnitZ);
        Assert.False(health.IsDead);
        // The first 60 left 40, so this blow kills; the two calls after it reach a dead soldier
        // and must not raise Killed again.
        health.ApplyDamage(60f, Vector3.UnitZ);
        health.ApplyDamage(60f, Vector3.UnitZ);
        health.ReceiveShot(60f, Vector3.UnitZ, head: false);
        s.Frames(30);

        Assert.True(health.IsDead);
        Assert.Equal(1, killed);
        // Health stops at zero and does not go down to -20.
        Assert.Equal(0f, health.health);
        Assert.False(PhysicsQueries.Raycast(new Vector3(0f, 1f, 5f), Vector3.UnitZ, 10f, Layers.Mask(PackageLayers.Enemy)));
        if (ragdoll)
        {
            Assert.NotNull(health.Corpse);
            // Shots pass through the friendly layer, so a corpse there does not shield the living.
            Assert.All(health.Corpse!.Parts, p => Assert.Equal(PackageLayers.Friendly, p.SceneObject.Layer));
            Assert.False(captain.SceneObject.ActiveInHierarchy);
        }
        else
        {
            Assert.Null(health.Corpse);
            // Without a ragdoll there is no corpse object, and the soldier himself takes the death
            // pose.
            Assert.Equal(PoseNames.Death, captain.GetComponent<Animator>()!.CurrentPose);
        }
    }

    /// <summary>
    /// NaN fails every ordered comparison, so a plain test for zero or less would let it through,
    /// and infinity is greater than zero; both need their own row.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-5f)]
    [InlineData(0f)]
    [InlineData(float.PositiveInfinity)]
    public void Bad_damage_is_ignored(float amount)
    {
        using var s = new SquadScene(targetEnabled: false);
        var health = SquadScene.Dummy(new Vector3(0f, 0f, 5f), 50f);
        s.Frames(1);
        health.ApplyDamage(amount, Vector3.UnitZ);
        health.ReceiveShot(amount, new Vector3(float.NaN, 0f, 0f), head: true);
        Assert.Equal(50f, health.health);
        Assert.False(health.IsDead);
    }

    [Fact]
    public void A_failing_death_handler_is_logged_and_the_death_still_completes()
    {
        using var s = new SquadScene(targetEnabled: false);
        var health = SquadScene.Dummy(new Vector3(0f, 0f, 5f), 10f);
        var log = Log.AddSink(new MemoryLogSink());
        try
        {
            int later = 0;
            health.Killed += () => throw new InvalidOperationException("boom");
            s.Frames(1);
            // The handler throws inside this call, and the exception must not come out of it.
            health.ApplyDamage(20f, Vector3.UnitZ);
            // Added after the death, this handler stays at zero only if the next blow does not
            // raise Killed again.
            health.Killed += () => later++;
            health.ApplyDamage(20f, Vector3.UnitZ);
            Assert.True(health.IsDead);
            Assert.Equal(0, later);
            Assert.True(log.Contains("boom"));
            Assert.False(PhysicsQueries.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 10f, Layers.Mask(PackageLayers.Enemy)));
        }
        finally { Log.RemoveSink(log); }
    }
}
