using Ironvale.Engine.Core;

namespace Ironvale.Engine.Audio;

/// <summary>A sound in memory: interleaved float samples in [-1, 1], mono or stereo.</summary>
public sealed class AudioClip
{
    /// <summary>Highest sample rate a clip may have; anything above is taken as a damaged file.</summary>
    public const int MaxSampleRate = 384_000;

    private AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
        FrameCount = samples.Length / channels;
        Length = (float)FrameCount / sampleRate;
    }

    /// <summary>Name used in logs and by the sound library.</summary>
    public string Name { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>Samples per channel.</summary>
    public int FrameCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    /// <summary>Interleaved samples (left, right, left, … for stereo); treat as read-only once playing.</summary>
    public float[] Samples { get; }

    /// <summary>
    /// A clip over the given samples (kept, not copied). Bad arguments give a short silent clip and a log line,
    /// so a broken recipe or file never stops play; samples outside [-1, 1] or not finite are clamped to it.
    /// </summary>
    public static AudioClip FromSamples(string name, int sampleRate, int channels, float[] samples)
    {
        name ??= "clip";
        if (sampleRate <= 0 || sampleRate > MaxSampleRate || channels is not (1 or 2) || samples == null)
        {
            Log.Warning($"Audio clip '{name}' has an invalid format (rate {sampleRate}, {channels} channels); it plays as silence.");
            return new AudioClip(name, 22_050, 1, new float[1]);
        }
        if (samples.Length < channels)
        {
            return new AudioClip(name, sampleRate, channels, new float[channels]);
        }
        if (samples.Length % channels != 0) Array.Resize(ref samples, samples.Length - samples.Length % channels);
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            if (!float.IsFinite(s)) samples[i] = 0f;
            else if (s > 1f) samples[i] = 1f;
            else if (s < -1f) samples[i] = -1f;
        }
        return new AudioClip(name, sampleRate, channels, samples);
    }

    /// <summary>
    /// Loads a WAV (PCM 8/16/24/32-bit or 32-bit float) or OGG file; null with one log line when the file is
    /// missing, damaged or of a kind that cannot be read.
    /// </summary>
    public static AudioClip? Load(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            Log.Warning("Audio clip not loaded: no path given.");
            return null;
        }
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                Log.Warning($"Audio clip not loaded: '{path}' does not exist.");
                return null;
            }
            if (info.Length > WavReader.MaxFileBytes)
            {
                Log.Warning($"Audio clip not loaded: '{path}' is {info.Length} bytes, more than the {WavReader.MaxFileBytes} a sound may have.");
                return null;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Audio clip not loaded: '{path}' could not be read ({e.Message}).");
            return null;
        }
        string name = Path.GetFileNameWithoutExtension(path);
        if (bytes.Length >= 4 && bytes[0] == 'O' && bytes[1] == 'g' && bytes[2] == 'g' && bytes[3] == 'S')
            return CompressedAudioDecoder.Decode(bytes, ".ogg", name, path);
        if (bytes.Length >= 4 && bytes[0] == 'R' && bytes[1] == 'I' && bytes[2] == 'F' && bytes[3] == 'F')
            return WavReader.Read(bytes, name, path);
        string ext = Path.GetExtension(path).ToLowerInvariant();
        if (ext == ".wav") return WavReader.Read(bytes, name, path);
        Log.Warning($"Audio clip not loaded: '{path}' is neither a WAV nor an OGG file.");
        return null;
    }

    public override string ToString() => $"AudioClip({Name}, {SampleRate} Hz, {Channels} ch, {Length:0.###} s)";
}
