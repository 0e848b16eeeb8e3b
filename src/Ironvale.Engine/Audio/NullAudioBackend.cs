using Ironvale.Engine.Core;

namespace Ironvale.Engine.Audio;

/// <summary>
/// A back end that plays nothing but keeps every voice's state and position exactly, for headless runs and tests.
/// Once <see cref="StartMixing"/> is called it also sums what every voice would sound like into a stereo buffer,
/// sample by sample, so levels, loop seams and silences can be measured (or written out as a WAV) without a device.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    /// <summary>Most stereo frames the mix keeps by default (ten minutes at 22,050 Hz); later frames are dropped with one log line.</summary>
    public const int DefaultMaxMixFrames = 22_050 * 600;

    private readonly VoiceTable _voices;
    private int[] _ended;
    // Each voice's read position in its clip, in the clip's frames; the mix follows it, the voice table keeps seconds.
    private double[] _position;
    private float[] _mix = Array.Empty<float>();
    private int _mixFrames, _maxMixFrames;
    private double _pendingFrames;
    private bool _warnedFull;

    /// <summary>Creates a back end with room for <paramref name="maxVoices"/> voices at once.</summary>
    public NullAudioBackend(int maxVoices = 256)
    {
        _voices = new VoiceTable(maxVoices);
        _ended = new int[_voices.Capacity];
        _position = new double[_voices.Capacity];
    }

    public string Name => "silent";
    public bool IsAudible => false;
    public int VoiceCount => _voices.Count;

    /// <summary>Frames per second of the mix, or 0 while it is not mixing.</summary>
    public int MixRate { get; private set; }

    /// <summary>Stereo frames mixed so far.</summary>
    public int MixedFrames => _mixFrames;

    /// <summary>The mix so far, interleaved left, right, left, …</summary>
    public ReadOnlySpan<float> Mixed => _mix.AsSpan(0, _mixFrames * 2);

    /// <summary>
    /// From now on every advance sums the voices into the mix at <paramref name="sampleRate"/> frames per second
    /// (the mix so far is cleared). Voices already playing join in from where they are.
    /// </summary>
    public void StartMixing(int sampleRate = SynthTools.Rate, int maxFrames = DefaultMaxMixFrames)
    {
        MixRate = Math.Clamp(sampleRate, 1_000, AudioClip.MaxSampleRate);
        _maxMixFrames = Math.Max(1, maxFrames);
        ClearMix();
        for (int slot = 0; slot < _voices.SlotCount; slot++)
        {
            if (!_voices.IsActiveSlot(slot)) continue;
            ref var v = ref _voices[slot];
            _position[slot] = v.Time * (double)v.Clip!.SampleRate;
        }
    }

    /// <summary>Forgets what was mixed so far (mixing goes on).</summary>
    public void ClearMix()
    {
        _mixFrames = 0;
        _pendingFrames = 0;
        _warnedFull = false;
    }

    /// <summary>The mix so far as a stereo clip (for writing a WAV), or null while not mixing.</summary>
    public AudioClip? MixedClip(string name = "mix") =>
        MixRate == 0 ? null : AudioClip.FromSamples(name, MixRate, 2, Mixed.ToArray());

    public int Play(AudioClip clip, bool loop, in VoiceMix mix)
    {
        if (clip == null) return 0;
        int handle = _voices.Allocate(clip, mix with { Loop = loop });
        int slot = _voices.SlotOf(handle);
        if (slot >= 0) _position[slot] = 0;
        return handle;
    }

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
        if (MixRate > 0 && realDelta > 0f) MixFor(realDelta);
        int n = _voices.Advance(realDelta, _ended);
        for (int i = 0; i < n; i++) _voices.Free(_ended[i]);
    }

    // Renders the frames this advance covers; the fraction of a frame left over is carried to the next one, so
    // the mix keeps exactly to the clock however the frame times fall.
    private void MixFor(float realDelta)
    {
        _pendingFrames += realDelta * (double)MixRate;
        int frames = (int)_pendingFrames;
        _pendingFrames -= frames;
        if (frames <= 0) return;
        int room = _maxMixFrames - _mixFrames;
        if (frames > room)
        {
            if (!_warnedFull) Log.Warning($"The silent back end's mix is full ({_maxMixFrames} frames); later sound is not mixed.");
            _warnedFull = true;
            frames = room;
        }
        if (frames <= 0) return;
        int start = _mixFrames;
        EnsureRoom(start + frames);
        _mix.AsSpan(start * 2, frames * 2).Clear();
        for (int slot = 0; slot < _voices.SlotCount; slot++)
        {
            if (!_voices.IsActiveSlot(slot)) continue;
            ref var v = ref _voices[slot];
            if (v.Mix.Paused || v.Clip == null) continue;
            _position[slot] = MixVoice(v.Clip, v.Mix, _position[slot], start, frames);
        }
        _mixFrames += frames;
    }

    private double MixVoice(AudioClip clip, in VoiceMix mix, double pos, int start, int frames)
    {
        var s = clip.Samples;
        int n = clip.FrameCount;
        int ch = clip.Channels;
        double step = mix.Pitch * (double)clip.SampleRate / MixRate;
        PanLevels(mix.Gain, mix.Pan, out float left, out float right);
        for (int f = 0; f < frames; f++)
        {
            if (pos >= n)
            {
                if (!mix.Loop || n == 0) return pos;
                pos %= n;
            }
            int i = (int)pos;
            float frac = (float)(pos - i);
            // Across the end of a looping clip the next sample is its first: the seam is read like any other point.
            int j = i + 1 < n ? i + 1 : mix.Loop ? 0 : -1;
            float l0 = s[i * ch], l1 = j >= 0 ? s[j * ch] : 0f;
            float l = l0 + (l1 - l0) * frac;
            float r = l;
            if (ch == 2)
            {
                float r0 = s[i * 2 + 1], r1 = j >= 0 ? s[j * 2 + 1] : 0f;
                r = r0 + (r1 - r0) * frac;
            }
            int at = (start + f) * 2;
            _mix[at] += l * left;
            _mix[at + 1] += r * right;
            pos += step;
        }
        return pos;
    }

    /// <summary>
    /// The left and right gains of a voice at <paramref name="gain"/> and <paramref name="pan"/> (-1 left … +1 right):
    /// the sine-like pan law of the device's mixer, so a centred sound sits about 3 dB down on each side and levels
    /// measured here match a recording of the device.
    /// </summary>
    public static void PanLevels(float gain, float pan, out float left, out float right)
    {
        float l = 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);
        float r = 1f - l;
        left = gain * 0.5f * l * (3f - l * l);
        right = gain * 0.5f * r * (3f - r * r);
    }

    private void EnsureRoom(int frames)
    {
        if (_mix.Length >= frames * 2) return;
        int size = Math.Max(frames * 2, Math.Max(4096, _mix.Length * 2));
        Array.Resize(ref _mix, Math.Min(size, _maxMixFrames * 2));
    }

    public void Dispose() { }
}
