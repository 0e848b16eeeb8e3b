using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Level;

/// <summary>A box of rounds: two magazines for the gun in hand (grenades: one more), taken by walking over it.</summary>
public class AmmoPickUp : Component, ILevelPiece
{
    public LevelEvents? Events { get; set; }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other == null || !other.SceneObject.CompareTag("Player")) return;
        var weapon = other.SceneObject.GetComponent<FPSPlayer>()?.Weapons?.Current;
        if (weapon == null || weapon.kind == WeaponKind.Melee) return;
        int rounds = weapon.kind == WeaponKind.Grenade ? 1 : weapon.bulletsPerClip * 2;
        weapon.ammo += rounds;
        Events?.ReportPickup(PickupKind.Ammo, rounds);
        SceneObject.Destroy(SceneObject);
    }
}
