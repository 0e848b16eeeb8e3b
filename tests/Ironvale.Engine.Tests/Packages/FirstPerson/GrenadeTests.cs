/*
 * Checks thrown grenades in a running engine: damage over distance, the fuse, hits on bodies and
 * their thrower, the push on loose bodies, and ammo. Each test builds its own FirstPersonScene,
 * then either spawns a grenade with ThrownGrenade.Throw or drives the player's scripted input.
 * Where a test calls Explode itself, it first runs a frame or more. Expected damage comes from the
 * grenade's own Falloff, so those tests pin how distance is measured and applied, not the shape of
 * the curve.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Packages;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Engine.Tests.Packages.FirstPerson;

public class GrenadeTests
{
    [Fact]
    public void Blast_damage_falls_off_with_distance_and_stops_at_the_radius()
    {
        var s = new FirstPersonScene(start: new Vector3(40f, 0f, 40f));
        // These are distances to the near face: each 0.8 m box is centred 0.4 m further out, so 1
        // m means a centre at 1.4. The boxes stand in one line, so the expected values also
        // require that nearer ones do not shield those behind.
        var distances = new[] { 1f, 3f, 5f, 6.5f, 7.5f, 12f };
        var targets = distances.Select(d => FirstPersonScene.Target(new Vector3(d + 0.4f, 0.4f, 0f), size: new Vector3(0.8f, 0.8f, 0.8f)).Damage).ToArray();
        var g = ThrownGrenade.Throw(new Vector3(0f, 0.1f, 0f), Vector3.Zero, 120f, 7f, null);
        s.Frames(2);
        g.Explode();

        var lost = targets.Select(t => 1000f - t.hitPoints).ToArray();
        for (int i = 0; i < distances.Length; i++)
            Assert.Equal(g.Falloff(distances[i], 7f), lost[i], 0);
        // Indices 1 to 3 are 3, 5 and 6.5 m, each compared with the one before; 7.5 and 12 m lie
        // beyond the 7 m radius and must lose nothing.
        for (int i = 1; i < 4; i++) Assert.True(lost[i] < lost[i - 1], $"{distances[i]} m took {lost[i]}");
        Assert.Equal(0f, lost[4]);
        Assert.Equal(0f, lost[5]);
    }

    [Fact]
    public void The_fuse_runs_two_and_a_half_seconds_then_the_grenade_is_gone()
    {
        var s = new FirstPersonScene(start: new Vector3(40f, 0f, 40f));
        var (target, _) = FirstPersonScene.Target(new Vector3(2f, 0.4f, 0f));
        var g = ThrownGrenade.Throw(new Vector3(0f, 0.2f, 0f), Vector3.Zero, 120f, 7f, null);
        // 2.4 s is 144 frames and the next 0.2 s adds 12, so the two checks bracket the 2.5 s
        // fuse.
        s.Seconds(2.4);
        Assert.False(g.HasExploded);
        Assert.Equal(1000f, target.hitPoints);
        s.Seconds(0.2);
        Assert.True(g.HasExploded);
        Assert.True(target.hitPoints < 1000f);
        s.Frames(1);
        Assert.False(g.SceneObject.IsAlive);
    }

    [Fact]
    public void A_body_of_many_hit_boxes_is_hurt_once_and_the_game_hears_of_it_once()
    {
        var s = new FirstPersonScene(start: new Vector3(40f, 0f, 40f));
        var root = new SceneObject("Soldier") { Layer = PackageLayers.Enemy };
        root.Transform.Position = new Vector3(2f, 0f, 0f);
        var damage = root.AddComponent<EnemyDamage>(d => d.hitPoints = 1000f);
        // Three boxes at heights 0.3, 0.9 and 1.5 share one EnemyDamage on the root; damage
        // counted per box would add up to more than the single Falloff expected below.
        for (int i = 0; i < 3; i++)
            FirstPersonScene.Box("box" + i, new Vector3(2f, 0.3f + i * 0.6f, 0f), new Vector3(0.5f, 0.5f, 0.5f), PackageLayers.Enemy, parent: root.Transform);
        var told = new List<SceneObject>();
        FirstPersonHooks.EnemyLayerHit = told.Add;
        var g = ThrownGrenade.Throw(new Vector3(0f, 0.2f, 0f), Vector3.Zero, 120f, 7f, null);
        s.Frames(2);
        g.Explode();
        float nearest = 2f - 0.25f;
        Assert.Equal(g.Falloff(nearest, 7f), 1000f - damage.hitPoints, 0);
        Assert.Equal(new[] { root }, told);
    }

    [Theory]
    [InlineData(true, ThrownGrenade.SelfDamageScale)]
    [InlineData(false, 1f)]
    public void The_thrower_takes_a_reduced_share_of_its_own_blast(bool own, float share)
    {
        var s = new FirstPersonScene();
        s.Frames(2);
        var g = ThrownGrenade.Throw(new Vector3(2.5f, 0.2f, 0f), Vector3.Zero, 60f, 7f, own ? s.Player : null);
        s.Frames(1);
        g.Explode();
        // Distance runs to the capsule's surface, not the player's centre. With no thrower given
        // the share is 1, so the same blast costs the full Falloff.
        float d = 2.5f - FirstPersonRig.CapsuleRadius;
        Assert.Equal(100f - g.Falloff(d, 7f) * share, s.Player.hitPoints, 0);
    }

    [Fact]
    public void The_blast_pushes_loose_bodies_away()
    {
        var s = new FirstPersonScene(start: new Vector3(40f, 0f, 40f));
        var crate = FirstPersonScene.Box("crate", new Vector3(2f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        var body = crate.SceneObject.AddComponent<RigidBody>(b => b.Mass = 5f);
        s.Frames(5);
        var g = ThrownGrenade.Throw(new Vector3(0f, 0.2f, 0f), Vector3.Zero, 60f, 7f, null);
        s.Frames(1);
        g.Explode();
        s.Frames(10);
        Assert.True(body.Position.X > 2.5f, $"crate at {body.Position}");
    }

    [Fact]
    public void Throwing_uses_up_grenades_and_an_empty_hand_throws_nothing()
    {
        var s = new FirstPersonScene();
        var nade = s.Weapons.weaponOrder[WeaponCatalog.Grenade];
        nade.haveWeapon = true;
        nade.ammo = 2;
        s.Frames(2);
        // Holding the key for a single frame throws one grenade while the knife stays the current
        // weapon.
        s.Input.GrenadeHold = true;
        s.Frames(1);
        s.Input.GrenadeHold = false;
        Assert.Equal(1, nade.ammo);
        Assert.Equal(WeaponCatalog.Knife, s.Weapons.currentWeapon);
        var thrown = s.Runtime.FindComponents<ThrownGrenade>();
        Assert.Single(thrown);
        s.Seconds(0.2);
        Assert.True(thrown[0].Transform.Position.Z > 1.5f, $"grenade at {thrown[0].Transform.Position}");

        s.Seconds(1.5);
        // The first press takes the grenade in hand; the second, once it is drawn, throws the last
        // one, after which another weapon must be current.
        s.Press(i => i.SelectGrenPress = true);
        Assert.Equal(WeaponCatalog.Grenade, s.Weapons.currentWeapon);
        s.Seconds(0.5);
        s.Press(i => i.SelectGrenPress = true);
        Assert.Equal(0, nade.ammo);
        s.Frames(1);
        Assert.NotEqual(WeaponCatalog.Grenade, s.Weapons.currentWeapon);

        s.Seconds(1.5);
        // With none left, the hold must leave the count at 0 rather than take it to -1.
        s.Input.GrenadeHold = true;
        s.Frames(1);
        Assert.Equal(0, nade.ammo);
    }
}
