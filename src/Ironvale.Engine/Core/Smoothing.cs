using System.Numerics;

namespace Ironvale.Engine.Core;

/// <summary>Critically damped smoothing: a value follows a moving target like a spring that never overshoots.</summary>
/// <remarks>
/// The caller keeps the velocity between calls. The smoothing time is roughly the time the value needs to reach
/// the target; it is kept above a tiny minimum so a zero or bad time snaps without dividing by zero. A non-positive
/// or non-finite frame time leaves the value and its velocity as they are.
/// </remarks>
public static class Smoothing
{
    private const float MinSmoothTime = 0.0001f;

    /// <summary>Moves <paramref name="current"/> towards <paramref name="target"/> over about <paramref name="smoothTime"/> seconds.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime,
        float maxSpeed = float.PositiveInfinity)
    {
        if (!(deltaTime > 0f) || !float.IsFinite(deltaTime) || !float.IsFinite(target)) return current;
        if (!float.IsFinite(velocity)) velocity = 0f;
        smoothTime = float.IsFinite(smoothTime) ? MathF.Max(MinSmoothTime, smoothTime) : MinSmoothTime;
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // A cheap fit of e^-x that stays stable for large steps.
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float goal = target;
        if (float.IsFinite(maxSpeed))
        {
            float maxChange = MathF.Max(0f, maxSpeed) * smoothTime;
            change = Math.Clamp(change, -maxChange, maxChange);
        }
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        float output = target + (change + temp) * decay;
        // Landing past the goal would be an overshoot: stop on it instead.
        if (goal - current > 0f == output > goal)
        {
            output = goal;
            velocity = (output - goal) / deltaTime;
        }
        return output;
    }

    /// <summary>Moves a point towards <paramref name="target"/> over about <paramref name="smoothTime"/> seconds, each axis alike.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        if (!(deltaTime > 0f) || !float.IsFinite(deltaTime) || !IsFinite(target)) return current;
        if (!IsFinite(velocity)) velocity = Vector3.Zero;
        smoothTime = float.IsFinite(smoothTime) ? MathF.Max(MinSmoothTime, smoothTime) : MinSmoothTime;
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        var output = target + (change + temp) * decay;
        if (Vector3.Dot(target - current, output - target) > 0f)
        {
            output = target;
            velocity = Vector3.Zero;
        }
        return output;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
