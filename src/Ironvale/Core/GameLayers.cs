using Ironvale.Packages;

namespace Ironvale.Core;

/// <summary>The physics layers the game's scenes use; everything else stays on the engine's default layer.</summary>
/// <remarks>
/// Layers 8–10 hold what a descending parachutist must not mistake for ground (itself, its gear, the player rig).
/// The packages' layers keep their numbers, so the first-person weapons and the squad soldiers agree with the game.
/// </remarks>
public static class GameLayers
{
    /// <summary>The first-person player's own capsule and weapon models.</summary>
    public const int Player = PackageLayers.Player;

    /// <summary>The parachutist and its canopy.</summary>
    public const int Diver = 9;

    /// <summary>Friendly soldiers (the companion) and loose ragdoll parts.</summary>
    public const int Friendly = PackageLayers.Friendly;

    /// <summary>Pickups lying on the ground.</summary>
    public const int Pickup = PackageLayers.Pickup;

    /// <summary>Enemy soldiers' hit boxes.</summary>
    public const int Enemy = PackageLayers.Enemy;
}
