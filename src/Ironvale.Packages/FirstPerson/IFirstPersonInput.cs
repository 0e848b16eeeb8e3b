namespace Ironvale.Packages.FirstPerson;

/// <summary>The player's input as the first-person package reads it once per frame from a component on the player object.</summary>
/// <remarks>
/// Movement values run −1..1. Look values are per-frame amounts (one unit is a full stick deflection or ten pixels
/// of mouse travel); positive look X turns right, positive look Y looks up. Press flags are true in the frame the
/// control went down, hold flags while it is down.
/// </remarks>
public interface IFirstPersonInput
{
    float MoveX { get; }
    float MoveY { get; }
    float LookX { get; }
    float LookY { get; }
    float MouseWheel { get; }
    bool FireHold { get; }
    bool FirePress { get; }
    bool ZoomHold { get; }
    bool ZoomPress { get; }
    bool ReloadPress { get; }
    bool JumpPress { get; }
    bool JumpHold { get; }
    bool CrouchHold { get; }
    bool SprintHold { get; }
    bool GrenadeHold { get; }
    bool MeleePress { get; }
    bool SelectNextPress { get; }
    bool SelectPrevPress { get; }
    bool SelectGrenPress { get; }

    /// <summary>True in the frame the number key <paramref name="number"/> (1–9, or 0) went down.</summary>
    bool SelectWeaponPress(int number);
}
