/*
 * Gives the audio tests an engine whose sound goes to a back end that plays nothing but keeps its
 * voices open to inspection. The constructor joins the back end, the audio system and the runtime,
 * after which Run steps them together by fixed frames. Source and Listener put objects into that
 * engine. Tone makes clips at 1000 samples a second by default, so one sample is one millisecond.
 */
using System.Numerics;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Tests.Audio;

/// <summary>A fresh engine with a silent audio system, master volume 1 and an in-memory log.</summary>
internal sealed class AudioFixture : IDisposable
{
    public readonly EngineRuntime Runtime = TestEngine.Create();
    public readonly NullAudioBackend Backend = new();
    public readonly AudioSystem Audio;
    /// <summary>
    /// The full name is needed because this field hides the Log class inside the fixture.
    /// </summary>
    public readonly MemoryLogSink Log = Ironvale.Engine.Core.Log.AddSink(new MemoryLogSink());

    public AudioFixture()
    {
        // This is done here and not in a field initialiser because the audio system needs two
        // other instance fields.
        Audio = new AudioSystem(Backend, Runtime);
        Runtime.Audio = Audio;
    }

    /// <summary>A mono clip of constant level, <paramref name="seconds"/> long.</summary>
    public static AudioClip Tone(float seconds, int rate = 1000) =>
        AudioClip.FromSamples("tone", rate, 1, Enumerable.Repeat(0.5f, (int)(seconds * rate)).ToArray());

    public AudioSource Source(AudioClip? clip, bool play = false, Vector3 at = default, Action<AudioSource>? configure = null)
    {
        var obj = new SceneObject("source");
        obj.Transform.Position = at;
        // The settings are made in the callback so that they are in place when the source goes
        // live, which is when PlayOnEnable counts. The caller's configure runs last and can
        // override them.
        return obj.AddComponent<AudioSource>(s =>
        {
            s.PlayOnEnable = play;
            s.Clip = clip;
            configure?.Invoke(s);
        });
    }

    public AudioListener Listener(Vector3 at = default, float yawDegrees = 0f)
    {
        var obj = new SceneObject("ears");
        obj.Transform.Position = at;
        obj.Transform.Rotation = MathUtil.Euler(0f, yawDegrees, 0f);
        return obj.AddComponent<AudioListener>();
    }

    public void Run(double seconds) => Runtime.RunSeconds(seconds, TestEngine.Step);

    public void Dispose()
    {
        Ironvale.Engine.Core.Log.RemoveSink(Log);
        Audio.Dispose();
    }
}
