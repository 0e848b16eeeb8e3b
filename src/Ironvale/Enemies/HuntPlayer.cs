namespace Ironvale.Enemies;

/// <summary>When an enemy starts hunting the player.</summary>
public enum HuntPlayer
{
    /// <summary>Once the player is in chase range.</summary>
    OnGethHitOrInRange = 0,

    /// <summary>As soon as any enemy has fired.</summary>
    OnFirstFire = 1,

    /// <summary>From the start.</summary>
    OnAwake = 2,
}
