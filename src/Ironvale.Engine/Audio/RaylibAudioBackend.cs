using Ironvale.Engine.Core;
using Raylib_cs;

namespace Ironvale.Engine.Audio;

/// <summary>
/// Plays voices on the sound device through the graphics library. Each clip becomes a native sound once; every
/// voice plays an alias of it, so one clip can sound many times at once without copying its samples.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private sealed class NativeClip
    {
        public Sound Base;
        public bool Valid;
        public readonly Stack<Sound> FreeAliases = new();
    }

    private struct NativeVoice
    {
        public Sound Alias;
        public bool HasAlias;
        public NativeClip? Owner;
        public VoiceMix Applied;
    }

    private readonly VoiceTable _voices;
    private NativeVoice[] _native;
    private readonly int[] _ended;
    private readonly Dictionary<AudioClip, NativeClip> _clips = new(ReferenceEqualityComparer.Instance);
    private bool _open;

    private RaylibAudioBackend(int maxVoices)
    {
        _voices = new VoiceTable(maxVoices);
        _native = new NativeVoice[_voices.Capacity];
        _ended = new int[_voices.Capacity];
        _open = true;
    }

    /// <summary>Opens the default sound device; null (with one log line) when there is none or the library is missing.</summary>
    public static RaylibAudioBackend? TryOpen(int maxVoices = 128)
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("No sound device could be opened; sounds are tracked silently.");
                return null;
            }
            Log.Info("Sound device open.");
            return new RaylibAudioBackend(maxVoices);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"The sound library could not be loaded ({e.Message}); sounds are tracked silently.");
            return null;
        }
    }

    public string Name => "device";
    public bool IsAudible => _open;
    public int VoiceCount => _voices.Count;

    public int Play(AudioClip clip, bool loop, in VoiceMix mix)
    {
        if (clip == null || !_open) return 0;
        var voiceMix = mix with { Loop = loop };
        int handle = _voices.Allocate(clip, voiceMix);
        if (handle == 0) return 0;
        int slot = _voices.SlotOf(handle);
        ref var nv = ref _native[slot];
        nv = default;
        var native = NativeFor(clip);
        if (native.Valid)
        {
            nv.Owner = native;
            nv.Alias = native.FreeAliases.Count > 0 ? native.FreeAliases.Pop() : Raylib.LoadSoundAlias(native.Base);
            nv.HasAlias = true;
            Apply(ref nv, voiceMix, force: true);
            Raylib.PlaySound(nv.Alias);
            if (voiceMix.Paused) Raylib.PauseSound(nv.Alias);
        }
        return handle;
    }

    public void SetMix(int voice, in VoiceMix mix)
    {
        int slot = _voices.SlotOf(voice);
        if (slot < 0) return;
        _voices[slot].Mix = mix;
        ref var nv = ref _native[slot];
        if (!nv.HasAlias) return;
        bool wasPaused = nv.Applied.Paused;
        Apply(ref nv, mix, force: false);
        if (mix.Paused && !wasPaused) Raylib.PauseSound(nv.Alias);
        else if (!mix.Paused && wasPaused) Raylib.ResumeSound(nv.Alias);
    }

    // Native calls only when a value changed: most voices keep their mix for many frames.
    private static void Apply(ref NativeVoice nv, in VoiceMix mix, bool force)
    {
        if (force || nv.Applied.Gain != mix.Gain) Raylib.SetSoundVolume(nv.Alias, mix.Gain);
        if (force || nv.Applied.Pitch != mix.Pitch) Raylib.SetSoundPitch(nv.Alias, mix.Pitch);
        // The library's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
        if (force || nv.Applied.Pan != mix.Pan) Raylib.SetSoundPan(nv.Alias, 0.5f - 0.5f * Math.Clamp(mix.Pan, -1f, 1f));
        nv.Applied = mix;
    }

    public void Stop(int voice)
    {
        int slot = _voices.SlotOf(voice);
        if (slot >= 0) Release(slot);
    }

    public bool IsPlaying(int voice) => _voices.SlotOf(voice) >= 0;

    public float GetTime(int voice)
    {
        int slot = _voices.SlotOf(voice);
        return slot >= 0 ? _voices[slot].Time : 0f;
    }

    public void Advance(float realDelta)
    {
        if (!_open) return;
        int n = _voices.Advance(realDelta, _ended);
        for (int i = 0; i < n; i++) Release(_ended[i]);
        // A looping voice is restarted when the device reaches its end; the library has no loop flag for sounds.
        for (int i = 0; i < _voices.SlotCount; i++)
        {
            if (!_voices.IsActiveSlot(i)) continue;
            ref var nv = ref _native[i];
            ref var v = ref _voices[i];
            if (nv.HasAlias && v.Mix.Loop && !v.Mix.Paused && !Raylib.IsSoundPlaying(nv.Alias)) Raylib.PlaySound(nv.Alias);
        }
    }

    private void Release(int slot)
    {
        ref var nv = ref _native[slot];
        if (nv.HasAlias)
        {
            Raylib.StopSound(nv.Alias);
            nv.Owner!.FreeAliases.Push(nv.Alias);
        }
        nv = default;
        _voices.Free(slot);
    }

    private unsafe NativeClip NativeFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var native)) return native;
        native = new NativeClip();
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            // The library copies (and converts) the samples, so the pin only has to last for this call.
            native.Base = Raylib.LoadSoundFromWave(wave);
        }
        native.Valid = Raylib.IsSoundValid(native.Base);
        if (!native.Valid) Log.Warning($"Sound '{clip.Name}' could not be prepared for the device; it plays silently.");
        _clips[clip] = native;
        return native;
    }

    public void Dispose()
    {
        if (!_open) return;
        for (int i = 0; i < _voices.SlotCount; i++)
            if (_voices.IsActiveSlot(i)) Release(i);
        foreach (var native in _clips.Values)
        {
            while (native.FreeAliases.Count > 0) Raylib.UnloadSoundAlias(native.FreeAliases.Pop());
            if (native.Valid) Raylib.UnloadSound(native.Base);
        }
        _clips.Clear();
        _open = false;
        Raylib.CloseAudioDevice();
    }
}
