using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Session;

namespace Ironvale.CameraInput;

/// <summary>
/// Shakes its first child (the camera) around its rest position for a while, then lets it settle back. The
/// "Jump" button starts a shake with the scene's values.
/// </summary>
public class Shaker : Component
{
    public Transform? camTransform;
    internal static Shaker? instance => GameSession.Current.CameraShaker.Value;
    public float shakeDuration;

    /// <summary>Scales the smoothing time of the follow (smoothing time = this × frame time).</summary>
    public float shakeSpeed;

    public float shakeAmount;
    public float time;
    public float amountchange;
    public bool startShake;
    public float targetShakeAmount;
    public Vector3 shakeVelocity;
    public Vector3 basePosition;

    /// <summary>The scene's shaker, found on first use; null (with a log line) when the scene has none.</summary>
    public static Shaker? Instance
    {
        get
        {
            var shaker = GameSession.Current.CameraShaker;
            if (shaker.Value.Exists() && shaker.Value!.Runtime == EngineRuntime.Current) return shaker.Value;
            shaker.Value = Engine.Core.Scenes.FindComponent<Shaker>();
            if (shaker.Value == null) Log.Warning("There is no camera shaker in the scene.");
            return shaker.Value;
        }
    }

    protected override void OnFirstFrame()
    {
        if (Transform.ChildCount == 0)
        {
            Log.Warning($"Shaker on '{Name}' has no child to shake.");
            return;
        }
        camTransform = Transform.GetChild(0);
        basePosition = camTransform.LocalPosition;
    }

    protected override void OnDestroyed()
    {
        GameSession.Current.CameraShaker.Withdraw(this);
    }

    /// <summary>Starts a shake with the scene's duration and amount.</summary>
    public void StartShake() => StartShake(shakeDuration, shakeAmount);

    /// <summary>Starts a shake of <paramref name="duration"/> seconds and amplitude <paramref name="am"/>.</summary>
    public void StartShake(float duration, float am)
    {
        time = float.IsFinite(duration) ? duration : 0f;
        targetShakeAmount = float.IsFinite(am) ? am : 0f;
        amountchange = targetShakeAmount;
        startShake = true;
    }

    protected override void OnFrame()
    {
        if (GameInput.GetButtonDown("Jump")) StartShake();
        float dt = Runtime.Time.DeltaTime;
        if (startShake)
        {
            time -= dt;
            if (time <= 0f)
            {
                startShake = false;
                time = 0f;
            }
        }
        if (camTransform == null || !camTransform.IsAlive) return;

        var goal = startShake ? basePosition + GameRandom.InsideUnitSphere * targetShakeAmount : basePosition;
        camTransform.LocalPosition = Smoothing.SmoothDamp(camTransform.LocalPosition, goal, ref shakeVelocity, shakeSpeed * dt, dt);
    }
}
