namespace Ironvale.Packages.Analytics;

/// <summary>How a fetch ended.</summary>
public enum FetchStatus { Success = 0, Canceled = 1, Faulted = 2 }
