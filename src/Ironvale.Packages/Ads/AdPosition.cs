namespace Ironvale.Packages.Ads;

/// <summary>Where a banner view sits in the window; the values are the ad network's own.</summary>
public enum AdPosition
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}
