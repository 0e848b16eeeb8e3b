using Ironvale.Engine.Core;
using Ironvale.Engine.Storage;

namespace Ironvale.Packages.Analytics;

/// <summary>Where analytics events go and how the dependency check answers; tests set these directly.</summary>
public static class AnalyticsSettings
{
    /// <summary>The events file's name inside the data folder.</summary>
    public const string EventsFileName = "analytics.jsonl";

    /// <summary>Environment variable that makes the dependency check fail: "missing", "disabled" or "other".</summary>
    public const string DependencyVariable = "IRONVALE_ANALYTICS_DEPENDENCY";

    private static readonly object Gate = new();
    private static volatile string? _eventsFile;
    private static DependencyStatus? _dependencyOverride;
    private static bool _reportedUnknown;

    /// <summary>The file events are appended to; null uses the data folder's <see cref="EventsFileName"/>.</summary>
    public static string? EventsFile
    {
        get => _eventsFile;
        set => _eventsFile = value;
    }

    /// <summary>What the dependency check answers; null reads <see cref="DependencyVariable"/> (unset: available).</summary>
    public static DependencyStatus? DependencyOverride
    {
        get { lock (Gate) return _dependencyOverride; }
        set { lock (Gate) _dependencyOverride = value; }
    }

    /// <summary>The file events go to now, or null when there is no data folder and no file was set.</summary>
    internal static string? ResolvedEventsFile => _eventsFile ?? DataFolder.FileInCurrent(EventsFileName);

    internal static DependencyStatus Dependency()
    {
        if (DependencyOverride is { } set) return set;
        var text = Environment.GetEnvironmentVariable(DependencyVariable)?.Trim().ToLowerInvariant();
        switch (text)
        {
            case null or "" or "available": return DependencyStatus.Available;
            case "missing": return DependencyStatus.UnavailableMissing;
            case "disabled": return DependencyStatus.UnavailableDisabled;
            case "other": return DependencyStatus.UnavailableOther;
        }
        if (!_reportedUnknown)
        {
            _reportedUnknown = true;
            Log.Warning($"Analytics: {DependencyVariable}='{text}' is not missing, disabled or other; the dependencies count as available.");
        }
        return DependencyStatus.Available;
    }

    /// <summary>Back to the data folder's file and the environment's answer.</summary>
    public static void Reset()
    {
        EventsFile = null;
        DependencyOverride = null;
        _reportedUnknown = false;
    }
}
