namespace Ironvale.Enemies;

/// <summary>An enemy's speeds, ranges, shot counters and grenade settings.</summary>
public class SetValues
{
    /// <summary>Agent speed while hunting with health above 50.</summary>
    public float runSpeed;

    /// <summary>Agent speed while patrolling.</summary>
    public float walkSpeed;

    /// <summary>Agent speed while hunting with health at most 50.</summary>
    public float injurdRunSpeed;

    /// <summary>Longest player distance at which a grenade may be thrown.</summary>
    public float GernadeRange = 50f;

    /// <summary>Radius of the random spread around the player of a grenade's aim point.</summary>
    public float GernadeAccuracy = 20f;

    /// <summary>Layers of the hiding places.</summary>
    public int HideLayer;

    /// <summary>Counted shots of the current burst, for relocation.</summary>
    public int shootCount;

    /// <summary>Counted shots of the current peek.</summary>
    public int hideShootCount;

    /// <summary>Grenade chance in tenths (0 to 10).</summary>
    public int GernadeThrowChance;

    /// <summary>Kept for the scene data; a shot always does 2 damage.</summary>
    public float shootDamage;

    /// <summary>Seconds between counted shots.</summary>
    public float shotDelay = 0.5f;

    /// <summary>Radius of the random spread around the player of a shot's aim point (larger is less accurate).</summary>
    public float shootAccuracy = 1.5f;

    /// <summary>Shooting range in metres; also the base of the chase and give-up ranges.</summary>
    public float shotRange = 100f;
}
