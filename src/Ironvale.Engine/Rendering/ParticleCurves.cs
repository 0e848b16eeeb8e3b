using Ironvale.Engine.Core;

namespace Ironvale.Engine.Rendering;

/// <summary>A range numbers are drawn from uniformly; Min may exceed Max.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    /// <summary>A range holding one value.</summary>
    public FloatRange(float value) : this(value, value) { }

    /// <summary>A value drawn from <see cref="GameRandom"/>.</summary>
    public float Sample() => Min == Max ? Min : GameRandom.Range(Min, Max);

    public static implicit operator FloatRange(float value) => new(value);
}

/// <summary>A number over a particle's life (0 at birth, 1 at death), straight lines between keys.</summary>
public sealed class FloatCurve
{
    private readonly (float Time, float Value)[] _keys;

    /// <summary>Keys in any order; none means a constant 1.</summary>
    public FloatCurve(params (float Time, float Value)[] keys)
    {
        _keys = keys is { Length: > 0 } ? CurveKeys.SortedByTime(keys, static k => k.Time) : new[] { (0f, 1f) };
    }

    /// <summary>The value at life fraction <paramref name="t"/> (clamped to the first and last keys).</summary>
    public float Evaluate(float t)
    {
        var k = _keys;
        if (t <= k[0].Time) return k[0].Value;
        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].Time)
            {
                float span = k[i].Time - k[i - 1].Time;
                float f = span > 1e-6f ? (t - k[i - 1].Time) / span : 1f;
                return k[i - 1].Value + (k[i].Value - k[i - 1].Value) * f;
            }
        }
        return k[^1].Value;
    }

    /// <summary>Always 1.</summary>
    public static FloatCurve One { get; } = new((0f, 1f));

    /// <summary>From <paramref name="start"/> at birth to <paramref name="end"/> at death.</summary>
    public static FloatCurve Linear(float start, float end) => new((0f, start), (1f, end));
}

/// <summary>A colour over a particle's life (0 at birth, 1 at death), blended between keys.</summary>
public sealed class ColorGradient
{
    private readonly (float Time, Color Color)[] _keys;

    /// <summary>Keys in any order; none means white.</summary>
    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        _keys = keys is { Length: > 0 } ? CurveKeys.SortedByTime(keys, static k => k.Time) : new[] { (0f, Color.White) };
    }

    /// <summary>The colour at life fraction <paramref name="t"/>.</summary>
    public Color Evaluate(float t)
    {
        var k = _keys;
        if (t <= k[0].Time) return k[0].Color;
        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].Time)
            {
                float span = k[i].Time - k[i - 1].Time;
                return Color.Lerp(k[i - 1].Color, k[i].Color, span > 1e-6f ? (t - k[i - 1].Time) / span : 1f);
            }
        }
        return k[^1].Color;
    }

    /// <summary>From one colour to another.</summary>
    public static ColorGradient Linear(Color start, Color end) => new((0f, start), (1f, end));

    /// <summary>One colour, fading out to transparent at death.</summary>
    public static ColorGradient FadeOut(Color color) => new((0f, color), (1f, color.WithAlpha(0f)));
}

internal static class CurveKeys
{
    // A copy in time order, equal times keeping the caller's order; effects are made as soldiers spawn, so this stays
    // a small insertion sort rather than a query.
    public static T[] SortedByTime<T>(T[] keys, Func<T, float> time)
    {
        var sorted = (T[])keys.Clone();
        for (int i = 1; i < sorted.Length; i++)
        {
            var key = sorted[i];
            float t = time(key);
            int j = i - 1;
            while (j >= 0 && time(sorted[j]) > t)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = key;
        }
        return sorted;
    }
}
