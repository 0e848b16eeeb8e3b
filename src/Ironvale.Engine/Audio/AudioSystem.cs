using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Audio;

/// <summary>
/// Keeps every playing sound in step with its source and the listener: once a frame (just before drawing) it
/// works out each voice's gain (volume × group volume × master × distance attenuation) and pan, hands them to the back end and
/// advances playback by the real frame time. The game runs the same with or without a sound device.
/// </summary>
public sealed class AudioSystem : IAudioSystem, IDisposable
{
    private readonly AudioRegistry _registry;
    private bool _disposed;

    private sealed class Slot
    {
        public AudioSystem? System;
    }

    /// <summary>The system created last for the current engine (the one the game uses).</summary>
    public static AudioSystem? Current => EngineRuntime.CurrentIfAny?.Local<Slot>().System;

    /// <summary>A system playing through <paramref name="backend"/> for <paramref name="runtime"/> (the current engine by default).
    /// Assign it to <see cref="EngineRuntime.Audio"/> so it is updated every frame.</summary>
    public AudioSystem(IAudioBackend backend, EngineRuntime? runtime = null)
    {
        Backend = backend ?? new NullAudioBackend();
        Runtime = runtime ?? EngineRuntime.Current;
        _registry = AudioRegistry.Of(Runtime);
        Runtime.Local<Slot>().System = this;
    }

    /// <summary>
    /// The sound device's back end, or the silent one when <paramref name="mute"/> is set (then <see cref="Muted"/>
    /// is on and no device is opened) or no device can be opened.
    /// </summary>
    public static AudioSystem CreateDefault(bool mute, EngineRuntime? runtime = null)
    {
        if (mute)
        {
            Log.Info("Sound is muted; no sound device is opened.");
            return new AudioSystem(new NullAudioBackend(), runtime) { Muted = true };
        }
        IAudioBackend backend = (IAudioBackend?)RaylibAudioBackend.TryOpen() ?? new NullAudioBackend();
        return new AudioSystem(backend, runtime);
    }

    /// <summary>The audio system of <paramref name="runtime"/>; a silent one is set up (with a log line) when the engine has none yet.</summary>
    internal static AudioSystem? For(EngineRuntime runtime)
    {
        if (runtime.Audio is AudioSystem system) return system;
        if (runtime.Audio != null) return null;
        Log.Info("No audio system was set up; sounds are tracked silently.");
        system = new AudioSystem(new NullAudioBackend(), runtime);
        runtime.Audio = system;
        return system;
    }

    /// <summary>Where voices are played.</summary>
    public IAudioBackend Backend { get; }

    /// <summary>The engine whose sources this system plays.</summary>
    public EngineRuntime Runtime { get; }

    /// <summary>Master switch: while set every voice plays at zero gain (playback still advances).</summary>
    public bool Muted { get; set; }

    /// <summary>The listener 3D sources are heard from, or null (then they play as 2D).</summary>
    public AudioListener? Listener => _registry.ActiveListener;

    /// <summary>Live sources known to the system.</summary>
    public int SourceCount => _registry.Sources.Count;

    public void Update()
    {
        if (_disposed) return;
        var ears = Ears();
        var sources = _registry.Sources;
        // Mixes first, so a voice paused this frame does not move on in this frame's advance.
        for (int i = 0; i < sources.Count; i++) sources[i].PushMixes(this, ears);
        Backend.Advance(Runtime.Time.UnscaledDeltaTime);
    }

    internal readonly record struct ListenerFrame(bool Present, Vector3 Position, Vector3 Right);

    internal ListenerFrame Ears()
    {
        var l = _registry.ActiveListener;
        return l == null ? default : new ListenerFrame(true, l.Transform.Position, l.Transform.Right);
    }

    internal VoiceMix MixFor(AudioSource s, float scale, bool loop, in ListenerFrame ears, out float pan)
    {
        float gain = s.Mute || Muted ? 0f : s.Volume * scale * AudioListener.GroupVolume(s.Group) * AudioListener.Volume;
        pan = 0f;
        float blend = s.SpatialBlend;
        if (blend > 0f && ears.Present && gain > 0f)
        {
            var at = s.Transform.Position;
            float att = AudioMath.Attenuation(Vector3.Distance(at, ears.Position), s.MinDistance, s.MaxDistance, s.Rolloff);
            gain *= 1f + (att - 1f) * blend;
            pan = AudioMath.Pan(at, ears.Position, ears.Right) * blend;
        }
        else if (blend > 0f && ears.Present)
        {
            pan = AudioMath.Pan(s.Transform.Position, ears.Position, ears.Right) * blend;
        }
        bool paused = s.PausedSelf || (AudioListener.Paused && !s.IgnoreListenerPause);
        return new VoiceMix(Math.Clamp(gain, 0f, 1f), pan, s.Pitch, paused, loop);
    }

    /// <summary>Stops every voice and closes the device; the system does nothing afterwards.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Backend.Dispose();
        var slot = Runtime.Local<Slot>();
        if (slot.System == this) slot.System = null;
        if (Runtime.Audio == this) Runtime.Audio = null;
    }

    internal bool IsDisposed => _disposed;
}
