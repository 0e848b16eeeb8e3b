using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Scenes.Splash;

namespace Ironvale.Scenes;

/// <summary>
/// Builds the start-up scene: the ads service object, the consent question, the brand clip and a quiet backdrop.
/// The service hands over to the menu when the first app-open ad's load result arrives, or after its start-up wait.
/// </summary>
public static class SplashScene
{
    public static void Build(Scene scene)
    {
        BrandClips.RegisterAll();

        // The backdrop covers the whole screen, so the 3D pass only clears behind it: the shaded sky and its clouds
        // are left for the scenes that show them, and the first frame is not held up making them.
        new SceneObject("Backdrop Camera").AddComponent<Camera>(c =>
        {
            c.ClearSky = false;
            c.BackgroundColor = new Color(0.07f, 0.08f, 0.06f, 1f);
        });
        var canvas = UiFactory.Canvas("Backdrop");
        var shade = canvas.SceneObject.AddComponent<Image>(i => i.Color = new Color(0.07f, 0.08f, 0.06f, 1f));
        shade.RectTransform.Stretch();
        var title = UiFactory.Label(canvas, "IRONVALE", 72f, 900f, 100f, "Title");
        title.Bold = true;
        title.Color = UiTheme.Khaki;
        title.RectTransform.AnchoredPosition = new Vector2(0f, 262f);
        var status = UiFactory.Label(canvas, "Preparing your mission…", UiTheme.SmallSize, 600f, 30f, "Status");
        status.Color = UiTheme.TextMuted;
        status.RectTransform.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        status.RectTransform.AnchoredPosition = new Vector2(0f, 48f);

        AdsServiceObject.Build();
        ConsentDialog.Build();
        new SceneObject("Splash Video").AddComponent<SplashVideo>(v => v.northgateSplash = true);
    }
}
