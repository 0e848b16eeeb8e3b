using System.Numerics;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;

namespace Ironvale.Packages.FirstPerson;

/// <summary>The weapon slots of the player's ordered weapon list and every weapon's tuning, in one table.</summary>
/// <remarks>
/// Against the package's 30-hit-point soldier: the knife and the sniper rifle kill with one hit, the pistol with
/// three to the body or one to the head, the rifles with three body hits, the sub-machine gun with five; the
/// shotgun kills at close range when most of its pellets land.
/// </remarks>
public static class WeaponCatalog
{
    public const int Hands = 0;
    public const int Knife = 1;
    public const int M1911 = 2;
    public const int Shotgun = 3;
    public const int MP5 = 4;
    public const int AK47 = 5;
    public const int M4 = 6;
    public const int Sniper = 7;
    public const int Grenade = 8;

    /// <summary>Number of slots in the weapon list.</summary>
    public const int SlotCount = 9;

    // Recovery: a burst held on an automatic weapon settles where a kick is about as large as the recovery between
    // two shots, a few degrees above the point of aim, and half a second after the last shot the view is back.
    private static readonly WeaponStats[] Table =
    {
        //                Name        Kind                 Sound                     Rate  Clip Ammo Reload Spread Recoil Damage Range Pellets Auto  Recover Wobble
        new("Hands",      WeaponKind.Melee,   WeaponSoundClass.Knife,   2.0f,  0,   0,  0f,    0f,    0f,     6f,   1.4f, 1, false, 8f,  0f),
        new("Knife",      WeaponKind.Melee,   WeaponSoundClass.Knife,   2.2f,  0,   0,  0f,    0f,    0f,    35f,   1.9f, 1, false, 8f,  0f),
        new("M1911",      WeaponKind.Pistol,  WeaponSoundClass.Pistol,  4.0f,  7, 140,  1.4f,  0.8f,  1.8f,  12f,   60f,  1, false, 9f,  0.3f),
        new("Shotgun",    WeaponKind.Shotgun, WeaponSoundClass.Shotgun, 1.1f,  6,  60,  2.6f,  5.5f,  5.0f,   7f,   25f,  8, false, 6f,  0.8f),
        new("MP5",        WeaponKind.Smg,     WeaponSoundClass.Smg,    13.0f, 30, 300,  1.9f,  2.2f,  0.7f,   7f,   50f,  1, true,  9f,  0.35f),
        new("AK47",       WeaponKind.Rifle,   WeaponSoundClass.Rifle,  10.0f, 30, 270,  2.4f,  1.8f,  2.4f,  14f,  120f,  1, true,  7f,  0.6f),
        new("M4",         WeaponKind.Rifle,   WeaponSoundClass.Rifle,  11.0f, 30, 300,  2.1f,  1.1f,  1.2f,  11f,  130f,  1, true,  8f,  0.3f),
        new("Sniper",     WeaponKind.Sniper,  WeaponSoundClass.Sniper,  0.8f,  5,  60,  3.0f,  4.0f,  6.0f, 100f,  400f,  1, false, 5f,  0.4f),
        new("Grenade",    WeaponKind.Grenade, WeaponSoundClass.Knife,   1.0f,  1,   0,  0f,    0f,    0f,   120f,   7f,   1, false, 8f,  0f),
    };

    // Hip positions keep each model in the lower right quarter of the view, its muzzle clear of the crosshair; the
    // aiming distance puts the rear sight a comfortable eye relief ahead, the pistol at arm's length.
    private static readonly WeaponView[] Views =
    {
        new(new Vector3(0.19f, -0.19f, 0.47f), 0.3f),   // Hands
        new(new Vector3(0.2f, -0.2f, 0.38f), 0.3f),     // Knife
        new(new Vector3(0.19f, -0.19f, 0.38f), 0.36f),  // M1911
        new(new Vector3(0.23f, -0.23f, 0.32f), 0.24f),  // Shotgun
        new(new Vector3(0.22f, -0.22f, 0.34f), 0.19f),  // MP5
        new(new Vector3(0.24f, -0.24f, 0.32f), 0.12f),  // AK47
        new(new Vector3(0.23f, -0.235f, 0.33f), 0.16f), // M4
        new(new Vector3(0.24f, -0.25f, 0.3f), 0.17f),   // Sniper
        new(new Vector3(0.19f, -0.19f, 0.38f), 0.3f),   // Grenade
    };

    /// <summary>Where the weapon of a slot sits in the view; an unknown slot gets the knife's place.</summary>
    public static WeaponView ViewOf(int slot) => (uint)slot < SlotCount ? Views[slot] : Views[Knife];

    /// <summary>The tuning of a slot; an unknown slot is logged and gets the knife's.</summary>
    public static WeaponStats Get(int slot)
    {
        if ((uint)slot < SlotCount) return Table[slot];
        Log.Warning($"No weapon in slot {slot}; using the knife's tuning.");
        return Table[Knife];
    }
}
