using Ironvale.Engine.UI;

namespace Ironvale.Packages.Joystick;

/// <summary>The virtual-joystick package's stick: an on-screen stick with a deflection and an up flag other controls may raise.</summary>
/// <remarks>
/// The up flag is a hook for scene objects (a lift or climb control): the stick itself never sets or reads it, so
/// whoever raises it also lowers it. It is unrelated to <see cref="OnScreenStick.IsUp"/>, which tells whether a
/// pointer holds the stick.
/// </remarks>
public class VirtualJoystick : OnScreenStick
{
    /// <summary>Raised by other controls to ask for a lift; nothing in the stick changes it.</summary>
    public bool UpFlag { get; set; }
}
