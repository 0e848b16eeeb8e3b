/*
 * Feeds generated and hand-written input to the cross-promotion catalogue parser and to the
 * start-up remote fetch, then checks what was kept. The catalogue tests call
 * CrossPomotoinData.Parse directly, with raw text or a JSON tree serialised by the test, and look
 * at its two lists and the lines it reports. The last test starts an AdsRig whose remote store
 * holds twelve generated texts and reads the fields of rig.Ads after ten frames. Its expectations
 * come from Bool and Whole, which take the remote value when it reads as its type and the authored
 * value otherwise.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using CsCheck;
using Ironvale.AdsService;
using Ironvale.Engine.Core;
using Ironvale.Engine.Tests.Reliability;
using Ironvale.Tests.AdsService;

namespace Ironvale.Tests.Reliability;

// What the service reads from the remote configuration is whatever someone typed into a console: every value of
// every key, and the cross-promotion catalogue inside one of them, may be anything at all.
public class RemoteDataFuzzTests
{
    /// <summary>
    /// Spelled exactly as the properties in the JSON of these tests; a corrected spelling here
    /// would stop the generators from using the names the parser looks for.
    /// </summary>
    private static readonly string[] CatalogueKeys = ["iconAdsdata", "InterstatialAdsdata", "package", "ImageLink", "id"];

    [Fact]
    public void A_catalogue_of_any_text_gives_lists_of_records_and_never_throws()
    {
        JsonFuzz.Text(CatalogueKeys).Sample(text =>
        {
            // Declared inside the lambda, so each sample counts from zero and samples that CsCheck
            // runs in parallel share nothing.
            int lines = 0;
            var data = CrossPomotoinData.Parse(text, _ => lines++);
            Assert.NotNull(data.iconAdsdata);
            Assert.NotNull(data.InterstatialAdsdata);
            // Empty lists pass: text that is no catalogue only has to give two lists, while a
            // record that is kept must have no null field.
            Assert.All(data.iconAdsdata.Concat(data.InterstatialAdsdata), r => Assert.True(r.package != null && r.ImageLink != null && r.id != null));
            // Problems are summed up per list, so even a huge broken catalogue costs a handful of lines.
            Assert.True(lines <= 6, $"{lines} report lines");
        }, iter: 2_000, print: JsonFuzz.Short);
    }

    [Fact]
    public void A_record_field_holding_an_escaped_lone_surrogate_reads_as_empty_and_the_rest_is_kept()
    {
        var lines = new List<string>();
        var data = CrossPomotoinData.Parse("""
            { "InterstatialAdsdata": [ { "package": "org.a", "ImageLink": "\ud800", "id": "a" }, { "package": "org.b", "id": "b" } ] }
            """, lines.Add);
        Assert.Equal(["org.a", "org.b"], data.InterstatialAdsdata.Select(r => r.package));
        Assert.Equal("", data.InterstatialAdsdata[0].ImageLink);
        Assert.Contains(lines, l => l.Contains("not strings", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first case puts the bad name inside a record, the second beside the list at the top
    /// level. Only org.b is required, so the record with the bad name may be kept or dropped.
    /// </summary>
    [Theory]
    [InlineData("""{ "InterstatialAdsdata": [ { "\udc00\udc00\udc00": 1, "package": "org.a", "id": "a" }, { "package": "org.b", "id": "b" } ] }""", "org.b")]
    [InlineData("""{ "\ud800\ud800\ud800\ud800": [], "InterstatialAdsdata": [ { "package": "org.b", "id": "b" } ] }""", "org.b")]
    public void A_name_holding_an_escaped_lone_surrogate_costs_at_most_its_own_record(string json, string kept)
    {
        var data = CrossPomotoinData.Parse(json, _ => { });
        Assert.Contains(kept, data.InterstatialAdsdata.Select(r => r.package));
    }

    /// <summary>
    /// Static initialisers run in textual order, so this has to stay below CatalogueKeys or it
    /// would be handed null.
    /// </summary>
    private static readonly Gen<JsonNode?> Junk = JsonFuzz.Node(CatalogueKeys);

    private static readonly Gen<(string Package, string Link, string Id)> Record =
        Gen.Select(Gen.String, Gen.String, Gen.String[Gen.Char.AlphaNumeric, 0, 8]);

    /// <summary>
    /// About three items in four are good, and each carries its expected tuple along. Junk objects
    /// are filtered out because one could be read as a record that the expected list does not hold.
    /// </summary>
    [Fact]
    public void Good_records_survive_bad_neighbours_in_order()
    {
        // Each list mixes good records with junk items and records whose fields have the wrong type.
        var item = Gen.Frequency<(bool Good, JsonNode? Node, (string, string, string) Record)>(
            (3, Record.Select(r => (true, (JsonNode?)new JsonObject { ["package"] = r.Package, ["ImageLink"] = r.Link, ["id"] = r.Id, ["extra"] = 1 }, r))),
            (1, Junk.Where(n => n is not JsonObject).Select(n => (false, n, ("", "", "")))));
        Gen.Select(item.Array[0, 12], item.Array[0, 12]).Sample((icons, inters) =>
        {
            // A JsonNode can have only one parent, so clones go into the tree and the generated
            // nodes stay free for reuse. A null item stays null and is written as a JSON null.
            var root = new JsonObject
            {
                ["iconAdsdata"] = new JsonArray(icons.Select(i => i.Node?.DeepClone()).ToArray()),
                ["InterstatialAdsdata"] = new JsonArray(inters.Select(i => i.Node?.DeepClone()).ToArray()),
                ["unknown"] = "ignored",
            };
            var data = CrossPomotoinData.Parse(root.ToJsonString(), _ => { });
            // Sequence equality checks order as well as content: good, junk, good must give
            // exactly the two good records, first one first.
            Assert.Equal(icons.Where(i => i.Good).Select(i => i.Record), data.iconAdsdata.Select(r => (r.package, r.ImageLink, r.id)));
            Assert.Equal(inters.Where(i => i.Good).Select(i => i.Record), data.InterstatialAdsdata.Select(r => (r.package, r.ImageLink, r.id)));
        }, iter: 500);
    }

    // Mostly texts that read as the right type, so every run also checks that good values are applied.
    private static readonly Gen<string> ValueText = Gen.Frequency(
        (2, Gen.OneOf<string>("true", "false", "TRUE", " false ", "1", "0")),
        (2, Gen.Long.Select(l => l.ToString(CultureInfo.InvariantCulture))),
        (1, Gen.OneOf<string>("", "maybe", "{}", "12.5", "1e40", "NaN", "-0", "45.0", "9223372036854775808")),
        (1, Gen.String));

    [Fact]
    public void Any_remote_values_apply_where_they_read_as_their_type_and_leave_the_authored_value_elsewhere()
    {
        Gen.Select(Gen.Select(ValueText, ValueText, ValueText, ValueText, ValueText, ValueText), Gen.Select(ValueText, ValueText, ValueText, ValueText, ValueText, ValueText)).Sample(values =>
        {
            var ((logs, test, triple, doubled, open, multiple), (cross, icon, count, qc, data, timer)) = values;
            // Paired with RemoteKeys.All by index in the set-up below, so this order must follow
            // the order of the keys there.
            var texts = new[] { logs, test, triple, doubled, open, multiple, cross, icon, count, qc, data, timer };
            using var rig = AdsRig.Start(s =>
            {
                // These differ from the type defaults false and 0, so a field that was cleared
                // instead of left alone shows up.
                s.EnableLogs = true;
                s.UseTrippleIDs = true;
                s.CrossPromoCount = 2;
            }, n =>
            {
                for (int k = 0; k < RemoteKeys.All.Length; k++) n.Remote[RemoteKeys.All[k]] = texts[k];
            }, fetch: true, frames: 10);
            var a = rig.Ads;

            Assert.Equal(Bool(logs, true), a.EnableLogs);
            // This flag is static and would be shared between samples running at once, hence
            // threads: 1 below.
            Assert.Equal(Bool(test, false), CSUtility.EnableTestMode);
            Assert.Equal(Bool(triple, true), a.UseTrippleIDs);
            Assert.Equal(Bool(doubled, false), a.DoubleBannerAds);
            Assert.Equal(Bool(open, false), a.EnableOpenAds);
            Assert.Equal(Bool(multiple, true), a.ShowMultipleOpenAds);
            Assert.Equal(Whole(count, 2), a.CrossPromoCount);
            Assert.Equal(Bool(qc, false), a.EnableQualityControl);
            // Any text is a valid value for this key, so it has no authored fallback and must
            // arrive unchanged.
            Assert.Equal(data, a.SDK_CP_Data);
            Assert.Equal(Whole(timer, 30), a.adTimerInter);
            Assert.DoesNotContain(rig.Log.Lines, l => l.Level == LogLevel.Error);
            // The logs key may itself have switched logging off, so the summary line is expected
            // only when logging is on afterwards.
            if (a.EnableLogs) Assert.Equal(1, rig.LogCount("Remote values applied:"));
        }, iter: 150, threads: 1, print: v => string.Join(" | ", v.Item1, v.Item2));
    }

    private static bool Bool(string text, bool authored) =>
        RemoteValueText.TryBool(new(text, Packages.Analytics.ValueSource.Remote), out bool b) ? b : authored;

    /// <summary>
    /// The cast keeps the low 32 bits instead of clamping: 4294967301, which is 2^32 + 5, is
    /// expected as 5.
    /// </summary>
    private static int Whole(string text, int authored) =>
        RemoteValueText.TryLong(new(text, Packages.Analytics.ValueSource.Remote), out long l) ? unchecked((int)l) : authored;
}
