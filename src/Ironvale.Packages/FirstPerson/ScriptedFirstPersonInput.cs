using Ironvale.Engine.Core;

namespace Ironvale.Packages.FirstPerson;

/// <summary>Player input set directly by code: tests and demos drive the player with it.</summary>
/// <remarks>Values stay as set until changed; <see cref="ClearPresses"/> drops the one-frame flags.</remarks>
public sealed class ScriptedFirstPersonInput : Component, IFirstPersonInput
{
    private readonly bool[] _weaponPress = new bool[10];

    public float MoveX { get; set; }
    public float MoveY { get; set; }
    public float LookX { get; set; }
    public float LookY { get; set; }
    public float MouseWheel { get; set; }
    public bool FireHold { get; set; }
    public bool FirePress { get; set; }
    public bool ZoomHold { get; set; }
    public bool ZoomPress { get; set; }
    public bool ReloadPress { get; set; }
    public bool JumpPress { get; set; }
    public bool JumpHold { get; set; }
    public bool CrouchHold { get; set; }
    public bool SprintHold { get; set; }
    public bool GrenadeHold { get; set; }
    public bool MeleePress { get; set; }
    public bool SelectNextPress { get; set; }
    public bool SelectPrevPress { get; set; }
    public bool SelectGrenPress { get; set; }

    public bool SelectWeaponPress(int number) => number is >= 0 and <= 9 && _weaponPress[number];

    /// <summary>Sets or clears the press flag of number key <paramref name="number"/> (0–9; others are ignored).</summary>
    public void SetWeaponPress(int number, bool pressed)
    {
        if (number is >= 0 and <= 9) _weaponPress[number] = pressed;
    }

    /// <summary>Clears every press flag (a press lasts one frame on a real device).</summary>
    public void ClearPresses()
    {
        FirePress = ZoomPress = ReloadPress = JumpPress = MeleePress = false;
        SelectNextPress = SelectPrevPress = SelectGrenPress = false;
        Array.Clear(_weaponPress);
    }
}
