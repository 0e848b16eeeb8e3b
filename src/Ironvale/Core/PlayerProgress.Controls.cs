namespace Ironvale.Core;

// The desktop settings: look, pad, keys, display, subtitles and the touch controls. Every value is checked as it is
// read, so a damaged or hand-edited save gives the default (or the nearest allowed value) and play goes on.
public sealed partial class PlayerProgress
{
    /// <summary>Allowed ranges and defaults of the desktop settings.</summary>
    public static class SettingLimits
    {
        public const float SensitivityMin = 0.1f, SensitivityMax = 5f, SensitivityDefault = 1f;
        public const float FieldOfViewMin = 60f, FieldOfViewMax = 100f, FieldOfViewDefault = 65f;
        public const float PadCurveMin = 1f, PadCurveMax = 3f, PadCurveDefault = 2f;
        /// <summary>Frames per second the window is held to; 0 means no cap.</summary>
        public const int FrameCapMin = 30, FrameCapMax = 240, FrameCapDefault = 60;
        public const float ResolutionScaleMin = 0.5f, ResolutionScaleMax = 1f, ResolutionScaleDefault = 1f;
        /// <summary>Quality levels 0–5; <see cref="QualityUnset"/> keeps the run's own default.</summary>
        public const int QualityMin = 0, QualityMax = 5, QualityUnset = -1;
    }

    /// <summary>Raised with the key after a desktop setting is written, so what applies it can follow at once.</summary>
    public event Action<string>? SettingChanged;

    /// <summary>Mouse look speed, a multiplier of the first-person package's own speed (1 by default).</summary>
    public float MouseSensitivity
    {
        get => Ranged(Keys.MouseSensitivity, SettingLimits.SensitivityDefault, SettingLimits.SensitivityMin, SettingLimits.SensitivityMax);
        set => SetRanged(Keys.MouseSensitivity, value, SettingLimits.SensitivityDefault, SettingLimits.SensitivityMin, SettingLimits.SensitivityMax);
    }

    /// <summary>An extra multiplier on the mouse look while aiming down the sights (1 by default).</summary>
    public float AimSensitivity
    {
        get => Ranged(Keys.AimSensitivity, SettingLimits.SensitivityDefault, SettingLimits.SensitivityMin, SettingLimits.SensitivityMax);
        set => SetRanged(Keys.AimSensitivity, value, SettingLimits.SensitivityDefault, SettingLimits.SensitivityMin, SettingLimits.SensitivityMax);
    }

    /// <summary>An extra multiplier on the look while looking through a sniper scope (1 by default).</summary>
    public float ScopeSensitivity
    {
        get => Ranged(Keys.ScopeSensitivity, SettingLimits.SensitivityDefault, SettingLimits.SensitivityMin, SettingLimits.SensitivityMax);
        set => SetRanged(Keys.ScopeSensitivity, value, SettingLimits.SensitivityDefault, SettingLimits.SensitivityMin, SettingLimits.SensitivityMax);
    }

    /// <summary>True when moving the mouse forward looks down.</summary>
    public bool InvertLookY
    {
        get => Flag(Keys.InvertLookY, false);
        set => SetFlag(Keys.InvertLookY, value);
    }

    /// <summary>The vertical field of view in degrees outside the scope, 60–100 (65 by default).</summary>
    public float FieldOfView
    {
        get => Ranged(Keys.FieldOfView, SettingLimits.FieldOfViewDefault, SettingLimits.FieldOfViewMin, SettingLimits.FieldOfViewMax);
        set => SetRanged(Keys.FieldOfView, value, SettingLimits.FieldOfViewDefault, SettingLimits.FieldOfViewMin, SettingLimits.FieldOfViewMax);
    }

    /// <summary>Game pad look speed, a multiplier (1 by default).</summary>
    public float PadLookSensitivity
    {
        get => Ranged(Keys.PadLookSensitivity, SettingLimits.SensitivityDefault, SettingLimits.SensitivityMin, SettingLimits.SensitivityMax);
        set => SetRanged(Keys.PadLookSensitivity, value, SettingLimits.SensitivityDefault, SettingLimits.SensitivityMin, SettingLimits.SensitivityMax);
    }

    /// <summary>True when pushing the pad's look stick up looks down.</summary>
    public bool PadInvertLookY
    {
        get => Flag(Keys.PadInvertLookY, false);
        set => SetFlag(Keys.PadInvertLookY, value);
    }

    /// <summary>The exponent of the pad's look response: 1 is linear, higher gives finer aim near the centre (2, each axis squared, by default).</summary>
    public float PadLookCurve
    {
        get => Ranged(Keys.PadLookCurve, SettingLimits.PadCurveDefault, SettingLimits.PadCurveMin, SettingLimits.PadCurveMax);
        set => SetRanged(Keys.PadLookCurve, value, SettingLimits.PadCurveDefault, SettingLimits.PadCurveMin, SettingLimits.PadCurveMax);
    }

    /// <summary>The player's key bindings as stored text ("" when none: the defaults hold); parsed by the key binding table.</summary>
    public string KeyBindings
    {
        get => Store.GetString(Keys.KeyBindings, "");
        set
        {
            if (string.IsNullOrEmpty(value)) Store.DeleteKey(Keys.KeyBindings);
            else Store.SetString(Keys.KeyBindings, value);
            SettingChanged?.Invoke(Keys.KeyBindings);
        }
    }

    /// <summary>True for full screen, false for a window (the default).</summary>
    public bool Fullscreen
    {
        get => Flag(Keys.Fullscreen, false);
        set => SetFlag(Keys.Fullscreen, value);
    }

    /// <summary>True when frames wait for the display's refresh (off by default: the frame cap paces the game).</summary>
    public bool VSync
    {
        get => Flag(Keys.VSync, false);
        set => SetFlag(Keys.VSync, value);
    }

    /// <summary>The most frames per second the window draws: 0 for no cap, otherwise 30–240 (60 by default).</summary>
    public int FrameCap
    {
        get
        {
            int v = Store.GetInt(Keys.FrameCap, SettingLimits.FrameCapDefault);
            return v == 0 ? 0 : Math.Clamp(v, SettingLimits.FrameCapMin, SettingLimits.FrameCapMax);
        }
        set
        {
            Store.SetInt(Keys.FrameCap, value <= 0 ? 0 : Math.Clamp(value, SettingLimits.FrameCapMin, SettingLimits.FrameCapMax));
            SettingChanged?.Invoke(Keys.FrameCap);
        }
    }

    /// <summary>The share of the window's resolution the 3D scene is drawn at, 0.5–1 (1 by default).</summary>
    public float ResolutionScale
    {
        get => Ranged(Keys.ResolutionScale, SettingLimits.ResolutionScaleDefault, SettingLimits.ResolutionScaleMin, SettingLimits.ResolutionScaleMax);
        set => SetRanged(Keys.ResolutionScale, value, SettingLimits.ResolutionScaleDefault, SettingLimits.ResolutionScaleMin, SettingLimits.ResolutionScaleMax);
    }

    /// <summary>The quality level the player chose, 0–5, or <see cref="SettingLimits.QualityUnset"/> when never chosen.</summary>
    public int GraphicsQuality
    {
        get
        {
            int v = Store.GetInt(Keys.GraphicsQuality, SettingLimits.QualityUnset);
            return v is >= SettingLimits.QualityMin and <= SettingLimits.QualityMax ? v : SettingLimits.QualityUnset;
        }
        set
        {
            if (value is >= SettingLimits.QualityMin and <= SettingLimits.QualityMax) Store.SetInt(Keys.GraphicsQuality, value);
            else Store.DeleteKey(Keys.GraphicsQuality);
            SettingChanged?.Invoke(Keys.GraphicsQuality);
        }
    }

    /// <summary>True when spoken lines are written on screen (on by default).</summary>
    public bool Subtitles
    {
        get => Flag(Keys.Subtitles, true);
        set => SetFlag(Keys.Subtitles, value);
    }

    /// <summary>True when the on-screen stick and buttons show with mouse and keyboard too (off by default: they are for touch or pointer-only play).</summary>
    public bool ShowTouchControls
    {
        get => Flag(Keys.ShowTouchControls, false);
        set => SetFlag(Keys.ShowTouchControls, value);
    }

    private float Ranged(string key, float fallback, float min, float max)
    {
        float v = Store.GetFloat(key, fallback);
        return float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
    }

    private void SetRanged(string key, float value, float fallback, float min, float max)
    {
        Store.SetFloat(key, float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback);
        SettingChanged?.Invoke(key);
    }

    private bool Flag(string key, bool fallback) => Store.GetInt(key, fallback ? 1 : 0) != 0;

    private void SetFlag(string key, bool value)
    {
        Store.SetInt(key, value ? 1 : 0);
        SettingChanged?.Invoke(key);
    }
}
