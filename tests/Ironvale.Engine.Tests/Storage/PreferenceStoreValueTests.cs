/*
 * Covers the rules of PreferenceStore call by call: what typed reads return, which calls make the
 * store dirty, and how null keys and broken text are treated. The two tables hold delegates that
 * run against a new in-memory store for each row, so rows cannot affect one another. The surrogate
 * test alone uses a file, because it compares the live store with a reopened one. The last test
 * goes through the static Preferences facade, whose store is shared state and has to be put back.
 */
using Ironvale.Engine.Storage;

namespace Ironvale.Engine.Tests.Storage;

public class PreferenceStoreValueTests
{
    /// <summary>
    /// Each row is a label, a setup, a read and the expected result. Where a stored value should
    /// come back, the default differs from it: "int reads back" stores -12 and offers 7. In "float
    /// replaces an int" the answer is -1 because 1.5 is not whole, and the earlier 1 must not
    /// reappear.
    /// </summary>
    public static TheoryData<string, Action<PreferenceStore>, Func<PreferenceStore, object>, object> Reads => new()
    {
        { "absent int reads the default", _ => { }, s => s.GetInt("k", 7), 7 },
        { "absent float reads the default", _ => { }, s => s.GetFloat("k", 2.5f), 2.5f },
        { "absent string reads the default", _ => { }, s => s.GetString("k", "d"), "d" },
        { "absent int without a default reads 0", _ => { }, s => s.GetInt("k"), 0 },
        { "absent float without a default reads 0", _ => { }, s => s.GetFloat("k"), 0f },
        { "absent string without a default reads empty", _ => { }, s => s.GetString("k"), "" },
        { "a null string default reads empty", _ => { }, s => s.GetString("k", null!), "" },
        { "int reads back", s => s.SetInt("k", -12), s => s.GetInt("k", 7), -12 },
        { "float reads back", s => s.SetFloat("k", 0.8f), s => s.GetFloat("k", 7f), 0.8f },
        { "string reads back", s => s.SetString("k", "Yes"), s => s.GetString("k"), "Yes" },
        { "int reads as a float", s => s.SetInt("k", 3), s => s.GetFloat("k", 9f), 3f },
        { "int read as string is the default", s => s.SetInt("k", 3), s => s.GetString("k", "d"), "d" },
        { "a whole float reads as an int", s => s.SetFloat("k", 3f), s => s.GetInt("k", -1), 3 },
        { "numeric text reads as an int", s => s.SetString("k", "3"), s => s.GetInt("k", -1), 3 },
        { "numeric text reads as a float", s => s.SetString("k", "3"), s => s.GetFloat("k", -1f), 3f },
        { "int replaces a string", s => { s.SetString("k", "x"); s.SetInt("k", 4); }, s => s.GetInt("k"), 4 },
        { "the replaced string is gone", s => { s.SetString("k", "x"); s.SetInt("k", 4); }, s => s.GetString("k", "gone"), "gone" },
        { "float replaces an int", s => { s.SetInt("k", 1); s.SetFloat("k", 1.5f); }, s => s.GetInt("k", -1), -1 },
        { "string replaces a float", s => { s.SetFloat("k", 1f); s.SetString("k", "s"); }, s => s.GetString("k"), "s" },
        { "a deleted key reads the default", s => { s.SetInt("k", 4); s.DeleteKey("k"); }, s => s.GetInt("k", 8), 8 },
        { "deleting leaves other keys", s => { s.SetInt("k", 4); s.SetInt("j", 5); s.DeleteKey("k"); }, s => s.GetInt("j"), 5 },
        { "delete all clears every type", s => { s.SetInt("a", 1); s.SetString("b", "x"); s.DeleteAll(); }, s => s.HasKey("a") || s.HasKey("b"), false },
        { "has a set key, even an empty string", s => s.SetString("k", ""), s => s.HasKey("k"), true },
        { "has no absent key", _ => { }, s => s.HasKey("k"), false },
        { "has no deleted key", s => { s.SetFloat("k", 1f); s.DeleteKey("k"); }, s => s.HasKey("k"), false },
        { "a null string is stored as empty", s => s.SetString("k", null!), s => s.GetString("k", "d"), "" },
        { "keys are case-sensitive", s => s.SetInt("K", 1), s => s.GetInt("k", -1), -1 },
        { "the empty key is an ordinary key", s => s.SetInt("", 3), s => s.GetInt(""), 3 },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Reads_follow_the_typed_rules(string behaviour, Action<PreferenceStore> setup, Func<PreferenceStore, object> read, object expected)
    {
        // The label only names the row in the test results. The discard marks the parameter as
        // used on purpose.
        _ = behaviour;
        var store = PreferenceStore.InMemory();
        setup(store);
        Assert.Equal(expected, read(store));
    }

    [Fact]
    public void Null_keys_are_ignored_with_a_single_warning()
    {
        using var log = new LogCapture();
        var store = PreferenceStore.InMemory();
        store.SetInt("kept", 1);
        // Saving clears the dirty flag left by the line above, so the check at the end shows that
        // null-key calls do not set it.
        store.Save();

        // Three rounds of eight calls make 24 uses of a null key, yet only one warning may be
        // logged.
        for (var i = 0; i < 3; i++)
        {
            store.SetInt(null!, 1);
            store.SetFloat(null!, 1f);
            store.SetString(null!, "x");
            store.DeleteKey(null!);
            // A read with a null key returns the caller's default, just as an absent key does.
            Assert.Equal(5, store.GetInt(null!, 5));
            Assert.Equal(5f, store.GetFloat(null!, 5f));
            Assert.Equal("d", store.GetString(null!, "d"));
            Assert.False(store.HasKey(null!));
        }

        Assert.Single(log.Warnings);
        Assert.Contains("null key", log.Warnings[0]);
        Assert.False(store.IsDirty);
        Assert.Equal(1, store.GetInt("kept"));
    }

    /// <summary>
    /// The last column says whether the change must leave the store dirty. Plain == would get two
    /// rows wrong: NaN never equals itself, yet writing it again is no change, and 0f equals -0f,
    /// yet replacing one with the other is. The type counts too, so 1f over the int 1 is a change.
    /// A read can also dirty the store, when it drops a value that cannot be converted.
    /// </summary>
    public static TheoryData<string, Action<PreferenceStore>, bool> Changes => new()
    {
        { "same int again", s => s.SetInt("i", 1), false },
        { "same float again", s => s.SetFloat("f", 0.5f), false },
        { "same string again", s => s.SetString("s", "x"), false },
        { "same NaN again", s => s.SetFloat("nan", float.NaN), false },
        { "deleting an absent key", s => s.DeleteKey("absent"), false },
        { "reading a key as a type it converts to", s => s.GetFloat("i"), false },
        { "reading a key as a type it cannot stand for drops it", s => s.GetString("i"), true },
        { "a new int", s => s.SetInt("i", 2), true },
        { "zero over negative zero", s => s.SetFloat("negzero", 0f), true },
        { "a new string", s => s.SetString("s", "y"), true },
        { "same number as another type", s => s.SetFloat("i", 1f), true },
        { "a new key", s => s.SetInt("new", 0), true },
        { "deleting a key", s => s.DeleteKey("s"), true },
        { "deleting all", s => s.DeleteAll(), true },
    };

    // Game code often writes the same value every frame; only real changes may cost a file write.
    [Theory]
    [MemberData(nameof(Changes))]
    public void Only_real_changes_make_the_store_dirty(string behaviour, Action<PreferenceStore> change, bool dirty)
    {
        _ = behaviour;
        var store = PreferenceStore.InMemory();
        // The keys and values here are the starting state that the rows of Changes rely on, so the
        // two must be edited together.
        store.SetInt("i", 1);
        store.SetFloat("f", 0.5f);
        store.SetString("s", "x");
        store.SetFloat("nan", float.NaN);
        store.SetFloat("negzero", -0f);
        // Saving first means that a dirty flag seen at the end can come only from the change under
        // test.
        Assert.True(store.Save());
        Assert.False(store.IsDirty);

        change(store);

        Assert.Equal(dirty, store.IsDirty);
    }

    [Fact]
    public void Deleting_all_from_an_empty_store_changes_nothing()
    {
        var store = PreferenceStore.InMemory();
        // The same call dirties a store that holds keys, so the flag depends on something really
        // being removed.
        store.DeleteAll();
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void Unpaired_surrogates_are_replaced_at_once_so_a_restart_reads_the_same_text()
    {
        using var folder = new TempFolder();
        var path = folder.File("preferences.json");
        var store = PreferenceStore.Open(path);

        store.SetString("name\uD800", "cut emoji \uD83C");
        // Both halves are present here, so the pair is valid text and must pass through unchanged.
        store.SetString("pair", "\uD83C\uDFAE");
        Assert.True(store.Save());

        // The live store comes first: it must already return the replaced text, not only after the
        // file has been read again.
        foreach (var s in new[] { store, PreferenceStore.Open(path) })
        {
            Assert.Equal("cut emoji \uFFFD", s.GetString("name\uFFFD"));
            // Keys are cleaned on lookup too, so the name used for writing still finds its value.
            // It also means that both spellings name the same entry.
            Assert.Equal("cut emoji \uFFFD", s.GetString("name\uD800"));
            Assert.Equal("\uD83C\uDFAE", s.GetString("pair"));
        }
    }

    [Fact]
    public void The_facade_forwards_to_the_current_store_and_refuses_null()
    {
        // The store is static and outlives this test, so it is remembered here and restored in the
        // finally block even when an assertion fails.
        var original = Preferences.Store;
        using var log = new LogCapture();
        try
        {
            var store = PreferenceStore.InMemory();
            Preferences.Store = store;
            Preferences.SetInt("a", 1);
            Preferences.SetFloat("b", 2f);
            Preferences.SetString("c", "3");
            // The values are read from the store directly and then through the facade, so both
            // directions of forwarding are checked separately.
            Assert.Equal((1, 2f, "3"), (store.GetInt("a"), store.GetFloat("b"), store.GetString("c")));
            Assert.Equal((1, 2f, "3"), (Preferences.GetInt("a"), Preferences.GetFloat("b"), Preferences.GetString("c")));
            Preferences.DeleteKey("a");
            Assert.False(Preferences.HasKey("a"));
            Assert.True(Preferences.Save());
            Assert.False(store.IsDirty);
            Preferences.DeleteAll();
            Assert.False(store.HasKey("b"));

            // Assigning null must leave a usable store behind and log the one warning counted
            // below. "b" was removed by DeleteAll, so the read returns its default of 9.
            Preferences.Store = null!;
            Assert.NotNull(Preferences.Store);
            Assert.Equal(9, Preferences.GetInt("b", 9));
            Assert.Single(log.Warnings);
        }
        finally
        {
            Preferences.Store = original;
        }
    }
}
