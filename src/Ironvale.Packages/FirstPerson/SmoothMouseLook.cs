using Ironvale.Engine.Core;

namespace Ironvale.Packages.FirstPerson;

/// <summary>Turns the player's body left and right and tilts the camera up and down from the look input.</summary>
/// <remarks>
/// Look input is a per-frame amount, so the turn per frame is input × <see cref="sensitivity"/> × <see cref="baseSpeed"/>
/// degrees, whatever the frame rate. A little smoothing takes the edge off mouse steps. Recoil kicks the view away
/// from the point of aim and the kick alone settles back, so what the player turned in the meantime is kept and a
/// held trigger climbs only a few degrees. The yaw it starts with comes from <see cref="FirstPersonHooks.StartYaw"/>.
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
    // The kick on top of the point of aim, in degrees (pitch negative is up); it decays at _recovery per second.
    private float _recoilPitch, _recoilYaw;
    private float _recovery = DefaultRecovery;

    private const float DefaultRecovery = 8f;

    /// <summary>Body yaw in degrees.</summary>
    public float Yaw => _yaw;

    /// <summary>Camera pitch in degrees of the point of aim, without the recoil kick; positive looks down.</summary>
    public float Pitch => _pitch;

    /// <summary>Degrees the recoil kick lifts the view above the point of aim now.</summary>
    public float RecoilClimb => -_recoilPitch;

    /// <summary>Degrees the recoil kick throws the view right of the point of aim now (negative: left).</summary>
    public float RecoilDrift => _recoilYaw;

    /// <summary>Pitch of the view as seen, kick included; positive looks down.</summary>
    public float ViewPitch => Math.Clamp(_pitch + _recoilPitch, -PitchLimit, PitchLimit);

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
        _recoilPitch = _recoilYaw = 0f;
        Apply();
    }

    /// <summary>Kicks the view up by <paramref name="degrees"/>; it settles back to the point of aim at the default pace.</summary>
    public void AddRecoil(float degrees) => AddRecoil(degrees, 0f, DefaultRecovery);

    /// <summary>
    /// Kicks the view up by <paramref name="degrees"/> and sideways by up to <paramref name="wobble"/> degrees either
    /// way; the kick decays by e^(−<paramref name="recovery"/> × seconds) back to where the player aims.
    /// </summary>
    public void AddRecoil(float degrees, float wobble, float recovery)
    {
        if (!float.IsFinite(degrees) || degrees <= 0f) return;
        _recoilPitch = MathF.Max(-MaxKick, _recoilPitch - degrees);
        if (float.IsFinite(wobble) && wobble > 0f)
            _recoilYaw = Math.Clamp(_recoilYaw + (GameRandom.Value * 2f - 1f) * wobble, -MaxKick, MaxKick);
        _recovery = float.IsFinite(recovery) && recovery > 0f ? recovery : DefaultRecovery;
        Apply();
    }

    private const float MaxKick = 30f;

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
        if (dt > 0f)
        {
            float keep = MathF.Exp(-_recovery * dt);
            _recoilPitch = Settle(_recoilPitch * keep);
            _recoilYaw = Settle(_recoilYaw * keep);
        }
        Apply();
    }

    private void Apply()
    {
        (body ?? Transform).Rotation = MathUtil.Euler(0f, _yaw, 0f);
        // The sideways kick turns the camera, not the body, so it never steers the player's walk.
        if (pitchTransform != null)
            pitchTransform.LocalRotation = MathUtil.Euler(ViewPitch, _recoilYaw, 0f);
    }

    private static float Settle(float kick) => MathF.Abs(kick) < 0.001f ? 0f : kick;

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
