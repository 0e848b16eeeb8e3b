namespace Ironvale.Packages;

/// <summary>The layers the packages put their own objects on or treat specially; a game's layer table uses the same numbers.</summary>
public static class PackageLayers
{
    /// <summary>The first-person player's own capsule and weapon models.</summary>
    public const int Player = 8;

    /// <summary>Friendly soldiers (the companion) and loose ragdoll parts.</summary>
    public const int Friendly = 10;

    /// <summary>Pickups lying on the ground.</summary>
    public const int Pickup = 12;

    /// <summary>Enemy soldiers' hit boxes: what the player's weapons treat as an enemy body.</summary>
    public const int Enemy = 13;
}
