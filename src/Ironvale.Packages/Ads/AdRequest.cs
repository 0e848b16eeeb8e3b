namespace Ironvale.Packages.Ads;

/// <summary>One ad request; formats that honour consent read the "npa" extra ("1" = not personalised).</summary>
public sealed class AdRequest
{
    public Dictionary<string, string> Extras { get; } = new();
}
