using Ironvale.Engine.Core;

namespace Ironvale.Packages.FirstPerson;

/// <summary>Turns the player's body left and right and tilts the camera up and down from the look input.</summary>
/// <remarks>
/// Look input is a per-frame amount, so the turn per frame is input × <see cref="sensitivity"/> × <see cref="baseSpeed"/>
/// degrees, whatever the frame rate. A little smoothing takes the edge off mouse steps. Recoil kicks the view up and
/// most of the kick comes back down on its own. The yaw it starts with comes from <see cref="FirstPersonHooks.StartYaw"/>.
/// </remarks>
public sealed class SmoothMouseLook : Component
{
    public const float PitchLimit = 85f;

    /// <summary>Degrees per unit of look input at sensitivity 1.</summary>
    public float baseSpeed = 2.5f;

    /// <summary>The player's look sensitivity, set through <see cref="FPSPlayer.ApplyLookSensitivity"/>.</summary>
    public float sensitivity = 1f;

    /// <summary>Seconds over which look steps are smoothed; 0 turns at once.</summary>
    public float smoothTime = 0.02f;

    /// <summary>The transform that yaws (the player body); this object when unset.</summary>
    public Transform? body;

    /// <summary>The transform that pitches (the camera).</summary>
    public Transform? pitchTransform;

    private float _yaw, _pitch;
    private float _smoothX, _smoothY;
    private float _recoilOffset;

    /// <summary>Body yaw in degrees.</summary>
    public float Yaw => _yaw;

    /// <summary>Camera pitch in degrees; positive looks down.</summary>
    public float Pitch => _pitch;

    /// <summary>Multiplies the sensitivity while aiming or scoped; set by <see cref="ScopeZoom"/>.</summary>
    public float SensitivityScale { get; set; } = 1f;

    protected override void OnFirstFrame()
    {
        var b = body ?? Transform;
        float start = MathUtil.SignedAngle(b.EulerAngles.Y);
        _yaw = FirstPersonHooks.AskFloat(FirstPersonHooks.StartYaw, start, "StartYaw");
        _pitch = 0f;
        Apply();
    }

    /// <summary>Faces yaw <paramref name="yaw"/> and pitch <paramref name="pitch"/> (degrees) at once.</summary>
    public void SetAngles(float yaw, float pitch)
    {
        if (float.IsFinite(yaw)) _yaw = yaw;
        if (float.IsFinite(pitch)) _pitch = Math.Clamp(pitch, -PitchLimit, PitchLimit);
        _smoothX = _smoothY = 0f;
        Apply();
    }

    /// <summary>Kicks the view up by <paramref name="degrees"/>; about a third of it stays.</summary>
    public void AddRecoil(float degrees)
    {
        if (!float.IsFinite(degrees) || degrees <= 0f) return;
        _pitch = Math.Clamp(_pitch - degrees * 0.35f, -PitchLimit, PitchLimit);
        _recoilOffset = MathF.Max(-30f, _recoilOffset - degrees * 0.65f);
        _yaw += (GameRandom.Value - 0.5f) * degrees * 0.4f;
    }

    /// <summary>One frame of look from <paramref name="input"/>.</summary>
    internal void Tick(IFirstPersonInput input, float dt)
    {
        float x = Finite(input.LookX), y = Finite(input.LookY);
        float k = smoothTime > 0f && dt > 0f ? 1f - MathF.Exp(-dt / smoothTime) : 1f;
        _smoothX += (x - _smoothX) * k;
        _smoothY += (y - _smoothY) * k;
        float speed = baseSpeed * (float.IsFinite(sensitivity) ? sensitivity : 1f) * SensitivityScale;
        _yaw = MathUtil.SignedAngle(_yaw + _smoothX * speed);
        _pitch = Math.Clamp(_pitch - _smoothY * speed, -PitchLimit, PitchLimit);
        _recoilOffset = MathUtil.MoveTowards(_recoilOffset, 0f, MathF.Max(6f, -_recoilOffset * 8f) * dt);
        Apply();
    }

    private void Apply()
    {
        (body ?? Transform).Rotation = MathUtil.Euler(0f, _yaw, 0f);
        if (pitchTransform != null)
            pitchTransform.LocalRotation = MathUtil.Euler(Math.Clamp(_pitch + _recoilOffset, -PitchLimit, PitchLimit), 0f, 0f);
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
