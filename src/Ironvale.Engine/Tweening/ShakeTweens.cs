using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Tweening;

/// <summary>Shakes a value around its start: an offset jumping between random points, ending back on the start.</summary>
/// <remarks>
/// A play follows a path of about <c>vibrato</c> points per second. Each point lies <c>strength</c> from the
/// start (shrinking linearly to nothing over the play when fading out) in a direction within
/// <c>randomness</c> degrees of the opposite of the previous one. The last point is the start itself.
/// Each new play draws a new path from <see cref="GameRandom"/>, except that a yo-yo's backward play
/// retraces the forward one; the path buffer is reused so loops allocate nothing.
/// </remarks>
internal abstract class ShakeTween : ValueTween
{
    // A typo in vibrato must not allocate a giant path.
    private const int MaxPathPoints = 4096;

    private readonly float _strength;
    private readonly float _vibrato;
    private readonly float _randomness;
    private readonly bool _snapping;
    private readonly bool _fadeOut;
    private Vector3[] _path = Array.Empty<Vector3>();
    private int _pathLoop = -1;

    private protected ShakeTween(float duration, float strength, int vibrato, float randomness, bool snapping, bool fadeOut)
        : base(duration)
    {
        if (!float.IsFinite(strength))
        {
            Log.Warning($"Shake strength {strength} is not a number; using 0.");
            strength = 0f;
        }
        else if (strength < 0f)
        {
            Log.Warning($"Shake strength {strength} is negative; using {-strength}.");
            strength = -strength;
        }
        if (vibrato < 1)
        {
            Log.Warning($"Shake vibrato {vibrato} is below 1; using 1.");
            vibrato = 1;
        }
        if (!float.IsFinite(randomness))
        {
            Log.Warning($"Shake randomness {randomness} is not a number; using 90.");
            randomness = 90f;
        }
        _strength = strength;
        _vibrato = vibrato;
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _snapping = snapping;
        _fadeOut = fadeOut;
    }

    private protected override void OnBegin()
    {
        CaptureStart();
        int segments = (int)Math.Clamp(MathF.Round(_vibrato * (float)PlayLength), 2f, MaxPathPoints - 1);
        _path = new Vector3[segments + 1];
        _pathLoop = -1;
    }

    private protected override void Apply(int increments, int loop, float k)
    {
        if (k <= 0f || k >= 1f)
        {
            Rest();
            return;
        }
        int pathId = LoopKind == LoopType.Yoyo ? loop >> 1 : loop;
        if (pathId != _pathLoop)
        {
            DrawPath();
            _pathLoop = pathId;
        }
        int segments = _path.Length - 1;
        float along = k * segments;
        int i = Math.Min((int)along, segments - 1);
        var offset = Vector3.Lerp(_path[i], _path[i + 1], along - i);
        if (_snapping) offset = new Vector3(MathF.Round(offset.X), MathF.Round(offset.Y), MathF.Round(offset.Z));
        ApplyOffset(offset);
    }

    private void DrawPath()
    {
        int segments = _path.Length - 1;
        _path[0] = Vector3.Zero;
        var direction = RandomDirection();
        for (int i = 1; i < segments; i++)
        {
            float size = _fadeOut ? _strength * (1f - (float)i / segments) : _strength;
            _path[i] = direction * size;
            direction = NextDirection(direction);
        }
        _path[segments] = Vector3.Zero;
    }

    private Vector3 NextDirection(Vector3 previous)
    {
        var back = -previous;
        float angle = GameRandom.Range(0f, _randomness);
        if (angle <= 0f) return back;
        var axis = Vector3.Zero;
        for (int attempt = 0; attempt < 8 && axis.LengthSquared() < 1e-6f; attempt++)
            axis = Vector3.Cross(previous, GameRandom.InsideUnitSphere);
        if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(previous, MathF.Abs(previous.X) < 0.9f ? Vector3.UnitX : MathUtil.WorldUp);
        var turned = Vector3.Transform(back, MathUtil.AngleAxis(angle, axis));
        float len = turned.Length();
        return len > 1e-6f ? turned / len : back;
    }

    private static Vector3 RandomDirection()
    {
        for (int attempt = 0; attempt < 16; attempt++)
        {
            var p = GameRandom.InsideUnitSphere;
            float len = p.Length();
            if (len > 1e-3f) return p / len;
        }
        return Vector3.UnitX;
    }

    /// <summary>Reads the value the shake centres on.</summary>
    private protected abstract void CaptureStart();

    /// <summary>Applies the start value offset by <paramref name="offset"/>.</summary>
    private protected abstract void ApplyOffset(Vector3 offset);

    /// <summary>Applies the start value itself, exactly.</summary>
    private protected abstract void Rest();
}

/// <summary>Shakes a vector value (a position) around its start.</summary>
internal sealed class VectorShakeTween : ShakeTween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private Vector3 _start;

    public VectorShakeTween(Func<Vector3> getter, Action<Vector3> setter, float duration, float strength, int vibrato,
        float randomness, bool snapping, bool fadeOut) : base(duration, strength, vibrato, randomness, snapping, fadeOut)
    {
        _getter = getter;
        _setter = setter;
    }

    private protected override void CaptureStart() => _start = _getter();
    private protected override void ApplyOffset(Vector3 offset) => _setter(_start + offset);
    private protected override void Rest() => _setter(_start);
}

/// <summary>Shakes a rotation around its start by Euler offsets in degrees, about the object's own axes.</summary>
internal sealed class RotationShakeTween : ShakeTween
{
    private readonly Func<Quaternion> _getter;
    private readonly Action<Quaternion> _setter;
    private Quaternion _start;

    public RotationShakeTween(Func<Quaternion> getter, Action<Quaternion> setter, float duration, float strength, int vibrato,
        float randomness, bool snapping, bool fadeOut) : base(duration, strength, vibrato, randomness, snapping, fadeOut)
    {
        _getter = getter;
        _setter = setter;
    }

    private protected override void CaptureStart() => _start = _getter();
    private protected override void ApplyOffset(Vector3 offset) => _setter(_start * MathUtil.Euler(offset));
    private protected override void Rest() => _setter(_start);
}
