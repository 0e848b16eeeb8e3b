using Ironvale.Engine.Storage;

namespace Ironvale.Engine.Tests.Storage;

// A save writes a complete copy beside the file, forces it to the disk and only then renames it over the file; the
// kill test shows the result survives a crash, these show the steps that make it so and the mess a failure leaves.
public class PreferenceStoreAtomicWriteTests
{
    /// <summary>What the file system looked like at each flush of the temporary file.</summary>
    private sealed record Flush(bool ToDisk, long Written, bool TempExists, string? Target);

    /// <summary>A temporary file that notes every flush, and can be told to fail a step.</summary>
    private sealed class WatchedStream(string path, string target, List<Flush> flushes, string? failAt)
        : FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None)
    {
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (failAt == "write")
            {
                base.Write(buffer[..(buffer.Length / 2)]);
                throw new IOException("No space left on device");
            }
            base.Write(buffer);
        }

        public override void Flush(bool flushToDisk)
        {
            if (failAt == "flush" && flushToDisk) throw new IOException("Input/output error");
            base.Flush(flushToDisk);
            flushes.Add(new Flush(flushToDisk, Length, File.Exists(Name), File.Exists(target) ? File.ReadAllText(target) : null));
        }
    }

    private static (PreferenceStore Store, string Path, List<Flush> Flushes) OpenWatched(TempFolder folder, string? failAt = null)
    {
        var path = folder.File("preferences.json");
        var store = PreferenceStore.Open(path);
        store.SetInt("cashEarned", 100);
        Assert.True(store.Save());
        var flushes = new List<Flush>();
        store.OpenTempFile = temp => new WatchedStream(temp, path, flushes, failAt);
        return (store, path, flushes);
    }

    [Fact]
    public void The_whole_new_copy_reaches_the_disk_before_it_replaces_the_file()
    {
        using var folder = new TempFolder();
        var (store, path, flushes) = OpenWatched(folder);
        var before = File.ReadAllText(path);

        store.SetInt("cashEarned", 600);
        Assert.True(store.Save());

        var after = File.ReadAllText(path);
        Assert.Contains("600", after);
        var toDisk = Assert.Single(flushes, f => f.ToDisk);
        Assert.Equal(new FileInfo(path).Length, toDisk.Written);
        Assert.True(toDisk.TempExists, "the temporary file was renamed before it was flushed");
        Assert.Equal(before, toDisk.Target);
        Assert.False(File.Exists(path + ".tmp"));
    }

    public static TheoryData<string> Failures => new() { "write", "flush", "rename" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_write_leaves_no_temporary_file_and_the_last_save_in_place(string failAt)
    {
        using var folder = new TempFolder();
        var (store, path, _) = OpenWatched(folder, failAt);
        var before = File.ReadAllBytes(path);
        if (failAt == "rename")
        {
            // A folder where the file should be: the copy is written and flushed, and the rename over it fails.
            File.Delete(path);
            Directory.CreateDirectory(path);
        }
        using var log = new LogCapture();

        store.SetInt("cashEarned", 600);
        Assert.False(store.Save());

        Assert.False(File.Exists(path + ".tmp"), $"a failed {failAt} left the temporary file behind");
        Assert.Contains(path, Assert.Single(log.Warnings));
        Assert.Equal(600, store.GetInt("cashEarned"));
        if (failAt != "rename") Assert.Equal(before, File.ReadAllBytes(path));
    }
}
