using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Ironvale.Engine.Core;

namespace Ironvale.Packages.Analytics;

/// <summary>Analytics events, appended as JSON lines to the data folder's analytics file.</summary>
/// <remarks>
/// Each event is one line: <c>{"time":"2025-01-31T12:00:00.0000000Z","event":"name","params":{"key":"value"}}</c>.
/// Logging never throws and never waits for the disk. With no data folder and no file set, events are only kept
/// in <see cref="RecentEvents"/>. The recent events and the settings belong to the current engine.
/// </remarks>
public static class AnalyticsService
{
    /// <summary>How many events <see cref="RecentEvents"/> keeps.</summary>
    public const int RecentCapacity = 1000;

    private sealed class State
    {
        public readonly Queue<AnalyticsEvent> Recent = new();
    }

    private static Queue<AnalyticsEvent> Recent => EngineRuntime.Current.Local<State>().Recent;

    /// <summary>Checks (and fixes where it can) what the service needs; continues on the main thread.</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var status = AnalyticsSettings.Dependency();
        if (status != DependencyStatus.Available) Log.Warning($"Analytics: dependency check answers {status}.");
        return MainThreadResult.From(status);
    }

    public static void LogEvent(string name) => Append(name, null, null);

    public static void LogEvent(string name, string parameterName, string parameterValue) => Append(name, parameterName, parameterValue);

    /// <summary>The latest events logged in this run, oldest first (tests read these).</summary>
    public static IReadOnlyList<AnalyticsEvent> RecentEvents
    {
        get { var recent = Recent; lock (recent) return recent.ToArray(); }
    }

    /// <summary>Waits until every event logged so far is in the file; false when <paramref name="timeout"/> ran out.</summary>
    public static bool Flush(TimeSpan? timeout = null) => EventFileWriter.Flush(timeout ?? TimeSpan.FromSeconds(5));

    /// <summary>Writes what is queued and forgets the recent events and settings (tests and fresh sessions).</summary>
    public static void Reset()
    {
        Flush();
        var recent = Recent;
        lock (recent) recent.Clear();
        AnalyticsSettings.Reset();
    }

    private static void Append(string name, string? parameterName, string? parameterValue)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            Log.Warning("Analytics: an event without a name was dropped.");
            return;
        }
        try
        {
            var e = new AnalyticsEvent(DateTime.UtcNow, name, parameterName, parameterName == null ? null : parameterValue ?? "");
            var recent = Recent;
            lock (recent)
            {
                if (recent.Count >= RecentCapacity) recent.Dequeue();
                recent.Enqueue(e);
            }
            var path = AnalyticsSettings.ResolvedEventsFile;
            if (path != null) EventFileWriter.Append(path, ToJsonLine(e));
        }
        catch (Exception ex)
        {
            Log.Warning($"Analytics: event '{name}' could not be logged ({ex.Message}).");
        }
    }

    /// <summary>The event's line in the events file.</summary>
    public static string ToJsonLine(AnalyticsEvent e)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", e.Time.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture));
            w.WriteString("event", e.Name);
            w.WriteStartObject("params");
            if (e.ParameterName != null) w.WriteString(e.ParameterName, e.ParameterValue ?? "");
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
