/*
 * Turns the bytes of a WAV file into an AudioClip of float samples. Read calls TryRead, which
 * checks the RIFF header and walks the chunks, keeping the format fields until it meets the data
 * chunk; Decode then checks those fields and scales the samples. Failures come back as text that
 * Read puts into a single warning before returning null. The format chunk has to come before the
 * data chunk.
 */
using System.Buffers.Binary;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Audio;

/// <summary>Reads RIFF/WAVE files: PCM 8/16/24/32-bit and 32-bit float, mono or stereo.</summary>
public static class WavReader
{
    /// <summary>Largest sound file accepted; a bigger one is taken as damaged rather than read into memory.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Decodes WAV bytes; null with one log line when they are not a well-formed file this reader supports.</summary>
    public static AudioClip? Read(byte[] bytes, string name, string? source = null)
    {
        string where = source ?? name;
        string? error = TryRead(bytes, name, out var clip);
        if (error == null) return clip;
        Log.Warning($"Audio clip not loaded: '{where}' {error}.");
        return null;
    }

    /// <summary>
    /// Returns null on success, otherwise a phrase that completes the warning in Read, such as "is
    /// empty", so a new error should start with a verb.
    /// </summary>
    private static string? TryRead(byte[] b, string name, out AudioClip? clip)
    {
        clip = null;
        if (b == null || b.Length == 0) return "is empty";
        if (b.Length < 12) return "is too short for a WAV header";
        if (!Tag(b, 0, "RIFF") || !Tag(b, 8, "WAVE")) return "is not a RIFF/WAVE file";
        if (b.Length > MaxFileBytes) return "is too large";

        int pos = 12;
        bool haveFormat = false;
        ushort format = 0, channels = 0, bits = 0, blockAlign = 0;
        uint rate = 0;
        // Needs 8 bytes for a chunk's tag and size; fewer left over at the end are ignored.
        while (pos + 8 <= b.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(pos + 4));
            int body = pos + 8;
            if (Tag(b, pos, "fmt "))
            {
                if (size < 16 || body + 16 > b.Length) return "has a truncated format chunk";
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(body + 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 12));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 14));
                if (format == FormatExtensible)
                {
                    // The real format code is the first two bytes of the sub-format identifier.
                    if (size < 40 || body + 26 > b.Length) return "has a truncated extended format chunk";
                    // Replaces 0xFFFE, so Decode only has to know the plain PCM and float codes.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 24));
                }
                haveFormat = true;
            }
            else if (Tag(b, pos, "data"))
            {
                if (!haveFormat) return "has its data before its format";
                // Compared while size is still unsigned; past this point it fits in an int, so the
                // cast for the slice cannot go negative.
                if (size > (uint)(b.Length - body)) return $"has a data chunk of {size} bytes but only {b.Length - body} follow";
                return Decode(b.AsSpan(body, (int)size), name, format, channels, rate, bits, blockAlign, out clip);
            }
            // Chunks are padded to an even length.
            long next = (long)body + size + (size & 1);
            // The sum is a long because a size near 4 GB would wrap an int and send pos backwards.
            // With body 20 and size 3, next is 24, pad byte included.
            if (next > b.Length) return $"has a '{System.Text.Encoding.ASCII.GetString(b, pos, 4)}' chunk longer than the file";
            pos = (int)next;
        }
        return haveFormat ? "has no data chunk" : "has no format chunk";
    }

    private static string? Decode(ReadOnlySpan<byte> data, string name, ushort format, ushort channels, uint rate, ushort bits, ushort blockAlign, out AudioClip? clip)
    {
        clip = null;
        if (channels is not (1 or 2)) return $"has {channels} channels (only mono and stereo are played)";
        if (rate == 0 || rate > AudioClip.MaxSampleRate) return $"has an unusable sample rate of {rate} Hz";
        bool isFloat = format == FormatFloat;
        // Only these bit depths get through, so bytesPer is 1 to 4 and the divisions below never
        // see zero.
        if (!(format == FormatPcm && bits is 8 or 16 or 24 or 32) && !(isFloat && bits == 32))
            return $"uses sample format {format} with {bits} bits, which is not supported";
        int bytesPer = bits / 8;
        if (blockAlign != 0 && blockAlign != bytesPer * channels) return $"has an inconsistent block size of {blockAlign}";
        // Rounds down, dropping an incomplete last frame: 10 bytes of 16-bit stereo give 2 frames
        // and leave 2 bytes unread.
        int frames = data.Length / (bytesPer * channels);
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytesPer, bytesPer);
            // 8-bit samples are unsigned around 128, so 0 gives -1 and 255 gives 127/128. In the
            // 24-bit case the sbyte cast carries the sign of the top byte, so FF FF FF becomes -1
            // before scaling. The float arm must stay ahead of the last one, which takes 32-bit
            // integers.
            samples[i] = bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                _ when isFloat => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        clip = AudioClip.FromSamples(name, (int)rate, channels, samples);
        return null;
    }

    private static bool Tag(byte[] b, int at, string tag) =>
        b[at] == tag[0] && b[at + 1] == tag[1] && b[at + 2] == tag[2] && b[at + 3] == tag[3];
}
