using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Ironvale.Engine.Storage;

/// <summary>What reading a preference file produced.</summary>
/// <param name="Values">The readable entries; empty when the whole file is unusable.</param>
/// <param name="DamageReason">Why the whole file is unusable, or null when it could be read.</param>
/// <param name="DroppedKeys">Keys whose entries were unreadable and left out of <paramref name="Values"/>.</param>
internal sealed record PreferenceFileContent(
    Dictionary<string, PreferenceValue> Values,
    string? DamageReason,
    IReadOnlyList<string> DroppedKeys)
{
    public bool IsWhollyDamaged => DamageReason != null;
}

/// <summary>Reads and writes the JSON layout of the preference file.</summary>
/// <remarks>
/// Layout: <c>{"format":1,"values":{"key":{"int":5},"other":{"float":0.8},"name":{"string":"x"}}}</c>.
/// Every value names its type so a float that happens to be whole stays a float after a restart.
/// Floats that JSON numbers cannot hold are written as the strings "NaN", "Infinity", "-Infinity".
/// </remarks>
internal static class PreferenceFileFormat
{
    public const int Version = 1;

    private const string FormatProperty = "format";
    private const string ValuesProperty = "values";
    private const string IntTag = "int";
    private const string FloatTag = "float";
    private const string StringTag = "string";
    private const string NaNText = "NaN";
    private const string PositiveInfinityText = "Infinity";
    private const string NegativeInfinityText = "-Infinity";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is only ever read by this game, never embedded in a web page, so non-ASCII text
        // can stay readable for anyone inspecting it instead of turning into \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // Hand-edited files commonly pick up comments and trailing commas; they carry no damage.
    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The file bytes for <paramref name="values"/>, keys in ordinal order so identical content gives identical files.</summary>
    public static byte[] Write(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        var buffer = new ArrayBufferWriter<byte>(256 + values.Count * 48);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber(FormatProperty, Version);
            writer.WriteStartObject(ValuesProperty);
            foreach (var key in values.Keys.Order(StringComparer.Ordinal))
            {
                var value = values[key];
                writer.WriteStartObject(key);
                switch (value.Kind)
                {
                    case PreferenceKind.Int:
                        writer.WriteNumber(IntTag, value.Int);
                        break;
                    case PreferenceKind.Float:
                        WriteFloat(writer, value.Float);
                        break;
                    default:
                        writer.WriteString(StringTag, value.String);
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Reads file bytes; never throws, whatever the bytes are.</summary>
    public static PreferenceFileContent Read(ReadOnlyMemory<byte> bytes)
    {
        // Editors on some platforms prepend a byte-order mark that the JSON reader rejects.
        if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        if (bytes.Span.Trim(" \t\r\n"u8).IsEmpty) return Damaged("the file is empty");

        try
        {
            using var document = JsonDocument.Parse(bytes, ReaderOptions);
            return ReadRoot(document.RootElement);
        }
        catch (JsonException ex)
        {
            return Damaged($"not valid JSON: {TextSafety.Reason(ex)}");
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            // Text that is not UTF-8 only surfaces when a name is decoded.
            return Damaged($"unreadable text: {TextSafety.Reason(ex)}");
        }
    }

    private static PreferenceFileContent ReadRoot(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            return Damaged($"expected a JSON object at the top, found {Describe(root.ValueKind)}");

        if (!root.TryGetProperty(FormatProperty, out var format) || format.ValueKind != JsonValueKind.Number)
            return Damaged($"no \"{FormatProperty}\" version number");
        if (!format.TryGetInt32(out var version) || version != Version)
            return Damaged($"format version {format.GetRawText()} is not one this game reads (it reads {Version})");

        if (!root.TryGetProperty(ValuesProperty, out var entries) || entries.ValueKind != JsonValueKind.Object)
            return Damaged($"no \"{ValuesProperty}\" object");

        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        var dropped = new List<string>();
        foreach (var entry in entries.EnumerateObject())
        {
            string key;
            try { key = TextSafety.Clean(entry.Name); }
            catch (InvalidOperationException) { dropped.Add("(a key that is not valid UTF-8)"); continue; }

            if (TryReadValue(entry.Value, out var value))
            {
                values[key] = value;
                dropped.Remove(key); // a later duplicate that reads fine wins, as JSON readers usually do
            }
            else
            {
                values.Remove(key);
                if (!dropped.Contains(key)) dropped.Add(key);
            }
        }
        return new PreferenceFileContent(values, null, dropped);
    }

    private static bool TryReadValue(JsonElement element, out PreferenceValue value)
    {
        value = default;
        if (element.ValueKind != JsonValueKind.Object) return false;

        JsonProperty? only = null;
        foreach (var property in element.EnumerateObject())
        {
            if (only != null) return false; // two type tags: no way to tell which was meant
            only = property;
        }
        if (only is not { } tagged) return false;

        var payload = tagged.Value;
        try
        {
            switch (tagged.Name)
            {
                case IntTag when payload.ValueKind == JsonValueKind.Number && payload.TryGetInt32(out var i):
                    value = PreferenceValue.Of(i);
                    return true;
                case FloatTag when TryReadFloat(payload, out var f):
                    value = PreferenceValue.Of(f);
                    return true;
                case StringTag when payload.ValueKind == JsonValueKind.String:
                    value = PreferenceValue.Of(TextSafety.Clean(payload.GetString()!));
                    return true;
                default:
                    return false;
            }
        }
        catch (InvalidOperationException)
        {
            return false; // not UTF-8
        }
    }

    private static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        // The writer prints the shortest text that parses back to the same float, so 0.1f stays 0.1f.
        if (float.IsFinite(value)) writer.WriteNumber(FloatTag, value);
        else if (float.IsNaN(value)) writer.WriteString(FloatTag, NaNText);
        else writer.WriteString(FloatTag, value > 0 ? PositiveInfinityText : NegativeInfinityText);
    }

    private static bool TryReadFloat(JsonElement payload, out float value)
    {
        value = 0f;
        if (payload.ValueKind == JsonValueKind.Number)
        {
            // An out-of-range number parses as infinity; this writer never produces one, so it is damage.
            return payload.TryGetSingle(out value) && float.IsFinite(value);
        }
        if (payload.ValueKind != JsonValueKind.String) return false;
        switch (payload.GetString())
        {
            case NaNText: value = float.NaN; return true;
            case PositiveInfinityText: value = float.PositiveInfinity; return true;
            case NegativeInfinityText: value = float.NegativeInfinity; return true;
            default: return false;
        }
    }

    private static PreferenceFileContent Damaged(string reason) =>
        new(new Dictionary<string, PreferenceValue>(StringComparer.Ordinal), reason, Array.Empty<string>());

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
