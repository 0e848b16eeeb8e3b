namespace Ironvale.Packages.FirstPerson;

/// <summary>The weapon classes that have their own firing sound.</summary>
public enum WeaponSoundClass { Pistol, Shotgun, Smg, Rifle, Sniper, Knife }
