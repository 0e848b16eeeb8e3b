using Ironvale.Engine.Core;
using Ironvale.Engine.UI;

namespace Ironvale.Packages.Ads;

/// <summary>Where banners go in the window: their size in density-independent pixels scaled like the UI, at one of seven positions.</summary>
public static class AdLayout
{
    /// <summary>Window pixels per density-independent pixel: 1 at 1280 × 720, growing with the window as the UI does.</summary>
    public static float Scale(int screenWidth, int screenHeight)
    {
        // The same blend a default canvas uses, so banners and UI grow together.
        float k = MathF.Sqrt(screenWidth / (float)Screen.ReferenceWidth * (screenHeight / (float)Screen.ReferenceHeight));
        return float.IsFinite(k) && k > 0f ? k : 1f;
    }

    /// <summary>The banner's size in density-independent pixels; an adaptive one spans the window with a height picked from its width.</summary>
    public static (float Width, float Height) SizeDp(AdSize size, int screenWidth, int screenHeight)
    {
        if (!size.Adaptive) return (Math.Max(1, size.Width), Math.Max(1, size.Height));
        float width = screenWidth / Scale(screenWidth, screenHeight);
        return (width, Math.Clamp(MathF.Round(width * 0.07f), 50f, 90f));
    }

    /// <summary>The banner's rectangle in window pixels (origin top-left) for a window of the given size.</summary>
    public static UiRect BannerRect(AdSize size, AdPosition position, int screenWidth, int screenHeight)
    {
        float k = Scale(screenWidth, screenHeight);
        var (wDp, hDp) = SizeDp(size, screenWidth, screenHeight);
        float w = MathF.Min(wDp * k, screenWidth), h = MathF.Min(hDp * k, screenHeight);
        float left = 0f, centreX = (screenWidth - w) * 0.5f, right = screenWidth - w;
        float top = 0f, middle = (screenHeight - h) * 0.5f, bottom = screenHeight - h;
        var (x, y) = position switch
        {
            AdPosition.Top => (centreX, top),
            AdPosition.Bottom => (centreX, bottom),
            AdPosition.TopLeft => (left, top),
            AdPosition.TopRight => (right, top),
            AdPosition.BottomLeft => (left, bottom),
            AdPosition.BottomRight => (right, bottom),
            _ => (centreX, middle),
        };
        return new UiRect(x, y, w, h);
    }

    /// <summary>The banner's rectangle in the current window.</summary>
    public static UiRect BannerRect(AdSize size, AdPosition position) => BannerRect(size, position, Screen.Width, Screen.Height);
}
