/*
 * Fires weapons in a small scene and checks what a hit costs, what stops a shot, how far it
 * reaches and which hooks run. Each test builds its own FirstPersonScene, places a target on the
 * line of sight, presses fire for the player and then reads hit points and counters. The hooks are
 * static members of FirstPersonHooks, so a test that counts calls assigns its handler after
 * building the scene and before the shot.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Packages;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Engine.Tests.Packages.FirstPerson;

public class WeaponHitTests
{
    /// <summary>
    /// The targets are placed at this point plus an offset along +Z, which keeps them on the line
    /// of fire of a player who stands at the origin and looks ahead.
    /// </summary>
    private static readonly Vector3 Eye = new(0f, FPSPlayer.StandingEyeHeight, 0f);

    /// <summary>
    /// With spread and recoil at zero the shot follows the line of sight, so a hit or miss depends
    /// on placement and layers, not on chance.
    /// </summary>
    private static WeaponBehavior SteadyGun(FirstPersonScene s, int slot)
    {
        var w = s.Arm(slot);
        w.spread = 0f;
        w.recoil = 0f;
        return w;
    }

    [Theory]
    [InlineData(HitLocationKind.Head, 3f)]
    [InlineData(HitLocationKind.Torso, 1f)]
    [InlineData(HitLocationKind.Limb, 0.6f)]
    public void A_hit_on_an_enemy_hit_box_costs_damage_times_the_location_and_calls_the_hook_once(HitLocationKind kind, float multiplier)
    {
        var s = new FirstPersonScene();
        var (target, box) = FirstPersonScene.Target(Eye + new Vector3(0f, 0f, 8f), kind);
        var hits = new List<SceneObject>();
        FirstPersonHooks.EnemyLayerHit = hits.Add;
        var w = SteadyGun(s, WeaponCatalog.M4);

        s.Press(i => i.FirePress = true);
        Assert.Equal(1, w.ShotsFired);
        Assert.Equal(1000f - w.damage * multiplier, target.hitPoints, 3);
        // Comparing with a one-element array checks two things: the hook ran once, and it got the
        // object of the box that was hit.
        Assert.Equal(new[] { box.SceneObject }, hits);
        Assert.True(WeaponEffects.Instance.FleshImpactCount >= 1);
    }

    [Fact]
    public void Every_shotgun_pellet_that_lands_is_its_own_hit()
    {
        var s = new FirstPersonScene();
        // The shotgun comes from Arm and keeps its spread, so the target is 3 m wide at 3 m to
        // catch all eight pellets.
        var (target, _) = FirstPersonScene.Target(Eye + new Vector3(0f, 0f, 3f), size: new Vector3(3f, 3f, 0.5f));
        int hits = 0;
        FirstPersonHooks.EnemyLayerHit = _ => hits++;
        var w = s.Arm(WeaponCatalog.Shotgun);
        s.Press(i => i.FirePress = true);
        Assert.Equal(8, hits);
        Assert.Equal(1000f - 8 * w.damage, target.hitPoints, 3);
        // Eight pellets cost one round.
        Assert.Equal(w.bulletsPerClip - 1, w.bulletsLeft);
    }

    [Theory]
    [InlineData(Layers.Default, false)]
    [InlineData(PackageLayers.Friendly, true)]
    [InlineData(Layers.IgnoreRaycast, true)]
    [InlineData(PackageLayers.Player, true)]
    public void Shots_pass_friends_and_helpers_but_not_solid_things(int blockerLayer, bool reaches)
    {
        var s = new FirstPersonScene();
        // The blocker stands halfway to the target at 8 m, so damage to the target means the shot
        // went through it.
        FirstPersonScene.Box("blocker", Eye + new Vector3(0f, 0f, 4f), new Vector3(2f, 2f, 0.2f), blockerLayer);
        var (target, _) = FirstPersonScene.Target(Eye + new Vector3(0f, 0f, 8f));
        SteadyGun(s, WeaponCatalog.AK47);
        s.Press(i => i.FirePress = true);
        Assert.Equal(reaches, target.hitPoints < 1000f);
    }

    [Fact]
    public void Triggers_do_not_stop_shots_and_hits_off_the_enemy_layer_skip_the_hook()
    {
        var s = new FirstPersonScene();
        FirstPersonScene.Box("volume", Eye + new Vector3(0f, 0f, 4f), new Vector3(2f, 2f, 2f), trigger: true);
        // On the default layer the target still loses hit points, but the enemy hook must stay
        // silent.
        var (target, _) = FirstPersonScene.Target(Eye + new Vector3(0f, 0f, 8f), layer: Layers.Default);
        int hooks = 0;
        FirstPersonHooks.EnemyLayerHit = _ => hooks++;
        SteadyGun(s, WeaponCatalog.M1911);
        s.Press(i => i.FirePress = true);
        Assert.True(target.hitPoints < 1000f);
        Assert.Equal(0, hooks);
    }

    [Fact]
    public void A_shot_beyond_the_weapons_range_does_nothing()
    {
        var s = new FirstPersonScene();
        var (target, _) = FirstPersonScene.Target(Eye + new Vector3(0f, 0f, 40f));
        var w = SteadyGun(s, WeaponCatalog.Shotgun);
        w.spread = 0f;
        s.Press(i => i.FirePress = true);
        Assert.Equal(1000f, target.hitPoints);
    }

    /// <summary>
    /// The 14.5 m and 20 m rows lie on either side of the distance limit; the torso row shows that
    /// being close is not enough.
    /// </summary>
    [Theory]
    [InlineData(10f, HitLocationKind.Head, true)]
    [InlineData(14.5f, HitLocationKind.Head, true)]
    [InlineData(20f, HitLocationKind.Head, false)]
    [InlineData(8f, HitLocationKind.Torso, false)]
    public void A_head_shot_kill_close_by_is_reported(float distance, HitLocationKind kind, bool reported)
    {
        var s = new FirstPersonScene();
        // With 30 hit points one sniper shot kills in each row, so a count of zero means a kill
        // that went unreported, not a survivor.
        var (target, _) = FirstPersonScene.Target(Eye + new Vector3(0f, 0f, distance), kind, hitPoints: 30f);
        int close = 0, deaths = 0;
        FirstPersonHooks.CloseHeadShotKill = () => close++;
        target.Died += () => deaths++;
        SteadyGun(s, WeaponCatalog.Sniper);
        s.Press(i => i.FirePress = true);
        Assert.True(target.IsDead);
        Assert.Equal(1, deaths);
        Assert.Equal(reported ? 1 : 0, close);
    }

    [Fact]
    public void The_knife_reaches_only_what_is_at_arms_length()
    {
        var s = new FirstPersonScene();
        var (near, _) = FirstPersonScene.Target(Eye + new Vector3(0f, 0f, 1.2f), size: new Vector3(0.5f, 0.5f, 0.2f));
        // No gun is armed here, so the press swings the knife the player starts with.
        s.Frames(2);
        s.Press(i => i.FirePress = true);
        Assert.Equal(1000f - WeaponCatalog.Get(WeaponCatalog.Knife).Damage, near.hitPoints, 3);

        // The near target has to go, or it would take the second swing in place of the one at 3 m.
        SceneObject.Destroy(near.SceneObject);
        var (far, _) = FirstPersonScene.Target(Eye + new Vector3(0f, 0f, 3f));
        s.Seconds(1);
        s.Press(i => i.FirePress = true);
        Assert.Equal(1000f, far.hitPoints);
    }

    [Fact]
    public void Melee_swings_the_knife_without_putting_the_gun_away()
    {
        var s = new FirstPersonScene();
        var (near, _) = FirstPersonScene.Target(Eye + new Vector3(0f, 0f, 1.2f), size: new Vector3(0.5f, 0.5f, 0.2f));
        var gun = s.Arm(WeaponCatalog.M4);
        s.Press(i => i.MeleePress = true);
        // The same gun in hand with no shots fired shows that the damage below came from the
        // knife.
        Assert.Same(gun, s.Weapons.Current);
        Assert.Equal(0, gun.ShotsFired);
        Assert.Equal(1000f - WeaponCatalog.Get(WeaponCatalog.Knife).Damage, near.hitPoints, 3);
    }
}
