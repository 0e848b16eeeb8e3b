/*
 * Checks the file that analytics events are written to, one JSON object per line, and what happens
 * when it cannot be written. LogEvent only queues the line for the file, so each test calls Flush
 * before it looks at the disk. RecentEvents is the second record, kept in memory, and must hold
 * the named events even when nothing reaches a file.
 */
using System.Globalization;
using System.Text.Json;
using Ironvale.Packages.Analytics;

namespace Ironvale.Engine.Tests.Packages.Analytics;

public class EventFileTests
{
    [Fact]
    public void Each_event_is_one_valid_json_line_with_time_name_and_parameters()
    {
        using var f = new AnalyticsFixture();
        // The "not-yet" folder does not exist, so writing the first event has to create it.
        var file = Path.Combine(f.Folder, "not-yet", "events.jsonl");
        AnalyticsSettings.EventsFile = file;
        // A second of slack on either side keeps the range check from failing on a timestamp with
        // less precision than the clock.
        var before = DateTime.UtcNow.AddSeconds(-1);
        AnalyticsService.LogEvent("level_start");
        // Quotes, a non-ASCII letter and a line break must be escaped, so that the event stays on
        // one line and reads back unchanged.
        AnalyticsService.LogEvent("shop_buy", "item", "rifle \"gold\" ü\n2");
        Assert.True(AnalyticsService.Flush());

        var lines = File.ReadAllLines(file);
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        using var second = JsonDocument.Parse(lines[1]);
        // RoundtripKind keeps the time as UTC; by default Parse would convert it to local time and
        // the Kind check would fail.
        var time = DateTime.Parse(first.RootElement.GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        Assert.Equal(DateTimeKind.Utc, time.Kind);
        Assert.InRange(time, before, DateTime.UtcNow.AddSeconds(1));
        Assert.Equal("level_start", first.RootElement.GetProperty("event").GetString());
        Assert.Empty(first.RootElement.GetProperty("params").EnumerateObject());
        Assert.Equal("shop_buy", second.RootElement.GetProperty("event").GetString());
        Assert.Equal("rifle \"gold\" ü\n2", second.RootElement.GetProperty("params").GetProperty("item").GetString());
        Assert.Equal(2, AnalyticsService.RecentEvents.Count);
    }

    [Fact]
    public void Events_go_to_the_data_folders_file_by_default_and_are_appended()
    {
        using var f = new AnalyticsFixture();
        var file = Path.Combine(f.Folder, AnalyticsSettings.EventsFileName);
        // The existing line ends with a line break, so the appended event becomes line two and the
        // earlier one must survive.
        File.WriteAllText(file, "{\"time\":\"2020-01-01T00:00:00Z\",\"event\":\"earlier\",\"params\":{}}\n");
        AnalyticsService.LogEvent("later");
        Assert.True(AnalyticsService.Flush());
        var lines = File.ReadAllLines(file);
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"later\"", lines[1]);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_reported_once_and_logging_goes_on()
    {
        using var f = new AnalyticsFixture();
        AnalyticsSettings.EventsFile = f.Folder; // a folder, not a file
        for (int i = 0; i < 3; i++) AnalyticsService.LogEvent("e" + i, "n", i.ToString(CultureInfo.InvariantCulture));
        // An event without a name gets its own warning and is not kept, so RecentEvents stays at
        // the three named ones.
        AnalyticsService.LogEvent("");
        // True here means that the queue was worked through, not that the lines were written.
        Assert.True(AnalyticsService.Flush());
        Assert.Single(f.Warnings, w => w.Contains("could not be written", StringComparison.Ordinal));
        Assert.Single(f.Warnings, w => w.Contains("without a name", StringComparison.Ordinal));
        Assert.Equal(3, AnalyticsService.RecentEvents.Count);
    }

    [Fact]
    public void Without_a_data_folder_events_are_only_kept_in_memory()
    {
        using var f = new AnalyticsFixture();
        // Cleared after the fixture has set its folder; the fixture's Dispose restores the folder
        // from before the test.
        Ironvale.Engine.Storage.DataFolder.Current = null;
        AnalyticsService.LogEvent("menu_open");
        Assert.True(AnalyticsService.Flush());
        Assert.Equal("menu_open", Assert.Single(AnalyticsService.RecentEvents).Name);
        Assert.Empty(Directory.GetFiles(f.Folder));
    }
}
