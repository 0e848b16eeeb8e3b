using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Ironvale.Engine.Rendering;

/// <summary>The desktop window: opens it, draws each frame through its passes, saves screenshots and reports the close button.</summary>
/// <remarks>
/// Window keys handled here, whatever the scene: F11 or Alt+Enter toggles full screen, F12 saves a screenshot
/// into <see cref="ScreenshotFolder"/>, F3 shows the frame-time overlay.
/// The window keeps the loop to <see cref="FrameRateCap"/> itself and polls the input events several times a frame
/// (before drawing, after it, and every millisecond or so of the wait), gathering each poll's presses in
/// <see cref="InputLatch"/>: the library remembers only the last poll, so a click shorter than a frame would
/// otherwise be lost.
/// </remarks>
public sealed class RaylibWindow : IRenderSystem, IDisposable
{
    private bool _open;
    private string? _pendingScreenshot;
    private Action<Texture>? _pendingCapture;
    private readonly List<Action<int, int>> _passes = new();
    private bool _statsVisible;
    private float _frameMs;
    private int _frameRateCap = 60;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _frameStart;
    private double _lastRender = -1.0;

    /// <summary>The input events gathered over this window's polls; the window's input device reads them.</summary>
    internal RaylibInputLatch InputLatch { get; } = new();

    /// <summary>True when the environment names a display a window could open on.</summary>
    public static bool DisplayAvailable()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>Frames per second the window holds the loop to (0: as fast as it can, for measuring); set before or after opening.</summary>
    public int FrameRateCap
    {
        get => _frameRateCap;
        set => _frameRateCap = Math.Max(0, value);
    }

    /// <summary>
    /// True while the window fills the screen (either way it was made to); setting it on an open window switches at
    /// once, to a borderless window over the whole screen as F11 does. Before the window opens it does nothing.
    /// </summary>
    public bool Fullscreen
    {
        get => _open && (Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));
        set
        {
            if (!_open || value == Fullscreen) return;
            if (value) Raylib.ToggleBorderlessWindowed();
            else if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
            else Raylib.ToggleBorderlessWindowed();
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }

    /// <summary>True while frames wait for the display's refresh; set it on an open window to switch (the opening state comes from <see cref="QualitySettings.VSyncCount"/>).</summary>
    public bool VSync
    {
        get => _open && Raylib.IsWindowState(ConfigFlags.VSyncHint);
        set
        {
            if (!_open || value == VSync) return;
            if (value) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>Raised after F11 or Alt+Enter switched full screen, with the new state, so the player's choice can be kept.</summary>
    public event Action<bool>? FullscreenToggled;

    /// <summary>Where F12 screenshots go; null keeps them beside the program.</summary>
    public string? ScreenshotFolder { get; set; }

    /// <summary>Extra lines for the F3 overlay (draw calls, triangles …); called only while it is shown.</summary>
    public Func<string>? StatsText { get; set; }

    /// <summary>True while the F3 overlay is shown.</summary>
    public bool StatsVisible
    {
        get => _statsVisible;
        set => _statsVisible = value;
    }

    /// <summary>Opens the window; false (with a log line) when no window could be made.</summary>
    public bool Open(int width, int height, bool fullscreen, string title)
    {
        if (_open) return true;
        if (!DisplayAvailable())
        {
            Log.Warning("No display found (DISPLAY and WAYLAND_DISPLAY are unset); running without a window.");
            return false;
        }
        try
        {
            RouteNativeLog();
            // Multisampling and vertical sync can only be asked for before the window exists.
            var flags = ConfigFlags.ResizableWindow | SceneRenderer.WindowHints();
            if (fullscreen) flags |= ConfigFlags.FullscreenMode;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(width, height, title);
            if (!Raylib.IsWindowReady())
            {
                Log.Warning("The window could not be created; running without a window.");
                return false;
            }
            // Escape is the game's back key, not a way out of the program.
            Raylib.SetExitKey(KeyboardKey.Null);
            // The window waits for the next frame itself, polling input while it waits (see the remarks).
            Raylib.SetTargetFPS(0);
            _frameStart = _clock.Elapsed.TotalSeconds;
            _open = true;
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Log.Info($"Window open at {Raylib.GetScreenWidth()}×{Raylib.GetScreenHeight()}.");
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"The graphics library could not be loaded ({e.Message}); running without a window.");
            return false;
        }
    }

    /// <summary>True when the player closed the window.</summary>
    public bool CloseRequested => _open && (InputLatch.CloseRequested || Raylib.WindowShouldClose());

    /// <summary>Adds a drawing pass (3D scene, UI, overlays); passes run in the order added, with the window size in pixels.</summary>
    public void AddPass(Action<int, int> pass) => _passes.Add(pass);

    /// <summary>Saves the next drawn frame as a PNG at <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => _pendingScreenshot = path;

    /// <summary>Hands the next drawn frame's pixels (top row first, RGBA) to <paramref name="captured"/>.</summary>
    public void RequestCapture(Action<Texture> captured) => _pendingCapture = captured;

    public void Render()
    {
        if (!_open) return;
        // The game's part of the frame may have taken a while: what happened meanwhile is gathered before drawing.
        Poll();
        HandleWindowKeys();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Screen.SetSize(w, h);
        double now = _clock.Elapsed.TotalSeconds;
        if (_lastRender >= 0.0) _frameMs += ((float)(now - _lastRender) * 1000f - _frameMs) * 0.1f;
        _lastRender = now;

        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RlColor(34, 40, 30, 255));
        for (int i = 0; i < _passes.Count; i++)
        {
            try { _passes[i](w, h); }
            catch (Exception e) { Log.Error($"A drawing pass failed: {e}"); }
        }
        if (_statsVisible) DrawStats();
        if (_pendingScreenshot != null)
        {
            SaveScreenshot(_pendingScreenshot);
            _pendingScreenshot = null;
        }
        if (_pendingCapture != null)
        {
            var captured = _pendingCapture;
            _pendingCapture = null;
            captured(Capture(w, h));
        }
        // Ending the frame polls the events once more.
        Raylib.EndDrawing();
        InputLatch.Collect();
        WaitForNextFrame();
    }

    private void Poll()
    {
        Raylib.PollInputEvents();
        InputLatch.Collect();
    }

    // Sleeps in short slices until a frame's time has passed since the last one began, polling after each slice,
    // so a press and release that both fall in the wait are still seen apart. A frame that ran late is followed at
    // once, without catching up.
    private void WaitForNextFrame()
    {
        double now = _clock.Elapsed.TotalSeconds;
        if (_frameRateCap > 0)
        {
            double due = _frameStart + 1.0 / _frameRateCap;
            while (due - now > 0.0015)
            {
                Thread.Sleep(1);
                Poll();
                now = _clock.Elapsed.TotalSeconds;
            }
            while (now < due)
            {
                Thread.SpinWait(64);
                now = _clock.Elapsed.TotalSeconds;
            }
        }
        _frameStart = now;
    }

    private void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool enter = InputLatch.TakeWindowKey(KeyboardKey.Enter);
        if (InputLatch.TakeWindowKey(KeyboardKey.F11) || (alt && enter))
        {
            Fullscreen = !Fullscreen;
            FullscreenToggled?.Invoke(Fullscreen);
        }
        if (InputLatch.TakeWindowKey(KeyboardKey.F3)) _statsVisible = !_statsVisible;
        bool screenshot = InputLatch.TakeWindowKey(KeyboardKey.F12);
        InputLatch.ClearWindowKeys();
        if (screenshot)
        {
            string name = $"ironvale-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png";
            RequestScreenshot(ScreenshotFolder == null ? name : Path.Combine(ScreenshotFolder, name));
        }
    }

    private void DrawStats()
    {
        int fps = _frameMs > 0f ? (int)MathF.Round(1000f / _frameMs) : 0;
        string extra = StatsText?.Invoke() ?? string.Empty;
        Raylib.DrawRectangle(8, 8, 300, string.IsNullOrEmpty(extra) ? 52 : 52 + 22 * (1 + extra.Count(c => c == '\n')), new RlColor(0, 0, 0, 160));
        Raylib.DrawText(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{fps} fps  {_frameMs:0.0} ms"), 16, 14, 20, new RlColor(180, 255, 160, 255));
        if (!string.IsNullOrEmpty(extra)) Raylib.DrawText(extra, 16, 58, 18, new RlColor(220, 220, 200, 255));
    }

    /// <summary>Draws a line of text in window pixels.</summary>
    public static void DrawLabel(string text, int x, int y, int size, Core.Color color) =>
        Raylib.DrawText(text, x, y, size, ToRaylib(color));

    /// <summary>Fills a rectangle in window pixels (alpha blends).</summary>
    public static void DrawRectangle(int x, int y, int width, int height, Core.Color color) =>
        Raylib.DrawRectangle(x, y, width, height, ToRaylib(color));

    /// <summary>Width in window pixels of a line of text at a font size.</summary>
    public static int MeasureLabel(string text, int size) => Raylib.MeasureText(text, size);

    public static RlColor ToRaylib(Core.Color c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.G * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.A * 255f + 0.5f, 0f, 255f));

    public static int Width => Raylib.GetScreenWidth();
    public static int Height => Raylib.GetScreenHeight();

    private static unsafe Texture Capture(int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var frame = new Texture("Frame", image.Width, image.Height);
        if (image.Format == PixelFormat.UncompressedR8G8B8A8 && image.Data != null)
            new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).CopyTo(frame.Pixels);
        else Log.Warning($"The frame came back as {image.Format}; the capture of {w} × {h} stays blank.");
        Raylib.UnloadImage(image);
        return frame;
    }

    private static void SaveScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Draw calls are batched until the frame ends; flush them so the picture holds the whole frame.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (ok) Log.Info($"Screenshot saved to {path}.");
            else Log.Warning($"Screenshot could not be saved to {path}.");
        }
        catch (Exception e)
        {
            Log.Warning($"Screenshot could not be saved to {path}: {e.Message}");
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.CloseWindow();
    }

    private static unsafe void RouteNativeLog()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnNativeLog);
    }

    // The graphics library reports through this; a fatal message ends the process right after, so it must be seen.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void OnNativeLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            var lvl = (TraceLogLevel)level;
            Core.Log.Write(lvl >= TraceLogLevel.Error ? LogLevel.Error : lvl == TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Debug, "graphics: " + message);
        }
        catch (Exception)
        {
            // Never let an exception cross back into native code.
        }
    }
}
