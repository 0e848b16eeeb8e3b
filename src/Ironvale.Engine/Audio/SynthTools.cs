namespace Ironvale.Engine.Audio;

// Small building blocks for the sound recipes. Each recipe owns its noise source with a fixed seed, so a recipe
// sounds the same on every run whatever the game's random source is doing.
/// <summary>A small deterministic noise source for sound recipes.</summary>
public sealed class SynthNoise
{
    private uint _state;

    public SynthNoise(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>White noise in [-1, 1).</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>A value in [min, max).</summary>
    public float Range(float min, float max) => min + (Next() * 0.5f + 0.5f) * (max - min);
}

/// <summary>One-pole low-pass filter.</summary>
/// <summary>A one-pole low-pass filter.</summary>
public struct OnePole
{
    private float _y;

    public float Process(float x, float cutoffHz, int rate)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / rate);
        _y += a * (x - _y);
        return _y;
    }
}

/// <summary>State-variable filter: band-pass, low-pass and high-pass outputs of one stage.</summary>
/// <summary>A state-variable band filter.</summary>
public struct StateVariable
{
    private float _low, _band;

    public float High { get; private set; }

    public float Low => _low;

    /// <summary>Feeds one sample and returns the band-pass output.</summary>
    public float Process(float x, float centreHz, float q, int rate)
    {
        float f = 2f * MathF.Sin(MathF.PI * MathF.Min(centreHz, rate * 0.2f) / rate);
        float damp = 1f / MathF.Max(q, 0.5f);
        _low += f * _band;
        High = x - _low - damp * _band;
        _band += f * High;
        return _band;
    }
}

/// <summary>Building blocks of synthesised clips: lengths, levels, fades, envelopes and notes.</summary>
public static class SynthTools
{
    /// <summary>Sample rate of every synthesised clip.</summary>
    public const int Rate = 22_050;

    public static int Frames(float seconds) => Math.Max(1, (int)MathF.Round(seconds * Rate));

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>; silence stays silence.</summary>
    public static void Normalize(float[] s, float peak = 0.9f)
    {
        float max = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            if (!float.IsFinite(s[i])) s[i] = 0f;
            max = MathF.Max(max, MathF.Abs(s[i]));
        }
        if (max < 1e-9f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>The RMS level of <paramref name="s"/> in dB below full scale (-inf for silence).</summary>
    public static double RmsDb(ReadOnlySpan<float> s)
    {
        double sum = 0;
        for (int i = 0; i < s.Length; i++) sum += s[i] * (double)s[i];
        return s.Length == 0 ? double.NegativeInfinity : 10 * Math.Log10(sum / s.Length);
    }

    /// <summary>Scales to an RMS level of <paramref name="db"/> dBFS, but never so far that a sample passes <paramref name="peak"/>.</summary>
    public static void LevelTo(float[] s, float db, float peak = 0.9f)
    {
        double now = RmsDb(s);
        if (double.IsNegativeInfinity(now)) return;
        float k = (float)Math.Pow(10, (db - now) / 20);
        float max = 0f;
        for (int i = 0; i < s.Length; i++) max = MathF.Max(max, MathF.Abs(s[i]));
        if (max * k > peak) k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>Short fades at both ends, so a one-shot never starts or stops with a click.</summary>
    public static void Fade(float[] s, float inSeconds = 0.002f, float outSeconds = 0.01f)
    {
        int fin = Math.Min(s.Length / 2, Frames(inSeconds));
        int fout = Math.Min(s.Length / 2, Frames(outSeconds));
        for (int i = 0; i < fin; i++) s[i] *= (float)i / fin;
        for (int i = 0; i < fout; i++) s[s.Length - 1 - i] *= (float)i / fout;
    }

    /// <summary>Normalises and fades a one-shot and wraps it as a clip.</summary>
    public static AudioClip Finish(string name, float[] s, float fadeIn = 0.002f, float fadeOut = 0.01f)
    {
        Normalize(s);
        Fade(s, fadeIn, fadeOut);
        return AudioClip.FromSamples(name, Rate, 1, s);
    }

    public static float Decay(float t, float tau) => MathF.Exp(-t / tau);

    /// <summary>Frequency of a note given as semitones from A4 (440 Hz).</summary>
    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    /// <summary>A soft triangle wave at phase (in cycles).</summary>
    public static float Triangle(double phase)
    {
        double p = phase - Math.Floor(phase);
        return (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p);
    }

    /// <summary>A sawtooth wave at phase (in cycles).</summary>
    public static float Saw(double phase) => (float)(2 * (phase - Math.Floor(phase)) - 1);
}
