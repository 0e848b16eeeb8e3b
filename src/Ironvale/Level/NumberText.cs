using System.Globalization;

namespace Ironvale.Level;

/// <summary>Decimal texts for HUD counters, cached for the small numbers a HUD shows so redraws do not allocate.</summary>
public static class NumberText
{
    private const int Cached = 1000;
    private static readonly string?[] Small = new string?[Cached];
    // Shared by every run (the texts never change), so it must take runs on several threads at once.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<long, string> Pairs = new();

    public static string Of(int value)
    {
        if (value < 0 || value >= Cached) return value.ToString(CultureInfo.InvariantCulture);
        return Small[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    private static readonly string?[] Clocks = new string?[100 * 60];

    /// <summary>"mm:ss" of a whole number of seconds, cached below 100 minutes so a ticking timer does not allocate.</summary>
    public static string Clock(float totalSeconds)
    {
        float minutes = MathF.Floor(totalSeconds / 60f), seconds = totalSeconds % 60f;
        if (totalSeconds < 0f || totalSeconds >= Clocks.Length || totalSeconds != MathF.Floor(totalSeconds))
            return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
        return Clocks[(int)totalSeconds] ??= string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
    }

    /// <summary>A value as the HUD shows it: whole numbers from the cache, anything else formatted.</summary>
    public static string Plain(float value) =>
        value >= 0f && value < Cached && value == MathF.Floor(value) ? Of((int)value) : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The sign for an amount without limit; the UI font carries it.</summary>
    public const string UnlimitedSign = "∞";

    private static readonly string?[] OverUnlimited = new string?[Cached];

    /// <summary>"a / ∞": a count over an unlimited reserve, cached like the pairs.</summary>
    public static string OfUnlimited(int a)
    {
        if (a < 0 || a >= Cached) return Of(a) + " / " + UnlimitedSign;
        return OverUnlimited[a] ??= Of(a) + " / " + UnlimitedSign;
    }

    /// <summary>"a / b", remembered for repeats (counters revisit the same few values).</summary>
    public static string Pair(int a, int b)
    {
        long key = ((long)a << 32) | (uint)b;
        if (Pairs.TryGetValue(key, out var text)) return text;
        text = Of(a) + " / " + Of(b);
        if (Pairs.Count < 4096) Pairs.TryAdd(key, text);
        return text;
    }
}
