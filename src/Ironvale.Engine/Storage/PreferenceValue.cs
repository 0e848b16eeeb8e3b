using System.Globalization;

namespace Ironvale.Engine.Storage;

/// <summary>The type a preference value is stored as.</summary>
internal enum PreferenceKind : byte { Int, Float, String }

/// <summary>One typed value held by the preference store.</summary>
internal readonly struct PreferenceValue : IEquatable<PreferenceValue>
{
    private PreferenceValue(PreferenceKind kind, int intValue, float floatValue, string stringValue)
    {
        Kind = kind;
        Int = intValue;
        Float = floatValue;
        String = stringValue;
    }

    public PreferenceKind Kind { get; }
    public int Int { get; }
    public float Float { get; }
    public string String { get; }

    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0f, "");
    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, "");
    public static PreferenceValue Of(string value) => new(PreferenceKind.String, 0, 0f, value);

    // Floats compare by bit pattern: 0 and -0 are written differently, and NaN must equal
    // itself or a game that stores NaN every frame would rewrite the file every frame.
    public bool Equals(PreferenceValue other) => Kind == other.Kind && Kind switch
    {
        PreferenceKind.Int => Int == other.Int,
        PreferenceKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        _ => string.Equals(String, other.String, StringComparison.Ordinal),
    };

    public override bool Equals(object? obj) => obj is PreferenceValue other && Equals(other);

    public override int GetHashCode() => Kind switch
    {
        PreferenceKind.Int => HashCode.Combine(Kind, Int),
        PreferenceKind.Float => HashCode.Combine(Kind, BitConverter.SingleToInt32Bits(Float)),
        _ => HashCode.Combine(Kind, string.GetHashCode(String, StringComparison.Ordinal)),
    };
}

/// <summary>Reads a stored value as another type where nothing is lost and the meaning is plain.</summary>
internal static class PreferenceConversion
{
    /// <summary>
    /// Numeric text as an int (whole and in range) or a float (finite), a whole float in range as an int, an int
    /// a float holds exactly as a float. Nothing becomes text: a number where text is read has no plain meaning.
    /// </summary>
    public static bool TryConvert(PreferenceValue stored, PreferenceKind wanted, out PreferenceValue converted)
    {
        converted = default;
        switch (wanted, stored.Kind)
        {
            case (PreferenceKind.Int, PreferenceKind.String):
                if (!int.TryParse(WithoutZeroFraction(stored.String), NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole)) return false;
                converted = PreferenceValue.Of(whole);
                return true;
            case (PreferenceKind.Int, PreferenceKind.Float):
                // 2^31 is the first float past the int range; every float below it that is whole fits.
                float f = stored.Float;
                if (!float.IsFinite(f) || f != MathF.Truncate(f) || f < -2147483648f || f >= 2147483648f) return false;
                converted = PreferenceValue.Of((int)f);
                return true;
            case (PreferenceKind.Float, PreferenceKind.String):
                // Out-of-range text parses as infinity; a float key never meant that.
                if (!float.TryParse(stored.String, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) || !float.IsFinite(parsed))
                    return false;
                converted = PreferenceValue.Of(parsed);
                return true;
            case (PreferenceKind.Float, PreferenceKind.Int):
                // Above 2^24 not every int has a float of its own.
                if ((double)(float)stored.Int != stored.Int) return false;
                converted = PreferenceValue.Of((float)stored.Int);
                return true;
            default:
                return false;
        }
    }

    // "1500.0" is as plainly whole as "1500"; any other fraction, or an exponent, is not read as an int.
    private static ReadOnlySpan<char> WithoutZeroFraction(string text)
    {
        var span = text.AsSpan().Trim();
        int dot = span.IndexOf('.');
        return dot >= 0 && dot < span.Length - 1 && !span[(dot + 1)..].ContainsAnyExcept('0') ? span[..dot] : span;
    }

    /// <summary>The value as a log line shows it: its type and a short, one-line form of the value.</summary>
    public static string Describe(PreferenceValue value) => value.Kind switch
    {
        PreferenceKind.Int => $"the int {value.Int.ToString(CultureInfo.InvariantCulture)}",
        PreferenceKind.Float => $"the float {value.Float.ToString("R", CultureInfo.InvariantCulture)}",
        _ => $"the text {TextSafety.Quote(value.String)}",
    };

    public static string Name(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => "an int",
        PreferenceKind.Float => "a float",
        _ => "text",
    };
}
