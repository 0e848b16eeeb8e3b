/*
 * Puts the showcase together in one pass: the yard first, then two sound sources, then the HUD
 * canvas with its plates, labels, health bar and volume slider. The widgets are plain locals until
 * a ShowcaseHud component on the canvas receives them along with the sound sources. That fixes the
 * order: widgets and sounds before the component, and the component before the DEPLOY button that
 * calls it.
 */
using System.Numerics;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using Ironvale.Scenes.Showcase;

namespace Ironvale.Scenes;

/// <summary>Builds the engine showcase: a lit yard, a soldier figure, a HUD and music.</summary>
public static class ShowcaseScene
{
    public static void Build(Scene scene)
    {
        ShowcaseYard.Build();
        var music = new SceneObject("Music").AddComponent<AudioSource>(a =>
        {
            a.Clip = GameSounds.MenuMusic;
            a.Loop = true;
            a.Volume = 0.4f;
        });
        // No clip is set and nothing plays on enable; the source is handed to the HUD below.
        var clicks = new SceneObject("UI Sounds").AddComponent<AudioSource>(a => a.PlayOnEnable = false);

        var canvas = UiFactory.Canvas("HUD");
        // Dark plates keep light text readable over a bright sky.
        var header = UiFactory.Panel(canvas, 520f, 132f, UiTheme.Backdrop, "Header");
        // Offsets count up from the anchor, so a negative y hangs down from the top edge. The
        // plate covers 16 to 148 units below it, and the subtitle, 36 high at 112, ends on that
        // same line.
        ShowcaseHud.Place(header, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -16f));
        var statusPlate = UiFactory.Panel(canvas, 280f, 34f, UiTheme.Backdrop, "Status Plate");
        ShowcaseHud.Place(statusPlate, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-32f, 104f));
        var title = UiFactory.Label(canvas, "IRONVALE", 64f, 800f, 90f);
        title.Bold = true;
        title.Color = UiTheme.Khaki;
        ShowcaseHud.Place(title, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -28f));
        var subtitle = UiFactory.Label(canvas, "Engine showcase", UiTheme.BodySize, 800f, 36f);
        subtitle.Color = UiTheme.TextPrimary;
        ShowcaseHud.Place(subtitle, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -112f));

        var healthLabel = UiFactory.Label(canvas, "HEALTH", UiTheme.SmallSize, 300f, 26f);
        // The label is as wide as the bar under it, so left-aligned text starts at the bar's left
        // edge.
        healthLabel.Alignment = TextAlignment.MiddleLeft;
        ShowcaseHud.Place(healthLabel, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(32f, 66f));
        var bar = UiFactory.Bar(canvas, UiTheme.Health, 300f, 24f);
        ShowcaseHud.Place(bar.Track, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(32f, 34f));

        var musicLabel = UiFactory.Label(canvas, "MUSIC", UiTheme.SmallSize, 320f, 26f);
        musicLabel.Alignment = TextAlignment.MiddleLeft;
        ShowcaseHud.Place(musicLabel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 66f));
        // The starting value is read from the source, so the slider agrees with the volume set
        // above.
        var slider = UiFactory.SliderWidget(canvas, 0f, 1f, music.Volume, 320f);
        ShowcaseHud.Place(slider, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 34f));

        var status = UiFactory.Label(canvas, "Awaiting orders", UiTheme.SmallSize, 280f, 26f);
        status.Color = UiTheme.TextPrimary;
        // Four units above the plate's lower edge, which centres the 26-high text in the 34-high
        // plate.
        ShowcaseHud.Place(status, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-32f, 108f));

        var hud = canvas.SceneObject.AddComponent<ShowcaseHud>(h =>
        {
            h.Bar = bar;
            h.MusicSlider = slider;
            h.Status = status;
            h.Music = music;
            h.Clicks = clicks;
        });
        // Needs the finished component, because its Deploy method is the click handler.
        var deploy = UiFactory.PrimaryButton(canvas, "DEPLOY", hud.Deploy);
        ShowcaseHud.Place(deploy, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-32f, 32f));
    }
}
