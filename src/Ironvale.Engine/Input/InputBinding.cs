namespace Ironvale.Engine.Input;

/// <summary>A pad axis feeding a named axis, with a factor (−1 flips it).</summary>
public readonly record struct PadAxisSource(PadAxis Axis, float Scale = 1f);

/// <summary>A mouse movement feeding a named axis, with a factor (units per pixel or per wheel notch).</summary>
public readonly record struct MouseAxisSource(MouseAxis Axis, float Scale);

/// <summary>Everything that feeds one named axis.</summary>
/// <remarks>
/// Keys and pad buttons are digital: the smoothed value moves towards ±1 at <see cref="Sensitivity"/> units a second
/// and falls back to 0 at <see cref="Gravity"/>. Pad axes, mouse movement and on-screen sticks are analogue and pass
/// straight through (pad axes after the dead zone). Sources combine by largest magnitude.
/// </remarks>
public sealed record AxisBinding(string Name)
{
    public Key[] PositiveKeys { get; init; } = [];
    public Key[] NegativeKeys { get; init; } = [];
    public PadButton[] PositivePadButtons { get; init; } = [];
    public PadButton[] NegativePadButtons { get; init; } = [];
    public PadAxisSource[] PadAxes { get; init; } = [];
    public MouseAxisSource[] MouseAxes { get; init; } = [];

    /// <summary>Units a second the smoothed value moves towards a held digital direction; 0 or less jumps at once.</summary>
    public float Sensitivity { get; init; } = 3f;

    /// <summary>Units a second the smoothed value falls back to 0 once no digital source is held; 0 or less drops at once.</summary>
    public float Gravity { get; init; } = 3f;

    /// <summary>Pad values smaller than this read 0; larger ones pass unchanged.</summary>
    public float DeadZone { get; init; } = 0.1f;

    /// <summary>Reversing a digital direction starts from 0 instead of sliding back through it.</summary>
    public bool Snap { get; init; } = true;
}

/// <summary>Everything that holds one named button.</summary>
/// <remarks>A wheel direction acts as a click: each frame the wheel turns that way is one press and release.</remarks>
public sealed record ButtonBinding(string Name)
{
    public Key[] Keys { get; init; } = [];
    public MouseButton[] MouseButtons { get; init; } = [];
    public PadButton[] PadButtons { get; init; } = [];

    /// <summary>+1: the wheel turned away from the player clicks it; −1: towards; 0: the wheel does not.</summary>
    public int WheelDirection { get; init; }
}
