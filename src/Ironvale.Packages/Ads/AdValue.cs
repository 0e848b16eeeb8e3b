namespace Ironvale.Packages.Ads;

/// <summary>What an ad earned, as the network reports it.</summary>
public readonly record struct AdValue(long ValueMicros, string CurrencyCode, int Precision);
