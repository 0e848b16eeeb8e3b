using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Rendering;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Session;

/// <summary>The display a run uses, as applied: what the window was asked for (or would have been, without one).</summary>
/// <param name="Fullscreen">The window fills the screen.</param>
/// <param name="VSync">Frames wait for the display's refresh.</param>
/// <param name="FrameCap">Most frames a second, 0 for no cap.</param>
/// <param name="ResolutionScale">Share of the window's resolution the 3D scene is drawn at.</param>
public readonly record struct DisplayState(bool Fullscreen, bool VSync, int FrameCap, float ResolutionScale);

/// <summary>
/// Puts the player's stored keys, display and quality into effect for a run: at its start, and again each time the
/// settings change one of them. What the command line asked for wins for this run and is never written back.
/// </summary>
public sealed class SettingsApplier : IDisposable
{
    private readonly PlayerProgress _progress;
    private readonly InputSystem _input;
    private RaylibWindow? _window;

    private SettingsApplier(PlayerProgress progress, InputSystem input)
    {
        _progress = progress;
        _input = input;
        Keys = KeyBindingTable.FromText(progress.KeyBindings);
    }

    /// <summary>The keys in effect.</summary>
    public KeyBindingTable Keys { get; private set; }

    /// <summary>The display in effect.</summary>
    public DisplayState Display { get; private set; }

    /// <summary>
    /// What must be set before a window opens, since the window is made with it: the quality level (the
    /// command line's, else the stored one), vertical sync and the resolution scale. Returns whether the window fills the screen.
    /// </summary>
    internal static bool BeforeWindow(PlayerProgress progress, int? quality, bool? fullscreen)
    {
        if (quality is { } q) QualitySettings.Level = q;
        else if (progress.GraphicsQuality is var stored && stored != PlayerProgress.SettingLimits.QualityUnset)
            QualityChoices.ApplyLevel(stored);
        QualitySettings.VSyncCount = progress.VSync ? 1 : 0;
        QualitySettings.ResolutionScale = progress.ResolutionScale;
        return fullscreen ?? progress.Fullscreen;
    }

    /// <summary>Applies the stored keys and the display to a run's input and window (null without one), and follows later changes.</summary>
    internal static SettingsApplier Start(PlayerProgress progress, InputSystem input, RaylibWindow? window, bool fullscreen)
    {
        var applier = new SettingsApplier(progress, input) { _window = window };
        input.SetBindings(applier.Keys.ToInputBindings());
        applier.Display = new DisplayState(fullscreen, progress.VSync, progress.FrameCap, QualitySettings.ResolutionScale);
        if (window != null)
        {
            window.FrameRateCap = progress.FrameCap;
            window.FullscreenToggled += applier.OnFullscreenKey;
        }
        progress.SettingChanged += applier.OnSettingChanged;
        return applier;
    }

    private void OnSettingChanged(string key)
    {
        switch (key)
        {
            case PlayerProgress.Keys.KeyBindings:
                Keys = KeyBindingTable.FromText(_progress.KeyBindings);
                _input.SetBindings(Keys.ToInputBindings());
                break;
            case PlayerProgress.Keys.Fullscreen:
                Display = Display with { Fullscreen = _progress.Fullscreen };
                if (_window != null) _window.Fullscreen = _progress.Fullscreen;
                break;
            case PlayerProgress.Keys.VSync:
            case PlayerProgress.Keys.GraphicsQuality:
                // The quality buttons turn vertical sync off with the level; the player's own choice stands.
                bool vsync = _progress.VSync;
                QualitySettings.VSyncCount = vsync ? 1 : 0;
                Display = Display with { VSync = vsync };
                if (_window != null) _window.VSync = vsync;
                break;
            case PlayerProgress.Keys.FrameCap:
                Display = Display with { FrameCap = _progress.FrameCap };
                if (_window != null) _window.FrameRateCap = _progress.FrameCap;
                break;
            case PlayerProgress.Keys.ResolutionScale:
                QualitySettings.ResolutionScale = _progress.ResolutionScale;
                Display = Display with { ResolutionScale = QualitySettings.ResolutionScale };
                break;
        }
    }

    // F11 is the player's choice too: kept like the one made in the settings.
    private void OnFullscreenKey(bool fullscreen)
    {
        if (_progress.Fullscreen != fullscreen) _progress.Fullscreen = fullscreen;
        else Display = Display with { Fullscreen = fullscreen };
    }

    /// <summary>Stops following the settings.</summary>
    public void Dispose()
    {
        _progress.SettingChanged -= OnSettingChanged;
        if (_window != null) _window.FullscreenToggled -= OnFullscreenKey;
    }
}
