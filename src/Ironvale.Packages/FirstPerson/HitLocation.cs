using Ironvale.Engine.Core;

namespace Ironvale.Packages.FirstPerson;

/// <summary>Marks a hit-box collider as a head, torso or limb, so hits on it do more or less damage.</summary>
public sealed class HitLocation : Component
{
    public const float HeadMultiplier = 3f;
    public const float TorsoMultiplier = 1f;
    public const float LimbMultiplier = 0.6f;

    /// <summary>The body part this hit box covers.</summary>
    public HitLocationKind kind = HitLocationKind.Torso;

    /// <summary>The damage multiplier of this hit box.</summary>
    public float Multiplier => MultiplierOf(kind);

    /// <summary>The damage multiplier of a body part (an unknown value counts as the torso).</summary>
    public static float MultiplierOf(HitLocationKind kind) => kind switch
    {
        HitLocationKind.Head => HeadMultiplier,
        HitLocationKind.Limb => LimbMultiplier,
        _ => TorsoMultiplier,
    };
}
