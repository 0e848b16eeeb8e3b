namespace Ironvale.Engine.Audio;

/// <summary>
/// Plays voices (one playing instance of a clip each) for the audio system. Voices are named by handles; 0 means
/// "no voice". Playback position is kept by the back end with frame time, so a voice ends after its clip's length
/// divided by its pitch whether or not a device plays it.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Short name for logs.</summary>
    string Name { get; }

    /// <summary>True when sound reaches a real device.</summary>
    bool IsAudible { get; }

    /// <summary>Voices currently playing or paused.</summary>
    int VoiceCount { get; }

    /// <summary>Starts a voice at the clip's beginning with its first mix values; 0 when no voice is free.</summary>
    int Play(AudioClip clip, bool loop, in VoiceMix mix);

    /// <summary>Sets a live voice's gain, pan, pitch, pause and loop flag; a stale handle is ignored.</summary>
    void SetMix(int voice, in VoiceMix mix);

    /// <summary>Ends a voice and frees its slot; a stale handle is ignored.</summary>
    void Stop(int voice);

    /// <summary>True while a voice has not ended (paused voices count as playing).</summary>
    bool IsPlaying(int voice);

    /// <summary>A voice's position in its clip in seconds; 0 for a stale handle.</summary>
    float GetTime(int voice);

    /// <summary>Advances every unpaused voice by <paramref name="realDelta"/> × its pitch and ends or wraps those that reach the end.</summary>
    void Advance(float realDelta);
}

/// <summary>What the audio system sets on a voice each frame.</summary>
/// <param name="Gain">Linear gain, 0..1.</param>
/// <param name="Pan">-1 fully left, 0 centre, +1 fully right.</param>
/// <param name="Pitch">Playback speed; also scales how fast the position advances.</param>
/// <param name="Paused">Holds the voice where it is.</param>
/// <param name="Loop">Wraps to the start instead of ending.</param>
public readonly record struct VoiceMix(float Gain, float Pan, float Pitch, bool Paused, bool Loop);
