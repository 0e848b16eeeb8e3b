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

    /// <summary>A muzzle at the end of the rig's rifle with a flash emitter; null when the rig holds no gun.</summary>
    public static Transform? AddMuzzle(HumanoidRig rig, out ParticleEmitter? flash)
    {
        flash = null;
        if (rig.GunSocket == null) return null;
        var m = new SceneObject("Muzzle", rig.GunSocket) { Layer = Layers.IgnoreRaycast };
        m.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0.05f, 0.66f);
        flash = m.AddComponent<ParticleEmitter>(ParticlePresets.MuzzleFlash);
        return m.Transform;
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
