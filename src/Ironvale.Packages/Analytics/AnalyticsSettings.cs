using Ironvale.Engine.Core;
using Ironvale.Engine.Storage;

namespace Ironvale.Packages.Analytics;

/// <summary>Where analytics events go and how the dependency check answers; tests set these directly.</summary>
/// <remarks>Each engine has its own settings.</remarks>
public static class AnalyticsSettings
{
    /// <summary>The events file's name inside the data folder.</summary>
    public const string EventsFileName = "analytics.jsonl";

    /// <summary>Environment variable that makes the dependency check fail: "missing", "disabled" or "other".</summary>
    public const string DependencyVariable = "IRONVALE_ANALYTICS_DEPENDENCY";

    private sealed class State
    {
        public string? EventsFile;
        public DependencyStatus? DependencyOverride;
        public bool ReportedUnknown;
    }

    private static State S => EngineRuntime.Current.Local<State>();

    /// <summary>The file events are appended to; null uses the data folder's <see cref="EventsFileName"/>.</summary>
    public static string? EventsFile
    {
        get { var s = S; lock (s) return s.EventsFile; }
        set { var s = S; lock (s) s.EventsFile = value; }
    }

    /// <summary>What the dependency check answers; null reads <see cref="DependencyVariable"/> (unset: available).</summary>
    public static DependencyStatus? DependencyOverride
    {
        get { var s = S; lock (s) return s.DependencyOverride; }
        set { var s = S; lock (s) s.DependencyOverride = value; }
    }

    /// <summary>The file events go to now, or null when there is no data folder and no file was set.</summary>
    internal static string? ResolvedEventsFile => EventsFile ?? DataFolder.FileInCurrent(EventsFileName);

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
        var state = S;
        bool first;
        lock (state) { first = !state.ReportedUnknown; state.ReportedUnknown = true; }
        if (first)
        {
            Log.Warning($"Analytics: {DependencyVariable}='{text}' is not missing, disabled or other; the dependencies count as available.");
        }
        return DependencyStatus.Available;
    }

    /// <summary>Back to the data folder's file and the environment's answer.</summary>
    public static void Reset()
    {
        var s = S;
        lock (s)
        {
            s.EventsFile = null;
            s.DependencyOverride = null;
            s.ReportedUnknown = false;
        }
    }
}
