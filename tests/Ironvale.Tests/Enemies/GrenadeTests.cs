/*
 * Follows an enemy grenade from the decision to throw, through its release and flight, to the
 * blast. One test calls InstantiateGernate directly and one drops a copy of the template, so the
 * lob and the explosion are each checked alone. The others let the attack routine run and watch
 * isGernadeStart for a throw in progress and isCheckForGernade for shots fired. Accuracy is set to
 * 0 wherever an exact path or a steady run of hits is needed.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;

namespace Ironvale.Tests.Enemies;

/// <summary>When enemies throw, the lob they throw, and what the grenade does when it lands.</summary>
public class GrenadeTests
{
    [Fact]
    public void The_lob_has_twenty_metres_a_second_across_and_half_the_flight_times_gravity_upwards()
    {
        var s = new EnemyScene();
        s.PlacePlayer(new Vector3(30f, 0f, 40f));
        var e = s.Enemy(Vector3.Zero, d => d.m_SetValues.GernadeAccuracy = 0f);
        ((PhysicsWorld)s.Runtime.Physics!).Gravity = new Vector3(0f, -9.81f, 0f);
        e.isgernadethrow = true;
        e.m_Data.InHandGernade!.SetActive(true);

        // Called without running a frame, so the velocity read below is the launch velocity,
        // before gravity or contact has changed it.
        e.InstantiateGernate();

        Assert.False(e.isgernadethrow);
        Assert.False(e.m_Data.InHandGernade.ActiveSelf);
        var grenade = s.Runtime.FindComponent<GernadeScript>()!;
        Assert.Equal(e.m_Data.InHandGernade.Transform.Position, grenade.Transform.Position);
        var v = grenade.GetComponent<RigidBody>()!.Velocity;
        // The player is 50 m away (30, 40), so at 20 m/s the flight takes 2.5 s. Across, that
        // gives 30/50 × 20 = 12 and 40/50 × 20 = 16; upwards, 9.81 × 2.5 / 2 = 12.2625.
        Assert.True(Vector3.Distance(new Vector3(12f, 12.2625f, 16f), v) < 1e-3f, $"velocity {v}");
    }

    [Fact]
    public void It_goes_off_on_first_contact_pushing_bodies_away_but_leaving_the_player_unhurt()
    {
        var s = new EnemyScene();
        s.PlacePlayer(new Vector3(2f, 0f, 0f));
        var crate = s.Crate(new Vector3(-2f, 0.5f, 0f), Vector3.One);
        crate.SceneObject.AddComponent<RigidBody>(b => b.Mass = 10f);
        // Lets the crate come to rest, so that its later speed comes from the blast.
        s.Frames(20);
        float health = s.Player.hitPoints;

        var grenade = EnemySoldierBuilder.GrenadeTemplate.Copy(new Vector3(0f, 1.5f, 0f), Quaternion.Identity).GetComponent<GernadeScript>()!;
        Assert.True(s.RunUntil(() => !grenade.IsAlive, 3));

        Assert.True(grenade.HasExploded);
        // The player is among the objects reached by the blast, so the unchanged health below does
        // not come from being out of range.
        Assert.Contains(s.Player.GetComponent<Collider>()!, grenade.effectedObjects);
        Assert.Contains(crate, grenade.effectedObjects);
        s.Frames(2);
        // The crate stands at x = -2 and the blast is near x = 0, so being pushed away means a
        // negative X speed.
        Assert.True(crate.AttachedRigidBody!.Velocity.X < -0.2f, $"crate moves {crate.AttachedRigidBody.Velocity}");
        Assert.Equal(health, s.Player.hitPoints);
        var blast = s.Runtime.FindObject("GernadeBlast");
        Assert.NotNull(blast);
        s.Run(3.1);
        Assert.False(blast!.IsAlive);
    }

    /// <summary>
    /// Chance 0 never throws. Chance 5 throws only after more than three shots, while 9 and 10 may
    /// throw before that.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(5, true, false)]
    [InlineData(9, true, true)]
    [InlineData(10, true, true)]
    public void The_throw_chance_decides_how_often_and_how_soon_a_grenade_comes(int chance, bool throws, bool eligibleEveryShot)
    {
        var s = new EnemyScene();
        s.PlacePlayer(new Vector3(0f, 0f, 15f));
        var e = s.Enemy(Vector3.Zero, d =>
        {
            d.m_Booleans.isUseGernede = true;
            d.m_SetValues.GernadeThrowChance = chance;
            d.m_SetValues.shootAccuracy = 0f;
            d.m_SetValues.shotDelay = 0.1f;
        });
        var shotsBeforeThrow = new List<int>();
        int attempts = 0, lastShots = 0;
        bool throwing = false;
        while (s.Now < 30)
        {
            // Read before the frame runs, so a throw that starts in this frame is recorded with
            // the number of shots that came before it.
            int shots = e.isCheckForGernade;
            s.Frames(1);
            // Only the frame in which the flag turns on counts as a throw, as it stays on for the
            // whole animation. Each throw or shot is one attempt, so attempts is the total to
            // compare throws against.
            if (e.isGernadeStart && !throwing) { shotsBeforeThrow.Add(shots); attempts++; }
            else if (e.isCheckForGernade > shots) attempts++;
            throwing = e.isGernadeStart;
            lastShots = e.isCheckForGernade;
        }

        Assert.Equal(throws, shotsBeforeThrow.Count > 0);
        // At 0.1 + 0.05 s a shot, 30 s has room for about 200, so more than 100 shows that the
        // shooting was never held up.
        if (!throws) Assert.True(lastShots > 100);
        if (chance == 10) Assert.Equal(attempts, shotsBeforeThrow.Count);
        if (throws && !eligibleEveryShot) Assert.All(shotsBeforeThrow, n => Assert.True(n > 3));
        if (eligibleEveryShot) Assert.Contains(shotsBeforeThrow, n => n <= 3);
        // Nine in ten must throw more often than not and still let some shots through.
        if (chance == 9) Assert.True(shotsBeforeThrow.Count > attempts / 2 && shotsBeforeThrow.Count < attempts);
    }

    [Fact]
    public void A_thrown_grenade_leaves_the_hand_on_the_animation_release_and_lands_near_the_player()
    {
        var s = new EnemyScene();
        s.PlacePlayer(new Vector3(0f, 0f, 20f));
        var e = s.Enemy(Vector3.Zero, d =>
        {
            d.m_Booleans.isUseGernede = true;
            d.m_SetValues.GernadeThrowChance = 10;
            d.m_SetValues.GernadeAccuracy = 0f;
        });
        GernadeScript? grenade = null;
        // The ??= keeps the first grenade found, so a later throw cannot replace the one being
        // followed.
        Assert.True(s.RunUntil(() => (grenade ??= s.Runtime.FindComponent<GernadeScript>()) != null, 3), "nothing was thrown");
        Assert.False(e.m_Data.InHandGernade!.ActiveSelf);
        var from = grenade!.Transform.Position;
        Vector3 last = from;
        // Records the position only while the grenade is alive, leaving last at the final point
        // before it went off.
        Assert.True(s.RunUntil(() => { if (grenade.IsAlive) last = grenade.Transform.Position; return !grenade.IsAlive; }, 4), "it never went off");

        // It flew the lob instead of going off in the thrower's hand.
        Assert.True(Vector3.Distance(last, s.Player.Transform.Position) < 4f, $"went off at {last}");
        Assert.False(e.isGernadeStart);
        // The rifle comes back from the back to the hands once the throw is over.
        Assert.NotEqual(e.tempgunposition, e.m_Data.Gun!.LocalPosition);
        Assert.True(s.RunUntil(() => e.m_Data.Gun.LocalPosition == e.tempgunposition, 2));
    }

    [Fact]
    public void A_hit_that_cuts_a_throw_short_does_not_stall_the_attack()
    {
        var s = new EnemyScene();
        s.PlacePlayer(new Vector3(0f, 0f, 20f));
        var e = s.Enemy(Vector3.Zero, d =>
        {
            d.m_Booleans.isUseGernede = true;
            d.m_SetValues.GernadeThrowChance = 5;
            d.m_SetValues.shootAccuracy = 0f;
        });
        Assert.True(s.RunUntil(() => e.isGernadeStart, 20));
        // Far enough into the throw to have begun, yet before the animation's release, as the
        // missing grenade at the end confirms.
        s.Frames(5);
        e.ApplyDamage(5f);
        // Cut short before the release, the throw never raises its end; the attack must go on shooting all the same.
        Assert.True(s.RunUntil(() => !e.isGernadeStart && e.isCheckForGernade > 0, 4), "the attack waits for a throw that will never end");
        Assert.False(e.m_Data.InHandGernade!.ActiveSelf);
        Assert.Null(s.Runtime.FindComponent<GernadeScript>());
    }
}
