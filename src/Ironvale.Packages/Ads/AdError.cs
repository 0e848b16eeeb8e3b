namespace Ironvale.Packages.Ads;

/// <summary>Why a load or a show failed.</summary>
public sealed record AdError(int Code, string Message)
{
    /// <summary>Something went wrong inside the network.</summary>
    public const int InternalError = 0;

    /// <summary>The request was unusable (no ad-unit id, a destroyed ad).</summary>
    public const int InvalidRequest = 1;

    /// <summary>The network could not be reached.</summary>
    public const int NetworkError = 2;

    /// <summary>The network had no ad for this request.</summary>
    public const int NoFill = 3;

    /// <summary>The ad was already shown, or cannot be shown now.</summary>
    public const int NotReady = 4;
}
