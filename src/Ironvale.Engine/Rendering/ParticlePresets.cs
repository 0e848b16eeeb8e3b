using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Rendering;

/// <summary>Ready-made emitter settings; pass one to <c>AddComponent&lt;ParticleEmitter&gt;(ParticlePresets.Smoke)</c>.</summary>
public static class ParticlePresets
{
    /// <summary>A short additive flash at a muzzle; call <see cref="ParticleEmitter.Play"/> on every shot.</summary>
    public static void MuzzleFlash(ParticleEmitter e)
    {
        e.EmissionRate = 0f;
        e.Bursts = new[] { new ParticleBurst(0f, 6) };
        e.Duration = 0.1f;
        e.Looping = false;
        e.PlayOnEnable = false;
        e.Lifetime = new FloatRange(0.04f, 0.07f);
        e.StartSpeed = new FloatRange(1.5f, 4f);
        // Small and drawn out along the barrel: tongues of fire round the flash's star, not a glowing square.
        e.StartSize = new FloatRange(0.06f, 0.13f);
        e.ConeAngle = 12f;
        e.SizeOverLife = FloatCurve.Linear(1f, 1.5f);
        e.ColorOverLife = new ColorGradient((0f, new Color(1f, 0.95f, 0.75f)), (0.5f, Palette.MuzzleYellow), (1f, Palette.SignalOrange.WithAlpha(0f)));
        e.VelocityStretch = 0.02f;
        e.Blend = ParticleBlend.Additive;
        e.Space = ParticleSpace.Local;
        e.MaxParticles = 24;
    }

    /// <summary>The muzzle flash of the weapon in the player's own hands, a hand's breadth from the eye: a few short sparks of fire.</summary>
    public static void MuzzleFlashClose(ParticleEmitter e)
    {
        MuzzleFlash(e);
        e.Bursts = new[] { new ParticleBurst(0f, 4) };
        e.Lifetime = new FloatRange(0.03f, 0.05f);
        e.StartSpeed = new FloatRange(1.5f, 3f);
        e.StartSize = new FloatRange(0.015f, 0.03f);
        e.SizeOverLife = FloatCurve.Linear(1f, 1.3f);
        e.VelocityStretch = 0.015f;
    }

    /// <summary>Grey smoke that rises and spreads (burning wrecks, chimneys, after a blast).</summary>
    public static void Smoke(ParticleEmitter e)
    {
        e.EmissionRate = 10f;
        e.Duration = 5f;
        e.Looping = true;
        e.Lifetime = new FloatRange(2f, 3.5f);
        e.StartSpeed = new FloatRange(0.4f, 0.9f);
        e.StartSize = new FloatRange(0.5f, 0.8f);
        e.ConeAngle = 20f;
        e.EmitRadius = 0.2f;
        e.SizeOverLife = FloatCurve.Linear(1f, 3.2f);
        e.ColorOverLife = new ColorGradient((0f, new Color(0.35f, 0.35f, 0.34f, 0f)), (0.15f, new Color(0.38f, 0.38f, 0.37f, 0.55f)), (1f, new Color(0.55f, 0.55f, 0.54f, 0f)));
        e.Gravity = -0.04f;
        e.Drag = 0.4f;
        e.Blend = ParticleBlend.Alpha;
        e.MaxParticles = 80;
    }

    /// <summary>The fireball of an explosion: one burst of hot, fast-fading puffs in every direction.</summary>
    public static void BlastFireball(ParticleEmitter e)
    {
        e.EmissionRate = 0f;
        e.Bursts = new[] { new ParticleBurst(0f, 28) };
        e.Duration = 1f;
        e.Looping = false;
        e.Lifetime = new FloatRange(0.45f, 0.9f);
        e.StartSpeed = new FloatRange(2f, 6f);
        e.StartSize = new FloatRange(0.9f, 1.6f);
        e.ConeAngle = 180f;
        e.EmitRadius = 0.4f;
        e.SizeOverLife = new FloatCurve((0f, 0.6f), (0.3f, 1.6f), (1f, 2.2f));
        e.ColorOverLife = new ColorGradient((0f, new Color(1f, 0.95f, 0.7f)), (0.25f, new Color(1f, 0.6f, 0.15f)), (0.6f, new Color(0.6f, 0.15f, 0.05f, 0.6f)), (1f, new Color(0.2f, 0.05f, 0.02f, 0f)));
        e.Drag = 2.5f;
        e.Gravity = -0.1f;
        e.Blend = ParticleBlend.Additive;
        e.MaxParticles = 40;
    }

    /// <summary>Glowing debris thrown up and out by an explosion, falling back under gravity.</summary>
    public static void BlastDebris(ParticleEmitter e)
    {
        e.EmissionRate = 0f;
        e.Bursts = new[] { new ParticleBurst(0f, 36) };
        e.Duration = 1f;
        e.Looping = false;
        e.Lifetime = new FloatRange(0.6f, 1.4f);
        e.StartSpeed = new FloatRange(6f, 14f);
        e.StartSize = new FloatRange(0.05f, 0.1f);
        e.ConeAngle = 70f;
        e.SizeOverLife = FloatCurve.Linear(1f, 0.5f);
        e.ColorOverLife = new ColorGradient((0f, new Color(1f, 0.9f, 0.6f)), (0.6f, Palette.SignalOrange), (1f, Palette.Rust.WithAlpha(0f)));
        e.Gravity = 1f;
        e.Drag = 0.3f;
        e.VelocityStretch = 0.04f;
        e.Blend = ParticleBlend.Additive;
        e.MaxParticles = 48;
    }

    /// <summary>Big, slow, soft cloud puffs around the emitter (falling through them during the sky-dive).</summary>
    public static void Clouds(ParticleEmitter e)
    {
        e.EmissionRate = 3f;
        e.Duration = 10f;
        e.Looping = true;
        e.Lifetime = new FloatRange(8f, 12f);
        e.StartSpeed = new FloatRange(0.2f, 0.5f);
        e.StartSize = new FloatRange(10f, 18f);
        e.ConeAngle = 180f;
        e.EmitRadius = 35f;
        e.SizeOverLife = FloatCurve.Linear(0.85f, 1.2f);
        e.ColorOverLife = new ColorGradient((0f, new Color(1f, 1f, 1f, 0f)), (0.3f, new Color(1f, 1f, 1f, 0.5f)), (0.7f, new Color(0.95f, 0.96f, 0.98f, 0.5f)), (1f, new Color(0.9f, 0.92f, 0.95f, 0f)));
        e.Blend = ParticleBlend.Alpha;
        e.MaxParticles = 60;
    }

    /// <summary>Sparks where a bullet hits something hard; point the object along the surface normal.</summary>
    public static void Sparks(ParticleEmitter e)
    {
        e.EmissionRate = 0f;
        e.Bursts = new[] { new ParticleBurst(0f, 14) };
        e.Duration = 0.5f;
        e.Looping = false;
        e.Lifetime = new FloatRange(0.15f, 0.4f);
        e.StartSpeed = new FloatRange(3f, 8f);
        e.StartSize = new FloatRange(0.03f, 0.06f);
        e.ConeAngle = 45f;
        e.SizeOverLife = FloatCurve.Linear(1f, 0.3f);
        e.ColorOverLife = new ColorGradient((0f, new Color(1f, 0.95f, 0.7f)), (1f, Palette.SignalOrange.WithAlpha(0f)));
        e.Gravity = 1f;
        e.VelocityStretch = 0.03f;
        e.Blend = ParticleBlend.Additive;
        e.MaxParticles = 20;
    }

    /// <summary>A dark red puff where a bullet hits a body; point the object along the surface normal.</summary>
    public static void BloodPuff(ParticleEmitter e)
    {
        e.EmissionRate = 0f;
        e.Bursts = new[] { new ParticleBurst(0f, 10) };
        e.Duration = 0.5f;
        e.Looping = false;
        e.PlayOnEnable = false;
        e.Lifetime = new FloatRange(0.25f, 0.5f);
        e.StartSpeed = new FloatRange(0.6f, 2f);
        e.StartSize = new FloatRange(0.08f, 0.18f);
        e.ConeAngle = 50f;
        e.SizeOverLife = FloatCurve.Linear(1f, 2.2f);
        e.ColorOverLife = new ColorGradient((0f, new Color(0.55f, 0.05f, 0.04f, 0.9f)), (1f, new Color(0.3f, 0.02f, 0.02f, 0f)));
        e.Gravity = 0.4f;
        e.Drag = 2f;
        e.Blend = ParticleBlend.Alpha;
        e.MaxParticles = 16;
    }

    /// <summary>A whole explosion at <paramref name="position"/> (fireball, debris, lingering smoke) that removes itself.</summary>
    public static SceneObject Blast(Vector3 position)
    {
        var root = new SceneObject("Blast");
        root.Transform.Position = position;
        var up = MathUtil.LookRotation(MathUtil.WorldUp, Vector3.UnitZ);
        Child(root, "Fireball", BlastFireball, up);
        Child(root, "Debris", BlastDebris, up);
        Child(root, "Smoke", e =>
        {
            Smoke(e);
            e.Looping = false;
            e.Duration = 1.5f;
            e.EmissionRate = 14f;
        }, up);
        SceneObject.Destroy(root, 6f);
        return root;
    }

    /// <summary>Sparks at a bullet's hit point leaving along <paramref name="normal"/>; removes itself.</summary>
    public static SceneObject Impact(Vector3 position, Vector3 normal)
    {
        var obj = new SceneObject("Impact");
        obj.Transform.SetPositionAndRotation(position, MathUtil.LookRotation(normal.LengthSquared() > 1e-8f ? normal : MathUtil.WorldUp));
        obj.AddComponent<ParticleEmitter>(Sparks);
        SceneObject.Destroy(obj, 1f);
        return obj;
    }

    private static void Child(SceneObject parent, string name, Action<ParticleEmitter> preset, Quaternion rotation)
    {
        var child = new SceneObject(name, parent.Transform);
        child.Transform.LocalRotation = rotation;
        child.AddComponent(preset);
    }
}
