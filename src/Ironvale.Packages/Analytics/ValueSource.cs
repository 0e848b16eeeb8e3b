namespace Ironvale.Packages.Analytics;

/// <summary>Where a remote value came from.</summary>
public enum ValueSource { Static = 0, Default = 1, Remote = 2 }
