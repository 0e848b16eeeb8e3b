using System.Numerics;

namespace Ironvale.Packages.FirstPerson;

/// <summary>Where a weapon sits in the player's view, in the camera's space (x right, y up, z ahead, metres).</summary>
/// <param name="Hip">Where the grip is held from the hip: low on the right, so the gun points in from the corner.</param>
/// <param name="AimDistance">How far ahead of the eye the grip comes when aiming; the height follows from the sights,
/// whose line is brought onto the view's axis.</param>
public readonly record struct WeaponView(Vector3 Hip, float AimDistance);
