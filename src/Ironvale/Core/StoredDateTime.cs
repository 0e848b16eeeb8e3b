using System.Globalization;
using Ironvale.Engine.Core;

namespace Ironvale.Core;

/// <summary>
/// The stored date-time text: the decimal text of a signed 64-bit value holding a moment's UTC time in
/// 100-nanosecond ticks from 0001-01-01, with bit 63 set to mark that it was taken from local time.
/// </summary>
/// <remarks>
/// What this writes is the runtime's own binary form of a local moment, so older saves read back unchanged.
/// The ticks are UTC whatever the kind bits say: text without them (written before the local mark was kept)
/// still names a UTC moment.
/// </remarks>
public static class StoredDateTime
{
    private const long LocalFlag = unchecked((long)0x8000000000000000UL);
    private const long TicksMask = 0x3FFFFFFFFFFFFFFFL;

    /// <summary>The text for a moment (any kind; it is stored as a local moment).</summary>
    public static string ToText(DateTime moment)
    {
        long utcTicks = moment.Kind == DateTimeKind.Utc ? moment.Ticks : moment.ToUniversalTime().Ticks;
        return (utcTicks | LocalFlag).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The text for the current moment.</summary>
    public static string Now() => ToText(GameClock.UtcNow);

    /// <summary>Reads stored text back as a local moment; false (with a log line) for text that is not such a value.</summary>
    /// <remarks>A moment so close to the end of the calendar that local time would pass it reads as the last local moment.</remarks>
    public static bool TryParse(string? text, out DateTime local)
    {
        bool read = TryParseUtc(text, out var utc);
        local = read ? utc.ToLocalTime() : default;
        return read;
    }

    /// <summary>
    /// Reads stored text back as the UTC moment it holds; false (with a log line) for text that is not such a value.
    /// Waits are measured between such moments: local times repeat or skip an hour when the clocks change.
    /// </summary>
    public static bool TryParseUtc(string? text, out DateTime utc)
    {
        utc = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (!long.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long raw))
        {
            Log.Warning($"Ignored a stored time that is not a number: '{Shorten(text)}'.");
            return false;
        }
        long ticks = raw & TicksMask;
        if (ticks > DateTime.MaxValue.Ticks)
        {
            Log.Warning($"Ignored a stored time out of range: '{Shorten(text)}'.");
            return false;
        }
        utc = new DateTime(ticks, DateTimeKind.Utc);
        return true;
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
