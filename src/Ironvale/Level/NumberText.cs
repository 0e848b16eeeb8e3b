using System.Globalization;

/// <summary>Decimal texts for HUD counters, cached for the small numbers a HUD shows so redraws do not allocate.</summary>
public static class NumberText
{
    private const int Cached = 1000;
    private static readonly string?[] Small = new string?[Cached];
    private static readonly Dictionary<long, string> Pairs = new();

    public static string Of(int value)
    {
        if (value < 0 || value >= Cached) return value.ToString(CultureInfo.InvariantCulture);
        return Small[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"a / b", remembered for repeats (counters revisit the same few values).</summary>
    public static string Pair(int a, int b)
    {
        long key = ((long)a << 32) | (uint)b;
        if (Pairs.TryGetValue(key, out var text)) return text;
        text = Of(a) + " / " + Of(b);
        if (Pairs.Count < 4096) Pairs[key] = text;
        return text;
    }
}
