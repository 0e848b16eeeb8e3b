/*
 * Covers EnemyManager, whose enemyList drives the enemy updates, and the steps by which a killed
 * enemy leaves that list and turns into a ragdoll. Enemies join the registry when created, are
 * updated in list order, and drop out about half a second after death. Further tests check
 * pausing, patrol walking and that a running fight allocates nothing. A last class plays the enemy
 * preview scene until a grenade and a ragdoll have appeared. Most timings are checked just before
 * and just after a limit, so changing a delay in the enemy code breaks them.
 */
using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;

namespace Ironvale.Tests.Enemies;

/// <summary>The registry that updates every enemy, and the death that takes an enemy out of it.</summary>
public class RegistryAndDeathTests
{
    [Fact]
    public void Enemies_are_updated_once_a_frame_in_registration_order_and_twice_when_registered_twice()
    {
        var s = new EnemyScene();
        s.PlacePlayer(new Vector3(0f, 0f, 300f));
        var a = s.Enemy(new Vector3(-2f, 0f, 0f));
        var b = s.Enemy(new Vector3(2f, 0f, 0f));
        // The list accepts duplicates, and each entry brings an update: ten frames give a 2 x 10 =
        // 20 updates and b 10.
        s.Registry.AddInList(a);
        Assert.Equal(new[] { a, b, a }, s.Registry.enemyList);

        s.Frames(10);
        Assert.Equal(20, a.Updates);
        Assert.Equal(10, b.Updates);

        // Removes one entry, the first match, so {a, b, a} becomes {b, a} and a still gets one
        // update a frame, from 20 to 21.
        s.Registry.RemoveFromList(a);
        Assert.Equal(new[] { b, a }, s.Registry.enemyList);
        s.Frames(1);
        Assert.Equal(21, a.Updates);
    }

    [Fact]
    public void A_second_registry_removes_itself_and_leaves_its_object()
    {
        var s = new EnemyScene();
        var second = new SceneObject("More enemies").AddComponent<EnemyManager>();
        s.PlacePlayer(new Vector3(0f, 0f, 300f));
        var e = s.Enemy(Vector3.Zero);
        s.Frames(1);

        // Only the component goes; its object may carry other things and stays. The first registry
        // remains the recorded one, and the new enemy joins that.
        Assert.False(second.IsAlive);
        Assert.True(second.SceneObject.IsAlive);
        Assert.Same(s.Registry, EnemyManager.Instance);
        Assert.Equal(new[] { e }, s.Registry.enemyList);
    }

    [Fact]
    public void The_registry_is_found_in_the_scene_when_none_is_recorded_and_replaced_after_a_scene_load()
    {
        var s = new EnemyScene();
        // Clearing the session's record forces Instance to search the scene for the registry.
        Ironvale.Session.GameSession.Current.EnemyRegistry.Value = null;
        Assert.Same(s.Registry, EnemyManager.Instance);

        EnemyManager? next = null;
        s.Runtime.Scenes.Register(s.Runtime.Scenes.Count, "EnemyRegistryNext", _ => next = new SceneObject("Enemies").AddComponent<EnemyManager>());
        s.Runtime.Scenes.Load("EnemyRegistryNext");
        // The record still pointed at the old scene's registry, so Instance must notice that it is
        // gone instead of returning it.
        Assert.Same(next, EnemyManager.Instance);
    }

    [Fact]
    public void A_dying_enemy_stops_being_hit_at_once_leaves_the_registry_after_half_a_second_and_becomes_a_ragdoll()
    {
        var s = new EnemyScene();
        s.PlacePlayer(new Vector3(0f, 0f, 300f));
        var e = s.Enemy(new Vector3(0f, 0f, 5f));
        int died = 0;
        e.onDie += () => died++;
        s.Frames(30);
        // Taken before the kill because the figure is destroyed when the ragdoll replaces it, and
        // its head could no longer be read.
        var head = e.myAnimator!.Head!.Position;

        e.ApplyDamage(true);
        Assert.Equal(1, died);
        // No frame has run since the kill, so the body must stop blocking rays within the
        // ApplyDamage call itself.
        Assert.False(PhysicsQueries.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 20f, out _));
        s.Run(0.45);
        Assert.Contains(e, s.Registry.enemyList);
        Assert.Null(s.Runtime.FindComponent<Ragdoll>());
        // Now 0.55 s after the kill: the half second is over and the ragdoll is only about 0.05 s
        // old, so it has barely begun to fall and its head can be compared with the standing one.
        s.Run(0.1);

        Assert.DoesNotContain(e, s.Registry.enemyList);
        Assert.False(e.SceneObject.IsAlive);
        var ragdoll = s.Runtime.FindComponent<Ragdoll>();
        Assert.NotNull(ragdoll);
        // It falls from where the figure stood, in the figure's pose.
        Assert.True(Vector3.Distance(head, ragdoll!.GetPart(HumanoidBones.Head)!.Position) < 0.3f);
        // Dressed as the soldier was: his skinned body and his rifle (one merged mesh per material, at least two).
        var body = ragdoll.SceneObject.GetComponentInChildren<Engine.Rendering.SkinnedMeshRenderer>();
        Assert.NotNull(body);
        Assert.Equal(2, body!.Meshes.Count(m => m != null && m.Geometry.TriangleCount > 0));
        Assert.True(ragdoll.SceneObject.GetComponentsInChildren<Engine.Rendering.MeshRenderer>().Count >= 2);
        // A second killing blow on a dead enemy must not raise onDie again, or listeners would
        // count one death twice.
        e.ApplyDamage(true);
        Assert.Equal(1, died);

        // The ragdoll is about 9.85 s old after this run and 10.15 s after the next, which puts
        // its removal at ten seconds from when it appeared.
        s.Run(9.8);
        Assert.NotNull(s.Runtime.FindComponent<Ragdoll>());
        s.Run(0.3);
        Assert.Null(s.Runtime.FindComponent<Ragdoll>());
    }

    [Fact]
    public void Without_a_ragdoll_the_enemy_stays_in_the_death_pose()
    {
        var s = new EnemyScene();
        s.PlacePlayer(new Vector3(0f, 0f, 300f));
        var e = s.Enemy(Vector3.Zero, d => d.m_Booleans.isRagdol = false);
        s.Frames(2);
        e.ApplyDamage(200f);
        s.Run(2);

        Assert.True(e.SceneObject.IsAlive);
        Assert.Equal(PoseNames.Death, e.myAnimator!.CurrentPose);
        Assert.Empty(s.Registry.enemyList);
        // Leaving the registry is what ends the updates: the object is still alive, but its
        // counter must stand still.
        int updates = e.Updates;
        s.Frames(5);
        Assert.Equal(updates, e.Updates);
    }

    [Fact]
    public void Switched_off_for_a_pause_an_enemy_neither_moves_nor_fires()
    {
        var s = new EnemyScene(groundSize: 40f);
        s.BakeNavigation();
        s.PlacePlayer(new Vector3(0f, 0f, 12f));
        var e = s.Enemy(new Vector3(0f, 0f, -2f), d => d.m_SetValues.shootAccuracy = 0f);
        s.Run(1);
        Assert.True(s.PlayerHits > 0);

        e.Enabled = false;
        // Leaves 0.6 s for whatever was under way when the enemy was switched off. Hits and
        // position are taken only then, and the next 3 s must change neither.
        s.Run(0.6);
        int hits = s.PlayerHits;
        var at = e.Transform.Position;
        s.Run(3);
        Assert.Equal(hits, s.PlayerHits);
        Assert.Equal(at, e.Transform.Position);

        e.Enabled = true;
        // Hits must rise again, which shows that the pause suspended the enemy and did not end its
        // attack for good.
        s.Run(1);
        Assert.True(s.PlayerHits > hits);
    }

    [Fact]
    public void A_patrol_that_stops_to_idle_shows_the_idle_pose_not_the_walk()
    {
        var s = new EnemyScene(groundSize: 40f);
        s.BakeNavigation();
        s.PlacePlayer(new Vector3(0f, 0f, 300f));
        var e = s.Enemy(Vector3.Zero, d => d.m_GuardType = GuardType.RandomGuard);
        s.Run(1);
        Assert.Equal(PoseNames.Walk, e.myAnimator!.CurrentPose);

        // The walk is asked for as "IsWalk" but cleared as "IsWalking"; the soldiers' controller treats both as one.
        e.SetAnimatorState("IsIdel", "IdelType", 0f);
        s.Frames(1);
        Assert.False(e.myAnimator.GetBool("IsWalk"));
        Assert.Equal(PoseNames.Idle, e.myAnimator.CurrentPose);
    }

    [Fact]
    public void Fixed_point_guards_walk_between_the_children_of_their_patrol_object()
    {
        var s = new EnemyScene(groundSize: 40f);
        s.BakeNavigation();
        s.PlacePlayer(new Vector3(0f, 0f, 300f));
        var points = new SceneObject("Patrol");
        var spots = new[] { new Vector3(-8f, 0f, 0f), new Vector3(8f, 0f, 0f), new Vector3(0f, 0f, 8f) };
        foreach (var p in spots) new SceneObject("Point", points.Transform).Transform.Position = p;
        var e = s.Enemy(new Vector3(0f, 0f, -8f), d =>
        {
            d.m_GuardType = GuardType.FixedPointsGuards;
            d.NavMeshPositionsObject = points.Transform;
            d.m_SetValues.walkSpeed = 3f;
        });
        var visited = new HashSet<Vector3>();
        // Runs one frame before recording, so that the patrol has picked its first point and the
        // destination's starting value does not end up in the set.
        s.Frames(1);
        s.RunUntil(() =>
        {
            // Records where the guard is heading, not where it stands. The set compares vectors
            // exactly, so a destination must equal a child's position to count as that point.
            visited.Add(e.myAgentDestination);
            return visited.IsSupersetOf(spots);
        }, 40);

        Assert.Superset(new HashSet<Vector3>(spots), visited);
        // Exactly three destinations means the guard never headed anywhere except to the children
        // of the patrol object.
        Assert.Equal(3, visited.Count);
    }

    [Fact]
    public void Patrols_walk_on_hunters_run_and_standing_guards_idle_allocate_nothing_per_frame()
    {
        var s = new EnemyScene(groundSize: 60f);
        s.HideBox(new Vector3(15f, 0f, 10f), new Vector3(4f, 2f, 4f));
        s.BakeNavigation();
        s.PlacePlayer(new Vector3(0f, 0f, 20f));
        for (int i = 0; i < 6; i++) s.Enemy(new Vector3(-10f + i * 4f, 0f, -15f), d =>
        {
            d.m_GuardType = GuardType.RandomGuard;
            d.m_SetValues.shootAccuracy = 3f;
        });
        for (int i = 0; i < 4; i++) s.Enemy(new Vector3(-6f + i * 4f, 0f, 0f));
        // Short-sighted, so they keep patrolling.
        var patrols = new List<EnemyBehaviourAI>();
        for (int i = 0; i < 3; i++) patrols.Add(s.Enemy(new Vector3(-10f + i * 10f, 0f, -25f), d =>
        {
            d.m_GuardType = GuardType.RandomGuard;
            // Chase range is then 5 + 20 = 25, while these patrols start at least 45 m from the
            // player.
            d.m_SetValues.shotRange = 5f;
            d.m_SetValues.walkSpeed = 3f;
        }));
        // Warms up first, so that one-time allocations made while the fight gets going are not
        // counted in the measured two seconds.
        s.Run(8);
        // The test's own record of hit times must not grow while measuring.
        s.PlayerHitTimes.Capacity = 100_000;

        long before = GameFixture.AllocationMark();
        s.Run(2);
        // Read before the assertions, because building their messages allocates as well.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against an empty result: zero bytes would prove little if nobody had been firing.
        Assert.True(s.PlayerHits > 10, $"{s.PlayerHits} hits");
        Assert.All(patrols, p => Assert.False(p.m_Data.m_Booleans.IsHuntPlayerStart));
        Assert.Equal(0, allocated);
    }
}

/// <summary>The enemy preview scene plays out on its own: shots, a grenade, deaths as ragdolls.</summary>
public class EnemyPreviewSceneTests
{
    [Fact]
    public void Headless_the_preview_shows_firing_throwing_and_falling_soldiers()
    {
        // The fixed seed makes the random choices repeat, so whether a grenade is thrown within
        // the limit does not vary from run to run.
        var runtime = GameFixture.Create(seed: 3);
        Assert.True(runtime.Scenes.Load(Ironvale.Scenes.EnemyPreview.EnemyPreviewScene.Name));
        bool thrown = false, ragdoll = false;
        // Stops as soon as both have been seen, or after 1000 frames, about 16.7 s of game time.
        // The flags keep a sighting once made, since the grenade and the ragdoll need not exist in
        // the same frame.
        for (int i = 0; i < 1000 && !(thrown && ragdoll); i++)
        {
            runtime.RunFrame(GameFixture.Frame);
            thrown |= runtime.FindComponent<GernadeScript>() != null;
            ragdoll |= runtime.FindComponent<Engine.Physics.Ragdoll>() != null;
        }

        Assert.True(EnemyBehaviourAI.IsFirstFire);
        Assert.True(thrown, "no grenade was thrown");
        Assert.True(ragdoll, "nobody fell");
    }
}
