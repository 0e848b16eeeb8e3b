using Ironvale.Engine.Core;

namespace Ironvale.Engine.Rendering;

/// <summary>A full-window colour over the 3D view: fades (to black and back) and short flashes (hits, blasts).</summary>
/// <remarks>
/// Values are worked out from the engine's clocks when read, so fades run the same headless and with a window.
/// Drawn after the 3D pass and before the UI, or above everything when <see cref="OnTop"/> is set.
/// </remarks>
public static class ScreenFader
{
    private static EngineRuntime? _owner;
    private static float _from, _to;
    private static double _fadeStart;
    private static float _fadeSeconds;
    private static bool _fadeReal;
    private static Color _flashColor;
    private static double _flashStart;
    private static float _flashSeconds;
    private static bool _flashReal;

    /// <summary>The colour faded to; its alpha is ignored (see <see cref="Alpha"/>).</summary>
    public static Color Color { get; set; } = Color.Black;

    /// <summary>Draws above the UI as well (scene changes that should hide the menus too).</summary>
    public static bool OnTop { get; set; }

    /// <summary>How much of the view the fade colour covers now, 0–1; setting it stops any fade.</summary>
    public static float Alpha
    {
        get
        {
            Sync();
            if (_fadeSeconds <= 0f) return _to;
            float t = (float)((Now(_fadeReal) - _fadeStart) / _fadeSeconds);
            return t >= 1f ? _to : _from + (_to - _from) * Math.Clamp(t, 0f, 1f);
        }
        set
        {
            Sync();
            _from = _to = Clamp01(value);
            _fadeSeconds = 0f;
        }
    }

    /// <summary>True while a fade is under way.</summary>
    public static bool IsFading
    {
        get
        {
            Sync();
            return _fadeSeconds > 0f && Now(_fadeReal) - _fadeStart < _fadeSeconds;
        }
    }

    /// <summary>Fades from the current alpha to <paramref name="alpha"/> over <paramref name="seconds"/> of game time (or real time).</summary>
    public static void FadeTo(float alpha, float seconds, bool realTime = false)
    {
        float start = Alpha;
        _from = start;
        _to = Clamp01(alpha);
        _fadeReal = realTime;
        _fadeStart = Now(realTime);
        _fadeSeconds = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
    }

    /// <summary>Shows <paramref name="color"/> at once (at its own alpha) and fades it out over <paramref name="seconds"/>.</summary>
    public static void Flash(Color color, float seconds, bool realTime = false)
    {
        Sync();
        _flashColor = color;
        _flashReal = realTime;
        _flashStart = Now(realTime);
        _flashSeconds = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
    }

    /// <summary>The flash colour now, its alpha already faded (transparent when no flash is showing).</summary>
    public static Color FlashColor
    {
        get
        {
            Sync();
            if (_flashSeconds <= 0f) return Color.Clear;
            float t = (float)((Now(_flashReal) - _flashStart) / _flashSeconds);
            return t >= 1f ? Color.Clear : _flashColor.WithAlpha(_flashColor.A * (1f - Math.Clamp(t, 0f, 1f)));
        }
    }

    /// <summary>Clear view, no fade, no flash.</summary>
    public static void Reset()
    {
        _owner = EngineRuntime.Current;
        _from = _to = 0f;
        _fadeSeconds = 0f;
        _flashSeconds = 0f;
        Color = Color.Black;
        OnTop = false;
    }

    private static double Now(bool real)
    {
        var t = EngineRuntime.Current.Time;
        return real ? t.UnscaledTotal : t.ScaledTotal;
    }

    // Fades were timed on one engine's clocks; a new engine starts with a clear view.
    private static void Sync()
    {
        if (ReferenceEquals(_owner, EngineRuntime.Current)) return;
        Reset();
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
