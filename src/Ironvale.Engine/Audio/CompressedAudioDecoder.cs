/*
 * Turns an encoded sound held in memory into an AudioClip of float samples through Raylib's native
 * decoder. Decode loads a native wave, checks it, has its samples converted to floats, copies them
 * to a managed array and releases the native buffers. A refused wave or an unloadable native
 * library gives a warning and null.
 */
using Ironvale.Engine.Core;
using Raylib_cs;

namespace Ironvale.Engine.Audio;

// The wrapper names the frame count (samples per channel) SampleCount. Decoding needs no audio device, only the graphics library's native code, which may be missing on a build machine.
internal static class CompressedAudioDecoder
{
    public static unsafe AudioClip? Decode(byte[] bytes, string extension, string name, string path)
    {
        try
        {
            Wave wave = Raylib.LoadWaveFromMemory(extension, bytes);
            try
            {
                // The loader reports failure through an empty wave, not an exception; a
                // six-channel file is also refused here.
                if (wave.Data == null || wave.SampleCount == 0 || wave.SampleRate == 0 || wave.Channels is not (1 or 2))
                {
                    Log.Warning($"Audio clip not loaded: '{path}' could not be decoded (rate {wave.SampleRate}, {wave.Channels} channels).");
                    return null;
                }
                // Widened before multiplying: 2,147,483,648 frames × 2 channels would wrap to 0 in
                // 32 bits and pass the limit below.
                long count = (long)wave.SampleCount * wave.Channels;
                if (count > WavReader.MaxFileBytes)
                {
                    Log.Warning($"Audio clip not loaded: '{path}' decodes to {count} samples, more than a sound may have.");
                    return null;
                }
                float* raw = Raylib.LoadWaveSamples(wave);
                if (raw == null)
                {
                    Log.Warning($"Audio clip not loaded: the samples of '{path}' could not be read.");
                    return null;
                }
                var samples = new float[count];
                // The clip needs managed samples, because the native buffer is freed next.
                new ReadOnlySpan<float>(raw, (int)count).CopyTo(samples);
                Raylib.UnloadWaveSamples(raw);
                return AudioClip.FromSamples(name, (int)wave.SampleRate, (int)wave.Channels, samples);
            }
            finally
            {
                // Runs on the early returns too, so a refused wave is still unloaded.
                if (wave.Data != null) Raylib.UnloadWave(wave);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"Audio clip not loaded: '{path}' needs the graphics library's decoder, which is unavailable ({e.Message}).");
            return null;
        }
    }
}
