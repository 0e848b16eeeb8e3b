using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Tweening;

/// <summary>Creates tweens on <see cref="TweenRunner.Current"/>: generic value tweens, timers, sequences and shakes.</summary>
/// <remarks>
/// Value tweens read their start value through the getter when they first advance, after their delay,
/// so "set the start, then tween to the end" works and a delayed tween starts from the value at that moment.
/// Missing getters or setters give a tween that is already stopped, with a warning, so chained settings still work.
/// </remarks>
public static class Tweens
{
    /// <summary>Tweens a number from its current value to <paramref name="end"/> over <paramref name="duration"/> seconds.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Value(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t);

    /// <summary>Tweens a 2D vector from its current value to <paramref name="end"/>.</summary>
    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Value(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t);

    /// <summary>Tweens a 3D vector from its current value to <paramref name="end"/>.</summary>
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Value(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t);

    /// <summary>Tweens a colour channel by channel from its current value to <paramref name="end"/>.</summary>
    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Value(getter, setter, end, duration, static (a, b, t) => Color.LerpUnclamped(a, b, t));

    /// <summary>Tweens a rotation along the shortest path from its current value to <paramref name="end"/>; Incremental loops keep turning by the same rotation.</summary>
    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration)
    {
        if (getter is null || setter is null) return Inert(nameof(To));
        return Register(new RotationTween(getter, setter, end, duration));
    }

    /// <summary>Runs <paramref name="callback"/> once after <paramref name="seconds"/> (a tween of that duration that calls it on completing).</summary>
    /// <remarks>Stopping it with <c>complete: true</c> runs the callback at once; a plain stop cancels it.</remarks>
    public static Tween DelayedCall(float seconds, Action callback, TimeBase timeBase = TimeBase.Scaled)
    {
        if (callback is null) Log.Warning("Tweens.DelayedCall got no callback; it only measures time.");
        return Register(new CallTween(seconds, callback)).WithTimeBase(timeBase);
    }

    /// <summary>A new empty sequence; fill it before its first update.</summary>
    public static Sequence Sequence() => Register(new Sequence());

    /// <summary>
    /// Shakes a vector around its value at the start: random offsets up to <paramref name="strength"/>, about
    /// <paramref name="vibrato"/> direction changes per second, each new direction within <paramref name="randomness"/>
    /// degrees of the reverse of the last; the offset shrinks to nothing over the duration when <paramref name="fadeOut"/>,
    /// <paramref name="snapping"/> rounds it to whole units, and the shake always ends exactly on the start value.
    /// Randomness comes from <see cref="GameRandom"/>, so a seeded run repeats.
    /// </summary>
    public static Tween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        if (getter is null || setter is null) return Inert(nameof(Shake));
        return Register(new VectorShakeTween(getter, setter, duration, strength, vibrato, randomness, snapping, fadeOut));
    }

    /// <summary>Stops every tween and sequence on the current runner whose target is <paramref name="target"/>; returns how many.</summary>
    /// <remarks>Tweens inside sequences are not matched on their own: they go with their sequence.</remarks>
    public static int StopAll(object target, bool complete = false)
    {
        if (target is null)
        {
            Log.Warning("Tweens.StopAll got no target; nothing stopped.");
            return 0;
        }
        return TweenRunner.Current.StopAll(target, complete);
    }

    internal static T Register<T>(T tween) where T : Tween
    {
        TweenRunner.Current.Add(tween);
        return tween;
    }

    /// <summary>A tween that is already stopped, returned for unusable input so fluent calls still have something to act on.</summary>
    internal static Tween Inert(string method)
    {
        Log.Warning($"Tweens.{method} needs both a getter and a setter; the tween does nothing.");
        var tween = new CallTween(0f, null);
        tween.Halt();
        return tween;
    }

    private static Tween Value<T>(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp) where T : struct
    {
        if (getter is null || setter is null) return Inert(nameof(To));
        return Register(new LerpTween<T>(getter, setter, end, duration, lerp));
    }
}
