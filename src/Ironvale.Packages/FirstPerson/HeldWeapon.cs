using Ironvale.Engine.Core;

namespace Ironvale.Packages.FirstPerson;

/// <summary>Marks a weapon model in a figure's hand (see <see cref="SoldierKit.Arm"/>) and names its points: muzzle, grips, ejection port.</summary>
public sealed class HeldWeapon : Component
{
    /// <summary>The weapon slot whose model this is.</summary>
    public int slot;

    /// <summary>The end of the barrel (null for a knife or a grenade).</summary>
    public Transform? muzzle;

    /// <summary>Where the right hand holds it.</summary>
    public Transform? grip;

    /// <summary>Where the left hand holds it (null for one-handed weapons).</summary>
    public Transform? foreGrip;

    /// <summary>How far ahead of the right shoulder the grip is held, in metres: the stock's length, a pistol at arm's length.</summary>
    public float holdDistance = 0.35f;

    /// <summary>Where spent cases leave (null when it throws none).</summary>
    public Transform? ejectionPort;
}
