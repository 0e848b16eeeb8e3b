/*
 * Checks the guns that soldiers carry and the effects of the player's own shots. The soldier tests
 * build a rig, arm it through SoldierKit and compare the gun's marked points (grip, fore-grip,
 * muzzle) with the rig's socket and bones, including while poses play and after a ragdoll copy.
 * The last two tests fire the player's weapon and follow the muzzle star and the pooled shell
 * cases. Callers create a FirstPersonScene before any rig, even where they discard it, so that an
 * engine exists for the objects.
 */
using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Engine.Tests.Packages.FirstPerson;

public class HeldWeaponTests
{
    /// <summary>
    /// Builds a rig with an animator and a gun. The flag is the animator bool that picks the pose;
    /// an empty string sets none and leaves the animator in its starting state.
    /// </summary>
    private static (HumanoidRig Rig, Animator Animator, HeldWeapon Weapon) ArmedSoldier(int slot, string flag)
    {
        var rig = HumanoidRig.Create("Soldier", uniform: 1);
        var animator = rig.SceneObject.AddComponent<Animator>(a => a.Rig = rig);
        var weapon = SoldierKit.Arm(rig, slot)!;
        if (flag.Length > 0) animator.SetBool(flag, true);
        return (rig, animator, weapon);
    }

    /// <summary>
    /// Distance in metres from the palm to the fore-grip. The palm is taken as 5 cm along the hand
    /// bone's Up, because the bone's own position is not where the hand closes.
    /// </summary>
    private static float PalmGap(HumanoidRig rig, HeldWeapon weapon)
    {
        var hand = rig.GetBone(HumanoidBones.LeftHand)!;
        return Vector3.Distance(hand.Position + hand.Up * 0.05f, weapon.foreGrip!.Position);
    }

    [Theory]
    [InlineData(WeaponCatalog.AK47)]
    [InlineData(WeaponCatalog.M4)]
    [InlineData(WeaponCatalog.Sniper)]
    [InlineData(WeaponCatalog.M1911)]
    public void Arming_replaces_the_box_rifle_with_the_model_held_by_its_grip(int slot)
    {
        _ = new FirstPersonScene(withPlayer: false);
        var (rig, _, weapon) = ArmedSoldier(slot, "");
        var socket = rig.GunSocket!;
        for (int i = 0; i < socket.ChildCount; i++)
            Assert.False(socket.GetChild(i).SceneObject.Name.StartsWith("Rifle", StringComparison.Ordinal), "the box rifle is still in the hand");
        Assert.Equal(slot, weapon.slot);
        Assert.True(Vector3.Distance(weapon.grip!.Position, socket.Position) < 1e-4f, "the grip sits in the socket");
        Assert.NotNull(weapon.muzzle);
        // The dot product keeps just the forward part of the offset, so a muzzle that is merely
        // high or to one side does not count towards the 15 cm.
        Assert.True(Vector3.Dot(weapon.muzzle!.Position - socket.Position, socket.Forward) > 0.15f, "the muzzle is ahead of the hand");

        // Arming again swaps the gun: one model in the hand, and the muzzle a tracer starts from is the new one's.
        var second = SoldierKit.Arm(rig, WeaponCatalog.MP5)!;
        Assert.Same(second, SoldierKit.HeldBy(rig));
        // Inactive objects are counted too, so an old gun that was hidden instead of removed would
        // fail here.
        Assert.Single(rig.SceneObject.GetComponentsInChildren<HeldWeapon>(includeInactive: true));
        // AddMuzzle must hand back the muzzle the current gun already has, not one left from the
        // first gun.
        var muzzle = SoldierKit.AddMuzzle(rig, out var flash);
        Assert.Same(second.muzzle, muzzle);
        Assert.NotNull(flash);
        Assert.NotNull(muzzle!.SceneObject.GetComponent<MuzzleStar>());
    }

    [Theory]
    [InlineData(WeaponCatalog.MP5)]
    [InlineData(WeaponCatalog.AK47)]
    [InlineData(WeaponCatalog.M4)]
    [InlineData(WeaponCatalog.Sniper)]
    public void A_soldier_carries_the_plain_model_the_same_shape_in_fewer_triangles(int slot)
    {
        _ = new FirstPersonScene(withPlayer: false);
        var (_, _, weapon) = ArmedSoldier(slot, "");
        // The detailed model, built on a separate stand, is the reference for the one in the
        // soldier's hand.
        var detailed = WeaponModels.Build(slot, 0, new SceneObject("Stand").Transform);
        int plain = weapon.SceneObject.GetComponentsInChildren<MeshRenderer>().Sum(r => r.Mesh!.TriangleCount);
        Assert.Equal(WeaponModels.TriangleCount(slot, detailed: false), plain);
        // About half the triangles at most, with 20 to spare: a detailed model of 1000 allows a
        // plain one of 520.
        Assert.True(plain * 2 <= WeaponModels.TriangleCount(slot) + 40, $"{plain} of {WeaponModels.TriangleCount(slot)} triangles");
        // The named points must match exactly, since hands, sights and shots are placed by them
        // whichever model is shown.
        foreach (var name in new[] { WeaponModels.MuzzleName, WeaponModels.GripName, WeaponModels.ForeGripName, WeaponModels.FrontSightName })
            Assert.Equal(detailed.Transform.Find(name)!.LocalPosition, weapon.Transform.Find(name)!.LocalPosition);
        // Its outline is the same: as long, and as tall but for the small parts left off (the scope's turrets).
        var a = WeaponModels.Bounds(slot);
        // Takes the largest mesh size on each axis separately, not the union of the boxes. Length
        // may differ by 1 cm and height by 3 cm; width is not compared.
        var size = weapon.SceneObject.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh!.Bounds.Size).Aggregate(Vector3.Max);
        Assert.True(MathF.Abs(size.Z - a.Size.Z) < 0.01f && MathF.Abs(size.Y - a.Size.Y) < 0.03f, $"{size} against {a.Size}");
    }

    [Theory]
    [InlineData("IsShooting")]
    [InlineData("IsIdel")]
    [InlineData("IsWalk")]
    [InlineData("")]
    public void The_left_hand_holds_the_fore_grip_after_each_pose(string flag)
    {
        var s = new FirstPersonScene(withPlayer: false);
        var (rig, _, weapon) = ArmedSoldier(WeaponCatalog.AK47, flag);
        // The gap is checked on each of 40 frames, about two thirds of a second, so a hand that
        // slips while the pose is still blending or moving fails as well.
        for (int i = 0; i < 40; i++)
        {
            s.Frames(1);
            Assert.True(PalmGap(rig, weapon) < 0.03f, $"frame {i}: the palm is {PalmGap(rig, weapon):0.000} m from the fore-grip");
        }
        Assert.True(rig.GetComponent<LeftHandGrip>()!.Holding);
        // The arm keeps its length: the elbow only turns.
        var upper = rig.GetBone(HumanoidBones.LeftUpperArm)!;
        var lower = rig.GetBone(HumanoidBones.LeftLowerArm)!;
        // The elbow's distance from the shoulder must equal its rest offset to three decimals;
        // reaching the grip by stretching the upper arm would change it.
        Assert.Equal(rig.GetRestLocalPosition(HumanoidBones.LeftLowerArm).Length(), Vector3.Distance(upper.Position, lower.Position), 3);
    }

    [Fact]
    public void Dying_or_throwing_leaves_the_left_arm_to_the_pose()
    {
        var s = new FirstPersonScene(withPlayer: false);
        var (rig, animator, weapon) = ArmedSoldier(WeaponCatalog.AK47, "IsDead");
        s.Seconds(1.0);
        Assert.Equal(PoseNames.Death, animator.CurrentPose);
        var grip = rig.GetComponent<LeftHandGrip>()!;
        Assert.False(grip.Holding);
        var hand = rig.GetBone(HumanoidBones.LeftHand)!.Position;
        // Solving by hand while the grip is released must be a no-op, so the hand stays exactly
        // where the death pose put it.
        grip.Solve();
        Assert.Equal(hand, rig.GetBone(HumanoidBones.LeftHand)!.Position);

        // The death flag is cleared first so that the throw can take over; 0.3 s gives the
        // animator time to change pose.
        animator.SetBool("IsDead", false);
        animator.SetBool("IsGernade", true);
        s.Seconds(0.3);
        Assert.Equal(PoseNames.ThrowGrenade, animator.CurrentPose);
        Assert.False(grip.Holding);
        // The fore-grip is still there, so the hand was let go because of the pose and not for
        // want of something to hold.
        Assert.NotNull(weapon.foreGrip);
    }

    [Fact]
    public void A_gun_parked_far_from_the_hand_is_not_reached_for()
    {
        var s = new FirstPersonScene(withPlayer: false);
        var (rig, _, weapon) = ArmedSoldier(WeaponCatalog.AK47, "IsIdel");
        weapon.Transform.SetParent(rig.GetBone(HumanoidBones.Chest), false);
        // Hung 0.6 m along the chest's negative Z, the fore-grip is out of the hand's way; the gap
        // over 0.3 m below shows the arm did not go after it.
        weapon.Transform.LocalPosition = new Vector3(0f, 0.1f, -0.6f);
        s.Frames(3);
        Assert.False(rig.GetComponent<LeftHandGrip>()!.Holding);
        Assert.True(PalmGap(rig, weapon) > 0.3f);
    }

    [Fact]
    public void A_ragdoll_of_an_armed_soldier_keeps_the_gun_in_its_hand()
    {
        _ = new FirstPersonScene(withPlayer: false);
        var (rig, _, weapon) = ArmedSoldier(WeaponCatalog.M4, "");
        // Collected before the ragdoll is made, so nothing CreateFrom does to the soldier can
        // change which meshes are looked for in the copy.
        var drawn = weapon.SceneObject.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh).ToList();
        var ragdoll = Ragdoll.CreateFrom(rig)!;
        var copied = ragdoll.SceneObject.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh).ToList();
        foreach (var mesh in drawn) Assert.Contains(mesh, copied);
        // The flash star waits hidden at the muzzle only once a muzzle is added; nothing hidden becomes seen.
        Assert.DoesNotContain(ragdoll.SceneObject.GetComponentsInChildren<MeshRenderer>(), r => r.Mesh?.Name == "MuzzleStar");
    }

    [Fact]
    public void A_shot_lights_the_star_briefly_and_throws_a_case_right_and_up_that_falls_and_goes()
    {
        var s = new FirstPersonScene();
        var w = s.Arm(WeaponCatalog.AK47);
        var star = w.muzzle!.SceneObject.GetComponent<MuzzleStar>()!;
        Assert.False(star.IsLit);
        // Press runs exactly one frame, so the star and the case are examined on the frame of the
        // shot, before either has had time to end.
        s.Press(i => i.FirePress = true);
        Assert.True(w.ShotsFired >= 1);
        Assert.True(star.IsLit);
        var cases = ShellCases.Instance;
        Assert.Equal(1, cases.Thrown);
        // Single holds because one case has been thrown and the pool's idle ones are not visible;
        // a second visible case would throw here.
        var flying = cases.SceneObject.GetComponentsInChildren<MeshRenderer>().Single(r => r.Visible);
        var start = flying.Transform.Position;
        var right = s.Player.Camera.Transform.Right;
        s.Seconds(0.1);
        Assert.False(star.IsLit);
        var early = flying.Transform.Position;
        // Right is measured along the camera's axis as it was at the shot. The three waits put the
        // checks at 0.1, 0.7 and 1.3 s: rising, falling, then hidden and returned to the pool.
        Assert.True(Vector3.Dot(early - start, right) > 0.05f, "the case leaves to the right");
        Assert.True(early.Y > start.Y, "and up");
        s.Seconds(0.6);
        Assert.True(flying.Transform.Position.Y < early.Y, "then falls");
        s.Seconds(0.6);
        Assert.False(flying.Visible);
        Assert.Equal(0, cases.InFlight);
    }

    [Fact]
    public void Cases_come_from_a_fixed_pool_however_long_the_burst()
    {
        var s = new FirstPersonScene();
        var w = s.Arm(WeaponCatalog.MP5);
        // A clip of 1000 keeps the gun firing through the three seconds without running dry or
        // stopping to reload.
        w.bulletsPerClip = w.bulletsLeft = 1000;
        s.Input.FireHold = true;
        s.Seconds(3);
        var cases = ShellCases.Instance;
        // Throwing more cases than the pool holds proves that some were reused; the renderer
        // count, idle ones included, then shows that none were added.
        Assert.True(cases.Thrown > ShellCases.PoolSize, $"{cases.Thrown} thrown");
        Assert.Equal(ShellCases.PoolSize, cases.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Count);
        Assert.InRange(cases.InFlight, 1, ShellCases.PoolSize);
    }
}
