using System.Text.Json;
using Ironvale.Engine.Core;
using Ironvale.Engine.Storage;

namespace Ironvale.Packages.Analytics;

/// <summary>Where remote configuration is fetched from, and the limits of a fetch.</summary>
/// <remarks>
/// The source is, in order: <see cref="Source"/> when set (tests), the <see cref="EnvironmentVariable"/>, or the
/// "source" of <c>remote-config.json</c> in the data folder: <c>{ "source": "https://example.org/config.json" }</c>.
/// A source is an http or https address, a <c>file:</c> address, or a path (relative to the data folder).
/// </remarks>
public static class RemoteConfigSettings
{
    /// <summary>The settings file's name inside the data folder.</summary>
    public const string FileName = "remote-config.json";

    /// <summary>The cache file's name inside the data folder.</summary>
    public const string CacheFileName = "remote-config-cache.json";

    /// <summary>Environment variable naming the source; it wins over the settings file.</summary>
    public const string EnvironmentVariable = "IRONVALE_REMOTE_CONFIG";

    // Each engine has its own settings.
    private sealed class State
    {
        public string? Source;
        public string? CacheFile;
        public TimeSpan Timeout = TimeSpan.FromSeconds(10);
        public int MaxBytes = 256 * 1024;
    }

    private static State S => EngineRuntime.Current.Local<State>();

    /// <summary>The source to use, winning over the environment and the file; null leaves the choice to them.</summary>
    public static string? Source
    {
        get { var s = S; lock (s) return s.Source; }
        set { var s = S; lock (s) s.Source = string.IsNullOrWhiteSpace(value) ? null : value; }
    }

    /// <summary>The longest a fetch may take, answer included (10 s unless set).</summary>
    public static TimeSpan Timeout
    {
        get { var s = S; lock (s) return s.Timeout; }
        set { var s = S; lock (s) s.Timeout = value > TimeSpan.Zero ? value : TimeSpan.FromSeconds(10); }
    }

    /// <summary>The largest document accepted, in bytes (256 KB unless set).</summary>
    public static int MaxBytes
    {
        get { var s = S; lock (s) return s.MaxBytes; }
        set { var s = S; lock (s) s.MaxBytes = value > 0 ? value : 256 * 1024; }
    }

    /// <summary>Where the last fetched document is cached; null uses the data folder's <see cref="CacheFileName"/>.</summary>
    public static string? CacheFile
    {
        get { var s = S; lock (s) return s.CacheFile; }
        set { var s = S; lock (s) s.CacheFile = value; }
    }

    internal static string? ResolvedCacheFile => CacheFile ?? DataFolder.FileInCurrent(CacheFileName);

    /// <summary>The source in force, or null when nothing names one (a broken settings file is logged).</summary>
    public static string? ResolveSource()
    {
        if (Source is { } set) return set;
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return env.Trim();
        var path = DataFolder.FileInCurrent(FileName);
        if (path == null || !File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("source", out var s) && s.ValueKind == JsonValueKind.String
                && !string.IsNullOrWhiteSpace(s.GetString()))
                return s.GetString()!.Trim();
            Log.Warning($"Remote configuration: '{path}' has no \"source\" string; nothing is fetched.");
        }
        // InvalidOperationException: a "source" holding an escaped lone surrogate, which is JSON but not text.
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning($"Remote configuration: '{path}' could not be read ({e.Message}); nothing is fetched.");
        }
        return null;
    }

    /// <summary>Back to the environment and file, with the standard limits.</summary>
    public static void Reset()
    {
        var s = S;
        lock (s)
        {
            s.Source = null;
            s.CacheFile = null;
            s.Timeout = TimeSpan.FromSeconds(10);
            s.MaxBytes = 256 * 1024;
        }
    }
}
