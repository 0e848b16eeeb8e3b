/*
 * Encodes a clip as a WAV file with a fixed 44-byte header followed by one data chunk. Write
 * checks its arguments, creates the folder and saves what ToBytes builds in memory; ToBytes can
 * also be used alone when no file is wanted. The format codes, scales and byte order match those
 * WavReader expects, so a change to one side needs the same change in the other.
 */
using System.Buffers.Binary;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Audio;

/// <summary>Sample encodings a WAV file can be written in.</summary>
public enum WavSampleFormat { Pcm8, Pcm16, Pcm24, Float32 }

/// <summary>Writes clips as RIFF/WAVE files, for inspection and tests.</summary>
public static class WavWriter
{
    /// <summary>Writes <paramref name="clip"/> to <paramref name="path"/>; false with a log line when the file cannot be written.</summary>
    public static bool Write(AudioClip clip, string path, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        if (clip == null || string.IsNullOrWhiteSpace(path))
        {
            Log.Warning("WAV not written: no clip or no path given.");
            return false;
        }
        try
        {
            // Made absolute first, so a bare file name resolves to the current directory.
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // The bytes are complete before the file is opened, so a failure while encoding leaves
            // an existing file untouched.
            File.WriteAllBytes(path, ToBytes(clip, format));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"WAV not written to '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>The bytes of a WAV file holding <paramref name="clip"/>.</summary>
    public static byte[] ToBytes(AudioClip clip, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        int bytesPer = format switch { WavSampleFormat.Pcm8 => 1, WavSampleFormat.Pcm16 => 2, WavSampleFormat.Pcm24 => 3, _ => 4 };
        int dataBytes = clip.Samples.Length * bytesPer;
        // An odd data length gets one zero pad byte, counted in the RIFF size but not in the data
        // size. Three mono 8-bit samples make 48 bytes, with a RIFF size of 40 and a data size of
        // 3.
        var b = new byte[44 + dataBytes + (dataBytes & 1)];
        var span = b.AsSpan();
        Ascii(span, 0, "RIFF");
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(b.Length - 8));
        Ascii(span, 8, "WAVE");
        Ascii(span, 12, "fmt ");
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], (ushort)(format == WavSampleFormat.Float32 ? 3 : 1));
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)clip.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], (uint)clip.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], (uint)(clip.SampleRate * clip.Channels * bytesPer));
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(clip.Channels * bytesPer));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], (ushort)(bytesPer * 8));
        Ascii(span, 36, "data");
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], (uint)dataBytes);
        // Same scale the reader divides by, so a round trip is off by at most half a step (except at +1).
        int at = 44;
        foreach (float raw in clip.Samples)
        {
            // Applies to Float32 too, so values beyond full scale are cut there as well.
            float s = Math.Clamp(raw, -1f, 1f);
            switch (format)
            {
                case WavSampleFormat.Pcm8:
                    // Shifts to unsigned around 128: -1 gives 0 and 0 gives 128, while +1 would
                    // give 256 and is held at 255.
                    b[at] = (byte)Math.Clamp((int)MathF.Round(s * 128f) + 128, 0, 255);
                    break;
                case WavSampleFormat.Pcm16:
                    BinaryPrimitives.WriteInt16LittleEndian(span[at..], (short)Math.Clamp((int)MathF.Round(s * 32768f), -32768, 32767));
                    break;
                case WavSampleFormat.Pcm24:
                    int v = Math.Clamp((int)MathF.Round(s * 8388608f), -8388608, 8388607);
                    // Stores the low three bytes, lowest first; -2 becomes FE FF FF, and the
                    // reader restores the sign from the last byte.
                    b[at] = (byte)v; b[at + 1] = (byte)(v >> 8); b[at + 2] = (byte)(v >> 16);
                    break;
                default:
                    BinaryPrimitives.WriteSingleLittleEndian(span[at..], s);
                    break;
            }
            at += bytesPer;
        }
        return b;
    }

    private static void Ascii(Span<byte> b, int at, string tag)
    {
        for (int i = 0; i < 4; i++) b[at + i] = (byte)tag[i];
    }
}
