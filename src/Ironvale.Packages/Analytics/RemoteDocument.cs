using System.Globalization;
using System.Text.Json;

namespace Ironvale.Packages.Analytics;

/// <summary>The kind of value a remote key holds, from its default.</summary>
internal enum RemoteKind { Boolean, Whole, Decimal, Text }

/// <summary>Reads and checks a fetched document: one flat JSON object of key to boolean, number or string.</summary>
internal static class RemoteDocument
{
    /// <summary>The document's values as text, or null with <paramref name="problem"/> saying why it was refused.</summary>
    public static Dictionary<string, string>? Read(string json, IReadOnlyDictionary<string, RemoteKind> expected, out string problem) =>
        Read(json, expected, out problem, out _);

    /// <summary>
    /// The document's values as text, or null with <paramref name="problem"/> saying why the whole document was
    /// refused. A single value of the wrong type is left out instead, so that its key keeps its default while the
    /// others apply; <paramref name="refused"/> says, one entry a key, which were left out and why.
    /// </summary>
    public static Dictionary<string, string>? Read(string json, IReadOnlyDictionary<string, RemoteKind> expected, out string problem,
        out IReadOnlyList<string> refused)
    {
        var left = new List<string>();
        refused = left;
        // A lone surrogate, raw or escaped as \ud800, is valid JSON syntax but not text: the reader throws
        // these rather than a JSON error when it meets one.
        try { return ReadChecked(json, expected, out problem, left); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            problem = $"it holds text that is not valid Unicode ({e.Message})";
            left.Clear();
            return null;
        }
    }

    private static Dictionary<string, string>? ReadChecked(string json, IReadOnlyDictionary<string, RemoteKind> expected, out string problem,
        List<string> refused)
    {
        problem = "";
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e)
        {
            problem = $"it is not valid JSON ({e.Message})";
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "it is not a JSON object of keys and values";
                return null;
            }
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string? text = p.Value.ValueKind switch
                {
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.Number => p.Value.GetRawText(),
                    JsonValueKind.String => p.Value.GetString() ?? "",
                    _ => null,
                };
                if (text == null)
                {
                    refused.Add($"\"{p.Name}\" holds {Describe(p.Value.ValueKind)}, not a boolean, number or string");
                    continue;
                }
                if (expected.TryGetValue(p.Name, out var kind) && !Fits(kind, p.Value.ValueKind, text))
                {
                    refused.Add($"\"{p.Name}\" should be {Describe(kind)} but is {Shorten(p.Value.GetRawText())}");
                    continue;
                }
                values[p.Name] = text;
            }
            return values;
        }
    }

    // A string that reads as the right type is accepted too: documents edited by hand often quote numbers.
    private static bool Fits(RemoteKind kind, JsonValueKind json, string text) => kind switch
    {
        RemoteKind.Boolean => json is JsonValueKind.True or JsonValueKind.False
            || (json == JsonValueKind.String && (text.Equals("true", StringComparison.OrdinalIgnoreCase) || text.Equals("false", StringComparison.OrdinalIgnoreCase))),
        RemoteKind.Whole => (json is JsonValueKind.Number or JsonValueKind.String) && IsWhole(text),
        RemoteKind.Decimal => (json is JsonValueKind.Number or JsonValueKind.String)
            && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _),
        _ => true,
    };

    // Whole numbers beyond 64 bits still fit the kind; reading them as a long reports them.
    private static bool IsWhole(string text) =>
        System.Numerics.BigInteger.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out _);

    // A refused value is quoted in a log line; a long one (a whole catalogue in the wrong key) is cut short.
    private static string Shorten(string raw) => raw.Length <= 80 ? raw : raw[..77] + "...";

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        _ => "null",
    };

    private static string Describe(RemoteKind kind) => kind switch
    {
        RemoteKind.Boolean => "a boolean",
        RemoteKind.Whole => "a whole number",
        RemoteKind.Decimal => "a number",
        _ => "a string",
    };
}
