namespace Ironvale.Packages.Ads;

/// <summary>Options for every request made after they are set.</summary>
public sealed record RequestConfiguration
{
    /// <summary>Off: ads are not personalised from what other apps of the same maker know.</summary>
    public bool SameAppKeyEnabled { get; init; } = true;
}
