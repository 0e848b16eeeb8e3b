/*
 * Checks GeneratedAssetCache against real files in a temporary folder: a payload comes back
 * unchanged, and a file that does not fit the request gives null instead of an exception. The
 * damage, version and layout tests write an entry, alter the file or ask with another version,
 * then read through the same cache object. Where log lines are counted, the capture opens only
 * after the setup, so it holds just what the tested calls report. The byte offsets used to spoil
 * files mirror the header the cache writes, so a change to that header has to be carried over
 * here.
 */
using System.Buffers.Binary;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.Storage;

namespace Ironvale.Engine.Tests.Storage;

public class GeneratedAssetCacheTests
{
    private const ulong Version = 0x1234_5678_9ABC_DEF0UL;

    /// <summary>
    /// Bytes step by 31 and wrap at 256: 7, 38, 69 and so on, with index 9 giving 286 - 256 = 30.
    /// As 31 is odd, all 256 values appear before the pattern repeats, so lost or shifted bytes
    /// show up in a comparison.
    /// </summary>
    private static byte[] Payload(int length)
    {
        var bytes = new byte[length];
        for (int i = 0; i < length; i++) bytes[i] = (byte)(i * 31 + 7);
        return bytes;
    }

    /// <summary>
    /// A new value needs both a case in Spoil and an InlineData line. Spoil has no default case, so
    /// a value without one would write the file back unchanged.
    /// </summary>
    public enum Damage
    {
        FlippedPayloadByte,
        FlippedChecksumByte,
        FlippedMagic,
        CutShort,
        CutToHalfAHeader,
        BytesPastTheEnd,
        Empty,
        NameOfAnotherRecipe,
    }

    // Spoils the file the way a crash, a full disk or a stray edit would.
    private static void Spoil(string path, Damage damage)
    {
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            // Counted from the end, where the payload lies, so the header stays intact and only
            // the content disagrees with the checksum.
            case Damage.FlippedPayloadByte: bytes[^3] ^= 0x40; break;
            case Damage.FlippedChecksumByte: bytes[25] ^= 0x01; break;
            case Damage.FlippedMagic: bytes[0] = (byte)'X'; break;
            // The header survives whole here, so the missing bytes can only be noticed from the
            // length or the checksum.
            case Damage.CutShort: Array.Resize(ref bytes, bytes.Length - 5); break;
            case Damage.CutToHalfAHeader: Array.Resize(ref bytes, 17); break;
            case Damage.BytesPastTheEnd: bytes = [.. bytes, 1, 2, 3]; break;
            case Damage.Empty: bytes = []; break;
            // Flipping 0x20 switches the case of an ASCII letter, so the stored name differs while
            // its length stays the same.
            case Damage.NameOfAnotherRecipe: bytes[36] ^= 0x20; break;
        }
        File.WriteAllBytes(path, bytes);
    }

    [Fact]
    public void What_is_written_reads_back_byte_for_byte_and_no_temporary_file_is_left()
    {
        using var folder = new TempFolder();
        var cache = new GeneratedAssetCache(folder.File("cache"));
        var payload = Payload(10_001);

        Assert.True(cache.Write("sound.Pistol", Version, payload));
        var read = cache.Read("sound.Pistol", Version);

        Assert.NotNull(read);
        Assert.Equal(payload, read.Value.ToArray());
        Assert.Equal(1, cache.Reads);
        // The folder must hold exactly the finished file, which also proves that the temporary one
        // is gone.
        Assert.Equal(new[] { cache.PathOf("sound.Pistol") }, Directory.GetFiles(cache.Folder));
        // A name that was never written is a plain miss and gives null.
        Assert.Null(cache.Read("sound.Rifle", Version));
    }

    [Theory]
    [InlineData(Damage.FlippedPayloadByte)]
    [InlineData(Damage.FlippedChecksumByte)]
    [InlineData(Damage.FlippedMagic)]
    [InlineData(Damage.CutShort)]
    [InlineData(Damage.CutToHalfAHeader)]
    [InlineData(Damage.BytesPastTheEnd)]
    [InlineData(Damage.Empty)]
    [InlineData(Damage.NameOfAnotherRecipe)]
    public void A_damaged_file_is_not_trusted_and_is_named_in_one_warning(Damage damage)
    {
        using var folder = new TempFolder();
        var cache = new GeneratedAssetCache(folder.File("cache"));
        cache.Write("texture.Ground", Version, Payload(4096));
        Spoil(cache.PathOf("texture.Ground"), damage);
        using var log = new LogCapture();

        Assert.Null(cache.Read("texture.Ground", Version));

        var warning = Assert.Single(log.Warnings);
        Assert.Contains(cache.PathOf("texture.Ground"), warning);
        // Reads counts only files that were accepted, so a refused one leaves it at zero.
        Assert.Equal(0, cache.Reads);
    }

    [Fact]
    public void Files_of_other_code_are_not_trusted_and_told_about_once()
    {
        using var folder = new TempFolder();
        var cache = new GeneratedAssetCache(folder.File("cache"));
        cache.Write("a", Version, Payload(64));
        cache.Write("b", Version, Payload(64));
        using var log = new LogCapture();

        // Asking with a higher version stands for a program whose code has changed since the files
        // were written. Two names are read because the single info line has to cover both
        // refusals.
        Assert.Null(cache.Read("a", Version + 1));
        Assert.Null(cache.Read("b", Version + 1));

        Assert.Single(log.Infos);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_file_of_another_layout_is_not_trusted()
    {
        using var folder = new TempFolder();
        var cache = new GeneratedAssetCache(folder.File("cache"));
        cache.Write("a", Version, Payload(64));
        var bytes = File.ReadAllBytes(cache.PathOf("a"));
        // The layout number sits at offset 4 as a little-endian int. All other bytes stay valid,
        // so this number alone must cause the refusal.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), GeneratedAssetCache.FormatVersion + 1);
        File.WriteAllBytes(cache.PathOf("a"), bytes);

        Assert.Null(cache.Read("a", Version));
    }

    [Fact]
    public void A_write_that_cannot_happen_is_one_warning_and_no_error()
    {
        using var folder = new TempFolder();
        // Tests run as root, so permissions would not stop the write: a file where the folder should be does.
        File.WriteAllText(folder.File("cache"), "in the way");
        var cache = new GeneratedAssetCache(folder.File("cache"));
        using var log = new LogCapture();

        Assert.False(cache.Write("a", Version, Payload(64)));
        // The second write fails as well and still returns false, but adds no second warning.
        Assert.False(cache.Write("b", Version, Payload(64)));

        Assert.Single(log.Warnings);
        Assert.Null(cache.Read("a", Version));
    }

    [Fact]
    public void A_rewrite_replaces_the_file_whole()
    {
        using var folder = new TempFolder();
        var cache = new GeneratedAssetCache(folder.File("cache"));
        cache.Write("a", Version, Payload(5000));
        // The second payload is far shorter than the first, so writing over the old file in place
        // would leave a tail of the 5000 bytes behind.
        cache.Write("a", Version + 1, Payload(10));

        Assert.Equal(Payload(10), cache.Read("a", Version + 1)!.Value.ToArray());
        Assert.Single(Directory.GetFiles(cache.Folder));
    }

    [Fact]
    public void Content_versions_follow_the_code_and_the_recipe()
    {
        ulong engine = GeneratedAssetCache.CodeVersion(typeof(GeneratedAssetCache).Assembly);
        ulong tests = GeneratedAssetCache.CodeVersion(typeof(GeneratedAssetCacheTests).Assembly);

        // Two types from one assembly give the same code version, so a change anywhere in the
        // engine assembly counts for all its recipes.
        Assert.Equal(engine, GeneratedAssetCache.CodeVersion(typeof(SoundLibrary).Assembly));
        Assert.NotEqual(engine, tests);
        Assert.Equal(GeneratedAssetCache.VersionOf("sound.Pistol", engine), GeneratedAssetCache.VersionOf("sound.Pistol", engine));
        Assert.NotEqual(GeneratedAssetCache.VersionOf("sound.Pistol", engine), GeneratedAssetCache.VersionOf("sound.Rifle", engine));
        // The same recipe name under another code version must give another content version, or
        // files of older code would be accepted.
        Assert.NotEqual(GeneratedAssetCache.VersionOf("sound.Pistol", engine), GeneratedAssetCache.VersionOf("sound.Pistol", tests));
    }

    [Fact]
    public void Only_a_run_with_a_data_folder_caches()
    {
        Assert.Null(GeneratedAssetCache.InDataFolder(null));
        Assert.Null(GeneratedAssetCache.InDataFolder(" "));
        var runtime = TestEngine.Create();
        Assert.Null(GeneratedAssetCache.Current);

        var cache = GeneratedAssetCache.InDataFolder("/tmp/somewhere")!;
        GeneratedAssetCache.Attach(runtime, cache);

        Assert.Equal(Path.Combine("/tmp/somewhere", GeneratedAssetCache.FolderName), cache.Folder);
        Assert.Same(cache, GeneratedAssetCache.Current);
        // Constructing another runtime is enough to make Current null again: the cache belongs to
        // the runtime it was attached to, not to the process.
        _ = new EngineRuntime();
        Assert.Null(GeneratedAssetCache.Current);
    }

    [Fact]
    public void Only_old_leftovers_of_stopped_writes_are_removed()
    {
        using var folder = new TempFolder();
        var cache = new GeneratedAssetCache(folder.File("cache"));
        cache.Write("a", Version, Payload(64));
        // Both names start with the path of the cache file and end in .tmp; only their age tells
        // them apart.
        string old = cache.PathOf("a") + ".1.x.tmp", fresh = cache.PathOf("a") + ".2.y.tmp";
        File.WriteAllText(old, "half");
        File.WriteAllText(fresh, "half");
        // One hour is well past the ten-minute limit below, while the other file was written just
        // now and could belong to a write still under way.
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddHours(-1));

        cache.RemoveLeftovers(TimeSpan.FromMinutes(10));

        Assert.False(File.Exists(old));
        Assert.True(File.Exists(fresh));
        Assert.NotNull(cache.Read("a", Version));
    }
}
