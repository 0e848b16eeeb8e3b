/*
 * Checks that PreferenceStore loses nothing when its file cannot be written. Changes stay in
 * memory and dirty, a run of failures is reported once, and saving works again when the obstacle
 * is gone. Prepare supplies a path with actions that block and unblock it, and ManualClock
 * controls the wait that SaveIfChanged keeps between attempts, which Save ignores. The last two
 * tests start with a bad path: a folder that cannot be created makes Save fail, while an unusable
 * path string gives a store without a file, whose Save succeeds.
 */
using Ironvale.Engine.Storage;

namespace Ironvale.Engine.Tests.Storage;

// Tests run as root, so read-only permissions would not stop a write; these obstacles stop anyone.
public class PreferenceStoreWriteFailureTests
{
    public enum Obstacle
    {
        FilePathIsADirectory,
        FolderIsAFile,
    }

    /// <summary>
    /// Raise must run after the store is opened, because both variants need the "data" folder to
    /// exist and opening creates it. Removing the FolderIsAFile obstacle leaves no folder at all,
    /// so the next save has to create it again.
    /// </summary>
    private static (string Path, Action Raise, Action Remove) Prepare(TempFolder folder, Obstacle obstacle)
    {
        var path = folder.File("data", "preferences.json");
        var data = folder.File("data");
        return obstacle switch
        {
            Obstacle.FilePathIsADirectory => (path, () => { File.Delete(path); Directory.CreateDirectory(path); }, () => Directory.Delete(path)),
            _ => (path, () => { Directory.Delete(data, recursive: true); File.WriteAllText(data, "in the way"); }, () => File.Delete(data)),
        };
    }

    [Theory]
    [InlineData(Obstacle.FilePathIsADirectory)]
    [InlineData(Obstacle.FolderIsAFile)]
    public void A_failing_write_warns_once_keeps_the_changes_and_recovers(Obstacle obstacle)
    {
        using var folder = new TempFolder();
        var (path, raise, remove) = Prepare(folder, obstacle);
        var clock = new ManualClock();
        var store = PreferenceStore.Open(path, clock);
        store.SetInt("cashEarned", 5);
        raise();
        using var log = new LogCapture();

        // The first frame already makes one failed attempt and the Save after the loop makes
        // another, so the single warning covers at least two failures.
        for (var frame = 0; frame < 10; frame++)
        {
            store.SaveIfChanged();
            clock.Advance(0.5);
        }
        Assert.False(store.Save());

        var warning = Assert.Single(log.Warnings);
        Assert.Contains(path, warning);
        Assert.True(store.IsDirty);
        Assert.Equal(5, store.GetInt("cashEarned"));

        remove();
        store.SaveIfChanged();
        Assert.True(store.IsDirty); // the failed Save just now restarted the retry wait
        clock.Advance(PreferenceStore.RetryInterval.TotalSeconds);
        store.SaveIfChanged();

        Assert.False(store.IsDirty);
        Assert.Single(log.Infos, line => line.Contains("again after"));
        Assert.Equal(5, PreferenceStore.Open(path).GetInt("cashEarned"));
        // The temporary file beside the target must be gone after a successful write.
        Assert.False(File.Exists(path + ".tmp"));

        // A new obstacle is a new failure streak, worth its own warning.
        store.SetInt("cashEarned", 6);
        raise();
        store.SaveIfChanged();
        store.SaveIfChanged();
        Assert.Equal(2, log.Warnings.Count);
    }

    [Fact]
    public void Save_tries_again_at_once_but_the_end_of_frame_write_waits()
    {
        using var folder = new TempFolder();
        var (path, raise, remove) = Prepare(folder, Obstacle.FilePathIsADirectory);
        var clock = new ManualClock();
        var store = PreferenceStore.Open(path, clock);
        store.SetInt("a", 1);
        raise();
        // This failed attempt starts the wait. The obstacle goes away straight after it, so from
        // here on only the wait can keep the store dirty.
        store.SaveIfChanged();
        remove();

        // 1.9 seconds is just short of the retry interval, so SaveIfChanged must still hold back.
        clock.Advance(1.9);
        store.SaveIfChanged();
        Assert.True(store.IsDirty);

        Assert.True(store.Save()); // the exit path never waits
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void A_folder_that_cannot_be_created_leaves_a_working_store_in_memory()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("blocker"), "a file where a folder should be");
        var path = folder.File("blocker", "preferences.json");
        using var log = new LogCapture();

        var store = PreferenceStore.Open(path);
        store.SetString("name", "kept");

        Assert.Equal("kept", store.GetString("name"));
        Assert.False(store.Save());
        Assert.Equal(2, log.Warnings.Count); // one for the folder, one for the failed write
        Assert.All(log.Warnings, w => Assert.Contains(folder.File("blocker"), w));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("bad\0path")]
    public void An_unusable_path_gives_an_in_memory_store(string? path)
    {
        using var log = new LogCapture();

        var store = PreferenceStore.Open(path!);
        store.SetInt("a", 1);

        Assert.Null(store.FilePath);
        // With no file behind the store there is nothing that can fail, so Save reports success,
        // unlike the blocked folder above.
        Assert.True(store.Save());
        Assert.Equal(1, store.GetInt("a"));
        Assert.Single(log.Warnings);
    }
}
