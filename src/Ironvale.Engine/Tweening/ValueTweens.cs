using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Tweening;

/// <summary>A tween that turns eased progress into a value: the loop types are resolved here once for every value kind.</summary>
internal abstract class ValueTween : Tween
{
    private protected ValueTween(float duration) : base(duration) { }

    private protected sealed override void RenderSegment(int loop, double from, double to, bool includeFrom)
    {
        double d = PlayLength;
        ApplyAt(loop, d > 0.0 ? (float)(to / d) : 1f);
    }

    private protected sealed override void RestAtStart() => ApplyAt(0, 0f);

    private protected sealed override void RestAtEnd() => ApplyAt(Math.Max(LoopCount, 1) - 1, 1f);

    private void ApplyAt(int loop, float fraction)
    {
        var type = LoopKind;
        // A backward play reads the forward curve in reverse, so the motion looks the same played back.
        if (type == LoopType.Yoyo && (loop & 1) == 1) fraction = 1f - fraction;
        float k = Easing.Evaluate(EaseSetting, fraction);
        Apply(type == LoopType.Incremental ? loop : 0, loop, k);
    }

    /// <summary>Applies the value at eased progress <paramref name="k"/> of play <paramref name="loop"/>, after <paramref name="increments"/> incremental plays.</summary>
    private protected abstract void Apply(int increments, int loop, float k);
}

/// <summary>Tweens any value that interpolates linearly (numbers, vectors, colours) through a getter and a setter.</summary>
internal sealed class LerpTween<T> : ValueTween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly T _end;
    private T _start;

    public LerpTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp) : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _lerp = lerp;
    }

    private protected override void OnBegin() => _start = _getter();

    private protected override void Apply(int increments, int loop, float k)
    {
        // The endpoints are set exactly: start + (end - start) * 1 need not round back to end.
        if (increments == 0 && k == 1f) _setter(_end);
        else if (increments == 0 && k == 0f) _setter(_start);
        else _setter(_lerp(_start, _end, increments + k));
    }
}

/// <summary>Tweens a rotation in one of the <see cref="RotateMode"/> ways.</summary>
internal sealed class RotationTween : ValueTween
{
    private readonly Func<Quaternion> _getter;
    private readonly Action<Quaternion> _setter;
    private readonly Func<Vector3>? _eulerGetter;
    private readonly Func<Quaternion>? _frameGetter;
    private readonly RotateMode _mode;
    private readonly Vector3 _endEuler;
    private readonly Quaternion? _endRotation;
    private Quaternion _start;
    private Quaternion _end;
    private Quaternion _step;
    private Vector3 _startEuler;

    /// <param name="eulerGetter">Current Euler angles for <see cref="RotateMode.FastBeyond360"/>; derived from the rotation when null.</param>
    /// <param name="frameGetter">
    /// Rotation of the space the value lives in (a parent's world rotation), so <see cref="RotateMode.WorldAxisAdd"/>
    /// turns about true world axes when the value is a local rotation; null when the value is already in world space.
    /// </param>
    public RotationTween(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 endEuler, float duration, RotateMode mode,
        Func<Vector3>? eulerGetter = null, Func<Quaternion>? frameGetter = null) : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _endEuler = endEuler;
        _eulerGetter = eulerGetter;
        _frameGetter = frameGetter;
        if (!Enum.IsDefined(mode))
        {
            Log.Warning($"Unknown rotate mode {(int)mode}; using Fast.");
            mode = RotateMode.Fast;
        }
        _mode = mode;
    }

    public RotationTween(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration)
        : this(getter, setter, Vector3.Zero, duration, RotateMode.Fast)
    {
        _endRotation = end;
    }

    private protected override void OnBegin()
    {
        _start = SafeNormalize(_getter());
        switch (_mode)
        {
            case RotateMode.Fast:
                _end = _endRotation is { } given ? SafeNormalize(given) : MathUtil.Euler(_endEuler);
                // q and -q are the same rotation; pick the sign that makes the path the short one.
                if (Quaternion.Dot(_start, _end) < 0f) _end = -_end;
                _step = Quaternion.Normalize(_end * Quaternion.Conjugate(_start));
                break;
            case RotateMode.FastBeyond360:
                _startEuler = _eulerGetter is not null ? _eulerGetter() : MathUtil.ToEuler(_start);
                break;
            default:
                _step = MathUtil.Euler(_endEuler);
                break;
        }
    }

    private protected override void Apply(int increments, int loop, float k)
    {
        Quaternion q;
        switch (_mode)
        {
            case RotateMode.Fast:
                if (increments == 0 && k == 1f) q = _end;
                else if (increments == 0 && k == 0f) q = _start;
                else q = Power(_step, increments + k) * _start;
                break;
            case RotateMode.FastBeyond360:
            {
                var euler = increments == 0 && k == 1f ? _endEuler : _startEuler + (_endEuler - _startEuler) * (increments + k);
                q = MathUtil.Euler(euler);
                break;
            }
            case RotateMode.LocalAxisAdd:
                // Scaling the angles (not the quaternion) keeps whole turns: adding (0, 360, 0) spins once.
                q = _start * Power(_step, increments) * MathUtil.Euler(_endEuler * k);
                break;
            default:
            {
                var turn = MathUtil.Euler(_endEuler * k) * Power(_step, increments);
                if (_frameGetter is not null)
                {
                    var frame = _frameGetter();
                    turn = Quaternion.Conjugate(frame) * turn * frame;
                }
                q = turn * _start;
                break;
            }
        }
        _setter(q);
    }

    /// <summary>The rotation <paramref name="q"/> applied <paramref name="times"/> times (fractions allowed), along its shorter arc.</summary>
    internal static Quaternion Power(Quaternion q, float times)
    {
        if (times == 0f) return Quaternion.Identity;
        if (times == 1f) return q;
        q = SafeNormalize(q);
        if (q.W < 0f) q = -q;
        float half = MathF.Acos(Math.Clamp(q.W, -1f, 1f));
        float sinHalf = MathF.Sin(half);
        if (sinHalf < 1e-7f) return Quaternion.Identity;
        var axis = new Vector3(q.X, q.Y, q.Z) / sinHalf;
        return Quaternion.CreateFromAxisAngle(axis, 2f * half * times);
    }

    private static Quaternion SafeNormalize(Quaternion q)
    {
        float len = q.Length();
        return len > 1e-12f && float.IsFinite(len) ? q * (1f / len) : Quaternion.Identity;
    }
}

/// <summary>A tween that only measures time and runs a callback at its end (<see cref="Tweens.DelayedCall"/>).</summary>
internal sealed class CallTween : Tween
{
    private readonly Action? _callback;

    public CallTween(float seconds, Action? callback) : base(seconds)
    {
        _callback = callback;
    }

    private protected override void RenderSegment(int loop, double from, double to, bool includeFrom) { }

    private protected override void OnFinishing() => Invoke(_callback, "delayed call");
}
