namespace Ironvale.Enemies;

/// <summary>An enemy's run-time flags and the three switches of its configuration.</summary>
public class Booleans
{
    /// <summary>The agent is driven to the enemy's destination; when clear, it is stopped.</summary>
    public bool moveFlag;

    /// <summary>A patrol step wants a new destination.</summary>
    public bool changeDestination;

    public bool IsHuntPlayerStart;

    /// <summary>The attack routine is active.</summary>
    public bool isStartShooting;

    /// <summary>Set when hunting begins; never cleared.</summary>
    public bool isStartGoingToLocation;

    public bool IsReachedToLocation;

    /// <summary>The player has come into chase range, or a relocation was asked for.</summary>
    public bool startChase;

    /// <summary>Configuration: fight from cover.</summary>
    public bool isHideable;

    /// <summary>Configuration: die into a ragdoll.</summary>
    public bool isRagdol;

    /// <summary>Configuration: may throw grenades.</summary>
    public bool isUseGernede;
}
