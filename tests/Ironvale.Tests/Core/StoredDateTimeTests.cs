/*
 * Checks StoredDateTime, which turns a moment into a signed decimal number held as text and reads
 * it back. The expected form is the one DateTime.ToBinary gives a local time: UTC ticks in the low
 * 62 bits and the kind in the top two. The theories compare ToText with the runtime, send its
 * output through TryParse and TryParseUtc, then feed both readers hand-built numbers with the
 * local bit, the UTC bit or neither. TryParse must answer in local time and TryParseUtc in UTC,
 * whichever bits the text carried.
 */
using System.Globalization;
using Ironvale.Engine.Core;

namespace Ironvale.Tests.Core;

public class StoredDateTimeTests
{
    /// <summary>
    /// Both kinds are mixed, because ToText must give the local form for either. The leap-day row
    /// adds 1234567 ticks, so a loss of anything below a second would show.
    /// </summary>
    public static TheoryData<DateTime> Moments => new()
    {
        new DateTime(2026, 12, 23, 8, 30, 15, DateTimeKind.Local),
        new DateTime(2024, 2, 29, 23, 59, 59, DateTimeKind.Local).AddTicks(1234567),
        new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Local),
        new DateTime(2030, 7, 1, 12, 0, 0, DateTimeKind.Utc),
        new DateTime(1999, 12, 31, 23, 0, 0, DateTimeKind.Utc),
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void The_text_is_the_runtime_binary_form_of_the_local_moment(DateTime moment)
    {
        var local = moment.ToLocalTime();
        string text = StoredDateTime.ToText(moment);
        Assert.Equal(local.ToBinary().ToString(CultureInfo.InvariantCulture), text);
        Assert.StartsWith("-", text); // the local-time flag is the sign bit
        long raw = long.Parse(text, CultureInfo.InvariantCulture);
        // The mask clears bits 63 and 62, leaving the 62 tick bits. Those are UTC ticks even
        // though the flag says local, so the stored number does not depend on the zone it was
        // written in.
        Assert.Equal(moment.ToUniversalTime().Ticks, raw & 0x3FFFFFFFFFFFFFFFL);
    }

    [Theory]
    [MemberData(nameof(Moments))]
    public void Reading_the_text_gives_back_the_same_moment_in_local_time(DateTime moment)
    {
        string text = StoredDateTime.ToText(moment);
        Assert.True(StoredDateTime.TryParse(text, out var back));
        Assert.Equal(DateTimeKind.Local, back.Kind);
        Assert.Equal(moment.ToUniversalTime(), back.ToUniversalTime());
        // DateTime equality compares ticks and ignores the kind, which is why the kind has its own
        // assertion above.
        Assert.Equal(DateTime.FromBinary(long.Parse(text, CultureInfo.InvariantCulture)), back);
    }

    [Fact]
    public void Text_written_by_the_runtime_for_utc_moments_reads_too()
    {
        var utc = new DateTime(2025, 5, 5, 5, 5, 5, DateTimeKind.Utc);
        // A UTC value sets bit 62 and not the sign bit, so this text is a positive number, unlike
        // what ToText writes.
        Assert.True(StoredDateTime.TryParse(utc.ToBinary().ToString(CultureInfo.InvariantCulture), out var back));
        Assert.Equal(utc, back.ToUniversalTime());
    }

    [Fact]
    public void Tests_run_in_a_zone_away_from_utc_so_local_time_is_exercised()
    {
        // Set by the test project's run settings; a machine without zone data would silently fall back to UTC.
        Assert.NotEqual(TimeSpan.Zero, TimeZoneInfo.Local.GetUtcOffset(new DateTime(2026, 1, 1)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("yesterday")]
    [InlineData("12.5")]
    [InlineData("99999999999999999999999")]
    [InlineData("4611686018427387903")] // all tick bits set: past the last representable moment
    public void Text_that_is_not_a_stored_time_is_refused_without_throwing(string text)
    {
        // The log is shared by the whole process, so the sink is taken off in the finally block
        // even when the assertion fails.
        var log = Log.AddSink(new MemoryLogSink());
        try
        {
            Assert.False(StoredDateTime.TryParse(text, out _));
        }
        finally { Log.RemoveSink(log); }
    }

    /// <summary>
    /// The constant does not fit in a signed long, so the cast needs unchecked to compile; the
    /// result is long.MinValue.
    /// </summary>
    private const long LocalBit = unchecked((long)0x8000000000000000UL);
    private const long UtcBit = 0x4000000000000000L;

    public static TheoryData<string, long> LastMoments => new()
    {
        { "with the local bit", DateTime.MaxValue.Ticks | LocalBit },
        { "with the runtime's UTC bit", DateTime.MaxValue.Ticks | UtcBit },
        { "without kind bits", DateTime.MaxValue.Ticks },
    };

    [Theory]
    [MemberData(nameof(LastMoments))]
    public void The_last_moment_of_the_calendar_reads_without_throwing(string form, long raw)
    {
        // The form only labels the row in the test results.
        _ = form;
        string text = raw.ToString(CultureInfo.InvariantCulture);

        Assert.True(StoredDateTime.TryParseUtc(text, out var utc));
        Assert.Equal(DateTime.MaxValue.Ticks, utc.Ticks);
        Assert.Equal(DateTimeKind.Utc, utc.Kind);
        // Local time would run past the calendar's end east of UTC, so it stops at the last local moment.
        Assert.True(StoredDateTime.TryParse(text, out var local));
        Assert.Equal(DateTimeKind.Local, local.Kind);
        Assert.Equal(DateTime.MaxValue.Ticks, local.Ticks);

        // One tick later is past the end and refused.
        Assert.False(StoredDateTime.TryParseUtc((raw + 1).ToString(CultureInfo.InvariantCulture), out _));
    }

    [Fact]
    public void The_last_moment_of_the_calendar_round_trips()
    {
        var last = new DateTime(DateTime.MaxValue.Ticks, DateTimeKind.Utc);
        string text = StoredDateTime.ToText(last);
        // DateTime.MaxValue.Ticks is 3155378975999999999, below 2^62, so the kind bits can be
        // joined with OR without touching the ticks. For the same reason the raw + 1 in the test
        // above changes only the tick part.
        Assert.Equal((DateTime.MaxValue.Ticks | LocalBit).ToString(CultureInfo.InvariantCulture), text);
        Assert.True(StoredDateTime.TryParseUtc(text, out var back));
        Assert.Equal(last, back);
    }

    [Theory]
    [InlineData(2026, 3, 10, 20, 0)]
    [InlineData(2026, 4, 4, 14, 30)] // local time repeats this hour: only the UTC ticks say which pass it was
    [InlineData(2026, 9, 26, 14, 30)] // the first hour of summer time
    public void Old_text_without_kind_bits_holds_utc_ticks_read_back_in_local_time(int year, int month, int day, int hour, int minute)
    {
        var utc = new DateTime(year, month, day, hour, minute, 0, DateTimeKind.Utc);
        string text = utc.Ticks.ToString(CultureInfo.InvariantCulture);

        Assert.True(StoredDateTime.TryParse(text, out var local));
        Assert.Equal(DateTimeKind.Local, local.Kind);
        // Going back to UTC proves the repeated hour was resolved to the right pass; the local
        // clock reading alone is the same for both passes.
        Assert.Equal(utc, local.ToUniversalTime());
        Assert.Equal(utc.ToLocalTime(), local);
        Assert.True(StoredDateTime.TryParseUtc(text, out var back));
        Assert.Equal(utc, back);
    }
}
