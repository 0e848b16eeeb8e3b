using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Device;
using Ironvale.Engine.UI;

namespace Ironvale.Scenes.Splash;

/// <summary>
/// The brand clip: the game's name fades in over black with the studio's name beneath it, while a bright bar
/// sweeps along a thin rule; everything fades out at the end.
/// </summary>
public sealed class BrandSting(string studio) : MovieClip
{
    private const float Length = 3.6f;
    private const float RuleWidth = 560f;
    private const float BarWidth = 120f;

    private Text? _title, _studio;
    private Image? _rule, _bar;

    public override float Duration => Length;

    protected override void Build(RectTransform screen)
    {
        _title = UiFactory.Label(screen, "IRONVALE", 96f, 900f, 130f, "Title");
        _title.Bold = true;
        _title.RectTransform.AnchoredPosition = new Vector2(0f, 40f);
        _studio = UiFactory.Label(screen, studio, UiTheme.BodySize, 900f, 40f, "Studio");
        _studio.RectTransform.AnchoredPosition = new Vector2(0f, -70f);
        _rule = UiFactory.Panel(screen, RuleWidth, 3f, UiTheme.PanelRaised, "Rule");
        _rule.CornerRadius = 0f;
        _rule.RectTransform.AnchoredPosition = new Vector2(0f, -28f);
        _bar = UiFactory.Panel(_rule, BarWidth, 5f, UiTheme.Accent, "Bar");
        _bar.CornerRadius = 2f;
    }

    protected override void Pose(float seconds)
    {
        // In over the first 0.8 s, out over the last 0.6 s; the studio line follows the title by a beat.
        float fadeOut = Math.Clamp((Length - seconds) / 0.6f, 0f, 1f);
        float title = Smooth(seconds / 0.8f) * fadeOut;
        float line = Smooth((seconds - 0.5f) / 0.8f) * fadeOut;
        if (_title != null) _title.Color = UiTheme.Khaki.WithAlpha(title);
        if (_studio != null) _studio.Color = UiTheme.TextMuted.WithAlpha(line);
        if (_rule != null) _rule.Color = UiTheme.PanelRaised.WithAlpha(line);
        if (_bar != null)
        {
            float travel = Smooth(seconds / (Length - 0.4f));
            _bar.RectTransform.AnchoredPosition = new Vector2((travel - 0.5f) * (RuleWidth - BarWidth), 0f);
            _bar.Color = UiTheme.Accent.WithAlpha(line);
        }
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}

/// <summary>The brand clips the start-up scene can play, registered under the clip file names.</summary>
public static class BrandClips
{
    public const string Emberline = "Emberline.mp4";
    public const string Northgate = "Northgate.mp4";
    public const string Oakridge = "Oakridge.mp4";
    public const string Korvane = "Korvane.mp4";
    public const string Brightfall = "Brightfall.mp4";

    /// <summary>Registers every clip with the movie player (again is harmless).</summary>
    public static void RegisterAll()
    {
        MoviePlayer.Register(Emberline, static () => new BrandSting("EMBERLINE GAMES"));
        MoviePlayer.Register(Northgate, static () => new BrandSting("NORTHGATE STUDIOS"));
        MoviePlayer.Register(Oakridge, static () => new BrandSting("OAKRIDGE INTERACTIVE"));
        MoviePlayer.Register(Korvane, static () => new BrandSting("KORVANE PUBLISHING"));
        MoviePlayer.Register(Brightfall, static () => new BrandSting("BRIGHTFALL ENTERTAINMENT"));
    }
}
