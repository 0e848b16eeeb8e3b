using Ironvale.Engine.Audio;
using Ironvale.Packages.FirstPerson;
using static Ironvale.Engine.Audio.SynthTools;

namespace Ironvale.Audio;


/// <summary>
/// Deterministic sound recipes: every call of a recipe gives the same samples (each has its own fixed noise seed),
/// as 22,050 Hz mono clips normalised to a peak of 0.9, with short fades so one-shots do not click.
/// </summary>
public static partial class SoundSynth
{
    /// <summary>Sample rate of every synthesised clip.</summary>
    public const int SampleRate = SynthTools.Rate;

    /// <summary>How many radio chatter variants <see cref="RadioBlip"/> can make.</summary>
    public const int RadioBlipVariants = 4;

    private readonly record struct ShotShape(
        float Length, float CrackTau, float CrackCutoff,
        float BoomStart, float BoomEnd, float BoomTau, float BoomLevel,
        float TailTau, float TailCutoff, float TailLevel,
        float EchoDelay = 0f, float EchoLevel = 0f, float Drive = 1.5f);

    /// <summary>The firing sound of a weapon class (the knife's is a swish).</summary>
    public static AudioClip Shot(WeaponSoundClass weapon) => weapon switch
    {
        WeaponSoundClass.Pistol => Gunshot("Pistol", 11, new ShotShape(0.38f, 0.018f, 1800f, 180f, 70f, 0.05f, 0.8f, 0.09f, 900f, 2.5f)),
        WeaponSoundClass.Shotgun => Gunshot("Shotgun", 12, new ShotShape(0.8f, 0.03f, 1000f, 110f, 40f, 0.11f, 1.2f, 0.2f, 700f, 4f, Drive: 2.2f)),
        WeaponSoundClass.Smg => Gunshot("Smg", 13, new ShotShape(0.2f, 0.012f, 2500f, 230f, 100f, 0.03f, 0.6f, 0.045f, 1200f, 2f)),
        WeaponSoundClass.Rifle => Gunshot("Rifle", 14, new ShotShape(0.55f, 0.022f, 2000f, 150f, 55f, 0.07f, 1f, 0.14f, 800f, 3f, 0.16f, 0.25f, 2f)),
        WeaponSoundClass.Sniper => Gunshot("Sniper", 15, new ShotShape(1.3f, 0.015f, 3000f, 130f, 45f, 0.09f, 1.1f, 0.35f, 600f, 3.5f, 0.28f, 0.35f, 2.4f)),
        _ => Knife(),
    };

    private static AudioClip Gunshot(string name, uint seed, ShotShape p)
    {
        var s = new float[Frames(p.Length)];
        var noise = new SynthNoise(seed);
        var crackLow = new OnePole();
        var tailLow = new OnePole();
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float w = noise.Next();
            // High-passed noise: the supersonic crack; it must die out in a few tens of milliseconds.
            float crack = (w - crackLow.Process(w, p.CrackCutoff, Rate)) * Decay(t, p.CrackTau);
            float f = p.BoomEnd + (p.BoomStart - p.BoomEnd) * Decay(t, p.BoomTau * 0.5f);
            phase += f / Rate;
            float boom = MathF.Sin((float)(2 * Math.PI * phase)) * Decay(t, p.BoomTau) * p.BoomLevel;
            float cutoff = p.TailCutoff * (0.3f + 0.7f * Decay(t, p.TailTau));
            float tail = tailLow.Process(w, cutoff, Rate) * Decay(t, p.TailTau) * p.TailLevel;
            s[i] = crack + boom + tail;
        }
        if (p.EchoDelay > 0f) AddEcho(s, p.EchoDelay, p.EchoLevel);
        float norm = MathF.Tanh(p.Drive);
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(s[i] * p.Drive) / norm;
        return Finish(name, s, 0.0005f, 0.03f);
    }

    // A far wall answering once, a little duller than the shot.
    private static void AddEcho(float[] s, float delay, float level)
    {
        int d = Frames(delay);
        var dull = new OnePole();
        var copy = (float[])s.Clone();
        for (int i = d; i < s.Length; i++) s[i] += dull.Process(copy[i - d], 1500f, Rate) * level;
    }

    /// <summary>A blade cutting the air.</summary>
    public static AudioClip Knife()
    {
        var s = new float[Frames(0.32f)];
        var noise = new SynthNoise(16);
        var band = new StateVariable();
        for (int i = 0; i < s.Length; i++)
        {
            float x = (float)i / s.Length;
            float env = MathF.Pow(MathF.Sin(MathF.PI * x), 2f);
            s[i] = band.Process(noise.Next(), 700f + 3200f * x * x, 2.5f, Rate) * env;
        }
        return Finish("Knife", s, 0.005f, 0.02f);
    }

    /// <summary>Magazine out, magazine in, bolt forward.</summary>
    public static AudioClip Reload()
    {
        var s = new float[Frames(0.95f)];
        var noise = new SynthNoise(21);
        AddClick(s, noise, 0.05f, 1f, 1900f);
        AddClick(s, noise, 0.42f, 0.8f, 2400f);
        AddClick(s, noise, 0.47f, 0.5f, 1500f);
        AddClick(s, noise, 0.70f, 1.1f, 1700f);
        // Metal sliding against metal between the magazine going in and the bolt.
        var slide = new StateVariable();
        for (int i = Frames(0.55f); i < Frames(0.68f); i++)
        {
            float x = (i - Frames(0.55f)) / (float)(Frames(0.68f) - Frames(0.55f));
            s[i] += slide.Process(noise.Next(), 3000f, 3f, Rate) * 0.25f * MathF.Sin(MathF.PI * x);
        }
        return Finish("Reload", s);
    }

    /// <summary>The dry click of a trigger on an empty chamber.</summary>
    public static AudioClip EmptyClick()
    {
        var s = new float[Frames(0.09f)];
        AddClick(s, new SynthNoise(22), 0.002f, 1f, 3800f);
        return Finish("EmptyClick", s, 0.0005f, 0.01f);
    }

    // A metallic click: a noise tick with a few inharmonic ringing partials.
    private static void AddClick(float[] s, SynthNoise noise, float at, float level, float ring)
    {
        int start = Frames(at);
        int len = Frames(0.08f);
        var high = new OnePole();
        for (int k = 0; k < len && start + k < s.Length; k++)
        {
            float t = (float)k / Rate;
            float w = noise.Next();
            float tick = (w - high.Process(w, 2000f, Rate)) * Decay(t, 0.004f);
            float ping = (MathF.Sin(2f * MathF.PI * ring * t) + 0.6f * MathF.Sin(2f * MathF.PI * ring * 1.47f * t)
                          + 0.35f * MathF.Sin(2f * MathF.PI * ring * 2.13f * t)) * Decay(t, 0.025f) * 0.35f;
            s[start + k] += (tick + ping) * level;
        }
    }

    /// <summary>A grenade or shell going off: a sharp blast and a long, darkening rumble.</summary>
    public static AudioClip Explosion()
    {
        var s = new float[Frames(2.3f)];
        var noise = new SynthNoise(31);
        var rumble = new OnePole();
        var rumble2 = new OnePole();
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float w = noise.Next();
            float blast = w * Decay(t, 0.035f);
            float f = 28f + 60f * Decay(t, 0.12f);
            phase += f / Rate;
            float boom = MathF.Sin((float)(2 * Math.PI * phase)) * Decay(t, 0.45f) * 1.2f;
            float cutoff = 120f + 1400f * Decay(t, 0.25f);
            float low = rumble2.Process(rumble.Process(w, cutoff, Rate), cutoff, Rate) * Decay(t, 0.7f) * 6f;
            s[i] = blast + boom + low;
        }
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(s[i] * 2.5f);
        return Finish("Explosion", s, 0.0005f, 0.1f);
    }

    /// <summary>A short, soft click for menu buttons.</summary>
    public static AudioClip UiClick()
    {
        var s = new float[Frames(0.06f)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            s[i] = (MathF.Sin(2f * MathF.PI * 1320f * t) + 0.3f * MathF.Sin(2f * MathF.PI * 2640f * t)) * Decay(t, 0.012f);
        }
        return Finish("UiClick", s, 0.001f, 0.01f);
    }

    /// <summary>Air rushing past, for menu transitions and thrown objects.</summary>
    public static AudioClip Whoosh()
    {
        var s = new float[Frames(0.7f)];
        var noise = new SynthNoise(41);
        var band = new StateVariable();
        for (int i = 0; i < s.Length; i++)
        {
            float x = (float)i / s.Length;
            float bell = MathF.Sin(MathF.PI * x);
            s[i] = band.Process(noise.Next(), 250f + 1800f * bell * bell, 1.4f, Rate) * bell * bell;
        }
        return Finish("Whoosh", s, 0.01f, 0.03f);
    }

    /// <summary>A short bright fanfare for a won level.</summary>
    public static AudioClip LevelComplete()
    {
        var s = new float[Frames(2.4f)];
        // C5 E5 G5, then a held C major chord with the C an octave up.
        Brass(s, 0.00f, 0.16f, Note(3), 0.8f);
        Brass(s, 0.16f, 0.16f, Note(7), 0.8f);
        Brass(s, 0.32f, 0.16f, Note(10), 0.85f);
        foreach (int n in new[] { 3, 7, 10, 15 }) Brass(s, 0.5f, 1.5f, Note(n), 0.45f);
        AddSnareRoll(s, new SynthNoise(51), 0.0f, 0.48f, 0.25f);
        return Finish("LevelComplete", s, 0.002f, 0.2f);
    }

    /// <summary>A slow falling minor phrase for a lost level.</summary>
    public static AudioClip LevelFail()
    {
        var s = new float[Frames(2.6f)];
        Brass(s, 0.00f, 0.35f, Note(3), 0.8f);
        Brass(s, 0.38f, 0.35f, Note(-1), 0.8f);
        Brass(s, 0.76f, 0.35f, Note(-4), 0.8f);
        // F minor, low.
        foreach (int n in new[] { -16, -13, -9 }) Brass(s, 1.15f, 1.3f, Note(n), 0.5f, droop: true);
        return Finish("LevelFail", s, 0.002f, 0.25f);
    }

    // A mellow horn-like tone: a few harmonics, a soft attack and a little vibrato once the note settles.
    private static void Brass(float[] s, float at, float duration, float freq, float level, bool droop = false)
    {
        int start = Frames(at);
        int len = Frames(duration + 0.25f);
        double phase = 0;
        for (int k = 0; k < len && start + k < s.Length; k++)
        {
            float t = (float)k / Rate;
            float attack = MathF.Min(1f, t / 0.025f);
            float release = t < duration ? 1f : Decay(t - duration, 0.07f);
            float body = 0.75f + 0.25f * Decay(t, 0.15f);
            float vib = 1f + 0.004f * MathF.Sin(2f * MathF.PI * 5.5f * t) * MathF.Min(1f, t / 0.3f);
            float f = freq * vib * (droop ? 1f - 0.03f * MathF.Min(1f, t / duration) : 1f);
            phase += f / Rate;
            float ph = (float)(2 * Math.PI * phase);
            float tone = MathF.Sin(ph) + 0.5f * MathF.Sin(2 * ph) + 0.3f * MathF.Sin(3 * ph) + 0.15f * MathF.Sin(4 * ph) + 0.07f * MathF.Sin(5 * ph);
            s[start + k] += tone * attack * release * body * level * 0.4f;
        }
    }

    // A military snare roll: sixteenth strokes swelling towards the end.
    private static void AddSnareRoll(float[] s, SynthNoise noise, float at, float duration, float level)
    {
        const float stroke = 0.04f;
        int strokes = Math.Max(1, (int)(duration / stroke));
        for (int k = 0; k < strokes; k++)
            AddSnare(s, noise, Frames(at + k * stroke), level * (0.5f + 0.5f * k / strokes), 0.05f);
    }

    private static void AddSnare(float[] s, SynthNoise noise, int start, float level, float tau)
    {
        int len = Frames(tau * 6f);
        var low = new OnePole();
        for (int k = 0; k < len; k++)
        {
            int i = start + k;
            if (i >= s.Length) break;
            float t = (float)k / Rate;
            float w = noise.Next();
            float rattle = (w - low.Process(w, 1500f, Rate)) * Decay(t, tau);
            float shell = MathF.Sin(2f * MathF.PI * 190f * t) * Decay(t, tau * 0.6f) * 0.5f;
            s[i] += (rattle + shell) * level;
        }
    }

    /// <summary>
    /// Radio chatter: an opening squelch, a burst of band-limited, unintelligible "voice" and a closing squelch.
    /// <paramref name="variant"/> picks one of <see cref="RadioBlipVariants"/> (wrapped into range).
    /// </summary>
    public static AudioClip RadioBlip(int variant)
    {
        int v = ((variant % RadioBlipVariants) + RadioBlipVariants) % RadioBlipVariants;
        return RadioChatter($"RadioBlip{v}", 61u + (uint)v * 7919u, 0.55f + 0.18f * v, 110f + 25f * v);
    }

    // One radio transmission: squelch, a babble of vowel-coloured syllables at a pitch, squelch.
    private static AudioClip RadioChatter(string name, uint seed, float voiceLength, float basePitch)
    {
        var noise = new SynthNoise(seed);
        float squelch = 0.07f;
        var s = new float[Frames(squelch + voiceLength + squelch + 0.1f)];
        AddSquelch(s, noise, 0, Frames(squelch), 0.7f);

        var f1 = new StateVariable();
        var f2 = new StateVariable();
        var phoneLow = new OnePole();
        var phoneHigh = new OnePole();
        int vStart = Frames(squelch);
        int vEnd = vStart + Frames(voiceLength);
        int syllableEnd = vStart;
        float syllableAmp = 0f, formant1 = 500f, formant2 = 1500f;
        int syllableStart = vStart;
        double phase = 0;
        for (int i = vStart; i < vEnd; i++)
        {
            if (i >= syllableEnd)
            {
                // A new syllable: a short pause, then a new vowel colour and loudness.
                syllableStart = i + Frames(noise.Range(0.015f, 0.05f));
                syllableEnd = syllableStart + Frames(noise.Range(0.07f, 0.17f));
                syllableAmp = noise.Range(0.55f, 1f);
                formant1 = noise.Range(350f, 850f);
                formant2 = noise.Range(1000f, 2300f);
            }
            float t = (float)(i - vStart) / Rate;
            float env = 0f;
            if (i >= syllableStart)
            {
                float x = (float)(i - syllableStart) / Math.Max(1, syllableEnd - syllableStart);
                env = MathF.Sin(MathF.PI * x) * syllableAmp;
            }
            float pitch = basePitch * (1f + 0.08f * MathF.Sin(2f * MathF.PI * 2.3f * t));
            phase += pitch / Rate;
            float source = Saw(phase) + 0.6f * noise.Next();
            float voice = f1.Process(source, formant1, 4f, Rate) + 0.7f * f2.Process(source, formant2, 5f, Rate);
            // A radio only passes roughly 300 Hz to 3 kHz.
            float band = phoneLow.Process(voice, 3000f, Rate);
            band -= phoneHigh.Process(band, 300f, Rate);
            s[i] += band * env * 1.6f + noise.Next() * 0.04f;
        }
        AddSquelch(s, noise, vEnd, Frames(squelch), 0.6f);
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(s[i] * 2f);
        return Finish(name, s, 0.001f, 0.02f);
    }

    private static void AddSquelch(float[] s, SynthNoise noise, int start, int length, float level)
    {
        var band = new StateVariable();
        for (int k = 0; k < length && start + k < s.Length; k++)
        {
            float x = (float)k / length;
            float env = MathF.Min(1f, x * 20f) * (1f - x);
            s[start + k] += band.Process(noise.Next(), 2600f, 1.2f, Rate) * env * level * 3f;
        }
    }
}
