/*
 * Follows FirstPersonHooks.ShotLanded from a shot or a grenade to the list that Listen returns.
 * Targets stand straight ahead of the eye on the Z axis, and SteadyGun removes spread and recoil
 * so that each shot goes where it is aimed. Enemies come in two kinds: those with their own damage
 * component, and HookedEnemy, which loses points only when the EnemyLayerHit hook takes them.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Packages;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Engine.Tests.Packages.FirstPerson;

/// <summary>The one event the HUD's hit markers hear: every player hit on a standing enemy, shot or blast, with head and kill told apart.</summary>
public class ShotLandedTests
{
    private static readonly Vector3 Eye = new(0f, FPSPlayer.StandingEyeHeight, 0f);

    // An enemy of the kind the game builds: hurt only through the enemy-layer hook, down once its points run out.
    private sealed class HookedEnemy : Component, IHitTarget
    {
        public float hitPoints = 10f;
        public bool IsDead => hitPoints <= 0f;
    }

    /// <summary>
    /// Subscribes the list's own Add, so the returned list keeps growing as shots land. Call it
    /// before the shot that should be heard.
    /// </summary>
    private static List<ShotLanding> Listen()
    {
        var heard = new List<ShotLanding>();
        FirstPersonHooks.ShotLanded += heard.Add;
        return heard;
    }

    /// <summary>
    /// Works on the armed instance, leaving the catalogue alone. Without recoil a second shot
    /// follows the same line as the first.
    /// </summary>
    private static WeaponBehavior SteadyGun(FirstPersonScene s, int slot)
    {
        var w = s.Arm(slot);
        w.spread = 0f;
        w.recoil = 0f;
        return w;
    }

    [Theory]
    [InlineData(HitLocationKind.Torso, 1000f, false, false)]
    [InlineData(HitLocationKind.Head, 1000f, true, false)]
    [InlineData(HitLocationKind.Torso, 1f, false, true)]
    [InlineData(HitLocationKind.Head, 1f, true, true)]
    public void A_shot_on_a_standing_enemy_is_heard_once_with_its_head_and_kill(HitLocationKind kind, float hitPoints, bool head, bool killed)
    {
        var s = new FirstPersonScene();
        var (_, box) = FirstPersonScene.Target(Eye + new Vector3(0f, 0f, 8f), kind, hitPoints);
        var heard = Listen();
        SteadyGun(s, WeaponCatalog.M4);
        s.Press(i => i.FirePress = true);
        // Single fails on two landings as well as on none, so a shot reported twice is caught.
        var landing = Assert.Single(heard);
        Assert.Same(box.SceneObject, landing.Target);
        Assert.Equal(head, landing.Head);
        Assert.Equal(killed, landing.Killed);
        Assert.True(landing.Damage > 0f);
    }

    [Fact]
    public void A_miss_a_wall_and_a_fallen_enemy_are_not_heard()
    {
        var s = new FirstPersonScene();
        var heard = Listen();
        var w = SteadyGun(s, WeaponCatalog.M4);
        // The first shot meets nothing at all; the wall is put up only afterwards, for the second.
        s.Press(i => i.FirePress = true);
        FirstPersonScene.Box("wall", Eye + new Vector3(0f, 0f, 6f), new Vector3(2f, 2f, 0.2f));
        // Waits out the fire rate, as a press that comes too early would not fire; the shot count
        // below proves that both shots left the gun.
        s.Frames(30);
        s.Press(i => i.FirePress = true);
        Assert.Equal(2, w.ShotsFired);
        Assert.Empty(heard);

        var s2 = new FirstPersonScene();
        var (target, _) = FirstPersonScene.Target(Eye + new Vector3(0f, 0f, 8f), hitPoints: 1f);
        var heard2 = Listen();
        SteadyGun(s2, WeaponCatalog.M4);
        // This shot kills the one-point target and is the only landing expected. The next one, at
        // the fallen enemy, must add nothing.
        s2.Press(i => i.FirePress = true);
        Assert.True(target.IsDead);
        s2.Frames(30);
        s2.Press(i => i.FirePress = true);
        Assert.Single(heard2);
    }

    [Fact]
    public void An_enemy_hurt_through_the_hook_is_heard_and_its_kill_is_told_by_its_own_state()
    {
        var s = new FirstPersonScene();
        var box = FirstPersonScene.Box("soldier", Eye + new Vector3(0f, 0f, 8f), new Vector3(1f, 1f, 0.5f), PackageLayers.Enemy);
        var enemy = box.SceneObject.AddComponent<HookedEnemy>(e => e.hitPoints = 8f);
        // The hook alone sets the loss, whatever the gun's damage: 8 - 5 leaves 3 and a living
        // enemy, 3 - 5 leaves -2 and a dead one. Killed must therefore be judged after the hook
        // has run.
        FirstPersonHooks.EnemyLayerHit = o => o.GetComponent<HookedEnemy>()!.hitPoints -= 5f;
        var heard = Listen();
        SteadyGun(s, WeaponCatalog.M1911);
        s.Press(i => i.FirePress = true);
        s.Frames(30);
        s.Press(i => i.FirePress = true);
        Assert.True(enemy.IsDead);
        Assert.Equal(new[] { false, true }, heard.Select(h => h.Killed));
    }

    [Fact]
    public void A_blast_is_heard_once_for_each_enemy_it_hurts_and_not_for_a_friend()
    {
        // The player starts far from the origin, away from the blast.
        var s = new FirstPersonScene(start: new Vector3(40f, 0f, 40f));
        // A body of several hit boxes, an enemy of the hook's kind, and a friend, all within reach.
        var root = new SceneObject("Soldier") { Layer = PackageLayers.Enemy };
        root.Transform.Position = new Vector3(2f, 0f, 0f);
        // The damage component sits on the root above three hit boxes, so the blast can touch the
        // body three times but must report it once, with the root as target. Its 1000 points let
        // it survive.
        root.AddComponent<EnemyDamage>(d => d.hitPoints = 1000f);
        for (int i = 0; i < 3; i++)
            FirstPersonScene.Box("box" + i, new Vector3(2f, 0.3f + i * 0.6f, 0f), new Vector3(0.5f, 0.5f, 0.5f), PackageLayers.Enemy, parent: root.Transform);
        var hooked = FirstPersonScene.Box("hooked", new Vector3(-2f, 0.5f, 0f), new Vector3(0.5f, 1f, 0.5f), PackageLayers.Enemy);
        hooked.SceneObject.AddComponent<HookedEnemy>(e => e.hitPoints = 3f);
        // The soldier is on the enemy layer too but has no HookedEnemy, so the hook looks for one
        // before taking points. Here 3 - 5 makes a kill.
        FirstPersonHooks.EnemyLayerHit = o => { if (o.GetComponent<HookedEnemy>() is { } e) e.hitPoints -= 5f; };
        var (_, friend) = FirstPersonScene.Target(new Vector3(0f, 0.5f, 2f), layer: PackageLayers.Friendly);
        var heard = Listen();
        var g = ThrownGrenade.Throw(new Vector3(0f, 0.2f, 0f), Vector3.Zero, 120f, 7f, null);
        s.Frames(2);
        // Exploding by hand avoids waiting for a fuse.
        g.Explode();
        // Five boxes stand around the grenade, yet only two enemies are heard: three boxes are one
        // body, and one box is a friend.
        Assert.Equal(2, heard.Count);
        Assert.Contains(heard, h => h.Target == root && !h.Killed);
        Assert.Contains(heard, h => h.Target == hooked.SceneObject && h.Killed);
        Assert.DoesNotContain(heard, h => h.Target == friend.SceneObject);
        Assert.All(heard, h => Assert.False(h.Head));
    }
}
