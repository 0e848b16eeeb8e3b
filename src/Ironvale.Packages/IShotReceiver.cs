using System.Numerics;

namespace Ironvale.Packages;

/// <summary>Something a gunshot or blast can hurt: the player's weapons and soldiers' rifles call it on what they hit or one of its parents.</summary>
/// <remarks>
/// The amount arrives already scaled for the hit box that was struck, so a receiver only subtracts it. Hits on
/// <see cref="PackageLayers.Enemy"/> also raise the first-person package's enemy-layer hook, so an enemy that takes its
/// damage through that hook should not implement this too, or every hit would count twice.
/// </remarks>
public interface IShotReceiver : IHitTarget
{
    /// <summary>Takes <paramref name="damage"/> from a shot or blast travelling along <paramref name="direction"/>; <paramref name="head"/> for a head hit.</summary>
    void ReceiveShot(float damage, Vector3 direction, bool head);
}
