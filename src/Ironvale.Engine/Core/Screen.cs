namespace Ironvale.Engine.Core;

/// <summary>Size of the drawing surface in pixels; the window back end keeps it current, headless runs keep 1280×720.</summary>
public static class Screen
{
    /// <summary>The size layouts are designed at; the UI scales from it to the window.</summary>
    public const int ReferenceWidth = 1280;
    public const int ReferenceHeight = 720;

    public static int Width { get; private set; } = ReferenceWidth;
    public static int Height { get; private set; } = ReferenceHeight;

    /// <summary>Set by the window back end when the window's size changes; non-positive sizes are ignored.</summary>
    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        Width = width;
        Height = height;
    }
}
