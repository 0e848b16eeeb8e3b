/*
 * Checks that clips survive a trip through WavWriter and back, and that AudioClip.Load answers
 * unusable files with null and a log entry instead of an exception. Sweep supplies the reference
 * clip for the round trip, for the file with an extra chunk and for the damaged variants made by
 * Broken. Files go into a temporary directory, and the fixture's log is where the failure tests
 * look for messages.
 */
using System.Buffers.Binary;
using Ironvale.Engine.Audio;

namespace Ironvale.Engine.Tests.Audio;

public sealed class WavFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so cases that reuse a name
    /// such as broken.wav do not meet each other's files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("ironvale-wav-").FullName;
    private readonly AudioFixture _f = new();

    public void Dispose()
    {
        _f.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Makes 300 frames of interleaved samples whatever the channel count. The first two samples
    /// are pinned to +1 and -1 so that both ends of the integer formats are covered, and the sign
    /// flips at multiples of seven add abrupt jumps.
    /// </summary>
    private static AudioClip Sweep(int channels)
    {
        var s = new float[300 * channels];
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Sin(i * 0.37f) * 0.95f * (i % 7 == 0 ? -1f : 1f);
        s[0] = 1f;
        s[1] = -1f;
        return AudioClip.FromSamples("sweep", 11_025, channels, s);
    }

    [Theory]
    [InlineData(WavSampleFormat.Pcm8, 1, 1f / 100)]
    [InlineData(WavSampleFormat.Pcm8, 2, 1f / 100)]
    [InlineData(WavSampleFormat.Pcm16, 1, 1f / 30000)]
    [InlineData(WavSampleFormat.Pcm16, 2, 1f / 30000)]
    [InlineData(WavSampleFormat.Pcm24, 1, 1f / 8000000)]
    [InlineData(WavSampleFormat.Pcm24, 2, 1f / 8000000)]
    [InlineData(WavSampleFormat.Float32, 1, 0f)]
    [InlineData(WavSampleFormat.Float32, 2, 0f)]
    public void Written_files_read_back_with_the_same_format_and_samples(WavSampleFormat format, int channels, float tolerance)
    {
        var clip = Sweep(channels);
        string path = Path.Combine(_dir, $"t-{format}-{channels}.wav");
        Assert.True(WavWriter.Write(clip, path, format));

        var back = AudioClip.Load(path);
        Assert.NotNull(back);
        Assert.Equal(clip.SampleRate, back!.SampleRate);
        Assert.Equal(channels, back.Channels);
        Assert.Equal(clip.FrameCount, back.FrameCount);
        // The tolerance covers the rounding of the integer formats; one 8-bit step is 1/128, about
        // 0.0078, which fits within 1/100. Float32 gets only the extra 1e-7.
        for (int i = 0; i < clip.Samples.Length; i++)
            Assert.True(MathF.Abs(clip.Samples[i] - back.Samples[i]) <= tolerance + 1e-7f, $"sample {i}: {clip.Samples[i]} vs {back.Samples[i]}");
    }

    [Fact]
    public void Unknown_chunks_before_the_data_are_skipped()
    {
        var wav = WavWriter.ToBytes(Sweep(1));
        // Insert an odd-sized "LIST" chunk (with its pad byte) between "fmt " and "data".
        var extra = new byte[8 + 3 + 1];
        "LIST"u8.CopyTo(extra);
        // The size field holds 3, the payload without its pad byte. A reader that steps by 3
        // instead of 4 would look for the next chunk one byte early.
        BinaryPrimitives.WriteUInt32LittleEndian(extra.AsSpan(4), 3);
        // Byte 36 is where "data" begins: 12 bytes of RIFF header plus 24 bytes of "fmt " chunk.
        var bytes = wav[..36].Concat(extra).Concat(wav[36..]).ToArray();
        var clip = WavReader.Read(bytes, "listed");
        Assert.NotNull(clip);
        Assert.Equal(300, clip!.FrameCount);
    }

    /// <summary>
    /// Every case starts from one good file and either shortens it or changes a single field at its
    /// fixed header offset: 20 format tag, 22 channels, 24 sample rate, 34 bits per sample, 40 data
    /// length. These offsets hold only while the writer puts a 16-byte "fmt " body directly before
    /// "data".
    /// </summary>
    public static TheoryData<string, byte[]> Broken()
    {
        var good = WavWriter.ToBytes(Sweep(1));
        // Works on a clone, so a change made for one case does not leak into the others.
        byte[] With(Action<byte[]> change) { var b = (byte[])good.Clone(); change(b); return b; }
        return new()
        {
            { "empty", Array.Empty<byte>() },
            { "truncated header", good[..20] },
            { "wrong magic", With(b => "RIFX"u8.CopyTo(b)) },
            { "not WAVE", With(b => "AVI "u8.CopyTo(b.AsSpan(8))) },
            { "data longer than file", With(b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(40), 1_000_000)) },
            { "cut in the data", good[..100] },
            { "zero sample rate", With(b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(24), 0)) },
            { "absurd sample rate", With(b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(24), 50_000_000)) },
            { "six channels", With(b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(22), 6)) },
            { "12-bit samples", With(b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), 12)) },
            { "compressed format", With(b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), 2)) },
            { "no data chunk", good[..36] },
        };
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void Malformed_files_give_null_and_one_log_line(string what, byte[] bytes)
    {
        string path = Path.Combine(_dir, "broken.wav");
        File.WriteAllBytes(path, bytes);
        // Counting from here ignores anything logged earlier and lets the test demand exactly one
        // new line.
        int before = _f.Log.Lines.Count;
        Assert.Null(AudioClip.Load(path));
        Assert.True(_f.Log.Lines.Count == before + 1, what);
        Assert.Contains("broken.wav", _f.Log.Lines[^1].Message);
    }

    [Theory]
    [InlineData("missing.wav")]
    [InlineData("notes.txt")]
    [InlineData("")]
    public void Missing_or_unknown_files_give_null_and_one_log_line(string name)
    {
        // The text file really exists, so it is refused for its kind and not for being absent. The
        // empty name is passed on as it is, since combining it with the directory would give the
        // directory's path.
        if (name == "notes.txt") File.WriteAllText(Path.Combine(_dir, name), "hello");
        int before = _f.Log.Lines.Count;
        Assert.Null(AudioClip.Load(name == "" ? "" : Path.Combine(_dir, name)));
        Assert.Equal(before + 1, _f.Log.Lines.Count);
    }

    [Fact]
    public void A_damaged_compressed_file_gives_null_and_a_log_line()
    {
        string path = Path.Combine(_dir, "broken.ogg");
        // The file starts with a genuine Ogg signature followed by zeros, so checking the first
        // four bytes is not enough to reject it.
        File.WriteAllBytes(path, "OggS"u8.ToArray().Concat(new byte[64]).ToArray());
        Assert.Null(AudioClip.Load(path));
        Assert.True(_f.Log.Contains("broken.ogg"));
    }

    [Fact]
    public void Clips_from_samples_clamp_bad_values_and_survive_bad_formats()
    {
        // Five values in stereo make two whole frames, and the odd fifth value is dropped. 2
        // becomes 1, NaN becomes 0 and -3 becomes -1.
        var clip = AudioClip.FromSamples("x", 8000, 2, new[] { 2f, float.NaN, -3f, 0.5f, 0.1f });
        Assert.Equal(new[] { 1f, 0f, -1f, 0.5f }, clip.Samples);
        Assert.Equal(2, clip.FrameCount);

        // Both the rate of 0 and the 3 channels are unusable, yet the caller still gets a clip
        // with a positive length, and the log reports the problem.
        var bad = AudioClip.FromSamples("y", 0, 3, new float[10]);
        Assert.True(bad.Length > 0);
        Assert.True(_f.Log.Contains("invalid format"));
    }
}
