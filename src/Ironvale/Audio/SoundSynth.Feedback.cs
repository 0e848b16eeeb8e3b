using Ironvale.Engine.Audio;
using static Ironvale.Engine.Audio.SynthTools;

namespace Ironvale.Audio;

public static partial class SoundSynth
{
    /// <summary>A dry, short tick: a shot of the player's landed on an enemy.</summary>
    public static AudioClip HitTick()
    {
        var s = new float[Frames(0.07f)];
        var noise = new SynthNoise(71);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            s[i] = (0.8f * MathF.Sin(2f * MathF.PI * 2100f * t) + 0.35f * noise.Next()) * Decay(t, 0.01f);
        }
        return Finish("HitTick", s, 0.0005f, 0.01f);
    }

    /// <summary>A bright two-note ping, higher than the plain tick: a head shot.</summary>
    public static AudioClip HeadShotTick()
    {
        var s = new float[Frames(0.22f)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float first = MathF.Sin(2f * MathF.PI * 2637f * t) * Decay(t, 0.03f);
            float late = t - 0.06f;
            float second = late > 0f ? MathF.Sin(2f * MathF.PI * 3520f * late) * Decay(late, 0.05f) : 0f;
            s[i] = first + 0.9f * second;
        }
        return Finish("HeadShotTick", s, 0.0005f, 0.03f);
    }

    /// <summary>A low thump under a click, heavier than any hit: an enemy went down.</summary>
    public static AudioClip KillTick()
    {
        var s = new float[Frames(0.3f)];
        var noise = new SynthNoise(73);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float f = 180f - 110f * MathF.Min(1f, t / 0.12f);
            phase += f / Rate;
            float thump = MathF.Sin((float)(2 * Math.PI * phase)) * Decay(t, 0.07f);
            float click = (0.6f * MathF.Sin(2f * MathF.PI * 1600f * t) + 0.3f * noise.Next()) * Decay(t, 0.008f);
            s[i] = MathF.Tanh(1.6f * (thump + click));
        }
        return Finish("KillTick", s, 0.0005f, 0.04f);
    }

    /// <summary>One beat of a heart (the double "lub-dub") in a second of silence, played in a loop while health is low.</summary>
    public static AudioClip Heartbeat()
    {
        var s = new float[Frames(0.9f)];
        Beat(s, 0.02f, 58f, 1f);
        Beat(s, 0.24f, 50f, 0.7f);
        return Finish("Heartbeat", s, 0.001f, 0.05f);
    }

    private static void Beat(float[] s, float at, float pitch, float level)
    {
        int start = Frames(at);
        double phase = 0;
        for (int i = start; i < s.Length; i++)
        {
            float t = (float)(i - start) / Rate;
            if (t > 0.25f) break;
            phase += (pitch + 40f * Decay(t, 0.02f)) / Rate;
            float body = MathF.Sin((float)(2 * Math.PI * phase));
            float attack = MathF.Min(1f, t / 0.008f);
            s[i] += level * body * attack * Decay(t, 0.06f);
        }
    }
}
