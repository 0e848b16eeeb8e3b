using Ironvale.Engine.Audio;

namespace Ironvale.Packages.FirstPerson;

/// <summary>The tuning of one weapon: how fast, how far, how hard and how accurately it fires.</summary>
/// <param name="Spread">Half-angle in degrees of the cone a shot may leave in, from the hip.</param>
/// <param name="Recoil">Degrees the view kicks up per shot.</param>
/// <param name="StartAmmo">Reserve rounds the weapon comes with (grenades: none until the level grants some).</param>
/// <param name="RecoilRecovery">How fast the view settles back to the point of aim after a kick: the share of the
/// kick left after t seconds is e^(−RecoilRecovery × t).</param>
/// <param name="RecoilWobble">Degrees each shot may throw the view left or right, at most.</param>
public sealed record WeaponStats(
    string DisplayName,
    WeaponKind Kind,
    WeaponSoundClass Sound,
    float FireRate,
    int BulletsPerClip,
    int StartAmmo,
    float ReloadTime,
    float Spread,
    float Recoil,
    float Damage,
    float Range,
    int Pellets,
    bool Automatic,
    float RecoilRecovery = 8f,
    float RecoilWobble = 0f);
