namespace Ironvale.Packages.Ads;

/// <summary>A reward a rewarded format pays when watched to the end.</summary>
public readonly record struct AdReward(string Type, double Amount);
