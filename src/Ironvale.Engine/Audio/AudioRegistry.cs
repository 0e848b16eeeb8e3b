using System.Runtime.CompilerServices;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Audio;

// The live sources and listeners of one engine. It hangs off the engine rather than the audio system, so an audio
// system set up (or replaced) after objects exist still finds them, and a finished engine takes its lists with it.
internal sealed class AudioRegistry
{
    private static readonly ConditionalWeakTable<EngineRuntime, AudioRegistry> ByRuntime = new();

    public readonly List<AudioSource> Sources = new();
    public readonly List<AudioListener> Listeners = new();

    public static AudioRegistry Of(EngineRuntime runtime) => ByRuntime.GetValue(runtime, static _ => new AudioRegistry());

    public void AddSource(AudioSource s)
    {
        if (s.RegistryIndex >= 0) return;
        s.RegistryIndex = Sources.Count;
        Sources.Add(s);
    }

    public void RemoveSource(AudioSource s)
    {
        int i = s.RegistryIndex;
        if (i < 0 || i >= Sources.Count || Sources[i] != s) return;
        int last = Sources.Count - 1;
        Sources[i] = Sources[last];
        Sources[i].RegistryIndex = i;
        Sources.RemoveAt(last);
        s.RegistryIndex = -1;
    }

    public void AddListener(AudioListener l)
    {
        if (!Listeners.Contains(l)) Listeners.Add(l);
    }

    public void RemoveListener(AudioListener l) => Listeners.Remove(l);

    public AudioListener? ActiveListener => Listeners.Count > 0 ? Listeners[0] : null;
}
