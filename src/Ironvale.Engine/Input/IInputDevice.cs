namespace Ironvale.Engine.Input;

/// <summary>A source of raw input (a window's keyboard, mouse, touch screen and game pad, or a script), read once a frame.</summary>
public interface IInputDevice
{
    /// <summary>Writes what the device holds now into <paramref name="state"/>, which arrives cleared.</summary>
    void Sample(DeviceState state);

    /// <summary>Makes the system cursor follow the requested lock and visibility; called only when they change.</summary>
    void ApplyCursor(bool locked, bool visible);
}
