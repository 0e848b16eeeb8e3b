using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Navigation;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Enemies;

/// <summary>Builds complete enemy soldiers: figure, animator, agent, body collider, gun, muzzle flash, hand grenade, sound, ragdoll and grenade.</summary>
/// <remarks>
/// Object tree: the soldier's root (layer <see cref="GameLayers.Enemy"/>: rig, animator, agent, capsule, audio source and
/// the behaviour, so the player's weapon finds the behaviour on the object it hit) → the rig's bones; the right hand's
/// gun socket holds "Gun" (the rifle's pieces, "ShotPos" and "MuzzelFash" at its muzzle), the chest holds
/// "GunPosition" (the rifle slung on the back during a throw) and the left hand "InHandGernade". The throw pose's
/// signals reach <see cref="EnemyBehaviourAI.ThrowGernade"/> and <see cref="EnemyBehaviourAI.ThrowGernadeEnd"/> by name.
/// </remarks>
public static class EnemySoldierBuilder
{
    /// <summary>The layer the builder's callers put hiding places on.</summary>
    public const int HidePlaceLayer = 14;

    /// <summary>The mask of <see cref="HidePlaceLayer"/>, for <see cref="SetValues.HideLayer"/>.</summary>
    public const int HidePlaceMask = 1 << HidePlaceLayer;

    public const float BodyRadius = 0.3f;
    public const float BodyHeight = 1.8f;

    /// <summary>The muzzle in the gun's frame (+Z along the barrel) of a figure that still holds its box rifle.</summary>
    public static readonly Vector3 MuzzleOffset = new(0f, 0.05f, 0.66f);

    /// <summary>The weapon a soldier carries unless told otherwise.</summary>
    public const int DefaultWeapon = WeaponCatalog.AK47;

    private static AnimatorController? _controller;
    private static ObjectTemplate? _grenade;
    private static ObjectTemplate? _blast;

    /// <summary>The soldiers' animator controller: the humanoid one, with "IsWalk" and "IsWalking" as one flag.</summary>
    public static AnimatorController Controller =>
        _controller ??= AnimatorController.Humanoid(name: "EnemySoldier", oneWalkFlag: true);

    /// <summary>The grenade every soldier throws.</summary>
    public static ObjectTemplate GrenadeTemplate => _grenade ??= new ObjectTemplate("Gernade", BuildGrenade);

    /// <summary>The blast a grenade leaves: fireball, debris, smoke and the explosion's sound.</summary>
    public static ObjectTemplate BlastTemplate => _blast ??= new ObjectTemplate("GernadeBlast", BuildBlast);

    /// <summary>A configuration with working speeds and 100 health; the rest are the record's own defaults.</summary>
    public static EnemyData DefaultData(GuardType guard = GuardType.RandomGuard)
    {
        var data = new EnemyData { m_GuardType = guard, Health = 100f };
        data.m_SetValues.walkSpeed = 1.6f;
        data.m_SetValues.runSpeed = 4.2f;
        data.m_SetValues.injurdRunSpeed = 2.4f;
        data.m_SetValues.HideLayer = HidePlaceMask;
        data.m_Booleans.isRagdol = true;
        return data;
    }

    /// <summary>
    /// Builds a soldier standing at <paramref name="position"/> facing <paramref name="yaw"/> degrees, under
    /// <paramref name="parent"/>, hunting <paramref name="player"/>. The parts it makes are written into
    /// <paramref name="data"/> (a fresh <see cref="DefaultData"/> when null) where they are not set already. The soldier
    /// is dressed as <paramref name="look"/>, or as operator <paramref name="uniform"/> without one, and carries the
    /// model of weapon <paramref name="weaponSlot"/>.
    /// </summary>
    public static EnemyBehaviourAI Create(Vector3 position, float yaw, Transform? parent, Transform? player, EnemyData? data = null, int uniform = 1,
        SoldierLook? look = null, int weaponSlot = DefaultWeapon)
    {
        data ??= DefaultData();
        if (!float.IsFinite(position.X + position.Y + position.Z))
        {
            Log.Warning($"Enemy soldier asked for at {position}; placed at the parent's origin.");
            position = Vector3.Zero;
        }
        if (!float.IsFinite(yaw)) yaw = 0f;

        var rig = HumanoidRig.Create("EnemySoldier", parent, look ?? SoldierLook.Operator(uniform));
        var root = rig.SceneObject;
        // Everything is wired before any callback runs, so the soldier starts complete.
        root.SetActive(false);
        root.Layer = GameLayers.Enemy;
        root.Transform.SetPositionAndRotation(position, MathUtil.Euler(0f, yaw, 0f));

        root.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = BodyRadius;
            c.Height = BodyHeight;
            c.Center = new Vector3(0f, BodyHeight * 0.5f, 0f);
        });
        var animator = root.AddComponent<Animator>(a =>
        {
            a.Rig = rig;
            a.Controller = Controller;
        });
        root.AddComponent<NavigationAgent>(a =>
        {
            a.Speed = data.m_SetValues.walkSpeed;
            a.Radius = 0.4f;
            a.AngularSpeed = 420f;
        });
        var source = root.AddComponent<AudioSource>(s =>
        {
            s.PlayOnEnable = false;
            s.SpatialBlend = 1f;
            s.MinDistance = 3f;
            s.MaxDistance = 150f;
        });

        var gun = BuildGun(rig, weaponSlot);
        data.Gun ??= gun;
        data.shotPos ??= gun?.Find("ShotPos");
        data.MuzzelFash ??= gun?.Find("MuzzelFash")?.SceneObject;
        data.GunPosition ??= BuildGunPosition(rig);
        data.InHandGernade ??= BuildHandGrenade(rig);
        data.Gernade ??= GrenadeTemplate;
        data.ragdol ??= RagdollTemplate(root.Name, rig.Look, weaponSlot);
        data.m_MyAudio ??= new MyAudio();
        data.m_MyAudio.myAudioSource ??= source;
        data.m_MyAudio.ShootSound ??= GameSounds.Rifle;
        data.m_MyAudio.HitSound ??= GameSounds.BodyHit;
        data.m_MyAudio.DeathSound ??= GameSounds.DeathFall;

        var enemy = root.AddComponent<EnemyBehaviourAI>(e =>
        {
            e.m_Data = data;
            e.m_Target = player;
            e.myAnimator = animator;
        });
        root.SetActive(true);
        return enemy;
    }

    /// <summary>A ragdoll dressed like a soldier of this uniform, still holding his weapon, for a copy that takes over a dead soldier's pose.</summary>
    public static ObjectTemplate RagdollTemplate(string name, int uniform, int weaponSlot = DefaultWeapon) =>
        RagdollTemplate(name, SoldierLook.Operator(uniform), weaponSlot);

    /// <summary>A ragdoll dressed as <paramref name="look"/>, still holding his weapon, for a copy that takes over a dead soldier's pose.</summary>
    public static ObjectTemplate RagdollTemplate(string name, SoldierLook look, int weaponSlot = DefaultWeapon) => new(name, root =>
    {
        // The figure only lends its bones and meshes; it leaves at the end of the frame and never runs.
        var figure = HumanoidRig.Create(name + " figure", null, look);
        SoldierKit.Arm(figure, weaponSlot);
        Ragdoll.CreateFrom(figure, parent: root.Transform);
        SceneObject.Destroy(figure.SceneObject);
    });

    // The weapon's model and its points move under one "Gun" object, so the gun can be parked and put back as a whole.
    private static Transform? BuildGun(HumanoidRig rig, int weaponSlot)
    {
        var socket = rig.GunSocket;
        if (socket == null) return null;
        var gun = new SceneObject("Gun", socket).Transform;
        var held = SoldierKit.Arm(rig, weaponSlot);
        var muzzle = MuzzleOffset;
        if (held != null)
        {
            held.Transform.SetParent(gun, false);
            if (held.muzzle != null) muzzle = held.Transform.LocalPosition + held.muzzle.LocalPosition;
        }
        for (int i = socket.ChildCount - 1; i >= 0; i--)
        {
            var piece = socket.GetChild(i);
            if (piece != gun && piece.SceneObject.Name.StartsWith("Rifle", StringComparison.Ordinal)) piece.SetParent(gun, false);
        }
        var shot = new SceneObject("ShotPos", gun) { Layer = Layers.IgnoreRaycast };
        shot.Transform.LocalPosition = muzzle;

        // Just past the muzzle, pointing down the barrel: the star of the flash and its burst of sparks.
        var flash = new SceneObject("MuzzelFash", gun) { Layer = Layers.IgnoreRaycast };
        flash.Transform.LocalPosition = muzzle + new Vector3(0f, 0f, 0.01f);
        MuzzleStar.AddStar(flash, 0.09f, showOnEnable: true);
        flash.AddComponent<ParticleEmitter>(e =>
        {
            ParticlePresets.MuzzleFlash(e);
            // Shown for each shot that hits, so it bursts whenever it is switched on.
            e.PlayOnEnable = true;
        });
        flash.SetActive(false);
        return gun;
    }

    private static Material? _grenadeMaterial;
    private static Material GrenadeMaterial => _grenadeMaterial ??= new Material("Grenade", Palette.DarkOlive);

    // Slung across the back, barrel down, while the hands are busy with a grenade.
    private static Transform BuildGunPosition(HumanoidRig rig)
    {
        var chest = rig.GetBone(HumanoidBones.Chest) ?? rig.Transform;
        var park = new SceneObject("GunPosition", chest);
        park.Transform.LocalPosition = new Vector3(0.05f, 0.12f, -0.2f);
        park.Transform.LocalRotation = MathUtil.Euler(110f, 0f, 35f);
        return park.Transform;
    }

    private static SceneObject BuildHandGrenade(HumanoidRig rig)
    {
        var hand = rig.GetBone(HumanoidBones.LeftHand) ?? rig.Transform;
        var grenade = new SceneObject("InHandGernade", hand) { Layer = Layers.IgnoreRaycast };
        grenade.Transform.LocalPosition = new Vector3(0f, 0.09f, 0.03f);
        grenade.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = GrenadeMesh;
            m.Material = GrenadeMaterial;
        });
        grenade.SetActive(false);
        return grenade;
    }

    private static Mesh? _grenadeMesh;
    private static Mesh GrenadeMesh => _grenadeMesh ??= Primitives.Sphere(0.055f, 10, 8, "Grenade");

    private static void BuildGrenade(SceneObject root)
    {
        root.Layer = Layers.IgnoreRaycast;
        root.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = GrenadeMesh;
            m.Material = GrenadeMaterial;
        });
        root.AddComponent<SphereCollider>(c => c.Radius = 0.06f);
        root.AddComponent<RigidBody>(b => b.Mass = 0.4f);
        root.AddComponent<GernadeScript>(g =>
        {
            g.ExplosionForce = 600f;
            g.ExplosionRange = 6f;
            g.PlayerDamage = 40f;
            g.playerTag = "Player";
            g.BlastTemplate = BlastTemplate;
        });
    }

    private static void BuildBlast(SceneObject root)
    {
        ParticlePresets.Blast(root.Transform.Position).Transform.SetParent(root.Transform, false);
        root.AddComponent<AudioSource>(s =>
        {
            s.Clip = GameSounds.Explosion;
            s.PlayOnEnable = true;
            s.SpatialBlend = 1f;
            s.MinDistance = 6f;
            s.MaxDistance = 250f;
        });
    }
}
