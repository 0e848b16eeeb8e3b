/*
 * Pins the distances at which an enemy chases, fires and gives up, and what damage does to its
 * movement, animation and life. Each test sets up an EnemyScene, runs a few frames so the enemy
 * reaches its starting state, then moves the player or deals damage and reads the enemy's flags,
 * agent and animator. Tests in which the enemy has to walk or run bake navigation first. The last
 * tests cover the static IsFirstFire alarm, which stays up across a scene load and sets
 * OnFirstFire patrols hunting.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Tests.Enemies;

/// <summary>Chase, fire and give-up ranges; running hurt; taking hits and dying; the first-shot alarm across levels.</summary>
public class RangeAndDamageTests
{
    /// <summary>
    /// Both limits are inclusive. With the default shot range of 100, an enemy chases up to 100 +
    /// 20 = 120 and fires up to 100, so at 100.5 it chases without firing.
    /// </summary>
    [Theory]
    [InlineData(120f, true, false)]
    [InlineData(120.5f, false, false)]
    [InlineData(100f, true, true)]
    [InlineData(100.5f, true, false)]
    public void Chase_within_shot_range_plus_twenty_and_fire_within_shot_range(float distance, bool chases, bool fires)
    {
        var s = new EnemyScene();
        s.PlacePlayer(new Vector3(0f, 0f, distance));
        var e = s.Enemy(Vector3.Zero);
        s.Frames(2);

        Assert.Equal(chases, e.m_Data.m_Booleans.startChase);
        Assert.Equal(fires, e.m_Data.m_Booleans.isStartShooting);
    }

    /// <summary>
    /// Firing starts within 100 but stops only beyond 110. The 10 m between them keep a player who
    /// hovers around the shot range from switching the attack on and off.
    /// </summary>
    [Theory]
    [InlineData(110f, true)]
    [InlineData(110.5f, false)]
    public void A_firing_enemy_keeps_on_at_110_m_and_gives_up_just_beyond_for_a_new_hunt(float distance, bool keepsFiring)
    {
        var s = new EnemyScene();
        s.PlacePlayer(new Vector3(0f, 0f, 50f));
        var e = s.Enemy(Vector3.Zero);
        s.Frames(2);
        Assert.True(e.m_Data.m_Booleans.isStartShooting);

        s.PlacePlayer(new Vector3(0f, 0f, distance));
        s.Frames(1);
        var flags = e.m_Data.m_Booleans;
        Assert.Equal(keepsFiring, flags.isStartShooting);
        Assert.Equal(!keepsFiring, e.isStopAttack);
        // Giving up takes two steps: the first frame ends the attack and sets isStopAttack, and
        // the next one starts the hunt towards the player's position at that moment.
        s.Frames(1);
        if (!keepsFiring)
        {
            Assert.True(flags.IsHuntPlayerStart);
            Assert.Equal(s.Player.Transform.Position, e.myAgentDestination);
            Assert.True(flags.moveFlag);
        }
    }

    [Fact]
    public void A_hunter_that_reached_the_old_spot_stands_there_until_the_player_is_back_in_range()
    {
        var s = new EnemyScene(groundSize: 40f);
        s.BakeNavigation();
        s.PlacePlayer(new Vector3(0f, 0f, 6f));
        var e = s.Enemy(new Vector3(0f, 0f, -6f), d =>
        {
            d.m_GuardType = GuardType.RandomGuard;
            d.m_HuntPlayer = HuntPlayer.OnAwake;
            d.m_SetValues.shotRange = 5f;
            d.m_SetValues.runSpeed = 4f;
        });
        // Held across frames and read again later, which works only while the enemy keeps the same
        // m_Booleans object.
        var flags = e.m_Data.m_Booleans;
        s.Frames(1);
        var goal = e.myAgentDestination;
        // The player steps back beyond the 5 m range at once: the enemy runs to where he stood.
        s.PlacePlayer(new Vector3(0f, 0f, 16f));
        // The run is 12 m, from z = -6 to z = 6, about 3 s at 4 m/s. On arrival the player at z =
        // 16 is still about 10 m away, twice the shot range.
        Assert.True(s.RunUntil(() => flags.IsReachedToLocation, 10));
        s.Run(2);
        Assert.False(flags.isStartShooting);
        Assert.Equal(goal, e.myAgentDestination);
        Assert.True(Vector3.Distance(e.Transform.Position, goal) < 2f);

        // The enemy stands within 2 m of z = 6, so a player at z = 9 is less than 5 m away
        // wherever in that circle it stopped.
        s.PlacePlayer(new Vector3(0f, 0f, 9f));
        s.Frames(1);
        Assert.True(flags.isStartShooting);
    }

    /// <summary>
    /// Fifty itself counts as hurt. RunType 1 selects the InjuredRun pose with an agent speed of
    /// 2.4, and anything above fifty runs at 4.2.
    /// </summary>
    [Theory]
    [InlineData(50f, 1f, 2.4f)]
    [InlineData(50.5f, 0f, 4.2f)]
    [InlineData(100f, 0f, 4.2f)]
    public void Hunting_at_fifty_health_or_less_runs_hurt(float health, float runType, float speed)
    {
        var s = new EnemyScene(groundSize: 40f);
        s.BakeNavigation();
        s.PlacePlayer(new Vector3(0f, 0f, 15f));
        var e = s.Enemy(new Vector3(0f, 0f, -10f), d =>
        {
            d.Health = health;
            d.m_GuardType = GuardType.RandomGuard;
            d.m_HuntPlayer = HuntPlayer.OnAwake;
            // The player is 25 m away, so a 5 m shot range keeps the enemy running instead of
            // standing and firing.
            d.m_SetValues.shotRange = 5f;
        });
        s.Frames(2);

        Assert.True(e.myAnimator!.GetBool("IsRun"));
        Assert.Equal(runType, e.myAnimator.GetFloat("RunType"));
        Assert.Equal(speed, e.myAgent!.Speed);
        s.Run(0.5);
        Assert.Equal(runType > 0.5f ? "InjuredRun" : "Run", e.myAnimator.CurrentPose);
    }

    [Fact]
    public void Twenty_weapon_hits_of_five_kill_a_hundred_health_enemy_on_the_twentieth()
    {
        var s = new EnemyScene();
        // The weapon reports hits only through this hook, so the test connects it to the enemy
        // code itself.
        FirstPersonHooks.EnemyLayerHit = EnemyBehaviourAI.OnWeaponHit;
        // At 140 m from the enemy the player is beyond the chase range of 120, so the enemy stays
        // in the line of fire. The 50 m rays do not reach the player either.
        s.PlacePlayer(new Vector3(0f, 0f, 150f));
        var e = s.Enemy(new Vector3(0f, 0f, 10f));
        int died = 0;
        e.onDie += () => died++;
        s.Frames(2);

        int reactions = 0;
        for (int i = 1; i <= 21; i++)
        {
            // What the player's weapon does: a ray from the eye, the hook for what it hit on the enemy layer.
            bool hit = PhysicsQueries.Raycast(new Vector3(0f, 1.4f, 0f), Vector3.UnitZ, 50f, out var ray);
            if (hit && ray.SceneObject.Layer == GameLayers.Enemy) FirstPersonHooks.EnemyLayerHit!(ray.SceneObject);
            if (i <= 20) Assert.True(hit && ray.SceneObject == e.SceneObject, $"shot {i} missed the body");
            else Assert.False(hit, "the dead body still blocks shots");
            // Read straight after the hit, before a frame can change the animator. The killing hit
            // is left out by IsDying, which is why twenty hits give 19 reactions.
            if (e.myAnimator!.GetBool("IsHited") && e.myAnimator.GetFloat("HitType") == 0f && !e.IsDying) reactions++;
            s.Frames(3);
        }

        Assert.Equal(19, reactions);
        Assert.True(e.IsDying);
        Assert.Equal(1, died);
        Assert.True(e.m_Data.Health <= 0f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hit_staggers_a_walking_enemy_for_half_a_second_but_never_moves_a_standing_one(bool standing)
    {
        var s = new EnemyScene(groundSize: 40f);
        s.BakeNavigation();
        // At 12 m the standing guard is in firing range and has stopped its agent. At 170 m the
        // patrol sees no player and keeps walking, so only the hit can stop it.
        s.PlacePlayer(new Vector3(0f, 0f, standing ? 12f : 170f));
        var e = s.Enemy(Vector3.Zero, d => d.m_GuardType = standing ? GuardType.Idel : GuardType.RandomGuard);
        s.Frames(3);
        Assert.Equal(standing, e.myAgent!.IsStopped);

        e.ApplyDamage(5f);
        Assert.True(e.myAnimator!.GetBool("IsHited"));
        Assert.True(e.myAgent.IsStopped);
        s.Run(0.45);
        Assert.True(e.myAgent.IsStopped);
        s.Run(0.1);
        // After 0.55 s the stagger is over. It must give the walker its movement back but must not
        // release an agent that was already stopped before the hit.
        Assert.Equal(standing, e.myAgent.IsStopped);
        if (!standing) Assert.True(e.myAnimator.GetBool("IsWalk"));
    }

    [Fact]
    public void The_first_shot_alarm_outlives_the_level_and_sends_the_next_levels_patrols_hunting()
    {
        var s = new EnemyScene();
        s.PlacePlayer(new Vector3(0f, 0f, 10f));
        s.Enemy(Vector3.Zero);
        s.Frames(2);
        Assert.True(EnemyBehaviourAI.IsFirstFire);

        EnemyBehaviourAI? next = null;
        s.Runtime.Scenes.Register(s.Runtime.Scenes.Count, "EnemyNextLevel", _ =>
        {
            // The registry is created before the enemy, which is then expected as its first entry.
            new SceneObject("Enemies").AddComponent<EnemyManager>();
            var player = new SceneObject("Far player");
            // At 400 m the player is far outside chase range, so only the alarm from the previous
            // level can explain the hunt.
            player.Transform.Position = new Vector3(0f, 0f, 400f);
            next = EnemySoldierBuilder.Create(Vector3.Zero, 0f, null, player.Transform, Patrol(HuntPlayer.OnFirstFire));
        });
        Assert.True(s.Runtime.Scenes.Load("EnemyNextLevel"));
        s.Frames(1);

        Assert.True(EnemyBehaviourAI.IsFirstFire);
        Assert.True(next!.m_Data.m_Booleans.IsHuntPlayerStart);
        Assert.Same(next, EnemyManager.Instance!.enemyList[0]);
    }

    [Fact]
    public void Without_any_shot_an_alarm_patrol_keeps_walking()
    {
        // Relies on the static alarm being down when a test starts, although a scene load alone
        // does not lower it.
        var s = new EnemyScene();
        s.PlacePlayer(new Vector3(0f, 0f, 400f));
        var e = EnemySoldierBuilder.Create(Vector3.Zero, 0f, null, s.Player.Transform, Patrol(HuntPlayer.OnFirstFire));
        s.Frames(3);
        Assert.False(e.m_Data.m_Booleans.IsHuntPlayerStart);
        Assert.True(e.myAnimator!.GetBool("IsWalk"));
    }

    /// <summary>
    /// Returns finished data instead of taking a callback, because these enemies are built directly
    /// with EnemySoldierBuilder.
    /// </summary>
    private static EnemyData Patrol(HuntPlayer hunt)
    {
        var d = EnemySoldierBuilder.DefaultData(GuardType.RandomGuard);
        d.m_HuntPlayer = hunt;
        return d;
    }
}
