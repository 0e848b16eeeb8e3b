using System.Runtime.InteropServices;
using Ironvale.Engine.Core;
using Raylib_cs;

namespace Ironvale.Engine.Audio;

/// <summary>
/// Plays voices on the sound device through the graphics library. Each clip becomes a native sound once; every
/// one-shot voice plays an alias of it, so one clip can sound many times at once without copying its samples.
/// A looping voice plays as a stream instead, which the library refills from the clip and wraps to the start
/// inside its own buffer: restarting a sound when it has ended would leave a gap of up to a frame plus the
/// device's latency at every loop, and a click with it.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>
    /// Frames in each half of a looping stream's buffer: at the clips' 22,050 Hz about 0.19 s, so a slow frame
    /// (a scene being built) is covered before the stream runs dry.
    /// </summary>
    public const int StreamBufferFrames = 4096;

    private sealed class NativeClip
    {
        public Sound Base;
        public bool Loaded, Valid;
        public readonly Stack<Sound> FreeAliases = new();
        // The clip as a WAV file in native memory, made on its first loop; the library's streams read it in place,
        // so it lives until the device is closed.
        public IntPtr Wav;
        public int WavBytes;
        public bool WavFailed;
    }

    private struct NativeVoice
    {
        public Sound Alias;
        public bool HasAlias;
        public Music Stream;
        public bool HasStream;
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
        nv.Owner = native;
        if (loop && TryStartStream(ref nv, native, clip, voiceMix)) return handle;
        if (SoundFor(native, clip))
        {
            nv.Alias = native.FreeAliases.Count > 0 ? native.FreeAliases.Pop() : Raylib.LoadSoundAlias(native.Base);
            nv.HasAlias = true;
            Apply(ref nv, voiceMix, force: true);
            Raylib.PlaySound(nv.Alias);
            if (voiceMix.Paused) Raylib.PauseSound(nv.Alias);
        }
        return handle;
    }

    // A stream of its own per looping voice, all reading the clip's one WAV copy.
    private unsafe bool TryStartStream(ref NativeVoice nv, NativeClip native, AudioClip clip, in VoiceMix mix)
    {
        if (!WavFor(native, clip)) return false;
        Music music;
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        try
        {
            fixed (byte* type = ".wav\0"u8)
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)native.Wav, native.WavBytes);
        }
        finally
        {
            Raylib.SetAudioStreamBufferSizeDefault(0);
        }
        if (!Raylib.IsMusicValid(music))
        {
            Log.Warning($"Sound '{clip.Name}' could not be streamed; its loop restarts when it ends.");
            native.WavFailed = true;
            return false;
        }
        music.Looping = true;
        nv.Stream = music;
        nv.HasStream = true;
        ApplyStream(ref nv, mix, force: true);
        Raylib.PlayMusicStream(nv.Stream);
        // Fills the buffer now, so the loop starts this frame rather than after the next update.
        Raylib.UpdateMusicStream(nv.Stream);
        if (mix.Paused) Raylib.PauseMusicStream(nv.Stream);
        return true;
    }

    private static bool WavFor(NativeClip native, AudioClip clip)
    {
        if (native.Wav != IntPtr.Zero) return true;
        if (native.WavFailed) return false;
        var bytes = WavWriter.ToBytes(clip, WavSampleFormat.Float32);
        native.Wav = Marshal.AllocHGlobal(bytes.Length);
        Marshal.Copy(bytes, 0, native.Wav, bytes.Length);
        native.WavBytes = bytes.Length;
        return true;
    }

    private static void ApplyStream(ref NativeVoice nv, in VoiceMix mix, bool force)
    {
        if (force || nv.Applied.Gain != mix.Gain) Raylib.SetMusicVolume(nv.Stream, mix.Gain);
        if (force || nv.Applied.Pitch != mix.Pitch) Raylib.SetMusicPitch(nv.Stream, mix.Pitch);
        if (force || nv.Applied.Pan != mix.Pan) Raylib.SetMusicPan(nv.Stream, 0.5f - 0.5f * Math.Clamp(mix.Pan, -1f, 1f));
        // A loop switched off plays on to the clip's end and stops there.
        nv.Stream.Looping = mix.Loop;
        nv.Applied = mix;
    }

    public void SetMix(int voice, in VoiceMix mix)
    {
        int slot = _voices.SlotOf(voice);
        if (slot < 0) return;
        _voices[slot].Mix = mix;
        ref var nv = ref _native[slot];
        if (nv.HasStream)
        {
            bool streamWasPaused = nv.Applied.Paused;
            ApplyStream(ref nv, mix, force: false);
            if (mix.Paused && !streamWasPaused) Raylib.PauseMusicStream(nv.Stream);
            else if (!mix.Paused && streamWasPaused) Raylib.ResumeMusicStream(nv.Stream);
            return;
        }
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
        for (int i = 0; i < _voices.SlotCount; i++)
        {
            if (!_voices.IsActiveSlot(i)) continue;
            ref var nv = ref _native[i];
            ref var v = ref _voices[i];
            if (nv.HasStream)
            {
                if (!v.Mix.Paused) Raylib.UpdateMusicStream(nv.Stream);
            }
            // Only a one-shot voice later switched to looping gets here; sounds have no loop flag, so it restarts.
            else if (nv.HasAlias && v.Mix.Loop && !v.Mix.Paused && !Raylib.IsSoundPlaying(nv.Alias)) Raylib.PlaySound(nv.Alias);
        }
    }

    private void Release(int slot)
    {
        ref var nv = ref _native[slot];
        if (nv.HasStream)
        {
            Raylib.StopMusicStream(nv.Stream);
            Raylib.UnloadMusicStream(nv.Stream);
        }
        if (nv.HasAlias)
        {
            Raylib.StopSound(nv.Alias);
            nv.Owner!.FreeAliases.Push(nv.Alias);
        }
        nv = default;
        _voices.Free(slot);
    }

    private NativeClip NativeFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var native)) return native;
        native = new NativeClip();
        _clips[clip] = native;
        return native;
    }

    // The native sound behind the one-shot aliases, made on the clip's first one-shot (loops never need it).
    private static unsafe bool SoundFor(NativeClip native, AudioClip clip)
    {
        if (native.Loaded) return native.Valid;
        native.Loaded = true;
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
        return native.Valid;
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
            if (native.Wav != IntPtr.Zero) Marshal.FreeHGlobal(native.Wav);
            native.Wav = IntPtr.Zero;
        }
        _clips.Clear();
        _open = false;
        Raylib.CloseAudioDevice();
    }
}
