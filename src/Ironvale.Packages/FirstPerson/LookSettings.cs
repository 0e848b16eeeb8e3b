using System.Numerics;

namespace Ironvale.Packages.FirstPerson;

/// <summary>The player's look preferences: mouse and pad speed, inversion, the pad's response and the field of view.</summary>
/// <remarks>
/// The game fills it from its own stored settings and then calls <see cref="FPSPlayer.ApplyLookSettings"/>; the
/// player's input mapping shapes mouse and stick input through <see cref="MouseLook"/> and <see cref="PadLook"/>.
/// A value that is not usable (not finite, out of range) is replaced by the nearest usable one as it is set.
/// </remarks>
public sealed class LookSettings
{
    /// <summary>
    /// Look units per unit of mouse input at sensitivity 1: with the look's base speed, 0.075° per pixel, a full turn
    /// in about 15 cm at 800 dots an inch (the unscaled 0.25° per pixel turned round in 4 cm).
    /// </summary>
    public const float MouseScale = 0.3f;

    public const float MinSensitivity = 0.05f, MaxSensitivity = 10f;
    public const float MinFieldOfView = 30f, MaxFieldOfView = 120f;
    public const float MinCurve = 1f, MaxCurve = 4f;

    /// <summary>The curve and dead zone a fresh player has: each stick axis squared, then a 0.2 radial dead zone.</summary>
    public const float DefaultCurve = 2f, DefaultDeadZone = 0.2f;

    private float _mouse = 1f, _aim = 1f, _scope = 1f, _pad = 1f;
    private float _fov = FirstPersonRig.FieldOfView;
    private float _curve = DefaultCurve;
    private float _deadZone = DefaultDeadZone;

    /// <summary>Mouse look speed, a multiplier.</summary>
    public float MouseSensitivity { get => _mouse; set => _mouse = Sensitivity(value); }

    /// <summary>An extra multiplier on the look while aiming down the sights.</summary>
    public float AimSensitivity { get => _aim; set => _aim = Sensitivity(value); }

    /// <summary>An extra multiplier on the look while looking through a scope.</summary>
    public float ScopeSensitivity { get => _scope; set => _scope = Sensitivity(value); }

    /// <summary>Moving the mouse forward looks down.</summary>
    public bool InvertMouseY { get; set; }

    /// <summary>The camera's vertical field of view in degrees outside the scope; aiming down the sights zooms from it.</summary>
    public float FieldOfView
    {
        get => _fov;
        set => _fov = float.IsFinite(value) ? Math.Clamp(value, MinFieldOfView, MaxFieldOfView) : FirstPersonRig.FieldOfView;
    }

    /// <summary>Pad look speed, a multiplier.</summary>
    public float PadSensitivity { get => _pad; set => _pad = Sensitivity(value); }

    /// <summary>Pushing the look stick up looks down.</summary>
    public bool InvertPadY { get; set; }

    /// <summary>The exponent on the stick's deflection: 1 is linear, higher gives finer aim near the centre.</summary>
    public float PadCurve
    {
        get => _curve;
        set => _curve = float.IsFinite(value) ? Math.Clamp(value, MinCurve, MaxCurve) : DefaultCurve;
    }

    /// <summary>Stick deflections shorter than this (0–0.9) read as a stick at rest, whatever the direction.</summary>
    public float PadDeadZone
    {
        get => _deadZone;
        set => _deadZone = float.IsFinite(value) ? Math.Clamp(value, 0f, 0.9f) : DefaultDeadZone;
    }

    /// <summary>Raw mouse look input (positive up) as look units for this frame.</summary>
    public Vector2 MouseLook(float x, float y)
    {
        float k = MouseScale * _mouse;
        return new Vector2(Finite(x) * k, (InvertMouseY ? -Finite(y) : Finite(y)) * k);
    }

    /// <summary>
    /// The look stick (−1..1 per axis, positive up) as look units for this frame: each axis raised to
    /// <see cref="PadCurve"/> keeping its sign, times <paramref name="frameScale"/> (frame time × 60, so the turn rate
    /// does not depend on the frame rate), then a radial dead zone whose edge becomes zero, then the speed.
    /// </summary>
    /// <remarks>At the defaults this is the long-standing response: a half-pushed stick gives (0.25 − 0.2) / 0.8.</remarks>
    public Vector2 PadLook(Vector2 stick, float frameScale)
    {
        if (!float.IsFinite(frameScale) || !float.IsFinite(stick.X) || !float.IsFinite(stick.Y)) return Vector2.Zero;
        float scale = MathF.Max(0f, frameScale);
        var shaped = new Vector2(Shape(stick.X) * scale, Shape(stick.Y) * scale);
        float length = shaped.Length();
        if (!float.IsFinite(length) || length < _deadZone) return Vector2.Zero;
        var look = shaped / length * ((length - _deadZone) / (1f - _deadZone) * _pad);
        if (InvertPadY) look.Y = -look.Y;
        return look;
    }

    private float Shape(float v)
    {
        v = Math.Clamp(Finite(v), -1f, 1f);
        return MathF.CopySign(MathF.Pow(MathF.Abs(v), _curve), v);
    }

    private static float Sensitivity(float v) => float.IsFinite(v) ? Math.Clamp(v, MinSensitivity, MaxSensitivity) : 1f;

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
