using System.Text;
using System.Text.Json.Nodes;
using CsCheck;

namespace Ironvale.Engine.Tests.Reliability;

/// <summary>Generators of the text a parser of outside data meets: valid JSON of any shape, JSON cut and spliced, and raw noise.</summary>
internal static class JsonFuzz
{
    // Short names from a small alphabet, so generated objects often hit the keys a reader looks for.
    private static Gen<string> Name(IReadOnlyList<string> known) =>
        Gen.Frequency((3, Gen.OneOf<string>(known.ToArray())), (1, Gen.String[Gen.Char.AlphaNumeric, 0, 6]));

    // Strings that break careless readers: escapes of lone surrogates, control characters, very long runs.
    private static readonly Gen<string> NastyString = Gen.OneOf(
        Gen.String,
        Gen.String[Gen.Char.AlphaNumeric, 0, 12],
        Gen.OneOf<string>("", "\uD800", "\uDFFF x", "a\u0000b", "\u202Eevil", "http://", "https://example.invalid/x.png", "true", "12", "-1", "1e999"),
        Gen.Int[1_000, 70_000].Select(n => new string('x', n)));

    private static readonly Gen<JsonNode?> Scalar = Gen.OneOf<JsonNode?>(
        Gen.Const<JsonNode?>((JsonNode?)null),
        Gen.Bool.Select(b => (JsonNode?)JsonValue.Create(b)),
        Gen.Int.Select(i => (JsonNode?)JsonValue.Create(i)),
        Gen.Long.Select(l => (JsonNode?)JsonValue.Create(l)),
        Gen.Double.Where(double.IsFinite).Select(d => (JsonNode?)JsonValue.Create(d)),
        NastyString.Select(s => (JsonNode?)JsonValue.Create(s)));

    /// <summary>Any JSON value, objects keyed mostly by <paramref name="known"/>.</summary>
    public static Gen<JsonNode?> Node(params string[] known) => Gen.Recursive<JsonNode?>((depth, self) =>
    {
        if (depth >= 4) return Scalar;
        var obj = Gen.Select(Name(known), self).Array[0, 6].Select(pairs =>
        {
            var o = new JsonObject();
            foreach (var (k, v) in pairs) o[k] = v;
            return (JsonNode?)o;
        });
        var array = self.Array[0, 6].Select(items => (JsonNode?)new JsonArray(items));
        return Gen.Frequency((3, obj), (1, array), (1, Scalar));
    });

    /// <summary>JSON text: valid documents, the same cut short or spliced with junk, raw lone-surrogate escapes and random text.</summary>
    public static Gen<string> Text(params string[] known)
    {
        var valid = Node(known).Select(n => n?.ToJsonString() ?? "null");
        var cut = Gen.Select(valid, Gen.Double[0, 1]).Select((t, f) => t[..(int)(t.Length * f)]);
        var spliced = Gen.Select(valid, Gen.Int[0, 10_000], Gen.OneOf<string>("\\ud800", "\\udc00x", "\"", "}", "]", ",", ":", "\\", "\u0001", "/*", "1e400", "-", "\uD800"))
            .Select((t, at, junk) => t.Insert(Math.Min(at, t.Length), junk));
        var deep = Gen.Int[1, 5_000].Select(n => new string('[', n) + new string(']', n));
        return Gen.Frequency((4, valid), (2, cut), (3, spliced), (1, deep), (1, Gen.String));
    }

    /// <summary>A failing sample as a short line: some generated strings run to tens of kilobytes.</summary>
    public static string Short(string text) => text.Length <= 400 ? text : text[..400] + $"… ({text.Length} characters)";

    /// <summary>Random bytes, mostly with a few bytes of JSON in front so readers get past the first character.</summary>
    public static readonly Gen<byte[]> Bytes = Gen.Frequency(
        (1, Gen.Byte.Array[0, 512]),
        (2, Gen.Select(Gen.OneOf<string>("{", "{\"", "[", "\uFEFF{", "{\"format\":1,\"values\":{\""), Gen.Byte.Array[0, 256])
            .Select((head, tail) => Encoding.UTF8.GetBytes(head).Concat(tail).ToArray())));
}
