namespace Ironvale.Packages.Ads;

/// <summary>A banner view's size in density-independent pixels; adaptive banners take the window's width.</summary>
public readonly record struct AdSize(int Width, int Height, bool Adaptive = false)
{
    /// <summary>The standard 320 × 50 banner.</summary>
    public static AdSize Banner { get; } = new(320, 50);

    /// <summary>The 300 × 250 medium rectangle used for the big banner.</summary>
    public static AdSize MediumRectangle { get; } = new(300, 250);

    /// <summary>A banner as wide as the window, with the height the network picks for that width.</summary>
    public static AdSize FullWidthAdaptive { get; } = new(0, 50, true);
}
