using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Tweening;

/// <summary>Tweens for transforms; each has the transform as its target, so <see cref="Tweens.StopAll"/> on the transform stops it.</summary>
/// <remarks>
/// Start values are read when the tween first advances. A tween stops silently once its transform is
/// destroyed, even if it was given another target. A missing transform gives an already stopped tween.
/// </remarks>
public static class TransformTweens
{
    /// <summary>Moves the local position to <paramref name="end"/>.</summary>
    public static Tween TweenLocalPosition(this Transform transform, Vector3 end, float duration)
    {
        if (transform is null) return Missing(nameof(TweenLocalPosition));
        return Bind(Tweens.To(() => transform.LocalPosition, v => transform.LocalPosition = v, end, duration), transform);
    }

    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static Tween TweenPosition(this Transform transform, Vector3 end, float duration)
    {
        if (transform is null) return Missing(nameof(TweenPosition));
        return Bind(Tweens.To(() => transform.Position, v => transform.Position = v, end, duration), transform);
    }

    /// <summary>Scales to <paramref name="end"/>.</summary>
    public static Tween TweenLocalScale(this Transform transform, Vector3 end, float duration)
    {
        if (transform is null) return Missing(nameof(TweenLocalScale));
        return Bind(Tweens.To(() => transform.LocalScale, v => transform.LocalScale = v, end, duration), transform);
    }

    /// <summary>Scales every axis to <paramref name="uniformEnd"/>.</summary>
    public static Tween TweenLocalScale(this Transform transform, float uniformEnd, float duration) =>
        TweenLocalScale(transform, new Vector3(uniformEnd), duration);

    /// <summary>Turns the local rotation towards <paramref name="endEulerDegrees"/> in the way <paramref name="mode"/> says.</summary>
    /// <remarks>
    /// With <see cref="RotateMode.WorldAxisAdd"/> the turn is about the world axes even though the local
    /// rotation changes (the parent's current rotation is taken into account every update).
    /// Incremental loops turn by the same amount again each play.
    /// </remarks>
    public static Tween TweenLocalRotation(this Transform transform, Vector3 endEulerDegrees, float duration, RotateMode mode = RotateMode.Fast)
    {
        if (transform is null) return Missing(nameof(TweenLocalRotation));
        var tween = new RotationTween(
            () => transform.LocalRotation,
            q => transform.LocalRotation = q,
            endEulerDegrees, duration, mode,
            () => transform.LocalEulerAngles,
            () => transform.Parent is { } parent ? parent.Rotation : Quaternion.Identity);
        return Bind(Tweens.Register(tween), transform);
    }

    /// <summary>Turns the world rotation towards <paramref name="endEulerDegrees"/> in the way <paramref name="mode"/> says.</summary>
    /// <remarks>Incremental loops turn by the same amount again each play.</remarks>
    public static Tween TweenRotation(this Transform transform, Vector3 endEulerDegrees, float duration, RotateMode mode = RotateMode.Fast)
    {
        if (transform is null) return Missing(nameof(TweenRotation));
        var tween = new RotationTween(
            () => transform.Rotation,
            q => transform.Rotation = q,
            endEulerDegrees, duration, mode,
            () => transform.EulerAngles);
        return Bind(Tweens.Register(tween), transform);
    }

    /// <summary>Shakes the local position around where it is when the shake begins; see <see cref="Tweens.Shake"/>.</summary>
    public static Tween ShakeLocalPosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        if (transform is null) return Missing(nameof(ShakeLocalPosition));
        return Bind(Tweens.Shake(() => transform.LocalPosition, v => transform.LocalPosition = v, duration, strength, vibrato,
            randomness, snapping, fadeOut), transform);
    }

    /// <summary>Shakes the local rotation around where it is when the shake begins, by Euler offsets of up to <paramref name="strength"/> degrees about its own axes.</summary>
    public static Tween ShakeLocalRotation(this Transform transform, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        if (transform is null) return Missing(nameof(ShakeLocalRotation));
        var tween = new RotationShakeTween(() => transform.LocalRotation, q => transform.LocalRotation = q, duration, strength,
            vibrato, randomness, snapping, fadeOut);
        return Bind(Tweens.Register(tween), transform);
    }

    private static Tween Bind(Tween tween, Transform transform)
    {
        tween.Guard = transform;
        return tween.WithTarget(transform);
    }

    private static Tween Missing(string method)
    {
        Log.Warning($"{method} was called on a missing transform; the tween does nothing.");
        var tween = new CallTween(0f, null);
        tween.Halt();
        return tween;
    }
}
