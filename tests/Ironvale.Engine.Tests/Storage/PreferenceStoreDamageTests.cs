/*
 * Feeds PreferenceStore.Open damaged, cut, hand-edited and missing files and checks what it keeps,
 * what it logs and what it leaves on disk. Damage comes in two grades. A file that cannot be read
 * as a whole is moved aside and the store starts empty; a file with some bad entries is copied
 * aside, keeps its good entries and leaves the store dirty, so that the next save cleans it.
 * Either way the aside copy holds the exact bytes found and one warning names it. Leftover
 * temporary files, missing files and harmless hand edits must pass without a warning.
 */
using System.Text;
using Ironvale.Engine.Storage;

namespace Ironvale.Engine.Tests.Storage;

public class PreferenceStoreDamageTests
{
    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Splices raw bytes between two pieces of text, since invalid UTF-8 cannot be had by encoding
    /// a C# string.
    /// </summary>
    private static byte[] Concat(string before, byte[] middle, string after) => [.. Utf8(before), .. middle, .. Utf8(after)];

    /// <summary>
    /// Each case breaks something the whole file depends on: the JSON itself, an object at the
    /// root, a format that is the number 1, or a values object. The truncated case contains a
    /// complete entry "a", which must still not be salvaged, as the HasKey check in the test shows.
    /// </summary>
    public static TheoryData<string, byte[]> WhollyDamaged => new()
    {
        { "empty", [] },
        { "blank", Utf8(" \r\n\t") },
        { "truncated", Utf8("{\n  \"format\": 1,\n  \"values\": {\n    \"a\": {\n      \"int\": 5\n    },\n    \"b\": {\n      \"flo") },
        { "not json", Utf8("not json") },
        { "array root", Utf8("[]") },
        { "null root", Utf8("null") },
        { "number root", Utf8("42") },
        { "no format", Utf8("""{"values":{"a":{"int":5}}}""") },
        { "format as text", Utf8("""{"format":"1","values":{"a":{"int":5}}}""") },
        { "newer format", Utf8("""{"format":2,"values":{"a":{"int":5}}}""") },
        { "no values", Utf8("""{"format":1}""") },
        { "values as array", Utf8("""{"format":1,"values":[{"int":5}]}""") },
        { "two documents", Utf8("""{"format":1,"values":{}}{"format":1,"values":{}}""") },
        { "binary noise", [0x00, 0xFF, 0xFE, 0x7B, 0x22, 0x80, 0x22] },
    };

    [Theory]
    [MemberData(nameof(WhollyDamaged))]
    public void A_wholly_damaged_file_is_moved_aside_and_play_starts_from_defaults(string kind, byte[] content)
    {
        // The kind only labels the case in the test results; the discard marks it as used.
        _ = kind;
        using var folder = new TempFolder();
        var path = folder.File("preferences.json");
        File.WriteAllBytes(path, content);
        using var log = new LogCapture();

        var store = PreferenceStore.Open(path);

        var aside = Assert.Single(TempFolder.AsideCopiesOf(path));
        Assert.Equal(content, File.ReadAllBytes(aside));
        // The file was moved and not copied, so its place is free for the next save. Partly
        // damaged files are treated differently and stay where they are.
        Assert.False(File.Exists(path));
        var warning = Assert.Single(log.Warnings);
        Assert.Contains(path, warning);
        Assert.Contains(aside, warning);
        Assert.False(store.HasKey("a"));
        Assert.Equal(-1, store.GetInt("a", -1));
        // Starting from defaults is not a change, so there is nothing to save until a value is
        // set.
        Assert.False(store.IsDirty);

        // Play goes on: the next save writes a good file that opens without complaint.
        store.SetInt("a", 3);
        Assert.True(store.Save());
        // A separate capture, so the warning about the damage is not mixed up with what the second
        // open logs.
        using var second = new LogCapture();
        Assert.Equal(3, PreferenceStore.Open(path).GetInt("a"));
        Assert.Empty(second.Warnings);
    }

    [Theory]
    [InlineData(0.1)]
    [InlineData(0.5)]
    [InlineData(0.9)]
    [InlineData(0.999)]
    public void A_real_file_cut_short_is_moved_aside(double keptFraction)
    {
        using var folder = new TempFolder();
        var path = folder.File("preferences.json");
        var store = PreferenceStore.Open(path);
        // The values alone add up to 1900 characters (0 + 10 + ... + 190), so even a fraction of
        // 0.999 cuts off at least two bytes.
        for (var i = 0; i < 20; i++) store.SetString($"key{i}", new string('v', i * 10));
        store.Save();
        var full = File.ReadAllBytes(path);
        var cut = full[..(int)(full.Length * keptFraction)];
        File.WriteAllBytes(path, cut);
        using var log = new LogCapture();

        var reopened = PreferenceStore.Open(path);

        Assert.Single(log.Warnings);
        Assert.Equal(cut, File.ReadAllBytes(Assert.Single(TempFolder.AsideCopiesOf(path))));
        // Nothing is salvaged from a cut file, even when nearly all of it is still there.
        Assert.False(reopened.HasKey("key0"));
    }

    /// <summary>
    /// In each case the outer JSON is sound and one entry is bad, next to a good one that must
    /// survive. The number cases sit at the edges: 2147483648 is one above the largest int and is
    /// dropped, while -2147483648 is the smallest int and is kept; 1e39 exceeds the float maximum
    /// of about 3.4e38. A float may also be the text "-Infinity", but not any other word such as
    /// "lots". A key that cannot be decoded appears in the warning under a fixed phrase.
    /// </summary>
    public static TheoryData<string, byte[], string, string, string> PartlyDamaged => new()
    {
        // kind, file content, dropped key, kept key, kept value as "type:value"
        { "int holding text", Utf8("""{"format":1,"values":{"a":{"int":"abc"},"b":{"int":2}}}"""), "a", "b", "int:2" },
        { "int above 32 bits", Utf8("""{"format":1,"values":{"big":{"int":2147483648},"ok":{"string":"x"}}}"""), "big", "ok", "string:x" },
        { "int below 32 bits", Utf8("""{"format":1,"values":{"small":{"int":-2147483649},"ok":{"int":-2147483648}}}"""), "small", "ok", "int:-2147483648" },
        { "int with a fraction", Utf8("""{"format":1,"values":{"frac":{"int":1.5},"ok":{"float":1.5}}}"""), "frac", "ok", "float:1.5" },
        { "float beyond range", Utf8("""{"format":1,"values":{"huge":{"float":1e39},"ok":{"float":-2}}}"""), "huge", "ok", "float:-2" },
        { "float as unknown word", Utf8("""{"format":1,"values":{"word":{"float":"lots"},"ok":{"float":"-Infinity"}}}"""), "word", "ok", "float:-Infinity" },
        { "string holding null", Utf8("""{"format":1,"values":{"n":{"string":null},"ok":{"string":""}}}"""), "n", "ok", "string:" },
        { "unknown type tag", Utf8("""{"format":1,"values":{"d":{"double":1.5},"ok":{"float":0.5}}}"""), "d", "ok", "float:0.5" },
        { "bare value", Utf8("""{"format":1,"values":{"bare":5,"ok":{"int":1}}}"""), "bare", "ok", "int:1" },
        { "no type tag", Utf8("""{"format":1,"values":{"empty":{},"ok":{"int":1}}}"""), "empty", "ok", "int:1" },
        { "two type tags", Utf8("""{"format":1,"values":{"two":{"int":1,"float":2},"ok":{"int":1}}}"""), "two", "ok", "int:1" },
        { "key not UTF-8", Concat("{\"format\":1,\"values\":{\"", [0xC3, 0x28], "\":{\"int\":1},\"ok\":{\"int\":7}}}"), "(a key that is not valid UTF-8)", "ok", "int:7" },
        { "string not UTF-8", Concat("{\"format\":1,\"values\":{\"bad\":{\"string\":\"", [0xFF, 0xFE], "\"},\"ok\":{\"int\":7}}}"), "bad", "ok", "int:7" },
    };

    [Theory]
    [MemberData(nameof(PartlyDamaged))]
    public void Bad_entries_are_dropped_good_ones_kept_and_the_original_copied_aside(
        string kind, byte[] content, string droppedKey, string keptKey, string keptValue)
    {
        _ = kind;
        using var folder = new TempFolder();
        var path = folder.File("preferences.json");
        File.WriteAllBytes(path, content);
        using var log = new LogCapture();

        var store = PreferenceStore.Open(path);

        // Compares type and value in one string, so an int that came back as a float would fail
        // even with an equal number.
        Assert.Equal(keptValue, Describe(store, keptKey));
        Assert.False(store.HasKey(droppedKey));
        var aside = Assert.Single(TempFolder.AsideCopiesOf(path));
        Assert.Equal(content, File.ReadAllBytes(aside));
        // The damaged file stays in place untouched, because its good entries are still needed if
        // the program ends before the next save.
        Assert.Equal(content, File.ReadAllBytes(path));
        var warning = Assert.Single(log.Warnings);
        Assert.Contains($"\"{droppedKey}\"", warning);
        Assert.Contains(path, warning);
        Assert.Contains(aside, warning);

        // The cleaned file is written at the next save, so the damage is not reported on every start.
        Assert.True(store.IsDirty);
        Assert.True(store.Save());
        using var second = new LogCapture();
        var reopened = PreferenceStore.Open(path);
        Assert.Empty(second.Warnings);
        Assert.Equal(keptValue, Describe(reopened, keptKey));
        // Still one copy: the second open read the cleaned file and had nothing to set aside.
        Assert.Single(TempFolder.AsideCopiesOf(path));
    }

    [Fact]
    public void The_warning_for_many_dropped_keys_stays_one_bounded_line()
    {
        using var folder = new TempFolder();
        var path = folder.File("preferences.json");
        // The doubled backslash puts the JSON escape \n into each key, as in "bad\n0", which
        // becomes a real line break once parsed. The value is text under an int tag, so all 50
        // entries are dropped.
        var entries = string.Join(",", Enumerable.Range(0, 50).Select(i => $"\"bad\\n{i}\":{{\"int\":\"x\"}}"));
        File.WriteAllText(path, """{"format":1,"values":{""" + entries + ""","ok":{"int":1}}}""");
        using var log = new LogCapture();

        var store = PreferenceStore.Open(path);

        var warning = Assert.Single(log.Warnings);
        // The line breaks inside the keys must not reach the log as they are, or one warning would
        // spread over many lines.
        Assert.DoesNotContain('\n', warning);
        Assert.Contains("50 unreadable entries", warning);
        // 50 dropped less 40 more leaves ten keys that the warning may name.
        Assert.Contains("and 40 more", warning);
        Assert.Equal(1, store.GetInt("ok"));
    }

    [Fact]
    public void A_later_damage_never_overwrites_an_earlier_aside_copy()
    {
        using var folder = new TempFolder();
        var path = folder.File("preferences.json");
        var clock = new ManualClock(); // same timestamp both times, so only the name suffix keeps them apart
        using var log = new LogCapture();

        File.WriteAllText(path, "first damage");
        PreferenceStore.Open(path, clock);
        // This damage is partial, so the file is copied aside and stays, while the first and third
        // are moved. All three copies must still get names of their own.
        File.WriteAllText(path, """{"format":1,"values":{"a":{"int":"second damage"}}}""");
        PreferenceStore.Open(path, clock);
        File.WriteAllText(path, "third damage");
        PreferenceStore.Open(path, clock);

        // Sorted by content on both sides, because the order in which the copies are listed says
        // nothing about which came first.
        var asides = TempFolder.AsideCopiesOf(path).Select(File.ReadAllText).Order(StringComparer.Ordinal);
        string[] damages = ["first damage", """{"format":1,"values":{"a":{"int":"second damage"}}}""", "third damage"];
        Assert.Equal(damages.Order(StringComparer.Ordinal), asides);
        Assert.Equal(3, log.Warnings.Count);
    }

    [Fact]
    public void A_byte_order_mark_and_hand_edits_are_not_damage()
    {
        using var folder = new TempFolder();
        var path = folder.File("preferences.json");
        // Holds four things a strict JSON reader may refuse: a byte order mark, a comment and two
        // trailing commas. The 2 under "float" has no decimal point and must still be read as a
        // float.
        File.WriteAllText(path, """
            {
              // edited by hand
              "format": 1,
              "values": { "a": { "int": 1 }, "b": { "float": 2 }, },
            }
            """, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        using var log = new LogCapture();

        var store = PreferenceStore.Open(path);

        Assert.Empty(log.Warnings);
        Assert.Empty(TempFolder.AsideCopiesOf(path));
        Assert.Equal((1, 2f), (store.GetInt("a"), store.GetFloat("b")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_temp_file_left_by_a_killed_write_is_removed_and_the_real_file_counts(bool realFileExists)
    {
        using var folder = new TempFolder();
        var path = folder.File("preferences.json");
        if (realFileExists) File.WriteAllText(path, """{"format":1,"values":{"a":{"int":1}}}""");
        // Here "a" is 2, while the real file has 1, so the value read below tells which file was
        // used; -1 means neither. The text breaks off inside "b", as an interrupted write would.
        File.WriteAllText(path + ".tmp", """{"format":1,"values":{"a":{"int":2},"b":{"in""");
        using var log = new LogCapture();

        var store = PreferenceStore.Open(path);

        Assert.Empty(log.Warnings);
        Assert.False(File.Exists(path + ".tmp"));
        // Without a real file the temporary one is not used in its place: the default comes back.
        Assert.Equal(realFileExists ? 1 : -1, store.GetInt("a", -1));
        Assert.False(store.HasKey("b"));
    }

    [Fact]
    public void A_missing_file_is_a_fresh_install_without_a_log_line()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();

        // None of the folders in this path exist yet; Open creates them although nothing has been
        // saved.
        var store = PreferenceStore.Open(folder.File("new", "deeper", "preferences.json"));

        // Both levels are checked, since a first start should not even leave an info line.
        Assert.Empty(log.Infos.Concat(log.Warnings));
        Assert.True(Directory.Exists(folder.File("new", "deeper")));
        Assert.False(store.HasKey("a"));
    }

    /// <summary>
    /// Asks for the kind first and then uses the matching getter, giving "int:2" or "float:1.5" in
    /// the form used by the kept values in PartlyDamaged. The invariant culture keeps the decimal
    /// point a point on every machine.
    /// </summary>
    private static string Describe(PreferenceStore store, string key) => store.KindOf(key) switch
    {
        PreferenceKind.Int => $"int:{store.GetInt(key)}",
        PreferenceKind.Float => $"float:{store.GetFloat(key).ToString(System.Globalization.CultureInfo.InvariantCulture)}",
        PreferenceKind.String => $"string:{store.GetString(key)}",
        _ => "absent",
    };
}
