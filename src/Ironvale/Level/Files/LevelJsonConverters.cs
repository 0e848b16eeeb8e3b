/*
 * Converts the vectors, colours and floats of a level file between JSON and engine values, and
 * registers the converters with the generated context that serialises LevelFile. The serialiser
 * calls Read with the reader on a value's first token and needs it left on the last, so the array
 * readers stop exactly at the closing bracket. Numbers read here pass through one shared range
 * check, and malformed input ends in a JsonException. The converters keep no state between calls.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Level.Files;

/// <summary>Reads and writes a point or size as a JSON array of three finite numbers, [x, y, z].</summary>
public sealed class Vector3ArrayConverter : JsonConverter<Vector3>
{
    internal const string Expected = "expected 3 numbers";

    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException(Expected + " [x, y, z]");
        Span<float> v = stackalloc float[3];
        for (int i = 0; i < 3; i++)
        {
            // The token type is tested first because TryGetDouble throws
            // InvalidOperationException, not JsonException, on a token that is not a number. A
            // short array such as [1, 2] fails here, on its closing bracket.
            if (!reader.Read() || reader.TokenType != JsonTokenType.Number) throw new JsonException(Expected);
            v[i] = ReadFinite(ref reader, Expected);
        }
        // A fourth element fails here: in [1, 2, 3, 4] the 4 stands where the array must end.
        if (!reader.Read() || reader.TokenType != JsonTokenType.EndArray) throw new JsonException(Expected);
        return new Vector3(v[0], v[1], v[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteNumberValue(value.Z);
        writer.WriteEndArray();
    }

    /// <summary>The current number token as a finite float; a number beyond float range is a fault, not infinity.</summary>
    internal static float ReadFinite(ref Utf8JsonReader reader, string expected)
    {
        // Parsing as double keeps the size visible: 1e39 is a finite double but exceeds
        // float.MaxValue, about 3.4e38, and the cast below would make it infinite.
        if (!reader.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
            throw new JsonException(expected + " within range");
        return (float)d;
    }
}

/// <summary>Reads a colour as "#RRGGBB", "#RRGGBBAA", a palette colour name, or [r, g, b] / [r, g, b, a] from 0 to 1.</summary>
public sealed class ColorValueConverter : JsonConverter<Color>
{
    private const string Expected = "expected a colour: \"#RRGGBB\", a palette name or [r, g, b] from 0 to 1";

    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            var text = reader.GetString();
            // The palette is asked first; only text it does not know, and that starts with '#', is
            // parsed as hex.
            if (Palette.TryGet(text, out var named)) return named;
            if (text != null && text.StartsWith('#') && Color.FromHex(text) is { } hex) return hex;
            throw new JsonException(Expected);
        }
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException(Expected);
        Span<float> c = stackalloc float[4];
        // Alpha starts at 1, so a three-number array gives an opaque colour and a fourth number
        // overwrites it.
        c[3] = 1f;
        int n = 0;
        while (true)
        {
            if (!reader.Read()) throw new JsonException(Expected);
            if (reader.TokenType == JsonTokenType.EndArray) break;
            // Testing n before the store keeps the index within the four slots; a fifth number is
            // refused.
            if (reader.TokenType != JsonTokenType.Number || n == 4) throw new JsonException(Expected);
            float v = Vector3ArrayConverter.ReadFinite(ref reader, Expected);
            if (v < 0f || v > 1f) throw new JsonException(Expected);
            c[n++] = v;
        }
        // [0.5, 0.5] ends the loop with n at 2 and is refused, rather than passing with blue left
        // at 0.
        if (n < 3) throw new JsonException(Expected);
        return new Color(c[0], c[1], c[2], c[3]);
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.R);
        writer.WriteNumberValue(value.G);
        writer.WriteNumberValue(value.B);
        // Alpha is left out at 1 or above; Read fills in 1 for the missing number, so an opaque
        // colour survives the round trip.
        if (value.A < 1f) writer.WriteNumberValue(value.A);
        writer.WriteEndArray();
    }
}

/// <summary>Rejects numbers a float cannot hold, where the reader alone would quietly make them infinite.</summary>
public sealed class FiniteFloatConverter : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // This also refuses a quoted number such as "5", which arrives as a string token.
        if (reader.TokenType != JsonTokenType.Number) throw new JsonException("expected a number");
        return Vector3ArrayConverter.ReadFinite(ref reader, "expected a number");
    }

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}

/// <summary>The source-generated serialiser of level files: camel-case names, comments and trailing commas allowed, unknown names refused.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    MaxDepth = LevelFileLoader.MaxDepth,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    RespectNullableAnnotations = true,
    WriteIndented = true,
    Converters = new[] { typeof(Vector3ArrayConverter), typeof(ColorValueConverter), typeof(FiniteFloatConverter) })]
[JsonSerializable(typeof(LevelFile))]
internal sealed partial class LevelJsonContext : JsonSerializerContext
{
}
