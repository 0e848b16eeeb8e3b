using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Packages.FirstPerson;

/// <summary>Moves the held weapon with the player: it lags behind turns, bobs with the stride and comes to the middle to aim.</summary>
public sealed class WeaponSway : Component
{
    /// <summary>Where the weapon's grip sits in the camera's space, at the hip (bottom right).</summary>
    public Vector3 hipPosition = new(0.19f, -0.19f, 0.47f);

    /// <summary>Where the grip sits when aiming down the sights (centred, sights at eye height).</summary>
    public Vector3 aimPosition = new(0f, -0.095f, 0.3f);

    /// <summary>Metres of lag per unit of look input.</summary>
    public float swayAmount = 0.012f;
    public float maxSway = 0.04f;

    /// <summary>How quickly the lag catches up, per second.</summary>
    public float swaySmoothing = 9f;

    public float bobAmount = 0.012f;

    private Vector2 _sway;
    private Vector3 _defaultHip, _defaultAim;
    private bool _defaultsKept;

    /// <summary>Holds <paramref name="weapon"/> at its own hip and aiming places, or at the holder's own when it has none.</summary>
    public void HoldAt(WeaponBehavior? weapon)
    {
        if (!_defaultsKept)
        {
            _defaultHip = hipPosition;
            _defaultAim = aimPosition;
            _defaultsKept = true;
        }
        hipPosition = weapon?.hipPosition ?? _defaultHip;
        aimPosition = weapon?.aimPosition ?? _defaultAim;
    }

    /// <summary>One frame: <paramref name="stride"/> 0–1 is how hard the player moves, <paramref name="phase"/> the step cycle in radians.</summary>
    internal void Tick(float lookX, float lookY, float stride, float phase, float aimBlend, float dt)
    {
        var target = new Vector2(-lookX * swayAmount, -lookY * swayAmount);
        float len = target.Length();
        if (len > maxSway) target *= maxSway / len;
        float k = dt > 0f ? 1f - MathF.Exp(-swaySmoothing * dt) : 1f;
        _sway += (target - _sway) * k;

        float steady = 1f - 0.8f * aimBlend;
        float bob = bobAmount * Math.Clamp(stride, 0f, 1.5f) * steady;
        var offset = new Vector3(
            _sway.X * steady + MathF.Cos(phase) * bob,
            _sway.Y * steady - MathF.Abs(MathF.Sin(phase)) * bob,
            0f);
        Transform.LocalPosition = Vector3.Lerp(hipPosition, aimPosition, aimBlend) + offset;
        Transform.LocalRotation = MathUtil.Euler(_sway.Y * 60f * steady, -_sway.X * 80f * steady, -_sway.X * 60f * steady);
    }
}
