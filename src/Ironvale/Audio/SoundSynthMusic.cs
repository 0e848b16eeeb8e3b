using Ironvale.Engine.Audio;
using static Ironvale.Engine.Audio.SynthTools;

namespace Ironvale.Audio;

public static partial class SoundSynth
{
    /// <summary>
    /// The RMS level (dB below full scale) every music loop is brought to, so the menu, gameplay and cut-scene
    /// music sound equally loud at one music volume. It sits just under the quietest loop's natural level, so
    /// levelling only ever turns a loop down and no peak goes above 0.9.
    /// </summary>
    public const float MusicLevelDb = -16.5f;

    /// <summary>Calm, watchful menu loop: 84 beats a minute, four bars in D minor (about 11.4 s), seamless.</summary>
    public static AudioClip MenuMusic() => MusicLoop("MenuMusic", 71, 84, new[]
    {
        // Dm, Bb, F, C — in semitones from A4.
        new[] { -7, -3, 0 }, new[] { -11, -7, -4 }, new[] { -4, 0, 3 }, new[] { -9, -5, -2 },
    }, new[] { -19, -23, -16, -21 }, tense: false);

    /// <summary>Driving gameplay loop: 120 beats a minute, six bars in A minor (12 s), seamless.</summary>
    public static AudioClip GameplayMusic() => MusicLoop("GameplayMusic", 72, 120, new[]
    {
        // Am, F, G, Em, F, E.
        new[] { -12, -9, -5 }, new[] { -16, -12, -9 }, new[] { -14, -10, -7 }, new[] { -17, -14, -10 },
        new[] { -16, -12, -9 }, new[] { -17, -13, -10 },
    }, new[] { -24, -28, -26, -29, -28, -29 }, tense: true);

    // Renders a chord pad, a bass line and drums for one pass, then folds everything that rings past the end back
    // onto the start, so the clip is exactly periodic and the loop seam is as smooth as any other point.
    private static AudioClip MusicLoop(string name, uint seed, int bpm, int[][] chords, int[] bassRoots, bool tense)
    {
        int beat = Rate * 60 / bpm;
        int bar = beat * 4;
        int length = bar * chords.Length;
        var s = new float[length + Frames(2f)];
        var noise = new SynthNoise(seed);

        for (int b = 0; b < chords.Length; b++)
        {
            int barStart = b * bar;
            foreach (int n in chords[b]) Pad(s, barStart, bar, Note(n), tense ? 0.11f : 0.14f);
            float root = Note(bassRoots[b]);
            if (tense)
            {
                // Eighth-note ostinato with the fifth on the last pair, pushing into the next bar.
                for (int e = 0; e < 8; e++)
                    Bass(s, barStart + e * beat / 2, beat / 2, e >= 6 ? root * 1.4983f : root, e % 2 == 0 ? 0.5f : 0.35f);
            }
            else
            {
                Bass(s, barStart, beat * 2, root, 0.5f);
                Bass(s, barStart + beat * 2, beat, root, 0.4f);
                Bass(s, barStart + beat * 3, beat, root * 1.4983f, 0.35f);
            }
            for (int k = 0; k < 4; k++)
            {
                int at = barStart + k * beat;
                if (k == 0 || k == 2) Kick(s, at, tense ? 0.9f : 0.6f);
                if (tense && k == 2) Kick(s, at + beat / 2, 0.6f);
                if (k == 1 || k == 3) AddSnare(s, noise, at, tense ? 0.35f : 0.18f, 0.05f);
                if (tense)
                {
                    Hat(s, noise, at, 0.06f);
                    Hat(s, noise, at + beat / 2, 0.1f);
                }
            }
            // A marching roll closes every second bar.
            if (b % 2 == 1)
            {
                int strokes = 4;
                for (int k = 0; k < strokes; k++)
                    AddSnare(s, noise, barStart + beat * 3 + beat / 2 + k * beat / 8, (tense ? 0.25f : 0.12f) * (0.6f + 0.1f * k), 0.03f);
            }
        }

        var loop = new float[length];
        Array.Copy(s, loop, length);
        for (int i = length; i < s.Length; i++) loop[(i - length) % length] += s[i];
        Normalize(loop);
        LevelTo(loop, MusicLevelDb);
        return AudioClip.FromSamples(name, Rate, 1, loop);
    }

    // A soft, slightly detuned pad note that swells in and fades out across the bar line.
    private static void Pad(float[] s, int start, int length, float freq, float level)
    {
        int attack = Frames(0.25f), release = Frames(0.5f);
        double p1 = 0, p2 = 0.25;
        for (int k = 0; k < length + release && start + k < s.Length; k++)
        {
            float env = k < attack ? (float)k / attack : k < length ? 1f : 1f - (float)(k - length) / release;
            p1 += freq / Rate;
            p2 += freq * 1.004f / Rate;
            float tone = 0.5f * (Triangle(p1) + Triangle(p2)) + 0.2f * MathF.Sin((float)(4 * Math.PI * p1));
            s[start + k] += tone * env * level;
        }
    }

    private static void Bass(float[] s, int start, int length, float freq, float level)
    {
        int release = Frames(0.04f);
        var low = new OnePole();
        double phase = 0;
        for (int k = 0; k < length + release && start + k < s.Length; k++)
        {
            float t = (float)k / Rate;
            float env = MathF.Min(1f, t / 0.006f) * (0.6f + 0.4f * Decay(t, 0.12f));
            if (k >= length) env *= 1f - (float)(k - length) / release;
            phase += freq / Rate;
            float tone = MathF.Sin((float)(2 * Math.PI * phase)) + 0.35f * low.Process(Saw(phase), 600f, Rate);
            s[start + k] += tone * env * level;
        }
    }

    private static void Kick(float[] s, int start, float level)
    {
        int len = Frames(0.35f);
        double phase = 0;
        for (int k = 0; k < len && start + k < s.Length; k++)
        {
            float t = (float)k / Rate;
            phase += (45f + 90f * Decay(t, 0.03f)) / Rate;
            s[start + k] += MathF.Sin((float)(2 * Math.PI * phase)) * Decay(t, 0.12f) * level;
        }
    }

    private static void Hat(float[] s, SynthNoise noise, int start, float level)
    {
        int len = Frames(0.05f);
        var low = new OnePole();
        for (int k = 0; k < len && start + k < s.Length; k++)
        {
            float w = noise.Next();
            s[start + k] += (w - low.Process(w, 6000f, Rate)) * Decay((float)k / Rate, 0.012f) * level;
        }
    }
}
