using Ironvale.Engine.Audio;
using static Ironvale.Engine.Audio.SynthTools;

namespace Ironvale.Audio;

public static partial class SoundSynth
{
    /// <summary>A bullet striking a body: a dull thud under a short, voiced grunt.</summary>
    public static AudioClip BodyHit()
    {
        var s = new float[Frames(0.42f)];
        var noise = new SynthNoise(71);
        var thud = new OnePole();
        var throat = new StateVariable();
        var mouth = new StateVariable();
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float hit = thud.Process(noise.Next(), 420f, Rate) * Decay(t, 0.03f) * 5f;
            // The grunt starts a moment after the impact and falls in pitch as the breath goes out.
            float g = t - 0.03f;
            float voice = 0f;
            if (g > 0f)
            {
                float pitch = 150f - 50f * MathF.Min(1f, g / 0.3f);
                phase += pitch / Rate;
                float env = MathF.Min(1f, g * 40f) * Decay(g, 0.11f);
                float source = Saw(phase) + 0.35f * noise.Next();
                voice = (throat.Process(source, 600f, 3f, Rate) + 0.6f * mouth.Process(source, 1150f, 4f, Rate)) * env;
            }
            s[i] = hit + voice * 1.4f;
        }
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(s[i] * 1.8f);
        return Finish("BodyHit", s, 0.0005f, 0.04f);
    }

    /// <summary>A soldier going down: a longer falling cry, then the body and its kit hitting the ground.</summary>
    public static AudioClip DeathFall()
    {
        var s = new float[Frames(1.1f)];
        var noise = new SynthNoise(73);
        var throat = new StateVariable();
        var mouth = new StateVariable();
        var ground = new OnePole();
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float voice = 0f;
            if (t < 0.6f)
            {
                float pitch = 190f - 100f * (t / 0.6f);
                phase += pitch / Rate;
                float env = MathF.Min(1f, t * 25f) * (1f - t / 0.6f);
                float source = Saw(phase) + 0.4f * noise.Next();
                voice = (throat.Process(source, 700f, 3f, Rate) + 0.5f * mouth.Process(source, 1300f, 4f, Rate)) * env;
            }
            float fall = 0f;
            foreach (float at in FallImpacts)
            {
                float u = t - at;
                if (u >= 0f) fall += Decay(u, 0.05f) * (at == FallImpacts[0] ? 1f : 0.5f);
            }
            s[i] = voice * 1.2f + ground.Process(noise.Next(), 300f, Rate) * fall * 6f;
        }
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(s[i] * 1.6f);
        return Finish("DeathFall", s, 0.001f, 0.08f);
    }

    // When the body, then the rifle and the helmet, meet the ground.
    private static readonly float[] FallImpacts = { 0.62f, 0.78f, 0.9f };
}
