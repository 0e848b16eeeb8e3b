namespace Ironvale.Engine.Core;

/// <summary>Size of the drawing surface in pixels; the window back end keeps it current, headless runs keep 1280×720.</summary>
/// <remarks>Each engine has its own size.</remarks>
public static class Screen
{
    private sealed class State
    {
        public int Width = ReferenceWidth;
        public int Height = ReferenceHeight;
    }

    /// <summary>The size layouts are designed at; the UI scales from it to the window.</summary>
    public const int ReferenceWidth = 1280;
    public const int ReferenceHeight = 720;

    public static int Width => EngineRuntime.Current.Local<State>().Width;
    public static int Height => EngineRuntime.Current.Local<State>().Height;

    /// <summary>Set by the window back end when the window's size changes; non-positive sizes are ignored.</summary>
    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        var s = EngineRuntime.Current.Local<State>();
        s.Width = width;
        s.Height = height;
    }
}
