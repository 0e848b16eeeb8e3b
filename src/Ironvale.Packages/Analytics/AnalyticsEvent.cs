namespace Ironvale.Packages.Analytics;

/// <summary>One logged analytics event, as written to the events file.</summary>
public sealed record AnalyticsEvent(DateTime Time, string Name, string? ParameterName, string? ParameterValue);
