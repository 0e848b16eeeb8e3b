using Ironvale.Engine.Core;

namespace Ironvale.Engine.Rendering;

/// <summary>A full-window colour over the 3D view: fades (to black and back) and short flashes (hits, blasts).</summary>
/// <remarks>
/// Values are worked out from the engine's clocks when read, so fades run the same headless and with a window. Each
/// engine has its own fade, and a new engine starts with a clear view.
/// Drawn after the 3D pass and before the UI, or above everything when <see cref="OnTop"/> is set.
/// </remarks>
public static class ScreenFader
{
    private sealed class State
    {
        public float From, To;
        public double FadeStart;
        public float FadeSeconds;
        public bool FadeReal;
        public Color FlashColor;
        public double FlashStart;
        public float FlashSeconds;
        public bool FlashReal;
        public Color Color = Color.Black;
        public bool OnTop;
    }

    private static State S => EngineRuntime.Current.Local<State>();

    /// <summary>The colour faded to; its alpha is ignored (see <see cref="Alpha"/>).</summary>
    public static Color Color
    {
        get => S.Color;
        set => S.Color = value;
    }

    /// <summary>Draws above the UI as well (scene changes that should hide the menus too).</summary>
    public static bool OnTop
    {
        get => S.OnTop;
        set => S.OnTop = value;
    }

    /// <summary>How much of the view the fade colour covers now, 0–1; setting it stops any fade.</summary>
    public static float Alpha
    {
        get
        {
            var s = S;
            if (s.FadeSeconds <= 0f) return s.To;
            float t = (float)((Now(s.FadeReal) - s.FadeStart) / s.FadeSeconds);
            return t >= 1f ? s.To : s.From + (s.To - s.From) * Math.Clamp(t, 0f, 1f);
        }
        set
        {
            var s = S;
            s.From = s.To = Clamp01(value);
            s.FadeSeconds = 0f;
        }
    }

    /// <summary>True while a fade is under way.</summary>
    public static bool IsFading
    {
        get
        {
            var s = S;
            return s.FadeSeconds > 0f && Now(s.FadeReal) - s.FadeStart < s.FadeSeconds;
        }
    }

    /// <summary>Fades from the current alpha to <paramref name="alpha"/> over <paramref name="seconds"/> of game time (or real time).</summary>
    public static void FadeTo(float alpha, float seconds, bool realTime = false)
    {
        float start = Alpha;
        var s = S;
        s.From = start;
        s.To = Clamp01(alpha);
        s.FadeReal = realTime;
        s.FadeStart = Now(realTime);
        s.FadeSeconds = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
    }

    /// <summary>Shows <paramref name="color"/> at once (at its own alpha) and fades it out over <paramref name="seconds"/>.</summary>
    public static void Flash(Color color, float seconds, bool realTime = false)
    {
        var s = S;
        s.FlashColor = color;
        s.FlashReal = realTime;
        s.FlashStart = Now(realTime);
        s.FlashSeconds = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
    }

    /// <summary>The flash colour now, its alpha already faded (transparent when no flash is showing).</summary>
    public static Color FlashColor
    {
        get
        {
            var s = S;
            if (s.FlashSeconds <= 0f) return Color.Clear;
            float t = (float)((Now(s.FlashReal) - s.FlashStart) / s.FlashSeconds);
            return t >= 1f ? Color.Clear : s.FlashColor.WithAlpha(s.FlashColor.A * (1f - Math.Clamp(t, 0f, 1f)));
        }
    }

    /// <summary>Clear view, no fade, no flash.</summary>
    public static void Reset()
    {
        var s = S;
        s.From = s.To = 0f;
        s.FadeSeconds = 0f;
        s.FlashSeconds = 0f;
        s.Color = Color.Black;
        s.OnTop = false;
    }

    private static double Now(bool real)
    {
        var t = EngineRuntime.Current.Time;
        return real ? t.UnscaledTotal : t.ScaledTotal;
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
