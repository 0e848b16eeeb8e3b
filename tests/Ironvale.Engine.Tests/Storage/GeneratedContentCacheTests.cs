/*
 * Runs the sound and texture builders with a GeneratedAssetCache attached and compares their
 * results with content built without it. Each comparison builds once to fill the cache, spoils the
 * single file on disk, then builds again and looks at cache.Reads to learn whether the file was
 * used. Textures are also kept in memory, so ProceduralTextures.ClearCache has to run before a
 * build that is meant to reach the disk. The cache must be attached to the runtime before the
 * first build, or no file is written.
 */
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.Storage;

namespace Ironvale.Engine.Tests.Storage;

/// <summary>Sounds and textures read back from the cache are the ones a fresh build makes, whatever became of the file.</summary>
public class GeneratedContentCacheTests
{
    public enum Spoiling
    {
        None,
        FlippedByte,
        CutShort,
        OtherCode,
    }

    /// <summary>
    /// Shared by all tests here and also raised by direct calls to Chirp, so only the difference
    /// between two readings means anything.
    /// </summary>
    private static int _recipeCalls;

    private static AudioClip Chirp()
    {
        Interlocked.Increment(ref _recipeCalls);
        // Two channels of 2000 samples each, 4000 floats in all. The values depend on the index
        // alone, so every call gives an identical clip to compare with.
        var samples = new float[2 * 2000];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.013f) * (i % 7) / 7f;
        return AudioClip.FromSamples("chirp", 22_050, 2, samples);
    }

    private static void Spoil(string path, Spoiling spoiling)
    {
        var bytes = File.ReadAllBytes(path);
        // None has no case on purpose: the file is written back with the same bytes.
        switch (spoiling)
        {
            case Spoiling.FlippedByte: bytes[bytes.Length / 2] ^= 0x10; break;
            case Spoiling.CutShort: Array.Resize(ref bytes, bytes.Length * 2 / 3); break;
            // The version stamp, as a build of other code would have left it.
            case Spoiling.OtherCode: bytes[9] ^= 0xFF; break;
        }
        File.WriteAllBytes(path, bytes);
    }

    [Theory]
    [InlineData(Spoiling.None)]
    [InlineData(Spoiling.FlippedByte)]
    [InlineData(Spoiling.CutShort)]
    [InlineData(Spoiling.OtherCode)]
    public void A_cached_sound_is_the_fresh_one_and_a_spoilt_file_is_made_again(Spoiling spoiling)
    {
        using var folder = new TempFolder();
        var runtime = TestEngine.Create();
        var cache = GeneratedAssetCache.InDataFolder(folder.Path)!;
        GeneratedAssetCache.Attach(runtime, cache);
        // Called directly, past SoundLibrary and the cache, to get a reference that no file has
        // influenced.
        var fresh = Chirp();

        var first = SoundLibrary.Make("TestChirp", Chirp);
        // Single also proves that the first Make wrote exactly one file.
        var file = Directory.GetFiles(cache.Folder).Single();
        Spoil(file, spoiling);
        // Taken after the reference and the first Make have run the recipe, so the difference
        // below counts the second Make alone.
        int before = Volatile.Read(ref _recipeCalls);
        var second = SoundLibrary.Make("TestChirp", Chirp);

        foreach (var clip in new[] { first, second })
        {
            // The name comes from the clip, "chirp", and not from the key "TestChirp", so it has
            // to survive the trip through the file too.
            Assert.Equal(fresh.Name, clip.Name);
            Assert.Equal(fresh.SampleRate, clip.SampleRate);
            Assert.Equal(fresh.Channels, clip.Channels);
            Assert.Equal(fresh.Samples, clip.Samples);
        }
        bool trusted = spoiling == Spoiling.None;
        Assert.Equal(trusted ? 1 : 0, cache.Reads);
        Assert.Equal(trusted ? 0 : 1, Volatile.Read(ref _recipeCalls) - before);
        // The spoilt file was replaced by a good one, which the next run trusts.
        var third = SoundLibrary.Make("TestChirp", Chirp);
        Assert.Equal(fresh.Samples, third.Samples);
        // The third Make always reads from disk: after an untouched file that is the second read,
        // after a spoilt one the first.
        Assert.Equal(trusted ? 2 : 1, cache.Reads);
    }

    [Theory]
    [InlineData(Spoiling.None)]
    [InlineData(Spoiling.FlippedByte)]
    [InlineData(Spoiling.CutShort)]
    [InlineData(Spoiling.OtherCode)]
    public void A_cached_texture_has_the_fresh_texels_and_a_spoilt_file_is_painted_again(Spoiling spoiling)
    {
        _ = TestEngine.Create();
        ProceduralTextures.ClearCache();
        // Painted before any cache is attached, so these texels cannot come from a file.
        var fresh = ProceduralTextures.Camouflage(2, CamouflageSkin.Desert);

        using var folder = new TempFolder();
        var runtime = TestEngine.Create();
        var cache = GeneratedAssetCache.InDataFolder(folder.Path)!;
        GeneratedAssetCache.Attach(runtime, cache);
        // Without this the reference texture could be handed back from memory, and no file would
        // be written for Spoil to find.
        ProceduralTextures.ClearCache();
        var first = ProceduralTextures.Camouflage(2, CamouflageSkin.Desert);
        Spoil(Directory.GetFiles(cache.Folder).Single(), spoiling);
        // Drops the first texture from memory, so the second has to come from the file or be
        // painted anew.
        ProceduralTextures.ClearCache();
        var second = ProceduralTextures.Camouflage(2, CamouflageSkin.Desert);

        foreach (var texture in new[] { first, second })
        {
            Assert.Equal(fresh.Name, texture.Name);
            Assert.Equal((fresh.Width, fresh.Height, fresh.Filter, fresh.Wrap), (texture.Width, texture.Height, texture.Filter, texture.Wrap));
            Assert.Equal(fresh.Pixels, texture.Pixels);
        }
        Assert.Equal(spoiling == Spoiling.None ? 1 : 0, cache.Reads);
    }

    [Fact]
    public void Textures_of_another_seed_get_files_of_their_own()
    {
        using var folder = new TempFolder();
        var runtime = TestEngine.Create();
        var cache = GeneratedAssetCache.InDataFolder(folder.Path)!;
        GeneratedAssetCache.Attach(runtime, cache);
        ProceduralTextures.ClearCache();
        var usual = ProceduralTextures.Metal;
        ProceduralTextures.Seed = 99;
        var other = ProceduralTextures.Metal;
        // The seed stays at 99, so this build must find the second file and not the first. That is
        // the one read counted below; the two earlier builds each wrote a file.
        ProceduralTextures.ClearCache();
        var otherAgain = ProceduralTextures.Metal;

        Assert.NotEqual(usual.Pixels, other.Pixels);
        Assert.Equal(other.Pixels, otherAgain.Pixels);
        Assert.Equal(2, Directory.GetFiles(cache.Folder).Length);
        Assert.Equal(1, cache.Reads);
    }

    [Fact]
    public void Without_a_cache_nothing_is_written_anywhere()
    {
        using var folder = new TempFolder();
        _ = TestEngine.Create();
        // A data folder alone is not enough: no cache is attached to this runtime, so the folder
        // must stay empty.
        DataFolder.Current = folder.Path;
        // Forces Dirt to be painted now; a texture still in memory would prove nothing about
        // writing.
        ProceduralTextures.ClearCache();
        _ = ProceduralTextures.Dirt;
        _ = SoundLibrary.Make("TestChirpUncached", Chirp);

        Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
    }
}
