using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Navigation;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Packages.SquadAi;

/// <summary>Builds complete squad soldiers: captains, followers and the player's companion.</summary>
/// <remarks>
/// Each is a rigged figure (root at the feet, facing +Z after <c>yaw</c>) with an animator on the shared soldier
/// controller, a navigation agent, a capsule on its own object and a head box (both on <see cref="PackageLayers.Enemy"/> for
/// enemies, <see cref="PackageLayers.Friendly"/> for the companion), the rig's rifle with a muzzle and flash at the end of its
/// barrel, a positional audio source, a <see cref="SquadRifle"/>, a <see cref="SquadHealth"/>, and the behaviour.
/// The game wires the health's <see cref="SquadHealth.Killed"/> to its own bookkeeping.
/// </remarks>
public static class SquadSoldierBuilder
{
    public const float CapsuleRadius = 0.3f;
    public const float CapsuleHeight = 1.56f;

    /// <summary>A squad captain, holding where he stands until given patrol points.</summary>
    public static SquadCaptain CreateCaptain(Vector3 position, float yaw, Transform? parent, int uniform) =>
        CreateCaptain(position, yaw, parent, SoldierLook.Operator(uniform));

    /// <summary>A squad captain dressed as <paramref name="look"/>, holding where he stands until given patrol points.</summary>
    public static SquadCaptain CreateCaptain(Vector3 position, float yaw, Transform? parent, SoldierLook look)
    {
        var root = Soldier("SquadCaptain", position, yaw, parent, look, PackageLayers.Enemy);
        var captain = root.AddComponent<SquadCaptain>();
        root.SetActive(true);
        return captain;
    }

    /// <summary>A squad member keeping <paramref name="formationOffset"/> from <paramref name="leader"/> (set later when null).</summary>
    public static FormationFollower CreateFollower(Vector3 position, float yaw, Transform? parent, int uniform,
        Transform? leader = null, Vector3? formationOffset = null) =>
        CreateFollower(position, yaw, parent, SoldierLook.Operator(uniform), leader, formationOffset);

    /// <summary>A squad member dressed as <paramref name="look"/>, keeping <paramref name="formationOffset"/> from <paramref name="leader"/>.</summary>
    public static FormationFollower CreateFollower(Vector3 position, float yaw, Transform? parent, SoldierLook look,
        Transform? leader = null, Vector3? formationOffset = null)
    {
        var root = Soldier("SquadFollower", position, yaw, parent, look, PackageLayers.Enemy);
        var follower = root.AddComponent<FormationFollower>(f =>
        {
            f.leader = leader;
            if (formationOffset is { } o) f.formationOffset = o;
        });
        root.SetActive(true);
        return follower;
    }

    /// <summary>
    /// The player's companion: friendly, following the player, firing 4-damage shots about once a second with 45 %
    /// aimed to hit, so he helps without winning the fight alone. He carries a <see cref="SquadTarget"/>, so enemy
    /// squads fight him too.
    /// </summary>
    public static CompanionSoldier CreateCompanion(Vector3 position, float yaw, Transform? parent, int uniform)
    {
        var root = Soldier("Companion", position, yaw, parent, SoldierLook.Operator(uniform), PackageLayers.Friendly);
        // Whatever uniform is asked for, a friend must never be taken for an enemy.
        if (root.GetComponent<HumanoidRig>() is { } rig) SoldierKit.DressAsFriend(rig);
        var rifle = root.GetComponent<SquadRifle>()!;
        rifle.damagePerHit = 4f;
        rifle.fireRate = 1f;
        rifle.accuracy = 0.45f;
        rifle.shotMask = SquadRifle.FriendlySightMask;
        root.AddComponent<FormationFollower>(f =>
        {
            f.formationOffset = new Vector3(1.6f, 0f, -1.8f);
            f.catchUpDistance = 4f;
            // Quicker than the player walks, so he keeps up and closes up when the player stops.
            f.runSpeed = 5.5f;
        });
        root.AddComponent<SquadTarget>();
        var companion = root.AddComponent<CompanionSoldier>();
        root.SetActive(true);
        return companion;
    }

    private static SceneObject Soldier(string name, Vector3 position, float yaw, Transform? parent, SoldierLook look, int layer)
    {
        var rig = HumanoidRig.Create(name, parent, look);
        var root = rig.SceneObject;
        // Wired completely before any callback runs, so every part finds the others when it starts.
        root.SetActive(false);
        root.Layer = layer;
        if (!float.IsFinite(position.X + position.Y + position.Z))
        {
            Log.Warning($"Squad soldier '{name}' was placed at {position}; standing him at the origin.");
            position = Vector3.Zero;
        }
        if (!float.IsFinite(yaw)) yaw = 0f;
        root.Transform.SetPositionAndRotation(position, MathUtil.Euler(0f, yaw, 0f));

        root.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = CapsuleRadius;
            c.Height = CapsuleHeight;
            c.Center = new Vector3(0f, CapsuleHeight * 0.5f, 0f);
        });
        var head = new SceneObject("HeadHitBox", root.Transform) { Layer = layer, Tag = "HitBox" };
        head.Transform.LocalPosition = new Vector3(0f, 1.72f, 0.01f);
        head.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.28f, 0.3f, 0.28f));
        head.AddComponent<HitLocation>(h => h.kind = HitLocationKind.Head);

        var weapon = SoldierKit.Arm(rig, WeaponCatalog.M4);
        var muzzle = SoldierKit.AddMuzzle(rig, out var flash);
        var source = SoldierKit.AddGunVoice(root);
        root.AddComponent<Animator>(a => a.Rig = rig);
        root.AddComponent<NavigationAgent>(a =>
        {
            a.Radius = 0.35f;
            a.Acceleration = 12f;
            a.AngularSpeed = 300f;
        });
        root.AddComponent<SquadHealth>();
        root.AddComponent<SquadRifle>(r =>
        {
            r.muzzle = muzzle;
            r.muzzleFlash = flash;
            r.ejectionPort = weapon?.ejectionPort;
            r.audioSource = source;
        });
        return root;
    }
}
