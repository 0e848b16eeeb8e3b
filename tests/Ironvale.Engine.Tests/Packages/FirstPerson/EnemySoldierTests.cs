/*
 * Plays out fights between an enemy soldier and the player in a small simulated scene, covering
 * sight, shooting, damage, death and patrol. A test builds a FirstPersonScene first, places a
 * soldier with the Soldier helper, advances time with Seconds or Frames, and then reads the
 * soldier's state and the player's hit points. Outcomes that leave the soldier, such as pickup
 * drops and head-shot kills, are caught through the static FirstPersonHooks.
 */
using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Packages;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Engine.Tests.Packages.FirstPerson;

public class EnemySoldierTests
{
    /// <summary>
    /// The defaults describe a soldier that cannot miss, sees 30 m and fires at a rate of 2. Tests
    /// override only what they are about; accuracy 0 keeps the player unhurt while the soldier
    /// still shoots.
    /// </summary>
    private static EnemySoldier Soldier(Vector3 at, float yaw = 180f, float accuracy = 1f, float sightRange = 30f, List<Vector3>? patrol = null) =>
        EnemySoldier.Create(at, yaw, null, new EnemySoldierSettings
        {
            accuracy = accuracy,
            sightRange = sightRange,
            fireRate = 2f,
            patrolPoints = patrol ?? new List<Vector3>(),
        });

    [Fact]
    public void A_soldier_that_sees_the_player_turns_and_each_hit_costs_two_hit_points()
    {
        var s = new FirstPersonScene();
        var e = Soldier(new Vector3(4f, 0f, 10f), yaw: 0f);
        s.Seconds(4);
        Assert.True(e.SeesPlayer);
        Assert.True(e.ShotsFired >= 4, $"{e.ShotsFired} shots");
        // With accuracy 1 every shot hits, so the loss follows from the count: 4 shots leave 92
        // hit points.
        Assert.Equal(100f - 2f * e.ShotsFired, s.Player.hitPoints, 3);
        Assert.Same(e.SceneObject, s.Player.LastAttacker);
        var toPlayer = Vector3.Normalize(s.Player.Transform.Position - e.Transform.Position);
        // A dot product above 0.95 means facing the player to within about 18 degrees.
        Assert.True(Vector3.Dot(e.Transform.Forward, toPlayer) > 0.95f);
    }

    [Fact]
    public void Shots_that_go_wide_cost_nothing()
    {
        var s = new FirstPersonScene();
        var e = Soldier(new Vector3(0f, 0f, 10f), accuracy: 0f);
        s.Seconds(4);
        Assert.True(e.ShotsFired >= 4);
        Assert.Equal(100f, s.Player.hitPoints);
    }

    [Theory]
    [InlineData("wall")]
    [InlineData("far")]
    [InlineData("dead")]
    [InlineData("disabled")]
    public void The_soldier_holds_fire_without_a_living_player_in_sight_or_when_switched_off(string why)
    {
        var s = new FirstPersonScene();
        // At 40 m the soldier stands beyond its 30 m sight range; the other cases use 10 m, where
        // it would otherwise fire.
        var e = Soldier(new Vector3(0f, 0f, why == "far" ? 40f : 10f));
        if (why == "wall") FirstPersonScene.Box("wall", new Vector3(0f, 1.5f, 5f), new Vector3(6f, 3f, 0.5f));
        if (why == "disabled") e.Enabled = false;
        // The scene runs briefly before the player is killed, so the "dead" case starts from a
        // running game.
        s.Frames(2);
        if (why == "dead") s.Player.ApplyDamage(1000f);
        s.Seconds(3);
        Assert.Equal(0, e.ShotsFired);
        Assert.False(e.SeesPlayer);
    }

    [Fact]
    public void Switching_the_soldier_off_and_on_mid_fight_is_safe()
    {
        var s = new FirstPersonScene();
        var e = Soldier(new Vector3(0f, 0f, 10f));
        s.Seconds(2);
        int shots = e.ShotsFired;
        Assert.True(shots > 0);
        e.Enabled = false;
        s.Seconds(2);
        Assert.Equal(shots, e.ShotsFired);
        e.Enabled = true;
        s.Seconds(2);
        Assert.True(e.ShotsFired > shots);
    }

    [Fact]
    public void Death_comes_once_with_a_pickup_drop_the_death_pose_and_no_more_collisions()
    {
        var s = new FirstPersonScene();
        var e = Soldier(new Vector3(0f, 0f, 12f), accuracy: 0f);
        var damage = e.GetComponent<EnemyDamage>()!;
        int deaths = 0;
        var drops = new List<Vector3>();
        damage.Died += () => deaths++;
        FirstPersonHooks.DropPickup = drops.Add;
        s.Frames(2);

        // One hit of 20 must not kill, and three must. Died may still be raised only once, and a
        // single pickup must drop, exactly where the soldier stands.
        damage.ApplyDamage(20f, Vector3.UnitZ, HitLocationKind.Torso);
        Assert.False(damage.IsDead);
        damage.ApplyDamage(20f, Vector3.UnitZ, HitLocationKind.Torso);
        damage.ApplyDamage(20f, Vector3.UnitZ, HitLocationKind.Torso);
        Assert.True(damage.IsDead);
        Assert.Equal(1, deaths);
        Assert.Equal(new[] { e.Transform.Position }, drops);

        int shots = e.ShotsFired;
        s.Seconds(2);
        Assert.Equal(shots, e.ShotsFired);
        Assert.Equal(PoseNames.Death, e.GetComponent<Animator>()!.CurrentPose);
        // The ray runs from z = 8 to z = 16 at chest height, straight through the soldier's place
        // at z = 12, and looks only at the enemy layer. Finding nothing shows that the body no
        // longer blocks shots.
        Assert.False(PhysicsQueries.Raycast(new Vector3(0f, 1.2f, 8f), Vector3.UnitZ, 8f, Layers.Mask(PackageLayers.Enemy)));
    }

    [Fact]
    public void The_players_gun_kills_the_soldier_through_its_hit_boxes()
    {
        var s = new FirstPersonScene();
        var e = Soldier(new Vector3(0f, 0f, 10f), accuracy: 0f);
        var w = s.Arm(WeaponCatalog.Sniper);
        // Without spread the bullet follows the aim exactly, so the small head box is hit
        // reliably.
        w.spread = 0f;
        int close = 0;
        FirstPersonHooks.CloseHeadShotKill = () => close++;
        s.Player.Look.SetAngles(0f, 0f);
        // Aim at the head box: 1.7 m up at 10 m from a 1.65 m eye.
        s.Player.Look.SetAngles(0f, -MathF.Atan2(0.05f, 10f) * MathUtil.Rad2Deg);
        // The pitch set above is about -0.29 degrees, negative meaning upwards, for a rise of 0.05
        // m over 10 m.
        s.Press(i => i.FirePress = true);
        Assert.True(e.IsDead);
        Assert.Equal(1, close);
    }

    [Fact]
    public void Without_a_navigation_mesh_the_soldier_walks_straight_between_its_patrol_points()
    {
        // The player starts about 70 m away, far outside the 5 m sight range, so the patrol is
        // never interrupted.
        var s = new FirstPersonScene(start: new Vector3(50f, 0f, 50f));
        var patrol = new List<Vector3> { new(0f, 0f, 4f), new(0f, 0f, 0f) };
        var e = Soldier(Vector3.Zero, sightRange: 5f, patrol: patrol);
        s.Seconds(1);
        float z = e.Transform.Position.Z;
        // Starting at z = 0, this range means a walking speed of roughly 1 to 2 m per second
        // towards the first point at z = 4.
        Assert.InRange(z, 1f, 2f);
        Assert.True(Vector3.Dot(e.Transform.Forward, Vector3.UnitZ) > 0.95f);
        s.Seconds(10);
        Assert.False(e.IsAlerted);
        // After ten more seconds the soldier may be anywhere on its route, so only the stretch
        // between the two points is checked, with half a metre to spare at both ends.
        Assert.InRange(e.Transform.Position.Z, -0.5f, 4.5f);
        Assert.Equal(0, e.ShotsFired);
    }
}
