namespace Ironvale.Engine.Core;

/// <summary>The physics layers the game's scenes use; everything else stays on <see cref="Default"/>.</summary>
/// <remarks>
/// Layers 8–10 hold what a descending parachutist must not mistake for ground (itself, its gear, the player rig).
/// Layer 13 is what the player's weapon treats as an enemy body.
/// </remarks>
public static class Layers
{
    public const int Default = 0;

    /// <summary>Trigger volumes and helpers that rays should pass through.</summary>
    public const int IgnoreRaycast = 2;

    /// <summary>The first-person player's own capsule and weapon models.</summary>
    public const int Player = 8;

    /// <summary>The parachutist and its canopy.</summary>
    public const int Diver = 9;

    /// <summary>Friendly soldiers (the companion) and loose ragdoll parts.</summary>
    public const int Friendly = 10;

    /// <summary>Pickups lying on the ground.</summary>
    public const int Pickup = 12;

    /// <summary>Enemy soldiers' hit boxes.</summary>
    public const int Enemy = 13;

    /// <summary>A ray-cast mask of every layer.</summary>
    public const int AllMask = ~0;

    /// <summary>The mask of one layer.</summary>
    public static int Mask(int layer) => 1 << layer;

    /// <summary>Every layer except the ones given.</summary>
    public static int AllExcept(params ReadOnlySpan<int> layers)
    {
        int mask = AllMask;
        foreach (int l in layers) mask &= ~(1 << l);
        return mask;
    }
}
