using Ironvale.Engine.Core;

namespace Ironvale.Engine.UI;

/// <summary>The game's UI palette and sizes (reference units): dark olive panels, khaki text, an amber accent.</summary>
public static class UiTheme
{
    public static readonly Color Backdrop = new(0.05f, 0.06f, 0.04f, 0.72f);
    public static readonly Color Panel = new(0.17f, 0.20f, 0.14f, 0.97f);
    public static readonly Color PanelRaised = new(0.24f, 0.27f, 0.19f, 1f);
    public static readonly Color Khaki = new(0.78f, 0.72f, 0.52f);
    public static readonly Color Accent = new(0.89f, 0.62f, 0.18f);
    public static readonly Color AccentText = new(0.12f, 0.10f, 0.05f);
    public static readonly Color TextPrimary = new(0.93f, 0.91f, 0.82f);
    public static readonly Color TextMuted = new(0.66f, 0.66f, 0.56f);
    public static readonly Color Danger = new(0.78f, 0.24f, 0.18f);
    public static readonly Color Health = new(0.45f, 0.70f, 0.28f);
    public static readonly Color BarTrack = new(0.08f, 0.09f, 0.07f, 0.85f);

    /// <summary>The ring round the button the keyboard or pad has focused: pale gold, clear on the dark panels and the amber buttons.</summary>
    public static readonly Color FocusRing = new(1f, 0.95f, 0.70f);

    /// <summary>Thickness of the focus ring and its gap from the button, in reference units.</summary>
    public static readonly float FocusRingWidth = 3f;
    public static readonly float FocusRingGap = 4f;

    public static readonly float TitleSize = 40f;
    public static readonly float BodySize = 24f;
    public static readonly float ButtonTextSize = 26f;
    public static readonly float SmallSize = 18f;
    public static readonly float CornerRadius = 10f;
    public static readonly float Padding = 24f;
    public static readonly float ButtonWidth = 280f;
    public static readonly float ButtonHeight = 64f;
}
