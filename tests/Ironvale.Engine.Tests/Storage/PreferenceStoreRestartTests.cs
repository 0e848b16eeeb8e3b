/*
 * Writes preferences with one PreferenceStore and reads them back with a second one opened on the
 * same path, which plays the part of the game after a restart. The second store knows only what is
 * in the file, so each of these tests must call Save before opening it. One test parses the saved
 * JSON itself to hold the layout steady. The last one leaves out the store and the disk and passes
 * random dictionaries straight through PreferenceFileFormat.Write and Read.
 */
using System.Text;
using System.Text.Json;
using CsCheck;
using Ironvale.Engine.Storage;

namespace Ironvale.Engine.Tests.Storage;

public class PreferenceStoreRestartTests
{
    /// <summary>
    /// The literal 16777217f is rounded to 16777216f, because a float has no room for 2^24 + 1.
    /// 1e-40f is subnormal, below the smallest normal float of about 1.2e-38.
    /// </summary>
    private static readonly float[] EdgeFloats =
    [
        0.1f, 0.8f, 1f / 3f, -0f, 0f, float.MaxValue, float.MinValue, float.Epsilon, 1e-40f,
        16777217f, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    ];

    private static readonly int[] EdgeInts = [0, -1, 1, int.MinValue, int.MaxValue];

    private static readonly string[] EdgeStrings =
    [
        "", "Yes", "quote \" backslash \\ slash /", "line\nbreak\r\ttab", "\0 nul and \u0001 control",
        "héllo ✓ 日本語 🎮", "<script>&amp;</script>", new string('x', 200_000),
    ];

    /// <summary>
    /// "format" and "values" are also property names in the file's own root object, so a preference
    /// with such a name must not clash with them. The keys must stay distinct, because each one
    /// stores its own index.
    /// </summary>
    private static readonly string[] EdgeKeys =
    [
        "cashEarned", "Coming_From_GP", "", "key with \"quotes\"", "key\nwith\nnewlines", "🎮 key", "format", "values",
    ];

    [Fact]
    public void Values_survive_a_restart_exactly()
    {
        using var folder = new TempFolder();
        var path = folder.File("preferences.json");
        var store = PreferenceStore.Open(path);
        for (var i = 0; i < EdgeInts.Length; i++) store.SetInt($"int{i}", EdgeInts[i]);
        for (var i = 0; i < EdgeFloats.Length; i++) store.SetFloat($"float{i}", EdgeFloats[i]);
        for (var i = 0; i < EdgeStrings.Length; i++) store.SetString($"string{i}", EdgeStrings[i]);
        for (var i = 0; i < EdgeKeys.Length; i++) store.SetInt(EdgeKeys[i], i);
        Assert.True(store.Save());
        Assert.False(store.IsDirty);

        // Capturing starts after the first store has saved, so the warnings checked below can come
        // only from reopening the file.
        using var log = new LogCapture();
        var reopened = PreferenceStore.Open(path);

        Assert.Empty(log.Warnings);
        Assert.False(reopened.IsDirty);
        // 42 occurs in neither number table, so a lost key returns a default that cannot pass for
        // the stored value.
        for (var i = 0; i < EdgeInts.Length; i++) Assert.Equal(EdgeInts[i], reopened.GetInt($"int{i}", 42));
        // Bits are compared because 0f and -0f are equal as numbers. A lost sign would otherwise
        // go unnoticed.
        for (var i = 0; i < EdgeFloats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(EdgeFloats[i]), BitConverter.SingleToInt32Bits(reopened.GetFloat($"float{i}", 42f)));
        for (var i = 0; i < EdgeStrings.Length; i++) Assert.Equal(EdgeStrings[i], reopened.GetString($"string{i}", "absent"));
        for (var i = 0; i < EdgeKeys.Length; i++) Assert.Equal(i, reopened.GetInt(EdgeKeys[i], -1));
    }

    [Fact]
    public void Deletions_survive_a_restart()
    {
        using var folder = new TempFolder();
        var path = folder.File("preferences.json");
        var store = PreferenceStore.Open(path);
        store.SetInt("gone", 1);
        store.SetInt("stays", 2);
        store.Save();
        // The key is already in the file from the first Save, so the second Save has to write a
        // file without it.
        store.DeleteKey("gone");
        store.Save();

        var reopened = PreferenceStore.Open(path);

        Assert.False(reopened.HasKey("gone"));
        Assert.Equal(2, reopened.GetInt("stays"));
    }

    [Fact]
    public void The_file_names_the_format_version_and_every_value_type()
    {
        using var folder = new TempFolder();
        var path = folder.File("preferences.json");
        var store = PreferenceStore.Open(path);
        store.SetInt("cashEarned", 5);
        store.SetFloat("savedVolume", 0.8f);
        store.SetFloat("whole", 2f);
        store.SetFloat("broken", float.NaN);
        store.SetString("Coming_From_GP", "Yes");
        store.Save();

        var bytes = File.ReadAllBytes(path);
        using var json = JsonDocument.Parse(bytes);
        var root = json.RootElement;
        var values = root.GetProperty("values");

        Assert.Equal(1, root.GetProperty("format").GetInt32());
        Assert.Equal(5, values.GetProperty("cashEarned").GetProperty("int").GetInt32());
        // The raw text shows that the float is written in its short form. Widened to a double
        // first, 0.8f would come out as roughly 0.800000012.
        Assert.Equal("0.8", values.GetProperty("savedVolume").GetProperty("float").GetRawText());
        // A whole float must stay tagged as a float, or a restart would read it back as an int.
        Assert.Equal(2f, values.GetProperty("whole").GetProperty("float").GetSingle());
        // JSON has no number for NaN, so it is kept as text under the "float" tag, which sets it
        // apart from a stored string "NaN".
        Assert.Equal("NaN", values.GetProperty("broken").GetProperty("float").GetString());
        Assert.Equal("Yes", values.GetProperty("Coming_From_GP").GetProperty("string").GetString());
        Assert.False(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble));
    }

    /// <summary>
    /// Kind picks which of the other three fields an entry uses: 0 the int, 1 the float, 2 the
    /// string. The unused fields are generated and ignored.
    /// </summary>
    private static readonly Gen<(int Kind, int Int, float Float, string String)> GenValue =
        Gen.Select(Gen.Int[0, 2], Gen.Int, Gen.Float, Gen.String);

    [Fact]
    public void Any_set_of_values_round_trips_through_the_file_format()
    {
        Gen.Select(Gen.String, GenValue).Array[0, 30].Sample(entries =>
        {
            var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
            foreach (var (key, v) in entries)
            {
                // The indexer lets a repeated key overwrite the earlier entry, where Add would
                // throw. Keys are cleaned first, so two that become equal by cleaning also count
                // as one.
                values[TextSafety.Clean(key)] = v.Kind switch
                {
                    0 => PreferenceValue.Of(v.Int),
                    1 => PreferenceValue.Of(v.Float),
                    _ => PreferenceValue.Of(TextSafety.Clean(v.String)),
                };
            }

            var read = PreferenceFileFormat.Read(PreferenceFileFormat.Write(values));

            Assert.Null(read.DamageReason);
            Assert.Empty(read.DroppedKeys);
            Assert.Equal(values.Count, read.Values.Count);
            // With the counts already equal, finding each expected key here also rules out extra
            // entries.
            foreach (var (key, expected) in values)
            {
                var actual = read.Values[key];
                // The file cannot keep a NaN's payload bits, only that it is NaN.
                if (expected.Kind == PreferenceKind.Float && float.IsNaN(expected.Float))
                    Assert.True(actual.Kind == PreferenceKind.Float && float.IsNaN(actual.Float), key);
                else
                    Assert.Equal(expected, actual);
            }
        }, iter: 300, threads: 1);
    }
}
