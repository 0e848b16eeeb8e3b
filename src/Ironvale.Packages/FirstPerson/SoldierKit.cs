using Ironvale.Engine.Animation;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Packages.FirstPerson;

/// <summary>The parts every rifle-carrying soldier figure shares: the muzzle with its flash, and the voice of its gun.</summary>
public static class SoldierKit
{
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
