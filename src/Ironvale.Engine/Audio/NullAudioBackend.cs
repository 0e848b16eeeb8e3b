namespace Ironvale.Engine.Audio;

/// <summary>A back end that plays nothing but keeps every voice's state and position exactly, for headless runs and tests.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly VoiceTable _voices;
    private int[] _ended;

    /// <summary>Creates a back end with room for <paramref name="maxVoices"/> voices at once.</summary>
    public NullAudioBackend(int maxVoices = 256)
    {
        _voices = new VoiceTable(maxVoices);
        _ended = new int[_voices.Capacity];
    }

    public string Name => "silent";
    public bool IsAudible => false;
    public int VoiceCount => _voices.Count;

    public int Play(AudioClip clip, bool loop, in VoiceMix mix) =>
        clip == null ? 0 : _voices.Allocate(clip, mix with { Loop = loop });

    public void SetMix(int voice, in VoiceMix mix)
    {
        int slot = _voices.SlotOf(voice);
        if (slot >= 0) _voices[slot].Mix = mix;
    }

    public void Stop(int voice)
    {
        int slot = _voices.SlotOf(voice);
        if (slot >= 0) _voices.Free(slot);
    }

    public bool IsPlaying(int voice) => _voices.SlotOf(voice) >= 0;

    public float GetTime(int voice)
    {
        int slot = _voices.SlotOf(voice);
        return slot >= 0 ? _voices[slot].Time : 0f;
    }

    /// <summary>The state of a live voice (tests look at the gain and pan the system pushed).</summary>
    public bool TryGetVoice(int voice, out VoiceState state)
    {
        int slot = _voices.SlotOf(voice);
        state = slot >= 0 ? _voices[slot] : default;
        return slot >= 0;
    }

    public void Advance(float realDelta)
    {
        int n = _voices.Advance(realDelta, _ended);
        for (int i = 0; i < n; i++) _voices.Free(_ended[i]);
    }

    public void Dispose() { }
}
