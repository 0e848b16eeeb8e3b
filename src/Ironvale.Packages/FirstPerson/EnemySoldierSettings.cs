using System.Numerics;

namespace Ironvale.Packages.FirstPerson;

/// <summary>How one of the package's enemy soldiers is built and behaves.</summary>
public sealed class EnemySoldierSettings
{
    public float hitPoints = 30f;

    /// <summary>How far away the soldier notices the player, in metres (with a clear line of sight).</summary>
    public float sightRange = 30f;

    /// <summary>Shots per second while engaging.</summary>
    public float fireRate = 1.5f;

    /// <summary>Share of shots, 0–1, aimed to hit; the others go wide.</summary>
    public float accuracy = 0.5f;

    /// <summary>Hit points a hit takes from the player.</summary>
    public float damagePerHit = 2f;

    public float walkSpeed = 1.6f;

    /// <summary>Degrees per second the soldier turns.</summary>
    public float turnSpeed = 220f;

    /// <summary>Seconds the soldier waits at each patrol point.</summary>
    public float patrolPause = 1.5f;

    /// <summary>Seconds the soldier keeps facing where it last saw the player.</summary>
    public float alertTime = 4f;

    /// <summary>The uniform of its rig, 0–3 (an operator's kit and uniform), used when <see cref="look"/> is not set.</summary>
    public int uniform = 1;

    /// <summary>How the soldier is dressed (a faction's kit); null dresses him as operator <see cref="uniform"/>.</summary>
    public Ironvale.Engine.Animation.SoldierLook? look;

    /// <summary>The weapon slot whose model it carries (<see cref="WeaponCatalog"/>).</summary>
    public int weaponSlot = WeaponCatalog.AK47;

    /// <summary>Points walked in turn, looping; none keeps it standing guard.</summary>
    public List<Vector3> patrolPoints = new();
}
