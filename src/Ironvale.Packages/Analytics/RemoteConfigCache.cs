/*
 * Lets a later fetch skip its source by keeping the last accepted values on disk.
 * RemoteConfig.FetchAsync calls TryRead first; on null it downloads, checks the document and hands
 * the values to Write. An entry counts only for the same source string and while younger than the
 * caller's expiration. The file and access errors caught here are logged, not passed on, so a bad
 * cache merely leads to a fresh fetch.
 */
using System.Globalization;
using System.Text.Json;
using Ironvale.Engine.Core;

namespace Ironvale.Packages.Analytics;

/// <summary>The last fetched document with its source and fetch time, kept in the data folder between runs.</summary>
internal static class RemoteConfigCache
{
    public static Dictionary<string, string>? TryRead(string? file, string source, TimeSpan expiration, IReadOnlyDictionary<string, RemoteKind> kinds)
    {
        // A zero or negative expiration skips the cache, which is how a caller forces a fresh
        // fetch.
        if (file == null || expiration <= TimeSpan.Zero || !File.Exists(file)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var root = doc.RootElement;
            if (root.GetProperty("source").GetString() != source) return null;
            var fetchedAt = DateTime.Parse(root.GetProperty("fetchedAt").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind).ToUniversalTime();
            var age = DateTime.UtcNow - fetchedAt;
            // A negative age means the clock was set back since the write; such an entry could
            // otherwise outlive its expiration.
            if (age < TimeSpan.Zero || age >= expiration) return null;
            // Values are checked again because the defaults, and so the expected kinds, may have
            // changed since the write. Misfits are dropped without a log line.
            return RemoteDocument.Read(root.GetProperty("values").GetRawText(), kinds, out _);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or KeyNotFoundException or InvalidOperationException or FormatException or ArgumentNullException)
        {
            Log.Debug($"Remote configuration: the cache '{file}' is unusable ({e.Message}); fetching afresh.");
            return null;
        }
    }

    public static void Write(string? file, string source, DateTime fetchedAt, Dictionary<string, string> values)
    {
        if (file == null) return;
        try
        {
            var dir = Path.GetDirectoryName(file);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var temp = file + ".tmp";
            // Both writers must be closed before the move below; an interrupted write then leaves
            // the previous cache file in place.
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write))
            using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteString("source", source);
                w.WriteString("fetchedAt", fetchedAt.ToString("o", CultureInfo.InvariantCulture));
                w.WriteStartObject("values");
                // Numbers and booleans are stored as strings too: 5 becomes "5", which the check
                // on reading accepts for a whole number.
                foreach (var (k, v) in values) w.WriteString(k, v);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Remote configuration: the cache '{file}' could not be written ({e.Message}); the next fetch goes to the source again.");
        }
    }
}
