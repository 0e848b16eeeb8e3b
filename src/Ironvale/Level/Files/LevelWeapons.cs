namespace Ironvale.Level.Files;

/// <summary>The weapons a level grants on top of those the player owns, and the one they start with.</summary>
public sealed record LevelWeapons
{
    /// <summary>Grants the sniper rifle at <see cref="SniperIndex"/>.</summary>
    public bool Sniper { get; set; }

    /// <summary>Weapon-list slot of the sniper rifle.</summary>
    public int SniperIndex { get; set; } = 7;

    /// <summary>Grants the machine gun at <see cref="MGIndex"/>.</summary>
    public bool MachineGun { get; set; }

    /// <summary>Weapon-list slot of the machine gun.</summary>
    public int MGIndex { get; set; } = 6;

    /// <summary>Grants grenades at <see cref="GernadesIndex"/>.</summary>
    public bool Grenades { get; set; }

    /// <summary>Weapon-list slot of the grenade.</summary>
    public int GernadesIndex { get; set; } = 8;

    /// <summary>Grenades given when the player has no stored count of their own.</summary>
    public int GernadesValue { get; set; } = 3;

    /// <summary>The starting weapon before the player's equipped choice overrides it: Knife, M1911, Shotgun, MP5, AK47, M4 or Sniper.</summary>
    public string FirstWeapon { get; set; } = "M1911";

    /// <summary>The starting-weapon names in weapon order; the index plus one is the weapon slot.</summary>
    public static readonly IReadOnlyList<string> WeaponNames = new[] { "Knife", "M1911", "Shotgun", "MP5", "AK47", "M4", "Sniper" };

    /// <summary>Highest slot a level may grant (the grenade's).</summary>
    public const int MaxSlot = 8;
}
