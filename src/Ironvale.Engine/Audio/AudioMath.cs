using System.Numerics;

namespace Ironvale.Engine.Audio;

/// <summary>How a 3D sound fades with distance between its minimum and maximum distance.</summary>
public enum AudioRolloff
{
    /// <summary>Natural 1/distance fall-off beyond the minimum distance, bent so it reaches silence exactly at the maximum.</summary>
    Logarithmic,
    /// <summary>A straight fade from full at the minimum distance to silence at the maximum.</summary>
    Linear,
}

/// <summary>Distance attenuation and stereo panning of 3D sounds.</summary>
public static class AudioMath
{
    /// <summary>How far a sound straight to one side is panned; full separation sounds unnatural on headphones.</summary>
    public const float MaxPan = 0.8f;

    /// <summary>Gain 0..1 at <paramref name="distance"/>: 1 up to <paramref name="min"/>, 0 from <paramref name="max"/> on.</summary>
    public static float Attenuation(float distance, float min, float max, AudioRolloff rolloff)
    {
        min = float.IsFinite(min) ? MathF.Max(min, 0.01f) : 1f;
        max = float.IsFinite(max) ? MathF.Max(max, min + 0.01f) : min + 500f;
        if (!(distance > min)) return 1f;
        if (distance >= max) return 0f;
        if (rolloff == AudioRolloff.Linear) return 1f - (distance - min) / (max - min);
        // min/d is the 1/d law, 1 at min; subtracting its value at max and rescaling makes it land on 0 at max.
        float atMax = min / max;
        return (min / distance - atMax) / (1f - atMax);
    }

    /// <summary>Pan -1..1 (left..right) of a sound at <paramref name="source"/> heard at <paramref name="ears"/> whose right is <paramref name="right"/>.</summary>
    public static float Pan(Vector3 source, Vector3 ears, Vector3 right)
    {
        var d = source - ears;
        float len = d.Length();
        float rl = right.Length();
        if (len < 1e-4f || rl < 1e-6f || !float.IsFinite(len)) return 0f;
        return Math.Clamp(Vector3.Dot(d, right) / (len * rl), -1f, 1f) * MaxPan;
    }
}
