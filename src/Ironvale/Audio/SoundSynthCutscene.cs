using Ironvale.Engine.Audio;
using static Ironvale.Engine.Audio.SynthTools;

namespace Ironvale.Audio;

public static partial class SoundSynth
{
    /// <summary>A transport aeroplane's cabin: a low propeller throb with a beat between its engines, 4 s, seamless.</summary>
    public static AudioClip EngineDrone()
    {
        int length = Frames(4f);
        var s = new float[length];
        var noise = new SynthNoise(71);
        var rumble = new OnePole();
        for (int i = 0; i < length; i++)
        {
            float t = (float)i / Rate;
            // Whole numbers of cycles in 4 s keep the loop seamless: 55 Hz and 56.5 Hz beat at 1.5 Hz.
            float left = Saw(55.0 * t), right = Saw(56.5 * t);
            float blades = 0.6f + 0.4f * MathF.Sin(2f * MathF.PI * 13.5f * t);
            s[i] = (left + right) * 0.35f * blades + rumble.Process(noise.Next(), 180f, Rate) * 1.4f;
        }
        s = SmoothSeam(s);
        Normalize(s);
        return AudioClip.FromSamples("EngineDrone", Rate, 1, s);
    }

    /// <summary>Wind roaring past a falling body: filtered noise that gusts, 3 s, seamless.</summary>
    public static AudioClip Wind()
    {
        int length = Frames(3f);
        var s = new float[length];
        var noise = new SynthNoise(73);
        var band = new StateVariable();
        for (int i = 0; i < length; i++)
        {
            float t = (float)i / Rate;
            float gust = 0.7f + 0.3f * MathF.Sin(2f * MathF.PI * t / 1.5f) * MathF.Sin(2f * MathF.PI * t / 3f);
            s[i] = band.Process(noise.Next(), 500f + 500f * gust, 0.9f, Rate) * gust;
        }
        s = SmoothSeam(s);
        Normalize(s);
        return AudioClip.FromSamples("Wind", Rate, 1, s);
    }

    /// <summary>A slow, dark cut-scene bed: 70 beats a minute in E minor.</summary>
    public static AudioClip ThrillerMusic() => MusicLoop("ThrillerMusic", 74, 70, new[]
    {
        new[] { -17, -14, -10 }, new[] { -16, -12, -9 }, new[] { -17, -14, -10 }, new[] { -13, -9, -6 },
    }, new[] { -29, -28, -29, -25 }, tense: false);

    /// <summary>A fast pursuit loop: 150 beats a minute in D minor.</summary>
    public static AudioClip ChaseMusic() => MusicLoop("ChaseMusic", 75, 150, new[]
    {
        new[] { -19, -15, -12 }, new[] { -23, -19, -16 }, new[] { -19, -15, -12 }, new[] { -21, -17, -14 },
    }, new[] { -31, -35, -31, -33 }, tense: true);

    /// <summary>Held, uneasy chords for waiting in cover: 60 beats a minute.</summary>
    public static AudioClip SuspenseMusic() => MusicLoop("SuspenseMusic", 76, 60, new[]
    {
        new[] { -12, -9, -6 }, new[] { -13, -9, -6 },
    }, new[] { -24, -25 }, tense: false);

    /// <summary>A spoken radio line: lower for a man's voice, higher for a woman's; <paramref name="variant"/> 0–3 varies it.</summary>
    public static AudioClip RadioVoice(int variant, bool high)
    {
        int v = ((variant % 4) + 4) % 4;
        float pitch = (high ? 205f : 105f) + 12f * v;
        return RadioChatter($"RadioVoice{(high ? "High" : "Low")}{v}", 97u + (uint)v * 104729u + (high ? 17u : 0u), 0.8f + 0.12f * v, pitch);
    }

    // Crossfades the last 50 ms into the start and drops them, so a loop of noise runs on across its seam.
    private static float[] SmoothSeam(float[] s)
    {
        int n = Math.Min(Frames(0.05f), s.Length / 4);
        for (int k = 0; k < n; k++)
        {
            float w = (float)k / n;
            s[k] = s[k] * w + s[s.Length - n + k] * (1f - w);
        }
        Array.Resize(ref s, s.Length - n);
        return s;
    }
}
