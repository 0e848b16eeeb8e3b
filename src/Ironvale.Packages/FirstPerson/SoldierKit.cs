using Ironvale.Engine.Animation;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Packages.FirstPerson;

/// <summary>The parts every rifle-carrying soldier figure shares: the muzzle with its flash, and the voice of its gun.</summary>
public static class SoldierKit
{
    /// <summary>The uniform friends wear under their blue tint: none of the enemies' own colours.</summary>
    public const int FriendlyUniform = 2;

    /// <summary>The tint over a friend's uniform, and the colour of his arm bands.</summary>
    public static readonly Color FriendlyTint = new(0.50f, 0.68f, 1f), ArmBand = new(0.20f, 0.62f, 1f);

    private static readonly Lazy<Material> BandMaterial = new(() => new Material("Friendly Arm Band", ArmBand) { Unlit = true });
    private static readonly Lazy<Mesh> BandMesh = new(() => Primitives.Cylinder(0.082f, 0.07f, 12));

    /// <summary>
    /// Dresses a figure as one of the player's side: a blue-tinted camouflage no enemy wears, a bright blue band
    /// round each upper arm, and (with <paramref name="mark"/>) a <see cref="FriendlyMark"/> for the HUD.
    /// </summary>
    public static FriendlyMark? DressAsFriend(HumanoidRig rig, bool mark = true)
    {
        rig.SetUniform(FriendlyUniform);
        if (rig.ClothMaterial is { } cloth) cloth.Color = FriendlyTint;
        foreach (var arm in new[] { HumanoidBones.LeftUpperArm, HumanoidBones.RightUpperArm })
        {
            var bone = rig.GetBone(arm);
            if (bone == null) continue;
            var band = new SceneObject("ArmBandPart", bone) { Layer = Layers.IgnoreRaycast };
            band.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0.09f, 0f);
            band.AddComponent<MeshRenderer>(m =>
            {
                m.Mesh = BandMesh.Value;
                m.Material = BandMaterial.Value;
            });
        }
        if (!mark) return null;
        return rig.SceneObject.GetComponent<FriendlyMark>() ?? rig.SceneObject.AddComponent<FriendlyMark>();
    }

    /// <summary>
    /// Puts the model of weapon <paramref name="slot"/> in the figure's right hand: the rig's own box rifle (its
    /// "Rifle…Part" pieces under the gun socket) and any weapon armed before are taken away, and the model is placed
    /// so its <see cref="WeaponModels.GripName"/> sits in the socket. A <see cref="LeftHandGrip"/> brings the left hand
    /// to the fore-grip after each pose. The model is the plain one made for guns seen across a level unless
    /// <paramref name="detailed"/> (a figure seen up close). Null when the rig has no gun socket.
    /// </summary>
    public static HeldWeapon? Arm(HumanoidRig rig, int slot, int skin = 0, bool detailed = false)
    {
        var socket = rig?.GunSocket;
        if (rig == null || socket == null) return null;
        for (int i = socket.ChildCount - 1; i >= 0; i--)
        {
            var piece = socket.GetChild(i).SceneObject;
            bool boxRifle = piece.Name.StartsWith("Rifle", StringComparison.Ordinal) && piece.Name.EndsWith("Part", StringComparison.Ordinal);
            if (!boxRifle && piece.GetComponent<HeldWeapon>() == null) continue;
            // Out of the hand at once, so a ragdoll or a copy made this frame does not pick it up; gone at the frame's end.
            piece.SetActive(false);
            piece.Transform.SetParent(null, false);
            SceneObject.Destroy(piece);
        }
        var model = WeaponModels.Build(slot, skin, socket, sharedSkin: true, detailed);
        var grip = model.Transform.Find(WeaponModels.GripName);
        if (grip != null) model.Transform.LocalPosition = -grip.LocalPosition;
        // Out in the world a gun throws a shadow like the hand that holds it.
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.CastShadows = true;
        var held = model.AddComponent<HeldWeapon>(h =>
        {
            h.slot = slot;
            h.muzzle = model.Transform.Find(WeaponModels.MuzzleName);
            h.grip = grip;
            h.foreGrip = model.Transform.Find(WeaponModels.ForeGripName);
            h.ejectionPort = model.Transform.Find(WeaponModels.EjectionPortName);
            float stock = (grip?.LocalPosition.Z ?? 0f) - WeaponModels.Bounds(slot).Min.Z;
            h.holdDistance = WeaponCatalog.Get(slot).Kind == WeaponKind.Pistol ? 0.42f : Math.Clamp(stock + 0.06f, 0.2f, 0.5f);
        });
        // The scene's case pool is made with the first armed figure, not at its first shot.
        if (held.ejectionPort != null) _ = ShellCases.Instance;
        var hands = rig.SceneObject.GetComponent<LeftHandGrip>() ?? rig.SceneObject.AddComponent<LeftHandGrip>(g => g.rig = rig);
        hands.weapon = held;
        return held;
    }

    /// <summary>The weapon armed in the rig's hand, or null.</summary>
    public static HeldWeapon? HeldBy(HumanoidRig rig) =>
        rig?.GunSocket?.SceneObject.GetComponentInChildren<HeldWeapon>(includeInactive: true);

    /// <summary>
    /// A muzzle with a flash emitter: the armed weapon's own <see cref="WeaponModels.MuzzleName"/> child, or for a rig
    /// still holding its box rifle a point at that rifle's end; null when the rig holds no gun.
    /// </summary>
    public static Transform? AddMuzzle(HumanoidRig rig, out ParticleEmitter? flash)
    {
        flash = null;
        if (rig.GunSocket == null) return null;
        var m = HeldBy(rig)?.muzzle;
        if (m == null)
        {
            var point = new SceneObject("Muzzle", rig.GunSocket) { Layer = Layers.IgnoreRaycast };
            point.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0.05f, 0.66f);
            m = point.Transform;
        }
        m.SceneObject.Layer = Layers.IgnoreRaycast;
        flash = m.SceneObject.AddComponent<ParticleEmitter>(ParticlePresets.MuzzleFlash);
        MuzzleStar.AddStar(m.SceneObject, 0.09f);
        return m;
    }

    /// <summary>A positional audio source for shots heard across a level.</summary>
    public static AudioSource AddGunVoice(SceneObject root) => root.AddComponent<AudioSource>(s =>
    {
        s.PlayOnEnable = false;
        s.SpatialBlend = 1f;
        s.MinDistance = 3f;
        s.MaxDistance = 150f;
    });
}
