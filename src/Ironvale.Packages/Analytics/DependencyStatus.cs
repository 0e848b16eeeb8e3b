namespace Ironvale.Packages.Analytics;

/// <summary>Outcome of the service's dependency check.</summary>
public enum DependencyStatus { Available = 0, UnavailableDisabled = 1, UnavailableMissing = 2, UnavailableOther = 3 }
