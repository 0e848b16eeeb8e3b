namespace Ironvale.Packages.FirstPerson;

/// <summary>How a weapon works: a blade, a ray-cast gun of some class, or a thrown grenade.</summary>
public enum WeaponKind
{
    Melee = 0,
    Pistol = 1,
    Shotgun = 2,
    Smg = 3,
    Rifle = 4,
    Sniper = 5,
    Grenade = 6,
}
