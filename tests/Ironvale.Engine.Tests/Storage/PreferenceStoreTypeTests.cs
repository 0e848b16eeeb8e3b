/*
 * Checks what PreferenceStore does when a key holds one type and is read as another. FileWith
 * writes a small file by hand, and Read asks for the key as a named type. The Lossless table holds
 * values that convert without loss, which give one info line and leave the file alone. The Damaged
 * table holds values that do not, which give the default, one warning and a copy of the file set
 * aside. The last two tests cover several damaged keys in one store, and a store with no file to
 * copy.
 */
using Ironvale.Engine.Storage;

namespace Ironvale.Engine.Tests.Storage;

// A file edited by hand, or written by an older build, may hold a key as another type than the game reads it as.
public class PreferenceStoreTypeTests
{
    /// <summary>
    /// Key and value are pasted in without escaping, so the caller must pass text that is valid
    /// JSON, such as {"int":7} for the value. The extra key "other" is a healthy neighbour that
    /// must survive damage to the first.
    /// </summary>
    private static string FileWith(TempFolder folder, string key, string taggedValue)
    {
        var path = folder.File("preferences.json");
        File.WriteAllText(path, "{\"format\":1,\"values\":{\"" + key + "\":" + taggedValue + ",\"other\":{\"int\":9}}}");
        return path;
    }

    /// <summary>
    /// The defaults -1, -1f and "default" match no expected value in Lossless, so a failed
    /// conversion cannot look like a successful one.
    /// </summary>
    private static object Read(PreferenceStore store, string key, string kind) => kind switch
    {
        "int" => store.GetInt(key, -1),
        "float" => store.GetFloat(key, -1f),
        _ => store.GetString(key, "default"),
    };

    public static TheoryData<string, string, object> Lossless => new()
    {
        // stored value, read as, value read
        { """{"string":"500"}""", "int", 500 },
        { """{"string":" -42 "}""", "int", -42 },
        { """{"string":"1500.0"}""", "int", 1500 },
        { """{"string":"2147483647"}""", "int", int.MaxValue },
        { """{"float":1500.0}""", "int", 1500 },
        { """{"float":-3}""", "int", -3 },
        { """{"float":-2147483648}""", "int", int.MinValue },
        { """{"int":7}""", "float", 7f },
        { """{"int":16777216}""", "float", 16777216f },
        { """{"string":"0.8"}""", "float", 0.8f },
        { """{"string":"2.5e-1"}""", "float", 0.25f },
    };

    [Theory]
    [MemberData(nameof(Lossless))]
    public void A_value_of_another_type_with_a_plain_meaning_is_read_as_that_with_one_log_line(string stored, string readAs, object expected)
    {
        using var folder = new TempFolder();
        var path = FileWith(folder, "cashEarned", stored);
        // Taken before the store opens, so the comparison at the end shows that converting on read
        // does not rewrite the file.
        var original = File.ReadAllBytes(path);
        using var log = new LogCapture();
        var store = PreferenceStore.Open(path);

        Assert.Equal(expected, Read(store, "cashEarned", readAs));
        // The second read must give the same value without logging again, as the single info line
        // below requires.
        Assert.Equal(expected, Read(store, "cashEarned", readAs));

        var line = Assert.Single(log.Infos);
        Assert.Contains("\"cashEarned\"", line);
        Assert.Empty(log.Warnings);
        Assert.Empty(TempFolder.AsideCopiesOf(path));
        Assert.False(store.IsDirty);
        Assert.Equal(original, File.ReadAllBytes(path));
    }

    /// <summary>
    /// Several rows sit just past a limit met in Lossless. 2147483648 is one more than
    /// int.MaxValue, and 16777217 would round to 16777216f. 1e39 is beyond the float maximum of
    /// about 3.4e38. "1e3" is refused as an int although it means 1000, while exponents are
    /// accepted for floats.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        // stored value, read as
        { """{"string":"abc"}""", "int" },
        { """{"string":""}""", "int" },
        { """{"string":"1.5"}""", "int" },
        { """{"string":"1e3"}""", "int" },
        { """{"string":"3000000000"}""", "int" },
        { """{"float":1.5}""", "int" },
        { """{"float":3e9}""", "int" },
        { """{"float":2147483648}""", "int" },
        { """{"float":"NaN"}""", "int" },
        { """{"int":16777217}""", "float" },
        { """{"string":"1e39"}""", "float" },
        { """{"string":"NaN"}""", "float" },
        { """{"string":"loud"}""", "float" },
        { """{"int":5}""", "string" },
        { """{"float":0.5}""", "string" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_value_that_cannot_stand_for_the_type_read_is_copied_aside_before_the_default_can_replace_it(string stored, string readAs)
    {
        using var folder = new TempFolder();
        var path = FileWith(folder, "cashEarned", stored);
        var original = File.ReadAllBytes(path);
        using var log = new LogCapture();
        var store = PreferenceStore.Open(path);

        var fallback = Read(store, "cashEarned", readAs);

        // An empty store asked in the same way returns the plain default, so the values inside
        // Read need not be repeated here.
        Assert.Equal(Read(PreferenceStore.InMemory(), "cashEarned", readAs), fallback);
        var aside = Assert.Single(TempFolder.AsideCopiesOf(path));
        Assert.Equal(original, File.ReadAllBytes(aside));
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("\"cashEarned\"", warning);
        Assert.Contains(aside, warning);
        // The failed read itself removes the key from the store, which is why the copy has to
        // exist by then.
        Assert.False(store.HasKey("cashEarned"));
        Assert.Equal(9, store.GetInt("other"));

        // Read again, written over and saved: no second report, no second copy, and the next start is clean.
        Read(store, "cashEarned", readAs);
        store.SetInt("cashEarned", 100);
        Assert.True(store.Save());
        Assert.Single(log.Warnings);
        // A second capture separates the lines logged by reopening from the warning the first
        // capture already holds.
        using var second = new LogCapture();
        var reopened = PreferenceStore.Open(path);
        Assert.Equal(100, reopened.GetInt("cashEarned"));
        Assert.Empty(second.Warnings);
        Assert.Single(TempFolder.AsideCopiesOf(path));
    }

    [Fact]
    public void Several_damaged_keys_share_one_copy_until_the_store_changes()
    {
        using var folder = new TempFolder();
        var path = folder.File("preferences.json");
        File.WriteAllText(path, """{"format":1,"values":{"a":{"string":"x"},"b":{"float":0.5},"c":{"string":"y"},"d":{"int":1}}}""");
        var original = File.ReadAllBytes(path);
        using var log = new LogCapture();
        var store = PreferenceStore.Open(path);

        store.GetInt("a");
        store.GetInt("b");
        // The file copied for "a" also holds the damaged "b", and nothing has been set in between,
        // so one copy serves both.
        Assert.Single(TempFolder.AsideCopiesOf(path));

        // This change is only in memory. The first copy still says 1 for "d", so damage found from
        // now on needs a copy of its own.
        store.SetInt("d", 2);
        store.GetFloat("c");
        var copies = TempFolder.AsideCopiesOf(path);
        Assert.Equal(2, copies.Length);
        // Changed since the file was read, so the later copy is of the store as it was: it still holds the damage.
        var later = PreferenceStore.Open(copies.Single(c => !File.ReadAllBytes(c).SequenceEqual(original)));
        Assert.Equal(("y", 2), (later.GetString("c"), later.GetInt("d")));
        // One warning for each of "a", "b" and "c", though there are only two copies. Opening the
        // later copy and reading "c" as the string it is must add none.
        Assert.Equal(3, log.Warnings.Count);
    }

    [Fact]
    public void A_store_without_a_file_still_reports_the_damaged_value()
    {
        using var log = new LogCapture();
        var store = PreferenceStore.InMemory();
        store.SetString("cashEarned", "lots");

        Assert.Equal(0, store.GetInt("cashEarned"));

        var warning = Assert.Single(log.Warnings);
        Assert.Contains("\"cashEarned\"", warning);
        // With no file to copy, the warning text is where the dropped value is kept.
        Assert.Contains("\"lots\"", warning);
    }
}
