namespace Ironvale.Packages.Ads;

/// <summary>How the simulated network treats one ad unit (or every unit sharing a prefix); unset values fall back to the network-wide ones.</summary>
public sealed class AdUnitSettings
{
    /// <summary>Chance in 0..1 that a request is filled.</summary>
    public double? Fill { get; init; }

    /// <summary>Seconds from a request to its result.</summary>
    public double? LatencySeconds { get; init; }

    /// <summary>When set, every request fails with this <see cref="AdError"/> code instead of drawing its fill.</summary>
    public int? ErrorCode { get; init; }

    /// <summary>Loaded ads of this unit fail to show (they raise FailedToShow instead of opening).</summary>
    public bool ShowFails { get; init; }
}
