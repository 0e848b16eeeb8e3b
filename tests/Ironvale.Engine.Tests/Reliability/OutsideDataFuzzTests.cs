/*
 * Feeds generated and hand-built input to RemoteDocument.Read, AdNetworkSettings.Parse and
 * PreferenceFileFormat.Read, and checks how each one reports what it cannot use. The first returns
 * null with a problem text, the second returns null with a log line, and the third returns an
 * object that describes the damage. An exception inside a Sample callback fails the test, so even
 * a callback without asserts proves that nothing was thrown. xUnit builds a new instance for each
 * test case, so the log sink added with the instance and removed in Dispose collects the lines of
 * one case.
 */
using System.Text;
using System.Text.Json.Nodes;
using CsCheck;
using Ironvale.Engine.Core;
using Ironvale.Engine.Storage;
using Ironvale.Packages.Ads;
using Ironvale.Packages.Analytics;

namespace Ironvale.Engine.Tests.Reliability;

// Everything the engine reads from outside the game (remote documents, the ad network's settings, the preference
// file) meets arbitrary text here: it may refuse it, with a log line, but must never throw.
public class OutsideDataFuzzTests : IDisposable
{
    /// <summary>
    /// Names handed to the text generator. They are the same five keys that Expected gives a kind,
    /// so a key added to one belongs in the other too.
    /// </summary>
    private static readonly string[] RemoteKeys = ["SDKEnableLogs", "SDK_adTimerInter", "SDKCrossPromoCount", "ratio", "SDK_CP_Data"];

    private static readonly Dictionary<string, RemoteKind> Expected = new()
    {
        ["SDKEnableLogs"] = RemoteKind.Boolean,
        ["SDK_adTimerInter"] = RemoteKind.Whole,
        ["SDKCrossPromoCount"] = RemoteKind.Whole,
        ["ratio"] = RemoteKind.Decimal,
        ["SDK_CP_Data"] = RemoteKind.Text,
    };

    private readonly MemoryLogSink _log = Log.AddSink(new MemoryLogSink());

    public void Dispose() => Log.RemoveSink(_log);

    [Fact]
    public void A_remote_document_of_any_text_is_read_or_refused_with_a_reason()
    {
        JsonFuzz.Text(RemoteKeys).Sample(text =>
        {
            var values = RemoteDocument.Read(text, Expected, out var problem);
            // A null result needs a non-empty problem, while a document that was read passes
            // whatever the problem text holds.
            Assert.True(values != null || problem.Length > 0, "refused without a reason");
        }, iter: 2_000, print: JsonFuzz.Short);
    }

    // Valid JSON syntax that is not text: the JSON reader throws argument and operation errors for these, not JSON errors.
    public static TheoryData<string> NotUnicode => new()
    {
        "{ \"SDK_CP_Data\": \"\\ud800\" }",
        "{ \"\\udc00\": 1 }",
    };

    [Fact]
    public void Text_holding_a_raw_lone_surrogate_is_refused_not_thrown()
    {
        // Built here, not in theory data: the test runner turns lone surrogates into U+FFFD on the way.
        string text = "{ \"SDK_CP_Data\": \"x" + '\uD800' + "\", \"units\": 1 }";
        // The text holds the surrogate as a real character, whereas the NotUnicode cases hold it
        // as a backslash escape inside valid JSON.
        Assert.Null(RemoteDocument.Read(text, Expected, out var problem));
        Assert.Contains("not valid Unicode", problem);
        Assert.Null(AdNetworkSettings.Parse(text, "test"));
    }

    [Theory]
    [MemberData(nameof(NotUnicode))]
    public void A_remote_document_holding_a_lone_surrogate_is_refused_with_a_reason(string text)
    {
        Assert.Null(RemoteDocument.Read(text, Expected, out var problem));
        Assert.Contains("not valid Unicode", problem);
    }

    [Theory]
    [MemberData(nameof(NotUnicode))]
    public void Ad_network_settings_holding_a_lone_surrogate_give_the_defaults_with_one_line(string text)
    {
        var units = text.Replace("SDK_CP_Data", "units").Replace("\"\\ud800\"", "{ \"x\": { \"error\": \"\\ud800\" } }");
        Assert.Null(AdNetworkSettings.Parse(units, "test"));
        Assert.Single(_log.Lines, l => l.Message.Contains("not usable", StringComparison.Ordinal));
    }

    [Fact]
    public void A_well_typed_remote_document_keeps_every_value()
    {
        // NaN and the infinities are filtered out because JSON has no number for them and writing
        // the document would throw.
        var gen = Gen.Select(Gen.Bool, Gen.Long, Gen.Int, Gen.Double.Where(double.IsFinite), Gen.String, Gen.String[Gen.Char.AlphaNumeric, 1, 8]);
        gen.Sample((logs, timer, count, ratio, data, extra) =>
        {
            // The count goes in as a quoted string although its expected kind is Whole, so the
            // reader has to accept a number in quotes. The "x" prefix keeps the random key from
            // colliding with the five typed ones.
            var doc = new JsonObject
            {
                ["SDKEnableLogs"] = logs,
                ["SDK_adTimerInter"] = timer,
                ["SDKCrossPromoCount"] = count.ToString(System.Globalization.CultureInfo.InvariantCulture),
                ["ratio"] = ratio,
                ["SDK_CP_Data"] = data,
                ["x" + extra] = "kept too",
            };
            var values = RemoteDocument.Read(doc.ToJsonString(), Expected, out var problem);
            Assert.True(values != null, problem);
            Assert.Equal(logs ? "true" : "false", values!["SDKEnableLogs"]);
            Assert.Equal(timer, long.Parse(values["SDK_adTimerInter"], System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(count, int.Parse(values["SDKCrossPromoCount"], System.Globalization.CultureInfo.InvariantCulture));
            // The comparison is exact, so the stored text must carry enough digits to give back
            // the same double.
            Assert.Equal(ratio, double.Parse(values["ratio"], System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(doc["SDK_CP_Data"]!.GetValue<string>(), values["SDK_CP_Data"]);
            Assert.Equal("kept too", values["x" + extra]);
        }, iter: 500);
    }

    [Fact]
    public void Ad_network_settings_of_any_text_give_settings_or_the_defaults_with_one_line()
    {
        // Samples run on one thread because they share _log; parallel samples would add lines
        // between the two counts.
        JsonFuzz.Text("seed", "latency", "initLatency", "fill", "rewardSeconds", "units", "banner-*", "error", "showFails").Sample(text =>
        {
            int before = _log.Lines.Count;
            var settings = AdNetworkSettings.Parse(text, "fuzz");
            if (settings == null) Assert.Equal(before + 1, _log.Lines.Count);
        }, iter: 2_000, threads: 1, print: JsonFuzz.Short);
    }

    [Fact]
    public void A_preference_file_of_any_bytes_is_read_or_set_aside_and_never_throws()
    {
        JsonFuzz.Bytes.Sample(bytes =>
        {
            var content = PreferenceFileFormat.Read(bytes);
            // Content that is wholly damaged must hold no values, and other content must carry no
            // damage reason.
            Assert.True(content.IsWhollyDamaged ? content.Values.Count == 0 : content.DamageReason == null);
        }, iter: 3_000);
        // This pass uses text built with the given names instead of raw bytes, and checks only
        // that reading it does not throw.
        JsonFuzz.Text("format", "values", "int", "float", "string", "cashEarned").Sample(text =>
        {
            PreferenceFileFormat.Read(Encoding.UTF8.GetBytes(text));
        }, iter: 2_000, print: JsonFuzz.Short);
    }
}
