// PLACEHOLDER BODIES: the service's files replace them; the signatures are fixed.
namespace Ironvale.Engine.Packages.Analytics;

/// <summary>Outcome of the service's dependency check.</summary>
public enum DependencyStatus { Available = 0, UnavailableDisabled = 1, UnavailableMissing = 2, UnavailableOther = 3 }

/// <summary>How a fetch ended.</summary>
public enum FetchStatus { Success = 0, Canceled = 1, Faulted = 2 }

/// <summary>Where a remote value came from.</summary>
public enum ValueSource { Static = 0, Default = 1, Remote = 2 }

/// <summary>One remote-configuration value, readable as each type.</summary>
public readonly record struct ConfigValue(string Text, ValueSource Source)
{
    public bool BooleanValue => false;
    public long LongValue => 0;
    public double DoubleValue => 0;
    public string StringValue => Text ?? "";
}

/// <summary>Analytics events, appended as JSON lines to the data folder's analytics file.</summary>
public static class AnalyticsService
{
    /// <summary>Checks (and fixes where it can) what the service needs; continues on the main thread.</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);

    public static void LogEvent(string name) { }

    public static void LogEvent(string name, string parameterName, string parameterValue) { }
}

/// <summary>Remote configuration: defaults, a fetch with a cache expiration, activation, typed values.</summary>
public static class RemoteConfig
{
    public static Task SetDefaultsAsync(IDictionary<string, object> defaults) => Task.CompletedTask;

    public static Task<FetchStatus> FetchAsync(TimeSpan cacheExpiration) => Task.FromResult(FetchStatus.Faulted);

    /// <summary>Makes the last fetched values current; true when something changed.</summary>
    public static Task<bool> ActivateAsync() => Task.FromResult(false);

    public static ConfigValue GetValue(string key) => new("", ValueSource.Static);
}
